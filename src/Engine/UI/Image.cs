using Engine.Rendering;

namespace Engine.UI;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>The sprite's border edges keep their size; the middle stretches (a nine-sliced panel).</summary>
    Sliced,
}

/// <summary>A sprite, or a flat colour when it has none, filling its rectangle, optionally with rounded corners.</summary>
/// <remarks>The backend draws <see cref="Graphic.DisplayColor"/> multiplied with the sprite; changes show on the next drawing.</remarks>
public class Image : Graphic
{
    [SerializeField] private Sprite? sprite;
    [SerializeField] private ImageType type = ImageType.Simple;
    [SerializeField] private float cornerRadius;
    [SerializeField] private bool preserveAspect;

    /// <summary>The picture shown; none draws a flat rectangle of the colour.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public ImageType Type
    {
        get => type;
        set => type = value;
    }

    /// <summary>Radius of the rounded corners in overlay units; 0 draws square corners.</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set => cornerRadius = MathF.Max(0f, value);
    }

    /// <summary>The corner radius in screen pixels, after the canvas scale and every local scale above.</summary>
    public float PixelCornerRadius => cornerRadius * MathF.Abs(Rect.PixelScale.Y);

    /// <summary>Draw the sprite at its own aspect ratio, centred in the rectangle, instead of stretching it.</summary>
    public bool PreserveAspect
    {
        get => preserveAspect;
        set => preserveAspect = value;
    }

    /// <summary>Sizes the rectangle to the sprite's pixel size (in overlay units); nothing without a sprite.</summary>
    public void SetNativeSize()
    {
        if (sprite is null)
            return;
        var rect = Rect;
        rect.AnchorMax = rect.AnchorMin;
        rect.SizeDelta = new System.Numerics.Vector2(sprite.Rect.Width, sprite.Rect.Height);
    }

    /// <summary>
    /// Where the sprite is drawn on the screen: the whole rectangle, or with <see cref="PreserveAspect"/> the largest
    /// centred part of it with the sprite's aspect ratio.
    /// </summary>
    public ScreenRect DrawRect
    {
        get
        {
            var r = Rect.ScreenRect;
            if (!preserveAspect || sprite is null || r.Width <= 0 || r.Height <= 0)
                return r;
            var aspect = sprite.Rect.Width / sprite.Rect.Height;
            if (r.Width / r.Height > aspect)
            {
                var w = r.Height * aspect;
                return new ScreenRect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
            }
            var h = r.Width / aspect;
            return new ScreenRect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
        }
    }
}
