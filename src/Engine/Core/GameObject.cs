namespace Engine;

/// <summary>
/// A scene object: a name, a <see cref="Transform"/> and an ordered list of components.
/// </summary>
/// <remarks>
/// An object belongs to a scene, or to none when it is a template (see <see cref="CreateTemplate"/>): the
/// components of a template never wake. An object is live when it is active in hierarchy inside a scene that has
/// finished loading; only live objects run component moments.
/// </remarks>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Moves on whenever any object's activity, a component's enabled state, an object's list of components or a
    /// transform's parent or sibling order changes. Whatever is built from the hierarchy and kept across frames
    /// compares it with the value it was built at to know it is still current.
    /// </summary>
    internal static int StructureVersion;

    internal readonly List<Component> components = new(4);
    private bool activeSelf = true;
    internal bool activeInHierarchy = true;
    private int layer;
    private string name;

    /// <summary>Creates an object at the root of the active scene (or as a template when no scene is loaded).</summary>
    public GameObject(string name = "GameObject")
        : this(name, GameRuntime.CurrentOrNull?.Scenes.ActiveSceneOrNull)
    {
    }

    /// <summary>Creates an object under a parent, in the parent's scene.</summary>
    public GameObject(string name, Transform? parent)
        : this(name, parent?.GameObject.Scene ?? GameRuntime.CurrentOrNull?.Scenes.ActiveSceneOrNull)
    {
        if (parent is not null)
            Transform.SetParent(parent, false);
    }

    internal GameObject(string name, Scene? scene, bool addToRoots = true)
    {
        this.name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        Scene = scene;
        if (scene is not null && addToRoots)
            scene.AddRoot(this);
        activeInHierarchy = activeSelf;
        StructureVersion++;
        if (scene is not null)
            GameRuntime.SyncHierarchy(this);
    }

    /// <summary>Creates an object kept outside any scene, as a template for <see cref="EngineObject.Instantiate{T}(T, Transform?, bool)"/>.</summary>
    public static GameObject CreateTemplate(string name) => new(name, (Scene?)null);

    public override string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public Transform Transform { get; }

    /// <summary>The scene the object belongs to; none for a template.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsTemplate => Scene is null;

    /// <summary>Physics and rendering layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is between 0 and 31.");
            layer = value;
        }
    }

    public string Tag { get; set; } = "Untagged";

    public bool CompareTag(string tag) => Tag == tag;

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Active in hierarchy in a loaded scene and not destroyed: its components run their moments.</summary>
    public bool IsLive => activeInHierarchy && !IsDestroyed && Scene is { IsAwake: true };

    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// Switches the object. Enable and disable moments (and first wakes) of the affected components run inside
    /// this call, parents before children, components in order.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value)
            return;
        activeSelf = value;
        RecomputeHierarchyActivity(this);
        GameRuntime.SyncHierarchy(this);
    }

    internal static void RecomputeHierarchyActivity(GameObject root)
    {
        var parent = root.Transform.Parent;
        var parentActive = parent is null || parent.GameObject.activeInHierarchy;
        StructureVersion++;
        SetHierarchyActivity(root, parentActive);
    }

    private static void SetHierarchyActivity(GameObject obj, bool parentActive)
    {
        obj.activeInHierarchy = parentActive && obj.activeSelf;
        var children = obj.Transform.children;
        for (var i = 0; i < children.Count; i++)
            SetHierarchyActivity(children[i].GameObject, obj.activeInHierarchy);
    }

    internal void SetActiveSelfSilently(bool value)
    {
        activeSelf = value;
        StructureVersion++;
    }

    /// <summary>Adds a component. On a live object it wakes and is enabled inside this call.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponentInstance(component);
        return component;
    }

    /// <summary>Adds a component of a run-time type, which must derive from <see cref="Component"/> and have a parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        if (type == typeof(Transform))
            throw new ArgumentException("An object has exactly one Transform.", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(component);
        return component;
    }

    internal void AddComponentInstance(Component component, bool sync = true)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Can't add a component to destroyed object '{name}'.");
        component.Attach(this);
        components.Add(component);
        StructureVersion++;
        if (sync && Scene is not null)
            GameRuntime.SyncComponent(component);
    }

    internal void RemoveComponentNow(Component component)
    {
        // A destruction moment that destroys its own component again must not run the moments twice.
        if (component.IsDestroyed || component.removing)
            return;
        component.removing = true;
        var runtime = GameRuntime.CurrentOrNull;
        if (component.enabledState)
        {
            component.enabledState = false;
            StructureVersion++;
            runtime?.OnComponentDisabled(component);
            GameRuntime.Invoke(component, static c => c.OnDisable());
        }
        component.StopAllRoutines();
        if (component.awoken)
            GameRuntime.Invoke(component, static c => c.OnDestroy());
        components.Remove(component);
        StructureVersion++;
        component.IsDestroyPending = false;
        component.IsDestroyed = true;
        runtime?.OnComponentRemoved(component);
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed)
            return;
        // Children first, so that a parent's destruction callback still sees nothing of a half-removed subtree.
        // Callbacks may destroy siblings at once, so always take the last one left rather than a stale index.
        IsDestroyPending = true;
        var children = Transform.children;
        while (children.Count > 0)
        {
            var child = children[^1];
            child.GameObject.DestroyNow();
            if (children.Count > 0 && ReferenceEquals(children[^1], child))
            {
                children.RemoveAt(children.Count - 1);
                StructureVersion++;
            }
        }
        for (var i = components.Count - 1; i >= 0; i = Math.Min(i - 1, components.Count - 1))
        {
            var c = components[i];
            if (c is Transform || c.IsDestroyed)
                continue;
            RemoveComponentNow(c);
        }
        Transform.DetachForDestroy();
        Scene?.RemoveRoot(this);
        IsDestroyPending = false;
        IsDestroyed = true;
        Transform.IsDestroyed = true;
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t)
                return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (var i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]))
                return components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var found = GetComponent<T>();
        component = found!;
        return found is not null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object, in order, appended to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T t)
                results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>The first <typeparamref name="T"/> on this object or below it, depth first, parents before children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        var children = Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Every <typeparamref name="T"/> on this object and below it, depth first, parents before children.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return;
        GetComponents(results);
        var children = Transform.children;
        for (var i = 0; i < children.Count; i++)
            children[i].GameObject.GetComponentsInChildren(includeInactive, results);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list;
    }

    public void GetComponentsInChildren(Type type, bool includeInactive, List<Component> results)
    {
        if (!includeInactive && !activeInHierarchy)
            return;
        for (var i = 0; i < components.Count; i++)
            if (type.IsInstanceOfType(components[i]))
                results.Add(components[i]);
        var children = Transform.children;
        for (var i = 0; i < children.Count; i++)
            children[i].GameObject.GetComponentsInChildren(type, includeInactive, results);
    }

    /// <summary>The first <typeparamref name="T"/> on this object or on a parent, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.activeInHierarchy)
                continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.activeInHierarchy)
                continue;
            t.GameObject.GetComponents(list);
        }
        return list;
    }

    /// <summary>The first active object with this name among the loaded scenes, roots in order, depth first.</summary>
    public static GameObject? Find(string name) => GameRuntime.Current.Scenes.FindObject(name);
}
