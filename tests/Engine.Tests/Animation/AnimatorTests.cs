/*
 * Tests an Animator end to end by running it on a windowless host, frame by frame. Each test
 * starts from one small character and one shared controller graph, sets parameters or plays a
 * state, steps the host, then reads back the state name, its normalized time or the pose of the
 * Body bone. Parameter changes act when a frame is stepped, so the order of set, step and assert
 * matters throughout. A few tests replace the controller with an altered or smaller one, and one
 * drives the player directly to measure allocation.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimatorTests : IDisposable
{
    /// <summary>
    /// At 50 frames a second each frame lasts 0.02 s, and the frame counts and expected times below
    /// are worked out from that step. Changing the rate breaks them.
    /// </summary>
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1 }, frameRate: 50);
    private readonly GameObject character;
    private readonly Transform body;
    private readonly Animator animator;

    /// <summary>
    /// xUnit builds a new instance for each test, so no state carries over between them. Body sits
    /// at height 1 rather than 0, so a pose that returns to rest can be told from one that is
    /// merely zeroed.
    /// </summary>
    public AnimatorTests()
    {
        host.Runtime.Scenes.CreateScene("Test");
        character = new GameObject("Character");
        body = new GameObject("Body", character.Transform).Transform;
        body.LocalPosition = new Vector3(0f, 1f, 0f);
        new GameObject("LeftArm", body);
        new GameObject("RightArm", body);
        animator = character.AddComponent<Animator>();
        animator.Controller = CharacterController();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds a new graph on each call, so a test may alter its copy freely. Idle is added first
    /// and serves as the entry state when none is named; it has no clip, so it leaves the bones at
    /// rest. Surf, Fall and Cheer can be entered from any state while their flag is on, but Jump
    /// can be reached only from Surf.
    /// </summary>
    private static AnimatorController CharacterController()
    {
        var c = new AnimatorController { Name = "Character" };
        c.AddBool("Surf").AddBool("FallDown").AddBool("Cheer").AddTrigger("Jump").AddFloat("Speed").AddInt("Lives", 3);
        c.AddState("Idle");
        c.AddState("Surf", new BobClip { Bone = "Body", Amplitude = 0.1f, Length = 1f, Loop = true });
        c.AddState("Fall", new LeanClip { Bone = "Body", Angle = 90f, Cycles = 0f, Length = 0.5f, Loop = false });
        c.AddState("Cheer", new WaveArmsClip { Length = 1f });
        // Jump leaves on exit time alone and needs no parameter to return to Surf.
        c.AddState("Jump", new JumpClip { Bone = "Body", Height = 1f, Length = 0.5f, Loop = false }).AddTransition("Surf").AfterExitTime(1f);
        c.FindState("Surf")!.AddTransition("Jump").WhenTrue("Jump");
        c.AddAnyStateTransition("Surf").WhenTrue("Surf");
        c.AddAnyStateTransition("Fall").WhenTrue("FallDown");
        c.AddAnyStateTransition("Cheer").WhenTrue("Cheer");
        return c;
    }

    /// <summary>
    /// During a crossfade this is still the state being left; the one being entered comes from
    /// GetNextStateInfo.
    /// </summary>
    private string State => animator.GetCurrentStateInfo(0).Name;

    /// <summary>
    /// Counts whole passes as well as the fraction, so 1.5 means halfway through the second pass.
    /// </summary>
    private float Time01 => animator.GetCurrentStateInfo(0).NormalizedTime;

    [Fact]
    public void BeforeTheFirstFrame_TheEntryStateIsCurrent_AtTimeZero()
    {
        var info = animator.GetCurrentStateInfo(0);
        Assert.Equal("Idle", info.Name);
        Assert.Equal(Animator.StringToHash("Idle"), info.NameHash);
        Assert.Equal(0f, info.NormalizedTime);
    }

    [Fact]
    public void EntryState_CanBeNamed()
    {
        var c = CharacterController();
        c.EntryState = "Cheer";
        animator.Controller = c;
        Assert.Equal("Cheer", State);
    }

    /// <summary>
    /// Setting the flag changes nothing by itself: the state is still Idle until the next step
    /// evaluates the transitions.
    /// </summary>
    [Theory]
    [InlineData("Surf", "Surf")]
    [InlineData("FallDown", "Fall")]
    [InlineData("Cheer", "Cheer")]
    public void Bool_SwitchesToItsState_OnTheNextFrame(string flag, string expected)
    {
        host.Step();
        animator.SetBool(flag, true);
        Assert.Equal("Idle", State);

        host.Step();
        Assert.Equal(expected, State);
        Assert.True(animator.GetBool(flag));
    }

    [Fact]
    public void Bool_ThatStaysOn_DoesNotRestartItsState_AndLoopingTimeGrowsPastOne()
    {
        animator.SetBool("Surf", true);
        host.Step();
        // 75 frames of 0.02 s make 1.5 s, which on a clip of length 1 reads 1.5. Were the
        // any-state transition to enter Surf again while its flag is on, the time would keep
        // falling back to 0.
        host.RunFrames(75);

        Assert.Equal("Surf", State);
        Assert.Equal(1.5f, Time01, 3);
    }

    /// <summary>
    /// One step is enough only if the animator evaluates its transitions after the behaviours'
    /// Update in the same frame.
    /// </summary>
    [Fact]
    public void ParameterSet_InAnUpdate_IsSeenInTheSameFrame()
    {
        character.AddComponent<FlagSetter>().Target = animator;
        host.Step();
        Assert.Equal("Surf", State);
    }

    private sealed class FlagSetter : Behaviour
    {
        public Animator? Target;

        protected internal override void Update() => Target!.SetBool("Surf", true);
    }

    [Fact]
    public void Trigger_FiresOnce_AndIsConsumed()
    {
        animator.SetBool("Surf", true);
        host.Step();
        animator.SetTrigger("Jump");
        host.Step();

        Assert.Equal("Jump", State);
        Assert.False(animator.IsTriggerSet("Jump"));

        // The Surf flag is still on, so the character ends up in Surf. The 100 further frames, 2
        // s, would show a second jump if the trigger had survived its first use.
        host.RunUntil("jump ends", () => State == "Surf", seconds: 1f);
        host.RunFrames(100);
        Assert.Equal("Surf", State);
    }

    [Fact]
    public void Trigger_WaitsForAStateThatUsesIt_UnlessReset()
    {
        // Idle has no transition that reads Jump, so the trigger stays set instead of being
        // dropped.
        animator.SetTrigger("Jump");
        host.RunFrames(5);
        Assert.True(animator.IsTriggerSet("Jump"));

        animator.SetBool("Surf", true);
        // The first step enters Surf and the second takes the waiting trigger from there to Jump,
        // so both are needed.
        host.Step();
        host.Step();
        Assert.Equal("Jump", State);

        // Set and cleared before any frame runs, the trigger must leave no trace once Surf, which
        // would act on it, is current again.
        animator.SetTrigger("Jump");
        animator.ResetTrigger("Jump");
        host.RunUntil("back to surf", () => State == "Surf", seconds: 1f);
        host.RunFrames(20);
        Assert.Equal("Surf", State);
    }

    /// <summary>
    /// The expected advance is frames × 0.02 × speed × state speed over a length of 1. For example,
    /// 10 frames at state speed 3 give 10 × 0.02 × 3 = 0.6, and speed 0 freezes the time.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 25, 0.5f)]
    [InlineData(2f, 1f, 25, 1f)]
    [InlineData(0.5f, 1f, 50, 0.5f)]
    [InlineData(1f, 3f, 10, 0.6f)]
    [InlineData(0f, 1f, 25, 0f)]
    public void NormalizedTime_AdvancesWithAnimatorAndStateSpeed(float speed, float stateSpeed, int frames, float expected)
    {
        animator.Controller!.FindState("Surf")!.Speed = stateSpeed;
        animator.Rebind();
        animator.SetBool("Surf", true);
        host.Step();
        animator.Speed = speed;
        // Measuring from here leaves out whatever the entering frame contributed, as the
        // animator's speed is set only after it.
        var start = Time01;
        host.RunFrames(frames);
        Assert.Equal(expected, Time01 - start, 3);
    }

    [Fact]
    public void NonLoopingState_KeepsCountingPastOne_WhileHoldingItsLastPose()
    {
        animator.SetBool("FallDown", true);
        host.Step();
        // 50 frames are 1 s, twice the clip's length of 0.5, so the time reads 2 while the lean
        // stays at its final 90 degrees.
        host.RunFrames(50);

        Assert.Equal("Fall", State);
        Assert.Equal(2f, Time01, 3);
        Assert.Equal(90f, Rotations.Angle(Quaternion.Identity, body.LocalRotation), 2);
    }

    [Fact]
    public void WaitingForNormalizedTime_EndsOnTheFrameTheStateCompletes()
    {
        animator.SetBool("FallDown", true);
        host.Step();
        var waiter = character.AddComponent<Waiter>();
        waiter.Target = animator;
        waiter.StartRoutine(waiter.WaitForCompletion(1f));

        host.RunUntil("fall finished", () => waiter.DoneAt > 0, seconds: 2f);

        Assert.Equal(1.0f, waiter.TimeWhenDone, 1);
        // Fall lasts 0.5 s, so each frame adds 0.04. The first reading at or past 1 therefore
        // exceeds it by less than one frame, which the 1.05 limit allows for.
        Assert.InRange(waiter.TimeWhenDone, 1f, 1.05f);
    }

    [Fact]
    public void WaitingForNormalizedTime_EndsWhenTheAnimatorIsDestroyed()
    {
        // The waiter gets its own object, so that destroying the character removes only what it is
        // watching.
        var waiter = new GameObject("Waiter").AddComponent<Waiter>();
        waiter.Target = animator;
        waiter.StartRoutine(waiter.WaitForCompletion(1f));
        host.RunFrames(3);
        EngineObject.Destroy(character);
        host.RunFrames(2);
        Assert.True(waiter.DoneAt > 0);
    }

    /// <summary>
    /// Polls the animator once a frame from a coroutine. DoneAt doubles as the finished flag: it
    /// stays 0 until the wait ends and then holds the frame number.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
        public Animator? Target;
        public int DoneAt;
        public float TimeWhenDone;

        public IEnumerator WaitForCompletion(float target)
        {
            yield return null;
            // Existence is checked before each read, because the animator may be destroyed between
            // frames. In that case the loop ends as well, and TimeWhenDone keeps its 0.
            while (EngineObject.Exists(Target) && Target!.GetCurrentStateInfo(0).NormalizedTime < target)
                yield return null;
            DoneAt = Time.FrameCount;
            if (EngineObject.Exists(Target))
                TimeWhenDone = Target!.GetCurrentStateInfo(0).NormalizedTime;
        }
    }

    [Fact]
    public void Crossfade_BlendsTheTwoStates_ThenSwitches()
    {
        var c = new AnimatorController { Name = "Fade" };
        c.AddBool("Up");
        // With amplitude 0 the bob holds Body at its rest height, so any lift during the fade
        // comes from High alone.
        c.AddState("Low", new BobClip { Bone = "Body", Amplitude = 0f });
        c.AddState("High", ProceduralClip.FromFunction("High", 1f, true, static (p, _) => p.Move("Body", new Vector3(0f, 2f, 0f))));
        c.AddAnyStateTransition("High").WhenTrue("Up").WithDuration(0.5f);
        animator.Controller = c;
        host.Step();
        animator.SetBool("Up", true);

        host.Step();
        Assert.True(animator.IsInTransition(0));
        Assert.Equal("Low", State);
        Assert.Equal("High", animator.GetNextStateInfo(0).Name);

        // The step above began the fade. 12 frames are 0.24 s of the 0.5 s, a blend of 0.48, so
        // Body stands at 1 + 2 × 0.48 = 1.96.
        host.RunFrames(12);
        Assert.Equal(1f + 2f * 0.48f, body.LocalPosition.Y, 3);

        // 12 + 13 frames make 0.5 s, the full duration, so High is now current and its whole
        // offset of 2 applies.
        host.RunFrames(13);
        Assert.False(animator.IsInTransition(0));
        Assert.Equal("High", State);
        Assert.Equal(3f, body.LocalPosition.Y, 4);
    }

    [Fact]
    public void Pose_MovesNamedBones_FromRest_AndReturnsThemWhenTheStateHasNoClip()
    {
        animator.SetBool("Surf", true);
        host.Step();
        host.RunFrames(12);
        // The clip's offset is added to the rest height of 1. Close to a quarter of the cycle the
        // sine is almost 1, so the height is about 1.0998.
        Assert.Equal(1f + 0.1f * MathF.Sin(MathF.Tau * 0.26f), body.LocalPosition.Y, 3);

        animator.Play("Idle");
        host.Step();
        Assert.Equal(new Vector3(0f, 1f, 0f), body.LocalPosition);
    }

    /// <summary>
    /// Unlike a parameter, Play takes effect without a step, and its third argument is the
    /// normalized time to start from. An unknown name keeps the current state, and the second
    /// attempt adds no further warning.
    /// </summary>
    [Fact]
    public void Play_SwitchesAtOnce_AndUnknownStateWarnsOnce()
    {
        animator.Play("Cheer", 0, 0.5f);
        Assert.Equal("Cheer", State);
        Assert.Equal(0.5f, Time01);

        animator.Play("Dance");
        animator.Play("Dance");
        Assert.Equal("Cheer", State);
        Assert.Single(host.Runtime.LogMemory.Messages(LogLevel.Warning), m => m.Contains("'Dance'"));
    }

    [Fact]
    public void UnknownOrMistypedParameter_WarnsOnce_AndChangesNothing()
    {
        animator.SetBool("Swim", true);
        animator.SetBool("Swim", true);
        animator.SetTrigger("Surf");
        Assert.False(animator.GetBool("Swim"));
        Assert.False(animator.GetBool("Surf"));

        // Two warnings in all: the repeated set and the read of 'Swim' share one, and using the
        // Bool 'Surf' as a trigger gives the other.
        var warnings = host.Runtime.LogMemory.Messages(LogLevel.Warning).ToArray();
        Assert.Equal(2, warnings.Length);
        Assert.Contains("no parameter 'Swim'", warnings[0]);
        Assert.Contains("'Surf' is a Bool", warnings[1]);
    }

    [Fact]
    public void ParameterDefaults_AndIdOverloads()
    {
        Assert.Equal(3, animator.GetInteger("Lives"));
        animator.SetBool(Animator.StringToHash("Cheer"), true);
        Assert.True(animator.GetBool("Cheer"));
        Assert.True(animator.GetBool(Animator.StringToHash("Cheer")));
    }

    /// <summary>
    /// Both comparisons are strict, so a value equal to the threshold does not fire.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0.5f, false)]
    public void FloatConditions_CompareWithTheThreshold(AnimatorConditionMode mode, float threshold, float value, bool fires)
    {
        var c = CharacterController();
        // The Cheer flag stays off, so only this added transition can lead to Cheer.
        c.AddAnyStateTransition("Cheer").When("Speed", mode, threshold);
        animator.Controller = c;
        animator.SetFloat("Speed", value);
        host.Step();
        Assert.Equal(fires ? "Cheer" : "Idle", State);
    }

    [Theory]
    [InlineData(AnimatorConditionMode.Equals, 2, 2, true)]
    [InlineData(AnimatorConditionMode.Equals, 2, 3, false)]
    [InlineData(AnimatorConditionMode.NotEqual, 2, 3, true)]
    [InlineData(AnimatorConditionMode.Greater, 2, 3, true)]
    [InlineData(AnimatorConditionMode.Less, 2, 2, false)]
    public void IntConditions_CompareWithTheThreshold(AnimatorConditionMode mode, int threshold, int value, bool fires)
    {
        var c = CharacterController();
        c.AddAnyStateTransition("Cheer").When("Lives", mode, threshold);
        animator.Controller = c;
        animator.SetInteger("Lives", value);
        host.Step();
        Assert.Equal(fires ? "Cheer" : "Idle", State);
    }

    [Fact]
    public void BrokenTransitions_AreLoggedAsErrorsNamingTheController_AndSkipped()
    {
        var c = CharacterController();
        // Each of these four is broken in its own way: a missing destination, nothing to fire on,
        // an unknown parameter, and a numeric comparison on a Bool. The first and last read Surf,
        // which is on, so they must be skipped because they are broken and not because their
        // condition is false.
        c.FindState("Idle")!.AddTransition("Swim").WhenTrue("Surf");
        c.FindState("Idle")!.AddTransition("Cheer");
        c.FindState("Idle")!.AddTransition("Cheer").WhenTrue("Fly");
        c.FindState("Idle")!.AddTransition("Cheer").When("Surf", AnimatorConditionMode.Greater, 1f);
        animator.Controller = c;
        animator.SetBool("Surf", true);
        host.Step();

        var errors = host.Runtime.LogMemory.Messages(LogLevel.Error).ToArray();
        Assert.Equal(4, errors.Length);
        Assert.All(errors, e => Assert.Contains("'Character'", e));
        Assert.Contains(errors, e => e.Contains("destination 'Swim'"));
        Assert.Contains(errors, e => e.Contains("neither a condition nor an exit time"));
        Assert.Contains(errors, e => e.Contains("parameter 'Fly'"));
        // The sound any-state transition still works beside the broken ones.
        Assert.Equal("Surf", State);
    }

    [Fact]
    public void WithoutController_AnswersAnEmptyState_AndPosesNothing()
    {
        animator.Controller = null;
        host.RunFrames(3);

        Assert.Equal("", State);
        Assert.Equal(0f, Time01);
        Assert.Equal(new Vector3(0f, 1f, 0f), body.LocalPosition);
    }

    [Fact]
    public void SteadyFrames_AllocateNothing()
    {
        animator.SetBool("Surf", true);
        host.RunFrames(5);
        // Calling Advance directly keeps the host's own per-frame work out of the measurement, and
        // the call before the count starts absorbs one-time costs.
        IAnimationPlayer player = animator;
        player.Advance(0.02f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            player.Advance(0.02f);
            animator.SetBool("Surf", true);
            _ = animator.GetCurrentStateInfo(0).NormalizedTime;
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void OtherLayers_AreRejected()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.GetCurrentStateInfo(1));
    }

    [Fact]
    public void Copy_SharesTheController_AndStartsAtEntryWithDefaults_KeepingTheRestPose()
    {
        animator.SetBool("Surf", true);
        host.Step();
        host.RunFrames(12);
        // Confirms that Body is off its rest when copied. Otherwise the last assertion could not
        // show that the copy knows the true rest pose rather than the height it was copied at.
        Assert.NotEqual(1f, body.LocalPosition.Y);

        var copy = EngineObject.Instantiate(character, null, false).GetComponent<Animator>()!;

        Assert.Same(animator.Controller, copy.Controller);
        Assert.Equal("Idle", copy.GetCurrentStateInfo(0).Name);
        Assert.False(copy.GetBool("Surf"));
        host.Step();
        Assert.Equal(new Vector3(0f, 1f, 0f), copy.Transform.Find("Body")!.LocalPosition);
    }

    [Fact]
    public void Disabled_AnimatorHoldsItsTime()
    {
        animator.SetBool("Surf", true);
        host.Step();
        animator.Enabled = false;
        var t = Time01;
        host.RunFrames(10);
        Assert.Equal(t, Time01);
    }
}
