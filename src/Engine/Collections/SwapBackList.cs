namespace Engine.Collections;

/// <summary>An item that remembers its position in the one <see cref="SwapBackList{T}"/> holding it (-1 when in none).</summary>
public interface ISwapBackItem
{
    int SwapBackIndex { get; set; }
}

/// <summary>
/// An unordered list with O(1) add and remove: a removed item's place is taken by the last item. Items keep their
/// own index, so removal needs no search. Walk it backwards when items may leave during the walk.
/// </summary>
public sealed class SwapBackList<T> where T : class, ISwapBackItem
{
    private readonly List<T> items = new();

    public int Count => items.Count;

    public T this[int index] => items[index];

    /// <summary>Adds the item unless it is already in a list.</summary>
    public void Add(T item)
    {
        if (item.SwapBackIndex >= 0)
            return;
        item.SwapBackIndex = items.Count;
        items.Add(item);
    }

    /// <summary>Removes the item if it is in this list; the last item moves into its place.</summary>
    public void Remove(T item)
    {
        var i = item.SwapBackIndex;
        if (i < 0 || i >= items.Count || !ReferenceEquals(items[i], item))
            return;
        var last = items.Count - 1;
        if (i != last)
        {
            items[i] = items[last];
            items[i].SwapBackIndex = i;
        }
        items.RemoveAt(last);
        item.SwapBackIndex = -1;
    }

    public void Clear()
    {
        foreach (var item in items)
            item.SwapBackIndex = -1;
        items.Clear();
    }
}
