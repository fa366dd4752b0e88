using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Tarvel.Demo;

/// <summary>
/// Closed meshes for the cut demonstration whose sections are not a single convex loop: a hollow tube (two nested
/// rings), an L-shaped prism (a concave section) and a bar bound to two bones that bends. Faces are flat, with normals,
/// first UVs and tangents, and wound clockwise seen from outside.
/// </summary>
public static class CutDemoShapes
{
    /// <summary>A tube along Y from −length/2 to +length/2, its wall between the two radii, closed by flat rings at both ends.</summary>
    public static Mesh HollowTube(float outerRadius, float innerRadius, float length, int sides, string name = "Hollow Tube")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        if (!(innerRadius > 0f && innerRadius < outerRadius))
            throw new ArgumentOutOfRangeException(nameof(innerRadius), innerRadius, "The inner radius lies between 0 and the outer radius.");
        var b = new Builder();
        var y0 = -length * 0.5f;
        var y1 = length * 0.5f;
        for (var k = 0; k < sides; k++)
        {
            var a0 = MathF.Tau * k / sides;
            var a1 = MathF.Tau * (k + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
            Vector3 O(Vector3 d, float y) => new(d.X * outerRadius, y, d.Z * outerRadius);
            Vector3 I(Vector3 d, float y) => new(d.X * innerRadius, y, d.Z * innerRadius);
            // Outer wall faces out, inner wall faces the bore, the rings face along ±Y.
            b.Quad(O(d0, y0), O(d0, y1), O(d1, y1), O(d1, y0));
            b.Quad(I(d1, y0), I(d1, y1), I(d0, y1), I(d0, y0));
            b.Quad(O(d0, y1), I(d0, y1), I(d1, y1), O(d1, y1));
            b.Quad(O(d1, y0), I(d1, y0), I(d0, y0), O(d0, y0));
        }
        return b.Build(name);
    }

