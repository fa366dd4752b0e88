/*
 * Builds a fixed demonstration landscape and draws it, with its overlay, each frame. Build creates
 * the objects once through Add, then collects their TestModel components into a list that
 * DrawWorld walks for shadows and meshes. DrawOverlay lays out the title, button and statistics
 * for the current screen size, and writes the button's size and margin, which TapButton's own
 * Update uses to detect taps. Strings that change are cached between frames.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Desktop.TestScene;

/// <summary>
/// The scene the app shows until the game's own scene is drawn: a path over a river with a stack of logs, trees,
/// finish tiles, a spinning power-up, a title and a button that counts taps.
/// </summary>
public sealed class DesktopTestScene : IFrameDrawer
{
    public static readonly Color Sky = new(0.62f, 0.84f, 0.97f);
    public static readonly Color Grass = new(0.42f, 0.76f, 0.32f);
    public static readonly Color PathColor = new(0.95f, 0.80f, 0.55f);
    public static readonly Color Water = new(0.25f, 0.62f, 0.95f, 0.85f);
    public static readonly Color Bark = new(0.62f, 0.38f, 0.20f);
    public static readonly Color LogEnd = new(0.93f, 0.76f, 0.50f);
    public static readonly Color Leaves = new(0.22f, 0.65f, 0.35f);
    public static readonly Color PowerUp = new(1f, 0.78f, 0.10f);
    public static readonly Color Character = new(0.96f, 0.35f, 0.40f);

    private static readonly Color[] tileColors =
    [
        new(0.98f, 0.45f, 0.45f), new(0.99f, 0.66f, 0.30f), new(0.99f, 0.87f, 0.32f),
        new(0.55f, 0.85f, 0.40f), new(0.35f, 0.75f, 0.95f), new(0.62f, 0.52f, 0.95f),
    ];

    private readonly List<TestModel> models = new();
    private readonly GameRuntime runtime;
    private string tapText = "";
    /// <summary>
    /// A tap count is never -1, so the first call to TapText always formats its string.
    /// </summary>
    private int shownTaps = -1;
    private string statsText = "";
    /// <summary>
    /// Number of the 30-frame block that statsText was made in; -1 forces the text to be made on
    /// the first draw.
    /// </summary>
    private int statsFrame = -1;

    private DesktopTestScene(GameRuntime runtime, TapButton button)
    {
        this.runtime = runtime;
        Button = button;
    }

    public TapButton Button { get; }

    /// <summary>The camera the scene is seen from.</summary>
    public CameraView Camera { get; set; } = CameraView.LookAt(new Vector3(0, 7.5f, -8.5f), new Vector3(0, 1f, 9f), 55f);

    /// <summary>Builds the scene into the runtime's active scene (creating one named "Desktop Test" when none is loaded).</summary>
    public static DesktopTestScene Build(GameRuntime runtime)
    {
        if (runtime.Scenes.SceneCount == 0)
            runtime.Scenes.CreateScene("Desktop Test");

        // Two fields with the river between them.
        Add("Near Field", LowPolyShapes.Plane(120, 64, "Near Field", 4), new Vector3(0, -0.01f, 14f - 32f), Grass);
        // The near field is centred at z -18 and 64 deep, so it ends at 14; this one is centred at
        // 68 and 100 deep, so it starts at 18. The river fills the gap.
        Add("Far Field", LowPolyShapes.Plane(120, 100, "Far Field", 6), new Vector3(0, -0.01f, 18f + 50f), Grass);
        var path = LowPolyShapes.Box(new Vector3(3.2f, 0.3f, 1f), "Path Slab");
        for (var z = -6; z < 46; z += 1)
        {
            // A slab covers z to z + 1, so leaving out 14 to 17 opens the path exactly over the
            // river, from 14 to 18.
            if (z is >= 14 and < 18)
                continue;
            // The loop value is the slab's near edge, hence the half; a slab 0.3 thick centred at
            // -0.15 has its top at height 0.
            Add("Path", path, new Vector3(0, -0.15f, z + 0.5f), PathColor);
        }
        // At 4.2 deep the water spans 13.9 to 18.1, reaching slightly under both banks so no gap
        // shows at the edges.
        Add("River", LowPolyShapes.Plane(120, 4.2f, "River"), new Vector3(0, -0.25f, 16f), Water, transparent: true);
        Add("River Bed", LowPolyShapes.Plane(120, 4.2f, "River Bed"), new Vector3(0, -0.9f, 16f), new Color(0.18f, 0.40f, 0.60f));

        // Vertex colours multiply the style's base colour, so white sides come out as plain Bark
        // and the ends as LogEnd tinted by Bark.
        var log = LowPolyShapes.Cylinder(0.32f, 1.7f, 8, "Log", capColor: LogEnd, sideColor: Color.White);
        for (var i = 0; i < 5; i++)
        {
            // The step of 0.64 is twice the log's radius, so each log rests on the one below; the
            // fifth is centred at 2.88 and the stack tops out at 3.2.
            var l = Add($"Log {i}", log, new Vector3(0, 0.32f + i * 0.64f, 0), Bark);
            l.Transform.LocalEulerAngles = new Vector3(0, i % 2 == 0 ? 4f : -5f, 0);
            if (i == 0)
                l.ShadowRadius = 1.1f;
        }
        for (var i = 0; i < 3; i++)
            Add($"Laid Log {i}", log, new Vector3(0, -0.12f, 14.35f + i * 0.64f), Bark);
        var body = Add("Character", LowPolyShapes.Cylinder(0.28f, 0.9f, 8, "Body"), new Vector3(0, 3.25f + 0.45f, 0), Character);
        // The cylinder lies along X, so a quarter turn about Z stands it upright. Half its length
        // is 0.45, which puts its foot at 3.25, just above the logs.
        body.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        Add("Head", LowPolyShapes.Box(new Vector3(0.42f, 0.42f, 0.42f), "Head"), new Vector3(0, 4.4f, 0), new Color(1f, 0.86f, 0.72f));

        var trunk = LowPolyShapes.Box(new Vector3(0.35f, 1.2f, 0.35f), "Trunk");
        var crown = LowPolyShapes.Cone(1.2f, 2.6f, 7, "Crown");
        // Each tree takes four values from the runtime's shared generator, in the order x, z,
        // scale, turn. Adding or reordering draws changes the layout of the trees that follow.
        var random = runtime.Random;
        for (var i = 0; i < 18; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            // Trees alternate sides, 4.5 to 13.5 from the centre. Even the widest crown, 1.2 times
            // 1.4, stays clear of the path's edge at 1.6.
            var x = side * (4.5f + random.Range(0f, 9f));
            var z = -4f + i * 3.2f + random.Range(-1f, 1f);
            var scale = random.Range(0.8f, 1.4f);
            // Positions are scaled along with the meshes: the trunk's centre is at half its height
            // so it stands on the ground, and the crown starts at 1.1, just below the trunk's top
            // at 1.2.
            var t = Add("Trunk", trunk, new Vector3(x, 0.6f * scale, z), Bark);
            t.Transform.LocalScale = new Vector3(scale);
            var c = Add("Crown", crown, new Vector3(x, 1.1f * scale, z), Leaves);
            c.Transform.LocalScale = new Vector3(scale);
            c.Transform.LocalEulerAngles = new Vector3(0, random.Range(0f, 360f), 0);
        }

        var tile = LowPolyShapes.Box(new Vector3(3.2f, 0.4f, 1.6f), "Tile");
        // Each tile is one tile height (0.4) higher and one tile depth (1.6) farther than the
        // last, forming a staircase. The count must not exceed the entries in tileColors.
        for (var i = 0; i < 6; i++)
            Add($"Tile x{i + 1}", tile, new Vector3(0, 0.2f + i * 0.4f, 30 + i * 1.6f), tileColors[i]);

        var powerUp = Add("Power-up", LowPolyShapes.Box(new Vector3(0.6f, 0.6f, 0.6f), "Power-up"), new Vector3(1.9f, 1.1f, 4.5f), PowerUp);
        powerUp.ShadowRadius = 0.5f;
        powerUp.Transform.LocalEulerAngles = new Vector3(35, 0, 35);
        powerUp.GameObject.AddComponent<Spinner>();

        var ui = new GameObject("Overlay");
        var button = ui.AddComponent<TapButton>();
        var scene = new DesktopTestScene(runtime, button);
        // The list is filled once, after everything has been added. A model created later, or
        // inactive at this point, is not drawn unless it is added to the list too.
        runtime.FindObjectsOfType(includeInactive: false, scene.models);
        return scene;
    }

    private static TestModel Add(string name, Mesh mesh, Vector3 position, Color color, bool transparent = false)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        var model = go.AddComponent<TestModel>();
        model.Mesh = mesh;
        // Transparent models are also drawn from both sides, so the water shows from below as
        // well.
        model.Style = new SurfaceStyle(color, Transparent: transparent, DoubleSided: transparent);
        return model;
    }

    public void DrawWorld(SceneRenderer renderer, int width, int height)
    {
        // The fog colour and the shadow blobs are handed over before Begin, so the renderer has
        // both when the first mesh arrives.
        renderer.Lighting.FogColor = Sky;
        for (var i = 0; i < models.Count; i++)
        {
            var m = models[i];
            if (m.ShadowRadius > 0f && m.Exists() && m.GameObject.ActiveInHierarchy)
                renderer.AddShadowBlob(m.Transform.Position, m.ShadowRadius);
        }
        renderer.Begin(Camera, width, height);
        for (var i = 0; i < models.Count; i++)
        {
            var m = models[i];
            // The list keeps models that have since been destroyed or switched off, so each is
            // checked every frame; Exists comes before the first use of its GameObject.
            if (m.Mesh is null || !m.Exists() || !m.GameObject.ActiveInHierarchy)
                continue;
            renderer.DrawMesh(m.Mesh, m.Transform.LocalToWorldMatrix, m.Style);
        }
        renderer.End();
    }

    public void DrawOverlay(OverlayPainter overlay, int width, int height)
    {
        // Layout sizes are for a screen 720 high: 1080 gives 1.5, and anything under 432 stays at
        // 0.6 to keep text readable.
        var scale = MathF.Max(0.6f, height / 720f);
        var title = new ScreenRect(0, 28 * scale, width, 80 * scale);
        overlay.DrawText("Tarvel", title.Offset(0, 4 * scale), 76 * scale, new Color(0.10f, 0.25f, 0.45f, 0.35f), bold: true);
        overlay.DrawText("Tarvel", title, 76 * scale, Color.White, bold: true);
        overlay.DrawText("Hold the mouse button or the space bar to run", new ScreenRect(0, 108 * scale, width, 36 * scale), 26 * scale, new Color(0.12f, 0.22f, 0.36f));

        var b = Button;
        // TapButton.Update tests the pointer against these same fields, so setting them here keeps
        // the area that takes taps in line with the drawn button.
        b.Size = new Vector2(300, 88) * scale;
        b.BottomMargin = 120 * scale;
        var rect = b.Rect(width, height);
        var pressed = b.IsPressed;
        // The button swells on a tap and shrinks back over 0.15 seconds: 1.08 at once, 1.04 after
        // 0.075, then 1.
        var pop = b.SinceTap < 0.15f ? 1f + 0.08f * (1f - b.SinceTap / 0.15f) : 1f;
        var face = ScreenRect.Centered(rect.Center + new Vector2(0, pressed ? 5 * scale : 0), rect.Width * pop, rect.Height * pop);
        var radius = face.Height * 0.5f;
        // The darker base stays put while the face sinks by 5 when pressed, which makes the button
        // look pushed in. It must be drawn first to lie beneath.
        overlay.DrawRect(rect.Offset(0, 8 * scale), new Color(0.13f, 0.55f, 0.22f), radius);
        overlay.DrawRect(face, pressed ? new Color(0.36f, 0.82f, 0.40f) : new Color(0.42f, 0.90f, 0.45f), radius);
        overlay.DrawText(b.Taps == 0 ? b.Label : TapText(b.Taps), face, 38 * scale, Color.White, bold: true);

        // The text is rebuilt once per 30 frames, which keeps it readable and saves formatting a
        // string every frame. The rate shown comes from that single frame's time, not an average.
        if (statsFrame != runtime.Clock.FrameCount / 30)
        {
            statsFrame = runtime.Clock.FrameCount / 30;
            var fps = runtime.Clock.UnscaledDeltaTime > 0 ? 1f / runtime.Clock.UnscaledDeltaTime : 0f;
            statsText = $"{width}x{height}  •  {fps:0} fps  •  frame {runtime.Clock.FrameCount}";
        }
        overlay.DrawText(statsText, new Vector2(16 * scale, height - 34 * scale), 20 * scale, new Color(0.12f, 0.22f, 0.36f, 0.8f));
    }

    private string TapText(int taps)
    {
        // Formats only when the count has changed, since the overlay asks for this text every
        // frame.
        if (taps != shownTaps)
        {
            shownTaps = taps;
            tapText = taps == 1 ? "Tapped once" : $"Tapped {taps} times";
        }
        return tapText;
    }
}
