using System.Numerics;
using Engine;
using Engine.Physics;

namespace Oberin.Runner;

/// <summary>
/// Runs the character along world +Z at a constant speed while its runner's run is on, steers it sideways by the
/// dragged input within the track's width, and holds it on the ground found by a sphere cast from high above.
/// </summary>
/// <remarks>Where the cast finds no ground (a gap in the track) the character waits in place until it does.</remarks>
public sealed class ConstantForwardMovement : Behaviour
{
    /// <summary>Height above the candidate position the ground probe starts from.</summary>
    public const float ProbeHeight = 100f;

    /// <summary>How far down the ground probe looks.</summary>
    public const float ProbeDistance = 200f;

    public RunnerController? RunnerController;
    public MouseDeltaInput? MouseDeltaInput;
    public LayerMask PathMask = LayerMask.Everything;
    public float PathWidth = 4f;
    public float ForwardMovementSpeed = 6f;
    public float HorizontalMovementSpeed = 10f;
    public float HorizontalMovementSmoothing = 0.1f;
    public float PlayerRadius = 0.3f;

    private float targetHorizontal;
    private float currentHorizontal;
    private float horizontalSpeed;
    private bool isRunning;

    private readonly Action startRun;
    private readonly Action finishRun;
    private readonly Action reset;
    private RunnerController? listenedController;

    public ConstantForwardMovement()
    {
        startRun = StartRun;
        finishRun = FinishRun;
        reset = Reset;
    }

    public bool IsRunning => isRunning;

    /// <summary>Where the steering heads, within ±<see cref="PathWidth"/> / 2.</summary>
    public float TargetHorizontal => targetHorizontal;

    public float CurrentHorizontal => currentHorizontal;

    protected override void OnEnable()
    {
        listenedController = RunnerController;
        if (listenedController is null)
            return;
        listenedController.OnStartRun.AddListener(startRun);
        listenedController.OnFinishRun.AddListener(finishRun);
        listenedController.OnReset.AddListener(reset);
    }

    protected override void OnDisable()
    {
        if (listenedController is null)
            return;
        listenedController.OnStartRun.RemoveListener(startRun);
        listenedController.OnFinishRun.RemoveListener(finishRun);
        listenedController.OnReset.RemoveListener(reset);
        listenedController = null;
    }

    public void StartRun() => isRunning = true;

    public void FinishRun() => isRunning = false;

    public void Reset()
    {
        isRunning = false;
        Transform.Position = Vector3.Zero;
        targetHorizontal = 0f;
        currentHorizontal = 0f;
        horizontalSpeed = 0f;
    }

    /// <summary>Moves the steering target by <paramref name="input"/>, never past the track's edges.</summary>
    public void MoveHorizontal(float input)
    {
        var half = PathWidth * 0.5f;
        targetHorizontal = Math.Clamp(targetHorizontal + HorizontalMovementSpeed * input, -half, half);
    }

    protected override void Update()
    {
        if (!isRunning)
            return;
        var dt = Time.DeltaTime;
        MoveHorizontal(MouseDeltaInput is null ? 0f : MouseDeltaInput.GetDelta().X);
        currentHorizontal = Mathx.SmoothDamp(currentHorizontal, targetHorizontal, ref horizontalSpeed, HorizontalMovementSmoothing, float.PositiveInfinity, dt);
        var candidate = new Vector3(currentHorizontal, 0f, Transform.Position.Z + ForwardMovementSpeed * dt);
        if (Physics.SphereCast(candidate + Vector3.UnitY * ProbeHeight, PlayerRadius, -Vector3.UnitY, out var hit, ProbeDistance, PathMask))
            Transform.Position = candidate with { Y = hit.Point.Y };
    }
}
