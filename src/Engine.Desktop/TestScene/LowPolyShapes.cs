/*
 * Generates the vertex, normal, colour and triangle arrays of simple solids and grids. Each shape
 * method works out corner points and passes them to a fresh Builder, whose Quad splits into two
 * Triangle calls and whose Build turns the collected lists into a Mesh. The order of the corners
 * decides which way a face points, so it must be kept when a shape is edited.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Desktop.TestScene;

/// <summary>Flat-shaded meshes built in code (every face has its own vertices, so edges stay crisp).</summary>
internal static class LowPolyShapes
{
    /// <summary>A box centred on the origin.</summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var h = size * 0.5f;
        var b = new Builder(name);
        // +X, -X, +Y, -Y, +Z, -Z faces, each wound clockwise seen from outside.
        b.Quad(new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z), new(h.X, -h.Y, h.Z));
        b.Quad(new(-h.X, -h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, h.Y, -h.Z), new(-h.X, -h.Y, -h.Z));
        b.Quad(new(-h.X, h.Y, -h.Z), new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z));
        b.Quad(new(-h.X, -h.Y, h.Z), new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z));
        b.Quad(new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, -h.Y, h.Z));
        b.Quad(new(-h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, -h.Y, -h.Z));
        return b.Build();
    }

    /// <summary>A prism of <paramref name="sides"/> sides along the X axis (a log lying across the path).</summary>
    public static Mesh Cylinder(float radius, float length, int sides, string name = "Cylinder", Color? capColor = null, Color? sideColor = null)
    {
        var b = new Builder(name);
        var hx = length * 0.5f;
        var side = sideColor ?? Color.White;
        var cap = capColor ?? Color.White;
        for (var i = 0; i < sides; i++)
        {
            // Whole turns are divided evenly: with 8 sides each step is 45 degrees. Angle 0 points
            // straight up, as the cosine goes to Y.
            var a0 = MathF.Tau * i / sides;
            var a1 = MathF.Tau * (i + 1) / sides;
            var p0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius;
            var p1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius;
            b.Quad(new(-hx, p0.X, p0.Y), new(-hx, p1.X, p1.Y), new(hx, p1.X, p1.Y), new(hx, p0.X, p0.Y), side);
            // Each cap is a fan of triangles around the axis. The far end swaps the two rim
            // points, so that its normal points to -X rather than into the solid.
            b.Triangle(new(hx, 0, 0), new(hx, p0.X, p0.Y), new(hx, p1.X, p1.Y), cap);
            b.Triangle(new(-hx, 0, 0), new(-hx, p1.X, p1.Y), new(-hx, p0.X, p0.Y), cap);
        }
        return b.Build();
    }

    /// <summary>An upright cone standing on the origin (a low-poly tree top).</summary>
    public static Mesh Cone(float radius, float height, int sides, string name = "Cone")
    {
        var b = new Builder(name);
        // The base lies at height 0 rather than the middle, so scaling an object that uses this
        // mesh keeps its foot in place.
        var top = new Vector3(0, height, 0);
        for (var i = 0; i < sides; i++)
        {
            var a0 = MathF.Tau * i / sides;
            var a1 = MathF.Tau * (i + 1) / sides;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            b.Triangle(p0, top, p1);
            // Closes the underside; this corner order makes the normal point down.
            b.Triangle(p0, p1, Vector3.Zero);
        }
        return b.Build();
    }

    /// <summary>A flat quad in the XZ plane facing up, centred on the origin, split into a grid.</summary>
    public static Mesh Plane(float width, float depth, string name = "Plane", int cells = 1)
    {
        var b = new Builder(name);
        for (var i = 0; i < cells; i++)
        {
            for (var j = 0; j < cells; j++)
            {
                // A cell's far edge and its neighbour's near edge come from the same expression,
                // so they match exactly and leave no cracks. A width of 120 in 4 cells gives edges
                // at -60, -30, 0, 30 and 60.
                float x0 = -width / 2 + width * i / cells, x1 = -width / 2 + width * (i + 1) / cells;
                float z0 = -depth / 2 + depth * j / cells, z1 = -depth / 2 + depth * (j + 1) / cells;
                b.Quad(new(x0, 0, z0), new(x0, 0, z1), new(x1, 0, z1), new(x1, 0, z0));
            }
        }
        return b.Build();
    }

    /// <summary>
    /// Collects one mesh. Positions, normals and colours run in parallel, one entry per vertex, and
    /// must grow together; triangles holds indices into them.
    /// </summary>
    private sealed class Builder(string name)
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Color> colors = new();
        private readonly List<int> triangles = new();

        public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color? color = null)
        {
            // The normal follows from the corner order: clockwise as seen from the front makes it
            // point at the viewer. All three vertices share it, which gives the flat shading.
            var n = Mathx.NormalizeSafe(Vector3.Cross(b - a, c - a));
            var start = positions.Count;
            positions.Add(a);
            positions.Add(b);
            positions.Add(c);
            for (var i = 0; i < 3; i++)
            {
                normals.Add(n);
                // White leaves the surface's base colour unchanged when the two are multiplied.
                colors.Add(color ?? Color.White);
            }
            triangles.Add(start);
            triangles.Add(start + 1);
            triangles.Add(start + 2);
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color? color = null)
        {
            // Corners go round the edge in order, and the split runs from a to c. Both corners are
            // stored twice, so a quad takes six vertices.
            Triangle(a, b, c, color);
            Triangle(a, c, d, color);
        }

        public Mesh Build()
        {
            var mesh = new Mesh(name) { Vertices = positions.ToArray() };
            mesh.Normals = normals.ToArray();
            mesh.Colors = colors.ToArray();
            mesh.Triangles = triangles.ToArray();
            // Bounds come from the vertices, so this has to follow their assignment.
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
