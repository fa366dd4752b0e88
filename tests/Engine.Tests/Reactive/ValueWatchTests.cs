/*
 * Runs value watches inside a headless runtime and records callbacks as text in one list, so their
 * order and number are checked together. Observe takes an owner or null, a read function, a
 * callback and optionally a comparer, and reads the baseline at once. Each host.Step then runs a
 * frame in which Update and LateUpdate come before the watches are polled. Changer alters its
 * value at a chosen point of that frame, and Module gives access to the active count and to
 * polling without a frame.
 */
using Engine.Reactive;

namespace Engine.Tests.Reactive;

public class ValueWatchTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1 });
    private readonly List<string> calls = new();

    public ValueWatchTests() => host.Runtime.Scenes.CreateScene("Test");

    public void Dispose() => host.Dispose();

    private ValueWatchModule Module => ValueWatchModule.Of(host.Runtime);

    private sealed class Changer : Behaviour
    {
        public int Value;
        /// <summary>
        /// Applied once and then cleared, so a value set here changes only the next frame.
        /// </summary>
        public int? SetInUpdate;
        public int? SetInLateUpdate;
        public List<string>? Calls;

        protected internal override void Update()
        {
            if (SetInUpdate is { } v)
                Value = v;
            SetInUpdate = null;
        }

        protected internal override void LateUpdate()
        {
            if (SetInLateUpdate is { } v)
                Value = v;
            SetInLateUpdate = null;
            // Recorded after the change is made, so a callback that ran too early would stand
            // before "late" in the list.
            Calls?.Add("late");
        }
    }

    private Changer MakeChanger() => new GameObject("Owner").AddComponent<Changer>();

    [Fact]
    public void Callback_RunsAfterLateUpdate_OnceForEachChange_NotForTheBaseline()
    {
        var owner = MakeChanger();
        owner.Calls = calls;
        owner.Value = 5;
        ValueWatch.Observe(owner, () => owner.Value, v => calls.Add($"changed {v}"));

        host.Step();
        owner.SetInUpdate = 6;
        host.Step();
        host.Step();
        // Going back to 5 is a change because the comparison is with the last value seen, 6, and
        // not with the baseline.
        owner.SetInLateUpdate = 5;
        host.Step();

        Assert.Equal(new[] { "late", "late", "changed 6", "late", "late", "changed 5" }, calls);
    }

    [Fact]
    public void SeveralChangesWithinOneFrame_ReportOnlyWhereTheValueEnded()
    {
        var owner = MakeChanger();
        ValueWatch.Observe(owner, () => owner.Value, v => calls.Add($"changed {v}"));

        // In the first frame the value goes 0, 1, 0 and ends where it was last seen, so nothing is
        // reported; in the second it goes 2, 3 and only 3 is.
        owner.Value = 1;
        owner.SetInUpdate = 0;
        host.Step();
        owner.Value = 2;
        owner.SetInLateUpdate = 3;
        host.Step();

        Assert.Equal(new[] { "changed 3" }, calls);
    }

    public static TheoryData<string> Endings => new() { "owner destroyed", "handle disposed", "owner's object destroyed" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Watch_Ends_WhenItsOwnerGoesOrItIsDisposed(string ending)
    {
        var owner = MakeChanger();
        // A local rather than a field of the owner, so it stays readable and changeable after the
        // owner is gone.
        var value = 0;
        var handle = ValueWatch.Observe(owner, () => value, v => calls.Add($"changed {v}"));
        Assert.Equal(1, Module.ActiveCount);

        switch (ending)
        {
            case "owner destroyed":
                EngineObject.Destroy(owner);
                break;
            case "owner's object destroyed":
                EngineObject.Destroy(owner.GameObject);
                break;
            default:
                handle.Dispose();
                break;
        }
        // One frame lets the ending take effect before the value changes; the second step would
        // then report it if the watch still lived.
        host.Step();
        value = 1;
        host.Step();

        Assert.Empty(calls);
        Assert.Equal(0, Module.ActiveCount);
    }

    [Fact]
    public void DisabledOwner_KeepsWatching()
    {
        var owner = MakeChanger();
        ValueWatch.Observe(owner, () => owner.Value, v => calls.Add($"changed {v}"));

        // A watch depends on its owner existing, not on it being active.
        owner.GameObject.SetActive(false);
        owner.Value = 4;
        host.Step();

        Assert.Equal(new[] { "changed 4" }, calls);
    }

    [Fact]
    public void DisposingDuringThePass_StopsOnlyThatWatch_AndWatchesMadeDuringItStartNextFrame()
    {
        var value = 0;
        IDisposable? second = null;
        var first = ValueWatch.Observe(null, () => value, v =>
        {
            calls.Add($"first {v}");
            // The first callback disposes the second watch before the same pass reaches it, so
            // "second 1" never appears. The variable is assigned by then, since callbacks wait for
            // Step.
            second!.Dispose();
            // This watch takes 1 as its baseline, so it first reports at 2.
            ValueWatch.Observe(null, () => value, w => calls.Add($"late-made {w}"));
        });
        second = ValueWatch.Observe(null, () => value, v => calls.Add($"second {v}"));
        ValueWatch.Observe(null, () => value, v => calls.Add($"third {v}"));

        value = 1;
        host.Step();
        // Otherwise the first watch would run again and add another late-made one.
        first.Dispose();
        value = 2;
        host.Step();

        Assert.Equal(new[] { "first 1", "third 1", "third 2", "late-made 2" }, calls);
    }

    [Fact]
    public void GivenComparer_DecidesWhatCountsAsAChange()
    {
        var text = "Log";
        ValueWatch.Observe(null, () => text, v => calls.Add(v), StringComparer.OrdinalIgnoreCase);

        // Equal to "Log" when case is ignored, so only "Logs" is reported.
        text = "LOG";
        host.Step();
        text = "Logs";
        host.Step();

        Assert.Equal(new[] { "Logs" }, calls);
    }

    [Fact]
    public void FailingCallback_IsLogged_AndOtherWatchesStillRun_AndItKeepsWatching()
    {
        var owner = MakeChanger();
        ValueWatch.Observe(owner, () => owner.Value, v => throw new InvalidOperationException($"boom {v}"));
        ValueWatch.Observe(null, () => owner.Value, v => calls.Add($"changed {v}"));

        owner.Value = 1;
        host.Step();
        owner.Value = 2;
        host.Step();

        var errors = host.Runtime.LogMemory.OfLevel(LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("boom 1", errors[0].Message);
        // The watch's owner becomes the log entry's context, which points to the failing object.
        Assert.Same(owner, errors[0].Context);
        Assert.Equal(new[] { "changed 1", "changed 2" }, calls);
    }

    [Fact]
    public void FailingRead_IsLoggedOnce_AndEndsThatWatch()
    {
        var reads = 0;
        // The first read gives the baseline inside Observe and the second, in the first poll,
        // throws. Three frames would log three errors if the watch went on.
        ValueWatch.Observe<int>(null, () => ++reads > 1 ? throw new InvalidOperationException("unreadable") : 0, _ => { });

        host.RunFrames(3);

        Assert.Single(host.Runtime.LogMemory.OfLevel(LogLevel.Error));
        Assert.Equal(0, Module.ActiveCount);
    }

    [Fact]
    public void Polling_AllocatesNothing_WhetherValuesChangeOrNot()
    {
        var counter = 0;
        // A tuple, an int and a bool cover value types that would be boxed, and so allocate, if
        // compared or passed as objects.
        var steady = (X: 1f, Y: 2f);
        var seen = 0;
        var owner = MakeChanger();
        ValueWatch.Observe(owner, () => counter, v => seen = v);
        ValueWatch.Observe(null, () => steady, _ => seen++);
        ValueWatch.Observe(null, () => counter % 3 == 0, _ => seen++);
        var module = Module;
        // A first poll gets one-time allocations out of the way before measuring starts.
        module.Poll();

        // Counts this thread only, so tests running in parallel don't disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            counter++;
            module.Poll();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that callbacks did run, so the zero isn't that of an idle loop.
        Assert.NotEqual(0, seen);
    }

    [Fact]
    public void Watches_EndWithTheirRuntime()
    {
        var value = 0;
        var handle = ValueWatch.Observe(null, () => value, v => calls.Add($"changed {v}"));

        host.Runtime.Dispose();
        // Disposing a handle after its runtime has ended must not throw.
        handle.Dispose();

        Assert.Throws<ObjectDisposedException>(() => Module.Observe(null, () => value, _ => { }));
    }
}
