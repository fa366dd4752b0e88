using Engine;
using Oberin.Levels;
using Tarvel.Flow;
using Tarvel.Paths;
using Tarvel.World;

namespace Tarvel.Tests.Levels;

public class ShippedLevelTests : IDisposable
{
    private HeadlessHost? current;

    public ShippedLevelTests()
    {
        // Content type names resolve among the loaded assemblies; the game's must be loaded before its files are read.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(TarvelLevel).TypeHandle);
    }

    public void Dispose() => current?.Dispose();

    private HeadlessHost Host => current ??= Start(7);

    private HeadlessHost Start(int seed)
    {
        current?.Dispose();
        current = new HeadlessHost(new GameRuntimeOptions { Seed = seed, HookAssemblies = Array.Empty<System.Reflection.Assembly>() });
        current.Runtime.Scenes.CreateScene("Game");
        return current;
    }

    // The settings live in the runtime; one is started for them when the test has none yet.
    private LevelSeries Series
    {
        get
        {
            _ = Host;
            return LevelFlowSettings.GlobalInstance!.LevelSeries!;
        }
    }

    // Counted from the files, not the series: a level file left out of the series is caught below.
    private static int LevelFileCount => Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Content", "Data", "Levels"), "Level_*.json").Length;

    public static TheoryData<int> LevelIndices()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < LevelFileCount; i++)
            data.Add(i);
        return data;
    }

    private static string Files(Level level) =>
        $"{Level.Location}/{level.Name}.json with its scene {TarvelLevelScenes.Folder}/{level.LevelScene.SceneName}.json";

    private sealed record LevelWorld(Level Level, Scene Scene, PathManager Manager, AnimationDistanceManager Cues);

    // Loads the level's scene next to the game scene as the level scene phase does and, a frame later, sets its world
    // up as the level set-up does.
    private LevelWorld SetUp(int index)
    {
        TarvelLevelScenes.Register(Host.Runtime);
        var level = Series.GetLevel(index);
        level.LevelScene.ValidateScene();
        var load = Host.Runtime.Scenes.LoadSceneAdditive(level.LevelScene.SceneName!);
        Host.Step();
        Assert.True(load.IsDone, $"{level.Name}: its scene did not load within a frame.");
        var scene = load.Scene!;
        var manager = Assert.Single(scene.RootObjects.SelectMany(o => o.GetComponentsInChildren<PathManager>()));
        manager.GeneratePath();
        var ground = Assert.Single(scene.RootObjects.SelectMany(o => o.GetComponentsInChildren<TarvelGroundSpawner>()));
        var slab = ground.SetupGround();
        Assert.NotNull(slab);
        // Solid, so cut halves and a fallen runner rest on it; its top below the rivers (0.3 under the deck).
        Assert.NotNull(slab.GetComponent<Engine.Physics.BoxCollider>());
        Assert.True(slab.Transform.Position.Y + slab.Transform.LocalScale.Y * 0.5f < -0.3f, $"{level.Name}: the ground stands over the rivers");
        var cues = Assert.Single(scene.RootObjects.SelectMany(o => o.GetComponentsInChildren<AnimationDistanceManager>()));
        cues.SetupAnimationTriggers();
        Host.Step();
        return new LevelWorld(level, scene, manager, cues);
    }

    [Fact]
    public void Series_HasAtLeastSixDaysAndThirtyLevels_EachWithItsOwnScene_NoneSpecial()
    {
        var levels = Series.GetLevels();

        Assert.Empty(Series.Validate());
        Assert.True(Series.Days.Count >= 6, $"{Series.Days.Count} days");
        Assert.True(levels.Count >= 30, $"{levels.Count} levels");
        Assert.Equal(LevelFileCount, levels.Count);
        Assert.All(levels, l => Assert.IsType<TarvelLevel>(l));
        Assert.DoesNotContain(levels, l => l.SpecialAfterLevel);
        Assert.Equal(levels.Count, levels.Select(l => l.LevelScene.SceneName).Distinct().Count());
        Assert.True(LevelFlowSettings.GlobalInstance!.UseScenes);
    }

    [Fact]
    public void Register_PutsEveryLevelSceneInTheBuildList_Once()
    {
        var first = TarvelLevelScenes.Register(Host.Runtime);
        var again = TarvelLevelScenes.Register(Host.Runtime);

        Assert.True(first >= Series.GetLevels().Count);
        Assert.Equal(0, again);
        Assert.All(Series.GetLevels(), level =>
        {
            Assert.True(level.LevelScene.SceneIndex >= 0, $"{level.Name}: {level.LevelScene.SceneName} is not in the build list");
            Assert.True(level.LevelScene.SceneEnabled);
        });
    }

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void Level_LoadsItsSceneAndBuildsItsNetwork_WithoutWarnings(int index)
    {
        var (level, scene, manager, _) = SetUp(index);

        Assert.True(manager.Paths.Count >= 3, $"{level.Name}: {manager.Paths.Count} pieces");
        Assert.True(manager.Bridges.Bridges.Count >= 1, $"{level.Name} has no bridge");
        Assert.True(manager.FinishTiles.Tiles.Count >= 3, $"{level.Name}: {manager.FinishTiles.Tiles.Count} finish tiles");
        Assert.Same(scene, manager.GameObject.Scene);
        Assert.Empty(Host.Runtime.LogMemory.Messages(LogLevel.Warning));
        Assert.Empty(Host.Runtime.LogMemory.Messages(LogLevel.Error));
    }

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void LevelScene_PutsItsNetworkGroundAndCuesOnTheBlackboard_EachTiedToTheSceneNetwork(int index)
    {
        TarvelLevelScenes.Register(Host.Runtime);
        var load = Host.Runtime.Scenes.LoadSceneAdditive(Series.GetLevel(index).LevelScene.SceneName!);
        Host.Step();
        var bb = new Oberin.Core.Blackboard();

        // What the level scene loading phase hands on: every stored object of the scene.
        foreach (var stored in Oberin.Core.Utilities.GeneralUtils.FindObjectsOfTypeAll<Oberin.Core.StoredBehaviour>(load.Scene!))
            stored.SaveToBlackboard(bb);

        var manager = bb.Get<PathManager>();
        Assert.NotNull(manager);
        Assert.Same(manager, bb.Get<TarvelGroundSpawner>()?.PathManager);
        Assert.Same(manager, bb.Get<AnimationDistanceManager>()?.PathManager);
        Assert.Same(load.Scene, manager.PathHolder.GameObject.Scene);
        // The cues must sit on or above the pieces to find the saws' cues.
        Assert.True(manager.PathHolder.IsChildOf(bb.Get<AnimationDistanceManager>()!.Transform));
    }

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void Level_AsksTheSameOfTheStackWhateverTheSeed_AndHasStairsForEveryLogADodgingRunKeeps(int index)
    {
        // The random stretches of a level may lay other pieces for another seed; what they ask of the stack must not change.
        var needs = new List<(int, int, int, int)>();
        foreach (var seed in new[] { 7, 8, 9 })
        {
            Start(seed);
            var (level, _, manager, _) = SetUp(index);

            var check = TarvelLevelCheck.Of(manager, TarvelLevelScenes.StartLogCount);

            // Where a saw may cut is the walk's news for the designer, not a fault: a level may ask for a stop. But a
            // run that no saw cuts must keep a log over the rivers.
            Assert.True(check.LogsAtFinish + check.Hazards >= 1, $"{Files(level)} (seed {seed}): its rivers take more logs than it gives.");
            // A run that loses no log to a saw climbs the whole staircase but its last tile.
            Assert.True(check.FinishTiles - 1 >= check.LogsAtFinish + check.Hazards,
                $"{Files(level)}: {check.FinishTiles} finish tiles leave no room for the {check.LogsAtFinish + check.Hazards} logs a run that dodges every saw keeps.");
            needs.Add((check.BridgeLogs, check.Hazards, check.PowerUps, check.LogsAtFinish));
        }
        Assert.Single(needs.Distinct());
    }

    public static TheoryData<int, int, string?> StackChecks => new()
    {
        // Level 1: one river of two logs. Laying the last log is a fall, so two logs are not enough.
        { 0, 2, "Bridge [" },
        { 0, 3, null },
        // Level 6: a river of 2, a spinning saw, a river of 4, a pickup, another spinning saw and a river of 4; the saws
        // count as cuts.
        { 5, 3, "Blade at " },
        { 5, 6, "takes 4 logs" },
        { 5, 11, "takes 4 logs" },
        { 5, 12, null },
    };

    [Theory]
    [MemberData(nameof(StackChecks))]
    public void Check_ReportsWhereAStackTooShortRunsOut(int index, int startLogs, string? shortfall)
    {
        var (_, _, manager, _) = SetUp(index);

        var check = TarvelLevelCheck.Of(manager, startLogs);

        if (shortfall is null)
            Assert.Empty(check.Shortfalls);
        else
            Assert.Contains(check.Shortfalls, s => s.Contains(shortfall, StringComparison.Ordinal));
        Assert.Equal(check.Shortfalls.Count == 0, check.LeastCarried >= 1);
    }

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void Level_HeldFromTheStart_ClimbsTheStaircaseWithWhatTheSawsLeft_OrFallsInARiverForTheSweepsItDidNotWaitOut(int index)
    {
        var (level, _, manager, cues) = SetUp(index);
        var check = TarvelLevelCheck.Of(manager, TarvelLevelScenes.StartLogCount);
        var sweeps = manager.Paths.Count(p => p.GameObject.Name.StartsWith("Blade Sweep", StringComparison.Ordinal));

        var held = new LevelRun(Host, manager, cues, TarvelLevelScenes.StartLogCount).Hold();

        Assert.InRange(held.Cuts, 0, check.Hazards);
        if (held.Fell)
        {
            // The first day teaches and holding wins it; later a held run may fall, but only for logs a careful run keeps.
            var at = held.Controller.Movement.Distance;
            Assert.True(Series.GetDayIndex(index) > 0, $"{level.Name}: holding fell at {at:0.0} on the first day.");
            Assert.True(held.Cuts > check.Hazards - sweeps, $"{level.Name}: holding fell at {at:0.0} with {held.Cuts} cuts, no more than the saws that cannot be dodged take.");
            Assert.Contains(manager.Bridges.Bridges, b => at >= b.StartDistance - 1f && at <= b.EndDistance + 1f);
        }
        else
        {
            Assert.Equal(check.PowerUps, held.PowerUps);
            // The last tile takes no log: reaching it ends the run.
            Assert.Equal(Math.Min(check.LogsAtFinish + check.Hazards - held.Cuts, check.FinishTiles - 1), held.TilesCovered);
        }
        Assert.Empty(Host.Runtime.LogMemory.Messages(LogLevel.Error));
    }

    [Theory]
    [MemberData(nameof(LevelIndices))]
    public void Level_StoppingBeforeEachSweepingSawUntilItLeavesThePath_LosesLogsOnlyToTheOtherSaws(int index)
    {
        var (level, _, manager, cues) = SetUp(index);
        var check = TarvelLevelCheck.Of(manager, TarvelLevelScenes.StartLogCount);
        var sweeps = manager.Paths.Count(p => p.GameObject.Name.StartsWith("Blade Sweep", StringComparison.Ordinal));

        var smart = new LevelRun(Host, manager, cues, TarvelLevelScenes.StartLogCount).Smart();

        Assert.False(smart.Fell, $"{level.Name}: the timed run fell at {smart.Controller.Movement.Distance:0.0}.");
        Assert.Equal(check.Hazards - sweeps, smart.Cuts);
        Assert.Equal(Math.Min(check.LogsAtFinish + sweeps, check.FinishTiles - 1), smart.TilesCovered);
    }

    [Fact]
    public void SweepingSaw_MeetsARunHeldFromTheStart_OnThePath_AndTheRiverBehindItTakesTheLastLog()
    {
        // Level 7 has one sweeping saw and nothing else that cuts. Its cue starts the sweep so that a runner at full
        // speed arrives as it crosses the path: only a stop pays, and the double river behind it needs that log.
        var (_, _, manager, cues) = SetUp(6);
        var river = manager.Bridges.Bridges[^2];

        var held = new LevelRun(Host, manager, cues, TarvelLevelScenes.StartLogCount).Hold();

        Assert.True(held.Fell);
        Assert.Equal(1, held.Cuts);
        Assert.InRange(held.Controller.Movement.Distance, river.StartDistance, manager.Bridges.Bridges[^1].EndDistance);
    }

    [Fact]
    public void LevelScenes_SetUpOneAfterAnother_LeaveNothingOfTheLevelBeforeWhenUnloaded()
    {
        int Objects() => Host.Runtime.FindObjectsOfType<Transform>().Count;
        var before = Objects();
        var levels = Series.GetLevels().Count;

        for (var round = 0; round < 2 * levels; round++)
        {
            var (level, scene, manager, _) = SetUp(round % levels);
            Assert.True(Objects() > before + manager.Paths.Count, $"{level.Name} set up nothing");
            Host.Runtime.Scenes.UnloadSceneAsync(scene.Name);
            Host.Step();

            Assert.Equal(before, Objects());
            Assert.Equal(1, Host.Runtime.Scenes.SceneCount);
        }
        Assert.Empty(Host.Runtime.LogMemory.Messages(LogLevel.Warning));
    }

    [Fact]
    public void LevelOne_HasNoBlades_AndItsBridgesTakeFewerLogsThanItStartsWith()
    {
        var (_, _, manager, _) = SetUp(0);

        var check = TarvelLevelCheck.Of(manager, TarvelLevelScenes.StartLogCount);

        Assert.Equal(0, check.Hazards);
        Assert.InRange(check.BridgeLogs, 1, TarvelLevelScenes.StartLogCount - 1);
    }
}
