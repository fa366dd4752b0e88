/*
 * Builds one fixed scene that exercises the engine's renderers and UI together. Build makes sure
 * that a scene and the water shader exist, then places the 3D world and after it the overlay, and
 * returns an object through which tests reach the camera, the button and the tap count. Objects of
 * one colour share a material from a cache, and repeated shapes share a mesh. Tree placement draws
 * from the runtime's random numbers, so it follows the seed.
 */
using System.Numerics;
using Engine.Particles;
using Engine.Rendering;
using Engine.UI;
using UIText = Engine.UI.Text;
using UITextAlignment = Engine.UI.TextAlignment;

namespace Engine.Desktop.Tests.Fixtures;

/// <summary>
/// The render tests' scene, built from the engine's own components alone (no game code): a path over
/// a river with a stack of logs, trees, numbered finish tiles, a finish line, a spinning power-up with sparkles, a
/// sun, fog, and an overlay with a title and a button that counts taps.
/// </summary>
public sealed class DesktopTestScene
{
    /// <summary>The shader name the desktop backend draws as animated water.</summary>
    public const string WaterShaderName = "Water";

    public static readonly Color Sky = new(0.62f, 0.84f, 0.97f);
    public static readonly Color Grass = new(0.42f, 0.76f, 0.32f);
    public static readonly Color PathColor = new(0.95f, 0.80f, 0.55f);
    public static readonly Color Water = new(0.25f, 0.62f, 0.95f, 0.85f);
    public static readonly Color Bark = new(0.62f, 0.38f, 0.20f);
    public static readonly Color LogEnd = new(0.93f, 0.76f, 0.50f);
    public static readonly Color Leaves = new(0.22f, 0.65f, 0.35f);
    public static readonly Color PowerUp = new(1f, 0.78f, 0.10f);
    public static readonly Color Character = new(0.96f, 0.35f, 0.40f);
    public static readonly Color ButtonColor = new(0.42f, 0.90f, 0.45f);

    private static readonly Color[] tileColors =
    [
        new(0.98f, 0.45f, 0.45f), new(0.99f, 0.66f, 0.30f), new(0.99f, 0.87f, 0.32f),
        new(0.55f, 0.85f, 0.40f), new(0.35f, 0.75f, 0.95f), new(0.62f, 0.52f, 0.95f),
    ];

    /// <summary>
    /// One lit material per colour, filled on demand by MaterialOf. Changing a material therefore
    /// changes each object that was given that colour.
    /// </summary>
    private readonly Dictionary<Color, Material> materials = new();

    /// <summary>
    /// Private, so that instances come only from Build, which fills the non-null properties before
    /// anyone sees them.
    /// </summary>
    private DesktopTestScene()
    {
    }

    public Camera Camera { get; private set; } = null!;

    public Button Button { get; private set; } = null!;

    public UIText ButtonLabel { get; private set; } = null!;

    public int Taps { get; private set; }

    /// <summary>Where the button is on the screen now.</summary>
    public ScreenRect ButtonRect => Button.GetComponent<UIRect>()!.ScreenRect;

    /// <summary>Builds the scene and draws nothing of its own: the host's engine drawers show it (for <see cref="DesktopApp.Run"/>).</summary>
    public static IFrameDrawer? BuildForApp(GameRuntime runtime)
    {
        Build(runtime);
        return null;
    }

    /// <summary>Builds the scene into the runtime's active scene (creating one named "Desktop Test" when none is loaded).</summary>
    public static DesktopTestScene Build(GameRuntime runtime)
    {
        if (runtime.Scenes.SceneCount == 0)
            runtime.Scenes.CreateScene("Desktop Test");
        // Registered only when the name is not found, so building the scene again in the same
        // process does not register it twice.
        if (Shader.TryFind(WaterShaderName) is null)
            Shader.Register(new Shader(WaterShaderName, RenderQueue.Transparent, ["Forward"], [ShaderProperty.Color(Material.BaseColorName, Color.White)]));
        var scene = new DesktopTestScene();
        scene.BuildWorld(runtime);
        // The overlay takes its title from GameRuntime.Current, not from the argument, so the
        // runtime passed to Build has to be the current one.
        scene.BuildOverlay();
        return scene;
    }

