using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Oberin.MeshCutting;
using UIText = Engine.UI.Text;
using UITextAlignment = Engine.UI.TextAlignment;

namespace Tarvel.Demo;

/// <summary>
/// The cutting demonstration: five splittable objects on a floor (a log, a cube, a hollow tube, an L-shaped prism and
/// a bending bar on two bones) under an orbiting camera with both line splitters, and a help text. Until the viewer
/// first touches anything, the scene cuts by itself a few times (<see cref="CutDemoDirector"/>).
/// </summary>
public sealed class CutDemoScene
{
    public const string SceneName = "Cut Demo";

    /// <summary>Where the wood texture's cap half begins: side UVs use the left half, cap UVs the right half.</summary>
    private const float CapRegion = 0.5f;

    public static readonly Color Sky = new(0.62f, 0.80f, 0.95f);
    public static readonly Color Floor = new(0.56f, 0.74f, 0.45f);

    private readonly Dictionary<string, Material> materials = new();

    private CutDemoScene()
    {
    }

    public Camera Camera { get; private set; } = null!;

    public MobileLineSplitter Mobile { get; private set; } = null!;

    public CameraLineSplitter Desktop { get; private set; } = null!;

    public CutDemoDirector Director { get; private set; } = null!;

    /// <summary>The templates the icon buttons spawn, in button order: log, cube, hollow tube, L prism, bending bar.</summary>
    public IReadOnlyList<GameObject> Templates { get; private set; } = [];

    /// <summary>Builds the scene into the runtime's active scene (creating one named "Cut Demo" when none is loaded).</summary>
    public static CutDemoScene Build(GameRuntime runtime)
    {
        if (runtime.Scenes.SceneCount == 0)
            runtime.Scenes.CreateScene(SceneName);
        var scene = new CutDemoScene();
        scene.BuildWorld(runtime);
        scene.BuildOverlay();
        return scene;
    }

    private void BuildWorld(GameRuntime runtime)
    {
        var settings = RenderSettings.Of(runtime);
        settings.AmbientColor = new Color(0.46f, 0.50f, 0.58f);

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Rotations.LookRotation(new Vector3(-0.45f, -1f, 0.6f));
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = new Color(1f, 0.96f, 0.9f);
        light.Intensity = 0.85f;

        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.1f, 0f);
        floor.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.CreateBox(new Vector3(24f, 0.2f, 24f), "Floor");
        floor.AddComponent<MeshRenderer>().SharedMaterial = Plain("Floor", Floor);
        floor.AddComponent<BoxCollider>().Size = new Vector3(24f, 0.2f, 24f);

        var wood = WoodTexture();
        Templates =
        [
            Template("Log", Textured(LyingAlongX(PrimitiveMeshes.CreateCylinder(0.3f, 1.7f, 24, false, "Log"))), wood, new Color(0.86f, 0.62f, 0.42f), convex: true, mass: 8f),
            Template("Cube", Textured(PrimitiveMeshes.CreateBox(new Vector3(0.8f), "Cube")), wood, new Color(0.55f, 0.75f, 0.98f), convex: true, mass: 6f),
            Template("Tube", Textured(MeshShapes.CreateTube(0.45f, 0.28f, 1.0f, 20, "Tube")), wood, new Color(0.98f, 0.72f, 0.45f), convex: false, mass: 5f),
            Template("L Prism", Textured(MeshShapes.CreateLPrism(0.95f, 0.38f, 0.6f, "L Prism")), wood, new Color(0.75f, 0.62f, 0.95f), convex: false, mass: 6f),
            BendingBarTemplate(wood),
        ];

