using System.Numerics;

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
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector4[] tangents = [];
    private Vector2[] uv = [];
    private Vector2[] uv2 = [];
    private Color[] colors = [];
    private BoneWeight[] boneWeights = [];
    private Matrix4x4[] bindPoses = [];
    private int[][] subMeshes = [[]];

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

    public Bounds Bounds { get; set; }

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
        foreach (var index in triangles)
            if ((uint)index >= (uint)vertices.Length)
                throw new ArgumentException($"Triangle index {index} is outside the {vertices.Length} vertices of mesh '{Name}'.", nameof(triangles));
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
