namespace Engine.Content;

/// <summary>The objects of one build, found by path ("Player", "Player/Model"), for set-up actions that wire references.</summary>
public sealed class BuiltObjects
{
    private readonly List<GameObject> roots = new();

    internal BuiltObjects()
    {
    }

    public IReadOnlyList<GameObject> Roots => roots;

    internal void AddRoot(GameObject root) => roots.Add(root);

    /// <summary>The object at a '/'-separated path of names from a root of this build.</summary>
    /// <exception cref="KeyNotFoundException">No object has that path.</exception>
    public GameObject Object(string path)
    {
        var names = path.Split('/');
        foreach (var root in roots)
        {
            if (root.Name != names[0])
                continue;
            var current = root;
            for (var i = 1; i < names.Length && current is not null; i++)
            {
                GameObject? next = null;
                foreach (var child in current.Transform.Children)
                    if (child.GameObject.Name == names[i])
                    {
                        next = child.GameObject;
                        break;
                    }
                current = next;
            }
            if (current is not null)
                return current;
        }
        throw new KeyNotFoundException($"No built object at '{path}'.");
    }

    /// <summary>The component of type <typeparamref name="T"/> on the object at <paramref name="path"/>.</summary>
    /// <exception cref="KeyNotFoundException">No such object, or it has no <typeparamref name="T"/>.</exception>
    public T Get<T>(string path) where T : class =>
        Object(path).GetComponent<T>() ?? throw new KeyNotFoundException($"The built object '{path}' has no {typeof(T).Name}.");
}
