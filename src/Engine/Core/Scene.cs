namespace Engine;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Position in the build list, or -1 for a scene made at run time.</summary>
    public int BuildIndex { get; }

    /// <summary>True once the scene's objects have been built; they wake at that moment.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>True while the scene's objects run their moments (from the end of loading until unloading).</summary>
    public bool IsAwake { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    public int RootCount => roots.Count;

    internal void AddRoot(GameObject obj)
    {
        if (!roots.Contains(obj))
            roots.Add(obj);
    }

    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);

    internal int RootIndexOf(GameObject obj) => roots.IndexOf(obj);

    internal void MoveRoot(GameObject obj, int index)
    {
        if (!roots.Remove(obj))
            return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
        GameObject.StructureVersion++;
    }

    /// <summary>Every <typeparamref name="T"/> in this scene: roots in order, each hierarchy depth first, parents first.</summary>
    public void FindComponents<T>(bool includeInactive, List<T> results) where T : class
    {
        for (var i = 0; i < roots.Count; i++)
            roots[i].GetComponentsInChildren(includeInactive, results);
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindComponents(includeInactive, list);
        return list;
    }

    public override string ToString() => $"Scene '{Name}'";
}
