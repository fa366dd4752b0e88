namespace Engine;

/// <summary>
/// Drives a runtime without a window: a fixed time step per frame, as fast as possible. Tests and headless runs use it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(GameRuntimeOptions? options = null, float frameRate = 60f)
    {
        if (frameRate <= 0f)
            throw new ArgumentOutOfRangeException(nameof(frameRate));
        Runtime = new GameRuntime(options);
        FrameStep = 1f / frameRate;
        Runtime.Input.Source = Input;
    }

    public GameRuntime Runtime { get; }

    /// <summary>Seconds each frame advances the clock.</summary>
    public float FrameStep { get; set; }

    /// <summary>The scripted input that the runtime reads (replace it through <see cref="GameRuntime.Input"/> if needed).</summary>
    public ScriptedInput Input { get; } = new();

    public int FrameCount => Runtime.Clock.FrameCount;

    /// <summary>Runs one frame.</summary>
    public void Step() => Runtime.Frame(FrameStep);

    /// <summary>
    /// Bytes allocated on the calling thread while <paramref name="work"/> runs, with garbage collection held off
    /// meanwhile (up to <paramref name="budget"/> bytes): a collection started by another thread of the process moves
    /// this thread's allocation count by part of its unused allocation buffer, which would read as bytes the work
    /// never allocated. Create the delegate before the call; its own allocation is not counted.
    /// </summary>
    public static long AllocatedBytesDuring(Action work, long budget = 16 * 1024 * 1024)
    {
        ArgumentNullException.ThrowIfNull(work);
        var heldOff = System.Runtime.GCSettings.LatencyMode != System.Runtime.GCLatencyMode.NoGCRegion
            && GC.TryStartNoGCRegion(budget);
        try
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        finally
        {
            // The region ends by itself when the work outgrows the budget; ending it again would throw.
            if (heldOff && System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion)
                GC.EndNoGCRegion();
        }
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
            Step();
    }

    /// <summary>Runs frames for the given seconds of frame time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameStep - 1e-4f));

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds (checked before each frame and after the last),
    /// failing with the description and the frame reached after <paramref name="seconds"/> of frame time.
    /// </summary>
    public void RunUntil(string description, Func<bool> condition, float seconds = 10f)
    {
        var limit = (int)MathF.Ceiling(seconds / FrameStep);
        for (var i = 0; i < limit; i++)
        {
            if (condition())
                return;
            Step();
        }
        if (condition())
            return;
        throw new TimeoutException($"Timed out waiting for \"{description}\" after {seconds} s (frame {FrameCount}).");
    }

    public void Dispose() => Runtime.Dispose();
}
