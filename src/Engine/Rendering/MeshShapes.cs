using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Closed solids beyond <see cref="PrimitiveMeshes"/>, for cutting and physics: a hollow tube, an L-shaped prism, a
/// torus and a bar that bends on bones. Each is watertight once vertices at the same place are taken as one (faces
/// keep their own vertices where normals or UVs differ), with normals, tangents and UVs; the bar also has a second UV
/// set, colours, bone weights and bind poses. Winding as <see cref="PrimitiveMeshes"/>: front faces outward.
/// </summary>
public static class MeshShapes
{
    /// <summary>A tube along Y from −height/2 to +height/2: outer and inner walls joined by flat rings at both ends.</summary>
    public static Mesh CreateTube(float outerRadius = 0.5f, float innerRadius = 0.3f, float height = 1f, int segments = 24, string name = "Tube")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        if (!(innerRadius > 0f && innerRadius < outerRadius))
            throw new ArgumentOutOfRangeException(nameof(innerRadius), $"A tube's inner radius ({innerRadius}) lies between 0 and its outer radius ({outerRadius}).");
        var b = new ShapeBuilder(segments * 16, segments * 24);
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        for (var wall = 0; wall < 2; wall++)
        {
            var r = wall == 0 ? outerRadius : innerRadius;
            var outward = wall == 0 ? 1f : -1f;
            var start = b.Count;
            for (var k = 0; k <= segments; k++)
            {
                var (s, c) = MathF.SinCos(MathF.Tau * k / segments);
                var n = new Vector3(c, 0f, s) * outward;
                b.Vertex(new Vector3(c * r, y0, s * r), n, new Vector2((float)k / segments, 0f));
                b.Vertex(new Vector3(c * r, y1, s * r), n, new Vector2((float)k / segments, 1f));
            }
            for (var k = 0; k < segments; k++)
                b.Quad(start + 2 * k, start + 2 * k + 1, start + 2 * k + 3, start + 2 * k + 2);
        }
        for (var end = 0; end < 2; end++)
        {
            var y = end == 0 ? y1 : y0;
            var n = end == 0 ? Vector3.UnitY : -Vector3.UnitY;
            var start = b.Count;
            for (var k = 0; k <= segments; k++)
            {
                var (s, c) = MathF.SinCos(MathF.Tau * k / segments);
                b.Vertex(new Vector3(c * outerRadius, y, s * outerRadius), n, new Vector2(0.5f + 0.5f * c, 0.5f + 0.5f * s));
                var q = innerRadius / outerRadius * 0.5f;
                b.Vertex(new Vector3(c * innerRadius, y, s * innerRadius), n, new Vector2(0.5f + q * c, 0.5f + q * s));
            }
            for (var k = 0; k < segments; k++)
                b.Quad(start + 2 * k, start + 2 * k + 1, start + 2 * k + 3, start + 2 * k + 2);
        }
        return b.Build(name);
    }

    /// <summary>
    /// A prism along Z (from −depth/2 to +depth/2) whose cross-section is an L: a <paramref name="size"/> square in
    /// the XY plane, centred on the origin, with its upper-right quarter (past the arm thickness) cut away.
    /// </summary>
    public static Mesh CreateLPrism(float size = 1f, float thickness = 0.4f, float depth = 0.5f, string name = "LPrism")
    {
        if (!(thickness > 0f && thickness < size))
            throw new ArgumentOutOfRangeException(nameof(thickness), $"An L-prism's arm thickness ({thickness}) lies between 0 and its size ({size}).");
        var h = size * 0.5f;
        var t = -h + thickness;
        Vector2[] outline = [new(-h, -h), new(h, -h), new(h, t), new(t, t), new(t, h), new(-h, h)];
        var b = new ShapeBuilder(48, 60);
        float z0 = -depth * 0.5f, z1 = depth * 0.5f;
        for (var i = 0; i < outline.Length; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % outline.Length];
            var d = Vector2.Normalize(q - p);
            // The outline runs counter-clockwise in XY, so the outside is to the right of each edge.
            var n = new Vector3(d.Y, -d.X, 0f);
            var start = b.Count;
            var length = Vector2.Distance(p, q) / size;
            b.Vertex(new Vector3(p, z0), n, new Vector2(0f, 0f));
            b.Vertex(new Vector3(p, z1), n, new Vector2(0f, 1f));
            b.Vertex(new Vector3(q, z1), n, new Vector2(length, 1f));
            b.Vertex(new Vector3(q, z0), n, new Vector2(length, 0f));
            b.Quad(start, start + 1, start + 2, start + 3);
        }
        for (var end = 0; end < 2; end++)
        {
            var z = end == 0 ? z0 : z1;
            var n = end == 0 ? -Vector3.UnitZ : Vector3.UnitZ;
            var start = b.Count;
            foreach (var p in outline)
                b.Vertex(new Vector3(p, z), n, new Vector2(p.X / size + 0.5f, p.Y / size + 0.5f));
            // A fan from the corner opposite the notch sees every other corner.
            for (var i = 1; i + 1 < outline.Length; i++)
                b.Triangle(start, start + i, start + i + 1);
        }
        return b.Build(name);
    }

    /// <summary>A ring around the Y axis: the tube of <paramref name="minorRadius"/> swept along a circle of <paramref name="majorRadius"/>.</summary>
    public static Mesh CreateTorus(float majorRadius = 0.5f, float minorRadius = 0.2f, int majorSegments = 32, int minorSegments = 16, string name = "Torus")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(majorSegments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(minorSegments, 3);
        var row = minorSegments + 1;
        var b = new ShapeBuilder((majorSegments + 1) * row, majorSegments * minorSegments * 6);
        for (var i = 0; i <= majorSegments; i++)
        {
            var (su, cu) = MathF.SinCos(MathF.Tau * i / majorSegments);
            for (var j = 0; j <= minorSegments; j++)
            {
                var (sv, cv) = MathF.SinCos(MathF.Tau * j / minorSegments);
                var n = new Vector3(cv * cu, sv, cv * su);
                var p = new Vector3((majorRadius + minorRadius * cv) * cu, minorRadius * sv, (majorRadius + minorRadius * cv) * su);
                b.Vertex(p, n, new Vector2((float)i / majorSegments, (float)j / minorSegments));
            }
        }
        for (var i = 0; i < majorSegments; i++)
            for (var j = 0; j < minorSegments; j++)
                b.Quad(i * row + j, i * row + j + 1, (i + 1) * row + j + 1, (i + 1) * row + j);
        return b.Build(name);
    }

    /// <summary>
    /// A square bar along Y from 0 to <paramref name="height"/>, in <paramref name="rings"/> sections, skinned to
    /// <paramref name="boneCount"/> bones standing at even steps along it (bone i at y = i · height / (boneCount − 1),
    /// unrotated); each vertex follows the two bones nearest to it. Bind pose i is the inverse of bone i's placement in
    /// the bar's space, so bones placed there show the bar straight. Colours run from red at the foot to blue at the
    /// top; the second UV set is the first at half scale.
    /// </summary>
    public static Mesh CreateBendingBar(float width = 0.3f, float height = 2f, int rings = 8, int boneCount = 3, string name = "BendingBar")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(boneCount, 2);
        var w = width * 0.5f;
        var b = new ShapeBuilder(4 * 2 * (rings + 1) + 8, rings * 24 + 12);
        Vector3[] sideNormals = [Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitZ];
        for (var f = 0; f < 4; f++)
        {
            var n = sideNormals[f];
            var right = Vector3.Cross(Vector3.UnitY, n);
            var start = b.Count;
            for (var r = 0; r <= rings; r++)
            {
                var y = height * r / rings;
                b.Vertex(n * w - right * w + new Vector3(0f, y, 0f), n, new Vector2(0f, (float)r / rings));
                b.Vertex(n * w + right * w + new Vector3(0f, y, 0f), n, new Vector2(1f, (float)r / rings));
            }
            for (var r = 0; r < rings; r++)
                b.Quad(start + 2 * r, start + 2 * r + 2, start + 2 * r + 3, start + 2 * r + 1);
        }
        for (var end = 0; end < 2; end++)
        {
            var y = end == 0 ? 0f : height;
            var n = end == 0 ? -Vector3.UnitY : Vector3.UnitY;
            var start = b.Count;
            b.Vertex(new Vector3(-w, y, -w), n, new Vector2(0f, 0f));
            b.Vertex(new Vector3(-w, y, w), n, new Vector2(0f, 1f));
            b.Vertex(new Vector3(w, y, w), n, new Vector2(1f, 1f));
            b.Vertex(new Vector3(w, y, -w), n, new Vector2(1f, 0f));
            b.Quad(start, start + 1, start + 2, start + 3);
        }
        var mesh = b.Build(name);
        var vertices = mesh.Vertices;
        var uv = mesh.UV;
        var colors = new Color[vertices.Length];
        var uv2 = new Vector2[vertices.Length];
        var weights = new BoneWeight[vertices.Length];
        var step = height / (boneCount - 1);
        for (var i = 0; i < vertices.Length; i++)
        {
            var f = Math.Clamp(vertices[i].Y / height, 0f, 1f);
            colors[i] = new Color(1f - f, 0.2f, f);
            uv2[i] = uv[i] * 0.5f;
            var along = Math.Clamp(vertices[i].Y / step, 0f, boneCount - 1);
            var lower = Math.Min((int)along, boneCount - 2);
            var t = along - lower;
            weights[i] = new BoneWeight(lower, lower + 1, 0, 0, 1f - t, t, 0f, 0f);
        }
        var bindPoses = new Matrix4x4[boneCount];
        for (var i = 0; i < boneCount; i++)
            bindPoses[i] = Matrix4x4.CreateTranslation(0f, -i * step, 0f);
        mesh.UV2 = uv2;
        mesh.Colors = colors;
        mesh.BoneWeights = weights;
        mesh.BindPoses = bindPoses;
        return mesh;
    }

    /// <summary>Collects vertices and triangles; every triangle is turned so that its front faces along its corners' normals.</summary>
    private readonly struct ShapeBuilder
    {
        private readonly List<Vector3> positions;
        private readonly List<Vector3> normals;
        private readonly List<Vector2> uvs;
        private readonly List<int> triangles;

        public ShapeBuilder(int vertices, int indices)
        {
            positions = new List<Vector3>(vertices);
            normals = new List<Vector3>(vertices);
            uvs = new List<Vector2>(vertices);
            triangles = new List<int>(indices);
        }

        public int Count => positions.Count;

        public void Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
        }

        public void Triangle(int a, int b, int c)
        {
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            var n = normals[a] + normals[b] + normals[c];
            triangles.Add(a);
            if (Vector3.Dot(face, n) >= 0f)
            {
                triangles.Add(b);
                triangles.Add(c);
            }
            else
            {
                triangles.Add(c);
                triangles.Add(b);
            }
        }

        /// <summary>Four corners in order around the quad, either way round.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            Triangle(a, b, c);
            Triangle(a, c, d);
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
