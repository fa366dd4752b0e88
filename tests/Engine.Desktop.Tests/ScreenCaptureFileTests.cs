/*
 * Saves tiny hand-written captures as PNG files and checks that they decode with the right colours
 * the right way up, and that an impossible path raises an error naming it. Each test gets its own
 * randomly named temporary folder, which Dispose removes afterwards.
 */
using Engine.Rendering;

namespace Engine.Desktop.Tests;

public class ScreenCaptureFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tarvel-capture-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that fails before the folder is made leaves nothing to delete, and
        // Directory.Delete would throw on it.
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void SavePng_WritesThePixelsTopRowFirst_IntoAFolderItCreates()
    {
        // 2x2: red, green on top; blue, white below.
        var capture = new ScreenCapture(2, 2, [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255]);
        var path = Path.Combine(folder, "Screenshots", "shot.png");

        capture.SavePng(path);

        var texture = ImageCodec.Decode(File.ReadAllBytes(path), path);
        Assert.Equal((2, 2), (texture.Width, texture.Height));
        // Textures keep rows bottom first.
        Assert.Equal(new Color(1, 0, 0), texture.GetPixel(0, 1));
        Assert.Equal(new Color(0, 1, 0), texture.GetPixel(1, 1));
        Assert.Equal(new Color(0, 0, 1), texture.GetPixel(0, 0));
        Assert.Equal(Color.White, texture.GetPixel(1, 0));
    }

    [Fact]
    public void SavePng_WhereNoFileCanBe_ThrowsAnIOExceptionNamingIt()
    {
        Directory.CreateDirectory(folder);
        var blocker = Path.Combine(folder, "not-a-folder");
        // An ordinary file where the path needs a directory blocks the save without depending on
        // permissions.
        File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, "shot.png");

        var e = Assert.Throws<IOException>(() => new ScreenCapture(1, 1, [1, 2, 3, 255]).SavePng(path));

        Assert.Contains(path, e.Message);
    }
}
