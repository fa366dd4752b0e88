/*
 * Runs a level controller headlessly through scripted phases and checks what it does from launch
 * through completion, restart and wrap-around. Each test builds a LevelFixture, which clears the
 * shared static Journal and loads a scene, and the first Host.Step then sets the level up. Values
 * the controller reads at start, such as stored progress, ads or the subject holder, therefore go
 * into the fixture's load callback or are set before that step. Tests then call CompletePhase or a
 * restart and let frames run with UntilEntered or RunSeconds. Results are read from the journal,
 * the stored preferences, the logged errors and the positions of the phases.
 */
using Engine;
using Oberin.Inventory;
using Oberin.Levels;
using Oberin.Marketing;

namespace Oberin.Tests.Levels;

public class LevelControllerTests
{
    /// <summary>
    /// Two instant phases followed by two level phases: the head finishes within the first step, C
    /// is the first phase that has to move in, and C to D gives one handover between level phases.
    /// </summary>
    private static readonly string[] FourPhases = { "i:A", "i:B", "l:C", "l:D" };

    [Fact]
    public void FirstLaunch_SetsUpLevelZero_RunsInstantPhasesBackToBack_ThenBringsTheFirstLevelPhaseIntoFocus()
    {
        using var f = new LevelFixture(new[] { 3 }, FourPhases);
        f.Host.Step();

        Assert.Same(f.Series.GetLevel(0), f.Controller.CurrentLevel);
        Assert.False(f.Controller.IsSpecial);
        // The whole sequence is compared, so order matters: clearing comes before set-up, and
        // every phase is reset before the first action runs. An action can thus rely on later
        // phases being reset already.
        Assert.Equal(new[] { "clear", "setup 0", "A.reset", "B.reset", "C.reset", "D.reset", "A.action", "B.action" }, LevelFixture.Journal);
        var c = f.Stage("C");
        Assert.True(c.GameObject.ActiveSelf);
        Assert.False(f.Stage("D").GameObject.ActiveSelf);
        // Waiting phases are parked at x = 3 and finished ones end at x = -3, so a phase crosses
        // from positive to negative x with 0 as the place in focus.
        Assert.Equal(3f, f.Stage("D").Transform.Position.X);

        f.UntilEntered("C");
        // Compared to three decimals because the phase arrives here through a movement spread over
        // frames.
        Assert.Equal(0f, c.Transform.Position.X, 3);
        Assert.Same(c, f.Controller.GetCurrentPhase());
        // The same level must be found under its concrete type and under the base type, so a phase
        // can ask for either.
        Assert.Same(f.Series.GetLevel(0), f.Controller.Blackboard.Get<TestLevel>());
        Assert.Same(f.Series.GetLevel(0), f.Controller.Blackboard.Get<Level>());
        Assert.NotNull(f.Controller.Blackboard.Get<LvlCData>());
        Assert.DoesNotContain("C.exit", LevelFixture.Journal);
    }

    [Fact]
    public void CompletingALevelPhase_ExitsIt_MovesItOut_AndEntersTheNext()
    {
        using var f = new LevelFixture(new[] { 3 }, FourPhases);
        f.Host.Step();
        f.UntilEntered("C");
        // Drops the set-up entries so the later comparisons cover nothing but the handover.
        LevelFixture.Journal.Clear();

        f.Stage("C").CompletePhase();
        // No frame has run since CompletePhase, so the exit hook starts inside that call; D's
        // enter hook is not in the journal yet and follows during the frames below.
        Assert.Equal(new[] { "C.exit" }, LevelFixture.Journal);
        f.UntilEntered("D");

        var c = f.Stage("C");
        Assert.Equal(-3f, c.Transform.Position.X, 3);
        Assert.False(c.GameObject.ActiveSelf);
        Assert.Equal(0f, f.Stage("D").Transform.Position.X, 3);
        Assert.Equal(new[] { "C.exit", "D.enter" }, LevelFixture.Journal);
    }

