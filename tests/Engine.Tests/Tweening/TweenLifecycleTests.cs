/*
 * Follows a tween through its life: creation, delay, start, loops, completion, kill, pause and
 * replay, together with the callbacks raised on the way. Most tests tween the shared number
 * through ValueTo, step a headless host at 0.125 s a frame, and compare the number with the
 * fraction of the duration that has passed. Record adds callbacks that write their name and frame
 * number into the shared list, which lets a test check order and timing at once. The remaining
 * tests cover easing, value types, argument checks and the counts kept by Tweens.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenLifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1 }, frameRate: 8);
    private readonly List<string> calls = new();
    /// <summary>
    /// The number being tweened. Tests also write it by hand between frames to find out when a
    /// tween reads its start value.
    /// </summary>
    private float value;

    public TweenLifecycleTests() => host.Runtime.Scenes.CreateScene("Test");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Linear easing keeps expected values easy to work out: after n frames the value is start +
    /// (end - start) * n * 0.125 / duration, so 0 to 10 over one second stands at 5 after four
    /// frames.
    /// </summary>
    private Tweener<float> ValueTo(float end, float duration) =>
        Tween.To(() => value, v => value = v, end, duration).SetEase(Ease.Linear);

    /// <summary>
    /// Returns the tween in its own type so that calls can be chained on. The frame number is read
    /// when a callback runs, not when it is set, so "Step@6" means that it ran in frame 6.
    /// </summary>
    private T Record<T>(T tween) where T : Tween => tween
        .OnPlay(() => calls.Add($"Play@{host.FrameCount}"))
        .OnStart(() => calls.Add($"Start@{host.FrameCount}"))
        .OnStepComplete(() => calls.Add($"Step@{host.FrameCount}"))
        .OnComplete(() => calls.Add($"Complete@{host.FrameCount}"))
        .OnKill(() => calls.Add($"Kill@{host.FrameCount}"));

    [Fact]
    public void ZeroDuration_CompletesOnNextUpdate_NotAtCreation()
    {
        var tween = Record(ValueTo(5f, 0f));

        // Creation alone must neither write the value nor run a callback, even with no duration;
        // all five callbacks then run within the first frame.
        Assert.Equal(0f, value);
        Assert.True(tween.IsActive);
        Assert.Empty(calls);

        host.Step();

        Assert.Equal(5f, value);
        Assert.False(tween.IsActive);
        Assert.Equal(new[] { "Play@1", "Start@1", "Step@1", "Complete@1", "Kill@1" }, calls);
    }

    [Fact]
    public void Callbacks_RunInOrder_AndCompletionOnlyOnce()
    {
        var updates = 0;
        Record(ValueTo(1f, 0.5f).SetDelay(0.25f)).OnUpdate(() => updates++);

        host.RunFrames(12);

        // The delay of 0.25 s is used up in frame 2, where the tween starts, and the 0.5 s of play
        // ends four frames later, in frame 6. Updates are counted from the start on, frames 2 to
        // 6, which makes five. Twelve frames are run so that a second completion would show.
        Assert.Equal(new[] { "Play@1", "Start@2", "Step@6", "Complete@6", "Kill@6" }, calls);
        Assert.Equal(5, updates);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void Tween_MadeDuringFrameUpdate_AdvancesInThatFramesTweenPhase()
    {
        var go = new GameObject("Maker");
        var maker = go.AddComponent<TweenMaker>();
        // The tween is made inside a component's Update. A value of 0.125 / 0.5 = 0.25 after one
        // frame shows that tweens advance after that Update in the same frame.
        maker.Make = () => ValueTo(1f, 0.5f);

        host.Step();

        Assert.Equal(0.25f, value);
    }

    [Fact]
    public void Tween_MadeInsideTweenCallback_WaitsForNextFrame()
    {
        // The first tween ends in frame 1 and its callback makes the second. If that one advanced
        // in the same frame, the value would be 2 and not 1 after the first step; it gets there in
        // frame 2, half-way from 1 to 3.
        ValueTo(1f, 0f).OnComplete(() => ValueTo(3f, 0.25f));

        host.Step();
        Assert.Equal(1f, value);

        host.Step();
        Assert.Equal(2f, value);
    }

    public static TheoryData<string, float, string[]> StopCases => new()
    {
        { "Kill", 5f, new[] { "Kill@4" } },
        { "KillAndComplete", 10f, new[] { "Step@4", "Complete@4", "Kill@4" } },
        { "Complete", 10f, new[] { "Step@4", "Complete@4", "Kill@4" } },
        { "KillTarget", 5f, new[] { "Kill@4" } },
        { "KillTargetAndComplete", 10f, new[] { "Step@4", "Complete@4", "Kill@4" } },
        { "CompleteTarget", 10f, new[] { "Step@4", "Complete@4", "Kill@4" } },
    };

    [Theory]
    [MemberData(nameof(StopCases))]
    public void KillAndComplete_LeaveValueAndRunCallbacks_AsAsked(string how, float expectedValue, string[] expectedCalls)
    {
        var target = new object();
        var tween = Record(ValueTo(10f, 1f)).SetTarget(target);
        host.RunFrames(4);
        Assert.Equal(5f, value);
        // Drops the play and start entries, leaving just what the stop itself causes.
        calls.Clear();

        switch (how)
        {
            case "Kill": tween.Kill(); break;
            case "KillAndComplete": tween.Kill(complete: true); break;
            case "Complete": tween.Complete(); break;
            case "KillTarget": Assert.Equal(1, Tweens.Kill(target)); break;
            case "KillTargetAndComplete": Assert.Equal(1, Tweens.Kill(target, complete: true)); break;
            case "CompleteTarget": Assert.Equal(1, Tweens.Complete(target)); break;
        }
        host.RunFrames(8);
        // Stopping a dead tween again must change nothing; the list of calls is compared after
        // this to catch repeated callbacks.
        tween.Complete();
        tween.Kill();

        Assert.Equal(expectedValue, value);
        Assert.Equal(expectedCalls, calls);
        Assert.False(tween.IsActive);
        Assert.Equal(0, Tweens.PlayingCount(target));
    }

    [Theory]
    [InlineData("update", 1)]
    [InlineData("update", 2)]
    [InlineData("step", 1)]
    [InlineData("step", 2)]
    public void TweenKilledFromItsOwnLastCallback_StopsThere_AndNeverCompletes(string from, int loops)
    {
        var steps = 0;
        var tween = Record(ValueTo(10f, 0.5f).SetLoops(loops));
        // The last loop's end: its step-complete callback, then its last update.
        void KillAtTheEnd()
        {
            if (steps == loops && tween.IsActive)
                tween.Kill();
        }
        // Replaces the step callback set by Record, so it has to write the "Step" entry itself. If
        // both stayed in place, the count of steps below would be twice the number of loops.
        tween.OnStepComplete(() =>
        {
            steps++;
            calls.Add($"Step@{host.FrameCount}");
            if (from == "step")
                KillAtTheEnd();
        });
        if (from == "update")
            tween.OnUpdate(KillAtTheEnd);

        // Each loop takes four frames; the four extra ones give a wrong late completion time to
        // appear.
        host.RunFrames(4 * loops + 4);

        Assert.Equal(10f, value);
        Assert.False(tween.IsActive);
        // A tween killed by its own last callback has reached its end value but counts as killed,
        // not complete.
        Assert.False(tween.IsComplete);
        Assert.DoesNotContain(calls, c => c.StartsWith("Complete", StringComparison.Ordinal));
        Assert.Equal(loops, calls.Count(c => c.StartsWith("Step", StringComparison.Ordinal)));
        Assert.Single(calls, c => c.StartsWith("Kill", StringComparison.Ordinal));
    }

    /// <summary>
    /// Five frames are one loop of four and a quarter of the second. Restart then stands at 0.25,
    /// while Yoyo runs backwards and stands at 0.75. Yoyo ends on 1 after an odd number of loops
    /// and on 0 after an even number.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 0.25f, 1f)]
    [InlineData(LoopType.Yoyo, 3, 0.75f, 1f)]
    [InlineData(LoopType.Yoyo, 2, 0.75f, 0f)]
    public void Loops_PlayEachLoop_AndCompleteOnceAtTheEnd(LoopType loopType, int loops, float valueInSecondLoop, float finalValue)
    {
        var steps = 0;
        var completes = 0;
        ValueTo(1f, 0.5f).SetLoops(loops, loopType).OnStepComplete(() => steps++).OnComplete(() => completes++);

        host.RunFrames(5);
        Assert.Equal(valueInSecondLoop, value, 5);
        Assert.Equal(1, steps);

        host.RunFrames(4 * loops);
        Assert.Equal(finalValue, value, 5);
        Assert.Equal(loops, steps);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void EndlessLoops_NeverComplete_UntilCompletedByHand()
    {
        var steps = 0;
        var completes = 0;
        var tween = ValueTo(1f, 0.5f).SetLoops(-1).OnStepComplete(() => steps++).OnComplete(() => completes++);

        // Twenty-one frames are five loops of four frames and one frame of the sixth, hence five
        // steps and a value of 0.25. Completing by hand finishes the sixth loop, which adds one
        // more step.
        host.RunFrames(21);
        Assert.True(tween.IsPlaying);
        Assert.Equal(5, steps);
        Assert.Equal(0.25f, value, 5);

        tween.Complete();

        Assert.Equal(1f, value);
        Assert.Equal(6, steps);
        Assert.Equal(1, completes);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void BigFrame_CrossingSeveralLoops_RunsEveryStepComplete()
    {
        var steps = 0;
        // Four loops of 0.025 s take 0.1 s, less than a single frame, so the one update must
        // report each loop that it passes over.
        ValueTo(1f, 0.025f).SetLoops(4).OnStepComplete(() => steps++);

        host.Step();

        Assert.Equal(4, steps);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void AutoKillOff_KeepsCompletedTween_ForRestart()
    {
        var completes = 0;
        var plays = 0;
        var tween = ValueTo(2f, 0.25f).SetAutoKill(false).OnComplete(() => completes++).OnPlay(() => plays++);
        host.RunFrames(3);
        Assert.True(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsPlaying);

        // Restart puts the value back to the start read the first time, at once and without
        // waiting for a frame.
        tween.Restart();
        Assert.Equal(0f, value);
        Assert.True(tween.IsPlaying);

        host.Step();
        Assert.Equal(1f, value);
        host.RunFrames(2);
        Assert.Equal(2f, value);
        Assert.Equal(2, completes);
        Assert.Equal(2, plays);
    }

    [Fact]
    public void PlayAgain_OnACompletedTween_PlaysLikeANewOne_FromWhereTheValueStandsThen()
    {
        var tween = Record(ValueTo(2f, 0.25f).SetAutoKill(false));
        host.RunFrames(3);
        calls.Clear();
        // Moves the value away after completion. PlayAgain must leave this 5 alone until the next
        // frame and then read it as the new start: half-way from 5 to 2 is 3.5. Restart, by
        // contrast, returns to the old start.
        value = 5f;

        tween.PlayAgain();
        Assert.Equal(5f, value);
        Assert.True(tween.IsPlaying);
        Assert.False(tween.HasStarted);

        host.Step();
        Assert.Equal(3.5f, value);
        host.RunFrames(2);

        Assert.Equal(2f, value);
        // The replay runs in frames 4 and 5, after the three frames above. No kill entry follows
        // because auto-kill is off.
        Assert.Equal(new[] { "Play@4", "Start@4", "Step@5", "Complete@5" }, calls);
        Assert.True(tween.IsActive);
    }

    [Fact]
    public void PlayAgain_FromACallbackOfAnotherTween_WaitsForTheNextFrame_WhereverTheTweenStands()
    {
        var other = 0f;
        var caller = Tween.To(() => other, v => other = v, 1f, 0.25f);
        // Made after the calling tween, so an update pass in order of creation would reach it
        // later in the same frame. The value must still be 0 after frame 2, when the caller
        // completes, and become 2 in frame 3.
        var again = ValueTo(2f, 0f).SetAutoKill(false);
        caller.OnComplete(() =>
        {
            value = 0f;
            again.PlayAgain();
        });
        host.RunFrames(2);

        Assert.Equal(0f, value);
        host.Step();
        Assert.Equal(2f, value);
    }

    /// <summary>What befalls the kept share tween before it is asked to play again, and whether the same tween plays.</summary>
    public static TheoryData<string, float, bool> KeptShareCases => new()
    {
        { "completed", 0.25f, true },
        { "half-way", 0.25f, true },
        { "completed, asked for another duration", 0.5f, false },
        { "killed", 0.25f, false },
        { "target destroyed", 0.25f, false },
    };

    [Theory]
    [MemberData(nameof(KeptShareCases))]
    public void PlayShare_PlaysTheKeptTweenAgainWhileItLives_FromWhereTheValueStands(string before, float duration, bool samePlays)
    {
        var from = 0f;
        var to = 2f;
        // The tween itself runs a share from 0 to 1. This getter notes where the value stands and
        // reports share 0, and the setter below maps the share onto the way between from and to,
        // so the same two delegates can serve for new ends.
        Func<float> capture = () =>
        {
            from = value;
            return 0f;
        };
        Action<float> write = share => value = from + (to - from) * share;
        var firstTarget = new GameObject("First");
        var secondTarget = new GameObject("Second");
        Tweener<float>? kept = null;
        var first = Tween.PlayShare(ref kept, capture, write, 0.25f, firstTarget).SetEase(Ease.Linear);
        // The tween lasts two frames: one frame leaves it half-way, three see it completed.
        host.RunFrames(before == "half-way" ? 1 : 3);
        if (before == "killed")
            first.Kill();
        if (before == "target destroyed")
        {
            EngineObject.Destroy(firstTarget);
            host.RunFrames(2);
        }

        value = 5f;
        // Changes the end through the captured variable. Finishing on 1 rather than 2 shows that
        // the replay uses the new end.
        to = 1f;
        var second = Tween.PlayShare(ref kept, capture, write, duration, secondTarget).SetEase(Ease.Linear);
        // The longer duration of 0.5 s needs four frames instead of two, so this case runs five.
        host.RunFrames(before.Contains("another") ? 5 : 3);

        Assert.Same(second, kept);
        Assert.Equal(samePlays, ReferenceEquals(first, second));
        Assert.False(!samePlays && first.IsActive, "a tween that is not played again is killed");
        Assert.Same(secondTarget, second.Target);
        Assert.True(second.IsActive, "auto-kill is off, so the tween stays to be played again");
        Assert.Equal(1f, value);
    }

    [Fact]
    public void PlayShare_OfAKeptTween_AllocatesNothing()
    {
        var from = 0f;
        Func<float> capture = () =>
        {
            from = value;
            return 0f;
        };
        Action<float> write = share => value = from + (3f - from) * share;
        Tweener<float>? kept = null;
        // The first call creates the tween and so may allocate; it stays outside the measured
        // action, as do the delegates, which are created once.
        Tween.PlayShare(ref kept, capture, write, 0.25f);
        host.RunFrames(3);

        Action again = () =>
        {
            Tween.PlayShare(ref kept, capture, write, 0.25f);
            host.RunFrames(3);
        };
        Assert.Equal(0, HeadlessHost.AllocatedBytesDuring(again));
        Assert.Equal(3f, value);
    }

    [Fact]
    public void CompletedTween_KeptByAutoKillOff_DiesWithItsTarget()
    {
        var target = new GameObject("Target");
        var kills = 0;
        var tween = ValueTo(1f, 0.125f).SetAutoKill(false).SetTarget(target).OnKill(() => kills++);
        // One frame completes the tween, but with auto-kill off it stays active. It must go on
        // noticing its target's destruction although it no longer plays.
        host.RunFrames(2);
        Assert.True(tween.IsComplete);

        // Destroyed at the end of the next frame; the tween hears of it in the one after.
        EngineObject.Destroy(target);
        host.RunFrames(2);

        Assert.False(tween.IsActive);
        Assert.Equal(1, kills);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Pause_HoldsValue_AndPlayResumesWithOnPlay()
    {
        var plays = 0;
        var tween = ValueTo(1f, 1f).OnPlay(() => plays++);
        host.RunFrames(2);
        tween.Pause();
        host.RunFrames(4);
        Assert.Equal(0.25f, value);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);

        tween.Play();
        // The first OnPlay came with the first update; the second is raised directly by Play,
        // before another frame runs.
        Assert.Equal(2, plays);
        host.Step();

        Assert.Equal(0.375f, value);
        // The four paused frames do not count: two frames before and one after make 0.375 s.
        Assert.Equal(0.375f, tween.Elapsed);
    }

    [Fact]
    public void AutoPlayOff_WaitsForPlay()
    {
        var tween = ValueTo(1f, 0.5f).SetAutoPlay(false);
        // Time spent waiting for Play must not count as progress; a single frame after Play gives
        // 0.125 / 0.5 = 0.25.
        host.RunFrames(3);
        Assert.Equal(0f, value);
        Assert.False(tween.HasStarted);

        tween.Play();
        host.Step();

        Assert.Equal(0.25f, value);
    }

    /// <summary>
    /// With time stopped a scaled tween gets no progress, while an unscaled one still receives the
    /// real frame step and reaches 0.25.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.25f)]
    public void TimeScaleZero_StopsScaledTweensOnly(bool unscaled, float expected)
    {
        Time.TimeScale = 0f;
        ValueTo(1f, 0.5f).SetUnscaledTime(unscaled);

        host.Step();

        Assert.Equal(expected, value);
    }

    [Fact]
    public void StartValue_IsReadWhenTheTweenStarts_NotWhenMade()
    {
        value = 0f;
        ValueTo(1f, 0.5f).SetDelay(0.25f);
        value = 0.5f;
        host.Step();
        // The value is 0 when the tween is made, 0.5 during the delay and 0.6 just before the
        // delay runs out in frame 2. Starting from 0.6, half of the way to 1 is 0.8, which rules
        // out the two earlier readings.
        value = 0.6f;

        host.Step();
        Assert.Equal(0.6f, value, 5);
        host.RunFrames(2);
        Assert.Equal(0.8f, value, 5);
    }

    [Fact]
    public void FailingSetter_IsLoggedAndKillsOnlyThatTween()
    {
        // An exception from a setter must not escape the update: it is logged as an error, its own
        // tween ends, and the tween made after it still advances.
        var failing = Tween.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f);
        var healthy = ValueTo(1f, 0.5f);

        host.RunFrames(2);

        Assert.False(failing.IsActive);
        Assert.True(healthy.IsPlaying);
        Assert.Equal(0.5f, value);
        Assert.Contains(host.Runtime.LogMemory.OfLevel(LogLevel.Error), e => e.Message.Contains("setter broke"));
    }

    [Fact]
    public void ValueKinds_AreMixedComponentWise_AndQuaternionsTurnTheShortWay()
    {
        var v2 = Vector2.Zero;
        var v3 = Vector3.Zero;
        var v4 = Vector4.Zero;
        var color = Color.Clear;
        var rotation = Quaternion.Identity;
        Tween.To(() => v2, v => v2 = v, new Vector2(2f, -4f), 1f).SetEase(Ease.Linear);
        Tween.To(() => v3, v => v3 = v, new Vector3(2f, -4f, 6f), 1f).SetEase(Ease.Linear);
        Tween.To(() => v4, v => v4 = v, new Vector4(2f, -4f, 6f, 8f), 1f).SetEase(Ease.Linear);
        Tween.To(() => color, v => color = v, new Color(1f, 0.5f, 0f, 1f), 1f).SetEase(Ease.Linear);
        // The negated end describes the same 90 degree turn. Half-way must be 45 degrees, which
        // holds if the sign is evened out before blending.
        Tween.To(() => rotation, v => rotation = v, Quaternion.Negate(Rotations.Euler(0f, 90f, 0f)), 1f).SetEase(Ease.Linear);

        host.RunFrames(4);

        Assert.Equal(new Vector2(1f, -2f), v2);
        Assert.Equal(new Vector3(1f, -2f, 3f), v3);
        Assert.Equal(new Vector4(1f, -2f, 3f, 4f), v4);
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), color);
        Assert.True(Rotations.Angle(Rotations.Euler(0f, 45f, 0f), rotation) < 0.05f);
    }

    [Fact]
    public void MissingGetterOrSetter_Throws_AndLeavesNoTweenBehind()
    {
        Assert.Throws<ArgumentNullException>(() => Tween.To(null!, v => value = v, 1f, 1f));
        Assert.Throws<ArgumentNullException>(() => Tween.To(() => value, null!, 1f, 1f));
        Assert.Throws<ArgumentNullException>(() => Tween.To(() => value, v => value = v, 1f, 1f, null!));

        // A tween registered before its arguments were checked would show up here as an active
        // tween, or as an error logged while updating.
        host.Step();

        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Empty(host.Runtime.LogMemory.OfLevel(LogLevel.Error));
    }

    [Fact]
    public void DefaultEase_IsOutQuad_AndChangesLaterTweens()
    {
        Assert.Equal(Ease.OutQuad, Tween.To(() => 0f, _ => { }, 1f, 1f).Ease);

        // The default is taken when a tween is made, so it has to be set first. Half-way InQuad
        // gives 0.5 * 0.5 = 0.25, where OutQuad would give 0.75.
        Tweens.DefaultEase = Ease.InQuad;
        var tween = Tween.To(() => value, v => value = v, 1f, 1f);
        host.RunFrames(4);

        Assert.Equal(Ease.InQuad, tween.Ease);
        Assert.Equal(0.25f, value, 5);
    }

    [Fact]
    public void CustomEase_ShapesTheProgress()
    {
        // The function receives the linear progress: 0.5 cubed is 0.125.
        Tween.To(() => value, v => value = v, 1f, 1f).SetEase(t => t * t * t);

        host.RunFrames(4);

        Assert.Equal(0.125f, value, 5);
    }

    [Fact]
    public void Counts_TellPlayingTweensByTarget()
    {
        var a = new object();
        var b = new object();
        ValueTo(1f, 1f).SetTarget(a);
        var paused = ValueTo(1f, 1f).SetTarget(a);
        ValueTo(1f, 1f).SetTarget(b);
        // A paused tween drops out of the playing counts but stays active, so KillAll still
        // reaches it and returns 3.
        paused.Pause();

        Assert.Equal(1, Tweens.PlayingCount(a));
        Assert.Equal(1, Tweens.PlayingCount(b));
        Assert.Equal(2, Tweens.PlayingCount());
        Assert.Equal(3, Tweens.ActiveCount);

        Assert.Equal(3, Tweens.KillAll());
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// Runs a given function from inside a frame's Update, once, as the field is cleared after the
    /// call.
    /// </summary>
    private sealed class TweenMaker : Behaviour
    {
        public Func<Tween>? Make;

        protected internal override void Update()
        {
            Make?.Invoke();
            Make = null;
        }
    }
}
