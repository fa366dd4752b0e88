using Engine.Content;

namespace Engine.Audio;

/// <summary>
/// Reads <c>.wav</c> and <c>.ogg</c> content files as <see cref="AudioClip"/>s, so assets can refer to a sound by its
/// resource path (<c>{"$asset": "Audio/Cut"}</c>). Every runtime's resource store has one from its creation.
/// </summary>
/// <remarks>
/// Only a request for an <see cref="AudioClip"/> reads the file: a sound is never the answer to a request for a
/// general asset, so a configuration file that shares a sound's path is not shadowed by it, and an unrelated importer
/// added for the same extension still sees requests of its own types.
/// </remarks>
public sealed class AudioImporter : IAssetImporter
{
    private static readonly string[] FileExtensions = { ".wav", ".ogg" };

    public IReadOnlyList<string> Extensions => FileExtensions;

    public bool CanProduce(Type requestedType) => typeof(AudioClip).IsAssignableFrom(requestedType);

    /// <summary>Decodes the whole file into memory; a damaged file throws <see cref="InvalidDataException"/> naming it.</summary>
    public EngineObject? Import(string fullPath, string resourcePath, Type requestedType)
    {
        var clip = AudioClip.Load(fullPath);
        clip.Name = ResourcePaths.FileName(resourcePath);
        return clip;
    }
}