    [Fact]
    public void CompletingTheLastPhase_RecordsTheLevel_AndSetsUpTheNext()
    {
        using var f = new LevelFixture(new[] { 3 }, FourPhases);
        f.Host.Step();
        f.UntilEntered("C");
        f.Stage("C").CompletePhase();
        f.UntilEntered("D");
        LevelFixture.Journal.Clear();

        // Completing D records level 0 and sets up level 1 within this one call; the checks up to
        // the journal entry run without another frame.
        f.Stage("D").CompletePhase();

        Assert.Contains("Reached the end, gonna start next level", f.World.Log.Messages(LogLevel.Info));
        Assert.Equal(0, Prefs.GetInt(InventorySettings.KeyLastCompletedLevelIndex, -1));
        // The stored index is zero-based while the number shown to the player starts at 1, so
        // finishing index 0 stores 0 and 2.
        Assert.Equal(2, Prefs.GetInt(InventorySettings.KeyLastCompletedUserViewableLevelNumber, 1));
        Assert.Same(f.Series.GetLevel(1), f.Controller.CurrentLevel);
        // With the journal emptied just before, a first entry of "setup 1" means that moving on
        // writes neither "clear" nor "D.exit" ahead of the set-up.
        Assert.Equal("setup 1", LevelFixture.Journal[0]);
        f.UntilEntered("C");
    }

    [Fact]
    public void CompletionRecordedByAPhase_IsStoredOnce_KeepsTheShownNumberUntilTheNextSetUp_AndTheEndOnlyMovesOn()
    {
        using var f = new LevelFixture(new[] { 3 }, FourPhases);
        f.Host.Step();
        f.UntilEntered("C");
        var completions = new List<int>();
        TestInventory.Instance!.OnLevelCompleted.AddListener(completions.Add);

        f.Stage("C").RecordLevelCompleted();
        // The repeated call must change nothing: a second count would store 3 as the viewable
        // number and raise the event again.
        f.Stage("C").RecordLevelCompleted();

        Assert.Equal(0, Prefs.GetInt(InventorySettings.KeyLastCompletedLevelIndex, -1));
        Assert.Equal(2, Prefs.GetInt(InventorySettings.KeyLastCompletedUserViewableLevelNumber, 1));
        // The stored number is already 2, but the level on screen is still the first one, so the
        // displayed number has to stay 1 until the next set-up.
        Assert.Equal(1, f.Controller.GetDisplayableCurrentLevel());
        Assert.Same(f.Series.GetLevel(0), f.Controller.CurrentLevel);

        f.Stage("C").CompletePhase();
        f.UntilEntered("D");
        f.Stage("D").CompletePhase();

        // Reaching the end of a level that a phase already recorded moves on without a second
        // record or event.
        Assert.Equal(new[] { 0 }, completions);
        Assert.Equal(2, Prefs.GetInt(InventorySettings.KeyLastCompletedUserViewableLevelNumber, 1));
        Assert.Same(f.Series.GetLevel(1), f.Controller.CurrentLevel);
        Assert.Equal(2, f.Controller.GetDisplayableCurrentLevel());

        f.UntilEntered("C");
        f.Stage("C").CompletePhase();
        f.UntilEntered("D");
        f.Stage("D").CompletePhase();
        // No phase recorded level 1 itself, so here the end of the phase list does it: the event
        // carries index 1 and the viewable number goes from 2 to 3.
        Assert.Equal(new[] { 0, 1 }, completions);
        Assert.Equal(3, Prefs.GetInt(InventorySettings.KeyLastCompletedUserViewableLevelNumber, 1));
    }

    [Fact]
    public void APhaseThatNeverCompletes_IsReportedStuckOnce_SixtySecondsOfGameTimeAfterItBegan_NamingTheLevelAndThePhase()
    {
        using var f = new LevelFixture(new[] { 2 }, FourPhases);
        var stuck = new List<string>();
        f.Controller.OnLevelStuck.AddListener(stuck.Add);
        f.Host.Step();
        var began = Time.GameTime;

        f.Host.RunUntil("the level reported stuck", () => stuck.Count > 0, 70f);

        // The start time is read after a step that has already run, so the report may seem up to
        // one frame early; two frames of slack are allowed on the late side.
        Assert.InRange(Time.GameTime - began, 60f - f.Host.FrameStep, 60f + 2f * f.Host.FrameStep);
        var error = Assert.Single(stuck);
        Assert.Contains(error, f.World.Errors);
        Assert.Contains($"Level 1 ({f.Series.GetLevel(0).Name})", error);
        Assert.Contains("phase C (Stage)", error);
        // Another 70 seconds exceeds the limit a second time, which shows that the report is not
        // repeated for the same stuck phase.
        f.Host.RunSeconds(70f);
        Assert.Single(stuck);

        // A restart begins a new watch: 59 seconds stay below the limit, and two more make 61 and
        // bring the second report.
        f.Controller.ClearAndRestartLevel();
        f.Host.RunSeconds(59f);
        Assert.Single(stuck);
        f.Host.RunSeconds(2f);
        Assert.Equal(2, stuck.Count);
    }

