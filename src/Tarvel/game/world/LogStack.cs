using System.Collections;
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Oberin.Core;
using Oberin.MeshCutting;
using Tarvel.Paths;

namespace Tarvel.World;

/// <summary>
/// The character's carried logs: new ones slide in at the bottom, logs leave from the bottom onto bridges and
/// finish tiles, the ones above drop into place in a short cascade. While running the stack leans into the path's
/// turns with a lag and every log rolls like a wheel. A log cut by a hazard leaves the stack and its halves are
/// flung to either side. <see cref="OnMissingLog"/> tells that the run can go no further.
/// </summary>
public sealed class LogStack : StoredBehaviour
{
    /// <summary>The character model's node, kept on top of the stack.</summary>
    public Transform ModelHolder = null!;

    /// <summary>Parent of the carried logs; its local roll is the stack's lean.</summary>
    public Transform StackPosition = null!;

    /// <summary>Source of the current distance.</summary>
    public PathMeshMovement Movement = null!;

    /// <summary>The log object every carried log is made from.</summary>
    public TarvelSplittable LogPrefab = null!;

    /// <summary>Logs at the start of a run.</summary>
    public int StartLogCount = 5;

    /// <summary>Duration of a log's move to its slot, in seconds.</summary>
    public float FallDuration = 0.1f;

    /// <summary>Delay between consecutive logs of a cascade, in seconds.</summary>
    public float FallDelay = 0.05f;

    /// <summary>Height of one slot and the diameter a log rolls with.</summary>
    public float LogSize = 1f;

    /// <summary>Force per unit of mass on each half of a cut log: x sideways, y upwards.</summary>
    public Vector2 LogSplitForce = new(150f, 250f);

    /// <summary>Torque on each half of a cut log.</summary>
    public float LogSplitTorque = 30f;

    /// <summary>How long the carried logs pass through the falling halves after a cut, in seconds.</summary>
    public float ColliderDisableTime = 0.5f;

    /// <summary>Lag of the stack's lean into turns, in seconds.</summary>
    public float Inclination = 0.3f;

    /// <summary>Materials given to logs that are cut; each is used once before any repeats.</summary>
    public List<Material> LogColors = [];

    /// <summary>The run can go no further: no log for a bridge, the last log cut away, or the end of the finish tiles.</summary>
    public SceneEvent OnMissingLog = new();

    /// <summary>Raised after every add and remove.</summary>
    public SceneEvent OnStackChange = new();

    /// <summary>Raised after a log was laid across a gap, once it lies in its place.</summary>
    public LogLaidEvent OnLogLaid = new();

    /// <summary>Raised after a carried log was cut and its halves flung off, with the log (its lower half).</summary>
    public TarvelSplittableEvent OnLogCut = new();

    /// <summary>
    /// Raised when the character comes onto a tile of the staircase with logs in hand: after a log was laid on it, or
    /// on reaching the last tile, which takes none.
    /// </summary>
    public FinishTileEvent OnTileReached = new();

    /// <summary>One recent sample of the run: when it was taken and how far the character had come.</summary>
    public readonly record struct TimeDistance(float Time, float Distance);

    // What runs at a cut besides the cutter itself: the stack's handlers and what listens to its cut event.
    private static readonly Type[] CutHandling =
    [
        typeof(LogStack), .. typeof(LogStack).GetNestedTypes(BindingFlags.NonPublic).Where(t => !t.ContainsGenericParameters),
        typeof(TarvelSplittableEvent), typeof(SceneEvent<TarvelSplittable>), typeof(CutHalfShadow), typeof(CameraShake),
        typeof(WaitForSeconds), typeof(Collider), typeof(Renderer), typeof(MeshRenderer), typeof(GameObject), typeof(Transform),
    ];

    private readonly List<TarvelSplittable> stack = [];
    private readonly List<Material> availableColors = [];
    private readonly List<GameObject> objectsToDestroy = [];
    // Room for the lean's window of samples at high frame rates up front, so the first seconds of a run do not grow it.
    private readonly Queue<TimeDistance> savedDistances = new(64);
    // Each carried log moves into its slot on tweens of its own, kept and played again for every cascade; a log
    // that leaves the stack hands them on to the next one that comes.
    private readonly Dictionary<TarvelSplittable, SlotMotion> motions = [];
    private readonly Stack<SlotMotion> idleMotions = new();
    private readonly Action<TarvelSplittable> handleBeforeSplit;
    private readonly Action<TarvelSplittable> handleAfterSplit;
    private float lastDistance;
    private bool cutWarm;
    // Where the previous check for a bridge or a tile stood: a frame lays every log whose place it passed, however far it went.
    private float checkedDistance;
    private Routine? colliderDisableRoutine;

