/*
 * Compares brush strokes drawn through Graphics.Blit with the software passes in BrushPasses, and
 * checks that a canvas keeps its pixels right when GPU strokes and other changes alternate. Open
 * creates the window and a scene, Image and Stroke build the textures and materials, and ReadBack
 * fetches the GPU result before a test looks at pixels. Test bodies and Dispose go through
 * WindowThread.Run, because a GL context is current on one thread at a time. xUnit creates a new
 * instance for each test, so the runtime and host are not shared between tests.
 */
using System.Numerics;
using Engine.Rendering;
using Material = Engine.Rendering.Material;

namespace Engine.Desktop.Tests;

/// <summary>The brush passes on the GPU against the engine's software passes, read back from the window's GL.</summary>
public class BrushPassGpuTests : IDisposable
{
    private const int Size = 32;
    // 8-bit targets round every pass; the GPU's bilinear weights are coarser than floats.
    private const float Tolerance = 6f / 255f;

    private readonly GameRuntime runtime = new(new GameRuntimeOptions { Seed = 1, ScreenWidth = 320, ScreenHeight = 240 });
    /// <summary>
    /// Stays null until Open runs, so Dispose has to allow for a test that failed earlier.
    /// </summary>
    private DesktopHost? host;

    public void Dispose() => WindowThread.Run(() =>
    {
        runtime.Dispose();
        host?.Dispose();
    });

    private DesktopHost Open()
    {
        host = new DesktopHost(runtime, new AppOptions { WindowWidth = 320, WindowHeight = 240 });
        runtime.Scenes.CreateScene("Brushes");
        return host;
    }

    private static Texture2D Image(Func<int, int, Color> pixel, FilterMode filter)
    {
        var t = new Texture2D(Size, Size) { FilterMode = filter, WrapMode = WrapMode.Clamp };
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
                t.SetPixel(x, y, pixel(x, y));
        t.Apply();
        return t;
    }

    /// <summary>
    /// The end points are fractions of the canvas: (0.75, 0.5) lands on pixel (24, 16) of 32 by 32.
    /// The step is the opacity of one pass and max the limit for it; colour, stencil and textures
    /// are left for the caller to set.
    /// </summary>
    private static Material Stroke(string shader, Vector2 from, Vector2 to, float radius, float step, float max)
    {
        var m = new Material(shader);
        m.SetVector(BrushPasses.FromName, new Vector4(from, 0f, 0f));
        m.SetVector(BrushPasses.ToName, new Vector4(to, 0f, 0f));
        m.SetFloat(BrushPasses.RadiusName, radius);
        m.SetFloat(BrushPasses.OpacityName, step);
        m.SetFloat(BrushPasses.MaxOpacityName, max);
        return m;
    }

