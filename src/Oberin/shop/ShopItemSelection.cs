using Engine;
using Oberin.Inventory;

namespace Oberin.Shop;

/// <summary>
/// Which owned item of a shop category the player wears, kept in the prefs under "izbrano_" and the category's asset
/// name as the item's id.
/// </summary>
public static class ShopItemSelection
{
    public const string KeyPrefix = "izbrano_";

    public static string Key(ShopCategory category)
    {
        ArgumentNullException.ThrowIfNull(category);
        return KeyPrefix + category.Name;
    }

    /// <summary>
    /// The item chosen in <paramref name="category"/>, if the inventory still owns it; otherwise the newest owned item
    /// of the category, or none when it owns none. A stored id of an item no longer owned (or no longer listed) is
    /// never worn.
    /// </summary>
    public static ShopItem? Read<TInventory>(ShopCategory category) where TInventory : Inventory<TInventory>
    {
        var inventory = Inventory<TInventory>.Instance;
        if (inventory is null)
            return null;
        if (Prefs.TryGetString(Key(category), out var id))
            foreach (var item in category.Levels)
                if (item.UniqueId == id && inventory.IsUnlocked(item))
                    return item;
        var owned = inventory.FilterUnlocked(category.Levels, sortNewestFirst: true);
        return owned.Count > 0 ? owned[0] : null;
    }

    /// <summary>Stores <paramref name="item"/> as the category's choice; the caller has checked that it is owned.</summary>
    public static void Store(ShopCategory category, ShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        Prefs.SetString(Key(category), item.UniqueId);
    }
}
