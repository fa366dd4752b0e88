using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Oberin.Core.Utilities;
using Oberin.InteractionTool;
using Oberin.SafeArea;
using Oberin.UI;
using UIText = Engine.UI.Text;
using UITextAlignment = Engine.UI.TextAlignment;

namespace Oberin.ScratchAndPaint.Demo;

// Within the framework's namespaces the name alone is the template's namespace.
using InteractionTool = Oberin.InteractionTool.InteractionTool;

/// <summary>
/// The scratch-and-paint demonstration: a card carrying a star-shaped design, painted and scratched through the
/// brush tool by the held pointer (the paint canvas and the stencil canvas drawn over the card), and a ball whose
/// hint studs the 3D brush reveals as the pointer passes; an overlay tells the keys, offers the same actions as
/// buttons and shows the paint's average colour. The pointer reaches the card through an interaction tool and a
/// paint tool, which sets the design up and keeps the texture point that the director strokes to.
/// </summary>
public sealed class PaintDemoScene
{
    public const string SceneName = "Paint Demo";

    /// <summary>Canvases of this many pixels a side: enough for the card on a desktop screen.</summary>
    public const int TextureSize = 512;

    /// <summary>Where the card lies (its centre) and how wide it is; it faces the camera, UV (0, 0) at its lower left.</summary>
    public static readonly Vector3 CardCentre = new(-2.3f, 0.1f, 0f);
    public const float CardSize = 5.4f;

    /// <summary>
    /// The opacity one stroke lays down: all of it, so that a stroke drawn as a chain of short segments reads as one
    /// line (with less, the ends where segments overlap add up to a string of beads).
    /// </summary>
    public const float StepOpacity = 1f;

    /// <summary>The layer of the card, the only target of the interaction tool.</summary>
    public const int CardLayer = 10;

    public static readonly Color Backdrop = new(0.20f, 0.24f, 0.32f);
    public static readonly Color Paper = new(0.93f, 0.91f, 0.86f);

    private MeshCollider? ballCollider;

    private PaintDemoScene()
    {
    }

    public Camera Camera { get; private set; } = null!;

    public BrushTool Tool { get; private set; } = null!;

    /// <summary>The paint tool that set the design up and follows the pointer over the card.</summary>
    public PaintTool Painter { get; private set; } = null!;

    /// <summary>The pointer-driven tool whose hits on the card the paint tool reads.</summary>
    public InteractionTool Pointer { get; private set; } = null!;

    public Brush3D Brush3D { get; private set; } = null!;

    public PaintDemoDirector Director { get; private set; } = null!;

    /// <summary>The design painted on the card.</summary>
    public PaintData Design { get; private set; } = null!;

    /// <summary>Builds the scene into the runtime's active scene (creating one named "Paint Demo" when none is loaded).</summary>
    public static PaintDemoScene Build(GameRuntime runtime)
    {
        if (runtime.Scenes.SceneCount == 0)
            runtime.Scenes.CreateScene(SceneName);
        ScratchAndPaintSettings.SetGlobalInstance(ScratchAndPaintSettings.Create(textureSize: TextureSize));
        // The interaction tool reads the finger through the safe-area service, which the framework's start-up hook
        // makes; a host that ran no hooks gets it here.
        SafeAreaInput.OnBeforeSceneLoad();
        var scene = new PaintDemoScene();
        scene.BuildWorld(runtime);
        scene.BuildOverlay();
        return scene;
    }

    /// <summary>The screen pixel of a texture point of the card (for tests that look at the frame).</summary>
    public Vector2 ScreenPointOf(Vector2 uv)
    {
        var world = CardCentre + new Vector3((uv.X - 0.5f) * CardSize, (uv.Y - 0.5f) * CardSize, 0f);
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private void BuildWorld(GameRuntime runtime)
    {
        var settings = RenderSettings.Of(runtime);
        settings.AmbientColor = new Color(0.5f, 0.52f, 0.58f);
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Rotations.LookRotation(new Vector3(0.4f, -0.6f, 1f));
        var light = sun.AddComponent<DirectionalLight>();
        light.Intensity = 0.8f;

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -9f);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.FieldOfView = 50f;
        Camera.BackgroundColor = Backdrop;

        Design = MakeDesign();

        // The card: the paper with the star's outline, the paint canvas over it and the stencil canvas over that.
        var card = new GameObject("Card") { Layer = CardLayer };
        card.Transform.Position = CardCentre;
        var quad = PrimitiveMeshes.CreateQuad(CardSize, CardSize, "Card");
        card.AddComponent<MeshFilter>().SharedMesh = quad;
        card.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.UnlitName) { Name = "Card Paper", MainTexture = Design.StencilTexture };
        card.AddComponent<MeshCollider>().Mesh = quad;

