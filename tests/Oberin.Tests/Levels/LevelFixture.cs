using System.Collections;
using Engine;
using Oberin.Core;
using Oberin.Inventory;
using Oberin.Levels;
using Oberin.Marketing;
using Oberin.Tests.Support;

namespace Oberin.Tests.Levels;

public sealed class TestLevel : Level;

public sealed class TestInventory : Inventory<TestInventory>
{
    public override IInventoryUpgradeStrategy GetUpgradeStrategy() => new LevelBasedInventoryUpgradeStrategy();
}

public sealed class TestController : LevelController<TestController, TestLevel, TestInventory>
{
    public override void ClearAllLevelObjects() => Journal.Add("clear");

    public override void OnSetupLevel() => Journal.Add($"setup {GetCurrentGlobalLevelIndex()}");

    public static List<string> Journal => LevelFixture.Journal;
}

public sealed class TestAnalytics : Analytics
{
    public readonly List<string> Reports = new();

    public override void ReportLevelStarted(int startedLevelIndex) => Reports.Add($"started {startedLevelIndex}");

    public override void ReportLevelCompleted(int completedLevelIndex) => Reports.Add($"completed {completedLevelIndex}");
}

public sealed class ReadyAds : Ads
{
    public bool Ready = true;

    public override bool CanAnswerRewardAdReady => true;

    public override bool IsRewardAdReady() => Ready;
}

public sealed class SilentAds : Ads;

/// <summary>Overrides the question only to pass it on to the base, which cannot answer it.</summary>
public sealed class PassOnAds : Ads
{
    public override bool IsRewardAdReady() => base.IsRewardAdReady();
}

/// <summary>An instant phase that writes what happens to it.</summary>
public sealed class Step : InstantPhase
{
    public override void OnAction() => LevelFixture.Journal.Add($"{Name}.action");

    public override void OnLevelReset() => LevelFixture.Journal.Add($"{Name}.reset");

    public override void OnSkip() => LevelFixture.Journal.Add($"{Name}.skip");
}

/// <summary>A level phase that writes what happens to it; its enter takes <see cref="EnterFrames"/> frames.</summary>
public sealed class Stage : LevelPhase
{
    public int EnterFrames;

    /// <summary>What <see cref="BasePhase.IsWaitingOnPlayer"/> answers.</summary>
    public bool WaitsOnPlayer;

    public override bool IsWaitingOnPlayer => WaitsOnPlayer;

    /// <summary>Also write the phase-reset hook to the journal.</summary>
    public bool RecordPhaseReset;

    /// <summary>Also write the injection, whether the object was active then, and both enable hooks.</summary>
    public bool RecordInjectAndEnable;

    public override void OnPhaseReset()
    {
        if (RecordPhaseReset)
            LevelFixture.Journal.Add($"{Name}.phasereset");
    }

    public override void InjectFromBB()
    {
        if (RecordInjectAndEnable)
            LevelFixture.Journal.Add(GameObject.ActiveSelf ? $"{Name}.inject (active)" : $"{Name}.inject");
    }

    protected override void OnEnable()
    {
        if (RecordInjectAndEnable)
            LevelFixture.Journal.Add($"{Name}.onenable");
    }

    public override void OnEnablePhase()
    {
        if (RecordInjectAndEnable)
            LevelFixture.Journal.Add($"{Name}.enablephase");
    }

    public override IEnumerator OnEnter()
    {
        LevelFixture.Journal.Add($"{Name}.enter");
        for (var i = 0; i < EnterFrames; i++)
            yield return null;
    }

    public override IEnumerator OnExit()
    {
        LevelFixture.Journal.Add($"{Name}.exit");
        yield break;
    }

    public override void OnLevelReset() => LevelFixture.Journal.Add($"{Name}.reset");

    public override void OnSkip() => LevelFixture.Journal.Add($"{Name}.skip");
}

/// <summary>
/// A game scene with a controller whose phases are given as a small script: "i:Name" an instant phase, "l:Name" a
/// level phase, "s:Name" the level scene load phase; a trailing "!" marks <see cref="BasePhase.SkipWhenRestart"/>.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public static readonly List<string> Journal = new();

    public LevelFixture(int[] levelsPerDay, string[] phases, Action<Scene>? extra = null, bool withInventory = true, bool withAnalytics = true)
    {
        Journal.Clear();
        World = new TestWorld(frameworkHooks: true);
        Series = LevelSeriesTests.Series(levelsPerDay);
        // The series made by the shared helper holds plain levels; this controller plays TestLevel.
        foreach (var day in Series.Days)
            for (var i = 0; i < day.Levels.Count; i++)
                day.Levels[i] = new TestLevel { Name = day.Levels[i].Name };
        Flow = new LevelFlowSettings { LevelSeries = Series };
        World.Load(scene =>
        {
            LevelFlowSettings.SetGlobalInstance(Flow);
            if (withInventory)
                TestInventory.AddInventoryOnSceneIfMissing();
            if (withAnalytics)
                Oberin.Marketing.Analytics.AddAnalyticsOnSceneIfMissing<TestAnalytics>();
            var root = new GameObject("Level Controller");
            Controller = root.AddComponent<TestController>();
            foreach (var entry in phases)
            {
                var skip = entry.EndsWith('!');
                var name = entry[2..].TrimEnd('!');
                var obj = new GameObject(name, root.Transform);
                BasePhase phase = entry[0] switch
                {
                    'i' => obj.AddComponent<Step>(),
                    's' => obj.AddComponent<LevelSceneLoadPhase>(),
                    _ => obj.AddComponent<Stage>(),
                };
                phase.SkipWhenRestart = skip;
                Phases[name] = phase;
            }
            extra?.Invoke(scene);
        });
    }

    public TestWorld World { get; }

    public HeadlessHost Host => World.Host;

    public LevelSeries Series { get; }

    public LevelFlowSettings Flow { get; }

    public TestController Controller { get; private set; } = null!;

    public Dictionary<string, BasePhase> Phases { get; } = new();

    public Stage Stage(string name) => (Stage)Phases[name];

    public TestAnalytics? Analytics => Oberin.Marketing.Analytics.Instance as TestAnalytics;

    /// <summary>Runs frames until the named level phase has entered.</summary>
    public void UntilEntered(string name, float seconds = 5f) =>
        Host.RunUntil($"{name} entered", () => Stage(name).HasEnteredPhase, seconds);

    public void Dispose() => World.Dispose();
}
