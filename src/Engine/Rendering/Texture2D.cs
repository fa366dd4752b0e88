namespace Engine.Rendering;

/// <summary>
/// An image kept in memory as colours, bottom row first (pixel (0, 0) is the bottom-left corner, as texture
/// coordinates have it). Pixel writes take effect for drawing after <see cref="Apply"/>, which increments
/// <see cref="Texture.Version"/> so the backend uploads on its next frame.
/// </summary>
/// <remarks>
/// A texture that is not <see cref="IsReadable"/> (its pixels were handed to the GPU and dropped) refuses pixel
/// reads and writes with an error naming it.
/// </remarks>
public sealed class Texture2D : Texture
{
    [SerializeField]
    private int width;

    [SerializeField]
    private int height;

    [SerializeField]
    private Color[] pixels;

    [SerializeField]
    private bool isReadable = true;

    /// <summary>A transparent black image of the given size.</summary>
    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width}x{height} pixels is not possible.");
        this.width = width;
        this.height = height;
        pixels = new Color[width * height];
        Name = "Texture2D";
    }

    private Texture2D()
        : this(1, 1)
    {
    }

    public override int Width => width;

    public override int Height => height;

    public bool IsReadable => isReadable;

    /// <summary>A square image of one colour.</summary>
    public static Texture2D CreateSolid(Color color, int size = 4, string name = "Solid")
    {
        var t = new Texture2D(size, size) { Name = name };
        Array.Fill(t.pixels, color);
        t.Apply();
        return t;
    }

    /// <summary>The pixel at (x, y), with the wrap mode applied to coordinates outside the image.</summary>
    public Color GetPixel(int x, int y)
    {
        CheckReadable();
        return Texel(pixels, x, y);
    }

    /// <summary>Bilinear sample at texture coordinates (u, v), with (0, 0) the bottom-left corner.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        CheckReadable();
        return SampleBilinear(pixels, u, v);
    }

    /// <summary>A copy of every pixel, bottom row first.</summary>
    public Color[] GetPixels()
    {
        CheckReadable();
        return (Color[])pixels.Clone();
    }

    /// <summary>Copies every pixel into <paramref name="target"/> (of at least Width × Height), without allocating.</summary>
    public void GetPixels(Span<Color> target)
    {
        CheckReadable();
        pixels.AsSpan().CopyTo(target);
    }

    /// <summary>The pixel array itself, for code that reads every pixel without a copy. Do not keep it.</summary>
    public ReadOnlySpan<Color> PixelData
    {
        get
        {
            CheckReadable();
            return pixels;
        }
    }

    /// <summary>Writes one pixel; coordinates outside the image are ignored. Visible after <see cref="Apply"/>.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        CheckReadable();
        if ((uint)x >= (uint)width || (uint)y >= (uint)height)
            return;
        pixels[y * width + x] = color;
    }

    /// <summary>Writes every pixel, bottom row first. Visible after <see cref="Apply"/>.</summary>
    public void SetPixels(ReadOnlySpan<Color> colors)
    {
        CheckReadable();
        if (colors.Length != pixels.Length)
            throw new ArgumentException($"Texture '{Name}' has {pixels.Length} pixels ({width}x{height}), not {colors.Length}.", nameof(colors));
        colors.CopyTo(pixels);
    }

    /// <summary>
    /// Hands the pixel writes to the renderer (from the next drawn frame). With <paramref name="makeNoLongerReadable"/>
    /// the pixels are dropped after upload and the texture can no longer be read or written.
    /// </summary>
    public void Apply(bool makeNoLongerReadable = false)
    {
        CheckReadable();
        Version++;
        if (makeNoLongerReadable)
            isReadable = false;
    }

    /// <summary>Changes the size; every pixel becomes transparent black. Takes effect after <see cref="Apply"/>.</summary>
    public void Reinitialize(int newWidth, int newHeight)
    {
        if (newWidth <= 0 || newHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(newWidth), $"A texture of {newWidth}x{newHeight} pixels is not possible.");
        width = newWidth;
        height = newHeight;
        pixels = new Color[newWidth * newHeight];
        isReadable = true;
    }

    /// <summary>The pixels for the backend's upload, even after they became unreadable for game code (until then).</summary>
    internal Color[] RawPixels => pixels;

    private void CheckReadable()
    {
        if (!isReadable)
            throw new InvalidOperationException($"Texture '{Name}' is not readable: its pixels were given to the renderer and dropped.");
    }
}
