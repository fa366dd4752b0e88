/*
 * Runs the game scene frame by frame through starts, finishes, failures, restarts and level
 * changes, and checks phases, popups, stored progress and analytics. The constructor only builds
 * the scene; a test normally waits for the play phase, then either holds the input for a real run
 * or raises the player's events to end it at once. Input is scheduled against the host's frame
 * count and acts when that frame runs, so scheduling comes before stepping. Stored results are
 * read back from files in the test's data folder. The longer tests hand the input to an autoplay
 * and judge the run summaries the recorder sends out.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Oberin.Levels;
using Tarvel.Flow;
using Tarvel.Paths;
using Tarvel.World;

namespace Tarvel.Tests.Flow;

/// <summary>Whole levels of the game scene on the scripted frame loop, on the shipped content and a data folder of their own.</summary>
public class GameFlowTests : IDisposable
{
    private static readonly Vector2 ScreenMiddle = new(640f, 360f);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each gets its own folder
    /// and finds no progress or analytics from another.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvel-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly GameScene game;

    public GameFlowTests()
    {
        host = new HeadlessHost(GameTestOptions.For(dataDir));
        // No frame has run when this returns, which lets a test change the starting log count or
        // look at the phases before the level starts.
        game = GameScene.Build(host.Runtime);
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private TarvelLevelController Controller => game.Controller;

    private BasePhase Current => Controller.GetCurrentPhase();

    /// <summary>
    /// The index is checked first, so the current phase is not asked for while the index is still
    /// negative. A phase that is current but not yet entered does not count.
    /// </summary>
    private bool InPhase<T>() where T : LevelPhase =>
        Controller.CurrentPhaseIndex >= 0 && Current is T phase && phase.HasEnteredPhase;

    private LevelEndData EndData => Controller.Blackboard.Get<LevelEndData>()!;

    private IEnumerable<string> Errors => host.Runtime.LogMemory.Messages(LogLevel.Error);

    private void WaitForPlay() => host.RunUntil("the play phase", InPhase<PlayPhase>);

    private AnimationDistanceManager Cues => game.Controller.Blackboard.Get<AnimationDistanceManager>()!;

    /// <summary>
    /// Gives the event names in the order they were written. A file that does not exist yet reads
    /// as no events, so this can be called before anything has been logged.
    /// </summary>
    private string[] Analytics()
    {
        var file = Path.Combine(dataDir, "analytics.jsonl");
        return File.Exists(file)
            ? [.. File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!)]
            : [];
    }

    /// <summary>
    /// Schedules the change for the next frame and runs that frame, so the new state has been
    /// sampled when the method returns. The key path sets a flag on the sample, the other moves the
    /// pointer.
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
        // The distance must equal the start distance exactly, so even one frame of movement fails.
        Assert.Equal(game.Player.StartDistance, game.Player.Movement.Distance);
        Assert.True(game.Canvas.TapToStart!.GameObject.ActiveSelf, "the tap area is gone");
        Assert.True(game.Canvas.TapTutorial!.ActiveSelf, "the hint is gone");
        Assert.DoesNotContain("game_started", Analytics());
        Assert.False(Cues.IsUpdating, "the distance cues run");
    }

    /// <summary>Waits for the play phase, then holds the pointer on the tap area for the rest of the test.</summary>
    private void HoldFromTheStart()
    {
        // The wait has to come first: a button already held when the play phase begins starts
        // nothing, as ButtonHeldSinceLaunch_StartsNothing_UntilLetGoAndPressedAgain shows.
        WaitForPlay();
        host.Input.HoldAt(host.FrameCount + 1, ScreenMiddle);
    }

    private void PressEnter()
    {
        // The key is down for one frame and up in the next; the third frame gives the level change
        // time to follow the press.
        host.Input.KeyAt(host.FrameCount + 1, Key.Enter, true).KeyAt(host.FrameCount + 2, Key.Enter, false);
        host.RunFrames(3);
    }

    /// <summary>Ends the run at the finish line and empties the stack on the tiles, without running there.</summary>
    private void FinishAtOnce()
    {
        // The order decides the result: with the finish reached first, the empty stack completes
        // the level, while the empty stack alone leads to the failed phase.
        game.Player.OnReachFinish.Invoke();
        game.Player.LogStack.OnMissingLog.Invoke();
    }

    /// <summary>Both level end popups come two seconds after their phase is entered, to within a few frames.</summary>
    private void AssertShownTwoSecondsAfter(float entered) =>
        Assert.InRange(Time.GameTime - entered, 2f - host.FrameStep, 2f + 3f * host.FrameStep);

    private JsonNode ReadPrefsFile() => JsonNode.Parse(File.ReadAllText(Path.Combine(dataDir, PrefsStore.FileName)))!;

    [Fact]
    public void LevelOne_HeldFromTheStart_Finishes_AndTheCompletedPopupAppearsTwoSecondsAfterTheCompletedPhaseIsEntered()
    {
        HoldFromTheStart();
        host.RunUntil("the completed phase", () => Current is LevelCompletedPhase, 90f);
        var entered = Time.GameTime;

        host.RunUntil("the completed popup", () => game.CompletedPopup.Popup.IsShown, 5f);

        AssertShownTwoSecondsAfter(entered);
        Assert.False(EndData.HasFailed);
        Assert.True(game.Player.isOnFinishLine);
        Assert.False(game.FailedPopup.Popup.IsShown);
        // The level index stays on the finished level while its popup shows and moves on only
        // after Enter below.
        Assert.Equal(0, Controller.GetCurrentGlobalLevelIndex());
        Assert.Empty(Errors);
        // The row marks the way of a good run, the completed phase current.
        Assert.Equal(new[] { "PlayPhase", "ReachFinishPhase", "LevelCompletedPhase" },
            game.PhaseProgress.Indicators.Keys.Select(p => p.GetType().Name).OrderBy(n => n == "PlayPhase" ? 0 : n == "ReachFinishPhase" ? 1 : 2));
        Assert.True(game.PhaseProgress.IndicatorsHolder!.ActiveSelf);

        PressEnter();

        Assert.False(game.CompletedPopup.Popup.IsShown);
        Assert.Equal(1, Controller.GetCurrentGlobalLevelIndex());
        Assert.Equal("Day 1 · Level 2", game.LevelText.Value);
    }

    [Fact]
    public void ACompletedLevel_IsStoredWhenItsPopupShows_SoClosingTheGameThereKeepsIt_AndTheButtonOnlyMovesOn()
    {
        WaitForPlay();
        FinishAtOnce();
        host.RunUntil("the completed popup", () => game.CompletedPopup.Popup.IsShown, 5f);

        var stored = ReadPrefsFile();
        // The two stored numbers count differently: the first is the zero-based index of the last
        // completed level, the second runs two ahead of it. One completed level gives 0 and 2,
        // three give 2 and 4.
        Assert.Equal(0, PrefsInt(stored, "zadnjo_nivo"));
        Assert.Equal(2, PrefsInt(stored, "zadnjo_nivo_za_pokazuenje"));
        Assert.Equal("Day 1 · Level 1", game.LevelText.Value);

        PressEnter();

        stored = ReadPrefsFile();
        // The same values as before the press show that the button did not store the completion a
        // second time.
        Assert.Equal(0, PrefsInt(stored, "zadnjo_nivo"));
        Assert.Equal(2, PrefsInt(stored, "zadnjo_nivo_za_pokazuenje"));
        Assert.Equal(1, Controller.GetCurrentGlobalLevelIndex());
        Assert.Equal("Day 1 · Level 2", game.LevelText.Value);
    }

    [Fact]
    public void RunOutOfLogsOnABridge_Fails_AndTryAgainRestartsTheSameLevelWithAFreshStackAndPath()
    {
        // Set before the first frame runs, so the first attempt starts with a single log and runs
        // out on the way.
        game.Player.LogStack.StartLogCount = 1;
        HoldFromTheStart();
        // Kept so that the restarted level can be shown to have built another network instead of
        // reusing this one.
        var firstNetwork = Controller.Blackboard.Get<PathManager>();

        host.RunUntil("the failed phase", () => Current is LevelFailedPhase, 60f);
        var entered = Time.GameTime;
        Assert.True(EndData.HasFailed);
        Assert.False(game.Player.isOnFinishLine);
        Assert.Equal(0, game.Player.LogStack.StackCount);
        host.RunUntil("the failed popup", () => game.FailedPopup.Popup.IsShown, 3f);
        AssertShownTwoSecondsAfter(entered);
        Assert.False(game.CompletedPopup.Popup.IsShown);
        Assert.False(game.PhaseProgress.IndicatorsHolder!.ActiveSelf, "the failed phase has no marker: the row goes");
        // The distance at which the run ended; the new attempt must stand short of it.
        var sinceStart = game.Player.Movement.Distance;

        // Changed before the button is pressed, since the restart fills the stack from it. Seven
        // differs from the first attempt's one, so the count checked later can only come from a
        // refill.
        game.Player.LogStack.StartLogCount = 7;
        game.FailedPopup.Button.OnClick.Invoke();
        host.RunUntil("the play phase again", InPhase<PlayPhase>);

        Assert.Equal(0, Controller.GetCurrentGlobalLevelIndex());
        Assert.False(EndData.HasFailed);
        Assert.False(game.FailedPopup.Popup.IsShown);
        Assert.Equal(7, game.Player.LogStack.StackCount);
        Assert.True(game.Player.Movement.Distance < sinceStart);
        var network = Controller.Blackboard.Get<PathManager>();
        Assert.NotNull(network);
        Assert.NotSame(firstNetwork, network);
        // The variable still holds a reference after the scene has gone, so a null check would
        // prove nothing and Exists is asked instead.
        Assert.False(firstNetwork.Exists(), "the failed attempt's network went with its level scene");
        Assert.True(game.Canvas.TapToStart!.GameObject.ActiveSelf, "the tap area waits for the new attempt");
        // Minus one is the reading while no level has been completed, so the failed attempt stored
        // nothing.
        Assert.Equal(-1, TarvelInventory.Instance!.ReadLastCompletedLevelLevelIndex());
    }

    [Fact]
    public void FinishLineAndLastLogInTheSameFrame_CountsAsFinished()
    {
        WaitForPlay();
        // No frame runs between the two events, so the game has to settle both in the same one.
        game.Player.OnReachFinish.Invoke();
        game.Player.LogStack.OnMissingLog.Invoke();
        // Runs half a second past the delay, so the popup has had time to show before either popup
        // is checked.
        host.RunSeconds(LevelCompletedPhase.PopupDelay + 0.5f);

        Assert.False(EndData.HasFailed);
        Assert.True(game.CompletedPopup.Popup.IsShown);
        Assert.False(game.FailedPopup.Popup.IsShown);
        Assert.True(game.Player.PhysicsBody.IsKinematic, "the character did not fall");
    }

    [Fact]
    public void CompletedButtonPressedTwice_CompletesTheLevelOnce()
    {
        WaitForPlay();
        FinishAtOnce();
        host.RunUntil("the completed popup", () => game.CompletedPopup.Popup.IsShown, 5f);

        game.CompletedPopup.Button.OnClick.Invoke();
        // Pressed again with no frame in between. If both presses counted, the controller would
        // stand on index 2 instead of 1.
        game.CompletedPopup.Button.OnClick.Invoke();
        host.RunFrames(2);

        Assert.Equal(0, TarvelInventory.Instance!.ReadLastCompletedLevelLevelIndex());
        Assert.Equal(1, Controller.GetCurrentGlobalLevelIndex());
        Assert.True(InPhase<PlayPhase>());
    }

    [Fact]
    public void SpaceBar_DoesNotPressThePopupButton_Enter_Does()
    {
        WaitForPlay();
        FinishAtOnce();
        host.RunUntil("the completed popup", () => game.CompletedPopup.Popup.IsShown, 5f);

        // The space bar is down for two frames and released in the third; the four frames run next
        // take in both the press and the release.
        host.Input.At(host.FrameCount + 1, s => s.PrimaryHeldByKey = true).At(host.FrameCount + 3, s => s.PrimaryHeldByKey = false);
        host.RunFrames(4);
        Assert.True(game.CompletedPopup.Popup.IsShown);
        Assert.Equal(0, Controller.GetCurrentGlobalLevelIndex());

        PressEnter();
        Assert.Equal(1, Controller.GetCurrentGlobalLevelIndex());
    }

    [Fact]
    public void SpaceBar_StartsTheRunLikeATouch()
    {
        WaitForPlay();
        host.Input.At(host.FrameCount + 1, s => s.PrimaryHeldByKey = true);
        host.RunSeconds(1f);

        Assert.False(game.Canvas.TapToStart!.GameObject.ActiveSelf);
        Assert.False(game.Canvas.TapTutorial!.ActiveSelf);
        // Asks for more than one unit of travel, so the run itself must have begun, not just the
        // hint have gone.
        Assert.True(game.Player.Movement.Distance > game.Player.StartDistance + 1f);
    }

    [Fact]
    public void ARestartDuringThePopupDelay_StopsTheLeftoverDelay()
    {
        WaitForPlay();
        game.Player.LogStack.OnMissingLog.Invoke();
        host.RunUntil("the failed phase", InPhase<LevelFailedPhase>, 2f);
        // Stops about halfway through the two-second popup delay. After the restart the test runs
        // three seconds more, so a delay left running would show its popup about one second in and
        // be caught.
        host.RunSeconds(1f);

        Controller.ClearAndRestartLevel();
        host.RunSeconds(LevelFailedPhase.PopupDelay + 1f);

        Assert.False(game.FailedPopup.Popup.IsShown);
        Assert.True(InPhase<PlayPhase>());
    }

    [Fact]
    public void EndPhases_AnswerShouldSkip_BeforeTheLevelEndRecordExists()
    {
        // Built, not yet started: the controller has handed out its blackboard, which holds no record yet, as when
        // the phase indicators ask during a level reset.
        Assert.Null(Controller.Blackboard.Get<LevelEndData>());
        var phases = Controller.AllPhases;

        // Without a record the run is treated as not failed: the two phases of a good run stay and
        // the failed phase is skipped.
        Assert.False(phases.OfType<ReachFinishPhase>().Single().ShouldSkip(false));
        Assert.False(phases.OfType<LevelCompletedPhase>().Single().ShouldSkip(false));
        Assert.True(phases.OfType<LevelFailedPhase>().Single().ShouldSkip(false));
    }

    [Fact]
    public void ALevelChosenWhileThePopupShows_TakesThePopupAway_AndItsButtonEndsNothingMore()
    {
        WaitForPlay();
        FinishAtOnce();
        host.RunUntil("the completed popup", () => game.CompletedPopup.Popup.IsShown, 5f);

        // Loads the third level directly while the popup of the first is still up, without going
        // through its button.
        Controller.LoadLevel(LevelFlowSettings.GlobalInstance!.LevelSeries!.GetLevel(2), false);
        host.RunUntil("the chosen level's play phase", InPhase<PlayPhase>);
        // Invokes the button although its popup is gone. If it still moved the game on, the index
        // below would no longer be 2.
        game.CompletedPopup.Button.OnClick.Invoke();
        host.RunFrames(2);

        Assert.False(game.CompletedPopup.Popup.IsShown);
        Assert.Equal(2, Controller.GetCurrentGlobalLevelIndex());
        Assert.True(InPhase<PlayPhase>());
        // The completion of the level whose popup it was was stored as it showed; the button stored nothing more.
        Assert.Equal(0, TarvelInventory.Instance!.ReadLastCompletedLevelLevelIndex());
        Assert.Equal(2, TarvelInventory.Instance!.ReadLastCompletedUserViewableLevelNumber());
    }

    [Fact]
    public void ARunThatCannotGoOnWhileHeld_IsReportedStuckAfterAMinute_AndItsPopupRestartsTheLevel()
    {
        var runs = new List<Tarvel.Play.LevelRunSummary>();
        game.Recorder.LevelEnded += runs.Add;
        var speed = game.Player.Movement.MaxSpeed;
        // With no speed the character makes no progress even while the pointer is held, which is
        // the state to be reported as stuck. The old value is kept for the second attempt.
        game.Player.Movement.MaxSpeed = 0f;
        HoldFromTheStart();

        // The limit leaves five seconds beyond the minute after which the report is expected.
        host.RunUntil("the stuck popup", () => game.StuckPopup.Popup.IsShown, 65f);

        Assert.Contains(Errors, e => e.Contains("is stuck in its phase Play Phase (PlayPhase)"));
        var run = Assert.Single(runs);
        Assert.Equal("stuck", run.Result);
        Assert.Contains("\"result\":\"stuck\"", run.ToJson());
        Assert.False(game.CompletedPopup.Popup.IsShown || game.FailedPopup.Popup.IsShown);

        // Speed is restored and the pointer released before Enter, so the new attempt begins
        // untouched and its tap area must still be there.
        game.Player.Movement.MaxSpeed = speed;
        host.Input.ReleaseAt(host.FrameCount + 1);
        host.RunFrames(2);
        PressEnter();
        host.RunUntil("the play phase again", InPhase<PlayPhase>);

        Assert.False(game.StuckPopup.Popup.IsShown);
        Assert.Equal(0, Controller.GetCurrentGlobalLevelIndex());
        Assert.True(game.Canvas.TapToStart!.GameObject.ActiveSelf);
        // Still the one summary: restarting from the stuck popup does not report the ended run
        // again.
        Assert.Single(runs);
    }

    public static TheoryData<string> WaitsOnThePlayer => new() { "tap to start", "let go mid-run", "completed popup", "failed popup" };

    [Theory]
    [MemberData(nameof(WaitsOnThePlayer))]
    public void ALevelWaitingOnThePlayer_IsNeverReportedStuck(string waiting)
    {
        WaitForPlay();
        // "tap to start" has no case because waiting for the play phase already leaves the level
        // in that state.
        switch (waiting)
        {
            case "let go mid-run":
                // Held from the next frame and let go 59 frames later, which leaves the run begun
                // but standing.
                host.Input.HoldAt(host.FrameCount + 1, ScreenMiddle).ReleaseAt(host.FrameCount + 60);
                break;
            case "completed popup":
                FinishAtOnce();
                break;
            case "failed popup":
                game.Player.LogStack.OnMissingLog.Invoke();
                break;
        }

        // Well past the minute after which a held run without progress is reported, so a wrong
        // report would have come by now.
        host.RunSeconds(100f);

        Assert.False(game.StuckPopup.Popup.IsShown);
        Assert.DoesNotContain(Errors, e => e.Contains("stuck"));
        // Comparing with the case name checks both ways: the popup must show in its own case and
        // stay away in the other three.
        Assert.Equal(waiting == "completed popup", game.CompletedPopup.Popup.IsShown);
        Assert.Equal(waiting == "failed popup", game.FailedPopup.Popup.IsShown);
    }

    [Fact]
    public void ThreeCompletedLevels_LeaveTheProgressAndTheStartedAndFinishedLinesWithTheOneBasedLevel()
    {
        var runs = new List<Tarvel.Play.LevelRunSummary>();
        game.Recorder.LevelEnded += runs.Add;
        for (var level = 0; level < 3; level++)
        {
            HoldFromTheStart();
            // A failed phase also ends the wait, so a fall is reported by the next check with its
            // distance instead of as a timeout.
            host.RunUntil($"level {level + 1}'s end", () => game.CompletedPopup.Popup.IsShown || Current is LevelFailedPhase, 90f);
            Assert.False(EndData.HasFailed, $"level {level + 1} fell at {game.Player.Movement.Distance} of {Controller.Blackboard.Get<PathManager>()!.GetFinishLineDistance()}");
            // The pointer must go up before the next level, because only a new press starts a run.
            host.Input.ReleaseAt(host.FrameCount + 1);
            PressEnter();
        }

        var prefs = ReadPrefsFile();
        Assert.Equal(2, PrefsInt(prefs, "zadnjo_nivo"));
        Assert.Equal(4, PrefsInt(prefs, "zadnjo_nivo_za_pokazuenje"));
        var lines = File.ReadAllLines(Path.Combine(dataDir, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => e.GetProperty("event").GetString() + " " + e.GetProperty("level").GetString());
        // Exact order matters: each level is started once and finished once before the next
        // begins, and the level is written as a one-based string.
        Assert.Equal(new[] { "game_started 1", "game_finished 1", "game_started 2", "game_finished 2", "game_started 3", "game_finished 3" }, lines);
        // Each summary carries both countings, the one-based level and the zero-based index, so
        // the third level is the pair 3 and 2.
        Assert.Equal(new[] { (1, 0), (2, 1), (3, 2) }, runs.Select(r => (r.Level, r.Index)));
        Assert.All(runs, r => Assert.True(r.Completed && r.LogsLaid > 0 && r.TilesCovered > 0, r.ToJson()));
    }

    [Fact]
    public void HoldAutoplay_WinsTheFirstDay_CuttingAtBladesAndTakingPickups_ThenTriesAgainWhereALevelAsksForAStop()
    {
        // From here the autoplay supplies the input samples in place of the script, including the
        // presses on popup buttons.
        host.Runtime.Input.Source = new Tarvel.Play.HoldAutoplay(game, host.Input);
        var runs = new List<Tarvel.Play.LevelRunSummary>();
        game.Recorder.LevelEnded += runs.Add;
        var series = LevelFlowSettings.GlobalInstance!.LevelSeries!;
        var count = series.GetLevels().Count;

        // "Try again" plays a failed level again, and holding fails it again.
        host.RunUntil("a level failed twice", () => runs.Count(r => !r.Completed) >= 2, 60f * count);

        var firstFailed = runs.FindIndex(r => !r.Completed);
        // The first failure may come no earlier than the first level after day one, which means
        // that the whole first day was won.
        Assert.True(firstFailed >= series.Days[0].Levels.Count, string.Join("\n", runs.Select(r => r.ToJson())));
        // Builds the expected order of levels: each won once, then the failed one twice. If the
        // first failure were at index 6, that is 0, 1, 2, 3, 4, 5, 6, 6.
        Assert.Equal(Enumerable.Range(0, firstFailed).Append(firstFailed).Append(firstFailed), runs.Select(r => r.Index));
        Assert.All(runs.Take(firstFailed), r => Assert.True(r.Completed, r.ToJson()));
        // The last run must have failed by falling; being stuck also counts as not completed and
        // is ruled out here.
        Assert.False(runs[^1].Completed || runs[^1].Stuck, runs[^1].ToJson());
        Assert.True(runs[firstFailed].Cuts > 0, runs[firstFailed].ToJson());
        Assert.Contains(runs, r => r.Completed && r.Cuts > 0);
        Assert.Contains(runs, r => r.PowerUps > 0);
        Assert.Empty(Errors);
    }

    [Fact]
    public void SmartAutoplay_ThroughTheSeries_StopsBeforeMovingSaws_AndFinishesEveryLevel()
    {
        var smart = new Tarvel.Play.SmartAutoplay(game, host.Input);
        var stops = 0;
        // The wrapper leaves the autoplay's input unchanged and only lets the test see whether the
        // pointer is held in each frame.
        host.Runtime.Input.Source = new WatchedInput(smart, held =>
        {
            // Called once per sampled frame, so this counts frames with the pointer up in the play
            // phase, not separate stops.
            if (!held && InPhase<PlayPhase>())
                stops++;
        });
        var runs = new List<Tarvel.Play.LevelRunSummary>();
        game.Recorder.LevelEnded += runs.Add;
        var count = LevelFlowSettings.GlobalInstance!.LevelSeries!.GetLevels().Count;

        host.RunUntil("a round of the series", () => runs.Count >= count, 90f * count);

        Assert.All(runs, r => Assert.True(r.Completed, r.ToJson()));
        // A failed level would be played again and repeat its index, so the plain sequence from 0
        // shows that each level was finished at the first try.
        Assert.Equal(Enumerable.Range(0, count), runs.Select(r => r.Index));
        // The shipped series has moving saws; a bot that never lets go in a run is only holding.
        Assert.True(stops > 0, "the pointer was never let go during a run");
        Assert.Empty(Errors);
    }

    /// <summary>Passes another source's samples on and tells whether the primary pointer was held in each.</summary>
    private sealed class WatchedInput(IInputSource inner, Action<bool> watch) : IInputSource
    {
        public void Sample(int frame, InputSample sample)
        {
            // The inner source has to fill the sample first; watching before that would report a
            // held state it had not yet set.
            inner.Sample(frame, sample);
            watch(sample.PrimaryHeld);
        }
    }

    private static int PrefsInt(JsonNode prefs, string key)
    {
        // Looks for the key at the top of the file, then inside its "ints" object. A key found in
        // neither place fails the test with the file's whole content.
        var node = prefs[key] ?? prefs["ints"]?[key] ?? throw new Xunit.Sdk.XunitException($"no {key} in prefs.json: {prefs.ToJsonString()}");
        return node.GetValue<int>();
    }

    [Fact]
    public void FiftyLevels_LeaveTheSceneObjectCountFlat()
    {
        // Counts transforms through the whole hierarchy, inactive ones included, so objects that
        // were hidden but not destroyed still show up.
        static int Objects(Scene scene) => scene.RootObjects.Sum(r => r.GetComponentsInChildren<Transform>(includeInactive: true).Count);

        var gameScene = host.Runtime.Scenes.GetSceneAt(0);
        var gameCounts = new List<int>();
        var levelCounts = new List<int>();
        for (var level = 0; level < 50; level++)
        {
            WaitForPlay();
            // Each level is counted at the same moment, two frames into its play phase, so the
            // counts can be compared.
            host.RunFrames(2);
            // The game scene and the one level scene of the level being played, nothing left of earlier levels.
            Assert.Equal(2, host.Runtime.Scenes.SceneCount);
            gameCounts.Add(Objects(gameScene));
            levelCounts.Add(Objects(host.Runtime.Scenes.GetSceneAt(1)));
            FinishAtOnce();
            host.RunUntil("the completed popup", () => game.CompletedPopup.Popup.IsShown, 5f);
            game.CompletedPopup.Button.OnClick.Invoke();
        }

        var round = LevelFlowSettings.GlobalInstance!.LevelSeries!.GetLevels().Count;
        // The last level played is number 49 counted from zero, and the series starts over at its
        // end. With 30 levels, for example, the stored index would be 49 % 30 = 19.
        Assert.Equal(49 % round, TarvelInventory.Instance!.ReadLastCompletedLevelLevelIndex());
        // The game scene must keep exactly its first count. The level scenes checked next may grow
        // by at most half over the same level one round before: 100 objects then allow up to 150
        // now.
        Assert.All(gameCounts, c => Assert.Equal(gameCounts[0], c));
        // A level's random stretches are drawn anew each round, so its scene varies a little, but never piles up.
        for (var i = round; i < levelCounts.Count; i++)
            Assert.True(levelCounts[i] * 2 <= levelCounts[i - round] * 3, $"level {i % round} stands on {levelCounts[i]} objects, {levelCounts[i - round]} a round before");
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ButtonHeldSinceLaunch_StartsNothing_UntilLetGoAndPressedAgain(bool byKey)
    {
        // Runs the very first frame with the button already down, so the hold is older than the
        // play phase.
        SetHeld(true, byKey);
        WaitForPlay();
        host.RunSeconds(1f);

        AssertWaitingForTheStart();

        SetHeld(false, byKey);
        // Letting go must not count as a touch either; only the new press that follows may start
        // the run.
        AssertWaitingForTheStart();
        SetHeld(true, byKey);
        host.RunSeconds(1f);

        Assert.True(game.Player.Movement.Distance > game.Player.StartDistance + 1f);
        Assert.False(game.Canvas.TapToStart!.GameObject.ActiveSelf);
        Assert.False(game.Canvas.TapTutorial!.ActiveSelf);
        // Exactly one event: the early hold must not have logged a start of its own.
        Assert.Equal(["game_started"], Analytics());
        Assert.True(Cues.IsUpdating);
    }

    public static TheoryData<bool> Ends => new() { false, true };

    [Theory]
    [MemberData(nameof(Ends))]
    public void RunEndedBeforeAnyTouch_ClosesTheTapArea_AndALaterTouchStartsNothing(bool fall)
    {
        WaitForPlay();

        // True empties the stack with no finish reached, which is a fall; false only reaches the
        // finish. Both end the run before the player has touched anything.
        if (fall)
            game.Player.LogStack.OnMissingLog.Invoke();
        else
            game.Player.OnReachFinish.Invoke();
        // One frame lets the game react to the end of the run before any touch arrives.
        host.Step();
        // Tries both ways of starting a run, first a pointer tap and then the held key.
        host.Input.TapAt(host.FrameCount + 1, ScreenMiddle);
        host.RunFrames(3);
        SetHeld(true, byKey: true);
        host.RunFrames(3);

        Assert.False(game.Canvas.TapToStart!.GameObject.ActiveSelf);
        Assert.False(game.Canvas.TapTutorial!.ActiveSelf);
        // Both endings log the finish, and there is no start line, since neither the missing first
        // touch nor the late ones began a run.
        Assert.Equal(["game_finished"], Analytics());
        Assert.False(Cues.IsUpdating);
        // Passes if the player is disabled or its speed is zero, so leftover speed on a disabled
        // player is accepted.
        Assert.False(game.Player.isEnabled && game.Player.Movement.currentSpeed > 0f, "the character runs on");
    }
}
