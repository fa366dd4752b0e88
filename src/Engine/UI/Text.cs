namespace Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A text label drawn in its rectangle.</summary>
/// <remarks>
/// <see cref="FontSize"/> is in overlay units; the backend draws it at <see cref="PixelFontSize"/>. The font is named
/// by <see cref="FontPath"/> (a content path the backend resolves; none = the default font). Text does not measure
/// itself: wrapping and overflow are the backend's, within the rectangle. Changes show on the next drawing.
/// </remarks>
public class Text : Graphic
{
    [SerializeField] private string text = "";
    [SerializeField] private float fontSize = 32f;
    [SerializeField] private TextAlignment alignment = TextAlignment.MiddleCenter;
    [SerializeField] private bool wrap = true;
    [SerializeField] private bool bold;
    [SerializeField] private string? fontPath;
    [SerializeField] private float lineSpacing = 1f;

    /// <summary>The string shown; none becomes empty.</summary>
    public string Value
    {
        get => text;
        set => text = value ?? "";
    }

    public float FontSize
    {
        get => fontSize;
        set => fontSize = MathF.Max(0f, value);
    }

    public TextAlignment Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    /// <summary>Break lines at the rectangle's width; when false a line runs on past it.</summary>
    public bool Wrap
    {
        get => wrap;
        set => wrap = value;
    }

    public bool Bold
    {
        get => bold;
        set => bold = value;
    }

    /// <summary>Content path of the font file; none uses the backend's default font.</summary>
    public string? FontPath
    {
        get => fontPath;
        set => fontPath = value;
    }

    /// <summary>Distance between lines as a multiple of the font size.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => lineSpacing = value;
    }

    /// <summary>The font size in screen pixels, after the canvas scale and every local scale above.</summary>
    public float PixelFontSize => fontSize * MathF.Abs(Rect.PixelScale.Y);

    public Text()
    {
        RaycastTarget = false;
    }
}
