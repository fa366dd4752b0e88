using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Raises both arms by <see cref="RaiseAngle"/> degrees and waves them <see cref="Waves"/> times per pass by
/// ±<see cref="WaveAngle"/>, mirrored left and right, about <see cref="Axis"/> (forward by default): a cheer.
/// </summary>
public sealed class WaveArmsClip : ProceduralClip
{
    public string LeftArm = "LeftArm";
    public string RightArm = "RightArm";
    public Vector3 Axis = Vector3.UnitZ;
    public float RaiseAngle = 150f;
    public float WaveAngle = 20f;
    public float Waves = 2f;

    public override void Sample(AnimationPose pose, float normalizedTime)
    {
        var axis = Vector3.Normalize(Axis);
        var degrees = RaiseAngle + WaveAngle * MathF.Sin(MathF.Tau * Waves * normalizedTime);
        var radians = degrees * (MathF.PI / 180f);
        pose.Rotate(LeftArm, Quaternion.CreateFromAxisAngle(axis, -radians));
        pose.Rotate(RightArm, Quaternion.CreateFromAxisAngle(axis, radians));
    }
}
