namespace Engine.Rendering;

/// <summary>Pixel format of a render texture.</summary>
public enum RenderTextureFormat
{
    /// <summary>8 bits per channel, RGBA.</summary>
    ARGB32,

    /// <summary>16-bit float per channel, RGBA.</summary>
    ARGBHalf,

    /// <summary>One 8-bit channel.</summary>
    R8,
}

/// <summary>
/// An image the renderer draws into: a camera's target or the canvas of full-target passes
/// (<see cref="Graphics.Blit(Texture?, RenderTexture, Material?, int)"/>).
/// </summary>
/// <remarks>
/// Headless, the texture keeps its own pixels (bottom row first) and full-target passes that can run on the CPU
/// (copies, clears, registered software passes) update them at once; the desktop backend keeps the GPU copy and
/// executes the recorded passes in order. A new render texture is transparent black.
/// </remarks>
public sealed class RenderTexture : Texture
{
    private readonly int width;
    private readonly int height;
    private Color[] pixels;

    public RenderTexture(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.ARGB32)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture of {width}x{height} pixels is not possible.");
        if (depthBits is not (0 or 16 or 24 or 32))
            throw new ArgumentOutOfRangeException(nameof(depthBits), $"A depth buffer has 0, 16, 24 or 32 bits, not {depthBits}.");
        this.width = width;
        this.height = height;
        DepthBits = depthBits;
        Format = format;
        pixels = new Color[width * height];
        Name = "RenderTexture";
    }

    public override int Width => width;

    public override int Height => height;

    public int DepthBits { get; }

    public RenderTextureFormat Format { get; }

    /// <summary>False after <see cref="Release"/> until <see cref="Create"/> (or the next draw into it).</summary>
    public bool IsCreated { get; private set; } = true;

    /// <summary>Makes sure the texture holds pixels; a released texture comes back transparent black.</summary>
    public void Create()
    {
        if (IsCreated)
            return;
        pixels = new Color[width * height];
        IsCreated = true;
        Version++;
    }

    /// <summary>Drops the pixels (and the backend's GPU copy); the texture can be used again after <see cref="Create"/>.</summary>
    public void Release()
    {
        if (!IsCreated)
            return;
        IsCreated = false;
        pixels = [];
        Version++;
    }

    /// <summary>Fills every pixel with <paramref name="color"/>, now (recorded for the backend as a clear pass).</summary>
    public void Clear(Color color)
    {
        Create();
        Array.Fill(pixels, color);
        Version++;
        GraphicsCommands.RecordClear(this, color);
    }

    /// <summary>The headless copy of the pixel at (x, y), with the wrap mode applied.</summary>
    public Color GetPixel(int x, int y)
    {
        Create();
        return Texel(pixels, x, y);
    }

    public Color GetPixelBilinear(float u, float v)
    {
        Create();
        return SampleBilinear(pixels, u, v);
    }

    /// <summary>A copy of the headless pixels, bottom row first.</summary>
    public Color[] GetPixels()
    {
        Create();
        return (Color[])pixels.Clone();
    }

    /// <summary>
    /// The headless pixels for code that changes them in place (software passes); call <see cref="MarkChanged"/> after.
    /// </summary>
    public Span<Color> PixelData
    {
        get
        {
            Create();
            return pixels;
        }
    }

    public void MarkChanged() => Version++;
}
