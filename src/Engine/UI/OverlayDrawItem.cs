namespace Engine.UI;

/// <summary>
/// One graphic to draw, in drawing order, with what the hierarchy above it adds: the sorting order of its canvas,
/// the alpha of its canvas groups, whether it blocks the pointer, and the rectangle it is clipped to.
/// </summary>
/// <remarks>
/// To draw an item: an <see cref="Image"/> fills <see cref="Image.DrawRect"/> with its sprite (or flat) in
/// <see cref="Color"/>, with <see cref="Image.PixelCornerRadius"/>; a <see cref="Text"/> writes its value in its
/// rectangle at <see cref="Text.PixelFontSize"/>. A <see cref="GrayscaleEffect"/> or <see cref="ShineEffect"/> on the
/// graphic's object changes how it looks. When <see cref="Clipped"/>, only the part inside <see cref="Clip"/> shows.
/// </remarks>
public readonly record struct OverlayDrawItem(
    Graphic Graphic,
    int SortingOrder,
    int Sequence,
    float Alpha,
    bool BlocksRaycasts,
    bool Clipped,
    ScreenRect Clip)
{
    /// <summary>The graphic's display colour with the groups' alpha multiplied in.</summary>
    public Color Color
    {
        get
        {
            var c = Graphic.DisplayColor;
            return c.WithAlpha(c.A * Alpha);
        }
    }
}
