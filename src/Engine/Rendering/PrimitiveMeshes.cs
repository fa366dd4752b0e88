using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Builders of basic meshes with every drawing attribute: positions, normals, tangents, UVs and bounds, centred on
/// the origin unless said otherwise. Each call builds a new mesh.
/// </summary>
/// <remarks>
/// Winding: in our left-handed space (+X right, +Y up, +Z forward), a front face's corners run clockwise when seen
/// from the side it faces, so <c>Vector3.Cross(b − a, c − a)</c> of a triangle (a, b, c) points out of the front.
/// <see cref="Mesh.RecalculateNormals"/> relies on this, and the backend culls the other side. UVs have (0, 0) at the
/// bottom-left of a face as seen from outside.
/// </remarks>
public static class PrimitiveMeshes
{
    /// <summary>
    /// The runtime's shared mesh of a shape (built once per runtime; a new one each call without a runtime). Shared:
    /// change a copy (<see cref="MeshFilter.Mesh"/>), never this mesh.
    /// </summary>
    public static Mesh? GetShared(PrimitiveShape shape)
    {
        if (shape == PrimitiveShape.None)
            return null;
        var runtime = GameRuntime.CurrentOrNull;
        if (runtime is null)
            return Create(shape);
        var cache = runtime.GetModule(static _ => new SharedPrimitives());
        return cache.Meshes[(int)shape] ??= Create(shape);
    }

