namespace Engine;

/// <summary>
/// Something a routine can wait for: the routine resumes on the first routine phase in which
/// <see cref="KeepWaiting"/> is false. Tweens, routines and scene operations are waits.
/// </summary>
public interface IWait
{
    bool KeepWaiting { get; }
}

/// <summary>Waits a number of seconds of game time (scaled), counted from the frame the wait is first checked.</summary>
public sealed class WaitForSeconds : IWait
{
    private readonly float seconds;
    private float endTime = float.NaN;

    public WaitForSeconds(float seconds) => this.seconds = seconds;

    public bool KeepWaiting
    {
        get
        {
            var now = Time.GameTime;
            if (float.IsNaN(endTime))
                endTime = now + seconds;
            return now < endTime;
        }
    }

    internal void Arm(float now) => endTime = now + seconds;
}

/// <summary>Waits a number of real (unscaled) seconds.</summary>
public sealed class WaitForSecondsRealtime : IWait
{
    private readonly float seconds;
    private float endTime = float.NaN;

    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;

    public bool KeepWaiting
    {
        get
        {
            var now = Time.UnscaledTime;
            if (float.IsNaN(endTime))
                endTime = now + seconds;
            return now < endTime;
        }
    }

    internal void Arm(float now) => endTime = now + seconds;
}

/// <summary>Waits until a condition holds; checked once per frame.</summary>
public sealed class WaitUntil : IWait
{
    private readonly Func<bool> condition;

    public WaitUntil(Func<bool> condition) => this.condition = condition;

    public bool KeepWaiting => !condition();
}

/// <summary>Waits while a condition holds; checked once per frame.</summary>
public sealed class WaitWhile : IWait
{
    private readonly Func<bool> condition;

    public WaitWhile(Func<bool> condition) => this.condition = condition;

    public bool KeepWaiting => condition();
}

/// <summary>Starts the clock of a timed wait at the moment it is yielded, so it counts from that frame.</summary>
internal static class TimedWaits
{
    public static void StartCounting(IWait wait)
    {
        if (wait is WaitForSeconds s)
            s.Arm(Time.GameTime);
        else if (wait is WaitForSecondsRealtime r)
            r.Arm(Time.UnscaledTime);
    }
}
