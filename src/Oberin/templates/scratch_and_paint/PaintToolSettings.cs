using Engine;
using Engine.Rendering;

namespace Oberin.ScratchAndPaint;

/// <summary>How a paint tool's brush paints: its tip, size and opacities, and how a design starts.</summary>
public sealed class PaintToolSettings : Asset
{
    /// <summary>Where the asset lies among the resources.</summary>
    public const string Location = "Data/Scratch and Paint/Tool Paint Settings";

    /// <summary>The brush tip: its alpha shapes the stroke (none: a plain soft round tip).</summary>
    public Texture2D? PaintBrush;

    /// <summary>Radius of the stroke in texture space (1 = the canvas's width).</summary>
    public float PaintRadius = 0.05f;

    /// <summary>Opacity one stroke adds where the tip is full.</summary>
    public float PaintStepOpacity = 0.5f;

    /// <summary>The opacity strokes build up to.</summary>
    public float PaintMaxOpacity = 1f;

    public float PaintDistance;
    public float PaintInterval;
    public bool PaintTelegraph;

    /// <summary>Whether the design shows a stencil that the paint covers.</summary>
    public bool PaintingRequiresStencil;

    /// <summary>Whether the design starts fully painted (for scratching it off).</summary>
    public bool PaintingClean;

    public bool Painting3D;
}
