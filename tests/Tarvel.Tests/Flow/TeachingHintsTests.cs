/*
 * Checks when the two teaching hints, holding to run and letting go before a moving saw, appear,
 * disappear and count as learnt. Launch builds the scene on the test's data folder and can be
 * called again to play the part of a restart. The tests queue a hold or a release, step the host,
 * and compare the live hint state with what the prefs file holds, because a lesson can be learnt
 * in memory before it is written. StartLevel moves to another level within the same launch.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Oberin.Levels;
using Oberin.UI;
using Tarvel.Flow;

namespace Tarvel.Tests.Flow;

/// <summary>
/// The teaching hints of the game scene as a new player meets them, on the shipped content and a data folder of the
/// test's own, with the game quit and started again on that folder between steps.
/// </summary>
public sealed class TeachingHintsTests : IDisposable
{
    private static readonly Vector2 ScreenMiddle = new(640f, 360f);

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvel-tests", Guid.NewGuid().ToString("N"));
    private HeadlessHost? host;
    private GameScene game = null!;

    /// <summary>
    /// Launch sets both the host and the scene, so neither is unset once the constructor has
    /// returned.
    /// </summary>
    public TeachingHintsTests() => Launch();

    public void Dispose()
    {
        host?.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private HeadlessHost Host => host!;

    private TeachingHints Teaching => game.Hud.Teaching;

    private TarvelLevelController Controller => game.Controller;

    private bool InPlay => Controller.CurrentPhaseIndex >= 0 && Controller.GetCurrentPhase() is PlayPhase { HasEnteredPhase: true };

    private void Launch()
    {
        // The old game is closed first, so anything it saves on closing is in the folder before
        // the next one reads it.
        host?.Dispose();
        host = new HeadlessHost(GameTestOptions.For(dataDir));
        game = GameScene.Build(host.Runtime);
        host.RunUntil("the play phase", () => InPlay);
        // One more frame after the phase is entered, before a caller reads the hints.
        host.Step();
    }

    /// <summary>
    /// Reads the file on disk, not the running game's values. A key that is absent gives null,
    /// while a missing file throws.
    /// </summary>
    private int? Stored(string key)
    {
        var node = JsonNode.Parse(File.ReadAllText(Path.Combine(dataDir, PrefsStore.FileName)))![key];
        return node is null ? null : (int)node;
    }

    private void Hold() => Host.Input.HoldAt(Host.FrameCount + 1, ScreenMiddle);

    private void Release() => Host.Input.ReleaseAt(Host.FrameCount + 1);

    /// <summary>Plays the level at <paramref name="index"/> from its start, the pointer up.</summary>
    private void StartLevel(int index)
    {
        // The pointer has to be up before the level loads, because a run starts from a new press
        // and not from one carried over.
        Release();
        Host.Step();
        Controller.LoadLevel(LevelFlowSettings.GlobalInstance!.LevelSeries!.GetLevel(index), false);
        Host.RunUntil("the play phase", () => InPlay);
        Host.Step();
    }

    /// <summary>The first level of the series with a saw that moves, found by playing each one's set-up.</summary>
    private int FirstLevelWithAMovingSaw()
    {
        var series = LevelFlowSettings.GlobalInstance!.LevelSeries!;
        for (var i = 0; i < series.GetLevels().Count; i++)
        {
            StartLevel(i);
            if (Teaching.MovingSawCount > 0)
                return i;
        }
        throw new Xunit.Sdk.XunitException("No shipped level has a moving saw.");
    }

    /// <summary>
    /// Holding for 2 frames is too short to count as having run, while 60 frames teach the lesson.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(60, true)]
    public void HoldHint_StaysUntilTheCharacterHasRunWithThePointerHeld_AndNeverComesBackOnceItHas(int heldFrames, bool learnt)
    {
        Assert.True(Teaching.HoldHintShown, "a new player is not told to hold");

        Hold();
        Host.RunFrames(heldFrames);
        Release();
        Host.RunSeconds(1f);

        Assert.Equal(learnt, Teaching.HeldToRunLearnt);
        Assert.Equal(!learnt, Teaching.HoldHintShown);
        Assert.Equal(learnt ? 1 : null, Stored(TeachingHints.KeyHeldToRun));

        // While the pointer is down the hint is hidden whether or not the lesson was learnt, so
        // this holds in both cases.
        Hold();
        Host.RunFrames(3);
        Assert.False(Teaching.HoldHintShown, "the hint stays up while the pointer is held");

        StartLevel(1);
        Assert.True(game.Canvas.TapTutorial!.ActiveSelf, "the play phase shows its tutorial while the run waits");
        // The play phase's tutorial is up again on the new level in both cases; the hold hint
        // comes back just for a player who has not learnt it.
        Assert.Equal(!learnt, Teaching.HoldHintShown);

        Launch();

        Assert.Equal(learnt, Teaching.HeldToRunLearnt);
        Assert.Equal(!learnt, Teaching.HoldHintShown);
    }

    [Fact]
    public void HoldLearnt_IsWrittenToThePrefsOnceTheRunPauses_NotWhileItIsHeld()
    {
        Hold();
        Host.RunFrames(60);

        Assert.True(Teaching.HeldToRunLearnt);
        Assert.False(Teaching.HoldHintShown);
        // The lesson is known in memory but the key is not in the file yet; the write is expected
        // after the release below.
        Assert.Null(Stored(TeachingHints.KeyHeldToRun));

        Release();
        Host.RunFrames(2);

        Assert.Equal(1, Stored(TeachingHints.KeyHeldToRun));
    }

    [Fact]
    public void HoldLearnt_HeldUntilTheGameCloses_IsKeptForTheNextLaunch()
    {
        // The pointer is not released before the relaunch, so the lesson can be kept only if it is
        // saved as the game closes.
        Hold();
        Host.RunFrames(60);
        Assert.True(Teaching.HeldToRunLearnt);

        Launch();

        Assert.True(Teaching.HeldToRunLearnt);
        Assert.False(Teaching.HoldHintShown);
    }

    [Fact]
    public void HoldHint_WobblesWhileShown_AndStopsWhenTheRunStarts()
    {
        var card = game.Hud.HoldCard;
        var wobble = card.GetComponent<Dugme>()!;
        Assert.True(Teaching.HoldHintShown, "a new player is not told to hold");
        Assert.True(wobble.WobbleTween is { IsPlaying: true }, "the shown hint does not wobble");
        // The scale is sampled 10 frames apart, so the tween has to move the card and not just
        // report that it is playing.
        var scale = card.Transform.LocalScale;
        Host.RunFrames(10);
        Assert.NotEqual(scale, card.Transform.LocalScale);

        Hold();
        Host.RunFrames(3);

        Assert.False(card.GameObject.ActiveInHierarchy, "the hint is up after the run started");
        Assert.False(wobble.WobbleTween is { IsPlaying: true }, "the hidden hint goes on wobbling");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SawHint_ComesAsTheFirstMovingSawIsInThePicture_AndGoesForGoodOnceThePlayerLetsGoBeforeOne(bool letGo)
    {
        // The index is kept because the relaunch further down leaves this level, and the same one
        // must be played again.
        var index = FirstLevelWithAMovingSaw();
        var saw = Teaching.MovingSawDistance(0);
        Assert.False(Teaching.SawHintShown, "the hint is up before the run starts");

        Hold();
        Host.RunUntil("the saw hint", () => Teaching.SawHintShown, 60f);
        var distance = game.Player.Movement.Distance;
        // The saw must still lie ahead, by no more than the warning distance, when the hint comes
        // up.
        Assert.InRange(saw - distance, 0f, Teaching.SawWarningDistance);

        if (letGo)
        {
            Release();
            Host.RunFrames(2);
            Assert.False(Teaching.SawHintShown, "the hint stays after the player let go");
            Assert.Equal(1, Stored(TeachingHints.KeyLetGoAtSaw));
        }
        else
        {
            // Here the pointer stays down past the saw. The hint goes away because the saw is
            // behind, but nothing is learnt or stored.
            Host.RunUntil("the saw passed", () => game.Player.Movement.Distance > saw + 0.5f, 10f);
            Assert.False(Teaching.SawHintShown, "the hint stays behind the saw");
            Assert.Null(Stored(TeachingHints.KeyLetGoAtSaw));
        }
        Assert.Equal(letGo, Teaching.LetGoAtSawLearnt);

        Launch();
        StartLevel(index);
        Hold();
        var shown = false;
        // The second approach ends at the saw, at the end of the run or after 1200 frames.
        // Collecting the state on each frame catches a hint that is up for a single frame.
        for (var frame = 0; frame < 1200 && InPlay && game.Player.Movement.Distance < saw; frame++)
        {
            Host.Step();
            shown |= Teaching.SawHintShown;
        }
        // A player who let go is not told again after the relaunch; one who ran through sees the
        // hint a second time.
        Assert.Equal(!letGo, shown);
    }

    [Fact]
    public void SawHint_WaitsForTheSawToBeInThePicture()
    {
        FirstLevelWithAMovingSaw();
        var saw = Teaching.MovingSawDistance(0);
        // A camera that looks back along the track from the start never sees what lies ahead.
        var start = game.Player.Transform;
        var back = new GameObject("Camera Looking Back").AddComponent<Engine.Rendering.Camera>();
        back.Transform.Position = start.Position + Vector3.UnitY * 3f;
        // Half a turn about the vertical axis makes the camera face against the direction of the
        // run.
        back.Transform.Rotation = start.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Teaching.View = back;

        Hold();
        var shown = false;
        for (var frame = 0; frame < 1200 && InPlay && game.Player.Movement.Distance < saw; frame++)
        {
            Host.Step();
            shown |= Teaching.SawHintShown;
        }

        // The run must have got as far as the saw, otherwise a hint that never showed would prove
        // nothing.
        Assert.True(game.Player.Movement.Distance >= saw, "the run did not reach the saw");
        Assert.False(shown);
    }

    [Fact]
    public void SawHint_NeverShows_OnALevelWithoutAMovingSaw()
    {
        // Confirms the precondition: the level that a fresh launch opens has no moving saw.
        Assert.Equal(0, Teaching.MovingSawCount);
        Hold();
        var shown = false;
        // The pointer is held until the play phase ends, with 3600 frames as a limit. The check
        // after the loop tells a finished run from one that hit that limit.
        for (var frame = 0; frame < 3600 && InPlay; frame++)
        {
            Host.Step();
            shown |= Teaching.SawHintShown;
        }
        Assert.False(InPlay, "the run did not end");
        Assert.False(shown);
    }
}