    public LogStack()
    {
        handleBeforeSplit = HandleBeforeSplit;
        handleAfterSplit = HandleAfterSplit;
    }

    /// <summary>The network the stack lays logs on; set by the controller's reset.</summary>
    public PathManager PathManager { get; set; } = null!;

    /// <summary>Number of carried logs.</summary>
    public int StackCount => stack.Count;

    /// <summary>The carried log at <paramref name="index"/>, 0 being the bottom.</summary>
    public TarvelSplittable GetLog(int index) => stack[index];

    /// <summary>Destroys the carried logs and the cut-log holders and builds a fresh stack of <see cref="StartLogCount"/> logs; laid logs stay.</summary>
    public void Reset()
    {
        for (var i = stack.Count - 1; i >= 0; i--)
        {
            if (stack[i].Exists())
                EngineObject.Destroy(stack[i].GameObject);
        }
        for (var i = objectsToDestroy.Count - 1; i >= 0; i--)
            EngineObject.Destroy(objectsToDestroy[i]);
        foreach (var motion in motions.Values)
        {
            motion.Stop();
            idleMotions.Push(motion);
        }
        motions.Clear();
        stack.Clear();
        objectsToDestroy.Clear();
        savedDistances.Clear();
        // Rolling and laying count from where the new run stands, not from where the last one ended.
        lastDistance = Movement.currentDistance;
        checkedDistance = Movement.currentDistance;

        StackPosition.LocalRotation = Quaternion.Identity;
        if (!cutWarm)
        {
            // The first cut of a run falls at its best moment; warmed here, its frame costs what every later one does.
            cutWarm = true;
            CutWarmup.Run(LogPrefab, CutHandling);
        }
        for (var i = 0; i < StartLogCount; i++)
            Add(EngineObject.Instantiate(LogPrefab));
        UpdateLogPositions(0, FallDelay);
    }

    /// <summary>Leans the stack by the path's heading change over the last <see cref="Inclination"/> seconds and rolls the logs.</summary>
    public void UpdateRotation()
    {
        var now = Time.GameTime;
        var distance = Movement.currentDistance;
        savedDistances.Enqueue(new TimeDistance(now, distance));
        while (savedDistances.Count > 0 && savedDistances.Peek().Time + Inclination < now)
        {
            var entry = savedDistances.Dequeue();
            var oldForward = Vector3.Transform(Vector3.UnitZ, PathManager.GetPointAtDistance(entry.Distance).Orientation);
            var nowForward = Vector3.Transform(Vector3.UnitZ, PathManager.GetPointAtDistance(distance).Orientation);
            var angle = Mathx.SignedAngle(oldForward, nowForward, Vector3.UnitY);
            StackPosition.LocalEulerAngles = StackPosition.LocalEulerAngles with { Z = angle };
        }
        UpdateLogsInternalRotation();
        lastDistance = distance;
    }

    /// <summary>Puts the character model on the top log (or on the stack's own node when none is carried).</summary>
    public void UpdateModelPosition()
    {
        if (stack.Count == 0)
        {
            ModelHolder.Position = Transform.Position;
            return;
        }
        ModelHolder.Position = stack[^1].Transform.Position + StackPosition.Up * (LogSize * 0.5f);
    }

    /// <summary>
    /// Lays a bottom log on each place over a gap that the character has gone past since the previous check, up to
    /// <paramref name="distance"/>, gap by gap in the order of the track; the last log laid, or a place left without
    /// one, tells of the missing log.
    /// </summary>
    public void CheckForBridge(float distance)
    {
        var from = checkedDistance;
        checkedDistance = distance;
        var bridges = PathManager.Bridges.Bridges;
        for (var i = 0; i < bridges.Count; i++)
        {
            var bridge = bridges[i];
            while (bridge.NeedLogPassing(from, distance))
            {
                if (stack.Count > 0)
                    LayOn(bridge);
                if (stack.Count == 0)
                {
                    OnMissingLog.Invoke();
                    return;
                }
            }
        }
    }

    /// <summary>
    /// Lays a bottom log on each free finish tile the character has reached since the previous check, up to
    /// <paramref name="distance"/>; the last tile, or a tile reached with no log left, ends the run.
    /// </summary>
    public void CheckForFinishTile(float distance)
    {
        var from = MathF.Min(checkedDistance, distance);
        checkedDistance = distance;
        var tiles = PathManager.FinishTiles.Tiles;
        var tileStart = PathManager.FinishTiles.FinishLineDistance;
        for (var i = 0; i < tiles.Count && tileStart <= distance; i++)
        {
            var tile = tiles[i];
            var tileEnd = tileStart + tile.Length;
            var reached = tileEnd > from;
            tileStart = tileEnd;
            if (!reached || tile.HasLog)
                continue;
            if (stack.Count == 0 || tile.IsLast)
            {
                if (stack.Count > 0)
                {
                    Tweens.Complete(stack[^1].Transform);
                    UpdateModelPosition();
                    OnTileReached.Invoke(tile);
                }
                OnMissingLog.Invoke();
                return;
            }
            var log = stack[0];
            LayOff(log);
            log.Transform.SetParent(tile.Transform, true);
            tile.SetLog(log);
            OnTileReached.Invoke(tile);
        }
    }

