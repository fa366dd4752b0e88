using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Oberin.Core.Utilities;
using UIText = Engine.UI.Text;

namespace Oberin.ScratchAndPaint.Demo;

// Within the framework's namespaces the name alone is the template's namespace.
using InteractionTool = Oberin.InteractionTool.InteractionTool;

/// <summary>
/// Drives the paint demo: while the interaction tool interacts with the surface the director strokes from the paint
/// tool's last texture point to its new one (painting, or scratching in erase mode), the pointer passing over the
/// model reveals its props, keys and buttons clear, fill, make and restore checkpoints and reset. Until the viewer
/// first presses anything the demo paints a little by itself.
/// </summary>
/// <remarks>
/// The interaction tool's events only note what happened; the strokes are drawn after every update, when the paint
/// tool has taken the frame's point whatever order the listeners ran in.
/// </remarks>
public sealed class PaintDemoDirector : Behaviour
{
    public const string HelpText =
        "Hold the mouse button on the card to paint the design through its star stencil (strokes outside the star show its average colour).\n" +
        "E: paint / scratch   F: fill   C: clear   K: checkpoint   R: restore   X: reset all\n" +
        "Pass the pointer over the ball to reveal its studs.";

    // The self-painting run: seconds, and the path it follows (texture space).
    private const float AttractSeconds = 3f;

    public Camera? Camera;
    public BrushTool? Tool;
    public PaintTool? Painter;
    public InteractionTool? Pointer;
    public Collider? Surface;
    public Collider? Model;
    public Image? Swatch;
    public UIText? Status;

    private Vector2? lastPoint;
    private bool erasing;
    private bool touched;
    private float attractTime;
    private Vector2 attractLast;

    // What the interaction tool reported this frame: a stroke begins, goes on to the paint tool's point, or ends.
    private bool strokeStarts;
    private bool strokeGoesOn;
    private bool strokeEnds;

    private readonly Action handleStartInteraction;
    private readonly Action handleInteract;
    private readonly Action handleStopInteraction;
    private InteractionTool? listeningTo;

    public PaintDemoDirector()
    {
        handleStartInteraction = () => strokeStarts = strokeGoesOn = true;
        handleInteract = () => strokeGoesOn = true;
        handleStopInteraction = () => strokeEnds = true;
    }

    /// <summary>True while the pointer scratches (erases) instead of painting.</summary>
    public bool Erasing => erasing;

    /// <summary>The average colour of the paint canvas when it was last read back.</summary>
    public Color AverageColor { get; private set; } = Color.Black;

    /// <summary>Stops the self-painting run, as a press of the viewer does.</summary>
    public void StopAttract() => touched = true;

    public void ToggleErase()
    {
        erasing = !erasing;
        Act();
    }

    public void Fill()
    {
        Tool?.PaintFull();
        Act();
    }

    public void Clear()
    {
        Tool?.EraseFull();
        Tool?.EraseStencilFull();
        Act();
    }

    public void MakeCheckpoint()
    {
        Painter?.MakeCheckpoint();
        Act();
    }

    public void RestoreCheckpoint()
    {
        Painter?.RestoreCheckpoint();
        Act();
    }

    public void ResetAll()
    {
        Painter?.Reset();
        Act();
    }

    /// <summary>A stroke from the last point (or a dot at the start of one) to <paramref name="uv"/>, painting or scratching.</summary>
    public void StrokeTo(Vector2 uv)
    {
        if (Tool is null)
            return;
        var from = lastPoint ?? uv;
        if (erasing)
            Tool.Erase(from, uv);
        else
            Tool.Paint(from, uv);
        lastPoint = uv;
    }

    /// <summary>Ends the stroke and reads the paint back for its average colour.</summary>
    public void EndStroke()
    {
        lastPoint = null;
        RefreshAverage();
    }

    protected override void OnEnable()
    {
        if (!Pointer.Exists())
            return;
        Pointer.OnStartInteraction.AddListener(handleStartInteraction);
        Pointer.OnInteract.AddListener(handleInteract);
        Pointer.OnStopInteraction.AddListener(handleStopInteraction);
        listeningTo = Pointer;
    }

    protected override void OnDisable()
    {
        if (listeningTo is null)
            return;
        listeningTo.OnStartInteraction.RemoveListener(handleStartInteraction);
        listeningTo.OnInteract.RemoveListener(handleInteract);
        listeningTo.OnStopInteraction.RemoveListener(handleStopInteraction);
        listeningTo = null;
    }

