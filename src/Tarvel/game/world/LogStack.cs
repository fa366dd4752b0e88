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
    private readonly Queue<TimeDistance> savedDistances = new();
    private float lastDistance;
    private Routine? colliderDisableRoutine;

    /// <summary>The network the stack lays logs on; set by the controller's reset.</summary>
    public PathManager PathManager { get; set; } = null!;

    /// <summary>Number of carried logs.</summary>
    public int StackCount => stack.Count;

    /// <summary>The carried log at <paramref name="index"/>, 0 being the bottom.</summary>
    public TarvelSplittable GetLog(int index) => stack[index];

    public void Reset()
    {
        throw new NotImplementedException();
    }

    public void UpdateRotation()
    {
    }

    public void UpdateModelPosition()
    {
    }

    public void CheckForBridge(float distance)
    {
    }

    public void CheckForFinishTile(float distance)
    {
    }

    public void Add(TarvelSplittable log)
    {
    }

    public void Remove(TarvelSplittable log)
    {
    }
}
