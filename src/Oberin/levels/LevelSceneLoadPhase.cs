using System.Collections;
using Engine;
using Oberin.Core;

namespace Oberin.Levels;

/// <summary>
/// Loads the current level's own scene next to the game scene, puts that scene's stored objects on the blackboard and
/// completes; the next level reset unloads the scene again, and every object of the level with it.
/// </summary>
public class LevelSceneLoadPhase : LevelPhase
{
    // Bumped at every level reset, so a load begun for an earlier level knows it is no longer wanted.
    private int generation;
    private SceneOperation? pendingLoad;
    private SceneOperation? pendingUnload;

    public override void OnLevelReset()
    {
        generation++;
        var scenes = GameRuntime.Current.Scenes;
        if (pendingLoad is { IsDone: false } stale)
        {
            // A reset while the level's scene is still on its way (a restart in the frame the load began): that
            // scene arrives after this reset looked, so it is taken away as soon as it is there, or it would stay
            // for good beside the next level's.
            pendingLoad = null;
            stale.Completed += UnloadArrived;
        }
        else if (scenes.SceneCount > 1)
        {
            var last = scenes.GetSceneAt(scenes.SceneCount - 1).Name;
            // Two resets in one frame would otherwise ask twice for the same scene, which goes only once.
            if (pendingUnload is { IsDone: false } unload && unload.SceneName == last)
                return;
            pendingUnload = scenes.UnloadSceneAsync(last);
        }
    }

    public override IEnumerator OnEnter()
    {
        var level = BB.Get<Level>();
        var scene = level?.LevelScene;
        if (scene is null || string.IsNullOrEmpty(scene.SceneName))
        {
            Log.Error("Level scene for level " + level?.Name + " is null. Stopping flow control.", this);
            yield break;
        }
        scene.ValidateScene();

        var myGeneration = generation;
        var scenes = GameRuntime.Current.Scenes;
        var load = scenes.LoadSceneAdditive(scene.SceneName);
        pendingLoad = load;
        while (!load.IsDone)
            yield return null;
        if (pendingLoad == load)
            pendingLoad = null;
        // The level was reset while this load was under way; the reset has seen to the scene.
        if (myGeneration != generation)
            yield break;

        // The load's own scene, not the first of that name: the previous copy may still be on its way out.
        var loaded = load.Scene;
        if (loaded is null)
        {
            Log.Error("Level scene " + scene.SceneName + " for level " + level!.Name + " failed to load. Stopping flow control.", this);
            yield break;
        }
        BlackboardPopulator.Instance?.PopulateBlackboardFromScene(BB, loaded);
        CompletePhase();
    }

    private static void UnloadArrived(SceneOperation load)
    {
        if (load.Scene is { IsLoaded: true } arrived)
            GameRuntime.Current.Scenes.UnloadSceneAsync(arrived.Name);
    }
}
