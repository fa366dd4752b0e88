using System.Numerics;

namespace Engine.Animation;

/// <summary>Moves a bone up and down (along <see cref="Axis"/>) in a sine wave: breathing, surfing, idling.</summary>
public sealed class BobClip : ProceduralClip
{
    public string Bone = "";
    public Vector3 Axis = Vector3.UnitY;
    public float Amplitude = 0.05f;

    /// <summary>Full waves per pass of the clip.</summary>
    public float Cycles = 1f;

    public override void Sample(AnimationPose pose, float normalizedTime) =>
        pose.Move(Bone, Axis * (Amplitude * MathF.Sin(MathF.Tau * Cycles * normalizedTime)));
}
