/*
 * Turns PNG bytes into textures and textures into PNG bytes, entirely in memory. Decoding first
 * walks the chunks, checking each checksum and gathering the header, palette and compressed data;
 * only then does it inflate everything into one buffer, undo the row filters from top to bottom
 * and convert each row to colours. Encoding runs the other way with one fixed format and
 * unfiltered rows. Both directions share the signature and the checksum routine, whose table is
 * the only state kept between calls. Problems found in the input are raised through one helper
 * that puts the image's name first.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Rendering;

/// <summary>
/// Reads and writes PNG images as <see cref="Texture2D"/>s, without a window or a GPU: content files, headless
/// snapshots of render textures, tests.
/// </summary>
/// <remarks>
/// Reads every non-interlaced PNG of bit depth 8 or 16 (grey, grey with alpha, RGB, RGBA) and palette images of bit
/// depth 1 to 8 (with their transparency chunk); 16-bit channels are rounded to 8 bits' precision. Channel values are
/// taken as stored (no gamma conversion). Writes 8-bit RGBA. PNG rows run top to bottom, textures bottom row first:
/// both directions flip them.
/// </remarks>
public static class PngCodec
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// Filled once when the type is initialised and only read afterwards; Crc looks up one entry
    /// per input byte.
    /// </summary>
    private static readonly uint[] crcTable = BuildCrcTable();

    /// <summary>
    /// Decodes a PNG file's bytes into a new readable texture named <paramref name="name"/>. A damaged or unsupported
    /// file throws <see cref="InvalidDataException"/> with a message naming it and saying what is wrong.
    /// </summary>
    public static Texture2D Decode(ReadOnlySpan<byte> data, string name)
    {
        // The length test comes first, so the slice can't run past a shorter input.
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature))
            throw Bad(name, "not a PNG file (its first bytes are not the PNG signature)");
        var at = 8;
        int width = 0, height = 0, bitDepth = 0, colorType = -1;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        using var compressed = new MemoryStream();
        var ended = false;
        while (!ended)
        {
            // Twelve bytes is the smallest chunk: 4 of length, 4 of type, no body and 4 of
            // checksum.
            if (at + 12 > data.Length)
                throw Bad(name, "the file ends inside a chunk (truncated)");
            var length = BinaryPrimitives.ReadInt32BigEndian(data[at..]);
            if (length < 0 || at + 12 + length > data.Length)
                throw Bad(name, "a chunk runs past the end of the file (truncated)");
            var type = data.Slice(at + 4, 4);
            var body = data.Slice(at + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(data[(at + 8 + length)..]);
            // The checksum covers the type and the body but not the length field, hence the start
            // at +4 and the size 4 + length.
            if (Crc(data.Slice(at + 4, 4 + length)) != crc)
                throw Bad(name, $"the {System.Text.Encoding.ASCII.GetString(type)} chunk is damaged (checksum mismatch)");
            // There is no default case: a chunk of another type has its checksum verified and is
            // then skipped.
            switch (System.Text.Encoding.ASCII.GetString(type))
            {
                case "IHDR":
                    if (length != 13)
                        throw Bad(name, "the header chunk has the wrong size");
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    bitDepth = body[8];
                    colorType = body[9];
                    if (body[10] != 0 || body[11] != 0)
                        throw Bad(name, "unknown compression or filter method");
                    if (body[12] != 0)
                        throw Bad(name, "interlaced images are not supported; save it without interlacing");
                    // Multiplying as long keeps the product from overflowing int. The limit is
                    // 67,108,864 pixels, so 8192x8192 just passes.
                    if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
                        throw Bad(name, $"an image of {width}x{height} pixels is not supported");
                    CheckFormat(name, colorType, bitDepth);
                    break;
                case "PLTE":
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    paletteAlpha = body.ToArray();
                    break;
                case "IDAT":
                    // Image data may be split over several chunks at arbitrary points, so the
                    // bodies are joined in file order and inflated later as one stream.
                    compressed.Write(body);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }
            at += 12 + length;
        }
        // colorType starts at -1 and only a header chunk changes it, so a negative value here
        // means none was read.
        if (colorType < 0)
            throw Bad(name, "the header chunk is missing");
        if (colorType == 3 && palette is null)
            throw Bad(name, "a palette image without its palette");

        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var bitsPerPixel = channels * bitDepth;
        // Rows are padded to whole bytes, so the division rounds up: 5 pixels of 2 bits are 10
        // bits, and (10 + 7) / 8 gives 2 bytes.
        var stride = (width * bitsPerPixel + 7) / 8;
        // The distance the row filters look back. Pixels smaller than a byte use 1, since filters
        // work on bytes, not pixels.
        var bytesPerPixel = Math.Max(1, bitsPerPixel / 8);
        // Each row is preceded by one byte naming its filter, hence stride + 1.
        var raw = new byte[(stride + 1) * height];
        // Writing left the position at the end; without the rewind the decompressor would find no
        // data.
        compressed.Position = 0;
        try
        {
            using var z = new ZLibStream(compressed, CompressionMode.Decompress);
            var read = 0;
            while (read < raw.Length)
            {
                // One read may return fewer bytes than asked for, so the loop continues until the
                // buffer is full; 0 means the stream ended early.
                var n = z.Read(raw, read, raw.Length - read);
                if (n == 0)
                    throw Bad(name, "the image data is shorter than its size says (truncated)");
                read += n;
            }
        }
        catch (InvalidDataException e) when (!e.Message.StartsWith(name, StringComparison.Ordinal))
        {
            // The filter on this catch lets through messages that already begin with the name,
            // such as the truncation error above, so those aren't wrapped twice.
            throw Bad(name, "the image data is damaged (" + e.Message + ")");
        }

        var texture = new Texture2D(width, height) { Name = name };
        var pixels = new Color[width * height];
        var previous = new byte[stride];
        var line = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
            // Works in place and needs the decoded row above in previous, which is all zeros for
            // the first row. Swapping the two buffers after each row provides this without new
            // arrays, so rows must be handled in order.
            Unfilter(name, filter, line, previous, bytesPerPixel);
            // Flips the image: with height 4, file row 0 lands in texture row 3.
            var row = (height - 1 - y) * width;
            for (var x = 0; x < width; x++)
                pixels[row + x] = ReadPixel(line, x, colorType, bitDepth, palette, paletteAlpha);
            (previous, line) = (line, previous);
        }
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>Encodes a readable texture (or the headless pixels of a render texture) as an 8-bit RGBA PNG.</summary>
    public static byte[] Encode(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ReadOnlySpan<Color> pixels = texture switch
        {
            Texture2D t => t.PixelData,
            RenderTexture r => r.PixelData,
            _ => throw new ArgumentException($"Can't encode texture '{texture.Name}' of type {texture.GetType().Name}.", nameof(texture)),
        };
        int w = texture.Width, h = texture.Height, stride = w * 4 + 1;
        var raw = new byte[stride * h];
        for (var y = 0; y < h; y++)
        {
            var src = (h - 1 - y) * w;
            // The skipped first byte of each row stays 0, which marks the row as unfiltered.
            var dst = y * stride + 1;
            for (var x = 0; x < w; x++)
            {
                var c = pixels[src + x];
                raw[dst + x * 4] = ToByte(c.R);
                raw[dst + x * 4 + 1] = ToByte(c.G);
                raw[dst + x * 4 + 2] = ToByte(c.B);
                raw[dst + x * 4 + 3] = ToByte(c.A);
            }
        }
        using var idat = new MemoryStream();
        // The zlib stream must be closed before idat is read, because closing writes out its
        // remaining data; leaveOpen keeps idat itself usable.
        using (var z = new ZLibStream(idat, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(raw);
        using var png = new MemoryStream();
        png.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        // Bit depth 8 and colour type 6 (RGBA). The last three bytes stay 0: standard compression
        // and filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", idat.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void CheckFormat(string name, int colorType, int bitDepth)
    {
        var ok = colorType switch
        {
            0 or 2 or 4 or 6 => bitDepth is 8 or 16,
            3 => bitDepth is 1 or 2 or 4 or 8,
            _ => false,
        };
        if (!ok)
            throw Bad(name, $"colour type {colorType} with bit depth {bitDepth} is not supported");
    }

    /// <summary>
    /// Reverses one row's filter by adding back a prediction from decoded neighbours. Byte sums
    /// wrap modulo 256, as the format requires, and going left to right ensures line[i - bpp] is
    /// already decoded.
    /// </summary>
    private static void Unfilter(string name, byte filter, byte[] line, byte[] previous, int bpp)
    {
        switch (filter)
        {
            case 0:
                break;
            case 1:
                for (var i = bpp; i < line.Length; i++)
                    line[i] += line[i - bpp];
                break;
            case 2:
                for (var i = 0; i < line.Length; i++)
                    line[i] += previous[i];
                break;
            case 3:
                // The sum is taken as int, so it can't wrap before halving: left 200 and above 101
                // give 301 >> 1 = 150.
                for (var i = 0; i < line.Length; i++)
                    line[i] += (byte)(((i >= bpp ? line[i - bpp] : 0) + previous[i]) >> 1);
                break;
            case 4:
                for (var i = 0; i < line.Length; i++)
                {
                    int a = i >= bpp ? line[i - bpp] : 0, b = previous[i], c = i >= bpp ? previous[i - bpp] : 0;
                    // Picks whichever of left (a), above (b) and above-left (c) is closest to a +
                    // b - c, ties going to a, then b. With a = 10, b = 20, c = 12, p is 18 and the
                    // distances are 8, 2 and 6, so b is added.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    line[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default:
                throw Bad(name, $"unknown row filter {filter}");
        }
    }

    private static Color ReadPixel(byte[] line, int x, int colorType, int bitDepth, byte[]? palette, byte[]? paletteAlpha)
    {
        if (colorType == 3)
        {
            var perByte = 8 / bitDepth;
            var b = line[x / perByte];
            // Pixels are packed from the high bits down. At bit depth 2, pixel 5 is in byte 1 at
            // position 1, so the shift is 8 - 2 * 2 = 4.
            var shift = 8 - bitDepth * (x % perByte + 1);
            var index = (b >> shift) & ((1 << bitDepth) - 1);
            // An index beyond the palette gives a clear pixel instead of an exception.
            if (index * 3 + 2 >= palette!.Length)
                return Color.Clear;
            // The transparency chunk may be shorter than the palette; entries it doesn't cover are
            // opaque.
            var alpha = paletteAlpha is not null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
            return Color.FromBytes(palette[index * 3], palette[index * 3 + 1], palette[index * 3 + 2], alpha);
        }
        var channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, _ => 4 };
        // 16-bit samples are stored high byte first. For RGB, channel 2 of pixel 1 is sample 5,
        // read from bytes 10 and 11.
        float Channel(int c) => bitDepth == 8
            ? line[x * channels + c] / 255f
            : ((line[(x * channels + c) * 2] << 8) | line[(x * channels + c) * 2 + 1]) / 65535f;
        return colorType switch
        {
            0 => new Color(Channel(0), Channel(0), Channel(0)),
            4 => new Color(Channel(0), Channel(0), Channel(0), Channel(1)),
            2 => new Color(Channel(0), Channel(1), Channel(2)),
            _ => new Color(Channel(0), Channel(1), Channel(2), Channel(3)),
        };
    }

    /// <summary>
    /// Values outside 0 to 1 are clamped, so a brighter colour such as 1.5 is written as 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void WriteChunk(Stream s, string type, byte[] body)
    {
        Span<byte> buf = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(buf, body.Length);
        s.Write(buf);
        // Type and body are joined in one array because the checksum runs over both, while the
        // length written before counts only the body.
        var typed = new byte[4 + body.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        body.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(buf, Crc(typed));
        s.Write(buf);
    }

    private static uint Crc(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
            c = crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            // Works through the eight bits lowest first, which matches the right shift in Crc; the
            // two must change together.
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>
    /// Decode's catch filter relies on the message starting with the name, so keep that order.
    /// </summary>
    private static InvalidDataException Bad(string name, string problem) => new($"{name}: {problem}.");
}
