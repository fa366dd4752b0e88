using System.Numerics;
using Engine;
using Engine.Rendering;
using Oberin.Zoomable;

namespace Oberin.ScratchAndPaint;

/// <summary>One design to paint: what the paint reveals, its stencil, and where on the model it lies.</summary>
public sealed class PaintData
{
    /// <summary>The tool the design is painted with; its paint settings set up the brushes.</summary>
    public ToolData? ToolData;

    /// <summary>What the paint shows; its alpha is also the stencil, the shape the paint may cover.</summary>
    public Texture2D? PaintTexture;

    /// <summary>What a design that requires a stencil shows around its shape (see <see cref="PaintToolSettings.PaintingRequiresStencil"/>).</summary>
    public Texture2D? StencilTexture;

    /// <summary>The colour strokes leave around the shape of a design that requires a stencil.</summary>
    public Color AverageColor;

    public GameObject? Prop;
    public Texture2D? Positions3DTexture;
    public List<Vector3> Positions3D = new();
    public List<Vector3> Normals3D = new();
    public bool HasCustomZoom;
    public ZoomData ZoomData = new();
}
