namespace Oberin.Inventory;

/// <summary>Chooses the items to unlock at start from the level progress.</summary>
public interface IInventoryUpgradeStrategy
{
    List<IInventoryItem> GetItemsToUnlockOnUpdate(int lastCompletedLevelIndex);
}
