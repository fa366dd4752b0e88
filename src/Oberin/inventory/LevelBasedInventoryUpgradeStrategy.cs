using Engine;
using Oberin.Levels;

namespace Oberin.Inventory;

/// <summary>Unlocks the rewards of the levels before the last completed one.</summary>
public sealed class LevelBasedInventoryUpgradeStrategy : IInventoryUpgradeStrategy
{
    public List<IInventoryItem> GetItemsToUnlockOnUpdate(int lastCompletedLevelIndex) =>
        GetItemsToUnlockOnUpdate(lastCompletedLevelIndex, -1);

    /// <summary>
    /// The rewards of the levels before <paramref name="lastCompletedLevelIndex"/>; a money reward only for a level
    /// after <paramref name="lastPaidLevelIndex"/>. Items are kept in every answer: unlocking one again changes nothing.
    /// </summary>
    public List<IInventoryItem> GetItemsToUnlockOnUpdate(int lastCompletedLevelIndex, int lastPaidLevelIndex)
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
        {
            if (levels[i].LevelReward is not { } reward)
                continue;
            if (reward is MoneyInventoryItem && i <= lastPaidLevelIndex)
                continue;
            items.Add(reward);
        }
        return items;
    }
}
