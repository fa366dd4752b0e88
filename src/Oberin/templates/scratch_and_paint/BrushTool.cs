using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Oberin.ScratchAndPaint;

/// <summary>
/// Owns a surface's canvases (the paint, the stencil and a checkpoint copy of the paint) and the brushes that draw on
/// them: paint and erase on the paint canvas, stencil paint and stencil erase on the stencil canvas, and a 3D brush
/// that reveals props. Every call skips the brushes that are not set.
/// </summary>
/// <remarks>
/// The canvases are made when the tool wakes, from the brushes set then; build the tool on an inactive object and
/// set its brushes before activating it. The stencil paint brush sees the stencil inverted, so it covers the parts
/// of the stencil canvas that the paint brush may not paint.
/// </remarks>
public sealed class BrushTool : Behaviour
{
    /// <summary>The indices of the canvases.</summary>
#pragma warning disable CA1707 // The names are the indices' names in authored data.
    public enum TextureType
    {
        CHECKPOINT_TEXTURE = 0,
        CANVAS = 1,
        STENCIL_CANVAS = 2,
        TEXTURE_COUNT = 3,
    }
#pragma warning restore CA1707

    /// <summary>The shader that clears a canvas to "_Color"; the engine's own clear when none is set.</summary>
    public Shader? ClearShader;

    public Brush? PaintBrush;
    public Brush? EraseBrush;
    public Brush? StencilPaintBrush;
    public Brush? StencilEraseBrush;
    public Brush3D? Brush3D;

    private Material? clearMaterial;
    private readonly RenderTexture?[] textures = new RenderTexture?[(int)TextureType.TEXTURE_COUNT];
    private ScratchAndPaintSettings settings = null!;

    /// <summary>The settings the canvases were made with.</summary>
    public ScratchAndPaintSettings Settings => settings;

    protected override void Awake()
    {
        settings = ScratchAndPaintSettings.GlobalInstance ?? ScratchAndPaintSettings.Create();
        clearMaterial = new Material(ClearShader ?? Shader.Find(Shader.ClearName)) { Name = "Canvas Clear" };
        clearMaterial.SetColor(Material.ColorName, Color.Clear);
        for (var i = 0; i < textures.Length; i++)
        {
            textures[i] = new RenderTexture(settings.TextureSize, settings.TextureSize, 0)
            {
                FilterMode = FilterMode.Bilinear,
                Name = Name + " " + (TextureType)i,
            };
        }
        PaintBrush?.SetCanvas(textures[(int)TextureType.CANVAS]);
        EraseBrush?.SetCanvas(textures[(int)TextureType.CANVAS]);
        StencilPaintBrush?.SetCanvas(textures[(int)TextureType.STENCIL_CANVAS]);
        StencilEraseBrush?.SetCanvas(textures[(int)TextureType.STENCIL_CANVAS]);
    }

    protected override void OnDestroy()
    {
        for (var i = 0; i < textures.Length; i++)
        {
            textures[i]?.Release();
            Destroy(textures[i]);
            textures[i] = null;
        }
        Destroy(clearMaterial);
        clearMaterial = null;
    }

    public RenderTexture? GetPaintTexture() => GetTexture(TextureType.CANVAS);

    public RenderTexture? GetStencilTexture() => GetTexture(TextureType.STENCIL_CANVAS);

    /// <summary>One of the canvases (none before the tool woke or after it was destroyed).</summary>
    public RenderTexture? GetTexture(TextureType type) =>
        type is >= 0 and < TextureType.TEXTURE_COUNT ? textures[(int)type] : throw new ArgumentOutOfRangeException(nameof(type));

    /// <summary>The tip of every brush.</summary>
    public void SetBrush(Texture? brush)
    {
        PaintBrush?.SetBrush(brush);
        EraseBrush?.SetBrush(brush);
        StencilPaintBrush?.SetBrush(brush);
        StencilEraseBrush?.SetBrush(brush);
    }

