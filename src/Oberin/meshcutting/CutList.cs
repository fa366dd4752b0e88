using System.Buffers;
using System.Runtime.CompilerServices;

namespace Oberin.MeshCutting;

/// <summary>
/// A growable array of plain values for the cutting hot loops: elements are reached by reference through
/// <see cref="Items"/>, and the storage comes from the shared array pool so that a cut costs no garbage beyond its
/// results once <see cref="Release"/> hands it back.
/// </summary>
internal sealed class CutList<T>
{
    public T[] Items;
    public int Count;

    public CutList(int capacity)
    {
        Items = capacity > 0 ? ArrayPool<T>.Shared.Rent(capacity) : [];
    }

    public ref T this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => ref Items[index];
    }

    public ReadOnlySpan<T> Span => new(Items, 0, Count);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(T item)
    {
        if (Count == Items.Length)
            Grow();
        Items[Count++] = item;
    }

    public void Clear() => Count = 0;

    /// <summary>Makes room for at least <paramref name="capacity"/> elements in all, keeping those held.</summary>
    public void Reserve(int capacity)
    {
        if (capacity <= Items.Length)
            return;
        var next = ArrayPool<T>.Shared.Rent(capacity);
        Array.Copy(Items, next, Count);
        if (Items.Length > 0)
            ArrayPool<T>.Shared.Return(Items);
        Items = next;
    }

    /// <summary>Gives the storage back to the pool; the list is empty and still usable afterwards.</summary>
    public void Release()
    {
        if (Items.Length > 0)
            ArrayPool<T>.Shared.Return(Items);
        Items = [];
        Count = 0;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Grow()
    {
        var next = ArrayPool<T>.Shared.Rent(Math.Max(8, Items.Length * 2));
        Array.Copy(Items, next, Count);
        if (Items.Length > 0)
            ArrayPool<T>.Shared.Return(Items);
        Items = next;
    }
}
