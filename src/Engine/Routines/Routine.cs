using System.Collections;

namespace Engine;

/// <summary>
/// A running routine: an iterator that resumes on later frames. Its handle stops it and can be waited for by
/// another routine (<c>yield return handle</c>).
/// </summary>
/// <remarks>
/// What a routine may yield: <c>null</c> (resume next frame), an <see cref="IWait"/> (resume on the first frame it
/// no longer keeps waiting; tweens, routines, <see cref="WaitForSeconds"/>...), or a nested <see cref="IEnumerator"/>
/// (run inline to its end, starting at once). Anything else waits one frame and logs a warning.
/// </remarks>
public sealed class Routine : IWait
{
    private readonly Stack<IEnumerator> stack = new(2);
    private IWait? wait;
    private bool waitFrame;
    private List<Routine>? children;

    internal Routine(IEnumerator body, Component? owner)
    {
        stack.Push(body);
        Owner = owner;
    }

    private Routine()
    {
        IsDone = true;
    }

    /// <summary>A routine that has already ended.</summary>
    public static Routine Finished { get; } = new();

    public Component? Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    public bool WasStopped { get; private set; }

    internal int LastStepFrame { get; set; }

    bool IWait.KeepWaiting => !IsDone;

    /// <summary>Stops the routine (and the routines it started to wait for together). Safe to call twice.</summary>
    public void Stop()
    {
        if (IsDone)
            return;
        WasStopped = true;
        End();
    }

    private void End()
    {
        IsDone = true;
        // Disposing the iterators runs the finally blocks of a routine that was stopped or failed.
        while (stack.Count > 0)
        {
            var it = stack.Pop();
            try
            {
                (it as IDisposable)?.Dispose();
            }
            catch (Exception e)
            {
                Log.Exception(e, Owner);
            }
        }
        wait = null;
        Owner?.routines?.Remove(this);
        if (children is not null)
        {
            foreach (var child in children)
                child.Stop();
            children = null;
        }
    }

    internal void Adopt(Routine child) => (children ??= new List<Routine>()).Add(child);

    /// <summary>Runs the routine until it waits again or ends. Answers true while it is still running.</summary>
    internal bool Advance(RoutineRunner runner)
    {
        if (IsDone)
            return false;
        if (waitFrame)
        {
            waitFrame = false;
        }
        else if (wait is not null)
        {
            bool keepWaiting;
            try
            {
                keepWaiting = wait.KeepWaiting;
            }
            catch (Exception e)
            {
                // A broken wait condition ends its own routine, never the frame.
                Log.Exception(e, Owner);
                End();
                return false;
            }
            if (keepWaiting)
                return true;
            wait = null;
        }

        var previous = runner.CurrentRoutine;
        runner.CurrentRoutine = this;
        try
        {
            while (!IsDone)
            {
                var top = stack.Peek();
                bool moved;
                try
                {
                    moved = top.MoveNext();
                }
                catch (Exception e)
                {
                    Log.Exception(e, Owner);
                    End();
                    return false;
                }
                if (IsDone)
                    return false;
                if (!moved)
                {
                    stack.Pop();
                    if (stack.Count == 0)
                    {
                        End();
                        return false;
                    }
                    continue;
                }
                switch (top.Current)
                {
                    case null:
                        waitFrame = true;
                        return true;
                    case IEnumerator nested:
                        stack.Push(nested);
                        continue;
                    case IWait w:
                        if (w is IRoutineAwareWait aware)
                            aware.OnYielded(this, runner);
                        TimedWaits.StartCounting(w);
                        wait = w;
                        return true;
                    default:
                        Log.Warning($"A routine yielded {top.Current.GetType().Name}, which is not a wait; it waits one frame.", Owner);
                        waitFrame = true;
                        return true;
                }
            }
            return false;
        }
        finally
        {
            runner.CurrentRoutine = previous;
        }
    }
}

/// <summary>A wait that needs to know the routine yielding it (to start routines on its behalf).</summary>
internal interface IRoutineAwareWait
{
    void OnYielded(Routine parent, RoutineRunner runner);
}

/// <summary>Advances every running routine once per frame, in the order they were started.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> running = new();

    /// <summary>The routine being advanced right now, if any.</summary>
    public Routine? CurrentRoutine { get; internal set; }

    public int Count => running.Count;

    /// <summary>Starts a routine; it runs at once up to its first wait. An owner stops it when the owner's object goes inactive.</summary>
    public Routine Start(IEnumerator body, Component? owner)
    {
        var routine = new Routine(body, owner);
        if (owner is not null)
            (owner.routines ??= new List<Routine>()).Add(routine);
        routine.LastStepFrame = GameRuntime.CurrentOrNull?.Clock.FrameCount ?? 0;
        if (routine.Advance(this))
            running.Add(routine);
        return routine;
    }

    internal void Step()
    {
        var frame = GameRuntime.Current.Clock.FrameCount;
        var n = running.Count;
        for (var i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.IsDone || r.LastStepFrame == frame)
                continue;
            r.LastStepFrame = frame;
            r.Advance(this);
        }
        running.RemoveAll(static r => r.IsDone);
    }
}
