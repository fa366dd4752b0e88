using Engine;
using Oberin.Levels;

namespace Oberin.Runner.Demo;

/// <summary>
/// The demo's level controller: each level set-up lays that level's tile track and track objects afresh under one
/// "Level" object, whose <see cref="InteractableObjectsController"/> goes on the blackboard for the play phase.
/// </summary>
public sealed class RunnerDemoLevelController : LevelController<RunnerDemoLevelController, RunnerDemoLevel, RunnerDemoInventory>
{
    public RunnerController? Runner;
    public RunnerDemoTrack? Track;
    public RunnerDemoHud? Hud;

    private GameObject? levelRoot;

    /// <summary>The objects of the level being played.</summary>
    public InteractableObjectsController? LevelObjects { get; private set; }

    /// <summary>The level's track.</summary>
    public PathController? Path { get; private set; }

    public override void ClearAllLevelObjects()
    {
        if (levelRoot.Exists())
            Destroy(levelRoot);
        levelRoot = null;
        LevelObjects = null;
        Path = null;
    }

    // The next level is set up without a clear: the last one's objects go here.
    public override void OnSetupLevel()
    {
        ClearAllLevelObjects();
        if (Runner is not null && Blackboard.Get<RunnerController>() is null)
            Blackboard.Add(Runner);
        if (CurrentLevel is not { } level || Track is null)
            return;
        Hud?.ShowLevel(GetDisplayableCurrentLevel(), level.Name);
        var root = new GameObject("Level");
        root.SetActive(false);
        var finishZ = RunnerDemoTrack.TileSize * (level.Tiles - 1);
        var pathObject = new GameObject("Track", root.Transform);
        var path = pathObject.AddComponent<PathController>();
        path.PathTile = Track.TileTemplate(level);
        path.PathFinish = Track.FinishTemplate();
        path.PathTileSize = RunnerDemoTrack.TileSize;
        path.PathLength = level.Tiles;
        Track.Pad("Start Pad", -8f, 8f, level.StripeColor, root.Transform);
        Track.Pad("Run-out", finishZ + RunnerDemoTrack.TileSize, 14f, RunnerDemoTrack.Chalk, root.Transform);
        for (var r = 0; r < level.Rows.Length; r++)
            Track.AddRow(level.Rows[r], RunnerDemoTrack.RowZ(r), finishZ, root.Transform);
        // Added last, it wakes with every track object of the rows already below it.
        var objects = root.AddComponent<InteractableObjectsController>();
        root.SetActive(true);
        levelRoot = root;
        LevelObjects = objects;
        Path = path;
        Blackboard.Add(objects);
    }
}
