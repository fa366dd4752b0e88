namespace Engine.Content;

/// <summary>
/// Turns one kind of content file into an engine object. Importers are registered with a
/// <see cref="ResourceStore"/> by file extension; the store caches what they answer by file, so each file is
/// imported at most once per runtime.
/// </summary>
public interface IAssetImporter
{
    /// <summary>File extensions this importer reads, with the dot, lower case (".json", ".wav").</summary>
    IReadOnlyList<string> Extensions { get; }

    /// <summary>
    /// True when a file of this importer could answer an object usable as <paramref name="requestedType"/>; the
    /// store skips files whose importer can't, so that "Icons/Coin" can be both a picture and a configuration asset.
    /// </summary>
    bool CanProduce(Type requestedType);

    /// <summary>
    /// Reads the file at <paramref name="fullPath"/>. Answers the object, or null (after logging why) when the file
    /// holds nothing loadable. Malformed files throw <see cref="ContentException"/>. Called on the main thread.
    /// </summary>
    EngineObject? Import(string fullPath, string resourcePath, Type requestedType);
}
