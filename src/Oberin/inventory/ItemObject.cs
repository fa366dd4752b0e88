using Oberin.ResourceableAssets;

namespace Oberin.Inventory;

/// <summary>A configuration asset that belongs to an inventory item and is registered under that item.</summary>
public class ItemObject : ResourceableAssetObject
{
    public const string Location = "Data/Inventory/Resources";

    public IInventoryItem? InventoryItem;

    public override object? GetAddress() => InventoryItem;

    public static T? Load<T>(IInventoryItem? inventoryItem) where T : ItemObject => Resourceables.Load<T>(inventoryItem);
}
