/*
 * Tests the PNG codec in both directions and its use through the resource store. Encoder output is
 * decoded again for the round trip, while layouts and filters that need exact control come from a
 * small PNG writer at the end of the class, which filters rows, compresses them and wraps them in
 * checksummed chunks. Damaged input must raise an error that names the problem. The importer tests
 * write files under the inherited Root and load them by path without extension.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Engine.Content;
using Engine.Rendering;
using Engine.Tests.Content;

namespace Engine.Tests.Rendering;

public class PngCodecTests : ContentTestBase
{
    /// <summary>
    /// The image is wider than it is tall and its set pixels are not symmetric, so swapped axes or
    /// a flipped row order would show up in the comparison.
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
        var back = PngCodec.Decode(PngCodec.Encode(original), "Back");
        Assert.Equal((3, 2), (back.Width, back.Height));
        // Colours are compared as hex text because floats need not survive storage in bytes: an
        // alpha of 0.5 is 127.5 out of 255, which no byte can hold.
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
        // Samples per pixel for each colour type: grey 1, grey with alpha 2, RGB 3, RGBA 4.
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
                    var b = (byte)MathF.Round(v * 255f);
                    bytes.Add(b);
                    // Writing the byte twice makes a 16-bit sample of equal strength: 100 becomes
                    // 100 * 257 = 25700, and 25700 / 65535 equals 100 / 255.
                    if (bitDepth == 16)
                        bytes.Add(b);
                }
            }
            return bytes.ToArray();
        }
        // The last argument is the size of a pixel in bytes, for example 3 * 16 / 8 = 6 for 16-bit
        // RGB.
        var png = BuildPng(2, 2, colorType, bitDepth, [Row(top), Row(bottom)], filter, channels * bitDepth / 8);

        var t = PngCodec.Decode(png, "Layout");

        // Grey layouts stored only red, so the decoder must repeat it in all three colour
        // channels.
        Color Expected(Color c) => channels <= 2 ? new Color(c.R, c.R, c.R, c.A) : c;
        // PNG rows run from the top down while texture rows count from the bottom, so the first
        // row written is found at y = 1.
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
        // The leftmost pixel sits in the highest bits. A pixel is smaller than a byte here, so the
        // filter distance is 1.
        var png = BuildPng(4, 1, 3, 2, [[0b00_01_10_11]], 0, 1, chunks);
        var t = PngCodec.Decode(png, "Palette");
        Assert.Equal(Color.Red, t.GetPixel(0, 0));
        Assert.Equal(Color.FromBytes(0, 255, 0, 128), t.GetPixel(1, 0));
        // tRNS lists alpha for entries 0 and 1 only; later palette entries are opaque.
        Assert.Equal(Color.Blue, t.GetPixel(2, 0));
        Assert.Equal(Color.FromBytes(9, 9, 9), t.GetPixel(3, 0));
    }

    [Fact]
    public void DamagedFiles_FailWithAMessageNamingTheFileAndTheProblem()
    {
        var good = PngCodec.Encode(Sample());
        var flipped = (byte[])good.Clone();
        // The signature takes 8 bytes and the IHDR length and type another 8, so byte 20 is the
        // first byte of the height. The expected message is about the checksum, so that must be
        // verified before the absurd height is acted on.
        flipped[20] ^= 0xFF;

        Assert.Contains("Icon: not a PNG", Assert.Throws<InvalidDataException>(() => PngCodec.Decode("GIF89a..."u8, "Icon")).Message);
        Assert.Contains("checksum", Assert.Throws<InvalidDataException>(() => PngCodec.Decode(flipped, "Icon")).Message);
        // The closing IEND chunk takes 12 bytes, so removing 20 also cuts into the chunk before
        // it.
        Assert.Contains("truncated", Assert.Throws<InvalidDataException>(() => PngCodec.Decode(good.AsSpan(0, good.Length - 20), "Icon")).Message);
        // Valid in every respect except the interlace flag, so no other check can be the one that
        // rejects it.
        var interlaced = BuildPng(1, 1, 6, 8, [[0, 0, 0, 0]], 0, 4, interlace: 1);
        Assert.Contains("interlaced", Assert.Throws<InvalidDataException>(() => PngCodec.Decode(interlaced, "Icon")).Message);
    }

    [Fact]
    public void Importer_LoadsPngResources_AsTexturesOrSprites_AndNamesBrokenFiles()
    {
        Resources.AddImporter(new PngTextureImporter());
        Directory.CreateDirectory(Path.Combine(Root, "Icons"));
        File.WriteAllBytes(Path.Combine(Root, "Icons", "Coin.png"), PngCodec.Encode(Sample()));
        File.WriteAllBytes(Path.Combine(Root, "Icons", "Gem.png"), PngCodec.Encode(Sample()));
        File.WriteAllBytes(Path.Combine(Root, "Icons", "Broken.png"), [1, 2, 3]);

        var texture = Resources.Load<Texture2D>("Icons/Coin")!;
        Assert.Equal("Coin", texture.Name);
        Assert.Equal(Color.Red, texture.GetPixel(0, 0));
        // Asking for the base type must return the instance already loaded, not decode the file
        // again.
        Assert.Same(texture, Resources.Load<Texture>("Icons/Coin"));
        // A separate file is used so that this path is first loaded as a sprite, which then covers
        // the whole 3x2 image.
        var sprite = Resources.Load<Sprite>("Icons/Gem")!;
        Assert.Equal(new PixelRect(0, 0, 3, 2), sprite.Rect);
        Assert.Equal("Gem", sprite.Texture!.Name);

        // The rectangle spans x 1 to 3 and y 1 to 2 of a 3x2 texture, which gives UVs from (1/3,
        // 1/2) to (1, 1).
        Write("Icons/CoinCorner.json", """{ "$type": "Sprite", "texture": { "$asset": "Icons/Coin" }, "rect": { "X": 1, "Y": 1, "Width": 2, "Height": 1 } }""");
        var corner = Resources.Load<Sprite>("Icons/CoinCorner")!;
        Assert.Same(texture, corner.Texture);
        Assert.Equal(new Vector2(1 / 3f, 0.5f), corner.UVRect.Min);
        Assert.Equal(Vector2.One, corner.UVRect.Max);

        var e = Assert.Throws<ContentException>(() => Resources.Load<Texture2D>("Icons/Broken"));
        // The request had no extension, so the message must name the file that was actually read.
        Assert.Contains("Icons/Broken.png", e.Message);
    }

    [Fact]
    public void EveryStore_ReadsPngFromTheStart_SoAMaterialFileCanNameItsTexture()
    {
        Directory.CreateDirectory(Path.Combine(Root, "Textures"));
        File.WriteAllBytes(Path.Combine(Root, "Textures", "Planks.png"), PngCodec.Encode(Sample()));
        // This test registers no importer itself, so the reference to Planks resolves only if the
        // store can already read PNG files.
        Write("Materials/Deck.json", """{ "$type": "Material", "shaderName": "Lit", "properties": { "textures": { "_MainTex": { "$asset": "Textures/Planks" } } } }""");

        var material = Resources.Load<Material>("Materials/Deck")!;

        Assert.Same(Resources.Load<Texture2D>("Textures/Planks"), material.GetTexture(Material.MainTexName));
    }

    /// <summary>
    /// Takes unfiltered rows of equal length, top row first. The bpp value is how many bytes back
    /// the filters look for the pixel to the left, and is at least 1. Extra chunks go between IHDR
    /// and IDAT, because a palette must come before the pixels that use it.
    /// </summary>
    private static byte[] BuildPng(int width, int height, int colorType, int bitDepth, byte[][] rows, byte filter, int bpp,
        List<(string Type, byte[] Body)>? extra = null, byte interlace = 0)
    {
        var raw = new List<byte>();
        // The row above the first one counts as all zeros.
        var previous = new byte[rows[0].Length];
        foreach (var row in rows)
        {
            raw.Add(filter);
            for (var i = 0; i < row.Length; i++)
            {
                // Left, above and above-left neighbours; the ones to the left are 0 within the
                // first pixel.
                int a = i >= bpp ? row[i - bpp] : 0, b = previous[i], c = i >= bpp ? previous[i - bpp] : 0;
                var predictor = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast wraps modulo 256, and the decoder's addition wraps back. With the Up
                // filter, 5 below 100 gives -95, stored as 161, and 161 + 100 = 261 becomes 5
                // again.
                raw.Add((byte)(row[i] - predictor));
            }
            // Keeps the unfiltered row, since predictors work on the values the decoder will have
            // restored.
            previous = row;
        }
        using var idat = new MemoryStream();
        // Disposing the compressor writes its last block and trailer, so it must happen before the
        // buffer is read; leaveOpen keeps the buffer usable afterwards.
        using (var z = new ZLibStream(idat, CompressionLevel.Fastest, leaveOpen: true))
            z.Write(raw.ToArray());
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = (byte)bitDepth;
        header[9] = (byte)colorType;
        header[12] = interlace;
        var file = new List<byte> { 137, 80, 78, 71, 13, 10, 26, 10 };
        Chunk(file, "IHDR", header);
        foreach (var (type, body) in extra ?? [])
            Chunk(file, type, body);
        Chunk(file, "IDAT", idat.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// Returns the neighbour closest to a + b - c, preferring a, then b, on ties. For a = 100, b =
    /// 30, c = 20 the estimate is 110, with distances 10, 80 and 90, so a is chosen.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Appends length, type, body and CRC. The length counts the body alone, whereas the CRC covers
    /// the type and body.
    /// </summary>
    private static void Chunk(List<byte> file, string type, byte[] body)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        file.AddRange(len);
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        file.AddRange(typed);
        var crc = 0xFFFFFFFFu;
        foreach (var b in typed)
        {
            crc ^= b;
            // Computes the standard reflected CRC-32 bit by bit, starting from all ones and
            // inverted at the end.
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        BinaryPrimitives.WriteUInt32BigEndian(len, crc ^ 0xFFFFFFFFu);
        file.AddRange(len);
    }
}