    [Fact]
    public void TimeThePhaseWaitsOnThePlayer_IsNotCounted_AndEachPhaseChangeStartsTheWatchAgain()
    {
        using var f = new LevelFixture(new[] { 2 }, FourPhases);
        var stuck = new List<string>();
        f.Controller.OnLevelStuck.AddListener(stuck.Add);
        f.Host.Step();
        var c = f.Stage("C");

        f.Host.RunSeconds(40f);
        // Counted time is 40 + 15 = 55 seconds, below the limit of 60. Had the 120 seconds of
        // waiting counted as well, the total of 175 would have raised a report.
        c.WaitsOnPlayer = true;
        f.Host.RunSeconds(120f);
        c.WaitsOnPlayer = false;
        f.Host.RunSeconds(15f);
        Assert.Empty(stuck);

        // Without a fresh watch for D, the 55 seconds already counted for C would pass the limit
        // soon after the change. D gets 55 quiet seconds, and 6 more bring it to 61.
        c.CompletePhase();
        f.UntilEntered("D");
        f.Host.RunSeconds(55f);
        Assert.Empty(stuck);
        f.Host.RunSeconds(6f);
        Assert.Contains("phase D (Stage)", Assert.Single(stuck));
    }

    [Fact]
    public void StoredLastLevel_WrapsToTheFirstLevel()
    {
        // Two days of 2 and 1 levels give global indices 0 to 2, so a stored 2 means that the last
        // level is done and the next index, 3, has to wrap to 0.
        using var f = new LevelFixture(new[] { 2, 1 }, FourPhases, _ => Prefs.SetInt(InventorySettings.KeyLastCompletedLevelIndex, 2));
        f.Host.Step();
        Assert.Same(f.Series.GetLevel(0), f.Controller.CurrentLevel);
    }

    [Fact]
    public void Restart_SkipsOnlyTheMarkedPhasesAtTheHead()
    {
        // D carries the skip mark too, but it stands behind the unmarked C, so the skipping has
        // stopped before reaching it.
        using var f = new LevelFixture(new[] { 1 }, new[] { "i:A!", "i:B!", "l:C", "i:D!", "l:E" });
        f.Host.Step();
        f.UntilEntered("C");
        LevelFixture.Journal.Clear();

        f.Controller.RestartLevel();
        // Skipped phases are still reset like the others; the skip hook takes the place of the
        // action.
        Assert.Equal(new[] { "clear", "setup 0", "A.reset", "B.reset", "C.reset", "D.reset", "E.reset", "A.skip", "B.skip" }, LevelFixture.Journal);
        f.UntilEntered("C");
        f.Stage("C").CompletePhase();
        // D runs as an ordinary instant phase inside C's CompletePhase call, before any further
        // frame.
        Assert.Contains("D.action", LevelFixture.Journal);
        f.UntilEntered("E");
    }

