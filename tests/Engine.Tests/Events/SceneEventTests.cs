/*
 * Defines what a raise does when its listeners change the event or throw while it is running.
 * Listeners run in the order they were added; a removal takes effect at once, even for listeners
 * still to come, while an addition waits for the next raise. An exception ends only the listener
 * that threw it and goes to the log of the host's runtime.
 */
using Engine;

namespace Engine.Tests.Events;

public class SceneEventTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public SceneEventTests() => host.Runtime.Scenes.CreateScene("Test");

    public void Dispose() => host.Dispose();

    [Fact]
    public void Listeners_RunInOrder_AndOneRemovingItselfDoesNotSkipTheNext()
    {
        var e = new SceneEvent<int>();
        var calls = new List<string>();
        // Declared before it is assigned, because the lambda has to name itself to be removed.
        Action<int>? once = null;
        once = v => { calls.Add($"once{v}"); e.RemoveListener(once!); };
        e.AddListener(once);
        e.AddListener(v => calls.Add($"always{v}"));

        e.Invoke(1);
        e.Invoke(2);

        Assert.Equal(new[] { "once1", "always1", "always2" }, calls);
        Assert.Equal(1, e.ListenerCount);
    }

    [Fact]
    public void ListenerAddedDuringRaise_RunsFromTheNextRaise()
    {
        var e = new SceneEvent();
        var calls = 0;
        // Each raise adds one more counter: the first runs none, the second runs the one added by
        // the first and adds another, so calls is 1 and not 2.
        e.AddListener(() => e.AddListener(() => calls++));
        e.Invoke();
        Assert.Equal(0, calls);
        e.Invoke();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void RemoveAllDuringRaise_StopsTheRemainingListeners()
    {
        var e = new SceneEvent();
        var second = false;
        // The second listener was present when the raise began, so it is skipped only if the raise
        // notices removals as it goes.
        e.AddListener(e.RemoveAllListeners);
        e.AddListener(() => second = true);
        e.Invoke();
        Assert.False(second);
        Assert.Equal(0, e.ListenerCount);
    }

    [Fact]
    public void ThrowingListener_IsLogged_AndTheOthersStillRun()
    {
        var e = new SceneEvent();
        var ran = false;
        e.AddListener(() => throw new InvalidOperationException("listener broke"));
        e.AddListener(() => ran = true);
        e.Invoke();
        Assert.True(ran);
        Assert.Contains(host.Runtime.LogMemory.Entries, x => x.Level == LogLevel.Error && x.Message.Contains("listener broke"));
    }
}
