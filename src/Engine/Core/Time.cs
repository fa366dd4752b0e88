namespace Engine;

/// <summary>The clock of one runtime. Advanced by the frame loop; read through <see cref="Time"/>.</summary>
public sealed class GameClock
{
    private float timeScale = 1f;

    /// <summary>Scaled seconds since the previous frame.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the runtime started (game time).</summary>
    public float GameTime { get; private set; }

    public float UnscaledTime { get; private set; }

    /// <summary>Double-precision game time, for long sessions.</summary>
    public double GameTimeAsDouble { get; private set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 50f;

    /// <summary>Greatest scaled frame time that a frame may advance by (a long stall does not jump the game far ahead).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is zero or more.");
            timeScale = value;
        }
    }

    /// <summary>True while the host has paused the clock (a minimised window): frames still run, time stands still (but for a <see cref="StepSource"/>'s steps).</summary>
    public bool Paused { get; set; }

    /// <summary>
    /// Where the steps come from instead of the host; null takes the host's. Its steps are taken even while the clock
    /// is paused: a replay's frames are the recorded ones, whatever the window does meanwhile.
    /// </summary>
    public IFrameStepSource? StepSource { get; set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (StepSource is { } source)
            unscaledDelta = source.Step(FrameCount + 1, unscaledDelta);
        else if (Paused)
            unscaledDelta = 0f;
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta))
            unscaledDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime) * timeScale;
        UnscaledTime += unscaledDelta;
        GameTimeAsDouble += DeltaTime;
        GameTime = (float)GameTimeAsDouble;
    }
}

/// <summary>Frame time and game time of the current runtime.</summary>
public static class Time
{
    private static GameClock Clock => GameRuntime.Current.Clock;

    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float GameTime => Clock.GameTime;

    public static float UnscaledTime => Clock.UnscaledTime;

    public static int FrameCount => Clock.FrameCount;

    public static float FixedDeltaTime => Clock.FixedDeltaTime;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
