using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// The physics of one runtime: owns the physics library's world, keeps it in step with the scene's bodies and
/// colliders, steps it at a fixed rate and answers queries. Made on first use through <see cref="Of"/>.
/// </summary>
/// <remarks>
/// Each frame, in <see cref="FramePhase.FixedStep"/>, the frame time is added to an accumulator and whole fixed steps
/// (<see cref="GameClock.FixedDeltaTime"/>) are taken from it, at most <see cref="MaxStepsPerFrame"/> (the rest is
/// dropped so a slow frame does not snowball). Before each step the components' FixedUpdate runs; after it, trigger
/// overlaps are compared with the previous step's and enter/exit moments are delivered. Everything runs on the main
/// thread, single-threaded inside the library, so a given frame rate and input give the same result every run.
/// </remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly GameRuntime runtime;
    private readonly World world;
    private readonly Action fixedStepCallback;
    private readonly List<Collider> colliders = new(256);
    private readonly List<Rigidbody> bodies = new(256);
    private readonly HashSet<ulong> ignoredPairs = new();
    private readonly uint[] layerCollisions = new uint[32];
    private double accumulator;
    private bool structureDirty;
    private int seenHierarchyVersion = -1;
    private bool disposed;
    private bool useWorkerThreads;

    private PhysicsWorld(GameRuntime runtime)
    {
        this.runtime = runtime;
        world = new World
        {
            Gravity = new JVector(0f, -9.81f, 0f),
            BroadPhaseFilter = new PairFilter(this),
            NarrowPhaseFilter = new EdgeFilter(),
        };
        for (var i = 0; i < layerCollisions.Length; i++)
            layerCollisions[i] = uint.MaxValue;
        fixedStepCallback = RunFixedStepPhase;
        runtime.AddFrameCallback(FramePhase.FixedStep, fixedStepCallback);
        rayPre = RayPreFilter;
        rayPost = RayPostFilter;
        sweepPre = SweepPreFilter;
        sweepPost = SweepPostFilter;
    }

    /// <summary>The physics world of a runtime, made (and hooked into its frame) on first use.</summary>
    public static PhysicsWorld Of(GameRuntime runtime) => runtime.GetModule(static rt => new PhysicsWorld(rt));

    /// <summary>The physics world of the current runtime.</summary>
    public static PhysicsWorld Current => Of(GameRuntime.Current);

    /// <summary>Ensures every game has a physics world from its first scene on, so that FixedUpdate runs even before the first body.</summary>
    [RunBeforeSceneLoad]
    internal static void CreateForFirstScene()
    {
        var rt = GameRuntime.CurrentOrNull;
        if (rt is not null)
            Of(rt);
    }

    /// <summary>World gravity (length / s²). Takes effect on the next step.</summary>
    public Vector3 Gravity
    {
        get => world.Gravity.ToV();
        set => world.Gravity = value.ToJ();
    }

    /// <summary>Whether bodies that stop moving are put to sleep (the library's islands). On by default.</summary>
    public bool AllowSleeping
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    /// <summary>
    /// Lets the library spread a step over its worker threads, solving in its repeatable order so results stay the
    /// same from run to run. Off by default: small scenes step faster on one thread. Takes effect on the next step.
    /// </summary>
    public bool UseWorkerThreads
    {
        get => useWorkerThreads;
        set
        {
            useWorkerThreads = value;
            world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
        }
    }

    /// <summary>Most fixed steps taken in one frame; the backlog beyond them is dropped.</summary>
    public int MaxStepsPerFrame { get; set; } = 5;

    /// <summary>Fixed steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>
    /// Wall-clock time spent in the physics steps so far (bringing the world in line with the scene, the step itself and
    /// finding trigger overlaps; not the trigger callbacks), for diagnostics that tell a frame's physics cost from the
    /// rest of it.
    /// </summary>
    public TimeSpan SimulateTime => Stopwatch.GetElapsedTime(0, simulateTicks);

    private long simulateTicks;

    /// <summary>Seconds of frame time not yet simulated (less than one fixed step after each frame's steps).</summary>
    public float PendingTime => (float)accumulator;

    /// <summary>Rigid bodies currently in the world (for diagnostics and tests).</summary>
    public int BodyCount => bodies.Count;

    /// <summary>Colliders currently in the world (for diagnostics and tests).</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Shapes in the library's tree: one per box or hull, one per triangle of a triangle mesh.</summary>
    internal int ShapeCount => world.DynamicTree.Proxies.Count;

    /// <summary>
    /// Makes two colliders pass through each other (no contacts, no trigger reports) or collide again. Takes effect
    /// on the next step.
    /// </summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var key = PairKey(a, b);
        if (ignore)
            ignoredPairs.Add(key);
        else
            ignoredPairs.Remove(key);
    }

    /// <summary>Whether <see cref="IgnoreCollision"/> made the two colliders pass through each other.</summary>
    public bool GetIgnoreCollision(Collider a, Collider b) => ignoredPairs.Contains(PairKey(a, b));

    /// <summary>Makes colliders on two layers pass through each other, or collide again. Takes effect on the next step.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            layerCollisions[layerA] &= ~(1u << layerB);
            layerCollisions[layerB] &= ~(1u << layerA);
        }
        else
        {
            layerCollisions[layerA] |= 1u << layerB;
            layerCollisions[layerB] |= 1u << layerA;
        }
    }

    /// <summary>Whether colliders on the two layers pass through each other.</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return (layerCollisions[layerA] & (1u << layerB)) == 0;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is between 0 and 31.");
    }

    internal static ulong PairKey(Collider a, Collider b)
    {
        var x = (uint)a.InstanceId;
        var y = (uint)b.InstanceId;
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }

    /// <summary>Whether two colliders may touch at all: not ignored by pair or by layer, not parts of one body.</summary>
    internal bool MayInteract(Collider a, Collider b)
    {
        if (ReferenceEquals(a.Body, b.Body))
            return false;
        if ((layerCollisions[a.GameObject.Layer] & (1u << b.GameObject.Layer)) == 0)
            return false;
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(a, b));
    }

    private void RunFixedStepPhase()
    {
        var clock = runtime.Clock;
        var dt = clock.FixedDeltaTime;
        if (!(dt > 0f))
            return;
        accumulator += clock.DeltaTime;
        var steps = 0;
        // A hair of tolerance: frame times that add up to a whole step in decimal rarely do so exactly in binary.
        while (accumulator + 1e-6 >= dt)
        {
            if (steps >= MaxStepsPerFrame)
            {
                accumulator %= dt;
                break;
            }
            accumulator -= dt;
            if (accumulator < 0)
                accumulator = 0;
            runtime.RunFixedUpdates();
            Simulate(dt);
            steps++;
        }
        WriteTransforms(steps > 0);
    }

    /// <summary>
    /// Takes one physics step of <paramref name="dt"/> seconds now: brings the world in line with the scene, steps it,
    /// and delivers trigger moments. The frame loop calls it; tests and benchmarks may call it directly (it does not
    /// run FixedUpdate nor write the transforms of dynamic bodies; <see cref="SyncTransforms"/> does that).
    /// </summary>
    public void Simulate(float dt)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var started = Stopwatch.GetTimestamp();
        try
        {
            PrepareStep(dt);
            world.Step(dt, multiThread: useWorkerThreads);
            FinishStep();
            DetectTriggers();
        }
        finally
        {
            // The trigger callbacks below are game code, not the physics step.
            simulateTicks += Stopwatch.GetTimestamp() - started;
        }
        DeliverTriggerEvents();
        StepCount++;
    }

    /// <summary>Writes the poses of dynamic bodies to their transforms as of the last step (no interpolation).</summary>
    public void SyncTransforms() => WriteTransforms(true, ignoreInterpolation: true);

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        runtime.RemoveFrameCallback(FramePhase.FixedStep, fixedStepCallback);
        world.Dispose();
    }

    /// <summary>
    /// Keeps triggers and ignored pairs from producing contact forces. It turns such pairs away before the library runs
    /// its collision test on them: trigger overlaps are found by a test of their own after the step, and pairs of a
    /// trigger with the static floor or with another trigger are most of the pairs a busy scene has.
    /// </summary>
    private sealed class PairFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
                return true;
            var ca = a.Collider;
            var cb = b.Collider;
            return !ca.IsTrigger && !cb.IsTrigger && owner.MayInteract(ca, cb);
        }
    }

    /// <summary>Smooths contacts with the inner edges of triangle meshes, so bodies slide over them without bumps.</summary>
    private sealed class EdgeFilter : INarrowPhaseFilter
    {
        private readonly TriangleEdgeCollisionFilter edges = new();

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is TriangleShape || shapeB is TriangleShape)
                return edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
            return true;
        }
    }
}
