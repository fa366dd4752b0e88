using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Tilts a bone about <see cref="Axis"/>: with <see cref="Cycles"/> above 0 it sways between −<see cref="Angle"/>
/// and +<see cref="Angle"/> degrees; with 0 it leans smoothly from upright to <see cref="Angle"/> over the pass
/// (a fall, a bow).
/// </summary>
public sealed class LeanClip : ProceduralClip
{
    public string Bone = "";
    public Vector3 Axis = Vector3.UnitX;
    public float Angle = 10f;
    public float Cycles = 1f;

    public override void Sample(AnimationPose pose, float normalizedTime)
    {
        var t = Math.Clamp(normalizedTime, 0f, 1f);
        var amount = Cycles > 0f ? MathF.Sin(MathF.Tau * Cycles * t) : t * t * (3f - 2f * t);
        pose.Rotate(Bone, Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), Angle * amount * (MathF.PI / 180f)));
    }
}
