/*
 * Pins which events the tool raises and their order within a frame. The fixture keeps one list of
 * event names per frame in Frames; LastFrame is the newest list and AllEvents joins them. The
 * tests play a finger's path by Press, MoveTo, Step and Release, then compare whole lists, so an
 * extra event fails as much as a missing one. They also cover the ways out of an interaction:
 * leaving the target, lifting the finger, disabling the tool and Reset.
 */
using System.Numerics;
using Oberin.InteractionTool;
using Oberin.Tests.Support;

namespace Oberin.Tests.Templates.InteractionTool;

/// <summary>What the tool raises, and in which order, from a finger going down to its lifting.</summary>
public sealed class InteractionToolEventTests : ToolFixture
{
    private static readonly InteractionToolBehaviourSettings QuickDelays = new() { InteractionStartDelay = 0.1f, InteractionStopDelay = 0.1f };

    [Fact]
    public void EachFrame_RaisesItsEventsInTheOrderOfTheRules()
    {
        Build(QuickDelays);

        Press(OnBlock);
        Assert.Equal(new[] { "StartMoving", "Move", "EnterTarget" }, LastFrame);

        Step();
        Assert.Equal(new[] { "Move" }, LastFrame);
        Steps(10);
        // Single also proves that the start was raised in just one frame; the first Interact
        // follows it in that same frame.
        var started = Frames.Single(f => f.Contains("StartInteraction"));
        Assert.Equal(new[] { "Move", "StartInteraction", "Interact" }, started);
        Step();
        Assert.Equal(new[] { "Move", "Interact" }, LastFrame);

        MoveTo(OffBlock);
        Assert.Equal(new[] { "Move", "ExitTarget" }, LastFrame);
        Steps(10);
        var stopped = Frames.Single(f => f.Contains("StopInteraction"));
        Assert.Equal(new[] { "Move", "StopInteraction" }, stopped);

        MoveTo(OnBlock);
        Steps(10);
        // Lifting ends the interaction without waiting for the stop delay, and the states close
        // from the inside out: interaction, target, movement.
        Release();
        Assert.Equal(new[] { "Move", "StopInteraction", "ExitTarget", "StopMoving" }, LastFrame);
        Assert.False(Tool.IsMoving || Tool.IsOnTarget || Tool.IsInteracting);
    }

    [Fact]
    public void WithoutAFinger_NothingIsRaised_AndLiftingAgainDoesNotStopTwice()
    {
        Build(QuickDelays);
        Steps(5);
        Assert.Empty(AllEvents);

        Press(OffBlock);
        Release();
        Steps(3);
        Release();

        // One Move belongs to the frame of the press and one to the frame of the lift; the second
        // Release adds nothing.
        Assert.Equal(new[] { "StartMoving", "Move", "Move", "StopMoving" }, AllEvents);
    }

    [Theory]
    [InlineData(100f, false)]
    [InlineData(1000f, true)]
    public void ATouchThatBeginsOverTheInterface_DoesNotStartTheTool_EvenWhenItMovesOffIt(float x, bool starts)
    {
        // The button covers the left half, so x = 100 begins on it and x = 1000 beside it. Both
        // touches then move to a free spot, which shows that the place of the first contact
        // decides.
        Build(more: _ => OverlayFixtures.ButtonOverLeftHalf());

        Press(new Vector2(x, 360f));
        MoveTo(new Vector2(1100f, 300f));

        Assert.Equal(starts, Tool.IsMoving);
        Assert.Equal(starts ? 1 : 0, Count("StartMoving"));
    }

    [Fact]
    public void DisablingTheTool_EndsEverythingAtOnce_AndPutsItBackAtRest()
    {
        Build(QuickDelays);
        var rest = Tool.ToolTargetPosition;
        Press(OnBlock);
        Steps(10);
        Assert.True(Tool.IsInteracting);

        // Empties the newest list, because disabling raises its events at once, with no new frame,
        // and they are added to that list.
        Frames[^1].Clear();
        Tool.Enabled = false;

        Assert.Equal(new[] { "Move", "StopInteraction", "ExitTarget", "StopMoving" }, LastFrame);
        Assert.False(Tool.IsMoving || Tool.IsOnTarget || Tool.IsInteracting);
        AssertNear(rest, Tool.ToolTargetPosition);
    }

    [Fact]
    public void Reset_ClearsTheStateWithoutEvents_AndTheNextTouchEntersTheTargetAfresh()
    {
        Build(QuickDelays);
        Press(OnBlock);
        Steps(10);
        Assert.True(Tool.IsInteracting);

        Tool.Reset();
        Assert.False(Tool.IsMoving || Tool.IsOnTarget || Tool.IsInteracting);
        // The list still holds the Move and Interact raised before the reset, so only other events
        // would betray it.
        Assert.Empty(LastFrame.Except(new[] { "Move", "Interact" }));

        // The finger is still down, yet the tool stays idle; only a new press starts it again.
        Step();
        Assert.Empty(LastFrame);
        Release();
        Assert.Empty(LastFrame);
        Press(OnBlock);
        Assert.Equal(new[] { "StartMoving", "Move", "EnterTarget" }, LastFrame);
    }
}
