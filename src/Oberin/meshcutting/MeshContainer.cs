using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Oberin.MeshCutting;

/// <summary>
/// One renderable mesh while a plane cuts it: every vertex attribute read once, world positions of the vertices, an
/// index space in which cut and cap vertices are appended, the triangle lists of the part above and below the plane,
/// and the two output meshes built from them. Made for one cut and dropped afterwards.
/// </summary>
/// <remarks>
/// Index space: an index below <c>vertexCount</c> names a source vertex; <c>vertexCount</c> + k names entry k of the
/// appended lists. An appended list exists only when the source has that attribute, so a mesh without colours stays
/// without colours in both halves. <see cref="Dispose"/> hands the working buffers back to a pool once the output
/// meshes are built; a container that is simply dropped leaves them to the collector instead.
/// </remarks>
public sealed partial class MeshContainer : IDisposable
{
    public Mesh Mesh;
    internal Transform transform;
    internal Transform?[] bones;
    internal bool isAnimated;
    internal int vertexCount;
    internal Vector3[] wsVerts = [];
    internal Vector3[] vertices = [];
    internal Vector3[] normals = [];
    internal Vector4[] tangents = [];
    internal Vector2[] uv = [];
    internal Vector2[] uv2 = [];
    internal Color[] colors = [];
    internal BoneWeight[] boneWeights = [];
    internal int[] triangles = [];
    internal Matrix4x4[] bindPoses = [];
    internal CutList<Vector3>? wsVertsNew;
    internal CutList<Vector3>? verticesNew;
    internal CutList<Vector3>? normalsNew;
    internal CutList<Vector4>? tangentsNew;
    internal CutList<Vector2>? uvNew;
    internal CutList<Vector2>? uv2New;
    internal CutList<Color>? colorsNew;
    internal CutList<BoneWeight>? boneWeightsNew;
    internal CutList<int> trisUp = new(0);
    internal CutList<int> trisDown = new(0);

    /// <summary>
    /// The world point the positions in <see cref="wsVerts"/> and <see cref="wsVertsNew"/> are measured from: the
    /// node's world position. Far from the world origin a float keeps too few digits for a small mesh's vertices;
    /// measured from its own node they keep all of them.
    /// </summary>
    internal Vector3 origin;

    /// <summary>The largest extent of the placed mesh's box; every tolerance of a cut scales with it.</summary>
    internal float size;

    /// <summary>Some placed position is not a number (or infinite): such a mesh is not cut.</summary>
    internal bool hasInvalidPosition;

    private static readonly Vector2 Vector2Zero = Vector2.Zero;
    private static readonly Vector3 Vector3Up = Vector3.UnitY;
    private static readonly Vector3 Vector3Fwd = Vector3.UnitZ;
    private static readonly Vector4 Vector4Zero = Vector4.Zero;

    private readonly EngineObject source;
    private bool wsVertsPooled;

    /// <summary>A static mesh: the filter's own mesh instance (made on first use), placed by the filter's node.</summary>
    public MeshContainer(MeshFilter meshFilter)
    {
        ArgumentNullException.ThrowIfNull(meshFilter);
        Mesh = meshFilter.Mesh;
        transform = meshFilter.Transform;
        bones = [];
        isAnimated = false;
        source = meshFilter;
    }

    /// <summary>A skinned mesh: the renderer's shared mesh, placed by its bones.</summary>
    public MeshContainer(SkinnedMeshRenderer skinnedRenderer)
    {
        ArgumentNullException.ThrowIfNull(skinnedRenderer);
        Mesh = skinnedRenderer.SharedMesh
            ?? throw new ArgumentException($"Skinned renderer '{skinnedRenderer.Name}' has no mesh to cut.", nameof(skinnedRenderer));
        transform = skinnedRenderer.Transform;
        bones = skinnedRenderer.Bones;
        isAnimated = true;
        source = skinnedRenderer;
    }

    /// <summary>The node that carries the renderer.</summary>
    public Transform Node => transform;

    /// <summary>True for a skinned source whose world positions come from its bones.</summary>
    public bool IsAnimated => isAnimated;

    public int VertexCount => vertexCount;

    /// <summary>The mesh's name, for messages about it.</summary>
    internal string Name => Mesh.Name;

    /// <summary>The component the mesh comes from, as the context of messages about it.</summary>
    internal EngineObject Source => source;

    /// <summary>How far from the plane a vertex still lies on it, and how close two points are one: the unit-size tolerance scaled by the mesh's size.</summary>
    internal float Tolerance => SplitterHelper.Threshold * size;

