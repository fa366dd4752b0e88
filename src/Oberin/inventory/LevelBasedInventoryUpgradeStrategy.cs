using Engine;
using Oberin.Levels;

namespace Oberin.Inventory;

/// <summary>Unlocks the rewards of the levels before the last completed one.</summary>
public sealed class LevelBasedInventoryUpgradeStrategy : IInventoryUpgradeStrategy
{
    public List<IInventoryItem> GetItemsToUnlockOnUpdate(int lastCompletedLevelIndex)
    {
        var items = new List<IInventoryItem>();
        var series = LevelFlowSettings.GlobalInstance?.LevelSeries;
        if (series is null)
        {
            Log.Error("No level series set in Level Flow Settings. Bailing on inventory upgrade.");
            return items;
        }
        var levels = series.GetLevels();
        // The bound is the stored index itself: the last completed level's own reward is not included.
        var bound = Math.Min(levels.Count, lastCompletedLevelIndex);
        for (var i = 0; i < bound; i++)
            if (levels[i].LevelReward is { } reward)
                items.Add(reward);
        return items;
    }
}
