using System.Numerics;

namespace Engine.Content;

/// <summary>
/// A description of one object (placement, components with their fields, children) that builds into a scene or a
/// template. Component set-up actions run once the whole tree exists and before anything in it wakes, so an action
/// may point a field at any object of the tree through <see cref="BuiltObjects"/>. Made with
/// <see cref="SceneBuilder.Object"/>.
/// </summary>
public sealed class ObjectBuilder
{
    private readonly List<ComponentStep> components = new();
    private readonly List<ObjectBuilder> children = new();
    private Vector3 position;
    private Quaternion rotation = Quaternion.Identity;
    private Vector3 scale = Vector3.One;
    private bool active = true;
    private int layer;
    private string tag = "Untagged";

    internal ObjectBuilder(string name) => Name = name;

    public string Name { get; }

    /// <summary>Local position.</summary>
    public ObjectBuilder At(Vector3 localPosition)
    {
        position = localPosition;
        return this;
    }

    public ObjectBuilder At(float x, float y, float z) => At(new Vector3(x, y, z));

    /// <summary>Local rotation from Euler angles in degrees.</summary>
    public ObjectBuilder Rotated(float x, float y, float z) => Rotated(Rotations.Euler(x, y, z));

    public ObjectBuilder Rotated(Quaternion localRotation)
    {
        rotation = localRotation;
        return this;
    }

    public ObjectBuilder Scaled(Vector3 localScale)
    {
        scale = localScale;
        return this;
    }

    public ObjectBuilder Scaled(float uniform) => Scaled(new Vector3(uniform));

    /// <summary>The object starts inactive.</summary>
    public ObjectBuilder Inactive()
    {
        active = false;
        return this;
    }

    public ObjectBuilder OnLayer(int value)
    {
        if (value is < 0 or > 31)
            throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is between 0 and 31.");
        layer = value;
        return this;
    }

    public ObjectBuilder Tagged(string value)
    {
        tag = value;
        return this;
    }

    /// <summary>Adds a component; <paramref name="setUp"/> sets its fields before it wakes.</summary>
    public ObjectBuilder With<T>(Action<T>? setUp = null) where T : Component, new()
    {
        components.Add(new ComponentStep(typeof(T), setUp is null ? null : (c, _) => setUp((T)c)));
        return this;
    }

    /// <summary>Adds a component whose set-up can reach the other built objects (e.g. <c>objects.Get&lt;Player&gt;("Player")</c>).</summary>
    public ObjectBuilder With<T>(Action<T, BuiltObjects> setUp) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(setUp);
        components.Add(new ComponentStep(typeof(T), (c, objects) => setUp((T)c, objects)));
        return this;
    }

    /// <summary>Adds a component of a run-time type.</summary>
    public ObjectBuilder With(Type componentType)
    {
        if (!typeof(Component).IsAssignableFrom(componentType) || componentType.IsAbstract || componentType == typeof(Transform))
            throw new ArgumentException($"{componentType.FullName} is not a concrete component type.", nameof(componentType));
        components.Add(new ComponentStep(componentType, null));
        return this;
    }

    public ObjectBuilder Child(string name, Action<ObjectBuilder>? build = null)
    {
        var child = new ObjectBuilder(name);
        build?.Invoke(child);
        children.Add(child);
        return this;
    }

    public ObjectBuilder Child(ObjectBuilder child)
    {
        children.Add(child);
        return this;
    }

    /// <summary>Builds the tree as a template: outside any scene, its components never wake.</summary>
    public GameObject BuildTemplate() => Build(new[] { this }, null)[0];

    /// <summary>Builds the tree as a root of <paramref name="scene"/>; in a loaded scene its components wake when this returns.</summary>
    public GameObject BuildIn(Scene scene) => Build(new[] { this }, scene)[0];

    internal static GameObject[] Build(IReadOnlyList<ObjectBuilder> roots, Scene? scene)
    {
        var built = new BuiltObjects();
        var steps = new List<(Component, Action<Component, BuiltObjects>)>();
        var result = new GameObject[roots.Count];
        for (var i = 0; i < roots.Count; i++)
        {
            result[i] = roots[i].Create(null, steps);
            built.AddRoot(result[i]);
        }
        foreach (var (component, setUp) in steps)
            setUp(component, built);
        foreach (var root in result)
        {
            GameObject.RecomputeHierarchyActivity(root);
            if (scene is not null)
                ObjectTrees.AddToScene(root, scene);
        }
        return result;
    }

    private GameObject Create(Transform? parent, List<(Component, Action<Component, BuiltObjects>)> steps)
    {
        var go = new GameObject(Name, null, addToRoots: false) { Layer = layer, Tag = tag };
        if (parent is not null)
            go.Transform.SetParentRaw(parent);
        go.SetActiveSelfSilently(active);
        go.Transform.SetLocalRaw(position, rotation, scale);
        foreach (var step in components)
        {
            var component = (Component)Instantiator.CreateInstance(step.Type);
            go.AddComponentInstance(component, sync: false);
            if (step.SetUp is not null)
                steps.Add((component, step.SetUp));
        }
        foreach (var child in children)
            child.Create(go.Transform, steps);
        return go;
    }

    private readonly record struct ComponentStep(Type Type, Action<Component, BuiltObjects>? SetUp);
}
