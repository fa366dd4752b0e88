/*
 * Gives the paint tests a brush tool with textures 32 pixels square, small enough to check pixel
 * by pixel. Build sets the global texture size and calls Add inside the scene load; a test that
 * composes its own scene sets the size itself and calls Add from its own load. The static helpers
 * then read, compare and make textures, so tests judge a stroke by its pixels.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Oberin.ScratchAndPaint;
using Oberin.Tests.Support;

namespace Oberin.Tests.Templates.ScratchAndPaint;

/// <summary>A brush tool on small canvases, with the brushes a case asks for.</summary>
internal sealed class PaintSurface
{
    public const int Size = 32;

    public BrushTool Tool { get; private set; } = null!;

    public Brush? Paint => Tool.PaintBrush;

    public Brush? Erase => Tool.EraseBrush;

    public RenderTexture Canvas => Tool.GetPaintTexture()!;

    public RenderTexture Stencil => Tool.GetStencilTexture()!;

    public RenderTexture Checkpoint => Tool.GetTexture(BrushTool.TextureType.CHECKPOINT_TEXTURE)!;

    public static PaintSurface Build(TestWorld world, bool stencilBrushes = true)
    {
        PaintSurface surface = null!;
        world.Load(_ =>
        {
            // Set before Add, so the brush tool finds this size when it wakes and makes its
            // canvases.
            ScratchAndPaintSettings.SetGlobalInstance(ScratchAndPaintSettings.Create(textureSize: Size));
            surface = Add(stencilBrushes, null);
        });
        return surface;
    }

    /// <summary>Makes the tool's objects in the scene being built (they wake with it).</summary>
    public static PaintSurface Add(bool stencilBrushes, Brush3D? brush3D)
    {
        var go = new GameObject("Surface");
        var tool = go.AddComponent<BrushTool>();
        tool.PaintBrush = NewBrush(go, "Paint", Shader.BrushPaintName);
        tool.EraseBrush = NewBrush(go, "Erase", Shader.BrushEraseName);
        // Without these two, the tool keeps only its paint and erase brushes.
        if (stencilBrushes)
        {
            tool.StencilPaintBrush = NewBrush(go, "Stencil Paint", Shader.BrushPaintName);
            tool.StencilEraseBrush = NewBrush(go, "Stencil Erase", Shader.BrushEraseName);
        }
        tool.Brush3D = brush3D;
        return new PaintSurface { Tool = tool };
    }

    private static Brush NewBrush(GameObject parent, string name, string shader)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        var brush = go.AddComponent<Brush>();
        brush.PaintShader = Shader.Find(shader);
        return brush;
    }

    /// <summary>The alpha at a texture point (the pixel whose square holds it).</summary>
    public static float AlphaAt(RenderTexture texture, Vector2 uv) => At(texture, uv).A;

    /// <summary>
    /// UV is scaled to pixels and cut to a whole number: at width 32, 0.25 gives column 8. The
    /// clamp turns 1.0, which would give 32, into the last column, 31.
    /// </summary>
    public static Color At(RenderTexture texture, Vector2 uv) =>
        texture.GetPixel(Math.Clamp((int)(uv.X * texture.Width), 0, texture.Width - 1), Math.Clamp((int)(uv.Y * texture.Height), 0, texture.Height - 1));

    /// <summary>
    /// Only alpha counts, and it must be exactly 0; a pixel with colour but no alpha still passes
    /// as clear.
    /// </summary>
    public static bool IsClear(RenderTexture texture)
    {
        foreach (var p in texture.GetPixels())
            if (p.A != 0f)
                return false;
        return true;
    }

    public static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, found {actual}");

    /// <summary>A texture whose left half is opaque white and right half transparent.</summary>
    public static Texture2D LeftHalf(int size = Size)
    {
        // Columns 0 to 15 are written at size 32. The right half is left as the new texture holds
        // it.
        var t = new Texture2D(size, size) { Name = "Left Half", FilterMode = FilterMode.Point, WrapMode = WrapMode.Clamp };
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size / 2; x++)
                t.SetPixel(x, y, Color.White);
        t.Apply();
        return t;
    }
}
