using Engine;
using Engine.Content;
using Oberin.Inventory;

namespace Oberin.Shop;

/// <summary>An item that the shop sells: its id in the persisted inventory and its price in money.</summary>
public class ShopItem : Asset, IInventoryItem, IValidatedContent
{
    [InventoryId]
    public string UniqueId = "";

    public int Cost;

    public string GetUniqueId() => UniqueId;

    public virtual string? Validate(out string field)
    {
        field = nameof(UniqueId);
        if (string.IsNullOrWhiteSpace(UniqueId))
            return "is empty; an item is owned under its id, so every item needs one.";
        field = nameof(Cost);
        if (Cost < 0)
            return $"is {Cost}; a price is 0 or more.";
        field = "";
        return null;
    }
}
