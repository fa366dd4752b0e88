using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Draws a mesh deformed by bones: each vertex follows up to four bone transforms by its
/// <see cref="Mesh.BoneWeights"/>, relative to the bind pose (<see cref="Mesh.BindPoses"/>, bone i's inverse
/// placement in the mesh's space when the mesh was bound).
/// </summary>
/// <remarks>
/// The mesh is shared and never changed; <see cref="BakeMesh"/> writes the current pose into another mesh on the CPU
/// (the backend and the mesh cutter use it). A bone slot that is empty or destroyed leaves its vertices where the
/// bind pose has them. The pose is drawn as the bones stand when the frame is drawn.
/// </remarks>
public sealed class SkinnedMeshRenderer : Renderer
{
    [SerializeField]
    private Mesh? sharedMesh;

    [SerializeField]
    private Transform?[] bones = [];

    /// <summary>The bone whose placement the bounds follow; none uses the renderer's own transform.</summary>
    public Transform? RootBone;

    private Matrix4x4[] skinMatrices = [];

    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set => sharedMesh = value;
    }

    /// <summary>A copy of the bone list, in bone-index order. Assigning replaces the list (copied).</summary>
    public Transform?[] Bones
    {
        get => (Transform?[])bones.Clone();
        set => bones = value is null ? [] : (Transform?[])value.Clone();
    }

    public int BoneCount => bones.Length;

    public Transform? GetBone(int index) => bones[index];

    /// <summary>The shared mesh's bounds, in the space of <see cref="RootBone"/> (or the renderer's transform).</summary>
    public override Bounds LocalBounds => sharedMesh?.Bounds ?? default;

    protected override Transform BoundsSpace => RootBone.Exists() ? RootBone : Transform;

    /// <summary>
    /// Fills <paramref name="matrices"/> (one per bone) with the matrices that take a bind-pose vertex to its posed
    /// place in the renderer's local space: bind pose × bone's local-to-world × renderer's world-to-local.
    /// </summary>
    public void GetSkinMatrices(Span<Matrix4x4> matrices)
    {
        var mesh = sharedMesh ?? throw new InvalidOperationException($"Skinned renderer '{Name}' has no mesh.");
        var bindPoses = mesh.BindPoses;
        if (bindPoses.Length < bones.Length)
            throw new InvalidOperationException($"Mesh '{mesh.Name}' of skinned renderer '{Name}' has {bindPoses.Length} bind poses for {bones.Length} bones.");
        if (matrices.Length < bones.Length)
            throw new ArgumentException($"Skinned renderer '{Name}' has {bones.Length} bones; the span holds {matrices.Length}.", nameof(matrices));
        var worldToLocal = Transform.WorldToLocalMatrix;
        for (var i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            matrices[i] = bone.Exists() ? bindPoses[i] * bone.LocalToWorldMatrix * worldToLocal : Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// Writes the mesh as the bones pose it now, in the renderer's local space, into <paramref name="target"/>:
    /// positions, normals and tangents skinned, every other attribute and the sub-meshes copied. Reuses the target's
    /// arrays when their sizes already fit, so baking every frame into the same mesh allocates nothing.
    /// </summary>
    public void BakeMesh(Mesh target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var mesh = sharedMesh ?? throw new InvalidOperationException($"Skinned renderer '{Name}' has no mesh to bake.");
        if (ReferenceEquals(mesh, target))
            throw new ArgumentException($"Skinned renderer '{Name}' can't bake its shared mesh '{mesh.Name}' into itself.", nameof(target));
        if (skinMatrices.Length < bones.Length)
            skinMatrices = new Matrix4x4[bones.Length];
        GetSkinMatrices(skinMatrices);

        var n = mesh.VertexCount;
        var src = mesh.Vertices;
        var srcNormals = mesh.Normals;
        var srcTangents = mesh.Tangents;
        var weights = mesh.BoneWeights;
        var skinned = weights.Length == n && bones.Length > 0;

        var sizeChanged = target.VertexCount != n;
        var vertices = sizeChanged ? new Vector3[n] : target.Vertices;
        var normals = Fit(target.Normals, srcNormals.Length, sizeChanged);
        var tangents = Fit(target.Tangents, srcTangents.Length, sizeChanged);

        for (var v = 0; v < n; v++)
        {
            if (!skinned)
            {
                vertices[v] = src[v];
                if (normals.Length != 0)
                    normals[v] = srcNormals[v];
                if (tangents.Length != 0)
                    tangents[v] = srcTangents[v];
                continue;
            }
            var m = Blend(weights[v]);
            vertices[v] = Vector3.Transform(src[v], m);
            if (normals.Length != 0)
                normals[v] = Mathx.NormalizeSafe(Vector3.TransformNormal(srcNormals[v], m));
            if (tangents.Length != 0)
            {
                var t = srcTangents[v];
                var d = Mathx.NormalizeSafe(Vector3.TransformNormal(new Vector3(t.X, t.Y, t.Z), m));
                tangents[v] = new Vector4(d, t.W);
            }
        }

        if (sizeChanged)
        {
            target.Clear();
            target.Vertices = vertices;
        }
        target.Normals = normals;
        target.Tangents = tangents;
        target.UV = CopyInto(target.UV, mesh.UV);
        target.UV2 = CopyInto(target.UV2, mesh.UV2);
        target.Colors = CopyInto(target.Colors, mesh.Colors);
        target.BoneWeights = CopyInto(target.BoneWeights, mesh.BoneWeights);
        target.BindPoses = CopyInto(target.BindPoses, mesh.BindPoses);
        if (target.SubMeshCount != mesh.SubMeshCount)
            target.SubMeshCount = mesh.SubMeshCount;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangles(s);
            var existing = target.GetTriangles(s);
            if (existing.Length == tris.Length)
            {
                tris.CopyTo(existing, 0);
            }
            else
            {
                target.SetTriangles((int[])tris.Clone(), s);
            }
        }
        target.RecalculateBounds();
        target.MarkChanged();
    }

    private Matrix4x4 Blend(BoneWeight w)
    {
        var m = Scaled(w.BoneIndex0, w.Weight0);
        if (w.Weight1 != 0f)
            m += Scaled(w.BoneIndex1, w.Weight1);
        if (w.Weight2 != 0f)
            m += Scaled(w.BoneIndex2, w.Weight2);
        if (w.Weight3 != 0f)
            m += Scaled(w.BoneIndex3, w.Weight3);
        return m;
    }

    private Matrix4x4 Scaled(int bone, float weight) =>
        (uint)bone < (uint)bones.Length ? skinMatrices[bone] * weight : Matrix4x4.Identity * weight;

    private static T[] Fit<T>(T[] existing, int length, bool sizeChanged) =>
        length == 0 ? [] : !sizeChanged && existing.Length == length ? existing : new T[length];

    private static T[] CopyInto<T>(T[] existing, T[] source)
    {
        if (source.Length == 0)
            return [];
        if (existing.Length == source.Length && !ReferenceEquals(existing, source))
        {
            source.CopyTo(existing, 0);
            return existing;
        }
        return (T[])source.Clone();
    }
}