    /// <summary>The world position of a source or cut vertex.</summary>
    internal Vector3 WorldPosition(int index) => origin + PlacedPosition(index);

    /// <summary>The placed position of a source or cut vertex, measured from <see cref="origin"/>.</summary>
    internal Vector3 PlacedPosition(int index) => index < vertexCount ? wsVerts[index] : wsVertsNew![index - vertexCount];

    /// <summary>Reads every attribute of the source mesh once and makes the lists that cut and cap vertices go to.</summary>
    public void MeshInitialize()
    {
        var mesh = Mesh;
        vertexCount = mesh.VertexCount;
        vertices = mesh.Vertices;
        // The world-space step overwrites this copy in place; the mesh's own array stays untouched.
        wsVerts = vertexCount > 0 ? System.Buffers.ArrayPool<Vector3>.Shared.Rent(vertexCount) : [];
        wsVertsPooled = vertexCount > 0;
        Array.Copy(vertices, wsVerts, vertexCount);
        triangles = mesh.Triangles;
        normals = mesh.Normals;
        tangents = mesh.Tangents;
        uv = mesh.UV;
        uv2 = mesh.UV2;
        colors = mesh.Colors;
        boneWeights = mesh.BoneWeights;
        bindPoses = mesh.BindPoses;

        if (isAnimated && (boneWeights.Length != vertexCount || bindPoses.Length < bones.Length))
        {
            // Without a weight per vertex and a bind pose per bone the pose can't be worked out; cutting the mesh as
            // it lies in its node's space is the closest sound result.
            Log.Warning(boneWeights.Length != vertexCount
                ? $"Skinned mesh '{mesh.Name}' has {boneWeights.Length} bone weights for {vertexCount} vertices; it is cut as a static mesh."
                : $"Skinned mesh '{mesh.Name}' has {bindPoses.Length} bind poses for {bones.Length} bones; it is cut as a static mesh.", source);
            isAnimated = false;
        }

        var capacity = vertexCount / 2;
        wsVertsNew = vertexCount > 0 ? new CutList<Vector3>(capacity) : null;
        verticesNew = vertexCount > 0 ? new CutList<Vector3>(capacity) : null;
        normalsNew = normals.Length > 0 ? new CutList<Vector3>(capacity) : null;
        tangentsNew = tangents.Length > 0 ? new CutList<Vector4>(capacity) : null;
        uvNew = uv.Length > 0 ? new CutList<Vector2>(capacity) : null;
        uv2New = uv2.Length > 0 ? new CutList<Vector2>(capacity) : null;
        colorsNew = colors.Length > 0 ? new CutList<Color>(capacity) : null;
        boneWeightsNew = boneWeights.Length > 0 ? new CutList<BoneWeight>(capacity) : null;

        var trisCapacity = (int)(1.5 * triangles.Length);
        trisUp.Release();
        trisDown.Release();
        trisUp = new CutList<int>(trisCapacity);
        trisDown = new CutList<int>(trisCapacity);
    }

    /// <summary>Fills the world positions: through the node for a static mesh, through the bones for a skinned one.</summary>
    public void CalculateWorldSpace()
    {
        origin = transform.Position;
        if (isAnimated)
            CalculateWorldSpaceAnimated();
        else
            CalculateWorldSpaceStatic();
        MeasurePlacedMesh();
    }

