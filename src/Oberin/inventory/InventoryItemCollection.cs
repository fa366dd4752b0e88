/*
 * Keeps one serialized list behind the asset; Items hands out that same list, so what a caller
 * adds or removes shows in Count, the indexer and enumeration.
 */
using System.Collections;
using Engine;

namespace Oberin.Inventory;

/// <summary>An ordered list of items.</summary>
public sealed class InventoryItemCollection : Asset, IEnumerable<IInventoryItem>
{
    [SerializeField]
    private List<IInventoryItem> items = new();

    public int Count => items.Count;

    public IInventoryItem this[int index] => items[index];

    public List<IInventoryItem> Items => items;

    public IEnumerator<IInventoryItem> GetEnumerator() => items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
