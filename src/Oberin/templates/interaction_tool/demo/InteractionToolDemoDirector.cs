using System.Numerics;
using Engine;
using Engine.Rendering;
using UIText = Engine.UI.Text;

namespace Oberin.InteractionTool.Demo;

/// <summary>
/// Runs the interaction tool's demonstration: tells in a status line what the tool is doing (with the time left of a
/// running delay), lights up the object the tool is on, and until the viewer presses anything moves the pointer by
/// itself along a loop over the table and the objects, so that an untouched run shows the tool at work.
/// </summary>
public sealed class InteractionToolDemoDirector : Behaviour
{
    /// <summary>
    /// The loop the pointer follows until the viewer presses: from each key's time to the next it glides (eased) from
    /// the key's point to the next one's, held as the key says. It rests on an object past the start delay, leaves the
    /// objects shorter than the stop delay and comes back, and at last leaves them for good before it lets go.
    /// </summary>
    private static readonly (float Time, Vector3 Point, bool Held)[] attractLoop =
    [
        (0.0f, new Vector3(1.8f, 0f, -0.5f), false),
        (0.4f, new Vector3(1.8f, 0f, -0.5f), true),
        (1.1f, new Vector3(-1.7f, 0.7f, 0.5f), true),
        (3.6f, new Vector3(-1.7f, 0.7f, 0.5f), true),
        (3.9f, new Vector3(-1.1f, 0f, -0.3f), true),
        (4.4f, new Vector3(-1.1f, 0f, -0.3f), true),
        (4.8f, new Vector3(-0.35f, 0.84f, 1.1f), true),
        (6.0f, new Vector3(-0.35f, 0.84f, 1.1f), true),
        (6.6f, new Vector3(0.95f, 0.6f, 0.35f), true),
        (7.6f, new Vector3(0.95f, 0.6f, 0.35f), true),
        (8.1f, new Vector3(2.1f, 0.18f, 1.2f), true),
        (9.0f, new Vector3(2.1f, 0.18f, 1.2f), true),
        (9.5f, new Vector3(0.2f, 0f, -0.6f), true),
        (11.0f, new Vector3(0.2f, 0f, -0.6f), false),
        (12.5f, new Vector3(1.8f, 0f, -0.5f), false),
    ];

    private const float OnTargetLight = 0.18f;
    private const float InteractingLight = 0.35f;

    /// <summary>The scene this director runs.</summary>
    public InteractionToolDemoScene? Scene;

    /// <summary>The status line.</summary>
    public UIText? Status;

    private readonly Dictionary<Material, Color> restingColors = new();
    private DemoPointer? pointer;
    private IInputSource? realInput;
    private float attractStart;
    private float enteredAt;
    private float leftAt;
    private Material? lit;
    private float litAmount;
    private (int State, string? Target, int Tenths, bool Attracting) shown = (-1, null, 0, false);
    private Action? handleEnter;
    private Action? handleExit;

    /// <summary>Whether the demo still moves the pointer by itself.</summary>
    public bool Attracting => pointer is { Active: true };

    protected override void Start()
    {
        var input = GameRuntime.Current.Input;
        realInput = input.Source;
        pointer = new DemoPointer(realInput);
        input.Source = pointer;
        attractStart = Time.GameTime;
        handleEnter = () => enteredAt = Time.GameTime;
        handleExit = () => leftAt = Time.GameTime;
        if (Scene is not null)
        {
            Scene.Tool.OnEnterTarget.AddListener(handleEnter);
            Scene.Tool.OnExitTarget.AddListener(handleExit);
        }
    }

    protected override void OnDestroy()
    {
        if (Scene is not null && handleEnter is not null && handleExit is not null)
        {
            Scene.Tool.OnEnterTarget.RemoveListener(handleEnter);
            Scene.Tool.OnExitTarget.RemoveListener(handleExit);
        }
    }

    protected override void Update()
    {
        if (pointer is null || Scene is null)
            return;
        if (!pointer.Active)
        {
            // The viewer pressed: from now on the real input drives the tool.
            if (ReferenceEquals(GameRuntime.Current.Input.Source, pointer))
                GameRuntime.Current.Input.Source = realInput;
            return;
        }
        // Set now, sampled at the start of the next frame.
        var (point, held) = AttractAt(Time.GameTime - attractStart);
        var pixel = Scene.Camera.WorldToScreenPoint(point);
        pointer.Position = new Vector2(pixel.X, pixel.Y);
        pointer.Held = held;
    }

