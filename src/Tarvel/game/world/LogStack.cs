using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;
using Oberin.Core;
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

    /// <summary>One recent sample of the run: when it was taken and how far the character had come.</summary>
    public readonly record struct TimeDistance(float Time, float Distance);

    private readonly List<TarvelSplittable> stack = [];
    private readonly List<Material> availableColors = [];
    private readonly List<GameObject> objectsToDestroy = [];
    // Room for the lean's window of samples at high frame rates up front, so the first seconds of a run do not grow it.
    private readonly Queue<TimeDistance> savedDistances = new(64);
    // Each carried log drops into its slot with a tween of its own, kept and played again for every cascade; a log
    // that leaves the stack hands its drop on to the next one that comes.
    private readonly Dictionary<TarvelSplittable, SlotDrop> drops = [];
    private readonly Stack<SlotDrop> idleDrops = new();
    private float lastDistance;
    private Routine? colliderDisableRoutine;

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
        foreach (var drop in drops.Values)
        {
            drop.Stop();
            idleDrops.Push(drop);
        }
        drops.Clear();
        stack.Clear();
        objectsToDestroy.Clear();
        savedDistances.Clear();
        // Rolling counts from where the new run stands, not from where the last one ended.
        lastDistance = Movement.currentDistance;

        StackPosition.LocalRotation = Quaternion.Identity;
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

    /// <summary>Lays the bottom log on the bridge under <paramref name="distance"/> when the character has gone past the logs laid there.</summary>
    public void CheckForBridge(float distance)
    {
        var bridge = PathManager.GetBridgeAtDistance(distance);
        if (bridge is null || !bridge.NeedLogAtDistance(distance))
            return;
        if (stack.Count > 0)
        {
            var log = stack[0];
            Remove(log);
            var point = PathManager.GetPointAtDistance(bridge.NextLogDistance);
            log.Transform.SetParent(PathManager.PathHolder, true);
            bridge.SetLogAtPoint(log, point);
        }
        if (stack.Count == 0)
            OnMissingLog.Invoke();
    }

    /// <summary>Lays the bottom log on the free finish tile under <paramref name="distance"/>; the last tile, or no log left, ends the run.</summary>
    public void CheckForFinishTile(float distance)
    {
        var tile = PathManager.GetFinishTileAtDistance(distance);
        if (tile is null || tile.HasLog)
            return;
        if (stack.Count == 0 || tile.IsLast)
        {
            if (stack.Count > 0)
            {
                Tweens.Complete(stack[^1].Transform);
                UpdateModelPosition();
            }
            OnMissingLog.Invoke();
            return;
        }
        var log = stack[0];
        Remove(log);
        log.Transform.SetParent(tile.Transform, true);
        tile.SetLog(log);
    }

    /// <summary>Slides <paramref name="log"/> in at the bottom; the logs above rise one place together.</summary>
    public void Add(TarvelSplittable log)
    {
        ArgumentNullException.ThrowIfNull(log);
        stack.Insert(0, log);
        UpdateLogPositions(1, 0f);
        var t = log.Transform;
        t.SetParent(StackPosition, true);
        t.LocalMoveTo(Vector3.Zero, 0.05f);
        t.LocalRotateTo(Quaternion.Identity, 0.05f);
        log.OnBeforeSplit.AddListener(HandleBeforeSplit);
        log.OnAfterSplit.AddListener(HandleAfterSplit);
        OnStackChange.Invoke();
    }

    /// <summary>Takes <paramref name="log"/> out of the stack where it stands; the logs above drop one place in a cascade.</summary>
    public void Remove(TarvelSplittable log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var t = log.Transform;
        Tweens.Complete(t);
        if (drops.Remove(log, out var drop))
        {
            drop.Stop();
            idleDrops.Push(drop);
        }
        t.SetParent(null, true);
        var index = stack.IndexOf(log);
        if (index < 0)
            return;
        stack.RemoveAt(index);
        UpdateLogPositions(index);
        OnStackChange.Invoke();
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
            if (!drops.TryGetValue(log, out var drop))
            {
                drop = idleDrops.Count > 0 ? idleDrops.Pop() : new SlotDrop();
                drops.Add(log, drop);
            }
            drop.Play(log.Transform, LogSize * (startIndex + k), FallDuration, k * delay);
        }
    }

    /// <summary>
    /// A log's move to the height of its slot: a tween of its local height, as a share of the way from wherever the
    /// log stands when the tween starts (after its delay) to the slot, on one tween played again for every cascade.
    /// </summary>
    private sealed class SlotDrop
    {
        private readonly Func<float> capture;
        private readonly Action<float> write;
        private Tweener<float>? tween;
        private Transform? node;
        private float from;
        private float to;

        public SlotDrop()
        {
            capture = Capture;
            write = Write;
        }

        public void Play(Transform log, float height, float duration, float delay)
        {
            node = log;
            to = height;
            if (tween is { IsActive: true } kept && kept.Duration == (float.IsFinite(duration) && duration > 0f ? duration : 0f))
            {
                kept.PlayAgain();
            }
            else
            {
                tween?.Kill();
                tween = Tween.To(capture, write, 1f, duration).SetAutoKill(false);
            }
            // Found by the log's node like any tween of it: completing the node's tweens completes the drop.
            tween.SetTarget(log).SetDelay(delay).SetEase(Tweens.DefaultEase);
        }

        /// <summary>Lets go of the log: the drop stays where it stood and no longer belongs to the log's node.</summary>
        public void Stop()
        {
            if (tween is { IsActive: true, IsComplete: false })
                tween.Kill();
            tween?.SetTarget(null);
            node = null;
        }

        private float Capture()
        {
            if (node is not null)
                from = node.LocalPosition.Y;
            return 0f;
        }

        private void Write(float eased)
        {
            if (node is not null)
                node.LocalPosition = node.LocalPosition with { Y = from + (to - from) * eased };
        }
    }

    private void HandleBeforeSplit(TarvelSplittable log)
    {
        log.OnBeforeSplit.RemoveListener(HandleBeforeSplit);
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
        log.OnAfterSplit.RemoveListener(HandleAfterSplit);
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
}
