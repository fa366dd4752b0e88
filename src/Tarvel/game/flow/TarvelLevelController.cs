using Oberin.Levels;

namespace Tarvel.Flow;

/// <summary>The game's level controller: the framework's, with nothing of its own to clear or set up.</summary>
public sealed class TarvelLevelController : LevelController<TarvelLevelController, TarvelLevel, TarvelInventory>
{
    public override void ClearAllLevelObjects()
    {
    }

    public override void OnSetupLevel()
    {
    }
}
