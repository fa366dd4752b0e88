using System.Numerics;
using Engine;

namespace Oberin.Runner.Demo;

/// <summary>Keeps the camera high behind the runner, looking down the track ahead, trailing its sideways moves a little.</summary>
public sealed class RunnerDemoFollowCamera : Behaviour
{
    public Transform Target = null!;
    public Vector3 Offset = new(0f, 4.6f, -6.2f);
    public float LookAhead = 6f;

    /// <summary>Share of the runner's sideways position the camera follows.</summary>
    public float SideFollow = 0.55f;

    public float SideSmoothing = 0.25f;

    private float side;
    private float sideSpeed;

    protected override void LateUpdate()
    {
        var p = Target.Position;
        side = Mathx.SmoothDamp(side, p.X * SideFollow, ref sideSpeed, SideSmoothing, float.PositiveInfinity, Time.DeltaTime);
        Snap(p);
    }

    /// <summary>Places the camera at once where it should be for the runner at <paramref name="p"/>.</summary>
    public void Snap(Vector3 p)
    {
        var eye = new Vector3(side, 0f, p.Z) + Offset;
        Transform.Position = eye;
        Transform.Rotation = Rotations.LookRotation(new Vector3(side * 0.5f, 0.6f, p.Z + LookAhead) - eye);
    }
}
