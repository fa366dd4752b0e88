using System.Collections;

namespace Engine;

/// <summary>Ready-made waits for routines: <c>yield return Wait.Seconds(2)</c>, <c>yield return Wait.All(a, b)</c>.</summary>
public static class Wait
{
    /// <summary>Resume on the next frame (the same as yielding null).</summary>
    public static object? Frame => null;

    public static WaitForSeconds Seconds(float seconds) => new(seconds);

    public static WaitForSecondsRealtime RealSeconds(float seconds) => new(seconds);

    public static WaitUntil Until(Func<bool> condition) => new(condition);

    public static WaitWhile While(Func<bool> condition) => new(condition);

    /// <summary>
    /// Starts every routine at once, on the owner of the routine that yields this, and resumes when all have ended.
    /// An empty list resumes on the next frame.
    /// </summary>
    public static IWait All(params IEnumerator[] routines) => new WaitAll(routines);

    public static IWait All(IEnumerable<IEnumerator> routines) => new WaitAll(routines.ToArray());

    /// <summary>Waits for several waits (routines, tweens...) to be over.</summary>
    public static IWait AllOf(params IWait[] waits) => new WaitAllOf(waits);

    private sealed class WaitAll : IWait, IRoutineAwareWait
    {
        private readonly IEnumerator[] bodies;
        private Routine[]? started;

        public WaitAll(IEnumerator[] bodies) => this.bodies = bodies;

        public void OnYielded(Routine parent, RoutineRunner runner)
        {
            started = new Routine[bodies.Length];
            for (var i = 0; i < bodies.Length; i++)
            {
                started[i] = runner.Start(bodies[i], parent.Owner);
                parent.Adopt(started[i]);
            }
        }

        public bool KeepWaiting
        {
            get
            {
                if (started is null)
                    return false;
                foreach (var r in started)
                    if (!r.IsDone)
                        return true;
                return false;
            }
        }
    }

    private sealed class WaitAllOf(IWait[] waits) : IWait, IRoutineAwareWait
    {
        // Timed waits count from the frame they are yielded, as they would on their own.
        public void OnYielded(Routine parent, RoutineRunner runner)
        {
            foreach (var w in waits)
                TimedWaits.StartCounting(w);
        }

        public bool KeepWaiting
        {
            get
            {
                foreach (var w in waits)
                    if (w.KeepWaiting)
                        return true;
                return false;
            }
        }
    }
}
