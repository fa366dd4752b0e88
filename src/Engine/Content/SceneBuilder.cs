namespace Engine.Content;

/// <summary>
/// Authoring scenes and templates in code:
/// <code>
/// var level = SceneBuilder.Scene("Level",
///     SceneBuilder.Object("Player", o => o.At(0, 0, 2).With&lt;Mover&gt;(m => m.Speed = 3).Child("Model")),
///     SceneBuilder.Object("Camera", o => o.With&lt;Follow&gt;((f, objects) => f.Target = objects.Object("Player").Transform)));
/// runtime.Scenes.AddToBuild(level);
/// </code>
/// Fields are set once every object of the build exists and before anything wakes.
/// </summary>
public static class SceneBuilder
{
    /// <summary>Describes an object; nothing is built until the description is used.</summary>
    public static ObjectBuilder Object(string name, Action<ObjectBuilder>? build = null)
    {
        var o = new ObjectBuilder(name);
        build?.Invoke(o);
        return o;
    }

    /// <summary>A build-list entry that builds fresh objects from the descriptions every time the scene loads.</summary>
    public static SceneDefinition Scene(string name, params ObjectBuilder[] roots)
    {
        var copy = (ObjectBuilder[])roots.Clone();
        return new SceneDefinition(name, scene => ObjectBuilder.Build(copy, scene));
    }

    /// <summary>Builds the descriptions as roots of an existing scene; in a loaded scene they wake when this returns.</summary>
    public static GameObject[] BuildIn(Scene scene, params ObjectBuilder[] roots) => ObjectBuilder.Build(roots, scene);

    /// <summary>Builds a template (outside any scene; its components never wake).</summary>
    public static GameObject Template(string name, Action<ObjectBuilder>? build = null) => Object(name, build).BuildTemplate();
}
