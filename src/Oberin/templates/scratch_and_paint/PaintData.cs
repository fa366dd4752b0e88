using System.Numerics;
using Engine;
using Engine.Rendering;
using Oberin.Zoomable;

namespace Oberin.ScratchAndPaint;

/// <summary>One design to paint: what the paint reveals, its stencil, and where on the model it lies.</summary>
public sealed class PaintData
{
    public Texture2D? PaintTexture;
    public Texture2D? StencilTexture;
    public Color AverageColor;
    public GameObject? Prop;
    public Texture2D? Positions3DTexture;
    public List<Vector3> Positions3D = new();
    public List<Vector3> Normals3D = new();
    public bool HasCustomZoom;
    public ZoomData ZoomData = new();
}
