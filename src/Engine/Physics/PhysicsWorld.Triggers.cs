/*
 * Runs the trigger half of a physics step. Simulate calls DetectTriggers once the library has
 * stepped, then DeliverTriggerEvents, with pendingEvents carrying the work from one to the other.
 * Detection queries the tree with the bounds of each trigger's shapes, keeps the pairs that really
 * overlap, and compares their keys with the last step's. Delivery tells both colliders' objects,
 * and their bodies' objects where different, calling just the components whose type overrides the
 * moment. The lists and sets are fields reused between steps, so both methods rely on running one
 * after the other on one thread.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Engine.Physics;

// Trigger overlaps: found after each step with the library's tree and exact overlap test, compared with the
// previous step's, and reported as enter/exit moments.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Static, so all worlds share it: the reflection result depends on the component type alone
    /// and is looked up again from here.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, TriggerMoments> momentsByType = new();

    private readonly List<IDynamicTreeProxy> candidates = new(64);
    private readonly List<TriggerEvent> pendingEvents = new(32);
    private readonly List<Component> deliveryBuffer = new(16);
    /// <summary>
    /// The pair lists and key sets trade places each step, so a list and its set must be swapped
    /// and cleared together.
    /// </summary>
    private List<TriggerPair> currentPairs = new(128);
    private List<TriggerPair> previousPairs = new(128);
    private HashSet<ulong> currentKeys = new(128);
    private HashSet<ulong> previousKeys = new(128);

    /// <summary>Pairs of colliders overlapping after the last step where at least one is a trigger (for tests and tools).</summary>
    public int TriggerPairCount => currentPairs.Count;

    /// <summary>
    /// Rebuilds the overlaps from scratch and queues the differences. If the last step held pairs P
    /// and Q and this one finds Q and R, R gets an enter, P an exit and Q nothing. A collider that
    /// left the world is no longer found, so its pairs end as exits.
    /// </summary>
    private void DetectTriggers()
    {
        (previousPairs, currentPairs) = (currentPairs, previousPairs);
        (previousKeys, currentKeys) = (currentKeys, previousKeys);
        // After the swap these hold the overlaps of two steps ago, which must go before new ones
        // are added.
        currentPairs.Clear();
        currentKeys.Clear();
        var tree = world.DynamicTree;
        var sink = new CandidateSink(candidates);
        for (var i = 0; i < colliders.Count; i++)
        {
            var trigger = colliders[i];
            if (!trigger.IsTrigger)
                continue;
            var shapes = trigger.shapes;
            for (var s = 0; s < shapes.Count; s++)
            {
                var shape = shapes[s];
                var box = shape.WorldBoundingBox;
                candidates.Clear();
                // The tree compares bounding boxes only, so the candidates still need the exact
                // test below.
                tree.Query(ref sink, in box);
                for (var k = 0; k < candidates.Count; k++)
                {
                    if (candidates[k] is not RigidBodyShape other || other is not IColliderShape tagged)
                        continue;
                    var collider = tagged.Collider;
                    if (ReferenceEquals(collider, trigger) || collider.world != this || !MayInteract(trigger, collider))
                        continue;
                    // The key ignores order: instance ids 3 and 7 give (3 << 32) | 7 either way
                    // round. Two overlapping triggers, each reached by the outer loop, therefore
                    // count once.
                    var key = PairKey(trigger, collider);
                    // The set lookup comes first, sparing the costlier shape test when another
                    // shape of the same two colliders has already matched.
                    if (currentKeys.Contains(key) || !Overlaps(shape, other))
                        continue;
                    currentKeys.Add(key);
                    currentPairs.Add(new TriggerPair(trigger, collider, key));
                }
            }
        }
        candidates.Clear();

        pendingEvents.Clear();
        // Enters before exits: a collider crossing from one volume into a touching one is never "nowhere".
        for (var i = 0; i < currentPairs.Count; i++)
            if (!previousKeys.Contains(currentPairs[i].Key))
                pendingEvents.Add(new TriggerEvent(currentPairs[i], enter: true));
        for (var i = 0; i < previousPairs.Count; i++)
            if (!currentKeys.Contains(previousPairs[i].Key))
                pendingEvents.Add(new TriggerEvent(previousPairs[i], enter: false));
    }

    /// <summary>
    /// Shapes without a body have no pose to test with and count as apart.
    /// </summary>
    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        if (bodyA is null || bodyB is null)
            return false;
        var orientationA = bodyA.Orientation;
        var orientationB = bodyB.Orientation;
        var positionA = bodyA.Position;
        var positionB = bodyB.Position;
        return NarrowPhase.Overlap(in a, in b, in orientationA, in orientationB, in positionA, in positionB);
    }

    private void DeliverTriggerEvents()
    {
        // Moments may switch colliders, create or destroy objects: the list is final before the first one runs.
        for (var i = 0; i < pendingEvents.Count; i++)
        {
            var e = pendingEvents[i];
            Deliver(e.Pair.A, e.Pair.BodyObjectA, e.Pair.B, e.Enter);
            Deliver(e.Pair.B, e.Pair.BodyObjectB, e.Pair.A, e.Enter);
        }
        pendingEvents.Clear();
    }

    /// <summary>
    /// A collider may sit on a child of its body's object. Both objects hear of the event, but one
    /// that is both is told once.
    /// </summary>
    private void Deliver(Collider self, GameObject? bodyObject, Collider other, bool enter)
    {
        var own = self.GameObjectOrNull;
        if (own is not null)
            DeliverTo(own, other, enter);
        if (bodyObject is not null && !ReferenceEquals(bodyObject, own))
            DeliverTo(bodyObject, other, enter);
    }

    private void DeliverTo(GameObject target, Collider other, bool enter)
    {
        if (!target.IsLive)
            return;
        // Receivers are gathered before any is called, so a callback that adds or removes
        // components cannot disturb the loop over them.
        deliveryBuffer.Clear();
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            var moments = momentsByType.GetOrAdd(c.GetType(), static t => TriggerMoments.Of(t));
            if (enter ? moments.Enter : moments.Exit)
                deliveryBuffer.Add(c);
        }
        for (var i = 0; i < deliveryBuffer.Count; i++)
        {
            var c = deliveryBuffer[i];
            // Checked at call time, since an earlier callback may have disabled or destroyed this
            // component.
            if (!c.IsActiveAndEnabled || c.IsDestroyed)
                continue;
            try
            {
                if (enter)
                    c.OnTriggerEnter(other);
                else
                    c.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                // Logged per component, so one that throws does not keep the rest from their
                // moment.
                Log.Exception(e, c);
            }
        }
        deliveryBuffer.Clear();
    }

    private readonly struct TriggerPair(Collider a, Collider b, ulong key)
    {
        public readonly Collider A = a;
        public readonly Collider B = b;
        public readonly ulong Key = key;

        // Kept with the pair: when the overlap ends because a body went away, the body's object still hears of it.
        public readonly GameObject? BodyObjectA = a.owner?.GameObjectOrNull;
        public readonly GameObject? BodyObjectB = b.owner?.GameObjectOrNull;
    }

    /// <summary>
    /// Holds its own copy of the pair, so the event does not depend on the pair lists, which are
    /// swapped and cleared.
    /// </summary>
    private readonly struct TriggerEvent(TriggerPair pair, bool enter)
    {
        public readonly TriggerPair Pair = pair;
        public readonly bool Enter = enter;
    }

    private readonly struct CandidateSink(List<IDynamicTreeProxy> into) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => into.Add(item);
    }

    /// <summary>Which trigger moments a component type overrides; others are never called.</summary>
    private readonly record struct TriggerMoments(bool Enter, bool Exit)
    {
        public static TriggerMoments Of(Type type) => new(Overrides(type, nameof(Component.OnTriggerEnter)), Overrides(type, nameof(Component.OnTriggerExit)));

        private static bool Overrides(Type type, string name)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(Collider)]);
            // An override inherited from an intermediate base class counts too, because its
            // declaring type is that base and not Component.
            return m is not null && m.DeclaringType != typeof(Component);
        }
    }
}
