/*
 * Checks how a tween Sequence lays steps, intervals and callbacks on one timeline and drives them
 * frame by frame. The host runs at 8 frames per second, so a frame lasts 0.125 seconds, which
 * float holds exactly, and expected values can be compared without tolerance. ValueTo makes linear
 * tweens that write into the shared values array, where each index is one channel to observe.
 * Tests build a sequence, advance the host by a number of frames and then read the channels,
 * counters or state flags. Time passes only through the host, so nothing moves until it is
 * stepped.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class SequenceTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1 }, frameRate: 8);
    private readonly float[] values = new float[4];

    public SequenceTests() => host.Runtime.Scenes.CreateScene("Test");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Linear easing makes the value proportional to elapsed time, so expected numbers can be
    /// worked out from the frame count.
    /// </summary>
    private Tweener<float> ValueTo(int index, float end, float duration) =>
        Tween.To(() => values[index], v => values[index] = v, end, duration).SetEase(Ease.Linear);

    [Theory]
    [InlineData(2, 0.25f, 0.5f, 0f, 0f)]
    [InlineData(4, 0.5f, 1f, 0f, 0.5f)]
    [InlineData(10, 1f, 1f, 0.5f, 1f)]
    [InlineData(12, 1f, 1f, 1f, 1f)]
    public void JoinAndInsert_PlaceStepsOnOneTimeline(int frames, float a, float b, float c, float d)
    {
        // Steps run at 0 to 1, 0 to 0.5 (joined to the first), 1 to 1.5 (appended) and 0.25 to
        // 0.75 (inserted). After 4 frames, 0.5 seconds, that gives 0.5, 1, 0 and 0.5; the end at
        // 1.5 is frame 12.
        var sequence = Tween.Sequence()
            .Append(ValueTo(0, 1f, 1f))
            .Join(ValueTo(1, 1f, 0.5f))
            .Append(ValueTo(2, 1f, 0.5f))
            .Insert(0.25f, ValueTo(3, 1f, 0.5f));
        Assert.Equal(1.5f, sequence.Duration);

        host.RunFrames(frames);

        Assert.Equal(new[] { a, b, c, d }, values);
        Assert.Equal(frames >= 12, !sequence.IsActive);
    }

    [Theory]
    [InlineData(2, 0f, 0f, 0)]
    [InlineData(5, 0.75f, 0f, 0)]
    [InlineData(7, 0.25f, 0f, 1)]
    [InlineData(11, 1f, 0.25f, 2)]
    public void StepsOwnDelayAndLoops_AreTimedInsideTheSequence(int frames, float first, float second, int expectedLoops)
    {
        var loops = 0;
        // The delay counts once and the loops twice: 0.25 + 2 * 0.5 = 1.25, plus 0.5 for the
        // second step. At frame 7, 0.875 seconds, the first step is 0.125 into its second loop, so
        // it reads 0.25 with one loop done.
        var sequence = Tween.Sequence()
            .Append(ValueTo(0, 1f, 0.5f).SetDelay(0.25f).SetLoops(2).OnStepComplete(() => loops++))
            .Append(ValueTo(1, 1f, 0.5f));
        Assert.Equal(1.75f, sequence.Duration);

        host.RunFrames(frames);

        Assert.Equal(first, values[0]);
        Assert.Equal(second, values[1]);
        Assert.Equal(expectedLoops, loops);
    }

    [Fact]
    public void Intervals_AndCallbacks_FireAtTheirTimes()
    {
        var fired = new List<string>();
        // Prepending shifts everything already placed. B goes in at 0.125, A at 0.75 and C at
        // 1.25; the last 0.125 interval moves them to 0.25, 0.875 and 1.375, which are frames 2, 7
        // and 11.
        var sequence = Tween.Sequence()
            .PrependInterval(0.25f)
            .Append(ValueTo(0, 1f, 0.5f))
            .AppendCallback(() => fired.Add($"A@{host.FrameCount}"))
            .AppendInterval(0.5f)
            .InsertCallback(0.125f, () => fired.Add($"B@{host.FrameCount}"))
            .AppendCallback(() => fired.Add($"C@{host.FrameCount}"))
            .PrependInterval(0.125f)
            .OnComplete(() => fired.Add($"Done@{host.FrameCount}"));
        Assert.Equal(1.375f, sequence.Duration);

        host.RunFrames(3);
        // After both prepended intervals the value step starts at 0.375, exactly frame 3, so it
        // has not moved yet.
        Assert.Equal(0f, values[0]);
        host.RunFrames(20);

        Assert.Equal(new[] { "B@2", "A@7", "C@11", "Done@11" }, fired);
        Assert.Equal(1f, values[0]);
    }

    [Fact]
    public void Step_TakesItsStartValue_WhenTheSequenceReachesIt()
    {
        var go = new GameObject("Button");
        Tween.Sequence()
            .Append(go.Transform.ScaleTo(2f, 0.5f).SetEase(Ease.Linear))
            .Append(go.Transform.ScaleTo(1f, 0.5f).SetEase(Ease.Linear));

        // At 0.75 seconds the second step is halfway from 2 to 1, so the scale is 1.5. Had it
        // taken its start value when built, it would run from 1 to 1 and read 1.
        host.RunFrames(6);

        Assert.Equal(new Vector3(1.5f), go.Transform.LocalScale);
    }

    [Fact]
    public void NestedTweens_AreDrivenByTheSequence_NotByTheManager()
    {
        var nested = ValueTo(0, 1f, 0.5f);
        var sequence = Tween.Sequence().AppendInterval(0.25f).Append(nested);
        // Pausing a nested tween does not hold it back, because the sequence sets its time;
        // pausing the sequence does stop it.
        nested.Pause();

        host.Step();
        Assert.Equal(1, Tweens.ActiveCount);
        Assert.Same(sequence, nested.Parent);
        Assert.Equal(0f, values[0]);

        // Four frames in total are 0.5 seconds. Less the 0.25 interval, that is half of the nested
        // tween.
        host.RunFrames(3);
        Assert.Equal(0.5f, values[0]);

        sequence.Pause();
        host.RunFrames(3);
        Assert.Equal(0.5f, values[0]);
    }

    [Fact]
    public void RestartLoops_RewindSteps_AndRunCallbacksEveryLoop()
    {
        var steps = 0;
        var completes = 0;
        var calls = 0;
        Tween.Sequence()
            .Append(ValueTo(0, 1f, 0.5f))
            .Append(ValueTo(0, 3f, 0.5f))
            .AppendCallback(() => calls++)
            .SetLoops(3)
            .OnStepComplete(() => steps++)
            .OnComplete(() => completes++);

        // A loop is 8 frames, so frame 10 is 0.25 seconds into the second. The value is 0.5 only
        // if the first step again runs from 0, not from the 3 that the first loop left behind.
        host.RunFrames(10);
        Assert.Equal(0.5f, values[0]);
        Assert.Equal(1, steps);
        Assert.Equal(1, calls);

        host.RunFrames(20);
        Assert.Equal(3f, values[0]);
        Assert.Equal(3, steps);
        Assert.Equal(3, calls);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void YoyoLoop_PlaysStepsBackwards()
    {
        Tween.Sequence()
            .Append(ValueTo(0, 1f, 0.5f))
            .Append(ValueTo(1, 1f, 0.5f))
            .SetLoops(2, LoopType.Yoyo);

        // Frame 10 is 0.25 seconds into the way back, which is 0.75 on the timeline: the first
        // step is still complete and the second half undone. By frame 14 the timeline is at 0.25,
        // and after frame 16 everything is back at 0.
        host.RunFrames(10);
        Assert.Equal(new[] { 1f, 0.5f, 0f, 0f }, values);

        host.RunFrames(4);
        Assert.Equal(new[] { 0.5f, 0f, 0f, 0f }, values);

        host.RunFrames(10);
        Assert.Equal(new[] { 0f, 0f, 0f, 0f }, values);
    }

    [Fact]
    public void EndlessSequence_RestartsAfterPause_FromItsBeginning()
    {
        var go = new GameObject("Button");
        var plays = 0;
        var wobble = Tween.Sequence()
            .Append(go.Transform.ScaleTo(2f, 0.25f).SetEase(Ease.Linear))
            .Append(go.Transform.ScaleTo(1f, 0.25f).SetEase(Ease.Linear))
            .SetLoops(-1)
            .OnPlay(() =>
            {
                plays++;
                go.Transform.LocalScale = Vector3.One;
            });
        // At 0.375 seconds the second step is halfway from 2 back to 1.
        host.RunFrames(3);
        Assert.Equal(new Vector3(1.5f), go.Transform.LocalScale);

        wobble.Pause();
        host.RunFrames(2);
        wobble.Restart();
        // The scale is reset during Restart itself, before any frame runs. One more frame is half
        // of the first step, so it again reads 1.5, this time on the way up.
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        host.Step();

        Assert.Equal(new Vector3(1.5f), go.Transform.LocalScale);
        Assert.Equal(2, plays);
        Assert.True(wobble.IsPlaying);
    }

    [Fact]
    public void CompletingSequence_RunsEveryStepAndCallbackToTheEnd()
    {
        var called = 0;
        var stepCompleted = 0;
        var sequence = Tween.Sequence()
            .Append(ValueTo(0, 1f, 1f))
            .Append(ValueTo(1, 2f, 1f).OnComplete(() => stepCompleted++))
            .AppendCallback(() => called++);
        host.Step();

        // Called after one frame, when the second step has not yet begun; it must still reach its
        // end value and fire its own completion as well as the callback.
        sequence.Complete();

        Assert.Equal(new[] { 1f, 2f, 0f, 0f }, values);
        Assert.Equal(1, called);
        Assert.Equal(1, stepCompleted);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void KillingSequence_KillsItsSteps()
    {
        var nestedKilled = false;
        var nested = ValueTo(0, 1f, 1f).OnKill(() => nestedKilled = true);
        var sequence = Tween.Sequence().Append(nested);
        host.RunFrames(2);

        // Unlike Complete, Kill leaves values where they are: 0.25 after two frames of a
        // one-second tween, and still 0.25 four frames later.
        sequence.Kill();

        Assert.False(nested.IsActive);
        Assert.True(nestedKilled);
        host.RunFrames(4);
        Assert.Equal(0.25f, values[0]);
    }

    [Fact]
    public void ZeroLengthSequence_AppliesItsStepsOnNextUpdate()
    {
        var called = 0;
        var sequence = Tween.Sequence()
            .Append(ValueTo(0, 5f, 0f))
            .Join(ValueTo(1, 7f, 0f))
            .AppendCallback(() => called++);
        var empty = Tween.Sequence();
        // Building alone applies nothing, even with zero durations; the steps and callback wait
        // for the next update. An empty sequence also ends on that update.
        Assert.Equal(0, called);
        Assert.Equal(0f, values[0]);

        host.Step();

        Assert.Equal(1, called);
        Assert.Equal(new[] { 5f, 7f, 0f, 0f }, values);
        Assert.False(sequence.IsActive);
        Assert.False(empty.IsActive);
    }

    [Fact]
    public void Building_IsRejected_WhenItCannotHoldTheTween()
    {
        var sequence = Tween.Sequence();
        var nested = ValueTo(0, 1f, 1f);
        sequence.Append(nested);
        var played = ValueTo(1, 1f, 1f);
        var killed = ValueTo(2, 1f, 1f);
        killed.Kill();
        // Lets the standalone tween and the sequence start playing, which the rejections below
        // depend on.
        host.Step();

        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(nested));
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(played));
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(killed));
        // The tween passed here is new, so it is the already running sequence that refuses it.
        Assert.Throws<InvalidOperationException>(() => sequence.Append(ValueTo(3, 1f, 1f)));
    }
}