        // In a row across the view, so that a line drawn down through one of them meets no other.
        Place(1, new Vector3(-2.8f, 0.4f, 0.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.35f));
        Place(2, new Vector3(-1.3f, 0.45f, -0.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        Place(3, new Vector3(1.35f, 0.475f, 0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.3f));
        Place(4, new Vector3(2.8f, 0f, 0f), Quaternion.Identity);

        // The camera object is built switched off, so that the controllers wake with their fields in place.
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.SetActive(false);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.FieldOfView = 50f;
        Camera.BackgroundColor = Sky;
        Camera.NearClipPlane = 0.1f;
        var line = cameraObject.AddComponent<LineRenderer>();
        line.StartWidth = line.EndWidth = 0.025f;
        line.StartColor = line.EndColor = new Color(1f, 0.25f, 0.2f);
        Mobile = cameraObject.AddComponent<MobileLineSplitter>();
        Mobile.Target = new Vector3(0f, 0.5f, 0f);
        Mobile.Distance = 6.5f;
        Mobile.View = new Vector2(25f, 0f);
        Mobile.CutPlaneDistance = 6.5f;
        Mobile.CutPlaneSize = 14f;
        Mobile.ForcePush = 4f;
        Mobile.SplitablePrefabs = [.. Templates];
        var icons = new Texture?[Templates.Count];
        for (var i = 0; i < icons.Length; i++)
            icons[i] = Texture2D.CreateSolid(Color.White, 2, Templates[i].Name);
        Mobile.SplitableIcons = icons;
        Desktop = cameraObject.AddComponent<CameraLineSplitter>();
        Desktop.CutPlaneDistance = 6.5f;
        Desktop.CutPlaneSize = 14f;
        Desktop.Enabled = false;
        Director = cameraObject.AddComponent<CutDemoDirector>();
        cameraObject.SetActive(true);
    }

    private GameObject Place(int template, Vector3 position, Quaternion rotation) =>
        EngineObject.Instantiate(Templates[template], position, rotation);

    private GameObject Template(string name, Mesh mesh, Texture wood, Color tint, bool convex, float mass)
    {
        var go = GameObject.CreateTemplate(name);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = Wood(name, wood, tint);
        AddBody(go, mesh, convex, mass);
        return go;
    }

    private GameObject BendingBarTemplate(Texture wood)
    {
        const float height = 1.7f;
        var go = GameObject.CreateTemplate("Bending Bar");
        var mesh = Textured(MeshShapes.CreateBendingBar(0.28f, height, 10, 3, "Bending Bar"));
        // Bones in a chain at the foot, the middle and the top, as the mesh was bound.
        var foot = new GameObject("Bar Foot", go.Transform);
        var middle = new GameObject("Bar Middle", foot.Transform);
        middle.Transform.LocalPosition = new Vector3(0f, height * 0.5f, 0f);
        var top = new GameObject("Bar Top", middle.Transform);
        top.Transform.LocalPosition = new Vector3(0f, height * 0.5f, 0f);
        var skinned = go.AddComponent<SkinnedMeshRenderer>();
        skinned.SharedMesh = mesh;
        skinned.Bones = [foot.Transform, middle.Transform, top.Transform];
        skinned.SharedMaterial = Wood("Bending Bar", wood, new Color(0.98f, 0.7f, 0.7f));
        var animation = go.AddComponent<LegacyAnimation>();
        animation.Clip = new LeanClip { Name = "Bend", Bone = middle.Name, Axis = Vector3.UnitZ, Angle = 25f, Cycles = 1f, Length = 2.4f };
        AddBody(go, mesh, convex: false, mass: 4f);
        return go;
    }

    private static void AddBody(GameObject go, Mesh mesh, bool convex, float mass)
    {
        // The whole objects collide as their hulls; the halves follow the splittable's Convex option.
        var collider = go.AddComponent<MeshCollider>();
        collider.Mesh = mesh;
        collider.Convex = true;
        go.AddComponent<Rigidbody>().Mass = mass;
        var splitable = go.AddComponent<Splitable>();
        splitable.Convex = convex;
        splitable.SplitForce = 2f;
        splitable.UseCapUV = true;
        splitable.CustomUV = true;
        splitable.CapUVMin = new Vector2(CapRegion + 0.02f, 0.02f);
        splitable.CapUVMax = new Vector2(0.98f, 0.98f);
    }

    /// <summary>Turns a mesh built along Y (a cylinder) to lie along X, in place: positions, normals and tangents.</summary>
    private static Mesh LyingAlongX(Mesh mesh)
    {
        var turn = Matrix4x4.CreateRotationZ(-MathF.PI / 2f);
        var vertices = (Vector3[])mesh.Vertices.Clone();
        var normals = (Vector3[])mesh.Normals.Clone();
        var tangents = (Vector4[])mesh.Tangents.Clone();
        for (var i = 0; i < vertices.Length; i++)
            vertices[i] = Vector3.Transform(vertices[i], turn);
        for (var i = 0; i < normals.Length; i++)
            normals[i] = Vector3.TransformNormal(normals[i], turn);
        for (var i = 0; i < tangents.Length; i++)
        {
            var t = Vector3.TransformNormal(new Vector3(tangents[i].X, tangents[i].Y, tangents[i].Z), turn);
            tangents[i] = new Vector4(t, tangents[i].W);
        }
        mesh.Vertices = vertices;
        mesh.Normals = normals;
        mesh.Tangents = tangents;
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Squeezes a mesh's UVs into the side half of the wood texture, leaving the other half to the caps.</summary>
    private static Mesh Textured(Mesh mesh)
    {
        var uv = mesh.UV;
        var squeezed = new Vector2[uv.Length];
        for (var i = 0; i < uv.Length; i++)
            squeezed[i] = new Vector2(0.02f + uv[i].X * (CapRegion - 0.04f), 0.02f + uv[i].Y * 0.96f);
        mesh.UV = squeezed;
        return mesh;
    }

    /// <summary>Bark stripes on the left half, pale end grain with rings on the right half.</summary>
    private static Texture2D WoodTexture()
    {
        const int size = 64;
        var texture = new Texture2D(size, size) { Name = "Demo Wood" };
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                Color c;
                if (x < size / 2)
                {
                    var stripe = (y / 4 + x / 8) % 2 == 0 ? 0.9f : 0.78f;
                    c = new Color(stripe, stripe, stripe);
                }
                else
                {
                    var dx = (x - size * 0.75f + 0.5f) / (size * 0.25f);
                    var dy = (y - size * 0.5f + 0.5f) / (size * 0.5f);
                    var ring = (int)(MathF.Sqrt(dx * dx + dy * dy) * 5f) % 2 == 0 ? 1f : 0.9f;
                    c = new Color(0.98f * ring, 0.90f * ring, 0.70f * ring);
                }
                texture.SetPixel(x, y, c);
            }
        }
        texture.Apply();
        return texture;
    }

    private Material Wood(string name, Texture wood, Color tint)
    {
        var material = new Material(Shader.LitName) { Name = name, Color = tint, MainTexture = wood };
        materials[name] = material;
        return material;
    }

    private Material Plain(string name, Color color)
    {
        if (!materials.TryGetValue(name, out var material))
        {
            material = new Material(Shader.LitName) { Name = name, Color = color };
            materials[name] = material;
        }
        return material;
    }

    private void BuildOverlay()
    {
        var canvasObject = new GameObject("Overlay");
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 1f;
        var help = new GameObject("Help", canvasObject.Transform);
        var rect = help.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(40f, -180f);
        rect.SizeDelta = new Vector2(760f, 200f);
        var text = help.AddComponent<UIText>();
        text.Value = CutDemoDirector.HelpText;
        text.FontSize = 19f;
        text.Color = new Color(0.10f, 0.18f, 0.30f);
        text.Alignment = UITextAlignment.UpperLeft;
        text.Wrap = true;
        text.RaycastTarget = false;
    }
}
