using Oberin.ResourceableAssets;

namespace Oberin.Inventory;

/// <summary>A template that belongs to an ordered pair of items; any pair of the same two items in the same order is its address.</summary>
public class DoubleItemPrefab : ResourceableAssetBehaviour
{
    public IInventoryItem? FirstInventoryItem;
    public IInventoryItem? SecondInventoryItem;

    public override object? GetAddress() =>
        FirstInventoryItem is null || SecondInventoryItem is null ? null : (FirstInventoryItem, SecondInventoryItem);
}
