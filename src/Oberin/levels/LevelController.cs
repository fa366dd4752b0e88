/*
 * Runs a game's levels as a loop. Start picks a level index and hands it to SetupLevel, which
 * fills the blackboard and calls ResetLevel, and that resets the phases and triggers the first
 * one. Each phase later calls CompletePhase, which triggers the phase after it; past the last one,
 * CompleteLevel stores the progress and enters SetupLevel again. Instant phases run inside that
 * call chain, while level phases run through the PhaseTransition routine. The blackboard and the
 * two phase indexes are the state that carries over between these calls, and Update separately
 * times how long the current phase lasts.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Oberin.Core;
using Oberin.Core.Utilities;
using Oberin.Events;
using Oberin.Inventory;
using Oberin.Marketing;
using Oberin.ResourceableAssets;

namespace Oberin.Levels;

/// <summary>
/// Picks the level from the series, sets it up, runs its phases in hierarchy order with animated focus transitions,
/// and when the last phase completes records the level and sets up the next one.
/// </summary>
[GameSpecificTemplate("LevelController", "Levels", false)]
public abstract class LevelController<TLevelController, TLevel, TInventory> : SingletonBehaviour<TLevelController>, ILevelController
    where TLevelController : LevelController<TLevelController, TLevel, TInventory>
    where TLevel : Level
    where TInventory : Inventory<TInventory>
{
    public GameObject? PhaseSubjectHolder;
    public LevelPhaseProgress? LevelPhaseProgress;

    /// <summary>
    /// Game time a level may go without a phase change, not counting the time its phase waits on the player, before
    /// it is reported stuck.
    /// </summary>
    public float StuckAfterSeconds = 60f;

    /// <summary>Raised once with the logged error when a level is found stuck; a phase change or a new set-up watches again.</summary>
    public StringEvent OnLevelStuck = new();

    private TLevel? currentLevel;
    private LevelDay? currentDay;
    private bool isSpecial;
    /// <summary>
    /// One instance for the controller's whole life: Awake gives it to the phases, so a new level
    /// must refill this object and not replace it.
    /// </summary>
    private readonly Blackboard blackboard = new();
    private BasePhase[] allPhases = Array.Empty<BasePhase>();
    /// <summary>
    /// Position in allPhases of the phase last started; -1 from ResetLevel until TriggerNextPhase
    /// chooses one.
    /// </summary>
    private int currentPhaseIndex = -1;
    /// <summary>
    /// Position of the last started LevelPhase, -1 if the level has had none yet. It differs from
    /// currentPhaseIndex while instant phases run, so the next transition still knows which phase
    /// to move out.
    /// </summary>
    private int lastLevelPhaseIndex = -1;
    private LevelFlowSettings? settings;
    /// <summary>
    /// The holder's pose as it was at wake, restored for each new subject; its Y is also where the
    /// jump lands.
    /// </summary>
    private Vector3 startingPhaseSubjectHolderPosition;
    private Vector3 startingPhaseSubjectHolderLocalScale;
    private bool completionRecorded;
    /// <summary>
    /// Meaningful only while completionRecorded is true.
    /// </summary>
    private int recordedLevelNumber;
    private float secondsWithoutPhaseChange;
    private bool stuckReported;

    public Blackboard Blackboard => blackboard;

    public TLevel? CurrentLevel => currentLevel;

    public LevelDay? CurrentDay => currentDay;

    public bool IsSpecial => isSpecial;

    public IReadOnlyList<BasePhase> AllPhases => allPhases;

    public int CurrentPhaseIndex => currentPhaseIndex;

    /// <summary>
    /// Throws when the asset was not found at wake. Start lets CheckSeries test the field itself
    /// first, so a missing asset is logged there and not thrown.
    /// </summary>
    protected LevelFlowSettings Settings => settings ?? throw new InvalidOperationException("The level controller has no LevelFlowSettings.");

    protected override void Awake()
    {
        base.Awake();
        // A second controller removes itself; its wake must not hand the phases its own blackboard.
        if (IsDestroyPending)
            return;
        // Only phases active at wake are collected, and the array is never rebuilt, so its order
        // is the running order for good. ResetLevel disabling level phases later does not drop
        // them from it.
        allPhases = GameObject.GetComponentsInChildren<BasePhase>(includeInactive: false).ToArray();
        foreach (var phase in allPhases)
        {
            phase.BB = blackboard;
            phase.LvlC = this;
        }
        settings = LevelFlowSettings.GlobalInstance;
        if (PhaseSubjectHolder.Exists())
        {
            startingPhaseSubjectHolderPosition = PhaseSubjectHolder.Transform.Position;
            startingPhaseSubjectHolderLocalScale = PhaseSubjectHolder.Transform.LocalScale;
        }
    }

    protected override void Start()
    {
        ClearAllLevelObjects();
        var inventory = Inventory<TInventory>.Instance;
        if (inventory is null)
        {
            Log.Error("Missing Inventory on scene. You must have an Inventory for the LevelController to properly work.", this);
            return;
        }
        if (!CheckSeries())
            return;
        SetupLevel(Settings.LevelSeries!.GetGlobalNextLevelIndex(inventory.ReadLastCompletedLevelLevelIndex()), isSpecial: false, isRestart: false);
    }

    /// <summary>
    /// A missing settings asset or series, or an empty series, would otherwise fail in the middle of a level: no level
    /// runs. A level asking for a special variant that the ads facade cannot offer is reported here once, and its
    /// special variant is never chosen (see <see cref="CompleteLevel"/>).
    /// </summary>
    private bool CheckSeries()
    {
        if (settings is null)
        {
            Log.Error("Missing LevelFlowSettings among the resources: no level can be set up.", this);
            return false;
        }
        if (settings.LevelSeries is null)
        {
            Log.Error("No level series set in Level Flow Settings: no level can be set up.", this);
            return false;
        }
        var series = settings.LevelSeries;
        // Validation problems are only logged. What stops the level is a missing settings asset, a
        // missing series or a series with no levels at all.
        foreach (var problem in series.Validate())
            Log.Error(problem, this);
        if (!AdsCanAnswer())
            ReportSpecialLevelsWithoutAds(series);
        return series.GetLevels().Count > 0;
    }

    // The flag is sound level data; it only cannot be honoured by the ads facade this game runs with.
    private void ReportSpecialLevelsWithoutAds(LevelSeries series)
    {
        var name = series.ResourcePath ?? series.Name;
        for (var d = 0; d < series.Days.Count; d++)
        {
            var levels = series.Days[d].Levels;
            for (var l = 0; l < levels.Count; l++)
            {
                var level = levels[l];
                if (level is not null && level.SpecialAfterLevel)
                    Log.Error($"{name}: Days[{d}].Levels[{l}] ({level.ResourcePath ?? level.Name}) sets SpecialAfterLevel, but the ads facade can't tell whether a rewarded ad is ready; clear the flag or connect an ads service.", this);
            }
        }
    }

    /// <summary>
    /// False both when there is no ads instance and when the instance cannot tell whether an ad is
    /// ready.
    /// </summary>
    private static bool AdsCanAnswer() => Ads.Instance is { CanAnswerRewardAdReady: true };

    /// <summary>
    /// Watches for a level that cannot go on (a scene that never comes, a phase that never completes): without it a
    /// run that nobody watches waits for ever, and a player looks at a frozen scene.
    /// </summary>
    protected override void Update()
    {
        if (stuckReported || currentLevel is null || currentPhaseIndex < 0 || currentPhaseIndex >= allPhases.Length)
            return;
        var phase = allPhases[currentPhaseIndex];
        if (IsWaitingOnPlayer(phase))
            return;
        // Time spent waiting on the player pauses the count but does not reset it. With the
        // default of 60, a phase that runs 40 s, waits 300 s on a popup and then runs 20 s more is
        // reported at that point.
        secondsWithoutPhaseChange += Time.DeltaTime;
        if (secondsWithoutPhaseChange < StuckAfterSeconds)
            return;
        // Set before the listeners run: one that restarts the level reaches WatchAgain, which
        // clears the flag, and setting it afterwards would switch the watch off for the new
        // set-up.
        stuckReported = true;
        var message = string.Format(CultureInfo.InvariantCulture,
            "Level {0} ({1}) is stuck in its phase {2} ({3}): no phase change for {4:0.#} s of game time while nothing waited on the player.",
            GetCurrentGlobalLevelIndex() + 1, currentLevel.Name, phase.Name, phase.GetType().Name, secondsWithoutPhaseChange);
        Log.Error(message, this);
        OnLevelStuck.Invoke(message);
    }

    /// <summary>Whether the level waits on the player in <paramref name="phase"/>, so that the time is not counted as stuck.</summary>
    protected virtual bool IsWaitingOnPlayer(BasePhase phase) => phase.IsWaitingOnPlayer;

    /// <summary>
    /// Start calls this before any level is set up, so an implementation must cope with a null
    /// CurrentLevel.
    /// </summary>
    public abstract void ClearAllLevelObjects();

    /// <summary>
    /// Called once the level, the day and their blackboard entries are in place but before the
    /// phases are reset, so whatever an override adds to the blackboard is there when the phases
    /// inject from it.
    /// </summary>
    public abstract void OnSetupLevel();

    /// <summary>Called before the parallel steps of a transition start; may add steps of its own.</summary>
    public virtual void BeforePhaseTransitionStart(LevelPhase? currentPhase, LevelPhase nextPhase, List<IEnumerator> phaseTransitionParallels)
    {
    }

    /// <summary>
    /// Called when the parallel steps are done, while the previous phase is still enabled and
    /// before the next phase's Enter.
    /// </summary>
    public virtual void AfterPhaseTransitionEnd()
    {
    }

    public void ReportLevelStartedForAnalytics(int? startedLevelIndex = null) =>
        Analytics.Instance?.ReportLevelStarted(startedLevelIndex ?? GetCurrentGlobalLevelIndex());

    public void ReportLevelCompletedForAnalytics(int? completedLevelIndex = null) =>
        Analytics.Instance?.ReportLevelCompleted(completedLevelIndex ?? GetCurrentGlobalLevelIndex());

    public T InstantiateSubject<T>(T template) where T : Component
    {
        var holder = PhaseSubjectHolder ?? throw new InvalidOperationException("The level controller has no PhaseSubjectHolder.");
        // The holder may have been moved or scaled since wake. The subject keeps its template's
        // local placement under it, so the pose is restored first, or the subject would appear
        // shifted.
        holder.Transform.Position = startingPhaseSubjectHolderPosition;
        holder.Transform.LocalScale = startingPhaseSubjectHolderLocalScale;
        var subject = Instantiate(template, holder.Transform, worldPositionStays: false);
        blackboard.Add(subject);
        return subject;
    }

    public int GetCurrentGlobalLevelIndex() => Settings.LevelSeries!.GetGlobalLevelIndex(currentLevel!);

    public int GetDisplayableCurrentDay()
    {
        var series = Settings.LevelSeries!;
        var dayIndex = series.GetDayIndex(GetCurrentGlobalLevelIndex());
        // Days are counted from 1, and hidden earlier days are left out: for day index 3 with only
        // day 1 hidden, days 0 and 2 count and the answer is 3.
        var shown = 1;
        for (var d = 0; d < dayIndex; d++)
            if (!series.Days[d].DontShowDayUI)
                shown++;
        return shown;
    }

    /// <summary>
    /// The number of the level being played. Once its completion is stored (<see cref="RecordLevelCompleted"/>) the
    /// stored number is already the next level's, so the one it was played as is answered until the next set-up.
    /// </summary>
    public int GetDisplayableCurrentLevel() =>
        completionRecorded ? recordedLevelNumber : Inventory<TInventory>.Instance!.ReadLastCompletedUserViewableLevelNumber();

    public int GetCurrentLevelInDayIndex() => Settings.LevelSeries!.GetLevelIndexInDay(GetCurrentGlobalLevelIndex());

    /// <summary>
    /// Valid only once a phase has started; while the phases are being reset the index is -1 and
    /// this throws.
    /// </summary>
    public BasePhase GetCurrentPhase() => allPhases[currentPhaseIndex];

    public string GetCurrentLevelId() => currentLevel!.GetLevelId(GetCurrentGlobalLevelIndex(), isSpecial);

    public void LoadLevel(Level level, bool isSpecial)
    {
        ClearAllLevelObjects();
        SetupLevel(Settings.LevelSeries!.GetGlobalLevelIndex(level), isSpecial, isRestart: false);
    }

    public void RestartLevel() => RestartLevel(false);

    public void ClearAndRestartLevel() => RestartLevel(true);

    public void CompletePhase() => TriggerNextPhase(restart: false, checkSpecial: true);

    public void RecordLevelCompleted()
    {
        if (completionRecorded)
            return;
        var inventory = Inventory<TInventory>.Instance!;
        // Must be read before the save below, which moves the stored number on to the next level.
        recordedLevelNumber = inventory.ReadLastCompletedUserViewableLevelNumber();
        completionRecorded = true;
        inventory.SaveLastCompletedLevelIndex(GetCurrentGlobalLevelIndex());
    }

    private void RestartLevel(bool clearLevelObjects)
    {
        var index = Settings.LevelSeries!.GetGlobalLevelIndex(currentLevel!);
        if (clearLevelObjects)
            ClearAllLevelObjects();
        // Without clearing first, the set-up counts as a restart: SetupLevel does the clearing and
        // the leading phases marked SkipWhenRestart are passed over. With clearing, the level runs
        // from its very first phase as if newly loaded.
        SetupLevel(index, isSpecial: false, isRestart: !clearLevelObjects);
    }

    private void SetupLevel(int levelToLoadIndex, bool isSpecial, bool isRestart)
    {
        // The blackboard is refilled or emptied before anything of the new level goes in; doing it
        // later would lose those entries.
        var populator = BlackboardPopulator.Instance;
        if (populator is not null)
            populator.PopulateBlackboard(blackboard);
        else
            blackboard.Reset();
        // Start, LoadLevel and ClearAndRestartLevel have cleared before they come here.
        // CompleteLevel has not, so moving on to the next level calls no ClearAllLevelObjects.
        if (isRestart)
            ClearAllLevelObjects();
        completionRecorded = false;
        WatchAgain();
        this.isSpecial = isSpecial;
        var series = Settings.LevelSeries!;
        // The cast throws if the series holds a level that is not a TLevel.
        currentLevel = (TLevel)series.GetLevel(levelToLoadIndex);
        currentDay = series.GetDay(levelToLoadIndex);
        blackboard.Add(currentLevel);
        blackboard.AddDerived<TLevel, Level>(currentLevel);
        blackboard.Add(currentDay);
        blackboard.Add(new LvlCData(PhaseSubjectHolder, isSpecial, Transform));
        OnSetupLevel();
        // Must come after all the blackboard entries, because resetting a phase makes it fetch its
        // collaborators. It also starts the first phase, so leading instant phases have already
        // acted when it returns.
        ResetLevel(isRestart);
        Resourceables.UnloadUnusedAssets();
    }

    private void ResetLevel(bool restart)
    {
        currentPhaseIndex = -1;
        lastLevelPhaseIndex = -1;
        var levelPhases = new List<LevelPhase>();
        foreach (var phase in allPhases)
        {
            switch (phase)
            {
                case LevelPhase lp:
                    // Every level phase starts reset and disabled; PhaseTransition enables each
                    // one when its turn comes.
                    lp.ResetPhase(Settings.PhaseDistanceFromOutOfScreen);
                    lp.Disable();
                    levelPhases.Add(lp);
                    break;
                case InstantPhase ip:
                    ip.ResetPhase();
                    break;
            }
        }
        LevelPhaseProgress.Safe(p => p.Setup(levelPhases, restart));
        TriggerNextPhase(restart, checkSpecial: true);
    }

    private void TriggerNextPhase(bool restart, bool checkSpecial)
    {
        var index = currentPhaseIndex + 1;
        // Skipping affects only the head of a restarted level, because CompletePhase passes
        // restart as false. With phases A, B, C and D, where A, B and D have SkipWhenRestart, a
        // restart skips A and B and starts C, and D still runs after C unless it overrides
        // ShouldSkip.
        while (index < allPhases.Length && allPhases[index].ShouldSkip(restart))
        {
            allPhases[index].OnSkip();
            index++;
        }
        // Without phases the end is reached at once, and completing the level would set up the
        // next one, which would end at once too, without end.
        if (allPhases.Length == 0)
            return;
        if (index >= allPhases.Length)
        {
            Log.Info("Reached the end, gonna start next level");
            CompleteLevel(checkSpecial);
            return;
        }
        // Must be stored before the phase runs: an instant phase calls CompletePhase from within
        // PerformAction, which re-enters this method and counts on from this index.
        currentPhaseIndex = index;
        WatchAgain();
        var phase = allPhases[index];
        if (phase is InstantPhase instant)
        {
            instant.PerformAction();
            return;
        }
        if (phase is not LevelPhase next)
        {
            Log.Error(string.Format("CRITICAL -- Unknown phase type {0}", phase.GetType()), this);
            return;
        }
        LevelPhase? previous = null;
        if (lastLevelPhaseIndex != -1)
        {
            // Instant phases in between are ignored: with a level phase at 0, an instant one at 1
            // and a level phase at 2, starting phase 2 moves phase 0 out.
            previous = allPhases[lastLevelPhaseIndex] as LevelPhase;
            if (previous is null)
                Log.Error(string.Format("Phase index#{0} is supposed to be a LevelPhase but it is not. You are doing something wrong in the framework of Oberin. If you are reading this and you are not Tolan, call Tolan.", lastLevelPhaseIndex), this);
        }
        lastLevelPhaseIndex = currentPhaseIndex;
        StartRoutine(PhaseTransition(next, previous));
    }

    private void WatchAgain()
    {
        secondsWithoutPhaseChange = 0f;
        stuckReported = false;
    }

    private IEnumerator PhaseTransition(LevelPhase next, LevelPhase? previous)
    {
        var appear = Settings.PhaseAppearDuration;
        var disappear = Settings.PhaseDisappearDuration;
        var steps = new List<IEnumerator>();
        if (previous is not null)
        {
            // The previous phase finishes its exit before anything moves. It stays enabled until
            // the transition is over, so it can be seen leaving.
            yield return previous.Exit();
            if (next.InstantEnterTransition)
                previous.InstantMoveOutOfFocus(Settings.PhaseDistanceFromOutOfScreen);
            else
                steps.Add(previous.MoveOutOfFocus(disappear, Settings.PhaseDistanceFromOutOfScreen));
        }
        // Enabled before it moves, so that it is visible on its way in.
        next.Enable();
        if (next.InstantEnterTransition)
            next.InstantMoveToFocus();
        else
            steps.Add(next.MoveToFocus(appear));
        if (PhaseSubjectHolder.Exists() && previous is not null && !next.InstantEnterTransition && next.PhaseSubjectJump)
            steps.Add(JumpPhaseSubject());
        // The list is handed over before it is run, so steps added by an override play in parallel
        // with the moves and are waited for too.
        BeforePhaseTransitionStart(previous, next, steps);
        next.EnterSfx.Play();
        // With an instant entry and no added steps, there is nothing to wait for and the routine
        // goes straight on.
        if (steps.Count > 0)
            yield return Wait.All(steps);
        AfterPhaseTransitionEnd();
        if (previous is not null)
        {
            LevelPhaseProgress.Safe(p => p.SetCompleted(previous));
            previous.Disable();
        }
        LevelPhaseProgress.Safe(p => p.SetCurrent(next));
        yield return next.Enter();
    }

    private IEnumerator JumpPhaseSubject()
    {
        var holder = PhaseSubjectHolder!.Transform;
        var sequence = Tween.Sequence()
            .Append(holder.MoveYTo(Settings.PhaseSubjectJumpY, Settings.PhaseSubjectJumpUpDuration))
            .Append(holder.MoveYTo(startingPhaseSubjectHolderPosition.Y, Settings.PhaseSubjectJumpDownDuration));
        yield return sequence;
    }

    private void CompleteLevel(bool checkSpecial)
    {
        var completed = GetCurrentGlobalLevelIndex();
        // Does nothing if a phase has already recorded this level through RecordLevelCompleted.
        RecordLevelCompleted();
        // The order matters: AdsCanAnswer also proves that Ads.Instance is not null, and the ad is
        // only asked about when the facade can answer. The special variant uses the same level
        // index as the level just completed.
        if (checkSpecial && currentLevel!.SpecialAfterLevel && AdsCanAnswer() && Ads.Instance!.IsRewardAdReady())
        {
            SetupLevel(completed, isSpecial: true, isRestart: false);
            return;
        }
        SetupLevel(Settings.LevelSeries!.GetGlobalNextLevelIndex(currentLevel!), isSpecial: false, isRestart: false);
    }
}
