using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Rendering;

/// <summary>
/// Triangle mesh data: vertex attributes in parallel arrays and one triangle list per sub-mesh.
/// </summary>
/// <remarks>
/// Attributes other than positions are optional: an empty array means the mesh has none; a non-empty one has one
/// element per vertex. Reading answers the stored arrays themselves (no copy), so readers must not modify them;
/// writing takes the given arrays (no copy), so writers must not reuse them. This keeps the mesh cutter's
/// read-every-attribute-once, build-new-meshes path cheap. Every write increments <see cref="Version"/>, which tells
/// the renderer to upload again.
/// </remarks>
public sealed class Mesh : Asset
{
    // Stored fields, so content files can hold small meshes and the object copier can copy them.
    [SerializeField] private Vector3[] vertices = [];
    [SerializeField] private Vector3[] normals = [];
    [SerializeField] private Vector4[] tangents = [];
    [SerializeField] private Vector2[] uv = [];
    [SerializeField] private Vector2[] uv2 = [];
    [SerializeField] private Color[] colors = [];
    [SerializeField] private BoneWeight[] boneWeights = [];
    [SerializeField] private Matrix4x4[] bindPoses = [];
    [SerializeField] private int[][] subMeshes = [[]];
    [SerializeField] private Bounds bounds;

    public Mesh()
    {
        Name = "Mesh";
    }

    public Mesh(string name)
    {
        Name = name;
    }

    /// <summary>Increments on every change; renderers and colliders compare it to know when to rebuild.</summary>
    public int Version { get; private set; }

    public int VertexCount => vertices.Length;

    /// <summary>The box around the vertices, in the mesh's space; set by <see cref="RecalculateBounds"/> or by hand.</summary>
    public Bounds Bounds
    {
        get => bounds;
        set => bounds = value;
    }

    public Vector3[] Vertices
    {
        get => vertices;
        set { vertices = value ?? []; Changed(); }
    }

    public Vector3[] Normals
    {
        get => normals;
        set { normals = Check(value, nameof(Normals)); Changed(); }
    }

    /// <summary>Tangents with the bitangent sign in W.</summary>
    public Vector4[] Tangents
    {
        get => tangents;
        set { tangents = Check(value, nameof(Tangents)); Changed(); }
    }

    public Vector2[] UV
    {
        get => uv;
        set { uv = Check(value, nameof(UV)); Changed(); }
    }

    public Vector2[] UV2
    {
        get => uv2;
        set { uv2 = Check(value, nameof(UV2)); Changed(); }
    }

    public Color[] Colors
    {
        get => colors;
        set { colors = Check(value, nameof(Colors)); Changed(); }
    }

    public BoneWeight[] BoneWeights
    {
        get => boneWeights;
        set { boneWeights = Check(value, nameof(BoneWeights)); Changed(); }
    }

    /// <summary>Inverse bind matrices, one per bone of a skinned mesh.</summary>
    public Matrix4x4[] BindPoses
    {
        get => bindPoses;
        set { bindPoses = value ?? []; Changed(); }
    }

    public int SubMeshCount
    {
        get => subMeshes.Length;
        set
        {
            if (value < 1)
                throw new ArgumentOutOfRangeException(nameof(value), "A mesh has at least one sub-mesh.");
            var next = new int[value][];
            for (var i = 0; i < value; i++)
                next[i] = i < subMeshes.Length ? subMeshes[i] : [];
            subMeshes = next;
            Changed();
        }
    }

    /// <summary>The triangle list of one sub-mesh: three vertex indices per triangle.</summary>
    public int[] GetTriangles(int subMesh) => subMeshes[subMesh];

