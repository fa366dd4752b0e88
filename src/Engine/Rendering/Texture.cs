namespace Engine.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}

/// <summary>How texture coordinates outside [0, 1] are treated.</summary>
public enum WrapMode
{
    Repeat,
    Clamp,
    Mirror,
}

/// <summary>
/// Base of images the renderer samples: a size, sampling settings and a <see cref="Version"/> that increments
/// whenever the backend must upload the pixels again.
/// </summary>
public abstract class Texture : Asset
{
    [SerializeField]
    private FilterMode filterMode = FilterMode.Bilinear;

    [SerializeField]
    private WrapMode wrapMode = WrapMode.Repeat;

    public abstract int Width { get; }

    public abstract int Height { get; }

    /// <summary>Increments when pixels or sampling settings changed in a way the backend must upload.</summary>
    public int Version { get; protected set; }

    public FilterMode FilterMode
    {
        get => filterMode;
        set { filterMode = value; Version++; }
    }

    public WrapMode WrapMode
    {
        get => wrapMode;
        set { wrapMode = value; Version++; }
    }

    /// <summary>The texel at (x, y) after the wrap mode is applied; (0, 0) is the bottom-left texel.</summary>
    protected (int X, int Y) Wrap(int x, int y) => (WrapIndex(x, Width), WrapIndex(y, Height));

    private int WrapIndex(int i, int size)
    {
        switch (wrapMode)
        {
            case WrapMode.Clamp:
                return Math.Clamp(i, 0, size - 1);
            case WrapMode.Mirror:
            {
                var period = size * 2;
                var m = ((i % period) + period) % period;
                return m < size ? m : period - 1 - m;
            }
            default:
                return ((i % size) + size) % size;
        }
    }

    /// <summary>Bilinear sampling of a pixel array laid out bottom row first.</summary>
    protected Color SampleBilinear(Color[] pixels, float u, float v)
    {
        var x = u * Width - 0.5f;
        var y = v * Height - 0.5f;
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var a = Texel(pixels, x0, y0);
        var b = Texel(pixels, x0 + 1, y0);
        var c = Texel(pixels, x0, y0 + 1);
        var d = Texel(pixels, x0 + 1, y0 + 1);
        return Color.LerpUnclamped(Color.LerpUnclamped(a, b, fx), Color.LerpUnclamped(c, d, fx), fy);
    }

    protected Color Texel(Color[] pixels, int x, int y)
    {
        var (wx, wy) = Wrap(x, y);
        return pixels[wy * Width + wx];
    }
}
