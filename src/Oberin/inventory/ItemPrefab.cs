using Oberin.ResourceableAssets;

namespace Oberin.Inventory;

/// <summary>A template that belongs to an inventory item and is registered under that item.</summary>
public class ItemPrefab : ResourceableAssetBehaviour
{
    public IInventoryItem? InventoryItem;

    public override object? GetAddress() => InventoryItem;
}
