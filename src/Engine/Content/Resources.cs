namespace Engine.Content;

/// <summary>
/// The current runtime's resources (see <see cref="ResourceStore"/>): files under the content root loaded by
/// '/'-separated path without extension, cached for the runtime's lifetime. Main thread only; a load takes effect
/// at once.
/// </summary>
public static class Resources
{
    private static ResourceStore Store => ResourceStore.Of(GameRuntime.Current);

    /// <summary>The resource at <paramref name="path"/>, or null when there is none. See <see cref="ResourceStore.Load{T}"/>.</summary>
    public static T? Load<T>(string path) where T : class => Store.Load<T>(path);

    public static EngineObject? Load(string path, Type type) => Store.Load(path, type);

    /// <summary>Every <typeparamref name="T"/> under <paramref name="folder"/>, ordered by path.</summary>
    public static List<T> LoadAll<T>(string folder) where T : class => Store.LoadAll<T>(folder);

    /// <summary>Forgets destroyed resources; safe to call after every level.</summary>
    public static void UnloadUnusedAssets() => Store.UnloadUnusedAssets();

    /// <summary>Adds an importer for more file kinds (sounds, pictures) to the current runtime.</summary>
    public static void AddImporter(IAssetImporter importer) => Store.AddImporter(importer);
}