    private void BuildWorld(GameRuntime runtime)
    {
        var settings = RenderSettings.Of(runtime);
        settings.AmbientColor = new Color(0.44f, 0.48f, 0.56f);
        settings.Fog = true;
        settings.FogMode = FogMode.Linear;
        // The same colour as the camera background, so distant ground fades into the sky without
        // an edge. Linear fog starts at 35 and is full at 120, which makes it half strength at
        // 77.5.
        settings.FogColor = Sky;
        settings.FogStart = 35f;
        settings.FogEnd = 120f;

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 7.5f, -8.5f);
        // Needs the position set on the line above, since the direction is worked out from it.
        cameraObject.Transform.LookAt(new Vector3(0, 1f, 8f));
        Camera = cameraObject.AddComponent<Camera>();
        Camera.FieldOfView = 55f;
        Camera.BackgroundColor = Sky;
        Camera.NearClipPlane = 0.1f;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Rotations.LookRotation(new Vector3(-0.4f, -1f, 0.55f));
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = new Color(1f, 0.95f, 0.87f);
        light.Intensity = 0.8f;

        // Two fields with the river between them.
        Add("Near Field", PrimitiveMeshes.CreatePlane(120, 64, 4, 4, "Near Field"), new Vector3(0, -0.01f, 8f - 32f), Grass);
        // This field spans z 12 to 112 and the near one -56 to 8, which leaves 8 to 12 open for
        // the river. Both lie 0.01 below the top of the path at y 0, so the surfaces do not
        // flicker where they overlap.
        Add("Far Field", PrimitiveMeshes.CreatePlane(120, 100, 6, 6, "Far Field"), new Vector3(0, -0.01f, 12f + 50f), Grass);
        var path = PrimitiveMeshes.CreateBox(new Vector3(3.2f, 0.3f, 1f), "Path Slab");
        for (var z = -6; z < 34; z++)
        {
            // Each slab is 1 deep and centred at z + 0.5, so leaving out 8 to 11 opens the path
            // exactly over the river.
            if (z is >= 8 and < 12)
                continue;
            Add("Path", path, new Vector3(0, -0.15f, z + 0.5f), PathColor);
        }
        var water = new Material(WaterShaderName) { Name = "Water", Color = Water };
        water.SetFloat("_Cull", (float)CullMode.Off);
        // With a depth of 4.2 around z 10 the water runs from 7.9 to 12.1, reaching 0.1 under each
        // bank so that no gap shows.
        Add("River", PrimitiveMeshes.CreatePlane(120, 4.2f, 24, 24, "River"), new Vector3(0, -0.25f, 10f), water);
        Add("River Bed", PrimitiveMeshes.CreatePlane(120, 4.2f, name: "River Bed"), new Vector3(0, -0.9f, 10f), new Color(0.18f, 0.40f, 0.60f));

        // Logs lie across the path: the upright cylinder turned onto X, its caps drawn in end grain.
        var log = PrimitiveMeshes.CreateCylinder(0.32f, 1.7f, 8, capsAsSubMesh: true, name: "Log");
        // The order must follow the submeshes of the log: the side first, then the caps.
        Material[] logMaterials = [MaterialOf(Bark), MaterialOf(LogEnd)];
        // The step of 0.64 is the log's diameter. The lowest centre at 0.32 rests on the path, and
        // the fifth at 2.88 puts the top of the stack at 3.2, just under the character.
        // Alternating yaw makes the stack look uneven.
        for (var i = 0; i < 5; i++)
            AddLog($"Log {i}", log, new Vector3(0, 0.32f + i * 0.64f, 0), i % 2 == 0 ? 4f : -5f, logMaterials);
        // These lie side by side in the gap, from about z 8.03 to 9.95, so the crossing is only
        // half laid.
        for (var i = 0; i < 3; i++)
            AddLog($"Laid Log {i}", log, new Vector3(0, -0.12f, 8.35f + i * 0.64f), 0f, logMaterials);
        Add("Character", PrimitiveMeshes.CreateCylinder(0.28f, 0.9f, 8, name: "Body"), new Vector3(0, 3.7f, 0), Character);
        Add("Head", PrimitiveMeshes.CreateBox(new Vector3(0.42f, 0.42f, 0.42f), "Head"), new Vector3(0, 4.4f, 0), new Color(1f, 0.86f, 0.72f));

