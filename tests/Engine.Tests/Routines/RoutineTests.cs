/*
 * Checks the scheduler that runs iterator methods as routines across frames. A routine runs inside
 * StartRoutine up to its first wait, then the host's frame steps resume it, and the returned
 * handle tells whether it is done or was stopped. Steps writes its name and the frame number to
 * the shared log at its start and end, so most tests compare the log with an exact sequence. Each
 * test has its own host and log, and frame counting starts at 0.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Routines;

public class RoutineTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 3 });
    private readonly List<string> log = new();

    public RoutineTests() => host.Runtime.Scenes.CreateScene("Test");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Adds no behaviour of its own; it only gives routines a component to belong to.
    /// </summary>
    private sealed class Runner : Behaviour
    {
    }

    private Runner NewRunner() => new GameObject("R").AddComponent<Runner>();

    /// <summary>
    /// Waits the given number of frames between its two entries. As an iterator it runs nothing
    /// until it is first advanced, so an empty log proves that a routine never started.
    /// </summary>
    private IEnumerator Steps(string name, int frames)
    {
        log.Add($"{name}:begin@{Time.FrameCount}");
        for (var i = 0; i < frames; i++)
            yield return null;
        log.Add($"{name}:end@{Time.FrameCount}");
    }

    [Fact]
    public void Routine_RunsAtOnceToItsFirstWait_ThenOncePerFrame()
    {
        var r = NewRunner();
        var handle = r.StartRoutine(Steps("a", 2));
        // The begin entry is there before any step. Two waits then mean resuming on frames 1 and
        // 2, so the end is logged on frame 2.
        Assert.Equal(new[] { "a:begin@0" }, log);
        host.Step();
        Assert.False(handle.IsDone);
        host.Step();
        Assert.True(handle.IsDone);
        Assert.Equal(new[] { "a:begin@0", "a:end@2" }, log);
    }

    [Fact]
    public void NestedRoutine_RunsInline_AndParentContinuesWhenItEnds()
    {
        IEnumerator Parent()
        {
            log.Add("parent:before");
            // Yielding an iterator runs it as a child at once, within the same call. When the
            // child ends on frame 1, the parent goes on in that same frame, so nesting costs no
            // extra frame.
            yield return Steps("child", 1);
            log.Add($"parent:after@{Time.FrameCount}");
        }

        NewRunner().StartRoutine(Parent());
        Assert.Equal(new[] { "parent:before", "child:begin@0" }, log);
        host.Step();
        Assert.Equal(new[] { "parent:before", "child:begin@0", "child:end@1", "parent:after@1" }, log);
    }

    [Fact]
    public void WaitForSeconds_CountsGameTime_AndRespectsTimeScale()
    {
        IEnumerator Body()
        {
            yield return Wait.Seconds(0.5f);
            log.Add($"done@{Time.FrameCount}");
        }

        // At half speed, 0.5 seconds of game time last one unscaled second, which the log expects
        // to end on frame 60. Nothing may be logged after 59 frames. The run then goes one frame
        // past 60, and the logged number pins the exact frame.
        host.Runtime.Clock.TimeScale = 0.5f;
        NewRunner().StartRoutine(Body());
        host.RunFrames(59);
        Assert.Empty(log);
        host.RunFrames(2);
        Assert.Equal(new[] { "done@60" }, log);
    }

    [Fact]
    public void WaitAll_StartsEveryRoutineTogether_AndResumesAfterTheLongest()
    {
        IEnumerator Parent()
        {
            yield return Wait.All(Steps("a", 1), Steps("b", 3));
            log.Add($"all@{Time.FrameCount}");
        }

        NewRunner().StartRoutine(Parent());
        Assert.Equal(new[] { "a:begin@0", "b:begin@0" }, log);
        // Routine a ends on frame 1, but the parent waits for b on frame 3 and resumes in that
        // frame, after b's own last entry.
        host.RunFrames(3);
        Assert.Equal(new[] { "a:begin@0", "b:begin@0", "a:end@1", "b:end@3", "all@3" }, log);
    }

    [Fact]
    public void DeactivatingTheObject_StopsEveryRoutine_ButDisablingTheComponentDoesNot()
    {
        var r = NewRunner();
        var a = r.StartRoutine(Steps("a", 5));
        r.Enabled = false;
        host.Step();
        Assert.False(a.IsDone);

        // Starting a routine while the component is disabled is allowed too. Only the object's
        // active state matters, and turning it off stops both routines within the call, with
        // WasStopped telling this from a normal end.
        var b = r.StartRoutine(Steps("b", 5));
        r.GameObject.SetActive(false);
        Assert.True(a.IsDone && a.WasStopped);
        Assert.True(b.IsDone && b.WasStopped);
        // Six more frames outlast the five waits of either routine, so one that had survived would
        // have logged its end by now.
        host.RunFrames(6);
        Assert.DoesNotContain(log, l => l.EndsWith("end@6") || l.Contains(":end"));
    }

    [Fact]
    public void StartingOnAnInactiveObject_LogsAnError_AndAnswersAFinishedRoutine()
    {
        var r = NewRunner();
        r.GameObject.SetActive(false);
        // The caller gets a handle that is already done instead of null or an exception, so code
        // that waits on it does not hang. The routine's body never runs.
        var handle = r.StartRoutine(Steps("x", 1));
        Assert.True(handle.IsDone);
        Assert.Empty(log);
        Assert.Single(host.Runtime.LogMemory.OfLevel(LogLevel.Error));
    }

    [Fact]
    public void StoppedHandle_CanBeWaitedFor_AndStoppingTwiceIsHarmless()
    {
        var r = NewRunner();
        var inner = r.StartRoutine(Steps("inner", 100));

        IEnumerator Waiter()
        {
            yield return inner;
            log.Add($"waited@{Time.FrameCount}");
        }

        r.StartRoutine(Waiter());
        host.Step();
        // The inner routine has 100 waits, so only the stop can release the waiter this early. It
        // resumes on the next step, frame 2. The second stop finds nothing to do and must not
        // throw.
        r.StopRoutine(inner);
        r.StopRoutine(inner);
        host.Step();
        Assert.Contains("waited@2", log);
    }

    [Fact]
    public void ExceptionInRoutine_IsLogged_AndEndsOnlyThatRoutine()
    {
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }

        var r = NewRunner();
        var bad = r.StartRoutine(Bad());
        var good = r.StartRoutine(Steps("good", 2));
        // Bad throws on frame 1, while good is still waiting. The exception must go to the log
        // rather than out of the host's step, so that good can still finish on frame 2.
        host.RunFrames(2);
        Assert.True(bad.IsDone);
        Assert.True(good.IsDone);
        Assert.Contains(host.Runtime.LogMemory.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("routine failed"));
    }
}
