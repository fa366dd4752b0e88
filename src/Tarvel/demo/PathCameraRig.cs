using System.Numerics;
using Engine;
using Tarvel.Paths;

namespace Tarvel.Demo;

/// <summary>
/// Glides its camera along a path network, behind and above a point that moves at <see cref="Speed"/>, looking
/// ahead along the track; starts over after the finish staircase.
/// </summary>
public sealed class PathCameraRig : Behaviour
{
    public PathManager Manager = null!;

    /// <summary>Network distance of the watched point; before 0 it lies on the line the path starts along.</summary>
    public float Distance = -6f;

    /// <summary>Units per second along the network; 0 holds still.</summary>
    public float Speed = 2.5f;

    public float Behind = 7f;

    public float Height = 4.5f;

    public float LookAhead = 10f;

    /// <summary>Puts the camera where it belongs for <see cref="Distance"/>.</summary>
    public void Place()
    {
        var at = Manager.GetPointAtDistance(MathF.Max(0f, Distance));
        var forward = Vector3.Transform(Vector3.UnitZ, at.Orientation);
        var before = MathF.Min(0f, Distance);
        var ahead = Manager.GetPointAtDistance(Distance + LookAhead).Position + forward * MathF.Min(0f, Distance + LookAhead);
        at = at with { Position = at.Position + forward * before };
        var level = Mathx.NormalizeSafe(new Vector3(forward.X, 0f, forward.Z));
        Transform.Position = at.Position - level * Behind + Vector3.UnitY * Height;
        Transform.LookAt(ahead, Vector3.UnitY);
    }

    protected override void LateUpdate()
    {
        Distance += Speed * Time.DeltaTime;
        if (Distance > Manager.GetFinishLineDistance() + 10f)
            Distance = -6f;
        Place();
    }
}