        var trunk = PrimitiveMeshes.CreateBox(new Vector3(0.35f, 1.2f, 0.35f), "Trunk");
        var crown = ConeMesh.Create(1.2f, 2.6f, 7, "Crown");
        // Each tree takes four draws in a fixed order: x, z, scale and crown turn. Adding or
        // moving a draw changes all the trees after it for the same seed.
        var random = runtime.Random;
        for (var i = 0; i < 18; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            // Even trees go left and odd ones right, 4.5 to 13.5 from the middle, well clear of
            // the path's half width of 1.6.
            var x = side * (4.5f + random.Range(0f, 9f));
            var z = -4f + i * 3.2f + random.Range(-1f, 1f);
            var scale = random.Range(0.8f, 1.4f);
            // The trunk is 1.2 high around its centre, so its centre has to rise with the scale to
            // keep the foot at y 0: at scale 1.4 both the centre and half the height are 0.84.
            Add("Trunk", trunk, new Vector3(x, 0.6f * scale, z), Bark).Transform.LocalScale = new Vector3(scale);
            // The cone stands on its own origin, so this is the height of its base. At 1.1 against
            // a trunk top of 1.2, both times the scale, the crown overlaps the trunk.
            var c = Add("Crown", crown, new Vector3(x, 1.1f * scale, z), Leaves);
            c.Transform.LocalScale = new Vector3(scale);
            c.Transform.LocalEulerAngles = new Vector3(0, random.Range(0f, 360f), 0);
        }

        var finish = new GameObject("Finish Line").AddComponent<LineRenderer>();
        // Spans the full width of the path, raised 0.03 above it so that the slabs do not hide the
        // line.
        finish.SetPositions([new Vector3(-1.6f, 0.03f, 17.4f), new Vector3(1.6f, 0.03f, 17.4f)]);
        finish.StartWidth = finish.EndWidth = 0.35f;
        finish.StartColor = finish.EndColor = Color.White;

        var tile = PrimitiveMeshes.CreateBox(new Vector3(3.2f, 0.4f, 1.6f), "Tile");
        for (var i = 0; i < 6; i++)
        {
            // Each tile rises by its own height and moves on by its own depth, which forms closed
            // stairs: the first spans y 0 to 0.4, the sixth 2.0 to 2.4. The loop count must not
            // exceed the number of tile colours.
            var t = Add($"Tile x{i + 1}", tile, new Vector3(0, 0.2f + i * 0.4f, 19 + i * 1.6f), tileColors[i]);
            var label = new GameObject($"Label x{i + 1}", t.Transform).AddComponent<TextLabel>();
            // Relative to the tile's centre, so the label floats 0.42 above the top face, whose
            // height is 0.2.
            label.Transform.LocalPosition = new Vector3(0, 0.62f, -0.2f);
            label.FaceCamera = true;
            label.Text = $"x{i + 1}";
            label.FontSize = 0.75f;
        }

