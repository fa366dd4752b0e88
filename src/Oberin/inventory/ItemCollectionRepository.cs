/*
 * Looks collections up by exact type string in one serialized dictionary; the indexer and
 * GetCollection answer null for an unknown type.
 */
using Engine;

namespace Oberin.Inventory;

/// <summary>Item collections by type name.</summary>
public sealed class ItemCollectionRepository : Asset
{
    [SerializeField]
    private Dictionary<string, InventoryItemCollection> collectionsByType = new();

    public Dictionary<string, InventoryItemCollection> CollectionsByType => collectionsByType;

    public InventoryItemCollection? this[string type] => GetCollection(type);

    public InventoryItemCollection? GetCollection(string type) => collectionsByType.GetValueOrDefault(type);

    /// <summary>
    /// On false the collection is null despite its non-nullable type, so check the result first.
    /// </summary>
    public bool TryGetCollection(string type, out InventoryItemCollection collection)
    {
        var found = collectionsByType.TryGetValue(type, out var c);
        collection = c!;
        return found;
    }
}
