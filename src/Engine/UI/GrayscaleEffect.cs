namespace Engine.UI;

/// <summary>The colour change a <see cref="GrayscaleEffect"/> applies.</summary>
public enum ColorEffectMode
{
    None,
    Grayscale,
    Sepia,
    Negative,
}

/// <summary>
/// Drains (or otherwise changes) the colour of the graphics on its object, by <see cref="EffectFactor"/>. The
/// backend draws each graphic's colour through <see cref="Apply"/>; changes show on the next drawing.
/// </summary>
public sealed class GrayscaleEffect : Behaviour
{
    [SerializeField] private ColorEffectMode mode = ColorEffectMode.Grayscale;
    [SerializeField] private float effectFactor = 1f;

    public ColorEffectMode Mode
    {
        get => mode;
        set => mode = value;
    }

    /// <summary>Strength of the effect, 0 (none) to 1 (full).</summary>
    public float EffectFactor
    {
        get => effectFactor;
        set => effectFactor = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The colour <paramref name="color"/> (a sprite's pixel or a flat colour) as the effect shows it; alpha is kept.</summary>
    public Color Apply(Color color)
    {
        var target = mode switch
        {
            ColorEffectMode.Grayscale => Gray(color),
            ColorEffectMode.Sepia => Sepia(color),
            ColorEffectMode.Negative => new Color(1f - color.R, 1f - color.G, 1f - color.B, color.A),
            _ => color,
        };
        return Color.Lerp(color, target, effectFactor);
    }

    private static Color Gray(Color c)
    {
        var g = c.Grayscale;
        return new Color(g, g, g, c.A);
    }

    private static Color Sepia(Color c)
    {
        var g = c.Grayscale;
        return new Color(MathF.Min(1f, g * 1.07f), g * 0.74f, g * 0.43f, c.A);
    }
}