        // The tool is built switched off so that it wakes with its brushes in place.
        var toolObject = new GameObject("Brush Tool");
        toolObject.SetActive(false);
        Tool = toolObject.AddComponent<BrushTool>();
        Tool.PaintBrush = NewBrush(toolObject, "Paint Brush", Shader.BrushPaintName);
        Tool.EraseBrush = NewBrush(toolObject, "Erase Brush", Shader.BrushEraseName);
        Tool.StencilPaintBrush = NewBrush(toolObject, "Stencil Paint Brush", Shader.BrushPaintName);
        Tool.StencilEraseBrush = NewBrush(toolObject, "Stencil Erase Brush", Shader.BrushEraseName);
        Brush3D = BuildBall(toolObject);
        Tool.Brush3D = Brush3D;
        toolObject.SetActive(true);

        Overlay(card, "Paint Layer", Tool.GetPaintTexture()!, -0.01f);
        Overlay(card, "Stencil Layer", Tool.GetStencilTexture()!, -0.02f);

        Pointer = BuildPointer();
        // Made after the brush tool woke, so that the design reaches its canvases.
        var painterObject = new GameObject("Paint Tool");
        painterObject.SetActive(false);
        Painter = painterObject.AddComponent<PaintTool>();
        Painter.InteractionTool = Pointer;
        Painter.BrushTool = Tool;
        Painter.PaintData = Design;
        painterObject.SetActive(true);

        Brush3D.Setup(Design.Positions3D, Design.Normals3D, Design.Prop!, telegraph: true);