    public void SetTriangles(int[] triangles, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"A triangle list has a multiple of 3 indices, not {triangles.Length}.", nameof(triangles));
        // One vectorised search: a swept path segment or a cut hands over tens of thousands of indices at once.
        var outside = vertices.Length == 0
            ? (triangles.Length == 0 ? -1 : 0)
            : triangles.AsSpan().IndexOfAnyExceptInRange(0, vertices.Length - 1);
        if (outside >= 0)
            throw new ArgumentException($"Triangle index {triangles[outside]} is outside the {vertices.Length} vertices of mesh '{Name}'.", nameof(triangles));
        subMeshes[subMesh] = triangles;
        Changed();
    }

    /// <summary>Every sub-mesh's triangles, concatenated.</summary>
    public int[] Triangles
    {
        get
        {
            if (subMeshes.Length == 1)
                return subMeshes[0];
            var total = 0;
            foreach (var s in subMeshes)
                total += s.Length;
            var all = new int[total];
            var at = 0;
            foreach (var s in subMeshes)
            {
                s.CopyTo(all, at);
                at += s.Length;
            }
            return all;
        }
        set
        {
            SubMeshCount = 1;
            SetTriangles(value, 0);
        }
    }

    public int TriangleIndexCount
    {
        get
        {
            var total = 0;
            foreach (var s in subMeshes)
                total += s.Length;
            return total;
        }
    }

    /// <summary>Removes every vertex, attribute and triangle.</summary>
    public void Clear()
    {
        vertices = [];
        normals = [];
        tangents = [];
        uv = [];
        uv2 = [];
        colors = [];
        boneWeights = [];
        bindPoses = [];
        subMeshes = [[]];
        Bounds = default;
        Changed();
    }

    /// <remarks>Compiled optimised from its first call: it runs once per built mesh, over every vertex.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = vertices[0];
        var max = vertices[0];
        for (var i = 1; i < vertices.Length; i++)
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: the area-weighted average of the faces around each vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        foreach (var tris in subMeshes)
        {
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                var face = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                n[a] += face;
                n[b] += face;
                n[c] += face;
            }
        }
        for (var i = 0; i < n.Length; i++)
            n[i] = Mathx.NormalizeSafe(n[i]);
        normals = n;
        Changed();
    }

    /// <summary>
    /// Tangents from the positions, normals and first UV set: the direction of increasing U on each vertex's surface,
    /// with W = +1 when increasing V runs along <c>Cross(normal, tangent)</c> and −1 when it runs the other way.
    /// Needs normals and UVs; a vertex whose UVs are degenerate gets any direction perpendicular to its normal.
    /// </summary>
    public void RecalculateTangents()
    {
        if (normals.Length != vertices.Length || uv.Length != vertices.Length)
            throw new InvalidOperationException($"Mesh '{Name}' needs normals and UVs on every vertex to compute tangents.");
        var tan = new Vector3[vertices.Length];
        var bitan = new Vector3[vertices.Length];
        foreach (var tris in subMeshes)
        {
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                var e1 = vertices[b] - vertices[a];
                var e2 = vertices[c] - vertices[a];
                var d1 = uv[b] - uv[a];
                var d2 = uv[c] - uv[a];
                var det = d1.X * d2.Y - d2.X * d1.Y;
                if (MathF.Abs(det) < 1e-12f)
                    continue;
                var r = 1f / det;
                var t = (e1 * d2.Y - e2 * d1.Y) * r;
                var bt = (e2 * d1.X - e1 * d2.X) * r;
                tan[a] += t; tan[b] += t; tan[c] += t;
                bitan[a] += bt; bitan[b] += bt; bitan[c] += bt;
            }
        }
        var result = new Vector4[vertices.Length];
        for (var i = 0; i < result.Length; i++)
        {
            var n = normals[i];
            // Gram-Schmidt: the part of the U direction that lies in the surface.
            var t = tan[i] - n * Vector3.Dot(n, tan[i]);
            if (t.LengthSquared() < 1e-12f)
                t = Vector3.Cross(n, MathF.Abs(n.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
            t = Mathx.NormalizeSafe(t);
            var w = Vector3.Dot(Vector3.Cross(n, t), bitan[i]) < 0f ? -1f : 1f;
            result[i] = new Vector4(t, w);
        }
        tangents = result;
        Changed();
    }

    /// <summary>
    /// One mesh made of several, each placed by its matrix (row-vector, like <see cref="Transform.LocalToWorldMatrix"/>).
    /// An attribute that some parts lack is filled with zeros there (white for colours). With
    /// <paramref name="mergeSubMeshes"/> every triangle goes into one sub-mesh; otherwise each part's sub-meshes follow
    /// one another. Bone weights and bind poses are not kept.
    /// </summary>
    public static Mesh Combine(ReadOnlySpan<CombineInstance> parts, bool mergeSubMeshes = true, string name = "Combined")
    {
        int vertexCount = 0, subCount = 0;
        bool hasNormals = false, hasTangents = false, hasUV = false, hasUV2 = false, hasColors = false;
        foreach (var p in parts)
        {
            ArgumentNullException.ThrowIfNull(p.Mesh);
            vertexCount += p.Mesh.VertexCount;
            subCount += p.Mesh.SubMeshCount;
            hasNormals |= p.Mesh.normals.Length > 0;
            hasTangents |= p.Mesh.tangents.Length > 0;
            hasUV |= p.Mesh.uv.Length > 0;
            hasUV2 |= p.Mesh.uv2.Length > 0;
            hasColors |= p.Mesh.colors.Length > 0;
        }
        var v = new Vector3[vertexCount];
        var n = hasNormals ? new Vector3[vertexCount] : [];
        var t = hasTangents ? new Vector4[vertexCount] : [];
        var u = hasUV ? new Vector2[vertexCount] : [];
        var u2 = hasUV2 ? new Vector2[vertexCount] : [];
        var c = hasColors ? new Color[vertexCount] : [];
        var subs = new List<int[]>();
        var merged = new List<int>();
        var at = 0;
        foreach (var p in parts)
        {
            var m = p.Mesh;
            for (var i = 0; i < m.VertexCount; i++)
            {
                v[at + i] = Vector3.Transform(m.vertices[i], p.Transform);
                if (hasNormals)
                    n[at + i] = m.normals.Length > 0 ? Mathx.NormalizeSafe(Vector3.TransformNormal(m.normals[i], p.Transform)) : default;
                if (hasTangents)
                    t[at + i] = m.tangents.Length > 0
                        ? new Vector4(Mathx.NormalizeSafe(Vector3.TransformNormal(new Vector3(m.tangents[i].X, m.tangents[i].Y, m.tangents[i].Z), p.Transform)), m.tangents[i].W)
                        : default;
                if (hasUV)
                    u[at + i] = m.uv.Length > 0 ? m.uv[i] : default;
                if (hasUV2)
                    u2[at + i] = m.uv2.Length > 0 ? m.uv2[i] : default;
                if (hasColors)
                    c[at + i] = m.colors.Length > 0 ? m.colors[i] : Color.White;
            }
            foreach (var tris in m.subMeshes)
            {
                var shifted = new int[tris.Length];
                for (var k = 0; k < tris.Length; k++)
                    shifted[k] = tris[k] + at;
                if (mergeSubMeshes)
                    merged.AddRange(shifted);
                else
                    subs.Add(shifted);
            }
            at += m.VertexCount;
        }
        var result = new Mesh(name) { vertices = v, normals = n, tangents = t, uv = u, uv2 = u2, colors = c };
        result.subMeshes = mergeSubMeshes ? [merged.ToArray()] : subs.Count == 0 ? [[]] : subs.ToArray();
        result.RecalculateBounds();
        result.Changed();
        return result;
    }

    /// <summary>
    /// A deep copy: every attribute array, bind pose, sub-mesh and the bounds, under <paramref name="name"/> (the same
    /// name when none is given).
    /// </summary>
    public Mesh Copy(string? name = null)
    {
        var copy = new Mesh(name ?? Name)
        {
            vertices = (Vector3[])vertices.Clone(),
            normals = (Vector3[])normals.Clone(),
            tangents = (Vector4[])tangents.Clone(),
            uv = (Vector2[])uv.Clone(),
            uv2 = (Vector2[])uv2.Clone(),
            colors = (Color[])colors.Clone(),
            boneWeights = (BoneWeight[])boneWeights.Clone(),
            bindPoses = (Matrix4x4[])bindPoses.Clone(),
            Bounds = Bounds,
        };
        copy.subMeshes = new int[subMeshes.Length][];
        for (var i = 0; i < subMeshes.Length; i++)
            copy.subMeshes[i] = (int[])subMeshes[i].Clone();
        return copy;
    }

    /// <summary>Marks the mesh changed after its arrays were edited in place.</summary>
    public void MarkChanged() => Changed();

    private T[] Check<T>(T[]? value, string attribute)
    {
        value ??= [];
        if (value.Length != 0 && value.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{Name}' has {vertices.Length} vertices but {value.Length} {attribute}.", attribute);
        return value;
    }

    private void Changed() => Version++;
}
