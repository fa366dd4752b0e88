using Engine.Content;

namespace Engine.Rendering;

/// <summary>
/// Reads image content files (".png", ".jpg", ".jpeg", ".tga", ".bmp") as a <see cref="Texture2D"/> (bilinear, clamped
/// at the edges), or as a <see cref="Sprite"/> of the whole image when a sprite is asked for. The resource store keeps
/// one object per file, so a file serves as a texture or as a sprite, whichever is asked for first (a sprite's texture
/// is at <see cref="Sprite.Texture"/>). Add the importer once at start-up with
/// <c>Resources.AddImporter(new ImageTextureImporter())</c>.
/// </summary>
public sealed class ImageTextureImporter : IAssetImporter
{
    private static readonly string[] extensions = { ".png", ".jpg", ".jpeg", ".tga", ".bmp" };

    public IReadOnlyList<string> Extensions => extensions;

    public bool CanProduce(Type requestedType) =>
        requestedType.IsAssignableFrom(typeof(Texture2D)) || requestedType.IsAssignableFrom(typeof(Sprite));

    /// <summary>Decodes the file; a damaged or unsupported one throws a <see cref="ContentException"/> naming it.</summary>
    public EngineObject? Import(string fullPath, string resourcePath, Type requestedType)
    {
        var file = resourcePath + Path.GetExtension(fullPath).ToLowerInvariant();
        Texture2D texture;
        try
        {
            texture = ImageCodec.Decode(File.ReadAllBytes(fullPath), ResourcePaths.FileName(resourcePath));
        }
        catch (InvalidDataException e)
        {
            throw new ContentException(file, "", e.Message, e);
        }
        texture.WrapMode = WrapMode.Clamp;
        if (requestedType.IsAssignableFrom(typeof(Texture2D)))
            return texture;
        var sprite = Sprite.Create(texture);
        sprite.Name = texture.Name;
        return sprite;
    }
}
