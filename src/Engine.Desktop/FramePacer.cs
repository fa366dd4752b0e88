namespace Engine.Desktop;

/// <summary>
/// Chooses each window frame's time step and whether the loop must hold itself to the display's rate.
/// </summary>
/// <remarks>
/// The step is the wall time since the previous frame, except after a pause (a minimised window, the first frame
/// after the scene was built, or a stall long enough to be a window drag or a blocked swap): then the game moves on
/// by one normal step instead of catching up the whole pause in one jump. While minimised the step is zero.
/// Whether vsync is in effect cannot be asked of every driver, so it is judged from the frames themselves: frames
/// that come much faster than the display refreshes mean it is not, and the loop is then capped at the refresh rate.
/// </remarks>
public sealed class FramePacer
{
    /// <summary>A frame gap longer than this is a pause, not a slow frame.</summary>
    public const double StallSeconds = 0.25;

    /// <summary>Frames timed for each judgement of vsync.</summary>
    public const int FramesJudged = 20;

    // Vsync holds frames to the refresh period; well under it, nothing is holding them.
    private const double UncappedFraction = 0.7;

    private bool resuming = true;
    private int judged;
    private double judgedSeconds;

    /// <param name="refreshRate">The display's refresh rate in Hz; zero or less when unknown (60 is assumed).</param>
    public FramePacer(int refreshRate) => RefreshRate = refreshRate > 0 ? refreshRate : 60;

    public int RefreshRate { get; }

    /// <summary>One frame of the display's refresh: the step given after a pause.</summary>
    public float NormalStep => 1f / RefreshRate;

    /// <summary>True once the first frames showed that vsync is not holding the loop; it then stays true.</summary>
    public bool CapNeeded { get; private set; }

    /// <summary>True once enough frames were timed for a first judgement of vsync.</summary>
    public bool Judged => judged >= FramesJudged;

    /// <summary>
    /// The time step for a frame that began <paramref name="secondsSinceLastFrame"/> after the previous one, with the
    /// window <paramref name="minimised"/> or not.
    /// </summary>
    public float Step(double secondsSinceLastFrame, bool minimised)
    {
        if (minimised)
        {
            resuming = true;
            return 0f;
        }
        if (resuming || secondsSinceLastFrame > StallSeconds || !double.IsFinite(secondsSinceLastFrame) || secondsSinceLastFrame < 0)
        {
            resuming = false;
            return NormalStep;
        }
        Judge(secondsSinceLastFrame);
        return (float)secondsSinceLastFrame;
    }

    // Judged over windows of frames, again and again until a cap is needed: the first frames may be slow for
    // reasons of their own (shaders compiled, textures uploaded) and would pass for vsync.
    private void Judge(double seconds)
    {
        if (CapNeeded)
            return;
        judgedSeconds += seconds;
        judged++;
        if (judged % FramesJudged != 0)
            return;
        if (judgedSeconds / FramesJudged < UncappedFraction / RefreshRate)
            CapNeeded = true;
        judgedSeconds = 0;
    }
}
