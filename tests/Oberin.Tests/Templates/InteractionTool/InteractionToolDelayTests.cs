/*
 * Measures when an interaction starts after the finger reaches the target and when it ends after
 * the finger leaves. The tests move a simulated finger between OnBlock and OffBlock, let game time
 * run, and read Tool.IsInteracting and the events that the fixture records for each frame. Press
 * and MoveTo play a frame themselves, which the time sums have to include. Two tests pass delays
 * of their own to pin the exact boundary.
 */
using Oberin.InteractionTool;

namespace Oberin.Tests.Templates.InteractionTool;

/// <summary>The start and stop delays of an interaction, on the game clock.</summary>
public sealed class InteractionToolDelayTests : ToolFixture
{
    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(0.6f, true)]
    public void ATargetTouchedShorterThanTheStartDelay_IsEnteredAndLeft_WithoutAnInteraction(float seconds, bool interacts)
    {
        Build();
        Press(OffBlock);
        MoveTo(OnBlock);
        // The frame played by MoveTo already counts as time on the target, so it is taken off to
        // make 0.4 or 0.6 s in all.
        RunSeconds(seconds - Host.FrameStep);
        MoveTo(OffBlock);
        // Longer than the stop delay, so an interaction that did start has also ended before the
        // counts are read.
        RunSeconds(2f);

        Assert.Equal(1, Count("EnterTarget"));
        Assert.Equal(1, Count("ExitTarget"));
        Assert.Equal(interacts ? 1 : 0, Count("StartInteraction"));
        Assert.Equal(interacts ? 1 : 0, Count("StopInteraction"));
        Assert.False(Tool.IsInteracting);
    }

    [Fact]
    public void LeavingTheTargetShorterThanTheStopDelay_KeepsTheInteraction_WithoutInteractingMeanwhile()
    {
        Build();
        Press(OnBlock);
        RunSeconds(0.6f);
        Assert.True(Tool.IsInteracting);

        MoveTo(OffBlock);
        // Index of the frame in which the finger left, which MoveTo has already recorded; Interact
        // events are counted from there on.
        var left = Frames.Count - 1;
        RunSeconds(0.9f);
        Assert.True(Tool.IsInteracting);
        Assert.Equal(0, CountSince(left, "Interact"));

        MoveTo(OnBlock);
        Step();

        Assert.True(Tool.IsInteracting);
        // The short absence did not break the interaction, so coming back raises no second start
        // and needs no new delay.
        Assert.Equal(1, Count("StartInteraction"));
        Assert.Equal(0, Count("StopInteraction"));
        Assert.Contains("Interact", LastFrame);
    }

    [Fact]
    public void LeavingTheTargetLongerThanTheStopDelay_EndsTheInteraction_AndAnotherNeedsTheStartDelayAgain()
    {
        Build();
        Press(OnBlock);
        RunSeconds(0.6f);
        MoveTo(OffBlock);
        RunSeconds(1.1f);

        Assert.False(Tool.IsInteracting);
        Assert.Equal(1, Count("StopInteraction"));

        MoveTo(OnBlock);
        // 0.4 s falls short of the start delay although the target was touched before; earlier
        // contact earns nothing once the interaction has ended.
        RunSeconds(0.4f);
        Assert.False(Tool.IsInteracting);
        RunSeconds(0.2f);
        Assert.True(Tool.IsInteracting);
    }

    // Quarter seconds are exact on the clock: a delay of 0.5 s has not passed 0.5 s after it began, only 0.75 s after.
    [Theory]
    [InlineData(2, false, true)]
    [InlineData(3, true, false)]
    public void TheDelays_MustBePassed_NotMerelyReached(int framesAfter, bool startedThen, bool stillInteractingAfterLeaving)
    {
        Host.FrameStep = 0.25f;
        Build(new InteractionToolBehaviourSettings { InteractionStartDelay = 0.5f, InteractionStopDelay = 0.5f });
        Press(OnBlock);
        Steps(framesAfter);
        Assert.Equal(startedThen, Tool.IsInteracting);

        // Makes at least five steps on the target in both cases, so the interaction is surely
        // running before the finger leaves.
        Steps(3);
        MoveTo(OffBlock);
        // Two steps after leaving are exactly 0.5 s and the interaction goes on; three are 0.75 s
        // and it has stopped.
        Steps(framesAfter);
        Assert.Equal(stillInteractingAfterLeaving, Tool.IsInteracting);
    }

    [Fact]
    public void ADelayOfZero_StartsOnTheSecondFrameOnTheTarget_AndStopsOnTheSecondFrameOff()
    {
        // On the frame of contact no time has passed, and zero is not more than zero, so even this
        // delay needs one more frame.
        Build(new InteractionToolBehaviourSettings { InteractionStartDelay = 0f, InteractionStopDelay = 0f });
        Press(OnBlock);
        Assert.False(Tool.IsInteracting);
        Step();
        Assert.True(Tool.IsInteracting);

        MoveTo(OffBlock);
        Assert.True(Tool.IsInteracting);
        Step();
        Assert.False(Tool.IsInteracting);
    }
}