    /// <summary>A new mesh of a shape with its default size.</summary>
    public static Mesh Create(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cube => CreateCube(),
        PrimitiveShape.Cylinder => CreateCylinder(),
        PrimitiveShape.Sphere => CreateSphere(),
        PrimitiveShape.Capsule => CreateCapsule(),
        PrimitiveShape.Plane => CreatePlane(),
        PrimitiveShape.Quad => CreateQuad(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), $"No mesh for the shape {shape}."),
    };

    /// <summary>
    /// A new object in the active scene with a mesh filter of the shape's shared mesh and a mesh renderer with the
    /// runtime's default lit material (white). It is drawn from the next frame.
    /// </summary>
    public static GameObject CreateObject(PrimitiveShape shape, string? name = null)
    {
        var go = new GameObject(name ?? shape.ToString());
        go.AddComponent<MeshFilter>().Primitive = shape;
        go.AddComponent<MeshRenderer>().SharedMaterial = DefaultMaterial;
        return go;
    }

    /// <summary>The runtime's default lit white material, shared by <see cref="CreateObject"/>'s objects.</summary>
    public static Material DefaultMaterial
    {
        get
        {
            var runtime = GameRuntime.CurrentOrNull;
            if (runtime is null)
                return new Material(Shader.LitName) { Name = "Default" };
            var cache = runtime.GetModule(static _ => new SharedPrimitives());
            return cache.Material ??= new Material(Shader.LitName) { Name = "Default" };
        }
    }

    private sealed class SharedPrimitives
    {
        public readonly Mesh?[] Meshes = new Mesh?[Enum.GetValues<PrimitiveShape>().Length];
        public Material? Material;
    }

    /// <summary>A box of the given size: 24 vertices (4 per face, so each face has flat normals and its own 0-1 UVs).</summary>
    public static Mesh CreateBox(Vector3 size, string name = "Box")
    {
        if (size.X < 0 || size.Y < 0 || size.Z < 0)
            throw new ArgumentOutOfRangeException(nameof(size), $"A box can't have a negative size ({size}).");
        var b = new Builder(24, 36);
        var h = size * 0.5f;
        // Each face: its outward normal and the direction that is up when looking at it from outside.
        AddBoxFace(ref b, Vector3.UnitX, Vector3.UnitY, h);
        AddBoxFace(ref b, -Vector3.UnitX, Vector3.UnitY, h);
        AddBoxFace(ref b, Vector3.UnitY, Vector3.UnitZ, h);
        AddBoxFace(ref b, -Vector3.UnitY, -Vector3.UnitZ, h);
        AddBoxFace(ref b, Vector3.UnitZ, Vector3.UnitY, h);
        AddBoxFace(ref b, -Vector3.UnitZ, Vector3.UnitY, h);
        return b.Build(name);
    }

    /// <summary>A unit cube (size 1 on every axis).</summary>
    public static Mesh CreateCube(string name = "Cube") => CreateBox(Vector3.One, name);

    /// <summary>A rectangle in the XY plane facing −Z (towards a camera that looks along +Z at it).</summary>
    public static Mesh CreateQuad(float width = 1f, float height = 1f, string name = "Quad")
    {
        var b = new Builder(4, 6);
        AddBoxFace(ref b, -Vector3.UnitZ, Vector3.UnitY, new Vector3(width * 0.5f, height * 0.5f, 0f));
        return b.Build(name);
    }

    /// <summary>
    /// A flat grid in the XZ plane facing up (+Y), <paramref name="segmentsX"/> × <paramref name="segmentsZ"/> cells,
    /// UVs from (0, 0) at the −X −Z corner to (1, 1) at the +X +Z corner.
    /// </summary>
    public static Mesh CreatePlane(float width = 10f, float depth = 10f, int segmentsX = 1, int segmentsZ = 1, string name = "Plane")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segmentsX, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(segmentsZ, 1);
        var b = new Builder((segmentsX + 1) * (segmentsZ + 1), segmentsX * segmentsZ * 6);
        for (var j = 0; j <= segmentsZ; j++)
        {
            for (var i = 0; i <= segmentsX; i++)
            {
                var u = (float)i / segmentsX;
                var v = (float)j / segmentsZ;
                b.Vertex(new Vector3((u - 0.5f) * width, 0f, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        var row = segmentsX + 1;
        for (var j = 0; j < segmentsZ; j++)
            for (var i = 0; i < segmentsX; i++)
                b.Quad(j * row + i, (j + 1) * row + i, (j + 1) * row + i + 1, j * row + i + 1);
        return b.Build(name);
    }

    /// <summary>
    /// A cylinder along Y (a log lies on its side by rotating it), from −height/2 to +height/2, with flat caps. The
    /// side's U runs once around (a seam of duplicated vertices at +X) and V from bottom to top; each cap is a disc in
    /// the 0-1 UV square. With <paramref name="capsAsSubMesh"/> the caps form sub-mesh 1 (for an end-grain material).
    /// </summary>
    public static Mesh CreateCylinder(float radius = 0.5f, float height = 2f, int segments = 24, bool capsAsSubMesh = false, string name = "Cylinder")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var b = new Builder((segments + 1) * 2 + (segments + 2) * 2, segments * 12);
        var y0 = -height * 0.5f;
        var y1 = height * 0.5f;
        for (var k = 0; k <= segments; k++)
        {
            var a = MathF.Tau * k / segments;
            var n = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var u = (float)k / segments;
            b.Vertex(new Vector3(n.X * radius, y0, n.Z * radius), n, new Vector2(u, 0f));
            b.Vertex(new Vector3(n.X * radius, y1, n.Z * radius), n, new Vector2(u, 1f));
        }
        // Seen from outside, increasing angle runs to the right.
        for (var k = 0; k < segments; k++)
            b.Quad(2 * k, 2 * k + 1, 2 * k + 3, 2 * k + 2);
        if (capsAsSubMesh)
            b.NextSubMesh();
        AddCap(ref b, radius, y1, up: true, segments);
        AddCap(ref b, radius, y0, up: false, segments);
        return b.Build(name);
    }

    /// <summary>A sphere of latitude rings and longitude segments; U runs once around from +X, V from the bottom pole to the top.</summary>
    public static Mesh CreateSphere(float radius = 0.5f, int longitudeSegments = 24, int latitudeSegments = 16, string name = "Sphere")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(longitudeSegments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(latitudeSegments, 2);
        var row = longitudeSegments + 1;
        var b = new Builder(row * (latitudeSegments + 1), longitudeSegments * latitudeSegments * 6);
        for (var j = 0; j <= latitudeSegments; j++)
        {
            var phi = -MathF.PI * 0.5f + MathF.PI * j / latitudeSegments;
            for (var i = 0; i <= longitudeSegments; i++)
            {
                var theta = MathF.Tau * i / longitudeSegments;
                var n = new Vector3(MathF.Cos(phi) * MathF.Cos(theta), MathF.Sin(phi), MathF.Cos(phi) * MathF.Sin(theta));
                if (j == 0)
                    n = -Vector3.UnitY;
                else if (j == latitudeSegments)
                    n = Vector3.UnitY;
                b.Vertex(n * radius, n, new Vector2((float)i / longitudeSegments, (float)j / latitudeSegments));
            }
        }
        for (var j = 0; j < latitudeSegments; j++)
        {
            for (var i = 0; i < longitudeSegments; i++)
            {
                int bl = j * row + i, tl = (j + 1) * row + i, tr = tl + 1, br = bl + 1;
                // At the poles one triangle of each cell has no area; leave it out.
                if (j != latitudeSegments - 1)
                    b.Triangle(bl, tl, tr);
                if (j != 0)
                    b.Triangle(bl, tr, br);
            }
        }
        return b.Build(name);
    }

    /// <summary>
    /// A capsule along Y: a cylinder of <paramref name="radius"/> closed by two half-spheres, <paramref name="height"/>
    /// tall in all (at least two radii). U runs once around from +X, V from the bottom tip to the top tip by height.
    /// </summary>
    public static Mesh CreateCapsule(float radius = 0.5f, float height = 2f, int longitudeSegments = 24, int capRings = 8, string name = "Capsule")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(longitudeSegments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(capRings, 1);
        height = MathF.Max(height, 2f * radius);
        var half = height * 0.5f - radius;
        var row = longitudeSegments + 1;
        // Rings from the bottom tip to the top tip; the equator appears twice, once per half-sphere, with the
        // straight part between.
        var rings = 2 * (capRings + 1);
        var b = new Builder(row * rings, longitudeSegments * (rings - 1) * 6);
        for (var r = 0; r < rings; r++)
        {
            var upper = r > capRings;
            var step = upper ? r - 1 : r;
            var phi = -MathF.PI * 0.5f + MathF.PI * step / (2 * capRings);
            var centerY = upper ? half : -half;
            for (var i = 0; i <= longitudeSegments; i++)
            {
                var theta = MathF.Tau * i / longitudeSegments;
                var n = new Vector3(MathF.Cos(phi) * MathF.Cos(theta), MathF.Sin(phi), MathF.Cos(phi) * MathF.Sin(theta));
                if (r == 0)
                    n = -Vector3.UnitY;
                else if (r == rings - 1)
                    n = Vector3.UnitY;
                var p = n * radius + new Vector3(0f, centerY, 0f);
                b.Vertex(p, n, new Vector2((float)i / longitudeSegments, (p.Y + height * 0.5f) / height));
            }
        }
        for (var r = 0; r < rings - 1; r++)
        {
            for (var i = 0; i < longitudeSegments; i++)
            {
                int bl = r * row + i, tl = (r + 1) * row + i, tr = tl + 1, br = bl + 1;
                if (r != rings - 2)
                    b.Triangle(bl, tl, tr);
                if (r != 0)
                    b.Triangle(bl, tr, br);
            }
        }
        return b.Build(name);
    }

    private static void AddBoxFace(ref Builder b, Vector3 normal, Vector3 up, Vector3 half)
    {
        var right = Vector3.Cross(normal, up);
        var start = b.Count;
        for (var k = 0; k < 4; k++)
        {
            // Bottom-left, top-left, top-right, bottom-right as seen from outside.
            var s = k < 2 ? -1f : 1f;
            var t = k is 1 or 2 ? 1f : -1f;
            var p = (normal + right * s + up * t) * half;
            b.Vertex(p, normal, new Vector2((s + 1f) * 0.5f, (t + 1f) * 0.5f));
        }
        b.Quad(start, start + 1, start + 2, start + 3);
    }

    private static void AddCap(ref Builder b, float radius, float y, bool up, int segments)
    {
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        var center = b.Count;
        b.Vertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        for (var k = 0; k <= segments; k++)
        {
            var a = MathF.Tau * k / segments;
            var (c, s) = (MathF.Cos(a), MathF.Sin(a));
            // Seen from above +X is right and +Z up; seen from below +X is left.
            var uv = new Vector2(0.5f + (up ? 0.5f : -0.5f) * c, 0.5f + 0.5f * s);
            b.Vertex(new Vector3(c * radius, y, s * radius), normal, uv);
        }
        for (var k = 0; k < segments; k++)
        {
            var ring = center + 1 + k;
            if (up)
                b.Triangle(center, ring + 1, ring);
            else
                b.Triangle(center, ring, ring + 1);
        }
    }

    private struct Builder
    {
        private readonly List<Vector3> positions;
        private readonly List<Vector3> normals;
        private readonly List<Vector2> uvs;
        private readonly List<List<int>> subMeshes;

        public Builder(int vertices, int indices)
        {
            positions = new List<Vector3>(vertices);
            normals = new List<Vector3>(vertices);
            uvs = new List<Vector2>(vertices);
            subMeshes = [new List<int>(indices)];
        }

        public readonly int Count => positions.Count;

        public readonly void Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
        }

        public readonly void Triangle(int a, int b, int c)
        {
            var list = subMeshes[^1];
            list.Add(a);
            list.Add(b);
            list.Add(c);
        }

        /// <summary>Corners bottom-left, top-left, top-right, bottom-right as seen from the front.</summary>
        public readonly void Quad(int bl, int tl, int tr, int br)
        {
            Triangle(bl, tl, tr);
            Triangle(bl, tr, br);
        }

        public readonly void NextSubMesh() => subMeshes.Add(new List<int>());

        public readonly Mesh Build(string name)
        {
            var mesh = new Mesh(name)
            {
                Vertices = positions.ToArray(),
            };
            mesh.Normals = normals.ToArray();
            mesh.UV = uvs.ToArray();
            mesh.SubMeshCount = subMeshes.Count;
            for (var i = 0; i < subMeshes.Count; i++)
                mesh.SetTriangles(subMeshes[i].ToArray(), i);
            mesh.RecalculateTangents();
            mesh.RecalculateBounds();
            return mesh;
        }
    }
}
