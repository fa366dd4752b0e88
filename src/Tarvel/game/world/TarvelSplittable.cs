using Engine;
using Engine.Physics;
using Oberin.MeshCutting;

namespace Tarvel.World;

/// <summary>
/// A log the player carries, cut by a hazard's plane. Raises <see cref="OnBeforeSplit"/> just before its halves are
/// made and <see cref="OnAfterSplit"/> just after, and keeps the two halves in <see cref="SplitObjects"/>; a plane
/// that divides nothing raises neither. Mesh colliders of the halves stay convex whatever their size.
/// </summary>
public sealed class TarvelSplittable : SplitableBehaviour
{
    /// <summary>The log's renderer; the log stack recolours it. The cut itself does not read it.</summary>
    public Engine.Rendering.Renderer? Renderer;

    /// <summary>The log's rigid body.</summary>
    public Rigidbody? PhysicsBody;

    /// <summary>The log's collider; the log stack switches it.</summary>
    public Collider? Collider;

    public TarvelSplittableEvent OnBeforeSplit = new();

    public TarvelSplittableEvent OnAfterSplit = new();

    private GameObject[]? splitObjects;
    private bool upperStored;

    /// <summary>The halves of the last cut: index 0 the upper, 1 the lower; none before the first cut.</summary>
    public GameObject[]? SplitObjects => splitObjects;

    protected override bool LimitsConvexColliders => false;

    protected override void OnBeforeNewObjects()
    {
        upperStored = false;
        OnBeforeSplit.Invoke(this);
    }

    protected override void OnAfterNewObjects() => OnAfterSplit.Invoke(this);

    protected override void PostProcessObject(GameObject go)
    {
        // A log cut again (its halves made from a target object) records the halves of that cut, not a mix.
        if (!upperStored)
        {
            splitObjects = new GameObject[2];
            splitObjects[0] = go;
            upperStored = true;
        }
        else
        {
            splitObjects![1] = go;
        }
    }
}