    /// <summary>
    /// A prism along Z (depth from −depth/2 to +depth/2) whose section is an L: a square of side <paramref name="size"/>
    /// with the upper-right square of side size − <paramref name="thickness"/> taken away, centred on its box.
    /// </summary>
    public static Mesh LPrism(float size, float thickness, float depth, string name = "L Prism")
    {
        if (!(thickness > 0f && thickness < size))
            throw new ArgumentOutOfRangeException(nameof(thickness), thickness, "The thickness lies between 0 and the size.");
        var h = size * 0.5f;
        var inner = -h + thickness;
        // The outline counter-clockwise seen from −Z (the front); the inner corner sees every other corner.
        Vector2[] outline = [new(-h, -h), new(h, -h), new(h, inner), new(inner, inner), new(inner, h), new(-h, h)];
        var b = new Builder();
        var z0 = -depth * 0.5f;
        var z1 = depth * 0.5f;
        for (var i = 0; i < outline.Length; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Length];
            b.Quad(new Vector3(p.X, p.Y, z1), new Vector3(p.X, p.Y, z0), new Vector3(q.X, q.Y, z0), new Vector3(q.X, q.Y, z1));
        }
        const int corner = 3;
        for (var i = 0; i < outline.Length - 2; i++)
        {
            var a = outline[(corner + 1 + i) % outline.Length];
            var c = outline[(corner + 2 + i) % outline.Length];
            var k = outline[corner];
            b.Triangle(new Vector3(k.X, k.Y, z0), new Vector3(c.X, c.Y, z0), new Vector3(a.X, a.Y, z0));
            b.Triangle(new Vector3(k.X, k.Y, z1), new Vector3(a.X, a.Y, z1), new Vector3(c.X, c.Y, z1));
        }
        return b.Build(name);
    }

    /// <summary>
    /// A square bar along Y from −length/2 to +length/2 in <paramref name="segments"/> rings, bound to two bones: bone
    /// 0 at the bottom end, bone 1 at the middle. Vertices below the middle follow bone 0, the upper half blends into
    /// bone 1 towards the top, so turning bone 1 bends the bar's upper half. Bind poses put bone 0 at (0, −length/2, 0)
    /// and bone 1 at the origin, unrotated.
    /// </summary>
    public static Mesh BendingBar(float width, float length, int segments, string name = "Bending Bar")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 1);
        var b = new Builder();
        var h = width * 0.5f;
        var y0 = -length * 0.5f;
        var step = length / segments;
        Vector3[] corners = [new(h, 0, h), new(-h, 0, h), new(-h, 0, -h), new(h, 0, -h)];
        for (var s = 0; s < segments; s++)
        {
            var ya = y0 + s * step;
            var yb = ya + step;
            for (var c = 0; c < 4; c++)
            {
                var p = corners[c];
                var q = corners[(c + 1) % 4];
                b.Quad(new Vector3(p.X, ya, p.Z), new Vector3(p.X, yb, p.Z), new Vector3(q.X, yb, q.Z), new Vector3(q.X, ya, q.Z));
            }
        }
        var top = length * 0.5f;
        b.Quad(new Vector3(h, top, h), new Vector3(h, top, -h), new Vector3(-h, top, -h), new Vector3(-h, top, h));
        b.Quad(new Vector3(h, y0, -h), new Vector3(h, y0, h), new Vector3(-h, y0, h), new Vector3(-h, y0, -h));
        var mesh = b.Build(name);

        var vertices = mesh.Vertices;
        var weights = new BoneWeight[vertices.Length];
        for (var i = 0; i < vertices.Length; i++)
        {
            var upper = Math.Clamp(vertices[i].Y / top, 0f, 1f);
            weights[i] = new BoneWeight(0, 1, 0, 0, 1f - upper, upper, 0f, 0f);
        }
        mesh.BoneWeights = weights;
        mesh.BindPoses = [Matrix4x4.CreateTranslation(0f, length * 0.5f, 0f), Matrix4x4.Identity];
        return mesh;
    }

    /// <summary>Turns a mesh built along Y (a cylinder) to lie along X, in place: positions, normals and tangents.</summary>
    public static Mesh LyingAlongX(Mesh mesh)
    {
        var turn = Matrix4x4.CreateRotationZ(-MathF.PI / 2f);
        var vertices = (Vector3[])mesh.Vertices.Clone();
        var normals = (Vector3[])mesh.Normals.Clone();
        var tangents = (Vector4[])mesh.Tangents.Clone();
        for (var i = 0; i < vertices.Length; i++)
            vertices[i] = Vector3.Transform(vertices[i], turn);
        for (var i = 0; i < normals.Length; i++)
            normals[i] = Vector3.TransformNormal(normals[i], turn);
        for (var i = 0; i < tangents.Length; i++)
        {
            var t = Vector3.TransformNormal(new Vector3(tangents[i].X, tangents[i].Y, tangents[i].Z), turn);
            tangents[i] = new Vector4(t, tangents[i].W);
        }
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Tangents = tangents;
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Collects flat faces: every face has its own vertices, its face normal and UVs of its own 0-1 square.</summary>
    private sealed class Builder
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<int> triangles = new();

        /// <summary>Corners bottom-left, top-left, top-right, bottom-right seen from the front.</summary>
        public void Quad(Vector3 bl, Vector3 tl, Vector3 tr, Vector3 br)
        {
            var n = Mathx.NormalizeSafe(Vector3.Cross(tl - bl, tr - bl));
            var at = positions.Count;
            Add(bl, n, new Vector2(0, 0));
            Add(tl, n, new Vector2(0, 1));
            Add(tr, n, new Vector2(1, 1));
            Add(br, n, new Vector2(1, 0));
            triangles.AddRange([at, at + 1, at + 2, at, at + 2, at + 3]);
        }

        /// <summary>A triangle wound clockwise seen from the front; UVs are its corners' planar place in its own plane.</summary>
        public void Triangle(Vector3 a, Vector3 b, Vector3 c)
        {
            var n = Mathx.NormalizeSafe(Vector3.Cross(b - a, c - a));
            var u = Mathx.NormalizeSafe(b - a);
            var v = Vector3.Cross(n, u);
            var at = positions.Count;
            Add(a, n, Vector2.Zero);
            Add(b, n, new Vector2(Vector3.Dot(b - a, u), Vector3.Dot(b - a, v)));
            Add(c, n, new Vector2(Vector3.Dot(c - a, u), Vector3.Dot(c - a, v)));
            triangles.AddRange([at, at + 1, at + 2]);
        }

        private void Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
        }

        public Mesh Build(string name)
        {
            var mesh = new Mesh(name) { Vertices = positions.ToArray() };
            mesh.Normals = normals.ToArray();
            mesh.UV = uvs.ToArray();
            mesh.Triangles = triangles.ToArray();
            mesh.RecalculateTangents();
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
