/*
 * Runs a level controller through a load phase and a play phase, then checks which scenes, objects
 * and log messages are left. SceneLevels registers one build scene per level and ties each level
 * to its own; the tests step the host until Play is entered, then compare the loaded scene names,
 * the object counts and the marker on the blackboard. Two tests need no controller and exercise
 * SceneReference alone: the order of its validation and its refresh from the build list. The
 * set-up must add a scene to the build before refreshing the reference to it, because the refresh
 * looks the name up there.
 */
using Engine;
using Oberin.Core;
using Oberin.Levels;

namespace Oberin.Tests.Levels;

/// <summary>The stored object of a level scene: it lands on the blackboard when its scene has loaded.</summary>
public sealed class LevelMarker : StoredBehaviour;

public class LevelSceneLoadPhaseTests
{
    /// <summary>
    /// With the root this makes 1 + 4 = 5 objects a level scene, the same for each level, so object
    /// totals can be compared whichever level is being played.
    /// </summary>
    private const int PiecesPerLevelScene = 4;

    /// <summary>A controller whose levels each bring a scene "Scene{i}" of one stored marker and a few pieces.</summary>
    private static LevelFixture SceneLevels(int levels, params string[] phases)
    {
        var f = new LevelFixture(new[] { levels }, phases);
        var scenes = f.World.Runtime.Scenes;
        for (var i = 0; i < levels; i++)
        {
            // Declared inside the loop, so each scene's builder captures its own name rather than
            // one shared variable.
            var name = "Scene" + i;
            scenes.AddToBuild(new SceneDefinition(name, _ =>
            {
                var root = new GameObject(name + " Root");
                // The marker sits on the scene's only root, which lets the tests identify it as
                // RootObjects[0] of the loaded scene.
                root.AddComponent<LevelMarker>();
                for (var k = 0; k < PiecesPerLevelScene; k++)
                    new GameObject("Piece " + k, root.Transform);
            }));
            var level = f.Series.GetLevel(i);
            level.LevelScene = new SceneReference { SceneName = name };
            // Has to follow AddToBuild: a name not yet in the list would be stored with index -1,
            // and the level could not load.
            level.LevelScene.UpdateFromBuildList(scenes);
        }
        // The fixture's world lacks settings assets that have nothing to do with scenes; their complaints are not ours.
        f.World.Log.Clear();
        return f;
    }

    /// <summary>
    /// Matches "scene" in any letter case, so both scene names and class names count, while
    /// "Exception" must match exactly. Callers expecting silence therefore fail on an unrelated
    /// exception too.
    /// </summary>
    private static IEnumerable<string> SceneProblems(LevelFixture f) =>
        f.World.Errors.Concat(f.World.Warnings).Where(m => m.Contains("scene", StringComparison.OrdinalIgnoreCase) || m.Contains("Exception", StringComparison.Ordinal));

