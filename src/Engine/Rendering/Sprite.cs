using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// An image for the overlay UI: a rectangle of a texture with a pivot, or a flat colour when it has no texture.
/// </summary>
/// <remarks>
/// <see cref="Border"/> (left, bottom, right, top, in pixels) marks the edges that keep their size when the image is
/// stretched (a nine-sliced panel). A sprite never changes after it is made; make a new one to show something else.
/// </remarks>
public sealed class Sprite : Asset
{
    [SerializeField]
    private Texture? texture;

    [SerializeField]
    private PixelRect rect = new(0, 0, 4, 4);

    [SerializeField]
    private Vector2 pivot = new(0.5f);

    [SerializeField]
    private float pixelsPerUnit = 100f;

    [SerializeField]
    private Vector4 border;

    [SerializeField]
    private Color color = Color.White;

    private Sprite(Texture? texture, PixelRect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(rect), $"A sprite of {rect.Width}x{rect.Height} pixels is not possible.");
        if (texture is not null && (rect.X < 0 || rect.Y < 0 || rect.X + rect.Width > texture.Width + 1e-3f || rect.Y + rect.Height > texture.Height + 1e-3f))
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite rectangle {rect} lies outside texture '{texture.Name}' ({texture.Width}x{texture.Height}).");
        if (pixelsPerUnit <= 0)
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        this.color = color;
        Name = texture?.Name ?? "Flat";
    }

    // For the copier and content files, which fill the fields afterwards (a content sprite without a rectangle
    // shows its whole texture).
    private Sprite()
    {
        rect = default;
        Name = "Sprite";
    }

    /// <summary>The texture shown, or none for a flat colour.</summary>
    public Texture? Texture => texture;

    /// <summary>The part of the texture shown, in pixels (for a flat sprite, its nominal size); the whole texture when unset.</summary>
    public PixelRect Rect => rect.Width > 0 && rect.Height > 0
        ? rect
        : texture is null ? new PixelRect(0, 0, 4, 4) : new PixelRect(0, 0, texture.Width, texture.Height);

    /// <summary>The point the sprite is placed by, as a fraction of its size ((0.5, 0.5) = centre).</summary>
    public Vector2 Pivot => pivot;

    public float PixelsPerUnit => pixelsPerUnit;

    /// <summary>Nine-slice edges in pixels: left, bottom, right, top.</summary>
    public Vector4 Border => border;

    /// <summary>The colour multiplied with the texture (the whole image for a flat sprite).</summary>
    public Color Color => color;

    public bool IsFlat => texture is null;

    /// <summary>The rectangle in texture coordinates: min (bottom-left) and max (top-right) in [0, 1].</summary>
    public (Vector2 Min, Vector2 Max) UVRect
    {
        get
        {
            if (texture is null)
                return (Vector2.Zero, Vector2.One);
            var r = Rect;
            return (new Vector2(r.X / texture.Width, r.Y / texture.Height), new Vector2((r.X + r.Width) / texture.Width, (r.Y + r.Height) / texture.Height));
        }
    }

    /// <summary>A sprite of part of a texture.</summary>
    public static Sprite Create(Texture texture, PixelRect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border, Color.White);
    }

    /// <summary>A sprite of the whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture texture) =>
        Create(texture, new PixelRect(0, 0, texture.Width, texture.Height), new Vector2(0.5f));

    /// <summary>A sprite of one colour and no texture, of a nominal size in pixels.</summary>
    public static Sprite CreateFlat(Color color, float width = 4f, float height = 4f, string name = "Flat") =>
        new(null, new PixelRect(0, 0, width, height), new Vector2(0.5f), 100f, default, color) { Name = name };
}
