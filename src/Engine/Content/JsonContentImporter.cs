using System.Text.Json;

namespace Engine.Content;

/// <summary>
/// Reads ".json" content files: a configuration asset (an object with <c>"$type"</c>) or a template (an object
/// tree). Scene files (an object with <c>"$scene"</c>) are not resources; <see cref="SceneFiles"/> adds them to the
/// build list.
/// </summary>
public sealed class JsonContentImporter : IAssetImporter
{
    private static readonly string[] extensions = { ".json" };
    private readonly ResourceStore store;

    internal JsonContentImporter(ResourceStore store) => this.store = store;

    public IReadOnlyList<string> Extensions => extensions;

    public bool CanProduce(Type requestedType) =>
        requestedType.IsAssignableFrom(typeof(Asset)) || typeof(Asset).IsAssignableFrom(requestedType)
        || requestedType.IsAssignableFrom(typeof(GameObject)) || typeof(Component).IsAssignableFrom(requestedType)
        || requestedType.IsInterface;

    public EngineObject? Import(string fullPath, string resourcePath, Type requestedType)
    {
        var file = resourcePath + ".json";
        using var doc = ContentReader.Parse(File.ReadAllText(fullPath), file);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, "", $"expected an object, found {ContentReader.Describe(root)}");
        if (root.TryGetProperty("$scene", out _))
        {
            Log.Info($"'{file}' is a scene file; it is loaded through the build list, not as a resource.");
            return null;
        }
        var reader = new ContentReader(file, store, store.BeginObject);
        var name = ResourcePaths.FileName(resourcePath);
        return IsAsset(root, requestedType) ? reader.ReadAsset(root, name) : reader.ReadTemplate(root, name);
    }

    // A file without "$type" is a template, unless an asset was asked for and the file doesn't look like an object
    // tree: then the missing "$type" is the likelier mistake, and the message says so.
    private static bool IsAsset(JsonElement root, Type requestedType)
    {
        if (root.TryGetProperty("$type", out _))
            return true;
        if (!typeof(Asset).IsAssignableFrom(requestedType))
            return false;
        foreach (var p in root.EnumerateObject())
            if (!ContentReader.ObjectEntries.Contains(p.Name))
                return true;
        return false;
    }
}
