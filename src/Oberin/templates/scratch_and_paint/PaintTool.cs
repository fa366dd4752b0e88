using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Oberin.ScratchAndPaint;

// Within the framework's namespaces the name alone is the template's namespace.
using InteractionTool = Oberin.InteractionTool.InteractionTool;

/// <summary>
/// Connects an interaction tool and a design to a brush tool: the design's tool settings shape the brushes, its
/// paint and stencil are set up on the canvases when the paint tool is created, and while the tool interacts the
/// texture point under it is kept in <see cref="LastPaintPoint"/>.
/// </summary>
/// <remarks>
/// The paint tool draws no strokes of its own: the game reads <see cref="LastPaintPoint"/> and paints or scratches
/// between the points it chooses. The brush tool must have woken (made its canvases) before the paint tool is
/// created, for the design to reach them: build it first. The design's paint texture is also the stencil, so its
/// alpha is the shape the paint may cover.
/// </remarks>
public sealed class PaintTool : Behaviour
{
    public InteractionTool? InteractionTool;
    public BrushTool? BrushTool;

    [SerializeField] private PaintData? paintData;

    private PaintToolSettings? paintToolSettings;
    private Vector2 lastPaintPoint;

    // Made once, so that removing them finds the delegates that were added; and the tool they were added to, so that
    // a tool swapped while listening is left cleanly.
    private readonly Action handleStartInteraction;
    private readonly Action handleInteract;
    private InteractionTool? listeningTo;

    public PaintTool()
    {
        handleStartInteraction = OnStartInteraction;
        handleInteract = OnInteract;
    }

    /// <summary>
    /// The design the tool paints, set in the scene (or by code that builds the scene) before the tool is created;
    /// setting it later paints nothing.
    /// </summary>
    public PaintData? PaintData
    {
        get => paintData;
        set => paintData = value;
    }

    /// <summary>The paint settings of the design's tool, once a design was set up.</summary>
    public PaintToolSettings? PaintToolSettings => paintToolSettings;

    /// <summary>The texture point (first UV set) the interaction tool last hit while interacting.</summary>
    public Vector2 LastPaintPoint => lastPaintPoint;

    public RenderTexture? GetPaintTexture() => BrushTool?.GetPaintTexture();

    public RenderTexture? GetStencilTexture() => BrushTool?.GetStencilTexture();

    public void MakeCheckpoint() => BrushTool?.MakeCheckpoint();

    public void RestoreCheckpoint() => BrushTool?.RestoreCheckpoint();

    public void Reset() => BrushTool?.Reset();

    protected override void Awake()
    {
        if (paintData is not null)
            SetPaintData(paintData);
    }

    protected override void OnEnable()
    {
        if (!InteractionTool.Exists())
            return;
        InteractionTool.OnStartInteraction.AddListener(handleStartInteraction);
        InteractionTool.OnInteract.AddListener(handleInteract);
        listeningTo = InteractionTool;
    }

    protected override void OnDisable()
    {
        if (listeningTo is null)
            return;
        listeningTo.OnStartInteraction.RemoveListener(handleStartInteraction);
        listeningTo.OnInteract.RemoveListener(handleInteract);
        listeningTo = null;
    }

    private void SetPaintData(PaintData paintData)
    {
        if (paintData.ToolData?.PaintSettings is not { } settings)
        {
            Log.Error($"PaintTool - the design has no {nameof(ToolData)} with {nameof(ToolData.PaintSettings)}; nothing is painted", this);
            return;
        }
        SetPaintToolSettings(settings);
        this.paintData = paintData;
        if (BrushTool is not { } brushTool)
        {
            Log.Warning("PaintTool - no brush tool set; the design is kept but painted nowhere", this);
            return;
        }
        if (brushTool.GetPaintTexture() is null)
            Log.Warning("PaintTool - the brush tool has not made its canvases yet (it wakes after the paint tool); the design does not reach them", this);
        brushTool.EraseStencilFull();
        brushTool.SetPaint(paintData.PaintTexture);
        brushTool.SetStencil(paintData.PaintTexture);
        if (settings.PaintingClean)
            brushTool.PaintFull();
        if (settings.PaintingRequiresStencil)
        {
            brushTool.SetStencilPaint(paintData.StencilTexture);
            brushTool.PaintStencilFull();
            brushTool.SetStencilPaint(paintData.AverageColor);
        }
        else
        {
            brushTool.SetStencilPaint(Color.Clear);
        }
    }

    private void SetPaintToolSettings(PaintToolSettings paintToolSettings)
    {
        this.paintToolSettings = paintToolSettings;
        if (BrushTool is not { } brushTool)
            return;
        brushTool.SetBrush(paintToolSettings.PaintBrush);
        brushTool.SetPaintRadius(paintToolSettings.PaintRadius);
        brushTool.SetPaintStepOpacity(paintToolSettings.PaintStepOpacity);
        brushTool.SetPaintMaxOpacity(paintToolSettings.PaintMaxOpacity);
    }

    private void OnStartInteraction() => RecordPaintPoint();

    private void OnInteract() => RecordPaintPoint();

    private void RecordPaintPoint()
    {
        if (listeningTo is not null)
            lastPaintPoint = listeningTo.InteractionHit.TextureCoord;
    }
}
