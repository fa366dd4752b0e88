namespace Engine.UI;

/// <summary>Which clock an overlay effect's animation follows.</summary>
public enum EffectUpdateMode
{
    /// <summary>Game time: slows with the time scale and stops while paused.</summary>
    Normal,

    /// <summary>Real time.</summary>
    Unscaled,
}

/// <summary>How an animated overlay effect plays: on enable or not, after which delay, how long, looping or once.</summary>
public sealed class EffectPlayer
{
    /// <summary>Start playing whenever the effect is enabled.</summary>
    public bool Play;

    /// <summary>Seconds before the first sweep.</summary>
    public float InitialPlayDelay;

    /// <summary>Seconds one sweep takes.</summary>
    public float Duration = 1f;

    public bool Loop;

    /// <summary>Seconds between two sweeps of a loop.</summary>
    public float LoopDelay;

    public EffectUpdateMode UpdateMode = EffectUpdateMode.Normal;

    /// <summary>Copies every field of <paramref name="other"/>.</summary>
    public void CopyFrom(EffectPlayer other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Play = other.Play;
        InitialPlayDelay = other.InitialPlayDelay;
        Duration = other.Duration;
        Loop = other.Loop;
        LoopDelay = other.LoopDelay;
        UpdateMode = other.UpdateMode;
    }
}
