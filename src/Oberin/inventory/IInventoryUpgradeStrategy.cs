namespace Oberin.Inventory;

/// <summary>Chooses the items to unlock at start from the level progress.</summary>
public interface IInventoryUpgradeStrategy
{
    List<IInventoryItem> GetItemsToUnlockOnUpdate(int lastCompletedLevelIndex);

    /// <summary>
    /// The items to unlock at start, leaving out the money rewards of the levels up to
    /// <paramref name="lastPaidLevelIndex"/>, which an earlier start has paid. A strategy that does not tie its items
    /// to levels answers all of them.
    /// </summary>
    List<IInventoryItem> GetItemsToUnlockOnUpdate(int lastCompletedLevelIndex, int lastPaidLevelIndex) =>
        GetItemsToUnlockOnUpdate(lastCompletedLevelIndex);
}