    [Fact]
    public void ControllerWithoutPhases_SetsUpAndDoesNothingMore()
    {
        using var f = new LevelFixture(new[] { 2 }, Array.Empty<string>());
        f.Host.RunFrames(3);
        Assert.Equal(new[] { "clear", "setup 0" }, LevelFixture.Journal);
        // An empty phase list must not count as a finished level, or the controller would advance
        // through the series with nothing played.
        Assert.DoesNotContain("Reached the end, gonna start next level", f.World.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void MissingInventory_IsReported_AndNoLevelIsSetUp()
    {
        using var f = new LevelFixture(new[] { 1 }, FourPhases, withInventory: false);
        f.Host.Step();
        Assert.Contains("Missing Inventory on scene. You must have an Inventory for the LevelController to properly work.", f.World.Errors);
        Assert.Null(f.Controller.CurrentLevel);
        // Clearing still happens without an inventory, but neither the set-up hook nor a phase
        // reset follows.
        Assert.Equal(new[] { "clear" }, LevelFixture.Journal);
    }

    [Fact]
    public void InstantEnterTransition_SnapsBothPhasesInsideTheCompletion()
    {
        using var f = new LevelFixture(new[] { 1 }, FourPhases);
        // The flag sits on the incoming phase, yet it governs the outgoing one as well: C must
        // jump to its end position and switch off in the same call.
        f.Stage("D").InstantEnterTransition = true;
        f.Host.Step();
        f.UntilEntered("C");

        f.Stage("C").CompletePhase();

        Assert.True(f.Stage("D").HasEnteredPhase);
        // Exact comparison, with no frame run since the completion, so a movement that had merely
        // begun would fail here.
        Assert.Equal(-3f, f.Stage("C").Transform.Position.X);
        Assert.Equal(0f, f.Stage("D").Transform.Position.X);
        Assert.False(f.Stage("C").GameObject.ActiveSelf);
    }

    [Fact]
    public void SpecialVariant_FollowsWhenAnAdIsReady_AndRestartsAsTheNormalVariant()
    {
        using var f = new LevelFixture(new[] { 2 }, new[] { "l:C" }, _ => Ads.AddAdsOnSceneIfMissing<ReadyAds>());
        f.Series.GetLevel(0).SpecialAfterLevel = true;
        f.Series.GetLevel(0).SpecialType = Level.VipLevelSpecialType;
        f.Host.Step();
        f.UntilEntered("C");

        f.Stage("C").CompletePhase();
        // The level stays the same object and only the special flag changes, so code that compares
        // levels alone would miss the switch to the variant.
        Assert.Same(f.Series.GetLevel(0), f.Controller.CurrentLevel);
        Assert.True(f.Controller.IsSpecial);
        Assert.Equal("Level_0_VIP", f.Controller.GetCurrentLevelId());
        Assert.True(f.Controller.Blackboard.Get<LvlCData>()!.IsSpecial);

        LevelFixture.Journal.Clear();
        f.Controller.ClearAndRestartLevel();
        Assert.Equal("clear", LevelFixture.Journal[0]);
        // Restarting from the variant goes back to the normal form of the same level instead of
        // replaying the variant or moving on.
        Assert.False(f.Controller.IsSpecial);
        Assert.Same(f.Series.GetLevel(0), f.Controller.CurrentLevel);
    }

    /// <summary>
    /// Three ways to have no answer: no facade at all, one that overrides nothing, and one that
    /// overrides IsRewardAdReady merely to call the base. The last shows that the presence of an
    /// override is not enough to count as an answer.
    /// </summary>
    public static TheoryData<string> FacadesThatCannotAnswer => new() { "none", nameof(SilentAds), nameof(PassOnAds) };

    [Theory]
    [MemberData(nameof(FacadesThatCannotAnswer))]
    public void FlaggedLevel_WithAnAdsFacadeThatCannotAnswer_IsAContentErrorAtStart_AndPlaysOn(string facade)
    {
        using var f = new LevelFixture(new[] { 2 }, new[] { "l:C" }, _ =>
        {
            if (facade == nameof(SilentAds))
                Ads.AddAdsOnSceneIfMissing<SilentAds>();
            else if (facade == nameof(PassOnAds))
                Ads.AddAdsOnSceneIfMissing<PassOnAds>();
        });
        // Flagged in reverse order on purpose of the check below: the errors must come in series
        // order, one for each flagged level, each naming its place in the content.
        f.Series.GetLevel(1).SpecialAfterLevel = true;
        f.Series.GetLevel(0).SpecialAfterLevel = true;
        f.Host.Step();
        var flagged = f.World.Errors.Where(e => e.Contains("SpecialAfterLevel")).ToList();
        Assert.Equal(2, flagged.Count);
        Assert.Contains("Days[0].Levels[0]", flagged[0]);
        Assert.Contains("Days[0].Levels[1]", flagged[1]);
        f.UntilEntered("C");
        // The count is taken after the start-up errors so that the comparison at the end shows
        // completion adding none of its own.
        var errorsBefore = f.World.Errors.Count();

        f.Stage("C").CompletePhase();

        // The flagged level 0 is followed by level 1, as if it had no flag, so bad content does
        // not stop play.
        Assert.Same(f.Series.GetLevel(1), f.Controller.CurrentLevel);
        Assert.False(f.Controller.IsSpecial);
        Assert.Equal(errorsBefore, f.World.Errors.Count());
    }

    [Fact]
    public void FlaggedLevel_WithAnAdsFacadeThatAnswers_IsNoError()
    {
        using var f = new LevelFixture(new[] { 2 }, new[] { "l:C" }, _ => Ads.AddAdsOnSceneIfMissing<ReadyAds>());
        f.Series.GetLevel(0).SpecialAfterLevel = true;
        f.Host.Step();
        Assert.DoesNotContain(f.World.Errors, e => e.Contains("SpecialAfterLevel"));
    }

    [Fact]
    public void DisplayableDay_CountsOnlyShownDaysBeforeTheCurrentOne()
    {
        using var f = new LevelFixture(new[] { 1, 1, 1, 1 }, new[] { "l:C" });
        f.Series.Days[0].DontShowDayUI = true;
        f.Series.Days[1].DontShowDayUI = true;
        f.Host.Step();
        f.Controller.LoadLevel(f.Series.GetLevel(3), isSpecial: false);
        // Level 3 lies in the fourth day. Of the three days before it two are hidden, leaving one
        // shown day, and the current day makes 2.
        Assert.Equal(2, f.Controller.GetDisplayableCurrentDay());
        Assert.Equal(0, f.Controller.GetCurrentLevelInDayIndex());
        Assert.Equal(3, f.Controller.GetCurrentGlobalLevelIndex());
    }

    [Fact]
    public void AnalyticsReports_DefaultToTheCurrentGlobalIndex()
    {
        // A stored index of 0 makes level 1 current, so the report without an argument gives 1,
        // while an explicit 7 is passed through unchanged.
        using var f = new LevelFixture(new[] { 3 }, new[] { "l:C" }, _ => Prefs.SetInt(InventorySettings.KeyLastCompletedLevelIndex, 0));
        f.Host.Step();
        f.Stage("C").ReportLevelStartedForAnalytics();
        f.Stage("C").ReportLevelCompletedForAnalytics(7);
        Assert.Equal(new[] { "started 1", "completed 7" }, f.Analytics!.Reports);
    }

    [Fact]
    public void PhaseSubject_JumpsToTheConfiguredHeight_AndComesBack_WhenAnimatedPhaseAsksForIt()
    {
        GameObject? holder = null;
        using var f = new LevelFixture(new[] { 1 }, FourPhases, scene =>
        {
            holder = new GameObject("Subject Holder");
            // A resting height other than zero tells a jump to an absolute height of 1 from a rise
            // by 1, which would peak at 1.25, and shows that the subject returns to its own
            // height.
            holder.Transform.Position = new System.Numerics.Vector3(0, 0.25f, 0);
            scene.FindComponents<TestController>(includeInactive: true)[0].PhaseSubjectHolder = holder;
        });
        f.Stage("D").PhaseSubjectJump = true;
        f.Host.Step();
        f.UntilEntered("C");
        // C did not ask for a jump, so its entry leaves the holder at rest.
        Assert.Equal(0.25f, holder!.Transform.Position.Y);

        f.Stage("C").CompletePhase();
        var highest = 0f;
        f.Host.RunUntil("D entered", () =>
        {
            // The peak falls somewhere during the transition, so the height is sampled in the
            // polling condition; the sample nearest the top can be slightly low, hence the
            // two-decimal tolerance.
            highest = MathF.Max(highest, holder.Transform.Position.Y);
            return f.Stage("D").HasEnteredPhase;
        });
        Assert.Equal(1f, highest, 2);
        Assert.Equal(0.25f, holder.Transform.Position.Y, 3);
    }

    [Fact]
    public void InstantiateSubject_ResetsTheHolder_ParentsTheCopy_AndStoresIt()
    {
        GameObject? holder = null;
        using var f = new LevelFixture(new[] { 1 }, new[] { "l:C" }, scene =>
        {
            holder = new GameObject("Subject Holder");
            holder.Transform.Position = new System.Numerics.Vector3(1, 2, 3);
            scene.FindComponents<TestController>(includeInactive: true)[0].PhaseSubjectHolder = holder;
        });
        f.Host.Step();
        // Moved after the first step, so the later check can tell a return to the starting
        // position from a holder that was simply left alone.
        holder!.Transform.Position = new System.Numerics.Vector3(9, 9, 9);
        var template = GameObject.CreateTemplate("Subject");
        template.Transform.LocalPosition = new System.Numerics.Vector3(0, 1, 0);
        // Step serves here as a component type to look the copy up by; this instance is not among
        // the controller's phases.
        var marker = template.AddComponent<Step>();

        var subject = f.Controller.InstantiateSubject(marker);

        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), holder.Transform.Position);
        Assert.Same(holder.Transform, subject.Transform.Parent);
        // The template's offset is kept relative to the holder, so the copy ends up at (1, 3, 3)
        // in the world.
        Assert.Equal(new System.Numerics.Vector3(0, 1, 0), subject.Transform.LocalPosition);
        Assert.Same(subject, f.Controller.Blackboard.Get<Step>());
    }
}

