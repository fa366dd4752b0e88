namespace Engine.Animation;

/// <summary>Several clips sampled together at the same normalised time (their own lengths are not used): bob and lean at once.</summary>
public sealed class CompositeClip : ProceduralClip
{
    public List<ProceduralClip> Clips = new();

    public override void Sample(AnimationPose pose, float normalizedTime)
    {
        for (var i = 0; i < Clips.Count; i++)
            Clips[i]?.Sample(pose, normalizedTime);
    }
}
