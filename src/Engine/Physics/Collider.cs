using System.Numerics;
using Engine.Rendering;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// A volume that takes part in physics: solid (it collides) or a trigger (it reports overlaps and never pushes).
/// </summary>
/// <remarks>
/// A collider belongs to the nearest enabled <see cref="Rigidbody"/> on its object or above it (several colliders
/// under one body form one compound body); without one it is static and follows its transform when moved. The
/// object's scale and layer apply. Every change (enabled, trigger flag, size, mesh, parent) may be made at any time
/// and takes effect before the next physics step or query.
/// </remarks>
public abstract class Collider : Behaviour
{
    [SerializeField]
    private bool isTrigger;

    internal readonly List<RigidBodyShape> shapes = new(1);
    internal PhysicsWorld? world;
    internal Rigidbody? owner;
    internal JBody? staticBody;
    internal bool shapesDirty = true;
    internal Matrix4x4 builtRelative;
    internal int seenVersion = -1;
    internal int listIndex = -1;

    /// <summary>
    /// A trigger reports overlaps to <see cref="Component.OnTriggerEnter"/> and never produces contact forces. May be
    /// switched at any time; the next step treats the collider by its new kind (an overlap that no longer involves a
    /// trigger is reported as ended).
    /// </summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }

    /// <summary>The body this collider moves with, or none when it is static.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            world?.EnsureStructure();
            return owner;
        }
    }

    /// <summary>The world-space box around the collider as the physics world last placed it (empty when not in a world).</summary>
    public Bounds Bounds
    {
        get
        {
            world?.EnsureStructure();
            if (shapes.Count == 0)
                return new Bounds(Transform.Position, Vector3.Zero);
            var box = shapes[0].WorldBoundingBox;
            for (var i = 1; i < shapes.Count; i++)
            {
                var other = shapes[i].WorldBoundingBox;
                box = JBoundingBox.CreateMerged(in box, in other);
            }
            return Bounds.FromMinMax(box.Min.ToV(), box.Max.ToV());
        }
    }

    /// <summary>
    /// The point of the collider nearest to <paramref name="point"/> in world space; the point itself when it is
    /// inside. A collider that is not in a world (switched off) answers its transform's position.
    /// </summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        world?.EnsureStructure();
        if (shapes.Count == 0)
            return Transform.Position;
        var best = Transform.Position;
        var bestDistance = float.PositiveInfinity;
        var probe = SupportPrimitives.CreatePoint();
        for (var i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            var body = shape.RigidBody;
            if (body is null)
                continue;
            var orientation = body.Orientation;
            var offset = (body.Position.ToV() - point).ToJ();
            if (!NarrowPhase.Distance(in probe, in shape, in orientation, in offset, out _, out var onShape, out _, out var distance))
                return point;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = onShape.ToV() + point;
            }
        }
        return best;
    }

    /// <summary>The physics-library body the shapes are on (the attached body's, or the collider's own static one).</summary>
    internal JBody? Body => owner?.body ?? staticBody;

    /// <summary>Tells the world that the shape must be built again (a size, centre or mesh changed).</summary>
    protected void ShapeChanged() => shapesDirty = true;

    /// <summary>
    /// Builds the library shapes of this collider. <paramref name="toBody"/> maps the collider's local space into the
    /// body's frame (position and rotation of the body's transform, no scale); <paramref name="allowTriangles"/> is
    /// false for dynamic bodies, which need closed convex pieces.
    /// </summary>
    internal abstract void BuildShapes(in Matrix4x4 toBody, bool allowTriangles, List<RigidBodyShape> into);

    /// <summary>True when the source data changed behind the collider's back (a mesh edited in place).</summary>
    internal virtual bool SourceChanged => false;

    protected internal override void OnEnable() => PhysicsWorld.Of(GameRuntime.Current).AddCollider(this);

    protected internal override void OnDisable() => world?.RemoveCollider(this);
}
