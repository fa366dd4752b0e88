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
        return root.TryGetProperty("$type", out _) ? reader.ReadAsset(root, name) : reader.ReadTemplate(root, name);
    }
}
