using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;

namespace Oberin.MeshCutting;

/// <summary>
/// A scene object whose meshes a plane cuts in two at run time: every static and skinned mesh on it and below it is
/// cut, capped, and the object is replaced by two physical halves that keep its parent, motion and share of its mass.
/// </summary>
/// <remarks>
/// <see cref="Split"/> only records the plane; the cut is carried out in this component's next frame update, all
/// within that one frame. Half 0 is the upper half (on the side the plane normal points to), half 1 the lower one;
/// without <see cref="OptionalTargetObject"/> the lower half is this very object and the upper half a copy of it.
/// The splittable component is removed from both halves, so each is an ordinary physical object afterwards. A plane
/// that divides no mesh leaves the object as it was, ready for another cut.
/// </remarks>
public abstract class SplitableBehaviour : Behaviour, ISplitable
{
    /// <summary>Above this many triangle indices a convex mesh collider is a poor hull; see <see cref="LimitsConvexColliders"/>.</summary>
    public const int ConvexColliderIndexLimit = 765;

    /// <summary>When set, both halves are made from copies of this object instead of the split object.</summary>
    public GameObject? OptionalTargetObject;

    /// <summary>Cut with the convex splitter (one convex section, fanned) and make the halves' mesh colliders convex.</summary>
    public bool Convex;

    /// <summary>Speed change given to each half along the plane normal, the upper one up and the lower one down; 0 or less gives none.</summary>
    public float SplitForce;

    /// <summary>Close the cut faces.</summary>
    public bool CreateCap = true;

    /// <summary>Give the cap vertices planar texture coordinates made from the cap's shape.</summary>
    public bool UseCapUV;

    /// <summary>Map the planar cap coordinates into <see cref="CapUVMin"/>..<see cref="CapUVMax"/>.</summary>
    public bool CustomUV;

    public Vector2 CapUVMin = Vector2.Zero;

    public Vector2 CapUVMax = Vector2.One;

    /// <summary>Give every cut renderer its own copies of its materials (each half can then be recoloured alone).</summary>
    public bool ForceNoBatching;

    private PlaneMath? splitPlane;
    // Index k matches the k-th renderer below the object; a skinned renderer without a mesh has no container.
    private MeshContainer[] meshContainerStatic = [];
    private IMeshSplitter[] meshSplitterStatic = [];
    private MeshContainer?[] meshContainerSkinned = [];
    private IMeshSplitter?[] meshSplitterSkinned = [];
    private bool isSplitting;
    private bool splitMesh;

    // Searches below an object reuse these lists; a split happens rarely, but a cutter may ask many objects at once.
    private readonly List<MeshFilter> filterSearch = new();
    private readonly List<SkinnedMeshRenderer> skinnedSearch = new();

    /// <summary>The world-space plane of the last <see cref="Split"/>; none before the first.</summary>
    public PlaneMath? SplitPlane => splitPlane;

    /// <summary>True from a <see cref="Split"/> until the next frame update has carried it out.</summary>
    public bool IsSplitting => isSplitting;

    /// <summary>
    /// Whether a convex mesh collider of a half with more than <see cref="ConvexColliderIndexLimit"/> triangle indices
    /// falls back to a non-convex one.
    /// </summary>
    protected virtual bool LimitsConvexColliders => true;

    /// <summary>
    /// Requests a cut through the plane of <paramref name="splitTransform"/> (its position, normal = its up
    /// direction), fixed now even if the node moves later. Ignored while another cut is pending.
    /// </summary>
    public virtual void Split(Transform splitTransform)
    {
        ArgumentNullException.ThrowIfNull(splitTransform);
        if (isSplitting)
            return;
        isSplitting = true;
        splitMesh = true;
        var plane = new PlaneMath(splitTransform);
        splitPlane = plane;
        var rotation = splitTransform.Rotation;

        filterSearch.Clear();
        GameObject.GetComponentsInChildren(false, filterSearch);
        meshContainerStatic = new MeshContainer[filterSearch.Count];
        meshSplitterStatic = new IMeshSplitter[filterSearch.Count];
        for (var k = 0; k < filterSearch.Count; k++)
        {
            meshContainerStatic[k] = new MeshContainer(filterSearch[k]);
            meshSplitterStatic[k] = MakeSplitter(meshContainerStatic[k], plane, rotation);
        }
        filterSearch.Clear();

        skinnedSearch.Clear();
        GameObject.GetComponentsInChildren(false, skinnedSearch);
        meshContainerSkinned = new MeshContainer[skinnedSearch.Count];
        meshSplitterSkinned = new IMeshSplitter[skinnedSearch.Count];
        for (var k = 0; k < skinnedSearch.Count; k++)
        {
            var renderer = skinnedSearch[k];
            if (renderer.SharedMesh is null)
            {
                Log.Warning($"Skinned renderer '{renderer.Name}' below splittable '{Name}' has no mesh; it is not cut.", renderer);
                continue;
            }
            var container = new MeshContainer(renderer);
            meshContainerSkinned[k] = container;
            meshSplitterSkinned[k] = MakeSplitter(container, plane, rotation);
        }
        skinnedSearch.Clear();
    }

