/*
 * Checks when the play phase of the game scene lets a run begin: a fresh press starts one, while a
 * button held since launch, or any press after the run has ended, does not. The tests queue
 * pointer or key input for the coming frame, step the headless host, and then compare the player's
 * distance, the tap area, the hint, the distance cues and the analytics file. Each test has its
 * own host and data folder, so the analytics file holds the events of that test alone.
 */
using System.Numerics;
using System.Text.Json;
using Engine;
using Tarvel.Flow;
using Tarvel.World;

namespace Tarvel.Tests.Flow;

/// <summary>The play phase of the game scene on level 1: what starts a run, and that nothing starts one once it ended.</summary>
public sealed class PlayPhaseTests : IDisposable
{
    /// <summary>
    /// This is the middle for a picture of 1280 by 720; a test that resizes the screen would need
    /// another point.
    /// </summary>
    private static readonly Vector2 ScreenMiddle = new(640f, 360f);

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvel-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly GameScene game;

    public PlayPhaseTests()
    {
        host = new HeadlessHost(GameTestOptions.For(dataDir));
        game = GameScene.Build(host.Runtime);
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private bool InPlay => game.Controller.CurrentPhaseIndex >= 0 && game.Controller.GetCurrentPhase() is PlayPhase { HasEnteredPhase: true };

    private AnimationDistanceManager Cues => game.Controller.Blackboard.Get<AnimationDistanceManager>()!;

    /// <summary>
    /// Reads one JSON object per line and returns the event names in file order. A missing file
    /// counts as no events, so this can be called before anything was logged.
    /// </summary>
    private string[] Analytics()
    {
        var file = Path.Combine(dataDir, "analytics.jsonl");
        return File.Exists(file)
            ? [.. File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!)]
            : [];
    }

    /// <summary>
    /// The input is queued for the next frame and that frame is stepped here, so the new state has
    /// been seen when the method returns. The key route sets a flag on the input state; the pointer
    /// route presses at the middle of the screen.
    /// </summary>
    private void SetHeld(bool held, bool byKey)
    {
        if (byKey)
            host.Input.At(host.FrameCount + 1, s => s.PrimaryHeldByKey = held);
        else if (held)
            host.Input.HoldAt(host.FrameCount + 1, ScreenMiddle);
        else
            host.Input.ReleaseAt(host.FrameCount + 1);
        host.Step();
    }

    private void AssertWaitingForTheStart()
    {
        Assert.Equal(game.Player.StartDistance, game.Player.Movement.Distance);
        Assert.True(game.Canvas.TapToStart!.GameObject.ActiveSelf, "the tap area is gone");
        Assert.True(game.Canvas.TapTutorial!.ActiveSelf, "the hint is gone");
        Assert.DoesNotContain("game_started", Analytics());
        Assert.False(Cues.IsUpdating, "the distance cues run");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ButtonHeldSinceLaunch_StartsNothing_UntilLetGoAndPressedAgain(bool byKey)
    {
        // Pressed before the play phase is entered, so the phase finds the button already down and
        // sees no new press.
        SetHeld(true, byKey);
        host.RunUntil("the play phase", () => InPlay);
        host.RunSeconds(1f);

        AssertWaitingForTheStart();

        // Letting go is checked by itself, because a release must not start the run either.
        SetHeld(false, byKey);
        AssertWaitingForTheStart();
        SetHeld(true, byKey);
        host.RunSeconds(1f);

        Assert.True(game.Player.Movement.Distance > game.Player.StartDistance + 1f);
        Assert.False(game.Canvas.TapToStart!.GameObject.ActiveSelf);
        Assert.False(game.Canvas.TapTutorial!.ActiveSelf);
        // Comparing the whole list shows that the start was logged once, although the button
        // stayed down for a second.
        Assert.Equal(["game_started"], Analytics());
        Assert.True(Cues.IsUpdating);
    }

    /// <summary>
    /// False ends the run at the finish, true ends it by a fall for want of a log.
    /// </summary>
    public static TheoryData<bool> Ends => new() { false, true };

    [Theory]
    [MemberData(nameof(Ends))]
    public void RunEndedBeforeAnyTouch_ClosesTheTapArea_AndALaterTouchStartsNothing(bool fall)
    {
        host.RunUntil("the play phase", () => InPlay);

        // The end events are raised directly, so the run is over without a touch and without the
        // character having moved.
        if (fall)
            game.Player.LogStack.OnMissingLog.Invoke();
        else
            game.Player.OnReachFinish.Invoke();
        host.Step();
        // Both ways of pressing are tried after the end: a tap of the pointer, then the key held.
        host.Input.TapAt(host.FrameCount + 1, ScreenMiddle);
        host.RunFrames(3);
        SetHeld(true, byKey: true);
        host.RunFrames(3);

        Assert.False(game.Canvas.TapToStart!.GameObject.ActiveSelf);
        Assert.False(game.Canvas.TapTutorial!.ActiveSelf);
        Assert.Equal(["game_finished"], Analytics());
        Assert.False(Cues.IsUpdating);
        // Either a disabled player or a speed of zero is enough to pass.
        Assert.False(game.Player.isEnabled && game.Player.Movement.currentSpeed > 0f, "the character runs on");
    }
}
