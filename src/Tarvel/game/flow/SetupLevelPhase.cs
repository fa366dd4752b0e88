using Oberin.Levels;
using Tarvel.Paths;
using Tarvel.World;

namespace Tarvel.Flow;

/// <summary>Builds the level's world: a fresh end record, the path network, the ground and the distance cues.</summary>
public sealed class SetupLevelPhase : InstantPhase
{
    public override void OnAction()
    {
        var endData = BB.Get<LevelEndData>();
        if (endData is null)
        {
            endData = new LevelEndData();
            BB.Add(endData);
        }
        endData.Reset();

        var manager = BB.Get<PathManager>();
        if (manager is null)
        {
            // A level scene without its network: say which level, rather than fail later inside the run.
            Engine.Log.Error($"Level {LvlC.GetCurrentLevelId()} has no PathManager among its stored objects (its level scene \"{BB.Get<Oberin.Levels.Level>()?.LevelScene.SceneName}\"); the level cannot be played.", this);
            return;
        }
        manager.GeneratePath();
        BB.Get<TarvelGroundSpawner>()?.SetupGround();
        if (BB.Get<AnimationDistanceManager>() is { } cues)
        {
            cues.SetPlayerMovement(BB.Get<TarvelController>()?.Movement);
            cues.SetupAnimationTriggers();
        }
    }
}