    /// <summary>Slides <paramref name="log"/> in at the bottom; the logs above rise one place together.</summary>
    public void Add(TarvelSplittable log)
    {
        ArgumentNullException.ThrowIfNull(log);
        stack.Insert(0, log);
        UpdateLogPositions(1, 0f);
        var t = log.Transform;
        t.SetParent(StackPosition, true);
        MotionOf(log).SlideIn(t, 0.05f);
        log.OnBeforeSplit.AddListener(handleBeforeSplit);
        log.OnAfterSplit.AddListener(handleAfterSplit);
        OnStackChange.Invoke();
    }

    /// <summary>Takes <paramref name="log"/> out of the stack where it stands; the logs above drop one place in a cascade.</summary>
    public void Remove(TarvelSplittable log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var t = log.Transform;
        Tweens.Complete(t);
        if (motions.Remove(log, out var motion))
        {
            motion.Stop();
            idleMotions.Push(motion);
        }
        t.SetParent(null, true);
        var index = stack.IndexOf(log);
        if (index < 0)
            return;
        stack.RemoveAt(index);
        UpdateLogPositions(index);
        OnStackChange.Invoke();
    }

    private void LayOn(TarvelBridge bridge)
    {
        var log = stack[0];
        LayOff(log);
        var point = PathManager.GetPointAtDistance(bridge.NextLogDistance);
        log.Transform.SetParent(PathManager.PathHolder, true);
        bridge.SetLogAtPoint(log, point);
        OnLogLaid.Invoke(new LogLaid(log, bridge));
    }

    // A laid log is the bridge's or the tile's: a cut reaching it later must not take it out of the stack's count again.
    private void LayOff(TarvelSplittable log)
    {
        Remove(log);
        log.OnBeforeSplit.RemoveListener(handleBeforeSplit);
        log.OnAfterSplit.RemoveListener(handleAfterSplit);
    }

    private void UpdateLogsInternalRotation()
    {
        var angle = (Movement.currentDistance - lastDistance) / (LogSize * 3.1415927f) * 360f;
        var even = Rotations.AngleAxis(angle, Vector3.UnitX);
        var odd = Rotations.AngleAxis(-angle, Vector3.UnitX);
        for (var i = 0; i < stack.Count; i++)
        {
            var t = stack[i].Transform;
            t.LocalRotation = t.LocalRotation * (i % 2 == 0 ? even : odd);
        }
    }

    private void UpdateLogPositions(int startIndex) => UpdateLogPositions(startIndex, FallDelay);

    private void UpdateLogPositions(int startIndex, float delay)
    {
        for (var k = 0; startIndex + k < stack.Count; k++)
        {
            var log = stack[startIndex + k];
            Tweens.Complete(log.Transform);
            MotionOf(log).Drop(log.Transform, LogSize * (startIndex + k), FallDuration, k * delay);
        }
    }

    private SlotMotion MotionOf(TarvelSplittable log)
    {
        if (!motions.TryGetValue(log, out var motion))
        {
            motion = idleMotions.Count > 0 ? idleMotions.Pop() : new SlotMotion();
            motions.Add(log, motion);
        }
        return motion;
    }

    private void HandleBeforeSplit(TarvelSplittable log)
    {
        log.OnBeforeSplit.RemoveListener(handleBeforeSplit);
        Remove(log);
        SetLogColor(log);
        if (log.Collider is { } collider)
            collider.IsTrigger = false;
        var holder = new GameObject("Splittable Parent");
        holder.Transform.Position = log.Transform.Position;
        log.Transform.SetParent(holder.Transform, true);
        objectsToDestroy.Add(holder);
        if (stack.Count == 0)
            OnMissingLog.Invoke();
    }

    private void SetLogColor(TarvelSplittable log)
    {
        if (LogColors.Count == 0)
            return;
        if (availableColors.Count == 0)
            availableColors.AddRange(LogColors);
        var i = EngineRandom.Range(0, availableColors.Count);
        var material = availableColors[i];
        availableColors.RemoveAt(i);
        if (log.Renderer is { } renderer)
            renderer.SharedMaterial = material;
    }

