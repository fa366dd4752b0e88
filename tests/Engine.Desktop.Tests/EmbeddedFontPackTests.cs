/*
 * Checks reading fonts out of a font pack, which is a .NET assembly that carries them as a
 * resource. One test reads the pack that ships beside the test binaries; the others feed ReadFonts
 * a missing path or damaged bytes and expect an InvalidDataException that names the file.
 */
namespace Engine.Desktop.Tests;

public class EmbeddedFontPackTests
{
    private static string ShippedPack => Path.Combine(AppContext.BaseDirectory, "Fonts", OverlayPainter.FontPackFileName);

    [Fact]
    public void ShippedPack_HoldsTheOverlayFonts_AsTrueTypeFiles()
    {
        var fonts = EmbeddedFontPack.ReadFonts(ShippedPack);

        foreach (var name in new[] { "Inter-Regular.ttf", "Inter-Bold.ttf" })
        {
            // The keys are paths, so the leading slash makes the whole file name match. Single
            // fails on a duplicate as well as on a missing font.
            var (path, bytes) = Assert.Single(fonts, f => f.Key.EndsWith("/" + name, StringComparison.Ordinal));
            Assert.True(bytes.Length > 50_000, $"{path} is only {bytes.Length} bytes");
            // TrueType files open with the version number 1.0, stored as these four bytes.
            Assert.Equal(new byte[] { 0, 1, 0, 0 }, bytes[..4]);
        }
    }

    [Fact]
    public void MissingFile_GivesMessageNamingIt()
    {
        var path = Path.Combine(Path.GetTempPath(), "no-such-font-pack.fontpack");

        var e = Assert.Throws<InvalidDataException>(() => EmbeddedFontPack.ReadFonts(path));

        Assert.Contains(path, e.Message);
    }

    public static TheoryData<string, byte[]> CorruptPacks()
    {
        var shipped = File.ReadAllBytes(ShippedPack);
        // Keeps the first third, so the data starts like a real assembly but ends too early.
        var truncated = shipped[..(shipped.Length / 3)];
        // The test assembly itself is a valid assembly without the fonts resource, so this row
        // gets past the format check and fails on the lookup.
        var resourceless = File.ReadAllBytes(typeof(EmbeddedFontPackTests).Assembly.Location);
        return new()
        {
            { "empty", [] },
            { "text", "not an assembly"u8.ToArray() },
            { "truncated", truncated },
            { "no fonts resource", resourceless },
        };
    }

    [Theory]
    [MemberData(nameof(CorruptPacks))]
    public void CorruptPack_GivesInvalidDataNamingTheFile(string name, byte[] bytes)
    {
        // This overload takes the bytes directly; the name serves only the message, and no such
        // file exists.
        var e = Assert.Throws<InvalidDataException>(() => EmbeddedFontPack.ReadFonts(bytes, $"{name}.fontpack"));

        Assert.Contains($"{name}.fontpack", e.Message);
    }
}
