/*
 * Checks pixel access, sampling and blitting on textures, and the list of graphics commands that
 * blits and clears leave behind. Texture edits show up in reads at once, but the version number
 * rises only on Apply. Graphics.Blit records a command and also runs a software pass on the CPU
 * when the shader has one, which is how these tests can read results back without a GPU. The
 * command list belongs to the runtime, so a fresh host per test starts it empty.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class TextureTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public TextureTests() => host.Runtime.Scenes.CreateScene("Test");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Red encodes the column and green the row, so at the small sizes used here a colour
    /// identifies the texel it came from.
    /// </summary>
    private static Texture2D Gradient(int w, int h)
    {
        var t = new Texture2D(w, h) { Name = "Gradient" };
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                t.SetPixel(x, y, new Color(x / 10f, y / 10f, 0.5f));
        t.Apply();
        return t;
    }

    [Fact]
    public void Pixels_RoundTrip_AndApplyBumpsTheVersion()
    {
        var t = new Texture2D(3, 2);
        var v0 = t.Version;
        t.SetPixel(2, 1, Color.Red);
        // This write lies outside the 3 by 2 image and must be dropped. Repeating or clamping (5,
        // 5) would both land on (2, 1) and turn the red pixel blue, which the next check would
        // catch.
        t.SetPixel(5, 5, Color.Blue);
        Assert.Equal(Color.Red, t.GetPixel(2, 1));
        Assert.Equal(v0, t.Version);
        t.Apply();
        Assert.True(t.Version > v0);

        var all = t.GetPixels();
        Assert.Equal(6, all.Length);
        // Pixels are stored row by row, so (x, y) is at y * width + x, here 1 * 3 + 2 = 5.
        Assert.Equal(Color.Red, all[1 * 3 + 2]);
        // GetPixels returns a copy: editing it leaves the texture as it was until SetPixels writes
        // it back.
        all[0] = Color.Green;
        Assert.Equal(Color.Clear, t.GetPixel(0, 0));
        t.SetPixels(all);
        Assert.Equal(Color.Green, t.GetPixel(0, 0));
    }

    [Fact]
    public void BadPixelWrites_AndUnreadableTextures_FailNamingTheTexture()
    {
        var t = new Texture2D(2, 2) { Name = "Brush" };
        var wrongSize = Assert.Throws<ArgumentException>(() => t.SetPixels(new Color[3]));
        Assert.Contains("Brush", wrongSize.Message);

        // After this call the texture refuses both reads and writes, so the wrong-size check above
        // has to come first.
        t.Apply(makeNoLongerReadable: true);
        var unreadable = Assert.Throws<InvalidOperationException>(() => t.GetPixel(0, 0));
        Assert.Contains("Brush", unreadable.Message);
        Assert.Throws<InvalidOperationException>(() => t.SetPixel(0, 0, Color.Red));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
    }

    /// <summary>
    /// The image is 4 wide. Repeat takes the index modulo 4, so -1 gives 3 and 5 gives 1. Clamp
    /// stops at 0 and 3. Mirror runs 0 1 2 3 3 2 1 0, showing the edge texel twice, so 4 gives 3
    /// and 6 gives 1.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Repeat, -1, 3)]
    [InlineData(WrapMode.Repeat, 5, 1)]
    [InlineData(WrapMode.Clamp, -1, 0)]
    [InlineData(WrapMode.Clamp, 9, 3)]
    [InlineData(WrapMode.Mirror, -1, 0)]
    [InlineData(WrapMode.Mirror, 4, 3)]
    [InlineData(WrapMode.Mirror, 6, 1)]
    public void GetPixel_OutsideTheImage_FollowsTheWrapMode(WrapMode mode, int x, int expectedX)
    {
        var t = Gradient(4, 1);
        t.WrapMode = mode;
        Assert.Equal(t.GetPixel(expectedX, 0), t.GetPixel(x, 0));
    }

    [Fact]
    public void Bilinear_BetweenTexelCentres_Interpolates()
    {
        var t = new Texture2D(2, 1) { WrapMode = WrapMode.Clamp };
        t.SetPixel(0, 0, Color.Black);
        t.SetPixel(1, 0, Color.White);
        // With two texels the centres lie at u = 0.25 and 0.75. Halfway between them, 0.5, mixes
        // black and white equally, while 0.25 hits the first centre and returns pure black.
        var mid = t.GetPixelBilinear(0.5f, 0.5f);
        Assert.Equal(0.5f, mid.R, 4);
        Assert.Equal(Color.Black, t.GetPixelBilinear(0.25f, 0.5f));
    }

    [Fact]
    public void BlitWithoutMaterial_CopiesPixels_ResamplingToTheTargetSize()
    {
        var src = Gradient(4, 4);
        var same = new RenderTexture(4, 4);
        Graphics.Blit(src, same);
        Assert.Equal(src.GetPixels(), same.GetPixels());

        // Point filtering picks one texel instead of blending, so the expected value can be a
        // single source pixel. Target texel (1, 0) has its centre at (0.75, 0.25), which times 4
        // is (3, 1).
        src.FilterMode = FilterMode.Point;
        var half = new RenderTexture(2, 2);
        Graphics.Blit(src, half);
        Assert.Equal(src.GetPixel(3, 1), half.GetPixel(1, 0));

        var copy = new RenderTexture(2, 2);
        Graphics.Blit(half, copy);
        Assert.Equal(half.GetPixels(), copy.GetPixels());
    }

    [Fact]
    public void ClearPass_FillsTheTarget_AndIsRecordedWithTheValuesOfItsMoment()
    {
        var canvas = new RenderTexture(8, 8);
        var clear = new Material(Shader.ClearName);
        clear.SetColor("_Color", Color.Red);
        Graphics.Blit(null, canvas, clear);
        // The material is changed between the two blits on purpose. Each command must keep the
        // values it was issued with, so the first still reads red, while Material itself stays a
        // reference to the live object.
        clear.SetColor("_Color", Color.Blue);
        Graphics.Blit(null, canvas, clear);

        Assert.Equal(Color.Blue, canvas.GetPixel(3, 3));
        var commands = GraphicsCommands.Of(host.Runtime).Commands;
        Assert.Equal(2, commands.Count);
        Assert.True(commands[0].Values.TryGetColor("_Color", out var first));
        Assert.Equal(Color.Red, first);
        Assert.Same(canvas, commands[1].Target);
        Assert.Same(clear, commands[1].Material);
    }

    [Fact]
    public void PassOfAShaderWithoutSoftwarePass_IsOnlyRecorded_AndRegisteredSoftwarePassesRun()
    {
        var canvas = new RenderTexture(4, 4);
        canvas.Clear(Color.Green);
        // The shader declares a single pass, "Stroke", so pass 0 is valid and pass 1 is out of
        // range. It has no software pass yet, so the first blit must leave the green pixels alone.
        var paint = new Material(new Shader("Test/Paint", RenderQueue.Overlay, ["Stroke"], [ShaderProperty.Float("_Radius", 1f)]));
        Graphics.Blit(null, canvas, paint, 0);
        Assert.Equal(Color.Green, canvas.GetPixel(0, 0));

        var commands = GraphicsCommands.Of(host.Runtime);
        // Software passes are looked up by shader name. This one touches only pixel 0, so white at
        // (0, 0) beside green at (1, 0) proves that it ran and that nothing else painted.
        commands.SetSoftwarePass("Test/Paint", static (_, target, _, _) =>
        {
            target.PixelData[0] = Color.White;
            target.MarkChanged();
        });
        Graphics.Blit(null, canvas, paint, 0);
        Assert.Equal(Color.White, canvas.GetPixel(0, 0));
        Assert.Equal(Color.Green, canvas.GetPixel(1, 0));
        // The canvas.Clear call at the start was recorded too, as a command of kind Clear ahead of
        // the blits.
        Assert.Equal(BlitKind.Clear, commands.Commands[0].Kind);

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => Graphics.Blit(null, canvas, paint, 1));
        Assert.Contains("Test/Paint", e.Message);
        Assert.Throws<ArgumentException>(() => Graphics.Blit(null, canvas, null));
    }

    [Fact]
    public void RecordedPasses_AreDroppedWhenALaterFrameRecords_UnlessTheBackendClearedThem()
    {
        var canvas = new RenderTexture(2, 2);
        var commands = GraphicsCommands.Of(host.Runtime);
        canvas.Clear(Color.Red);
        canvas.Clear(Color.Blue);
        Assert.Equal(2, commands.Commands.Count);
        host.Step();
        // The first recording in a new frame discards those of the earlier frame, so the list
        // holds one command and not three. A backend can also empty it itself with Clear.
        canvas.Clear(Color.Green);
        Assert.Single(commands.Commands);
        commands.Clear();
        Assert.Empty(commands.Commands);
    }

    [Fact]
    public void ReleasedRenderTexture_ComesBackTransparent()
    {
        var rt = new RenderTexture(2, 2);
        rt.Clear(Color.Red);
        rt.Release();
        // IsCreated has to be read before GetPixel, because reading a pixel creates the released
        // texture again, with transparent contents.
        Assert.False(rt.IsCreated);
        Assert.Equal(Color.Clear, rt.GetPixel(1, 1));
        Assert.True(rt.IsCreated);
    }

    [Fact]
    public void Sprite_UVRect_IsItsRectangleInTextureCoordinates()
    {
        var t = new Texture2D(100, 50);
        var s = Sprite.Create(t, new PixelRect(25, 10, 50, 20), new System.Numerics.Vector2(0.5f, 0f));
        // Pixel edges are divided by the texture size: 25 / 100 and 10 / 50 for the minimum, 75 /
        // 100 and 30 / 50 for the maximum.
        Assert.Equal(new System.Numerics.Vector2(0.25f, 0.2f), s.UVRect.Min);
        Assert.Equal(new System.Numerics.Vector2(0.75f, 0.6f), s.UVRect.Max);
        // The rectangle ends at 60 + 50 = 110, past the width of 100.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(t, new PixelRect(60, 0, 50, 10), default));
        var flat = Sprite.CreateFlat(Color.Red);
        Assert.True(flat.IsFlat);
        Assert.Equal(Color.Red, flat.Color);
    }
}