    private void HandleAfterSplit(TarvelSplittable log)
    {
        log.OnAfterSplit.RemoveListener(handleAfterSplit);
        var halves = log.SplitObjects;
        if (halves is null)
            return;
        var at = log.Transform.Parent is { } parent ? parent.Position : log.Transform.Position;
        halves[0].Transform.Position = at;
        halves[1].Transform.Position = at;
        var orientation = PathManager.GetPointAtDistance(Movement.currentDistance).Orientation;
        var right = Vector3.Transform(Vector3.UnitX, orientation);
        var forward = Vector3.Transform(Vector3.UnitZ, orientation);
        AddForceToLog(halves[0], -right, forward);
        AddForceToLog(halves[1], right, forward);
        if (colliderDisableRoutine is not null)
            StopRoutine(colliderDisableRoutine);
        colliderDisableRoutine = StartRoutine(DisableCollidersTemporarily(ColliderDisableTime));
        OnLogCut.Invoke(log);
    }

    private void AddForceToLog(GameObject node, Vector3 direction, Vector3 torqueDirection)
    {
        var body = node.GetComponent<Rigidbody>();
        if (body is null)
            return;
        body.IsKinematic = false;
        body.UseGravity = true;
        body.Interpolation = RigidbodyInterpolation.Extrapolate;
        var m = body.Mass;
        body.AddForce(direction * (LogSplitForce.X * m) + Vector3.UnitY * (LogSplitForce.Y * m), ForceMode.Force);
        body.AddTorque(torqueDirection * LogSplitTorque, ForceMode.Force);
    }

    private IEnumerator DisableCollidersTemporarily(float seconds)
    {
        ToggleColliders(false);
        yield return new WaitForSeconds(seconds);
        ToggleColliders(true);
        colliderDisableRoutine = null;
    }

    private void ToggleColliders(bool enabled)
    {
        for (var i = 0; i < stack.Count; i++)
        {
            if (stack[i].Collider is { } collider)
                collider.IsTrigger = !enabled;
        }
    }

    /// <summary>
    /// A carried log's moves into its slot, on tweens kept and played again: sliding in under the stack when it joins
    /// (its local position to the stack's node, its rotation upright), and dropping to its slot's height in a cascade
    /// (its local height, from wherever it stands when the drop starts after its delay). Each tween plays a share of
    /// the way from 0 to 1, and the share moves the log from where it stood to where it goes.
    /// </summary>
    private sealed class SlotMotion
    {
        private readonly Func<float> captureHeight;
        private readonly Action<float> writeHeight;
        private readonly Func<float> capturePlacement;
        private readonly Action<float> writePlacement;
        private Tweener<float>? drop;
        private Tweener<float>? slide;
        private Transform? node;
        private float fromHeight;
        private float toHeight;
        private Vector3 fromPosition;
        private Quaternion fromRotation;

        public SlotMotion()
        {
            captureHeight = CaptureHeight;
            writeHeight = WriteHeight;
            capturePlacement = CapturePlacement;
            writePlacement = WritePlacement;
        }

        public void Drop(Transform log, float height, float duration, float delay)
        {
            node = log;
            toHeight = height;
            Play(ref drop, captureHeight, writeHeight, log, duration).SetDelay(delay);
        }

        public void SlideIn(Transform log, float duration)
        {
            node = log;
            Play(ref slide, capturePlacement, writePlacement, log, duration);
        }

        /// <summary>Lets go of the log: its moves stop where they stand and no longer belong to the log's node.</summary>
        public void Stop()
        {
            Stop(drop);
            Stop(slide);
            node = null;
        }

        // Found by the log's node like any tween of it: completing the node's tweens completes its moves.
        private static Tweener<float> Play(ref Tweener<float>? tween, Func<float> capture, Action<float> write, Transform log, float duration) =>
            Tween.PlayShare(ref tween, capture, write, duration, log).SetDelay(0f).SetEase(Tweens.DefaultEase);

        private static void Stop(Tweener<float>? tween)
        {
            if (tween is { IsActive: true, IsComplete: false })
                tween.Kill();
            tween?.SetTarget(null);
        }

        private float CaptureHeight()
        {
            if (node is not null)
                fromHeight = node.LocalPosition.Y;
            return 0f;
        }

        private void WriteHeight(float eased)
        {
            if (node is not null)
                node.LocalPosition = node.LocalPosition with { Y = fromHeight + (toHeight - fromHeight) * eased };
        }

        private float CapturePlacement()
        {
            if (node is not null)
            {
                fromPosition = node.LocalPosition;
                fromRotation = node.LocalRotation;
            }
            return 0f;
        }

        private void WritePlacement(float eased)
        {
            if (node is null)
                return;
            node.LocalPosition = fromPosition + (Vector3.Zero - fromPosition) * eased;
            node.LocalRotation = Quaternion.Slerp(fromRotation, Quaternion.Identity, eased);
        }
    }
}
