namespace Engine.Rendering;

/// <summary>
/// A read-only view of one kind of registered component, in registration order. Index it or <c>foreach</c> it (a
/// struct enumerator): neither allocates, so the backend can walk it every frame.
/// </summary>
public sealed class RenderList<T> where T : class
{
    private readonly List<T> items = new();

    internal RenderList()
    {
    }

    public int Count => items.Count;

    public T this[int index] => items[index];

    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    public bool Contains(T item) => items.Contains(item);

    internal void Add(T item)
    {
        if (!items.Contains(item))
            items.Add(item);
    }

    internal void Remove(T item) => items.Remove(item);
}