    private void MeasurePlacedMesh()
    {
        var ws = wsVerts;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var finite = true;
        for (var i = 0; i < vertexCount; i++)
        {
            var p = ws[i];
            finite &= float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        hasInvalidPosition = !finite;
        var extent = vertexCount > 0 && finite ? max - min : Vector3.Zero;
        size = MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z));
    }

    public bool HasMeshUpper() => trisUp.Count > 0;

    public bool HasMeshLower() => trisDown.Count > 0;

    /// <summary>True when the plane really divided the mesh: triangles lie on both sides.</summary>
    public bool IsMeshSplit() => HasMeshUpper() && HasMeshLower();

    /// <summary>A new mesh of the part above the plane (cap included once made).</summary>
    public Mesh CreateMeshUpper() => CreateMesh(trisUp);

    /// <summary>A new mesh of the part below the plane (cap included once made).</summary>
    public Mesh CreateMeshLower() => CreateMesh(trisDown);

    /// <summary>Hands the working buffers back to the pool; the output meshes already built are not affected.</summary>
    public void Dispose()
    {
        if (wsVertsPooled)
        {
            System.Buffers.ArrayPool<Vector3>.Shared.Return(wsVerts);
            wsVertsPooled = false;
        }
        wsVerts = [];
        wsVertsNew?.Release();
        verticesNew?.Release();
        normalsNew?.Release();
        tangentsNew?.Release();
        uvNew?.Release();
        uv2New?.Release();
        colorsNew?.Release();
        boneWeightsNew?.Release();
        trisUp.Release();
        trisDown.Release();
    }

    private void CalculateWorldSpaceStatic()
    {
        var m = transform.LocalToWorldMatrix;
        m.Translation -= origin;
        var ws = wsVerts;
        for (var i = 0; i < vertexCount; i++)
            ws[i] = Vector3.Transform(ws[i], m);
    }

    private void CalculateWorldSpaceAnimated()
    {
        // Row-vector matrices: a bind-pose vertex goes through the bind pose first, then the bone's placement.
        var boneCount = bones.Length;
        var nodeMatrix = transform.LocalToWorldMatrix;
        nodeMatrix.Translation -= origin;
        Span<Matrix4x4> b = boneCount <= 64 ? stackalloc Matrix4x4[boneCount] : new Matrix4x4[boneCount];
        for (var j = 0; j < boneCount; j++)
        {
            var bone = bones[j];
            // An empty bone slot leaves its vertices where the bind pose has them, as the renderer draws them.
            if (bone.Exists())
            {
                b[j] = bindPoses[j] * bone.LocalToWorldMatrix;
                b[j].Translation -= origin;
            }
            else
            {
                b[j] = nodeMatrix;
            }
        }
        var ws = wsVerts;
        var s = Matrix4x4.Identity;
        for (var i = 0; i < vertexCount; i++)
        {
            var w = boneWeights[i];
            ref readonly var b0 = ref BoneOr(b, w.BoneIndex0, in nodeMatrix);
            ref readonly var b1 = ref BoneOr(b, w.BoneIndex1, in nodeMatrix);
            ref readonly var b2 = ref BoneOr(b, w.BoneIndex2, in nodeMatrix);
            ref readonly var b3 = ref BoneOr(b, w.BoneIndex3, in nodeMatrix);
            float w0 = w.Weight0, w1 = w.Weight1, w2 = w.Weight2, w3 = w.Weight3;
            // Only the affine part is blended; the projective column stays (0, 0, 0, 1).
            s.M11 = w0 * b0.M11 + w1 * b1.M11 + w2 * b2.M11 + w3 * b3.M11;
            s.M12 = w0 * b0.M12 + w1 * b1.M12 + w2 * b2.M12 + w3 * b3.M12;
            s.M13 = w0 * b0.M13 + w1 * b1.M13 + w2 * b2.M13 + w3 * b3.M13;
            s.M21 = w0 * b0.M21 + w1 * b1.M21 + w2 * b2.M21 + w3 * b3.M21;
            s.M22 = w0 * b0.M22 + w1 * b1.M22 + w2 * b2.M22 + w3 * b3.M22;
            s.M23 = w0 * b0.M23 + w1 * b1.M23 + w2 * b2.M23 + w3 * b3.M23;
            s.M31 = w0 * b0.M31 + w1 * b1.M31 + w2 * b2.M31 + w3 * b3.M31;
            s.M32 = w0 * b0.M32 + w1 * b1.M32 + w2 * b2.M32 + w3 * b3.M32;
            s.M33 = w0 * b0.M33 + w1 * b1.M33 + w2 * b2.M33 + w3 * b3.M33;
            s.M41 = w0 * b0.M41 + w1 * b1.M41 + w2 * b2.M41 + w3 * b3.M41;
            s.M42 = w0 * b0.M42 + w1 * b1.M42 + w2 * b2.M42 + w3 * b3.M42;
            s.M43 = w0 * b0.M43 + w1 * b1.M43 + w2 * b2.M43 + w3 * b3.M43;
            // The bone placements are measured from the origin; weights that do not add up to one scale it too.
            var rest = 1f - (w0 + w1 + w2 + w3);
            ws[i] = Vector3.Transform(ws[i], s) - rest * origin;
        }
    }

    private static ref readonly Matrix4x4 BoneOr(Span<Matrix4x4> boneMatrices, int index, in Matrix4x4 fallback)
    {
        if ((uint)index < (uint)boneMatrices.Length)
            return ref boneMatrices[index];
        return ref fallback;
    }
}
