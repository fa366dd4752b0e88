namespace Engine.Animation;

/// <summary>How a legacy animation state mixes with others.</summary>
public enum AnimationBlendMode
{
    /// <summary>Shares the weight of its layer with the other blending states of that layer (weights summing past 1 are scaled down).</summary>
    Blend,

    /// <summary>Adds its pose on top at its full weight.</summary>
    Additive,
}

/// <summary>What a legacy state does at the end of its clip.</summary>
public enum WrapMode
{
    /// <summary>The player's wrap mode, or the clip's own loop flag when the player says default too.</summary>
    Default,

    /// <summary>Plays once, then stops and rewinds (the bones keep the last pose).</summary>
    Once,

    Loop,

    /// <summary>Plays forwards and backwards in turn.</summary>
    PingPong,

    /// <summary>Plays once and holds the last pose while the state stays enabled.</summary>
    ClampForever,
}

/// <summary>Which states <see cref="LegacyAnimation.Play(string, AnimationPlayMode)"/> stops.</summary>
public enum AnimationPlayMode
{
    StopSameLayer,
    StopAll,
}

/// <summary>
/// One named clip of a <see cref="LegacyAnimation"/> with its own playback values. Every value may be read and
/// written at any time; a change shows in the pose on the player's next advance.
/// </summary>
public sealed class AnimationState
{
    private float fadeTarget = -1f;
    private float fadeSpeed;
    private bool stopWhenFaded;

    internal AnimationState(string name, ProceduralClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    public ProceduralClip Clip { get; }

    /// <summary>Whether the state plays (advances and poses).</summary>
    public bool Enabled { get; set; }

    /// <summary>How much the state counts in the blend.</summary>
    public float Weight { get; set; }

    /// <summary>Seconds into the clip (past its length for looping states until wrapped on the next advance).</summary>
    public float Time { get; set; }

    /// <summary><see cref="Time"/> over <see cref="Length"/>.</summary>
    public float NormalizedTime
    {
        get => Time / Length;
        set => Time = value * Length;
    }

    /// <summary>Factor on the frame time; negative plays backwards.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Higher layers take their weight first; lower layers share what is left.</summary>
    public int Layer { get; set; }

    public AnimationBlendMode BlendMode { get; set; }

    public WrapMode WrapMode { get; set; }

    /// <summary>Seconds of the clip at speed 1.</summary>
    public float Length => MathF.Max(Clip.Length, 1e-4f);

    /// <summary>
    /// Takes over the playback values of <paramref name="other"/> (enabled, weight, time, speed, layer, blend mode),
    /// so a copy of an object goes on animating where the original is.
    /// </summary>
    public void CopyFrom(AnimationState other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Enabled = other.Enabled;
        Weight = other.Weight;
        Time = other.Time;
        Speed = other.Speed;
        Layer = other.Layer;
        BlendMode = other.BlendMode;
    }

    internal void FadeTo(float target, float seconds, bool stopAtZero)
    {
        if (seconds <= 0f)
        {
            Weight = target;
            fadeTarget = -1f;
            if (stopAtZero && target <= 0f)
                Stop();
            return;
        }
        fadeTarget = target;
        fadeSpeed = MathF.Abs(target - Weight) / seconds;
        stopWhenFaded = stopAtZero;
    }

    internal void Stop()
    {
        Enabled = false;
        Time = 0f;
        fadeTarget = -1f;
    }

    internal void Fade(float dt)
    {
        if (fadeTarget < 0f)
            return;
        var step = fadeSpeed * dt;
        if (MathF.Abs(fadeTarget - Weight) <= step)
        {
            Weight = fadeTarget;
            fadeTarget = -1f;
            if (stopWhenFaded && Weight <= 0f)
                Stop();
        }
        else
        {
            Weight += Weight < fadeTarget ? step : -step;
        }
    }
}