    /// <summary>
    /// Sums over all loaded scenes, the main one included, so a level scene left loaded or objects
    /// moved into another scene would raise the total.
    /// </summary>
    private static int CountObjects(SceneManager scenes)
    {
        var n = 0;
        foreach (var scene in scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                n += CountBelow(root);
        return n;
    }

    /// <summary>
    /// Starts at 1 for the object itself and recurses through its children: a level scene's root
    /// with four childless pieces gives 5.
    /// </summary>
    private static int CountBelow(GameObject obj)
    {
        var n = 1;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
            n += CountBelow(obj.Transform.GetChild(i).GameObject);
        return n;
    }

    /// <summary>
    /// Keeps the order of the loaded scenes; the assertions compare it exactly, with the main scene
    /// before the level scene.
    /// </summary>
    private static string[] LoadedSceneNames(LevelFixture f) => f.World.Runtime.Scenes.LoadedScenes.Select(s => s.Name).ToArray();

    /// <summary>
    /// Rows that break several rules at once fix the order of the checks: a missing name wins over
    /// a bad index, and index -1 wins over the enabled flag, whether that is true or false. Index 0
    /// is a valid place.
    /// </summary>
    public static TheoryData<string?, int, bool, string?> References => new()
    {
        { null, 3, true, "No scene specified." },
        { "", -1, false, "No scene specified." },
        { "Forest", -1, false, "Scene Forest is not in the build settings" },
        { "Forest", -1, true, "Scene Forest is not in the build settings" },
        { "Forest", 2, false, "Scene Forest is not enabled in the build settings" },
        { "Forest", 0, true, null },
    };

    [Theory]
    [MemberData(nameof(References))]
    public void ValidateScene_RaisesTheFirstProblemInOrder(string? name, int index, bool enabled, string? expected)
    {
        var reference = new SceneReference(name!, index, enabled);

        // Gives null when nothing is thrown, so the one valid row can share this test with the
        // failing ones.
        var error = Record.Exception(reference.ValidateScene);

        if (expected is null)
            Assert.Null(error);
        else
            Assert.Equal(expected, Assert.IsType<SceneLoadException>(error).Message);
    }

    [Fact]
    public void UpdateFromBuildList_StoresThePlaceAndTheEnabledFlag_AndMinusOneForANameNotThere()
    {
        using var world = new Support.TestWorld();
        var scenes = world.Runtime.Scenes;
        scenes.AddToBuild(new SceneDefinition("A", _ => { }));
        scenes.AddToBuild(new SceneDefinition("B", _ => { }, enabled: false));
        var a = new SceneReference { SceneName = "A" };
        var b = new SceneReference { SceneName = "B" };
        // Starts with a plausible index and flag, so the test shows that a failed lookup
        // overwrites stale values instead of leaving them.
        var missing = new SceneReference("C", 4, true);

        a.UpdateFromBuildList(scenes);
        b.UpdateFromBuildList(scenes);
        missing.UpdateFromBuildList(scenes);

        Assert.Equal((0, true), (a.SceneIndex, a.SceneEnabled));
        Assert.Equal((1, false), (b.SceneIndex, b.SceneEnabled));
        Assert.Equal((-1, false), (missing.SceneIndex, missing.SceneEnabled));
        Assert.Equal("Scene B is not enabled in the build settings", Assert.Throws<SceneLoadException>(b.ValidateScene).Message);
    }

    [Fact]
    public void Enter_LoadsTheLevelSceneAdditively_PutsItsStoredObjectsOnTheBlackboard_AndCompletes()
    {
        using var f = SceneLevels(2, "s:Load", "l:Play");

        f.Host.Step();
        f.UntilEntered("Play");

        Assert.Equal(new[] { "Main0", "Scene0" }, LoadedSceneNames(f));
        var levelScene = f.World.Runtime.Scenes.GetSceneByName("Scene0")!;
        var marker = f.Controller.Blackboard.Get<LevelMarker>();
        Assert.NotNull(marker);
        // Comparing with the root of the loaded scene proves that the blackboard holds this
        // scene's own marker and not some other instance.
        Assert.Same(levelScene.RootObjects[0], marker.GameObject);
        // Joining the blackboard removed nothing that the set-up put there.
        Assert.Same(f.Series.GetLevel(0), f.Controller.Blackboard.Get<Level>());
        Assert.Contains("Play.enter", LevelFixture.Journal);
        // The first reset found only the game scene and unloaded nothing.
        Assert.Empty(SceneProblems(f));
    }

    /// <summary>
    /// With three levels, completing goes 0 to 1, 2 and back to 0, then 1; both kinds of restart
    /// stay on level 0.
    /// </summary>
    public static TheoryData<string, int[]> Endings => new()
    {
        // How each level ends, and the level played after each of the first four endings.
        { "complete", new[] { 1, 2, 0, 1 } },
        { "restart", new[] { 0, 0, 0, 0 } },
        { "clear and restart", new[] { 0, 0, 0, 0 } },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void EveryLevelEnd_UnloadsTheLevelSceneWithAllItsObjects_SoNothingPilesUpOver50Levels(string ending, int[] firstLevels)
    {
        using var f = SceneLevels(3, "s:Load", "l:Play");
        var scenes = f.World.Runtime.Scenes;
        f.Host.Step();
        f.UntilEntered("Play");
        // The baseline is taken in level 0 and holds for later levels because their scenes are
        // built with equally many objects.
        var objectsWhilePlaying = CountObjects(scenes);
        var played = new List<int>();
        var earlierMarkers = new List<LevelMarker>();

        for (var round = 0; round < 50; round++)
        {
            // Taken before the level ends, since afterwards the blackboard holds the next scene's
            // marker. The last marker loaded is thus never in the list, and the others can all be
            // required to be destroyed.
            earlierMarkers.Add(f.Controller.Blackboard.Get<LevelMarker>()!);
            switch (ending)
            {
                case "complete":
                    f.Stage("Play").CompletePhase();
                    break;
                case "restart":
                    f.Controller.RestartLevel();
                    break;
                default:
                    f.Controller.ClearAndRestartLevel();
                    break;
            }
            f.UntilEntered("Play");
            var current = f.Controller.GetCurrentGlobalLevelIndex();
            played.Add(current);

            // Exact equality covers both directions: the new level's scene is loaded and the
            // previous one is gone, even where a restart loads the same name again.
            Assert.Equal(new[] { "Main0", "Scene" + current }, LoadedSceneNames(f));
            Assert.Equal(objectsWhilePlaying, CountObjects(scenes));
            var marker = f.Controller.Blackboard.Get<LevelMarker>()!;
            Assert.Same(scenes.GetSceneByName("Scene" + current)!.RootObjects[0], marker.GameObject);
        }

        Assert.Equal(firstLevels, played.Take(4));
        Assert.All(earlierMarkers, m => Assert.True(m.IsDestroyed));
        Assert.Empty(SceneProblems(f));
    }

    [Fact]
    public void ARestartInTheFrameTheLoadBegan_LeavesOneLevelScene_AndTheEarlierLoadCompletesNothing()
    {
        using var f = SceneLevels(2, "s:Load", "l:Play");
        var load = (LevelSceneLoadPhase)f.Phases["Load"];
        // Must be set before the first step, which is when the controller enters the phase.
        load.InstantEnterTransition = true;
        var scenes = f.World.Runtime.Scenes;
        // With an instant entry the load begins inside the first level's set-up, and lands on the next frame.
        f.Host.Step();
        // Only the main scene counts so far, which confirms that the restart below comes while the
        // first load is still pending.
        Assert.Equal(1, scenes.SceneCount);

        f.Controller.RestartLevel();
        f.UntilEntered("Play");
        // Leaves room for a late completion of the abandoned load to show itself after Play has
        // been entered.
        f.Host.RunFrames(5);

        Assert.Equal(new[] { "Main0", "Scene0" }, LoadedSceneNames(f));
        // Exactly one entry: had the earlier load also completed the phase, Play could have been
        // entered twice.
        Assert.Single(LevelFixture.Journal, "Play.enter");
        Assert.Same(scenes.GetSceneByName("Scene0")!.RootObjects[0], f.Controller.Blackboard.Get<LevelMarker>()!.GameObject);
        Assert.Equal(0, f.Controller.GetCurrentGlobalLevelIndex());
        Assert.Empty(SceneProblems(f));
    }

    /// <summary>
    /// Each row names a way to break level 0 and the text its report must contain. The first is
    /// reported by the phase without an exception; the other two carry the messages of
    /// ValidateScene.
    /// </summary>
    public static TheoryData<string, string> BrokenScenes => new()
    {
        { "none", "Level scene for level L0 is null. Stopping flow control." },
        { "not built", "Scene Elsewhere is not in the build settings" },
        { "disabled", "Scene Scene0 is not enabled in the build settings" },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void ALevelWhoseSceneCannotLoad_ReportsIt_AndStopsAtThePhase(string broken, string expected)
    {
        using var f = SceneLevels(2, "s:Load", "l:Play");
        var level = f.Series.GetLevel(0);
        level.LevelScene = broken switch
        {
            "none" => new SceneReference(),
            "not built" => new SceneReference { SceneName = "Elsewhere" },
            _ => level.LevelScene,
        };
        level.LevelScene.UpdateFromBuildList(f.World.Runtime.Scenes);
        // The reference holds its own copy of the enabled flag, so switching the definition off
        // takes effect there only through the refresh that follows.
        if (broken == "disabled")
            f.World.Runtime.Scenes.GetDefinition("Scene0")!.Enabled = false;
        level.LevelScene.UpdateFromBuildList(f.World.Runtime.Scenes);

        f.Host.Step();
        f.Host.RunFrames(120);

        // One report over some 120 frames: the phase does not retry or repeat the complaint while
        // it waits.
        var error = Assert.Single(SceneProblems(f));
        Assert.Contains(expected, error);
        if (broken != "none")
            Assert.Contains(nameof(SceneLoadException), error);
        Assert.DoesNotContain("Play.enter", LevelFixture.Journal);
        Assert.Equal(new[] { "Main0" }, LoadedSceneNames(f));
        // The failed phase stays current: it neither completes nor hands over to Play.
        Assert.IsType<LevelSceneLoadPhase>(f.Controller.GetCurrentPhase());

        // Left so, the level is found stuck: a run that nobody watches does not wait for ever.
        f.Host.RunSeconds(60f);
        // The message counts levels from 1, so the level at index 0 appears as "Level 1".
        Assert.Contains(f.World.Errors, e => e.Contains($"Level 1 ({level.Name}) is stuck in its phase Load (LevelSceneLoadPhase)"));
    }
}
