using System.Numerics;

namespace Engine.Animation;

/// <summary>Turns a bone <see cref="Turns"/> whole times about <see cref="Axis"/> per pass: a spinning coin, a twirl.</summary>
public sealed class SpinClip : ProceduralClip
{
    public string Bone = "";
    public Vector3 Axis = Vector3.UnitY;
    public float Turns = 1f;

    public override void Sample(AnimationPose pose, float normalizedTime) =>
        pose.Rotate(Bone, Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), MathF.Tau * Turns * normalizedTime));
}