    protected override void Update()
    {
        if (!touched && (Input.PrimaryDown || AnyKeyDown()))
            touched = true;
        HandleKeys();
        if (!touched)
        {
            Attract();
            return;
        }
        // The model's props come up as the pointer passes over them, held or not.
        if (PointerHit(out var hitInfo) && hitInfo.Collider != Surface)
            Tool?.Paint3D(hitInfo.Point);
    }

    protected override void LateUpdate()
    {
        FollowInteraction();
        ShowHintOpacity();
    }

    private void FollowInteraction()
    {
        if (strokeEnds && lastPoint is not null)
            EndStroke();
        if (strokeStarts)
            lastPoint = null;
        if (strokeGoesOn && touched && Painter is not null)
            StrokeTo(Painter.LastPaintPoint);
        strokeStarts = strokeGoesOn = strokeEnds = false;
    }

    private void HandleKeys()
    {
        if (Input.KeyDown(Key.E))
            ToggleErase();
        if (Input.KeyDown(Key.F))
            Fill();
        if (Input.KeyDown(Key.C))
            Clear();
        if (Input.KeyDown(Key.K))
            MakeCheckpoint();
        if (Input.KeyDown(Key.R))
            RestoreCheckpoint();
        if (Input.KeyDown(Key.X))
            ResetAll();
    }

    private static bool AnyKeyDown() =>
        Input.KeyDown(Key.E) || Input.KeyDown(Key.F) || Input.KeyDown(Key.C) || Input.KeyDown(Key.K) || Input.KeyDown(Key.R) || Input.KeyDown(Key.X);

    private bool PointerHit(out RaycastHit hit)
    {
        hit = default;
        if (Camera is null)
            return false;
        var ray = Camera.ScreenPointToRay(Input.PointerPosition);
        return Physics.Raycast(ray.Origin, ray.Direction, out hit, 100f);
    }

    // A looping scribble over the star and past its points, and a sweep over the ball's props.
    private void Attract()
    {
        if (attractTime > AttractSeconds)
            return;
        var t = attractTime;
        attractTime += Time.DeltaTime;
        var uv = new Vector2(0.5f + 0.36f * MathF.Sin(2.1f * t), 0.5f + 0.3f * MathF.Sin(3.3f * t + 0.6f));
        Tool?.Paint(t == 0f ? uv : attractLast, uv);
        attractLast = uv;
        if (Model is not null && Tool?.Brush3D is { } brush3D && brush3D.TelegraphObjects.Count > 0 && Time.FrameCount % 12 == 0)
        {
            // Every fifth of a second the sweep passes over one more prop.
            var prop = brush3D.TelegraphObjects[brush3D.TelegraphObjects.Count - 1];
            Tool.Paint3D(prop.Transform.Position);
        }
        if (attractTime > AttractSeconds || Time.FrameCount % 30 == 0)
            RefreshAverage();
    }

    private void RefreshAverage()
    {
        if (Tool?.GetPaintTexture() is not { } canvas)
            return;
        AverageColor = TextureUtils.AverageColor(canvas);
        if (Swatch is not null)
            Swatch.Color = AverageColor;
        ShowStatus();
    }

    private void Act()
    {
        touched = true;
        lastPoint = null;
        RefreshAverage();
    }

    private void ShowStatus()
    {
        if (Status is null)
            return;
        var c = AverageColor;
        Status.Value = $"{(erasing ? "Scratching" : "Painting")} · average #{Hex(c.R)}{Hex(c.G)}{Hex(c.B)}";
    }

    private static string Hex(float v) => ((int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f)).ToString("X2", System.Globalization.CultureInfo.InvariantCulture);

    // The lit shader knows no "_Opacity": the demo shows the hints' pulse in their colour's alpha.
    private void ShowHintOpacity()
    {
        if (Tool?.Brush3D is not { } brush3D)
            return;
        if (brush3D.TelegraphMaterial is { } hint)
            hint.Color = hint.Color.WithAlpha(hint.GetFloat(Brush3D.OpacityName));
        if (brush3D.PaintMaterial is { } painted)
            painted.Color = painted.Color.WithAlpha(painted.GetFloat(Brush3D.OpacityName));
    }
}
