using StbImageSharp;
using StbImageWriteSharp;
using ReadComponents = StbImageSharp.ColorComponents;
using WriteComponents = StbImageWriteSharp.ColorComponents;

namespace Engine.Rendering;

/// <summary>
/// Reads images into <see cref="Texture2D"/>s and writes PNGs, without a window or a GPU: content files, screenshots,
/// headless snapshots of render textures, tests.
/// </summary>
/// <remarks>
/// Reads PNG of every colour type, bit depth and interlacing, baseline and progressive JPEG, TGA and BMP; every image
/// becomes 8-bit RGBA (16-bit channels are rounded, images without alpha are opaque). Channel values are taken as
/// stored (no gamma conversion). Writes 8-bit RGBA PNG. Image files run top row first, textures bottom row first: both
/// directions flip them. Safe to call from several threads at once (a screenshot may be encoded off the frame).
/// </remarks>
public static class ImageCodec
{
    /// <summary>Images above this many pixels are refused before any pixel memory is taken.</summary>
    private const long MaxPixels = 64L * 1024 * 1024;

    /// <summary>
    /// Decodes an image file's bytes into a new readable texture named <paramref name="name"/>. A damaged or unsupported
    /// file throws <see cref="InvalidDataException"/> with a message naming it and saying what is wrong.
    /// </summary>
    public static Texture2D Decode(ReadOnlySpan<byte> data, string name)
    {
        if (data.IsEmpty)
            throw Bad(name, "the file is empty");
        var bytes = data.ToArray();
        ImageResult image;
        try
        {
            // The header alone first, so a huge image is refused before its pixels take memory. A header the library
            // can't read is left to the full decode, which says why.
            if (ImageInfo.FromStream(new BoundedStream(bytes)) is { } info)
            {
                var (w, h) = (info.Width, info.Height);
                if (w <= 0 || h <= 0 || (long)w * h > MaxPixels)
                    throw Bad(name, $"an image of {w}x{h} pixels is not supported");
            }
            image = ImageResult.FromStream(new BoundedStream(bytes), ReadComponents.RedGreenBlueAlpha);
        }
        catch (InvalidDataException e) when (e.Message.StartsWith(name + ":", StringComparison.Ordinal))
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The library's own reason is that of the last format it tried, often not the file's: name the file's.
            throw FormatBySignature(data) is { } format
                ? Bad(name, $"the {format} image is damaged or truncated", e)
                : Bad(name, "not an image file this engine reads (PNG, JPEG, TGA or BMP)", e);
        }
        var width = image.Width;
        var height = image.Height;
        var rgba = image.Data;
        if (rgba is null || rgba.Length < width * height * 4)
            throw Bad(name, "the image data is shorter than its size says (truncated)");

        var pixels = new Color[width * height];
        for (var y = 0; y < height; y++)
        {
            var src = y * width * 4;
            var dst = (height - 1 - y) * width;
            for (var x = 0; x < width; x++, src += 4)
                pixels[dst + x] = Color.FromBytes(rgba[src], rgba[src + 1], rgba[src + 2], rgba[src + 3]);
        }
        var texture = new Texture2D(width, height) { Name = name };
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>Encodes a readable texture (or the headless pixels of a render texture) as an 8-bit RGBA PNG.</summary>
    public static byte[] EncodePng(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ReadOnlySpan<Color> pixels = texture switch
        {
            Texture2D t => t.PixelData,
            RenderTexture r => r.PixelData,
            _ => throw new ArgumentException($"Can't encode texture '{texture.Name}' of type {texture.GetType().Name}.", nameof(texture)),
        };
        int w = texture.Width, h = texture.Height;
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            var src = (h - 1 - y) * w;
            var dst = y * w * 4;
            for (var x = 0; x < w; x++, dst += 4)
            {
                var c = pixels[src + x];
                rgba[dst] = ToByte(c.R);
                rgba[dst + 1] = ToByte(c.G);
                rgba[dst + 2] = ToByte(c.B);
                rgba[dst + 3] = ToByte(c.A);
            }
        }
        return EncodePng(rgba, w, h);
    }

    /// <summary>
    /// Encodes 8-bit RGBA pixels, top row first (as a window's read-back gives them after its flip), as a PNG.
    /// </summary>
    public static unsafe byte[] EncodePng(ReadOnlySpan<byte> rgba, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != (long)width * height * 4)
            throw new ArgumentException($"{width}x{height} RGBA pixels take {(long)width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        using var png = new MemoryStream();
        // A writer per call: it keeps its output stream in a field, so one shared writer would mix up threads.
        var writer = new ImageWriter();
        fixed (byte* p = rgba)
            writer.WritePng(p, width, height, WriteComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }

    /// <summary>PNG, JPEG and BMP start with a mark of their own; TGA has none, so a broken one reads as no image.</summary>
    private static string? FormatBySignature(ReadOnlySpan<byte> data) =>
        data.StartsWith((ReadOnlySpan<byte>)[137, 80, 78, 71]) ? "PNG"
        : data.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8]) ? "JPEG"
        : data.StartsWith("BM"u8) ? "BMP"
        : null;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static InvalidDataException Bad(string name, string problem, Exception? inner = null) => new($"{name}: {problem}.", inner);

    /// <summary>
    /// The file's bytes as the decoder reads them. A length field that points past the end makes the decoder skip
    /// beyond it, and a plain memory stream would then never report its end: a truncated JPEG would hang the load.
    /// Skips stop at the end instead, so the decoder sees a short file and fails.
    /// </summary>
    private sealed class BoundedStream(byte[] data) : MemoryStream(data, writable: false)
    {
        public override long Seek(long offset, SeekOrigin loc)
        {
            var target = loc switch
            {
                SeekOrigin.Begin => offset,
                SeekOrigin.Current => Position + offset,
                _ => Length + offset,
            };
            Position = Math.Clamp(target, 0, Length);
            return Position;
        }
    }
}