    /// <summary>Called once for each half after it is finished, upper half first.</summary>
    protected virtual void PostProcessObject(GameObject go)
    {
    }

    /// <summary>Called when a mesh was really divided, just before the halves are made.</summary>
    protected virtual void OnBeforeNewObjects()
    {
    }

    /// <summary>Called just after the halves are made.</summary>
    protected virtual void OnAfterNewObjects()
    {
    }

    private IMeshSplitter MakeSplitter(MeshContainer container, PlaneMath plane, Quaternion rotation)
    {
        IMeshSplitter splitter = Convex
            ? new MeshSplitterConvex(container, plane, rotation)
            : new MeshSplitterConcave(container, plane, rotation);
        if (UseCapUV)
            splitter.SetCapUV(UseCapUV, CustomUV, CapUVMin, CapUVMax);
        return splitter;
    }

    protected override void Update()
    {
        if (!splitMesh)
            return;
        splitMesh = false;
        try
        {
            var anySplit = CutAll(meshContainerStatic, meshSplitterStatic);
            anySplit |= CutAll(meshContainerSkinned, meshSplitterSkinned);
            if (anySplit)
            {
                OnBeforeNewObjects();
                CreateNewObjects();
                OnAfterNewObjects();
            }
        }
        finally
        {
            // A cut that failed half-way must not leave the object deaf to every later cut.
            isSplitting = false;
            Release(meshContainerStatic);
            Release(meshContainerSkinned);
        }
    }

    // The output meshes are built by now; the working buffers go back to their pool.
    private static void Release(MeshContainer?[] containers)
    {
        for (var k = 0; k < containers.Length; k++)
            containers[k]?.Dispose();
    }

    private bool CutAll(MeshContainer?[] containers, IMeshSplitter?[] splitters)
    {
        var anySplit = false;
        for (var k = 0; k < containers.Length; k++)
        {
            var container = containers[k];
            var splitter = splitters[k];
            if (container is null || splitter is null)
                continue;
            container.MeshInitialize();
            container.CalculateWorldSpace();
            splitter.MeshSplit();
            if (!container.IsMeshSplit())
                continue;
            if (CreateCap)
                splitter.MeshCreateCaps();
            anySplit = true;
        }
        return anySplit;
    }

    private void CreateNewObjects()
    {
        var self = GameObject;
        var parent = Transform.Parent;
        if (parent is null)
        {
            var holder = new GameObject("Parent: " + self.Name);
            holder.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            holder.Transform.LocalScale = Vector3.One;
            parent = holder.Transform;
        }

        Rigidbody? splitBody = null;
        var splitMass = 100f;
        var splitVolume = 0f;
        var ownMesh = GetMeshOnObject(self);
        if (ownMesh is not null)
        {
            splitBody = self.GetComponent<Rigidbody>();
            splitMass = splitBody is not null ? splitBody.Mass : 100f;
            splitVolume = ownMesh.Bounds.Volume;
        }

        GameObject upper, lower;
        if (OptionalTargetObject is null)
        {
            upper = Instantiate(self);
            upper.Name = self.Name;
            lower = self;
        }
        else
        {
            upper = Instantiate(OptionalTargetObject);
            lower = Instantiate(OptionalTargetObject);
        }

        Destroy(upper.GetComponent(GetType()));
        Destroy(lower.GetComponent(GetType()));

        SyncAnimations(lower, upper);

        FinishHalf(0, upper, parent, splitBody, splitMass, splitVolume);
        FinishHalf(1, lower, parent, splitBody, splitMass, splitVolume);
    }

