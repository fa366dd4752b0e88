using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Engine.Desktop.Tests;

/// <summary>
/// One thread for every window the tests open: the window system and GL contexts belong to the thread that made
/// them, while the test runner hands each test whichever thread is free.
/// </summary>
internal static class WindowThread
{
    private static readonly BlockingCollection<(Action Work, TaskCompletionSource Done)> queue = new();

    static WindowThread()
    {
        var thread = new Thread(() =>
        {
            foreach (var (work, done) in queue.GetConsumingEnumerable())
            {
                try
                {
                    Tarvel.Testing.DisplayLock.Hold(work);
                    done.SetResult();
                }
                catch (Exception e)
                {
                    done.SetException(e);
                }
            }
        })
        {
            IsBackground = true,
            Name = "Test windows",
        };
        thread.Start();
    }

    /// <summary>Runs <paramref name="work"/> on the window thread and waits; its exception comes back as thrown.</summary>
    public static void Run(Action work)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        queue.Add((work, done));
        try
        {
            done.Task.Wait();
        }
        catch (AggregateException e) when (e.InnerExceptions.Count == 1)
        {
            ExceptionDispatchInfo.Capture(e.InnerException!).Throw();
        }
    }
}
