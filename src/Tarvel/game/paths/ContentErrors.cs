using Engine;
using Engine.Content;

namespace Tarvel.Paths;

/// <summary>Content errors of the path network that name the file (or scene object) and the field at fault.</summary>
internal static class ContentErrors
{
    /// <summary>
    /// Where an object was authored: its template file when it is (a part of) a loaded template, else its scene and
    /// its place in the hierarchy.
    /// </summary>
    public static string SourceOf(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        var runtime = GameRuntime.CurrentOrNull;
        var template = runtime is null ? null : ResourceStore.Of(runtime).TemplatePathOf(root);
        if (template is not null)
            return template + ".json";
        var path = obj.Name;
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
            path = t.GameObject.Name + "/" + path;
        return obj.Scene is null ? $"object '{path}'" : $"scene '{obj.Scene.Name}', object '{path}'";
    }

    public static ContentException Error(Component where, string field, string problem) =>
        new(SourceOf(where.GameObject), $"{where.GetType().Name}.{field}", problem);
}
