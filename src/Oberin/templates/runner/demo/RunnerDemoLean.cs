using Engine;

namespace Oberin.Runner.Demo;

/// <summary>Leans the runner's figure into its sideways moves and straightens it when it runs straight.</summary>
public sealed class RunnerDemoLean : Behaviour
{
    public ConstantForwardMovement Movement = null!;
    public Transform Model = null!;

    /// <summary>Degrees of lean per unit per second of sideways speed.</summary>
    public float DegreesPerSpeed = 2.5f;

    public float MaxDegrees = 9f;

    private float lastHorizontal;

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        var current = Movement.CurrentHorizontal;
        var speed = dt > 0f ? (current - lastHorizontal) / dt : 0f;
        lastHorizontal = current;
        var lean = Math.Clamp(speed * DegreesPerSpeed, -MaxDegrees, MaxDegrees);
        Model.LocalRotation = Rotations.Euler(0f, 0f, -lean);
    }
}
