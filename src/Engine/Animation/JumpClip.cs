using System.Numerics;

namespace Engine.Animation;

/// <summary>Lifts a bone along <see cref="Axis"/> in <see cref="Hops"/> parabolic hops of <see cref="Height"/> per pass.</summary>
public sealed class JumpClip : ProceduralClip
{
    public string Bone = "";
    public Vector3 Axis = Vector3.UnitY;
    public float Height = 0.5f;
    public int Hops = 1;

    public override void Sample(AnimationPose pose, float normalizedTime)
    {
        var hops = Math.Max(1, Hops);
        var u = Math.Clamp(normalizedTime, 0f, 1f) * hops;
        u -= MathF.Floor(u);
        if (normalizedTime >= 1f)
            u = 0f;
        pose.Move(Bone, Axis * (Height * 4f * u * (1f - u)));
    }
}
