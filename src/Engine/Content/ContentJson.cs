namespace Engine.Content;

/// <summary>
/// Reading and writing content JSON as text, for tools and tests. Loading through <see cref="Resources"/> is the
/// usual way in; these read text that isn't (or isn't yet) a file under the content root, and nothing they read is
/// cached. References to other files (<c>"$asset"</c>, <c>"$template"</c>) load through the current runtime.
/// </summary>
public static class ContentJson
{
    /// <summary>Reads a configuration asset. <paramref name="file"/> names the text in error messages.</summary>
    public static Asset ReadAsset(string json, string file = "(text)")
    {
        using var doc = ContentReader.Parse(json, file);
        return new ContentReader(file, CurrentStore()).ReadAsset(doc.RootElement, Path.GetFileNameWithoutExtension(file));
    }

    /// <summary>Reads a configuration asset of a known type; a file of another type is an error.</summary>
    public static T ReadAsset<T>(string json, string file = "(text)") where T : Asset
    {
        var asset = ReadAsset(json, file);
        return asset as T ?? throw new ContentException(file, "$type", $"expected a {typeof(T).Name}, found a {asset.GetType().Name}");
    }

    /// <summary>Reads a template: an object tree outside any scene, whose components don't wake.</summary>
    public static GameObject ReadTemplate(string json, string file = "(text)")
    {
        using var doc = ContentReader.Parse(json, file);
        return new ContentReader(file, CurrentStore()).ReadTemplate(doc.RootElement, Path.GetFileNameWithoutExtension(file));
    }

    /// <summary>Writes a configuration asset: its type and every stored field, indented.</summary>
    public static string WriteAsset(Asset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        return ContentWriter.ToText(new ContentWriter(CurrentStore()).WriteAsset(asset));
    }

    /// <summary>Writes an object tree as a template file.</summary>
    /// <exception cref="InvalidOperationException">A field refers to a scene object outside the tree.</exception>
    public static string WriteTemplate(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return ContentWriter.ToText(new ContentWriter(CurrentStore()).WriteTemplate(root));
    }

    /// <summary>Writes root objects as a scene file named <paramref name="sceneName"/>.</summary>
    public static string WriteScene(string sceneName, IReadOnlyList<GameObject> roots)
    {
        ArgumentNullException.ThrowIfNull(roots);
        return ContentWriter.ToText(new ContentWriter(CurrentStore()).WriteScene(sceneName, roots));
    }

    /// <summary>Writes a loaded scene's root objects as a scene file.</summary>
    public static string WriteScene(Scene scene) => WriteScene(scene.Name, scene.RootObjects);

    private static ResourceStore? CurrentStore() =>
        GameRuntime.CurrentOrNull is { } runtime ? ResourceStore.Of(runtime) : null;
}