    public void SetPaintRadius(float radius)
    {
        PaintBrush?.SetPaintRadius(radius);
        EraseBrush?.SetPaintRadius(radius);
        StencilPaintBrush?.SetPaintRadius(radius);
        StencilEraseBrush?.SetPaintRadius(radius);
    }

    public void SetPaintStepOpacity(float stepOpacity)
    {
        PaintBrush?.SetPaintStepOpacity(stepOpacity);
        EraseBrush?.SetPaintStepOpacity(stepOpacity);
        StencilPaintBrush?.SetPaintStepOpacity(stepOpacity);
        StencilEraseBrush?.SetPaintStepOpacity(stepOpacity);
    }

    public void SetPaintMaxOpacity(float maxOpacity)
    {
        PaintBrush?.SetPaintMaxOpacity(maxOpacity);
        EraseBrush?.SetPaintMaxOpacity(maxOpacity);
        StencilPaintBrush?.SetPaintMaxOpacity(maxOpacity);
        StencilEraseBrush?.SetPaintMaxOpacity(maxOpacity);
    }

    public void SetPaint(Color color) => PaintBrush?.SetPaint(color);

    public void SetPaint(Texture? texture) => PaintBrush?.SetPaint(texture);

    public void SetStencilPaint(Color color) => StencilPaintBrush?.SetPaint(color);

    public void SetStencilPaint(Texture? texture) => StencilPaintBrush?.SetPaint(texture);

    /// <summary>The paint brush paints only where the stencil is; the stencil paint brush only where it is not.</summary>
    public void SetStencil(Texture? stencil)
    {
        PaintBrush?.SetStencil(stencil, false);
        StencilPaintBrush?.SetStencil(stencil, true);
    }

    /// <summary>Keeps the paint canvas as it is now, for <see cref="RestoreCheckpoint"/>; the stencil canvas is cleared.</summary>
    public void MakeCheckpoint()
    {
        Copy(TextureType.CANVAS, TextureType.CHECKPOINT_TEXTURE);
        Clear(TextureType.STENCIL_CANVAS);
    }

    /// <summary>Puts the paint canvas back as it was at the last checkpoint; the stencil canvas is cleared.</summary>
    public void RestoreCheckpoint()
    {
        Copy(TextureType.CHECKPOINT_TEXTURE, TextureType.CANVAS);
        Clear(TextureType.STENCIL_CANVAS);
    }

    /// <summary>Every canvas transparent, the checkpoint too, and every revealed prop back to a hint.</summary>
    public void Reset()
    {
        Clear(TextureType.CHECKPOINT_TEXTURE);
        RestoreCheckpoint();
        Brush3D?.Reset();
    }

    public void Paint(Vector2 point) => Paint(point, point);

    /// <summary>A stroke on both canvases: the paint through the stencil, the stencil paint around it.</summary>
    public void Paint(Vector2 from, Vector2 to)
    {
        PaintBrush?.Paint(from, to);
        StencilPaintBrush?.Paint(from, to);
    }

    public void Erase(Vector2 point) => Erase(point, point);

    public void Erase(Vector2 from, Vector2 to)
    {
        EraseBrush?.Paint(from, to);
        StencilEraseBrush?.Paint(from, to);
    }

    /// <summary>Reveals the hint props near a world position.</summary>
    public void Paint3D(Vector3 position) => Brush3D?.Paint(position);

    public void PaintFull() => PaintBrush?.PaintFull();

    public void PaintStencilFull() => StencilPaintBrush?.PaintFull();

    public void Paint3DFull() => Brush3D?.PaintAll();

    public void EraseFull() => EraseBrush?.PaintFull();

    public void EraseStencilFull() => StencilEraseBrush?.PaintFull();

    private void Copy(TextureType from, TextureType to)
    {
        if (textures[(int)from] is { } source && textures[(int)to] is { } target)
            Graphics.Blit(source, target);
    }

    private void Clear(TextureType type)
    {
        if (textures[(int)type] is { } target && clearMaterial is not null)
            Graphics.Blit(null, target, clearMaterial);
    }
}
