using Engine;
using Oberin.Levels;
using Tarvel.Paths;
using Tarvel.World;

namespace Tarvel.Flow;

/// <summary>
/// Plants trees beside the track the level set-up has just generated and lays grass from its ground out to the
/// horizon, under the network's own holder, so they go with the level scene when it is unloaded. The level scenes hold only what play needs; the game dresses them.
/// </summary>
public sealed class LevelSceneryPhase : InstantPhase
{
    /// <summary>Trees tried per level; those that would stand on the track or in a river are left out.</summary>
    public int TreeCount = 90;

    // The first level's scenery lends its materials to every later one: a material per level would pile up over a
    // long session.
    private TrackScenery? first;

    public override void OnAction()
    {
        if (BB.Get<PathManager>() is not { } manager || manager.Paths.Count == 0)
            return;
        var scenery = TrackScenery.Around(manager, first);
        first ??= scenery;
        scenery.AddTrees(GameRuntime.Current.Random, TreeCount, manager.PathHolder);
        FarMeadow.Lay(BB.Get<TarvelGroundSpawner>(), manager.PathHolder);
    }
}
