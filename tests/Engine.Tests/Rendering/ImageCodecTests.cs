/*
 * Checks image decoding and PNG encoding, and the importer that loads image files as textures or
 * sprites. Simple round trips use the codec's own encoder. Other PNG variants are put together by
 * BuildPng and BuildInterlacedRgba, which use Chunk for framing and checksums, and the JPEG, TGA
 * and BMP data comes from StbImageWriteSharp, so the decoder also meets data its own encoder
 * didn't write. Source rows are given from the top while row 0 of a texture is the bottom one, so
 * expected Y values are flipped.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Engine.Tests.Content;

namespace Engine.Tests.Rendering;

public class ImageCodecTests : ContentTestBase
{
    /// <summary>
    /// Unequal sides and different colours make swapped axes or a flipped row visible.
    /// </summary>
    private static Texture2D Sample()
    {
        var t = new Texture2D(3, 2) { Name = "Sample" };
        t.SetPixel(0, 0, Color.Red);
        t.SetPixel(2, 0, new Color(0, 0, 1, 0.5f));
        t.SetPixel(1, 1, Color.FromBytes(10, 200, 30, 255));
        return t;
    }

    [Fact]
    public void EncodedTexture_DecodesToTheSamePixels_BottomRowFirst()
    {
        var original = Sample();
        var back = ImageCodec.Decode(ImageCodec.EncodePng(original), "Back");
        Assert.Equal((3, 2), (back.Width, back.Height));
        // Hex text compares the colours as bytes, so an alpha of 0.5, which has no exact byte,
        // doesn't fail on a tiny float difference.
        for (var y = 0; y < 2; y++)
            for (var x = 0; x < 3; x++)
                Assert.Equal(original.GetPixel(x, y).ToHex(), back.GetPixel(x, y).ToHex());
        Assert.Equal("Back", back.Name);
    }

    // Rows of a 2x2 image written with each row filter, in each colour layout the decoder reads.
    public static TheoryData<int, int, byte> Layouts => new()
    {
        { 6, 8, 0 }, { 6, 8, 1 }, { 6, 8, 2 }, { 6, 8, 3 }, { 6, 8, 4 },
        { 2, 8, 4 }, { 0, 8, 3 }, { 4, 8, 1 }, { 2, 16, 4 }, { 0, 16, 2 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Decode_ReadsEveryLayout_ThroughEveryRowFilter(int colorType, int bitDepth, byte filter)
    {
        // Top row: dark red, light green; bottom row: blue, white. Grey layouts store the red channel.
        Color[] top = [Color.FromBytes(100, 20, 40), Color.FromBytes(30, 220, 60)];
        Color[] bottom = [Color.FromBytes(5, 10, 250), Color.White];
        // PNG colour types: 0 is grey, 2 is RGB, 4 is grey with alpha and 6 is RGBA.
        var channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, _ => 4 };
        byte[] Row(Color[] row)
        {
            var bytes = new List<byte>();
            foreach (var c in row)
            {
                var values = channels switch
                {
                    1 => new[] { c.R },
                    2 => new[] { c.R, c.A },
                    3 => new[] { c.R, c.G, c.B },
                    _ => new[] { c.R, c.G, c.B, c.A },
                };
                foreach (var v in values)
                {
                    // The colours were made from bytes, so rounding returns the same byte: 100 /
                    // 255 times 255 gives 100.
                    var b = (byte)MathF.Round(v * 255f);
                    bytes.Add(b);
                    // Repeating the byte gives the same fraction of the 16-bit range: 100 becomes
                    // 25700, and 25700 / 65535 equals 100 / 255. The decoded byte is thus 100
                    // whether the decoder scales or keeps the high byte.
                    if (bitDepth == 16)
                        bytes.Add(b);
                }
            }
            return bytes.ToArray();
        }
        // The last argument is the size of a whole pixel in bytes, which the row filters use as
        // their step to the left: grey with alpha at 16 bits gives 2 * 16 / 8 = 4.
        var png = BuildPng(2, 2, colorType, bitDepth, [Row(top), Row(bottom)], filter, channels * bitDepth / 8);

        var t = ImageCodec.Decode(png, "Layout");

        // Grey layouts stored only the red channel, so it is expected in all three colours. Alpha
        // is 1 in these samples, which also fits the layouts without alpha.
        Color Expected(Color c) => channels <= 2 ? new Color(c.R, c.R, c.R, c.A) : c;
        // The first row in the file comes out as y = 1, the upper row of the texture.
        Assert.Equal(Expected(top[0]).ToHex(), t.GetPixel(0, 1).ToHex());
        Assert.Equal(Expected(top[1]).ToHex(), t.GetPixel(1, 1).ToHex());
        Assert.Equal(Expected(bottom[0]).ToHex(), t.GetPixel(0, 0).ToHex());
        Assert.Equal(Expected(bottom[1]).ToHex(), t.GetPixel(1, 0).ToHex());
    }

    [Fact]
    public void Decode_ReadsPackedPaletteImages_WithTheirTransparency()
    {
        // Four 2-bit indices in one byte: 0, 1, 2, 3.
        var chunks = new List<(string, byte[])>
        {
            ("PLTE", [255, 0, 0, 0, 255, 0, 0, 0, 255, 9, 9, 9]),
            ("tRNS", [255, 128]),
        };
        var png = BuildPng(4, 1, 3, 2, [[0b00_01_10_11]], 0, 1, chunks);
        var t = ImageCodec.Decode(png, "Palette");
        Assert.Equal(Color.Red, t.GetPixel(0, 0));
        // The tRNS chunk has two entries for four colours: index 1 gets alpha 128, and the indices
        // past its end are opaque.
        Assert.Equal(Color.FromBytes(0, 255, 0, 128), t.GetPixel(1, 0));
        Assert.Equal(Color.Blue, t.GetPixel(2, 0));
        Assert.Equal(Color.FromBytes(9, 9, 9), t.GetPixel(3, 0));
    }

    [Fact]
    public void Decode_ReadsInterlacedPngs()
    {
        // 5x5 reaches every one of the seven interlace passes.
        var rows = new byte[5][];
        // Red follows the column, green the row, and blue and alpha mix both, so a pixel put in
        // the wrong place by a pass can't match. The largest value from x * 50 is 200, which fits
        // a byte.
        for (var y = 0; y < 5; y++)
        {
            rows[y] = new byte[5 * 4];
            for (var x = 0; x < 5; x++)
            {
                rows[y][x * 4] = (byte)(x * 50);
                rows[y][x * 4 + 1] = (byte)(y * 50);
                rows[y][x * 4 + 2] = (byte)(x * 10 + y);
                rows[y][x * 4 + 3] = (byte)(255 - x - y);
            }
        }

        var t = ImageCodec.Decode(BuildInterlacedRgba(5, 5, rows), "Interlaced");

        // Row y of the source is row 4 - y of the texture.
        for (var y = 0; y < 5; y++)
            for (var x = 0; x < 5; x++)
                Assert.Equal(Color.FromBytes((byte)(x * 50), (byte)(y * 50), (byte)(x * 10 + y), (byte)(255 - x - y)).ToHex(),
                    t.GetPixel(x, 4 - y).ToHex());
    }

    public static TheoryData<string> OtherFormats => new() { "jpg", "tga", "bmp" };

    [Theory]
    [MemberData(nameof(OtherFormats))]
    public void Decode_ReadsJpegTgaAndBmp_TopRowLast(string format)
    {
        // 16x16: red on top, blue below; JPEG is lossy, so colours are compared loosely and away from the edge.
        var rgba = new byte[16 * 16 * 4];
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 16; x++)
            {
                var at = (y * 16 + x) * 4;
                rgba[at] = y < 8 ? (byte)255 : (byte)0;
                rgba[at + 2] = y < 8 ? (byte)0 : (byte)255;
                rgba[at + 3] = 255;
            }
        var file = Write(format, rgba, 16, 16);

        var t = ImageCodec.Decode(file, "Picture");

        Assert.Equal((16, 16), (t.Width, t.Height));
        // Texture rows 13 and 2 are source rows 2 and 13, each well inside its own colour.
        var top = t.GetPixel(8, 13);
        var bottom = t.GetPixel(8, 2);
        Assert.True(top.R > 0.9f && top.B < 0.1f, $"top {top.ToHex()}");
        Assert.True(bottom.B > 0.9f && bottom.R < 0.1f, $"bottom {bottom.ToHex()}");
        // JPEG stores no alpha, so the decoder has to supply an opaque one.
        Assert.Equal(1f, top.A);
    }

    [Fact]
    public void EncodePng_OfRawRgba_KeepsTheTopRowOnTop_AndChecksTheSize()
    {
        byte[] rgba = [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 255, 1, 2, 3, 4];

        var t = ImageCodec.Decode(ImageCodec.EncodePng(rgba, 2, 2), "Raw");

        Assert.Equal(Color.FromBytes(255, 0, 0), t.GetPixel(0, 1));
        Assert.Equal(Color.FromBytes(0, 255, 0, 128), t.GetPixel(1, 1));
        Assert.Equal(Color.FromBytes(0, 0, 255), t.GetPixel(0, 0));
        Assert.Equal(Color.FromBytes(1, 2, 3, 4), t.GetPixel(1, 0));
        // One byte short of the 2 * 2 * 4 = 16 that the size calls for, so it must be refused.
        Assert.Throws<ArgumentException>(() => ImageCodec.EncodePng(rgba.AsSpan(1), 2, 2));
    }

    /// <summary>
    /// Pairs a piece of the expected message with the file that should cause it.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var good = ImageCodec.EncodePng(Sample());
        // 33 is the 8-byte signature plus the header chunk: 4 for length, 4 for type, 13 for the
        // body and 4 for the checksum.
        var noPixels = good.AsSpan(0, 33).ToArray(); // signature and header only
        // The closing IEND chunk takes 12 bytes, so this cut also removes the 8 bytes before it.
        var cutData = good.AsSpan(0, good.Length - 20).ToArray();
        // A JPEG whose first segment says it runs on past the end of the file.
        byte[] cutJpeg = [0xFF, 0xD8, 0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F'];
        var huge = BuildPng(1, 1, 6, 8, [[0, 0, 0, 0]], 0, 4);
        // Width starts at offset 16, after the signature, the chunk's length and its type; height
        // follows at 20. The header's checksum isn't renewed, yet the size is the problem that
        // must be reported.
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 9000);
        BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(20), 9000);
        return new()
        {
            { "not an image", "hello, this is text"u8.ToArray() },
            { "empty", [] },
            { "the PNG image is damaged or truncated", noPixels },
            { "the PNG image is damaged or truncated", cutData },
            { "the JPEG image is damaged or truncated", cutJpeg },
            { "the BMP image is damaged or truncated", "BM\0\0"u8.ToArray() },
            { "9000x9000 pixels is not supported", huge },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFiles_FailWithAMessageNamingTheFileAndTheProblem(string problem, byte[] file)
    {
        var e = Assert.Throws<InvalidDataException>(() => ImageCodec.Decode(file, "Icon"));
        // The message starts with the name that was given to Decode.
        Assert.StartsWith("Icon: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Importer_LoadsPngResources_AsTexturesOrSprites_AndNamesBrokenFiles()
    {
        // The importer must be registered before the loads below can read image files.
        Resources.AddImporter(new ImageTextureImporter());
        Directory.CreateDirectory(Path.Combine(Root, "Icons"));
        File.WriteAllBytes(Path.Combine(Root, "Icons", "Coin.png"), ImageCodec.EncodePng(Sample()));
        // Loaded only as a Sprite, so its texture has to be made along the way.
        File.WriteAllBytes(Path.Combine(Root, "Icons", "Gem.png"), ImageCodec.EncodePng(Sample()));
        File.WriteAllBytes(Path.Combine(Root, "Icons", "Broken.png"), [1, 2, 3]);
        File.WriteAllBytes(Path.Combine(Root, "Icons", "Torn.jpg"), [0xFF, 0xD8, 0xFF, 0xE0, 0, 16]);
        // Opaque red: the loop sets the first and fourth byte of each pixel and leaves green and
        // blue at 0.
        var red = new byte[4 * 4 * 4];
        for (var i = 0; i < red.Length; i += 4)
            (red[i], red[i + 3]) = (255, 255);
        // The format is part of the name because resources are loaded without an extension, and
        // three files called "Red" would share one path.
        foreach (var format in new[] { "jpg", "tga", "bmp" })
            File.WriteAllBytes(Path.Combine(Root, "Icons", "Red" + format + "." + format), Write(format, red, 4, 4));

        var texture = Resources.Load<Texture2D>("Icons/Coin")!;
        Assert.Equal("Coin", texture.Name);
        Assert.Equal(Color.Red, texture.GetPixel(0, 0));
        // Asking for the base type must return the texture already loaded, not a second copy.
        Assert.Same(texture, Resources.Load<Texture>("Icons/Coin"));
        var sprite = Resources.Load<Sprite>("Icons/Gem")!;
        // A sprite made straight from an image covers the whole of it.
        Assert.Equal(new PixelRect(0, 0, 3, 2), sprite.Rect);
        Assert.Equal("Gem", sprite.Texture!.Name);

        // The rectangle starts at (1, 1) and is 2x1 in a 3x2 texture, so its UVs run from (1/3,
        // 1/2) to (3/3, 2/2).
        Write("Icons/CoinCorner.json", """{ "$type": "Sprite", "texture": { "$asset": "Icons/Coin" }, "rect": { "X": 1, "Y": 1, "Width": 2, "Height": 1 } }""");
        var corner = Resources.Load<Sprite>("Icons/CoinCorner")!;
        Assert.Same(texture, corner.Texture);
        Assert.Equal(new Vector2(1 / 3f, 0.5f), corner.UVRect.Min);
        Assert.Equal(Vector2.One, corner.UVRect.Max);

        foreach (var format in new[] { "jpg", "tga", "bmp" })
            Assert.True(Resources.Load<Texture2D>("Icons/Red" + format)!.GetPixel(1, 1).R > 0.9f, format);

        // The path was given without an extension, but the error must name the actual file.
        var e = Assert.Throws<ContentException>(() => Resources.Load<Texture2D>("Icons/Broken"));
        Assert.Contains("Icons/Broken.png", e.Message);
        e = Assert.Throws<ContentException>(() => Resources.Load<Texture2D>("Icons/Torn"));
        Assert.Contains("Icons/Torn.jpg", e.Message);
    }

    /// <summary>
    /// Takes unfiltered rows of equal length, top row first, and applies the same filter to each.
    /// The bpp argument is in bytes and is 1 for pixels packed into less than a byte. Extra chunks
    /// are written before the pixel data.
    /// </summary>
    private static byte[] BuildPng(int width, int height, int colorType, int bitDepth, byte[][] rows, byte filter, int bpp,
        List<(string Type, byte[] Body)>? extra = null)
    {
        var raw = new List<byte>();
        // PNG treats the row above the first as zeros.
        var previous = new byte[rows[0].Length];
        foreach (var row in rows)
        {
            raw.Add(filter);
            for (var i = 0; i < row.Length; i++)
            {
                // Left, above and above-left are taken from the unfiltered bytes, because the
                // decoder predicts from bytes it has already restored. Left and above-left are 0
                // within the first pixel.
                int a = i >= bpp ? row[i - bpp] : 0, b = previous[i], c = i >= bpp ? previous[i - bpp] : 0;
                var predictor = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast wraps modulo 256, and the decoder's addition wraps back: 30 after 100
                // with filter 1 is stored as 186, and 186 + 100 = 286 gives 30 again.
                raw.Add((byte)(row[i] - predictor));
            }
            previous = row;
        }
        using var idat = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so this must finish before
        // the buffer is read; leaveOpen keeps the buffer usable.
        using (var z = new ZLibStream(idat, CompressionLevel.Fastest, leaveOpen: true))
            z.Write(raw.ToArray());
        // Bytes 10 to 12 stay 0: standard compression, standard filtering and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)bitDepth;
        header[9] = (byte)colorType;
        var file = new List<byte> { 137, 80, 78, 71, 13, 10, 26, 10 };
        Chunk(file, "IHDR", header);
        // A palette and its transparency must come before the IDAT chunk that depends on them.
        foreach (var (type, body) in extra ?? [])
            Chunk(file, type, body);
        Chunk(file, "IDAT", idat.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// Encodes top-first RGBA pixels in memory. Names other than "jpg" and "tga" give a BMP.
    /// </summary>
    private static byte[] Write(string format, byte[] rgba, int width, int height)
    {
        using var file = new MemoryStream();
        var writer = new StbImageWriteSharp.ImageWriter();
        var rgbaComponents = StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha;
        switch (format)
        {
            case "jpg":
                writer.WriteJpg(rgba, width, height, rgbaComponents, file, 95);
                break;
            case "tga":
                writer.WriteTga(rgba, width, height, rgbaComponents, file);
                break;
            default:
                writer.WriteBmp(rgba, width, height, rgbaComponents, file);
                break;
        }
        return file.ToArray();
    }

    /// <summary>An 8-bit RGBA PNG stored in the seven interlace passes, every row unfiltered.</summary>
    private static byte[] BuildInterlacedRgba(int width, int height, byte[][] rows)
    {
        (int X, int Y, int Dx, int Dy)[] passes = [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];
        var raw = new List<byte>();
        // Each pass starts at (px, py) and takes every dx-th column of every dy-th row. In a 5x5
        // image the second pass holds just the pixel (4, 0).
        foreach (var (px, py, dx, dy) in passes)
        {
            // A pass that starts outside the image adds no bytes at all, not even a filter byte.
            if (px >= width || py >= height)
                continue;
            for (var y = py; y < height; y += dy)
            {
                // Each row of each pass has its own filter byte; 0 means unfiltered.
                raw.Add(0);
                for (var x = px; x < width; x += dx)
                    raw.AddRange(rows[y].AsSpan(x * 4, 4).ToArray());
            }
        }
        using var idat = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionLevel.Fastest, leaveOpen: true))
            z.Write(raw.ToArray());
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        // Marks the image as interlaced; without it the decoder would read the passes as plain
        // rows.
        header[12] = 1;
        var file = new List<byte> { 137, 80, 78, 71, 13, 10, 26, 10 };
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", idat.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. Ties go to a, then b, and the order must match the
    /// decoder's. For 100, 5 and 30 the estimate is 75, the distances are 25, 70 and 45, and the
    /// result is 100.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Appends the body's length, the type, the body and a checksum, with numbers in big-endian
    /// order.
    /// </summary>
    private static void Chunk(List<byte> file, string type, byte[] body)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        file.AddRange(len);
        // Type and body are joined because the checksum covers both, but not the length.
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        file.AddRange(typed);
        // CRC-32 worked out bit by bit: it starts with all bits set and is inverted at the end, as
        // PNG requires.
        var crc = 0xFFFFFFFFu;
        foreach (var b in typed)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        // The length buffer can be reused, since its bytes are already in the list.
        BinaryPrimitives.WriteUInt32BigEndian(len, crc ^ 0xFFFFFFFFu);
        file.AddRange(len);
    }
}
