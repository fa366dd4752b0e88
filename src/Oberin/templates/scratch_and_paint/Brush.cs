using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Oberin.ScratchAndPaint;

/// <summary>
/// Draws soft strokes between texture-space points into its canvas, on the GPU: each stroke runs the brush's material
/// once over the whole canvas. Whether it paints or erases is its <see cref="PaintShader"/>'s business.
/// </summary>
/// <remarks>
/// The stroke material takes the tip, radius and opacities; the full-fill material covers the whole canvas in one
/// pass and shares only the paint and the stencil with it. Both are made when the brush wakes (or, for a brush
/// given its shader after waking, on first use) and destroyed with it.
/// </remarks>
public sealed class Brush : Behaviour
{
    public Shader? PaintShader;

    private Material? paintMaterial;
    private Material? paintFullMaterial;
    private RenderTexture? canvas;
    private bool warned;

    /// <summary>The render texture the brush draws into; none until <see cref="SetCanvas"/>.</summary>
    public RenderTexture? Canvas => canvas;

    protected override void Awake()
    {
        if (PaintShader is not null)
            MakeMaterials();
    }

    protected override void OnDestroy()
    {
        Destroy(paintMaterial);
        Destroy(paintFullMaterial);
        paintMaterial = paintFullMaterial = null;
    }

    public void SetCanvas(RenderTexture? canvas) => this.canvas = canvas;

    /// <summary>Paints the texture (times white) from now on.</summary>
    public void SetPaint(Texture? texture)
    {
        if (!MakeMaterials())
            return;
        foreach (var m in Both)
        {
            m.SetTexture(BrushPasses.PaintName, texture);
            m.SetColor(BrushPasses.PaintColorName, Color.White);
        }
    }

    /// <summary>Paints one colour from now on.</summary>
    public void SetPaint(Color color)
    {
        if (!MakeMaterials())
            return;
        foreach (var m in Both)
        {
            m.SetTexture(BrushPasses.PaintName, null);
            m.SetColor(BrushPasses.PaintColorName, color);
        }
    }

    /// <summary>The tip whose alpha shapes strokes (not full fills).</summary>
    public void SetBrush(Texture? texture)
    {
        if (MakeMaterials())
            paintMaterial!.SetTexture(BrushPasses.BrushName, texture);
    }

    public void SetPaintRadius(float radius)
    {
        if (MakeMaterials())
            paintMaterial!.SetFloat(BrushPasses.RadiusName, radius);
    }

    public void SetPaintStepOpacity(float stepOpacity)
    {
        if (MakeMaterials())
            paintMaterial!.SetFloat(BrushPasses.OpacityName, stepOpacity);
    }

    public void SetPaintMaxOpacity(float maxOpacity)
    {
        if (MakeMaterials())
            paintMaterial!.SetFloat(BrushPasses.MaxOpacityName, maxOpacity);
    }

    /// <summary>Strokes and fills act only where the stencil's alpha is (or, inverse, is not).</summary>
    public void SetStencil(Texture? stencil, bool inverseStencil)
    {
        if (!MakeMaterials())
            return;
        foreach (var m in Both)
        {
            m.SetTexture(BrushPasses.StencilName, stencil);
            m.SetFloat(BrushPasses.InverseStencilName, inverseStencil ? 1f : 0f);
        }
    }

    /// <summary>One stroke from <paramref name="from"/> to <paramref name="to"/> (texture space); a dot when they coincide.</summary>
    public void Paint(Vector2 from, Vector2 to)
    {
        if (canvas is null || !MakeMaterials())
            return;
        paintMaterial!.SetVector(BrushPasses.FromName, new Vector4(from.X, from.Y, 0f, 0f));
        paintMaterial.SetVector(BrushPasses.ToName, new Vector4(to.X, to.Y, 0f, 0f));
        Graphics.Blit(null, canvas, paintMaterial);
    }

    /// <summary>Covers the whole canvas in one pass (through the stencil, if any).</summary>
    public void PaintFull()
    {
        if (canvas is null || !MakeMaterials())
            return;
        Graphics.Blit(null, canvas, paintFullMaterial);
    }

    private Material[] Both => [paintMaterial!, paintFullMaterial!];

    private bool MakeMaterials()
    {
        if (paintMaterial is not null)
            return true;
        if (PaintShader is null)
        {
            if (!warned)
                Log.Warning("Brush - no paint shader set; the brush draws nothing", this);
            warned = true;
            return false;
        }
        paintMaterial = new Material(PaintShader) { Name = Name + " Stroke" };
        paintFullMaterial = new Material(PaintShader) { Name = Name + " Full" };
        paintFullMaterial.SetVector(BrushPasses.FromName, Vector4.Zero);
        paintFullMaterial.SetVector(BrushPasses.ToName, new Vector4(1f, 1f, 0f, 0f));
        paintFullMaterial.SetFloat(BrushPasses.RadiusName, 1f);
        paintFullMaterial.SetFloat(BrushPasses.StepOpacityName, 1f);
        paintFullMaterial.SetFloat(BrushPasses.MaxOpacityName, 1f);
        return true;
    }
}