    protected override void LateUpdate()
    {
        if (Scene is null)
            return;
        var tool = Scene.Tool;
        var target = tool.IsOnTarget ? tool.InteractionHit.Collider?.GameObject : null;
        Light(target?.GetComponent<MeshRenderer>()?.SharedMaterial, tool.IsInteracting ? InteractingLight : OnTargetLight);
        ShowStatus(tool, target?.Name);
    }

    private static (Vector3 Point, bool Held) AttractAt(float time)
    {
        var t = Mathx.Repeat(time, attractLoop[^1].Time);
        var i = 0;
        while (i < attractLoop.Length - 2 && t >= attractLoop[i + 1].Time)
            i++;
        var (from, to) = (attractLoop[i], attractLoop[i + 1]);
        var s = Mathx.InverseLerp(from.Time, to.Time, t);
        s = s * s * (3f - 2f * s);
        return (Vector3.Lerp(from.Point, to.Point, s), from.Held);
    }

    private void Light(Material? material, float amount)
    {
        if (ReferenceEquals(material, lit) && amount == litAmount)
            return;
        if (lit is not null && restingColors.TryGetValue(lit, out var resting))
            lit.Color = resting;
        lit = material;
        litAmount = amount;
        if (material is null)
            return;
        if (!restingColors.TryGetValue(material, out resting))
            restingColors[material] = resting = material.Color;
        material.Color = Color.Lerp(resting, Color.White, amount);
    }

    // The line is rebuilt only when what it says changes (a tenth of a second of a running delay at the most).
    private void ShowStatus(InteractionTool tool, string? target)
    {
        if (Status is null)
            return;
        var settings = tool.InteractionToolSettings;
        var now = Time.GameTime;
        var (state, left) = (tool.IsMoving, tool.IsOnTarget, tool.IsInteracting) switch
        {
            (false, _, _) => (0, 0f),
            (true, false, false) => (1, 0f),
            (true, true, false) => (2, settings.InteractionStartDelay - (now - enteredAt)),
            (true, true, true) => (3, 0f),
            (true, false, true) => (4, settings.InteractionStopDelay - (now - leftAt)),
        };
        var tenths = (int)MathF.Ceiling(MathF.Max(0f, left) * 10f);
        var next = (state, target, tenths, Attracting);
        if (next == shown)
            return;
        shown = next;
        var line = state switch
        {
            0 => "The brush rests in its corner.",
            1 => "Moving over the table.",
            2 => $"On the {target}: scrubbing starts in {tenths / 10f:0.0} s.",
            3 => $"Scrubbing the {target}.",
            _ => $"Off the objects: scrubbing stops in {tenths / 10f:0.0} s.",
        };
        Status.Value = Attracting ? line + "\n(The demo moves the brush by itself until you press.)" : line;
    }

    /// <summary>
    /// An input source in front of the real one that, while active, holds and places the primary pointer as the demo
    /// says. The real source samples into the same sample, its own held flag and position given back first, so that
    /// what it reports is never the demo's; a press or a key of the viewer ends the demo's part for good.
    /// </summary>
    private sealed class DemoPointer : IInputSource
    {
        private readonly IInputSource? real;
        private bool realHeld;
        private Vector2 realPosition;

        public DemoPointer(IInputSource? real) => this.real = real;

        public bool Active { get; private set; } = true;

        public bool Held { get; set; }

        public Vector2 Position { get; set; }

        public void Sample(int frame, InputSample sample)
        {
            sample.PrimaryHeld = realHeld;
            sample.PointerPosition = realPosition;
            real?.Sample(frame, sample);
            realHeld = sample.PrimaryHeld;
            realPosition = sample.PointerPosition;
            if (Active && (sample.PrimaryHeld || sample.PrimaryTapped || sample.SecondaryHeld || Array.IndexOf(sample.KeysHeld, true) >= 0))
                Active = false;
            if (!Active)
                return;
            sample.PrimaryHeld = Held;
            sample.PointerPosition = Position;
        }
    }
}