    [DisplayFact]
    public void GpuStrokes_MatchTheSoftwarePasses_PixelForPixel() => WindowThread.Run(() =>
    {
        Open();
        var design = Image((x, y) => new Color(x / 31f, y / 31f, 1f - x / 31f), FilterMode.Point);
        // A filled disc: alpha is 1 within 10 pixels of the centre (15.5, 15.5) and 0 beyond.
        var ring = Image((x, y) => new Color(1, 1, 1, Vector2.Distance(new Vector2(x, y), new Vector2(15.5f, 15.5f)) < 10f ? 1f : 0f), FilterMode.Point);
        // A soft round tip whose alpha falls evenly with distance: 1 at the centre, 0.5 at 8
        // pixels, 0 from 16 on. Bilinear filtering brings in the coarser GPU weights that
        // Tolerance allows for.
        var tip = Image((x, y) => new Color(1, 1, 1, Math.Clamp(1f - Vector2.Distance(new Vector2(x, y), new Vector2(15.5f, 15.5f)) / 16f, 0f, 1f)), FilterMode.Bilinear);
        var full = Stroke(Shader.BrushPaintName, Vector2.Zero, Vector2.One, 1f, 1f, 1f);
        full.SetFloat(BrushPasses.OpacityName, 1f);
        full.SetColor(BrushPasses.PaintColorName, new Color(0.9f, 0.3f, 0.1f));
        full.SetTexture(BrushPasses.StencilName, ring);
        full.SetFloat(BrushPasses.InverseStencilName, 1f);
        var stroke = Stroke(Shader.BrushPaintName, new Vector2(0.1f, 0.2f), new Vector2(0.8f, 0.7f), 0.2f, 0.4f, 0.9f);
        stroke.SetTexture(BrushPasses.PaintName, design);
        stroke.SetTexture(BrushPasses.BrushName, tip);
        // Both ends are the same point, so the two versions are also compared on a stroke without
        // a direction.
        var dot = Stroke(Shader.BrushPaintName, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), 0.15f, 0.7f, 1f);
        dot.SetColor(BrushPasses.PaintColorName, new Color(0.2f, 0.8f, 0.4f, 0.8f));
        dot.SetTexture(BrushPasses.StencilName, ring);
        var erase = Stroke(Shader.BrushEraseName, new Vector2(0.9f, 0.1f), new Vector2(0.2f, 0.9f), 0.12f, 0.6f, 0.8f);
        erase.SetTexture(BrushPasses.StencilName, ring);
        var gpu = new RenderTexture(Size, Size) { Name = "GPU Canvas" };
        var cpu = new RenderTexture(Size, Size) { Name = "CPU Canvas" };

        // Both canvases take the passes in the same order, as each pass works on what the earlier
        // ones left. The stroke comes twice so that painting over existing paint is compared as
        // well.
        foreach (var pass in new[] { full, stroke, stroke, dot, erase })
        {
            Graphics.Blit(null, gpu, pass);
            if (pass.ShaderName == Shader.BrushEraseName)
                BrushPasses.Erase(null, cpu, pass, 0);
            else
                BrushPasses.Paint(null, cpu, pass, 0);
        }
        Graphics.ReadBack(gpu);

        // One GPU pass for each entry in the list. A lower count would mean that some blit did not
        // run on the GPU, and the comparison below would prove less.
        Assert.Equal(5, host!.RenderTargets.GpuPassCount);
        var expected = cpu.GetPixels();
        var actual = gpu.GetPixels();
        var painted = 0;
        for (var i = 0; i < expected.Length; i++)
        {
            var (e, a) = (expected[i], actual[i]);
            var off = MathF.Max(MathF.Max(MathF.Abs(e.R - a.R), MathF.Abs(e.G - a.G)), MathF.Max(MathF.Abs(e.B - a.B), MathF.Abs(e.A - a.A)));
            Assert.True(off <= Tolerance, $"pixel ({i % Size}, {i / Size}): the software pass gives {e}, the GPU {a}");
            if (e.A > 0.1f)
                painted++;
        }
        // Two blank canvases would match as well, so at least 256 of the 1024 pixels must hold
        // paint, and at least one must not.
        Assert.InRange(painted, Size * Size / 4, Size * Size - 1);
    });

    [DisplayFact]
    public void AGpuStroke_AfterTheEnginePixelsChanged_StartsFromThem_AndCopiesKeepPartialAlpha() => WindowThread.Run(() =>
    {
        var desk = Open();
        var canvas = new RenderTexture(Size, Size) { Name = "Canvas" };
        var copy = new RenderTexture(Size, Size) { Name = "Copy" };
        var clear = new Material(Shader.ClearName);
        clear.SetColor(Material.ColorName, Color.Clear);
        var left = Stroke(Shader.BrushPaintName, new Vector2(0.25f, 0.5f), new Vector2(0.25f, 0.5f), 0.1f, 0.5f, 1f);
        var right = Stroke(Shader.BrushPaintName, new Vector2(0.75f, 0.5f), new Vector2(0.75f, 0.5f), 0.1f, 0.5f, 1f);

        Graphics.Blit(null, canvas, left);
        desk.Step();
        // The clear comes between two GPU strokes. If the right stroke started from the pixels the
        // left one had left on the GPU, the left dot would return at pixel (8, 16).
        Graphics.Blit(null, canvas, clear);
        Graphics.Blit(null, canvas, right);
        Graphics.Blit(canvas, copy);
        desk.Step();
        Graphics.ReadBack(canvas);
        Graphics.ReadBack(copy);

        Assert.Equal(0f, canvas.GetPixel(8, 16).A);
        Assert.Equal(0.5f, canvas.GetPixel(24, 16).A, 1);
        // One pass of opacity 0.5 on a clear canvas leaves alpha 0.5, compared to one decimal
        // place. The copy must hold the same: a copy blended by its own alpha would end at 0.5 x
        // 0.5 = 0.25.
        Assert.Equal(0.5f, copy.GetPixel(24, 16).A, 1);
        Assert.Equal(0f, copy.GetPixel(8, 16).A);
    });
}
