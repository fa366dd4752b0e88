/*
 * Checks when a routine that yields a tween, or the wait made from one, goes on running. WaitFor
 * yields the wait and then notes the frame of its resumption, and each test starts it on the
 * host's routines, steps 0.125 s frames and reads that number. A tween that ends during a frame
 * lets its routine go on in the next one.
 */
using System.Collections;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenWaitTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1 }, frameRate: 8);
    private float value;
    /// <summary>
    /// Stays 0 until a routine resumes; the first stepped frame is number 1, so 0 means still
    /// waiting.
    /// </summary>
    private int resumedAtFrame;

    public TweenWaitTests() => host.Runtime.Scenes.CreateScene("Test");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Takes a function so that the wait can be made inside the running routine and not before it
    /// starts.
    /// </summary>
    private IEnumerator WaitFor(Func<IWait> wait)
    {
        yield return wait();
        resumedAtFrame = host.FrameCount;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Routine_ResumesOnTheFrameAfterTheTweenCompletes(bool throughWaitForCompletion)
    {
        Tween? tween = null;
        host.Runtime.Routines.Start(WaitFor(() =>
        {
            tween = Tween.To(() => value, v => value = v, 1f, 0.5f);
            return throughWaitForCompletion ? tween.WaitForCompletion() : tween;
        }), null);

        // The 0.5 s tween ends in frame 4, but the routine has not yet resumed; it does so in
        // frame 5.
        host.RunFrames(4);
        Assert.False(tween!.IsActive);
        Assert.Equal(0, resumedAtFrame);

        host.Step();
        Assert.Equal(5, resumedAtFrame);
    }

    [Fact]
    public void Routine_WaitingForKilledTween_Resumes()
    {
        var tween = Tween.To(() => value, v => value = v, 1f, 5f);
        host.Runtime.Routines.Start(WaitFor(() => tween), null);
        host.RunFrames(2);

        // Killed between frames 2 and 3, long before its five seconds are over, so the kill itself
        // must end the wait.
        tween.Kill();
        host.Step();

        Assert.Equal(3, resumedAtFrame);
    }

    [Fact]
    public void Routine_KeepsWaiting_WhilePausedOrOnEndlessLoops()
    {
        var paused = Tween.To(() => value, v => value = v, 1f, 0.25f);
        var endless = Tween.To(() => value, v => value = v, 1f, 0.25f).SetLoops(-1);
        paused.Pause();
        host.Runtime.Routines.Start(WaitFor(() => paused), null);
        host.Runtime.Routines.Start(WaitFor(() => endless), null);

        // Ten frames cover five rounds of the endless tween. Both routines write the same field,
        // so a 0 proves that neither resumed.
        host.RunFrames(10);

        Assert.Equal(0, resumedAtFrame);
        Assert.True(endless.IsPlaying);
    }

    [Fact]
    public void Routine_WaitingForCompletedTweenKeptAlive_Resumes()
    {
        var tween = Tween.To(() => value, v => value = v, 1f, 0.25f).SetAutoKill(false);
        host.Runtime.Routines.Start(WaitFor(() => tween), null);

        host.RunFrames(3);

        // The tween is still active here, so the wait must end on completion and not on the
        // tween's death.
        Assert.True(tween.IsActive);
        Assert.Equal(3, resumedAtFrame);
    }

    [Fact]
    public void Routine_WaitingForSequence_ResumesWhenAllStepsAreDone()
    {
        var x = new GameObject("Phase").Transform;
        // The joined tween runs alongside the appended one, so the sequence lasts as long as the
        // longer, 0.5 s or four frames.
        var sequence = Tween.Sequence()
            .Append(x.MoveXTo(0f, 0.25f))
            .Join(Tween.To(() => value, v => value = v, 60f, 0.5f));
        host.Runtime.Routines.Start(WaitFor(() => sequence), null);

        host.RunFrames(4);
        Assert.Equal(0, resumedAtFrame);
        host.Step();

        Assert.Equal(5, resumedAtFrame);
        Assert.Equal(60f, value);
    }
}