        var powerUp = Add("Power-up", PrimitiveMeshes.CreateBox(new Vector3(0.6f, 0.6f, 0.6f), "Power-up"), new Vector3(1.9f, 1.1f, 4.5f), PowerUp);
        powerUp.Transform.LocalEulerAngles = new Vector3(35, 0, 35);
        powerUp.AddComponent<Spinner>();
        var sparkles = new GameObject("Sparkles").AddComponent<ParticleEffect>();
        // Repeats the power-up's position instead of being its child, so the spin does not turn
        // the emitter. Whoever moves one must move the other.
        sparkles.Transform.Position = new Vector3(1.9f, 1.1f, 4.5f);
        sparkles.Shape = ParticleShape.Sphere;
        sparkles.ShapeRadius = 0.6f;
        sparkles.StartSpeedMin = 0.2f;
        sparkles.StartSpeedMax = 0.8f;
        sparkles.StartSizeMin = 0.2f;
        sparkles.StartSizeMax = 0.45f;
        sparkles.EndSizeFactor = 0f;
        sparkles.LifetimeMin = 0.6f;
        sparkles.LifetimeMax = 1.2f;
        // With lifetimes of at most 1.2 seconds, about 29 sparkles are alive at once at the most.
        sparkles.EmissionRate = 24f;
        sparkles.StartColor = new Color(1f, 0.95f, 0.55f);
        sparkles.ColorOverLifeEnd = new Color(1f, 1f, 1f, 0f);
    }

    private Material MaterialOf(Color color)
    {
        if (!materials.TryGetValue(color, out var material))
        {
            material = new Material(Shader.LitName) { Name = $"Lit {color.ToHex()}", Color = color };
            materials[color] = material;
        }
        return material;
    }

    private GameObject Add(string name, Mesh mesh, Vector3 position, Color color) => Add(name, mesh, position, MaterialOf(color));

    private static void AddLog(string name, Mesh mesh, Vector3 position, float yaw, Material[] materials)
    {
        var go = Add(name, mesh, position, materials[0]);
        // The 90 degrees about Z lay the upright cylinder along X; the yaw then turns it within
        // the ground plane.
        go.Transform.LocalEulerAngles = new Vector3(0, yaw, 90);
        // Replaces the single material set by Add, so the caps get their own.
        go.GetComponent<MeshRenderer>()!.SharedMaterials = materials;
    }

    private static GameObject Add(string name, Mesh mesh, Vector3 position, Material material)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    private void BuildOverlay()
    {
        var canvasObject = new GameObject("Overlay");
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 1f;

        // Added before the title and 4 units lower, so that the title covers all but its lower
        // edge.
        AddText(canvasObject, "Title Shadow", GameRuntime.Current.Options.ApplicationName, new Vector2(0.5f, 1f), new Vector2(0, -74), new Vector2(900, 100), 76, new Color(0.10f, 0.25f, 0.45f, 0.35f), bold: true);
        AddText(canvasObject, "Title", GameRuntime.Current.Options.ApplicationName, new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(900, 100), 76, Color.White, bold: true);
        AddText(canvasObject, "Hint", "Hold the mouse button or the space bar to run", new Vector2(0.5f, 1f), new Vector2(0, -126), new Vector2(900, 40), 26, new Color(0.12f, 0.22f, 0.36f));

        var shadow = AddRect(canvasObject, "Button Shadow", new Vector2(0.5f, 0f), new Vector2(0, 112), new Vector2(300, 88)).GameObject.AddComponent<Image>();
        shadow.Color = new Color(0.13f, 0.55f, 0.22f);
        // Half the height of 88, which rounds the ends into full half circles. The face below uses
        // the same value and sits 8 units higher, leaving a strip of this shape visible.
        shadow.CornerRadius = 44;
        // Keeps the visible strip from taking clicks meant for the button.
        shadow.RaycastTarget = false;
        var face = AddRect(canvasObject, "Button", new Vector2(0.5f, 0f), new Vector2(0, 120), new Vector2(300, 88)).GameObject.AddComponent<Image>();
        face.Color = ButtonColor;
        face.CornerRadius = 44;
        Button = face.GameObject.AddComponent<Button>();
        Button.PressedColor = new Color(0.85f, 0.92f, 0.85f);
        var shine = face.GameObject.AddComponent<ShineEffect>();
        shine.Player.Loop = true;
        shine.Player.Duration = 0.8f;
        shine.Player.LoopDelay = 2f;
        shine.Play();
        ButtonLabel = AddText(face.GameObject, "Label", "Tap me", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 88), 38, Color.White, bold: true);
        // Added after ButtonLabel is set, because OnTap writes to it.
        Button.OnClick.AddListener(OnTap);

        var stats = AddText(canvasObject, "Stats", "", new Vector2(0f, 0f), new Vector2(16, 22), new Vector2(600, 30), 20, new Color(0.12f, 0.22f, 0.36f, 0.8f));
        stats.Alignment = UITextAlignment.MiddleLeft;
        // AddRect centres the pivot, which would put the left edge of this 600 wide text at 16 -
        // 300 = -284, off the screen. With the pivot on the left edge, the 16 becomes the margin.
        stats.Rect.Pivot = new Vector2(0f, 0.5f);
        stats.GameObject.AddComponent<StatsLabel>();
    }

    private void OnTap()
    {
        Taps++;
        ButtonLabel.Value = Taps == 1 ? "Tapped once" : $"Tapped {Taps} times";
    }

    private static UIRect AddRect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent.Transform);
        var rect = go.AddComponent<UIRect>();
        // Equal anchors pin the rectangle to one point of its parent, so SizeDelta is its plain
        // size. An anchor of (0.5, 1) is the top centre, from which a negative y leads down.
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    private static UIText AddText(GameObject parent, string name, string value, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, bool bold = false)
    {
        var text = AddRect(parent, name, anchor, position, size).GameObject.AddComponent<UIText>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        // Keeps the text on one line even when it is wider than its rectangle.
        text.Wrap = false;
        return text;
    }
}
