namespace Engine.Animation;

/// <summary>
/// An animation made in code: a function of normalised time that poses bones of the animated object through an
/// <see cref="AnimationPose"/>. Clips are assets, shared between every player that uses them; a clip keeps no
/// per-player state.
/// </summary>
public abstract class ProceduralClip : Asset
{
    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length = 1f;

    /// <summary>Whether the clip repeats by default (a player's wrap mode may say otherwise).</summary>
    public bool Loop = true;

    protected ProceduralClip()
    {
        Name = GetType().Name;
    }

    /// <summary>
    /// Poses the bones for <paramref name="normalizedTime"/> in [0, 1] (0 the start, 1 the end of one pass; a
    /// looping player wraps time into this range). Called once per frame per playing state; must not allocate.
    /// </summary>
    public abstract void Sample(AnimationPose pose, float normalizedTime);

    /// <summary>A clip that runs <paramref name="sample"/> (a delegate made once, not per frame).</summary>
    public static ProceduralClip FromFunction(string name, float length, bool loop, Action<AnimationPose, float> sample) =>
        new FunctionClip(sample) { Name = name, Length = length, Loop = loop };

    private sealed class FunctionClip : ProceduralClip
    {
        private readonly Action<AnimationPose, float> sample;

        public FunctionClip(Action<AnimationPose, float> sample)
        {
            ArgumentNullException.ThrowIfNull(sample);
            this.sample = sample;
        }

        public override void Sample(AnimationPose pose, float normalizedTime) => sample(pose, normalizedTime);
    }
}
