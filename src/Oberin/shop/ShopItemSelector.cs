using Oberin.Inventory;

namespace Oberin.Shop;

/// <summary>
/// A selector of the owned items of one shop category: the strip lists them in the category's order, opens on the
/// stored choice, refuses an item the player does not own and stores every choice (<see cref="ShopItemSelection"/>).
/// </summary>
public abstract class ShopItemSelector<TInventory, TPrefab> : BaseSelector<ShopItem, TPrefab>
    where TInventory : Inventory<TInventory>
    where TPrefab : BaseSelectorButton<ShopItem>
{
    public ShopCategory? ShopCategory;

    protected override List<ShopItem> GetAvailableData()
    {
        var inventory = Inventory<TInventory>.Instance;
        if (ShopCategory is null || inventory is null)
            return new List<ShopItem>();
        return inventory.FilterUnlocked(ShopCategory.Levels, sortNewestFirst: false);
    }

    protected override bool ShouldPreselectFirstAvailableData() => true;

    protected override int GetPreselectedIndex(IReadOnlyList<ShopItem> data)
    {
        if (ShopCategory is null)
            return base.GetPreselectedIndex(data);
        var chosen = ShopItemSelection.Read<TInventory>(ShopCategory);
        for (var i = 0; i < data.Count; i++)
            if (ReferenceEquals(data[i], chosen))
                return i;
        return base.GetPreselectedIndex(data);
    }

    protected override bool CanSelect(ShopItem dataPoint) =>
        ShopCategory is not null && dataPoint is not null && ShopCategory.Levels.Contains(dataPoint) &&
        Inventory<TInventory>.Instance is { } inventory && inventory.IsUnlocked(dataPoint);

    protected override void OnDataSelected(ShopItem selected)
    {
        ShopItemSelection.Store(ShopCategory!, selected);
        OnItemWorn(selected);
    }

    /// <summary>The game dresses its models in the chosen item.</summary>
    protected abstract void OnItemWorn(ShopItem item);
}