        // Switched on with its parts in place: it listens to the interaction tool from its enabling.
        var directorObject = new GameObject("Paint Demo Director");
        directorObject.SetActive(false);
        Director = directorObject.AddComponent<PaintDemoDirector>();
        Director.Camera = Camera;
        Director.Tool = Tool;
        Director.Painter = Painter;
        Director.Pointer = Pointer;
        Director.Surface = card.GetComponent<MeshCollider>();
        Director.Model = ballCollider;
        directorObject.SetActive(true);
    }

    // The pointer projected onto the card's plane; only the card is a target, and a ray that misses it is not
    // widened into a sphere (a sphere's hit carries no texture point). Painting begins and ends with the hit.
    private InteractionTool BuildPointer()
    {
        InteractionToolBehaviourSettings.SetGlobalInstance(new InteractionToolBehaviourSettings
        {
            MovingPlane = MovingPlaneType.Custom,
            CustomMovingPlaneNormal = -Vector3.UnitZ,
            CustomMovingPlanePoint = CardCentre,
            UseSphereCast = false,
            ObjectInteraction = ObjectInteractionType.StayOnMovingPlane,
            InteractionLayer = LayerMask.Of(CardLayer),
            InteractionStartDelay = 0f,
            InteractionStopDelay = 0f,
        });
        var go = new GameObject("Interaction Tool");
        var tool = go.AddComponent<InteractionTool>();
        tool.OverrideGlobalSettings = true;
        tool.CustomSettings = new InteractionToolPositionSettings { IdlePosition = new Vector2(0.5f, 0.5f) };
        return tool;
    }

    private static Brush NewBrush(GameObject parent, string name, string shader)
    {
        var go = new GameObject(name, parent.Transform);
        var brush = go.AddComponent<Brush>();
        brush.PaintShader = Shader.Find(shader);
        return brush;
    }

    private static void Overlay(GameObject card, string name, RenderTexture canvas, float z)
    {
        var layer = new GameObject(name, card.Transform);
        layer.Transform.LocalPosition = new Vector3(0f, 0f, z);
        layer.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.CreateQuad(CardSize, CardSize, name);
        var material = new Material(Shader.UnlitName) { Name = name, MainTexture = canvas };
        material.SetBlendMode(BlendMode.Alpha);
        layer.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    private Brush3D BuildBall(GameObject toolObject)
    {
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(3.4f, 0f, 0f);
        var mesh = PrimitiveMeshes.CreateSphere(1.5f, 32, 20, "Ball");
        ball.AddComponent<MeshFilter>().SharedMesh = mesh;
        ball.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.LitName) { Name = "Ball", Color = new Color(0.35f, 0.55f, 0.85f) };
        ballCollider = ball.AddComponent<MeshCollider>();
        ballCollider.Mesh = mesh;
        ball.AddComponent<DesignModel>().Mesh = mesh;
        var props = new GameObject("Studs");
        var brush3D = toolObject.AddComponent<Brush3D>();
        brush3D.MeshTransform = ball.Transform;
        brush3D.PropsTransform = props.Transform;
        return brush3D;
    }

    private static PaintData MakeDesign()
    {
        var star = StarTexture();
        var paint = PatternTexture(star);
        var design = new PaintData
        {
            ToolData = new ToolData
            {
                Name = "Demo Brush",
                PaintSettings = new PaintToolSettings
                {
                    Name = "Demo Brush Paint",
                    PaintRadius = 0.035f,
                    PaintStepOpacity = StepOpacity,
                    PaintMaxOpacity = 1f,
                    PaintingRequiresStencil = true,
                },
            },
            // The star is the paint's alpha; around it lies the card's paper, which stray strokes smudge.
            PaintTexture = paint,
            StencilTexture = PaperTexture(star),
            AverageColor = TextureUtils.AverageColor(paint),
            Prop = StudTemplate(),
        };
        // Studs over the half of the ball that faces the camera, on a golden-angle spiral.
        const int count = 18;
        for (var i = 0; i < count; i++)
        {
            var z = -0.25f - 0.7f * (i + 0.5f) / count;
            var ring = MathF.Sqrt(1f - z * z);
            var angle = i * 2.39996f;
            var normal = new Vector3(ring * MathF.Cos(angle), ring * MathF.Sin(angle), z);
            design.Positions3D.Add(normal * 1.5f);
            design.Normals3D.Add(normal);
        }
        return design;
    }

    private static GameObject StudTemplate()
    {
        var stud = new GameObject("Stud");
        var mesh = PrimitiveMeshes.CreateBox(new Vector3(0.32f, 0.32f, 0.22f), "Stud");
        stud.AddComponent<MeshFilter>().SharedMesh = mesh;
        var material = new Material(Shader.LitName) { Name = "Stud", Color = new Color(1f, 0.78f, 0.25f) };
        material.SetBlendMode(BlendMode.Alpha);
        stud.AddComponent<MeshRenderer>().SharedMaterial = material;
        var collider = stud.AddComponent<MeshCollider>();
        collider.Mesh = mesh;
        collider.Convex = true;
        var sparks = new GameObject("Sparks", stud.Transform).AddComponent<ParticleEffect>();
        sparks.PlayOnAwake = false;
        sparks.Loop = false;
        sparks.Duration = 0.25f;
        sparks.EmissionRate = 90f;
        sparks.Shape = ParticleShape.Sphere;
        sparks.ShapeRadius = 0.15f;
        sparks.StartSpeedMin = 1f;
        sparks.StartSpeedMax = 2.2f;
        sparks.LifetimeMin = 0.3f;
        sparks.LifetimeMax = 0.6f;
        sparks.StartSizeMin = 0.06f;
        sparks.StartSizeMax = 0.12f;
        sparks.EndSizeFactor = 0.2f;
        sparks.StartColor = new Color(1f, 0.92f, 0.5f);
        stud.SetActive(false);
        return stud;
    }

    // Warm and cool petals round the centre, cut out along the star: a design with colour in it, so the average says
    // something.
    private static Texture2D PatternTexture(Texture2D star)
    {
        const int size = 256;
        var t = new Texture2D(size, size) { Name = "Design", WrapMode = WrapMode.Clamp };
        var pixels = new Color[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) / size - 0.5f, (y + 0.5f) / size - 0.5f);
                var angle = MathF.Atan2(p.Y, p.X);
                var petals = 0.5f + 0.5f * MathF.Cos(5f * angle);
                var r = p.Length();
                var warm = new Color(0.95f, 0.35f + 0.4f * petals, 0.15f);
                var cool = new Color(0.55f, 0.2f, 0.75f);
                var colour = Color.Lerp(warm, cool, Mathx.Clamp01(r * 2.4f - petals * 0.3f));
                pixels[y * size + x] = colour.WithAlpha(star.GetPixel(x * star.Width / size, y * star.Height / size).A);
            }
        }
        t.SetPixels(pixels);
        t.Apply();
        return t;
    }

    /// <summary>Opaque inside a five-pointed star, transparent outside, with a soft edge of a pixel or two.</summary>
    private static Texture2D StarTexture()
    {
        const int size = 256;
        var t = new Texture2D(size, size) { Name = "Star Stencil", WrapMode = WrapMode.Clamp };
        var pixels = new Color[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                pixels[y * size + x] = new Color(1f, 1f, 1f, Mathx.Clamp01(0.5f - StarDistance(new Vector2((x + 0.5f) / size, (y + 0.5f) / size)) * size * 0.5f));
        t.SetPixels(pixels);
        t.Apply();
        return t;
    }

    // Signed distance (texture units, negative inside) to a star of five points centred on the texture.
    private static float StarDistance(Vector2 uv)
    {
        var p = uv - new Vector2(0.5f, 0.47f);
        var angle = MathF.Atan2(p.X, p.Y);
        var sector = MathF.Tau / 5f;
        var a = MathF.Abs(((angle % sector) + sector) % sector - sector * 0.5f) / (sector * 0.5f);
        var radius = 0.2f + 0.24f * a;
        return p.Length() - radius;
    }

    private static Texture2D PaperTexture(Texture2D stencil)
    {
        const int size = 256;
        var t = new Texture2D(size, size) { Name = "Card Paper", WrapMode = WrapMode.Clamp };
        var pixels = new Color[size * size];
        var ink = new Color(0.55f, 0.55f, 0.6f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Abs(StarDistance(new Vector2((x + 0.5f) / size, (y + 0.5f) / size))) * size;
                var line = Mathx.Clamp01(1.5f - d);
                var inside = stencil.GetPixel(x * stencil.Width / size, y * stencil.Height / size).A;
                pixels[y * size + x] = Color.Lerp(Color.Lerp(Paper, new Color(0.86f, 0.85f, 0.82f), inside), ink, line);
            }
        }
        t.SetPixels(pixels);
        t.Apply();
        return t;
    }

    private void BuildOverlay()
    {
        var canvasObject = new GameObject("Overlay");
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 1f;

        var help = AddRect(canvasObject, "Help", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -16f), new Vector2(1240f, 90f));
        var text = help.GameObject.AddComponent<UIText>();
        text.Value = PaintDemoDirector.HelpText;
        text.FontSize = 17f;
        text.Color = new Color(0.92f, 0.93f, 0.96f);
        text.Alignment = UITextAlignment.UpperLeft;
        text.Wrap = true;
        text.RaycastTarget = false;

        var swatchRect = AddRect(canvasObject, "Average Colour", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(24f, 20f), new Vector2(56f, 56f));
        var swatch = swatchRect.GameObject.AddComponent<Image>();
        swatch.CornerRadius = 10f;
        swatch.Color = Color.Black;
        var statusRect = AddRect(canvasObject, "Status", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(92f, 30f), new Vector2(330f, 36f));
        var status = statusRect.GameObject.AddComponent<UIText>();
        status.FontSize = 18f;
        status.Color = new Color(0.92f, 0.93f, 0.96f);
        status.Alignment = UITextAlignment.MiddleLeft;
        status.RaycastTarget = false;
        Director.Swatch = swatch;
        Director.Status = status;

        var actions = new (string Label, Action Act)[]
        {
            ("Paint/Scratch", Director.ToggleErase),
            ("Fill", Director.Fill),
            ("Clear", Director.Clear),
            ("Checkpoint", Director.MakeCheckpoint),
            ("Restore", Director.RestoreCheckpoint),
            ("Reset", Director.ResetAll),
        };
        for (var i = 0; i < actions.Length; i++)
        {
            var (button, label) = PopupTemplates.AddButton(canvasObject, actions[i].Label, actions[i].Label, new Vector2(1f, 0f),
                new Vector2(-80f - (actions.Length - 1 - i) * 142f, 52f), new Vector2(134f, 48f), new Color(0.36f, 0.62f, 0.42f), new Color(0.2f, 0.4f, 0.26f));
            label.FontSize = 18f;
            button.OnClick.AddListener(actions[i].Act);
        }
    }

    private static UIRect AddRect(GameObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = new GameObject(name, parent.Transform).AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }
}
