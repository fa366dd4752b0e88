using Engine;
using Engine.Physics;
using Oberin.Core;
using Tarvel.Paths;

namespace Tarvel.World;

/// <summary>
/// The character's root: runs the frame loop of a run (move, lean and roll the stack, keep the model on top, lay
/// logs on bridges or finish tiles) and its life cycle (reset, start, reaching the finish, finishing, falling).
/// </summary>
public sealed class TarvelController : StoredBehaviour
{
    public LogStack LogStack = null!;

    public PathMeshMovement Movement = null!;

    /// <summary>The character's body: kinematic and without gravity while running, dropped under physics by a fall.</summary>
    public Rigidbody PhysicsBody = null!;

    /// <summary>Network distance at which a run starts.</summary>
    public float StartDistance = 2f;

    /// <summary>Raised first thing in <see cref="Reset"/>.</summary>
    public SceneEvent OnReset = new();

    public SceneEvent OnStartRun = new();

    /// <summary>Raised when the finish line is passed (in every frame beyond it) and again by <see cref="FinishRun"/>.</summary>
    public SceneEvent OnReachFinish = new();

    /// <summary>For the play phase, which takes it as a fall; nothing of the world raises it.</summary>
    public SceneEvent OnHazardHit = new();

    /// <summary>Raised by <see cref="FallDown"/>, once the character drops.</summary>
    public SceneEvent OnFallDown = new();

    /// <summary>Raised after a power-up's log joined the stack.</summary>
    public TarvelPowerUpEvent OnPowerUpHit = new();

    public bool isEnabled;

    public bool isOnFinishLine;

    private PathManager pathManager = null!;

    // The physics sees the character only at its steps, which come before the frame's move and may be none or
    // several a frame: each step is shown the character at its share of the way moved since the step before, so
    // hazards and pickups meet it alike at any frame rate.
    private float steppedDistance;
    private float sweepFrom;
    private int sweepFrame = -1;
    private int sweepStep;
    private int sweepSteps;

    /// <summary>The network of the run; handed on to the movement and the stack by <see cref="Reset"/>.</summary>
    public PathManager PathManager
    {
        get => pathManager;
        set => pathManager = value;
    }

    protected override void Awake()
    {
        // A controller added by code before its fields are set finds the movement on its own object.
        Movement ??= GetComponent<PathMeshMovement>()!;
        Movement?.OnReachFinish.AddListener(ReachFinishTiles);
    }

    protected override void OnDestroy() => Movement?.OnReachFinish.RemoveListener(ReachFinishTiles);

    protected override void Update()
    {
        if (isEnabled)
            RunFrame();
    }

    protected override void FixedUpdate()
    {
        if (isEnabled && PhysicsBody.IsKinematic)
            SweepStep();
    }

    /// <summary>One frame of a run, in the order the run depends on: passing the finish line while moving already sends this frame's log to a tile.</summary>
    public void RunFrame()
    {
        Movement.Move();
        LogStack.UpdateRotation();
        LogStack.UpdateModelPosition();
        if (isOnFinishLine)
            LogStack.CheckForFinishTile(Movement.currentDistance);
        else
            LogStack.CheckForBridge(Movement.currentDistance);
    }

    /// <summary>
    /// Stands the character at rest at <see cref="StartDistance"/> on a fresh stack; whether the loop runs stays as it
    /// was. The movement is reset too, so a run never sets off with the speed the previous one ended with.
    /// </summary>
    public void Reset()
    {
        OnReset.Invoke();
        Movement.PathManager = pathManager;
        LogStack.PathManager = pathManager;
        isOnFinishLine = false;
        PhysicsBody.IsKinematic = true;
        PhysicsBody.UseGravity = false;
        Movement.Reset();
        Movement.MoveToDistance(StartDistance);
        steppedDistance = StartDistance;
        LogStack.Reset();
    }

    public void StartRun()
    {
        OnStartRun.Invoke();
        // The run moves on from where the character stands, wherever it was put before.
        steppedDistance = Movement.currentDistance;
        isEnabled = true;
    }

    // Places the character for one physics step at its share of the way from where the last step saw it to where the
    // frame's move left it; the frame's last step sees it where it stands.
    private void SweepStep()
    {
        var physics = PhysicsWorld.Current;
        var frame = Time.FrameCount;
        if (frame != sweepFrame)
        {
            sweepFrame = frame;
            sweepFrom = steppedDistance;
            sweepStep = 0;
            // This step's time is already taken from the physics' pending time; what is left makes the rest.
            var left = (int)((physics.PendingTime + 1e-6f) / Time.FixedDeltaTime);
            sweepSteps = Math.Min(physics.MaxStepsPerFrame, 1 + left);
        }
        sweepStep++;
        var to = Movement.currentDistance;
        if (sweepFrom == to)
            return;
        var distance = sweepStep >= sweepSteps ? to : sweepFrom + (to - sweepFrom) * sweepStep / sweepSteps;
        var point = pathManager.GetPointAtDistance(distance);
        Movement.Transform.SetPositionAndRotation(point.Position, point.Orientation);
        steppedDistance = distance;
    }

    public void ReachFinishTiles()
    {
        isOnFinishLine = true;
        Movement.RunsOnItsOwn = true;
        OnReachFinish.Invoke();
    }

    public void FinishRun()
    {
        OnReachFinish.Invoke();
        isEnabled = false;
    }

    /// <summary>Drops the character under physics and stops the run's loop.</summary>
    public void FallDown()
    {
        PhysicsBody.IsKinematic = false;
        PhysicsBody.UseGravity = true;
        isEnabled = false;
        OnFallDown.Invoke();
    }

    public void PowerUpHit(TarvelPowerUp powerUp)
    {
        ArgumentNullException.ThrowIfNull(powerUp);
        LogStack.Add(powerUp.Log);
        OnPowerUpHit.Invoke(powerUp);
    }

    /// <summary>Hazards act on the logs, not on the character.</summary>
    public void HazardHit(TarvelHazard hazard)
    {
    }
}
