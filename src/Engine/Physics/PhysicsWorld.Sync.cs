/*
 * Mirrors scene bodies and colliders into Jitter2 and carries simulated poses back to their
 * transforms. Adding or removing components mostly sets dirty flags; EnsureStructure later settles
 * which body owns each collider, then rebuilds static shapes, then bodies. Around a library step,
 * PrepareStep pushes scene changes in and FinishStep records the result, from which
 * WriteTransforms poses the transforms. A transform whose Version differs from the body's
 * writtenVersion was moved by someone else, and that move wins over the simulation. The library
 * places a body at its centre of mass while a transform marks its origin, so poses crossing over
 * are shifted by the rotated centerOfMass.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

// Keeping the library's bodies and shapes in line with the scene's components and transforms.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Step length the damping was last brought up to date for; -1 matches no positive step, so the
    /// first PrepareStep applies damping to all bodies.
    /// </summary>
    private float dampingStep = -1f;

    /// <summary>Shape rebuilds so far (a body's or a static collider's); steady motion should cause none.</summary>
    internal int RebuildCount { get; private set; }

    /// <summary>
    /// The library body exists at once, but its shapes and mass wait for the next EnsureStructure.
    /// A body that is already registered is left as it is. Raising structureDirty lets colliders on
    /// or below this transform move over from their static bodies or from a body higher up.
    /// </summary>
    internal void AddBody(Rigidbody rb)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (rb.body is not null)
            return;
        var t = rb.Transform;
        var jb = world.CreateRigidBody();
        jb.Tag = rb;
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = rb.UseGravity;
        jb.Position = t.Position.ToJ();
        jb.Orientation = t.Rotation.ToJ();
        rb.body = jb;
        rb.world = this;
        rb.centerOfMass = Vector3.Zero;
        rb.currentPosition = rb.previousPosition = t.Position;
        rb.currentRotation = rb.previousRotation = t.Rotation;
        // Marks the transform as already matched, so the next PrepareStep does not take the
        // starting pose for a move by game code.
        rb.writtenVersion = t.Version;
        rb.kinematicMoving = false;
        rb.hasSimulated = false;
        rb.restWritten = false;
        rb.pendingForce = rb.pendingTorque = Vector3.Zero;
        rb.shapesDirty = true;
        // Must stay equal to the body's slot in the list, because RemoveBody uses it to remove
        // without searching.
        rb.listIndex = bodies.Count;
        bodies.Add(rb);
        ApplyDamping(rb);
        structureDirty = true;
    }

    /// <summary>
    /// Orphans the attached colliders rather than moving them: with neither owner nor static body,
    /// they are picked up by the next EnsureStructure, which gives them a body higher up or a
    /// static one. Their shapes are not removed one by one because the library body goes as a
    /// whole.
    /// </summary>
    internal void RemoveBody(Rigidbody rb)
    {
        var jb = rb.body;
        if (jb is null)
            return;
        for (var i = 0; i < rb.attached.Count; i++)
        {
            var c = rb.attached[i];
            c.owner = null;
            c.shapes.Clear();
        }
        rb.attached.Clear();
        if (!disposed)
            world.Remove(jb);
        rb.body = null;
        rb.world = null;
        RemoveAt(bodies, rb.listIndex, static (b, i) => b.listIndex = i);
        rb.listIndex = -1;
        structureDirty = true;
    }

    /// <summary>
    /// Registers the collider without making shapes. Having both owner and staticBody null is the
    /// state EnsureStructure reads as not placed yet.
    /// </summary>
    internal void AddCollider(Collider c)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (c.world is not null)
            return;
        c.world = this;
        c.owner = null;
        c.staticBody = null;
        c.shapesDirty = true;
        c.listIndex = colliders.Count;
        colliders.Add(c);
        structureDirty = true;
    }

    /// <summary>
    /// Ownership of the other colliders does not depend on this one, so structureDirty stays
    /// untouched; Detach marks the former owner for a rebuild, which works out its mass again.
    /// </summary>
    internal void RemoveCollider(Collider c)
    {
        if (c.world != this)
            return;
        Detach(c);
        RemoveAt(colliders, c.listIndex, static (x, i) => x.listIndex = i);
        c.listIndex = -1;
        c.world = null;
    }

    /// <summary>
    /// Fills the gap with the last item and tells that item its new slot. Removing index 1 from [A,
    /// B, C] puts C in slot 1, calls setIndex(C, 1) and drops slot 2, leaving [A, C]. The index
    /// must be valid, which the callers ensure by returning early for anything unregistered.
    /// </summary>
    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        // Order matters for determinism only in that it is the same for the same calls; a swap keeps removal O(1).
        var last = list.Count - 1;
        if (index < last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    /// <summary>
    /// Turns drag into the share of velocity lost per step, drag·dt / (1 + drag·dt). For drag of
    /// zero or more this stays below 1, so strong drag slows a body without reversing it: drag 2 at
    /// a step of 0.02 gives 0.04 / 1.04, about 0.038. The result depends on the step length, so
    /// PrepareStep applies it again when that changes.
    /// </summary>
    internal void ApplyDamping(Rigidbody rb)
    {
        if (rb.body is null)
            return;
        var dt = MathF.Max(runtime.Clock.FixedDeltaTime, 1e-4f);
        var linear = rb.Drag * dt / (1f + rb.Drag * dt);
        var angular = rb.AngularDrag * dt / (1f + rb.AngularDrag * dt);
        rb.body.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
    }

    /// <summary>Brings shapes and masses up to date now, before a force that depends on the body's mass or inertia.</summary>
    internal void EnsureBody(Rigidbody rb) => EnsureStructure();

    /// <summary>Resolves which body each collider belongs to and rebuilds every changed shape.</summary>
    internal void EnsureStructure()
    {
        if (disposed)
            return;
        // Searching for owners walks up the hierarchy for each collider, so it is repeated just
        // when a component change raised the flag or the hierarchy version moved.
        if (structureDirty || seenHierarchyVersion != Transform.HierarchyVersion)
        {
            structureDirty = false;
            seenHierarchyVersion = Transform.HierarchyVersion;
            for (var i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                var rb = FindOwner(c);
                // The second condition catches colliders that have no body yet. Their owner is
                // null and FindOwner also answers null, so comparing owners alone would leave them
                // without a body for good.
                if (rb != c.owner || (rb is null && c.staticBody is null))
                    Reattach(c, rb);
            }
        }
        // Owned colliders pass their change on to the body, since its mass and centre depend on
        // all its shapes together; static ones are rebuilt on the spot. This has to come before
        // the loop over bodies, which reads the flags set here.
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.owner is not null)
            {
                if (c.shapesDirty || c.SourceChanged)
                    c.owner.shapesDirty = true;
            }
            else if (c.staticBody is not null && (c.shapesDirty || c.SourceChanged))
            {
                RebuildStatic(c);
            }
        }
        for (var i = 0; i < bodies.Count; i++)
            if (bodies[i].shapesDirty)
                RebuildBody(bodies[i]);
    }

    /// <summary>
    /// The nearest Rigidbody at or above the collider wins. One without a library body is passed
    /// over and the search goes on to its parents; null means the collider gets a static body of
    /// its own.
    /// </summary>
    private static Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.body is not null)
                return rb;
        }
        return null;
    }

    private void Reattach(Collider c, Rigidbody? rb)
    {
        Detach(c);
        c.shapesDirty = true;
        if (rb is not null)
        {
            c.owner = rb;
            rb.attached.Add(c);
            rb.shapesDirty = true;
            return;
        }
        // The new static body has no pose or shapes yet; the shapesDirty flag set above makes
        // EnsureStructure call RebuildStatic for it in its next loop.
        var jb = world.CreateRigidBody();
        jb.Tag = c;
        jb.MotionType = MotionType.Static;
        c.staticBody = jb;
    }

    private void Detach(Collider c)
    {
        if (c.owner is { } rb)
        {
            if (rb.body is not null)
                RemoveShapes(c, rb.body);
            rb.attached.Remove(c);
            rb.shapesDirty = true;
            c.owner = null;
        }
        if (c.staticBody is not null)
        {
            if (!disposed)
                world.Remove(c.staticBody);
            c.staticBody = null;
        }
        c.shapes.Clear();
    }

    /// <summary>
    /// The reference check skips shapes that are not on this body. Preserve leaves the mass alone
    /// during removal; for a dynamic body, RebuildBody sets it once at the end.
    /// </summary>
    private static void RemoveShapes(Collider c, JBody jb)
    {
        for (var i = 0; i < c.shapes.Count; i++)
            if (ReferenceEquals(c.shapes[i].RigidBody, jb))
                jb.RemoveShape(c.shapes[i], MassInertiaUpdateMode.Preserve);
        c.shapes.Clear();
    }

    private void RebuildStatic(Collider c)
    {
        RebuildCount++;
        var jb = c.staticBody!;
        RemoveShapes(c, jb);
        var t = c.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        jb.Position = position.ToJ();
        jb.Orientation = rotation.ToJ();
        // Measured against itself, a transform keeps its scale but loses position and rotation.
        // The scale is therefore built into the shapes, while moving or turning changes just the
        // body's pose.
        var toBody = ToFrame(t, t);
        BuildSafely(c, toBody, allowTriangles: true);
        for (var i = 0; i < c.shapes.Count; i++)
            jb.AddShape(c.shapes[i], MassInertiaUpdateMode.Preserve);
        c.builtRelative = toBody;
        c.seenVersion = t.Version;
        c.shapesDirty = false;
    }

    /// <summary>
    /// Takes all shapes off, builds them again in the body's frame, centres them on the common
    /// centre of mass, puts them back and sets the mass. The steps depend on this order, because
    /// the old centerOfMass is needed to read the pose before the new one replaces it.
    /// </summary>
    private void RebuildBody(Rigidbody rb)
    {
        RebuildCount++;
        var jb = rb.body!;
        var dynamic = !rb.IsKinematic;
        for (var i = 0; i < rb.attached.Count; i++)
            RemoveShapes(rb.attached[i], jb);

        var t = rb.Transform;
        var position = t.Position;
        var rotation = t.Rotation;
        // An interpolated transform lags behind the simulation, and placing the body from it would
        // pull the body back. The library's pose is used once the body has been simulated, unless
        // someone else has moved the transform since.
        var placeFromBody = dynamic && rb.hasSimulated && t.Version == rb.writtenVersion;
        if (placeFromBody)
        {
            rotation = jb.Orientation.ToQ();
            // Undoes the centre offset: with a centre of (0, 1, 0), no rotation and the body at
            // (0, 5, 0), the transform's origin is (0, 4, 0).
            position = jb.Position.ToV() - Vector3.Transform(rb.centerOfMass, rotation);
        }

        for (var i = 0; i < rb.attached.Count; i++)
        {
            var c = rb.attached[i];
            var toBody = ToFrame(c.Transform, t);
            BuildSafely(c, toBody, allowTriangles: !dynamic);
            c.builtRelative = toBody;
            c.seenVersion = c.Transform.Version;
            c.shapesDirty = false;
        }

        // Stays zero for a kinematic body, whose library position then equals its transform's
        // position; FollowTransform relies on that.
        var com = Vector3.Zero;
        if (dynamic)
        {
            var total = 0f;
            var weighted = Vector3.Zero;
            for (var i = 0; i < rb.attached.Count; i++)
            {
                var shapes = rb.attached[i].shapes;
                for (var s = 0; s < shapes.Count; s++)
                {
                    shapes[s].CalculateMassInertia(out _, out var shapeCom, out var shapeMass);
                    // Written as a negated comparison so that NaN is skipped along with zero and
                    // negative masses; one such shape would spoil the whole average.
                    if (!(shapeMass > 0f) || !float.IsFinite(shapeMass))
                        continue;
                    total += shapeMass;
                    weighted += shapeCom.ToV() * shapeMass;
                }
            }
            // Mean of the shape centres weighted by mass: mass 1 at x = 0 and mass 3 at x = 4 give
            // 12 / 4 = 3. With no usable mass the centre stays at the origin.
            if (total > 0f)
                com = weighted / total;
            // The library turns a body about its position, so the shapes are shifted back by the
            // centre and the body is moved forward by it below, which leaves them where they were
            // in the world.
            if (com != Vector3.Zero)
                for (var i = 0; i < rb.attached.Count; i++)
                {
                    var shapes = rb.attached[i].shapes;
                    for (var s = 0; s < shapes.Count; s++)
                        if (shapes[s] is ColliderConvexShape convex)
                            convex.Translation = (convex.Translation.ToV() - com).ToJ();
                }
        }
        rb.centerOfMass = com;
        jb.Orientation = rotation.ToJ();
        jb.Position = (position + Vector3.Transform(com, rotation)).ToJ();
        for (var i = 0; i < rb.attached.Count; i++)
        {
            var shapes = rb.attached[i].shapes;
            for (var s = 0; s < shapes.Count; s++)
                jb.AddShape(shapes[s], MassInertiaUpdateMode.Preserve);
        }
        if (dynamic)
        {
            try
            {
                jb.SetMassInertia(rb.Mass);
            }
            catch (ArgumentException)
            {
                // When the library refuses the inertia it derives from the shapes, the body gets
                // an identity inertia with its own mass instead.
                var inertia = JSymmetricMatrix.Identity;
                jb.SetMassInertia(in inertia, rb.Mass);
            }
        }
        if (!dynamic && rb.kinematicMoving)
        {
            // The rebuild placed the body where its transform is: nothing is left to follow this step.
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            rb.kinematicMoving = false;
        }
        // A pose read from the transform counts as a jump, so both history poses collapse onto it
        // and interpolation does not sweep across the gap. A pose read from the library keeps its
        // history, and the motion on screen runs on.
        if (!placeFromBody)
        {
            rb.currentPosition = rb.previousPosition = t.Position;
            rb.currentRotation = rb.previousRotation = t.Rotation;
            rb.writtenVersion = t.Version;
        }
        rb.shapesDirty = false;
    }

    /// <summary>
    /// A failed build may leave shapes in the list, so it is emptied before the callers add its
    /// contents to the body. They still clear shapesDirty, so the build is not tried again, nor the
    /// error logged, until something marks the collider as changed.
    /// </summary>
    private static void BuildSafely(Collider c, in Matrix4x4 toBody, bool allowTriangles)
    {
        try
        {
            c.BuildShapes(toBody, allowTriangles, c.shapes);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            c.shapes.Clear();
            Log.Error($"{c.GetType().Name} on '{c.Name}' has no usable shape: {e.Message}", c);
        }
    }

    /// <summary>
    /// The matrix from a collider transform's local space into the unscaled frame of <paramref name="frame"/> (its
    /// position and rotation; the collider is <paramref name="frame"/> itself or below it).
    /// </summary>
    private static Matrix4x4 ToFrame(Transform t, Transform frame)
    {
        // Built from local placements only: world coordinates far from the origin would cost the shape its precision
        // and make a steadily moving body look re-shaped every step.
        var chain = Matrix4x4.Identity;
        // Multiplies local matrices from the collider upwards, stopping before the frame itself;
        // for a collider on the frame the chain stays the identity.
        var x = t;
        while (x is not null && !ReferenceEquals(x, frame))
        {
            chain *= x.LocalMatrix;
            x = x.Parent;
        }
        if (x is null)
        {
            // The walk passed the root without meeting the frame, so the placement is taken from
            // world matrices instead.
            var world = t.LocalToWorldMatrix;
            world.Translation -= frame.Position;
            return world * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(frame.Rotation));
        }
        // Applying the frame's world matrix without its translation and then undoing its rotation
        // leaves the scale. Under a frame scaled by 2 and turned by 90 degrees, a child at local
        // (1, 0, 0) lands at (2, 0, 0).
        var linear = frame.LocalToWorldMatrix;
        linear.Translation = Vector3.Zero;
        return chain * linear * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(frame.Rotation));
    }

    /// <summary>Whether a collider's placement in its body's frame differs from the one its shapes were built for.</summary>
    private static bool PlacementChanged(in Matrix4x4 now, in Matrix4x4 built) => !PhysicsMath.NearlyEqual(now, built, 1e-4f);

    /// <summary>
    /// With all set, each collider is compared, because a change to the body's own transform may be
    /// a new scale that affects them all. Otherwise just colliders on other transforms whose
    /// version moved are checked. Returning at the first difference is enough, as the callers then
    /// rebuild the whole body.
    /// </summary>
    private bool CollidersMovedOnBody(Rigidbody rb, bool all)
    {
        var t = rb.Transform;
        for (var i = 0; i < rb.attached.Count; i++)
        {
            var c = rb.attached[i];
            var ct = c.Transform;
            if (!all && (ReferenceEquals(ct, t) || ct.Version == c.seenVersion))
                continue;
            c.seenVersion = ct.Version;
            if (PlacementChanged(ToFrame(ct, t), c.builtRelative))
                return true;
        }
        return false;
    }

    /// <summary>
    /// A static collider that merely moved or turned gets a new pose and keeps its shapes; a
    /// changed scale makes the placement differ and forces a rebuild. Callers run EnsureStructure
    /// first, so that the static bodies exist.
    /// </summary>
    private void SyncStatics()
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var jb = c.staticBody;
            if (jb is null)
                continue;
            var t = c.Transform;
            if (t.Version == c.seenVersion)
                continue;
            var position = t.Position;
            var rotation = t.Rotation;
            if (PlacementChanged(ToFrame(t, t), c.builtRelative))
            {
                RebuildStatic(c);
                continue;
            }
            jb.Position = position.ToJ();
            jb.Orientation = rotation.ToJ();
            c.seenVersion = t.Version;
        }
    }

    private void PrepareStep(float dt)
    {
        EnsureStructure();
        if (dampingStep != dt)
        {
            dampingStep = dt;
            for (var i = 0; i < bodies.Count; i++)
                ApplyDamping(bodies[i]);
        }
        SyncStatics();
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var jb = rb.body!;
            var t = rb.Transform;
            if (rb.IsKinematic)
            {
                if (t.Version != rb.writtenVersion)
                {
                    if (CollidersMovedOnBody(rb, all: true))
                    {
                        RebuildBody(rb);
                        continue;
                    }
                    // A moved kinematic body is given a velocity instead of a jump, so the library
                    // sees it travel during the step.
                    FollowTransform(rb, jb, t, dt);
                }
                else if (rb.kinematicMoving)
                {
                    // The transform stood still since the last step, so the velocity given for
                    // that step has to go, or the body would drift on.
                    jb.Velocity = JVector.Zero;
                    jb.AngularVelocity = JVector.Zero;
                    rb.kinematicMoving = false;
                }
                continue;
            }

            if (t.Version != rb.writtenVersion)
            {
                // Game code placed the body: it jumps there, keeping its velocities.
                if (CollidersMovedOnBody(rb, all: true))
                {
                    // Makes FinishStep treat the coming step as the first one, so interpolation
                    // starts from its result.
                    rb.hasSimulated = false;
                    RebuildBody(rb);
                }
                else
                {
                    var rotation = t.Rotation;
                    jb.Orientation = rotation.ToJ();
                    jb.Position = (t.Position + Vector3.Transform(rb.centerOfMass, rotation)).ToJ();
                    rb.currentPosition = rb.previousPosition = t.Position;
                    rb.currentRotation = rb.previousRotation = rotation;
                    rb.writtenVersion = t.Version;
                }
            }
            else if (rb.attached.Count > 1 || (rb.attached.Count == 1 && !ReferenceEquals(rb.attached[0].Transform, t)))
            {
                // The body's transform is unchanged, but a child collider may have been moved
                // relative to it. A lone collider on the body's own transform cannot be, so it
                // never gets here.
                if (CollidersMovedOnBody(rb, all: false))
                    RebuildBody(rb);
            }

            if (rb.pendingForce != Vector3.Zero)
            {
                // The pending value is multiplied by time and not divided by mass, so it must
                // already be an acceleration: 10 over a step of 0.02 adds 0.2 to the velocity.
                // Clearing it afterwards limits it to one step.
                jb.Velocity = (jb.Velocity.ToV() + rb.pendingForce * dt).ToJ();
                rb.pendingForce = Vector3.Zero;
            }
            if (rb.pendingTorque != Vector3.Zero)
            {
                jb.AngularVelocity = (jb.AngularVelocity.ToV() + rb.pendingTorque * dt).ToJ();
                rb.pendingTorque = Vector3.Zero;
            }
        }
    }

    /// <summary>
    /// Picks the linear and angular velocity that carry the body from its present pose to the
    /// transform's in one step of dt, which must be above zero.
    /// </summary>
    private static void FollowTransform(Rigidbody rb, JBody jb, Transform t, float dt)
    {
        var target = t.Position;
        var targetRotation = t.Rotation;
        var velocity = (target - jb.Position.ToV()) / dt;
        var delta = targetRotation * Quaternion.Conjugate(jb.Orientation.ToQ());
        // A quaternion and its negative are the same rotation; a W of zero or more picks the
        // shorter way round, so 270 degrees one way becomes 90 the other.
        if (delta.W < 0f)
            delta = -delta;
        var sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        var angular = Vector3.Zero;
        if (sinHalf > 1e-7f)
        {
            // The vector part's length is the sine of half the angle and W its cosine. A quarter
            // turn has both near 0.707, giving π/2, or about 78.5 radians per second at a step of
            // 0.02. Tiny turns are skipped above, since their axis would come from dividing by
            // almost zero.
            var angle = 2f * MathF.Atan2(sinHalf, delta.W);
            angular = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
        }
        jb.Velocity = velocity.ToJ();
        jb.AngularVelocity = angular.ToJ();
        rb.kinematicMoving = true;
        rb.kinematicTargetPosition = target;
        rb.kinematicTargetRotation = targetRotation;
        // Marks this move as handled; if the transform has not changed by the next step,
        // PrepareStep stops the body.
        rb.writtenVersion = t.Version;
    }

    private void FinishStep()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var jb = rb.body!;
            if (rb.IsKinematic)
            {
                if (rb.kinematicMoving)
                {
                    // Integration lands within rounding of the target; put it exactly where the transform is.
                    jb.Position = rb.kinematicTargetPosition.ToJ();
                    jb.Orientation = rb.kinematicTargetRotation.ToJ();
                }
                continue;
            }
            var rotation = jb.Orientation.ToQ();
            // The old current pose has to move to previous before it is overwritten, as
            // interpolation blends between the two.
            rb.previousPosition = rb.currentPosition;
            rb.previousRotation = rb.currentRotation;
            rb.currentPosition = jb.Position.ToV() - Vector3.Transform(rb.centerOfMass, rotation);
            rb.currentRotation = rotation;
            // Before the first step there is no simulated pose to blend from, so both ends are set
            // to the result.
            if (!rb.hasSimulated)
            {
                rb.previousPosition = rb.currentPosition;
                rb.previousRotation = rb.currentRotation;
            }
            rb.hasSimulated = true;
            // A body that is awake again needs its resting pose written once more when it next
            // falls asleep.
            if (jb.IsActive)
                rb.restWritten = false;
        }
    }

    private void WriteTransforms(bool stepped, bool ignoreInterpolation = false)
    {
        var dt = runtime.Clock.FixedDeltaTime;
        // Share of a step that has built up but is not simulated yet: 0.005 left over from a step
        // of 0.02 gives 0.25, so an interpolated body is shown a quarter of the way from its
        // previous pose to its current one.
        var alpha = dt > 0f ? Math.Clamp((float)(accumulator / dt), 0f, 1f) : 1f;
        var ahead = (float)accumulator;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.IsKinematic || !rb.hasSimulated)
                continue;
            var jb = rb.body!;
            var t = rb.Transform;
            var mode = ignoreInterpolation ? RigidbodyInterpolation.None : rb.Interpolation;
            // Without interpolation the pose changes just when a step has run, so there is nothing
            // new to write.
            if (mode == RigidbodyInterpolation.None && !stepped)
                continue;
            // A sleeping body is written once and then left alone, which keeps its transform's
            // version from changing each frame.
            if (!jb.IsActive && rb.restWritten && t.Version == rb.writtenVersion)
                continue;
            Vector3 position;
            Quaternion rotation;
            switch (mode)
            {
                case RigidbodyInterpolation.Interpolate:
                    position = Vector3.Lerp(rb.previousPosition, rb.currentPosition, alpha);
                    rotation = Quaternion.Slerp(rb.previousRotation, rb.currentRotation, alpha);
                    break;
                case RigidbodyInterpolation.Extrapolate when jb.IsActive:
                    var w = jb.AngularVelocity.ToV();
                    var angle = w.Length() * ahead;
                    rotation = angle > 1e-7f
                        ? Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(w), angle) * rb.currentRotation)
                        : rb.currentRotation;
                    // The centre of mass is what travels in a straight line while the body spins,
                    // so it is moved ahead first and the origin is derived from it with the
                    // predicted rotation.
                    var centre = jb.Position.ToV() + jb.Velocity.ToV() * ahead;
                    position = centre - Vector3.Transform(rb.centerOfMass, rotation);
                    break;
                default:
                    position = rb.currentPosition;
                    rotation = rb.currentRotation;
                    break;
            }
            t.SetPositionAndRotation(position, rotation);
            // Writing the pose may change the version. Recording it here stops PrepareStep from
            // taking this write for a move by game code and resetting the body to a blended pose.
            rb.writtenVersion = t.Version;
            if (!jb.IsActive)
                rb.restWritten = true;
        }
    }
}
