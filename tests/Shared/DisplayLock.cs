namespace Tarvel.Testing;

/// <summary>
/// Keeps the windows of test processes apart. The test projects run in parallel processes on one virtual display,
/// and input sent through the X test extension reaches whichever window has the focus, so a test's window must be
/// the only one open while it runs.
/// </summary>
internal static class DisplayLock
{
    /// <summary>Runs <paramref name="work"/> while no other test process has a window open on this display.</summary>
    public static void Hold(Action work)
    {
        using var mutex = new Mutex(false, Name());
        try
        {
            if (!mutex.WaitOne(TimeSpan.FromMinutes(5)))
                throw new TimeoutException("Another test process kept its window open on this display for five minutes.");
        }
        catch (AbandonedMutexException)
        {
            // A test process that died with its window open: the lock is ours now.
        }
        try
        {
            work();
        }
        finally
        {
            mutex.ReleaseMutex();
        }
    }

    private static string Name()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        return "tarvel-test-display-" + new string([.. display.Select(c => char.IsLetterOrDigit(c) ? c : '_')]);
    }
}