    // The copy starts its animations afresh; it must go on where the original stands so both halves move as one.
    private static void SyncAnimations(GameObject from, GameObject to)
    {
        var sources = from.GetComponentsInChildren<LegacyAnimation>();
        var targets = to.GetComponentsInChildren<LegacyAnimation>();
        for (var i = 0; i < sources.Count && i < targets.Count; i++)
        {
            var states = sources[i].States;
            for (var s = 0; s < states.Count; s++)
                targets[i][states[s].Name]?.CopyFrom(states[s]);
        }
    }

    private void FinishHalf(int index, GameObject half, Transform parent, Rigidbody? splitBody, float splitMass, float splitVolume)
    {
        UpdateMeshesInChildren(index, half);
        half.Transform.SetParent(parent, true);

        var mesh = GetMeshOnObject(half);
        if (mesh is not null)
        {
            var meshCollider = half.GetComponent<MeshCollider>();
            if (meshCollider is not null)
            {
                meshCollider.Mesh = mesh;
                meshCollider.Convex = Convex;
                if (LimitsConvexColliders && mesh.TriangleIndexCount > ConvexColliderIndexLimit)
                    meshCollider.Convex = false;
            }
            var body = half.GetComponent<Rigidbody>();
            if (splitBody is not null && body is not null)
            {
                body.UseGravity = splitBody.UseGravity;
                body.Mass = MassShare(splitMass, mesh.Bounds.Volume, splitVolume);
                body.Velocity = splitBody.Velocity;
                body.AngularVelocity = splitBody.AngularVelocity;
                if (SplitForce > 0f)
                {
                    var direction = index == 0 ? SplitForce : -SplitForce;
                    body.AddForce(splitPlane!.Normal * body.Mass * direction, ForceMode.Impulse);
                }
            }
        }
        PostProcessObject(half);
    }

    /// <summary>
    /// The split object's mass times the half's share of its bounding-box volume. A flat box has no volume to share
    /// out: the halves then take half the mass each, and a flat half keeps a sliver, since a body needs some mass.
    /// </summary>
    internal static float MassShare(float mass, float halfVolume, float wholeVolume)
    {
        var share = wholeVolume > 0f && float.IsFinite(wholeVolume) ? halfVolume / wholeVolume : 0.5f;
        var result = mass * share;
        return result > 0f && float.IsFinite(result) ? result : MathF.Max(mass * 1e-6f, 1e-6f);
    }

    private void UpdateMeshesInChildren(int index, GameObject go)
    {
        if (meshContainerStatic.Length > 0)
        {
            filterSearch.Clear();
            go.GetComponentsInChildren(false, filterSearch);
            for (var k = 0; k < meshContainerStatic.Length && k < filterSearch.Count; k++)
            {
                var filter = filterSearch[k];
                var renderer = filter.GetComponent<MeshRenderer>();
                if (ForceNoBatching && renderer is not null)
                    _ = renderer.Materials;
                var container = meshContainerStatic[k];
                if (container.IsMeshSplit())
                    filter.Mesh = index == 0 ? container.CreateMeshUpper() : container.CreateMeshLower();
                else if (!HasOwnSide(container, index))
                {
                    Destroy(renderer);
                    Destroy(filter);
                }
            }
            filterSearch.Clear();
        }
        if (meshContainerSkinned.Length > 0)
        {
            skinnedSearch.Clear();
            go.GetComponentsInChildren(false, skinnedSearch);
            for (var k = 0; k < meshContainerSkinned.Length && k < skinnedSearch.Count; k++)
            {
                var renderer = skinnedSearch[k];
                var container = meshContainerSkinned[k];
                if (container is null)
                    continue;
                if (ForceNoBatching)
                    _ = renderer.Materials;
                if (container.IsMeshSplit())
                    renderer.SharedMesh = index == 0 ? container.CreateMeshUpper() : container.CreateMeshLower();
                else if (!HasOwnSide(container, index))
                    Destroy(renderer);
            }
            skinnedSearch.Clear();
        }
    }

    private static bool HasOwnSide(MeshContainer container, int index) =>
        index == 0 ? container.HasMeshUpper() : container.HasMeshLower();

    /// <summary>The shared mesh of the object's own skinned renderer, else the mesh of its own mesh filter, else none.</summary>
    private static Mesh? GetMeshOnObject(GameObject go)
    {
        var skinned = go.GetComponent<SkinnedMeshRenderer>();
        if (skinned is not null && !skinned.IsDestroyPending)
            return skinned.SharedMesh;
        var filter = go.GetComponent<MeshFilter>();
        if (filter is not null && !filter.IsDestroyPending)
            return filter.SharedMesh;
        return null;
    }
}