public class DuplicateControllerTests
{
    [Fact]
    public void SecondController_RemovesItself_AndThePhasesKeepTalkingToTheFirst()
    {
        TestController? second = null;
        using var f = new LevelFixture(new[] { 1 }, new[] { "l:C" }, scene =>
        {
            var root = scene.FindComponents<TestController>(includeInactive: true)[0].GameObject;
            // The duplicate goes on the same object as the first controller, with the phases as
            // children of both, and must be gone by the end of the first step without taking the
            // phases over.
            second = root.AddComponent<TestController>();
        });
        f.Host.Step();
        Assert.True(second!.IsDestroyed);
        Assert.Same(f.Controller, f.Stage("C").LvlC);
        Assert.Same(f.Controller.Blackboard, f.Stage("C").BB);
        f.UntilEntered("C");
    }
}

public class LevelLoopTests
{
    [Fact]
    public void CompletingTheLastLevel_WrapsToTheFirst()
    {
        // With index 0 stored, play begins at index 1, the last level, so a single completion
        // reaches the wrap during play rather than at launch.
        using var f = new LevelFixture(new[] { 1, 1 }, new[] { "l:C" }, _ => Prefs.SetInt(InventorySettings.KeyLastCompletedLevelIndex, 0));
        f.Host.Step();
        Assert.Same(f.Series.GetLevel(1), f.Controller.CurrentLevel);
        f.UntilEntered("C");
        f.Stage("C").CompletePhase();
        Assert.Same(f.Series.GetLevel(0), f.Controller.CurrentLevel);
        // The record holds the level just finished, not the one wrapped to.
        Assert.Equal(1, Prefs.GetInt(InventorySettings.KeyLastCompletedLevelIndex));
    }

    [Fact]
    public void FirstLevelPhase_HasNoPreviousPhase_SoItsJumpFlagDoesNothing()
    {
        GameObject? holder = null;
        using var f = new LevelFixture(new[] { 1 }, new[] { "i:A", "l:C" }, scene =>
        {
            holder = new GameObject("Subject Holder");
            scene.FindComponents<TestController>(includeInactive: true)[0].PhaseSubjectHolder = holder;
        });
        // The jump belongs to a handover between two level phases. C is preceded by an instant
        // phase alone, so the holder must stay at height 0 throughout its entry.
        f.Stage("C").PhaseSubjectJump = true;
        f.Host.Step();
        var highest = 0f;
        f.Host.RunUntil("C entered", () =>
        {
            highest = MathF.Max(highest, holder!.Transform.Position.Y);
            return f.Stage("C").HasEnteredPhase;
        });
        Assert.Equal(0f, highest);
        Assert.DoesNotContain("C.exit", LevelFixture.Journal);
    }
}
