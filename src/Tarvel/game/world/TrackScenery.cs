using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Tarvel.Paths;

namespace Tarvel.World;

/// <summary>
/// What the app's track scenes share: the shipped network generated from the piece library, the light, sky and fog,
/// a meadow under the network, the finish line and trees beside the track but clear of it and of the rivers. One
/// instance per built scene; it keeps the scene's plain lit materials, one per colour.
/// </summary>
public sealed class TrackScenery
{
    /// <summary>The network template the scenes generate.</summary>
    public const string NetworkPath = "Paths/Networks/Meadow";

    /// <summary>The shader name the desktop backend draws as animated water.</summary>
    public const string WaterShaderName = "Water";

    /// <summary>The meadow's height: just below the deck's underside; the rivers lie between the two.</summary>
    public const float GroundHeight = -0.4f;

    public static readonly Color Sky = new(0.62f, 0.84f, 0.97f);
    public static readonly Color Grass = new(0.42f, 0.76f, 0.32f);
    public static readonly Color Bark = new(0.55f, 0.34f, 0.18f);
    public static readonly Color Leaves = new(0.22f, 0.62f, 0.33f);

    private readonly Dictionary<Color, Material> materials;

    private TrackScenery(PathManager manager, Dictionary<Color, Material>? materials = null)
    {
        Manager = manager;
        this.materials = materials ?? new();
    }

    /// <summary>
    /// The scenery around a network generated elsewhere (a level scene's), drawing with the materials of
    /// <paramref name="materialsOf"/> when given, so that dressing level after level makes no new materials.
    /// </summary>
    public static TrackScenery Around(PathManager manager, TrackScenery? materialsOf = null) =>
        new(manager ?? throw new ArgumentNullException(nameof(manager)), materialsOf?.materials);

    public PathManager Manager { get; }

    /// <summary>
    /// Generates a shipped network into the runtime's active scene (creating one named <paramref name="sceneName"/>
    /// when none is loaded) and lights it.
    /// </summary>
    public static TrackScenery Build(GameRuntime runtime, string sceneName, string networkPath = NetworkPath)
    {
        if (runtime.Scenes.SceneCount == 0)
            runtime.Scenes.CreateScene(sceneName);
        RegisterWater();

        var template = Resources.Load<PathManager>(networkPath)
            ?? throw new ContentException(networkPath + ".json", "", "the path network template is missing.");
        var manager = EngineObject.Instantiate(template);
        manager.GameObject.Name = "Path Network";
        manager.GeneratePath();

        LightScene(runtime);
        return new TrackScenery(manager);
    }

    /// <summary>The track scenes' daylight: ambient light, the sky-coloured fog and the sun.</summary>
    public static void LightScene(GameRuntime runtime)
    {
        var settings = RenderSettings.Of(runtime);
        settings.AmbientColor = new Color(0.44f, 0.48f, 0.56f);
        settings.Fog = true;
        settings.FogMode = FogMode.Linear;
        settings.FogColor = Sky;
        settings.FogStart = 30f;
        settings.FogEnd = 110f;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Rotations.LookRotation(new Vector3(-0.4f, -1f, 0.55f));
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = new Color(1f, 0.95f, 0.87f);
        light.Intensity = 0.8f;
    }

    /// <summary>Registers the water shader the river material names, once per process.</summary>
    public static void RegisterWater()
    {
        if (Shader.TryFind(WaterShaderName) is null)
            Shader.Register(new Shader(WaterShaderName, RenderQueue.Transparent, ["Forward"], [ShaderProperty.Color(Material.BaseColorName, Color.White)]));
    }

    /// <summary>A camera tagged as the main one, looking at the sky colour.</summary>
    public static Camera MainCamera(float fieldOfView)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        camera.BackgroundColor = Sky;
        camera.NearClipPlane = 0.1f;
        return camera;
    }

    /// <summary>The scene's plain lit material of <paramref name="color"/>.</summary>
    public Material Lit(Color color)
    {
        if (!materials.TryGetValue(color, out var m))
            materials[color] = m = new Material(Shader.LitName) { Name = "Lit " + color.ToHex(), Color = color };
        return m;
    }

    public static GameObject Add(string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Material material, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().Primitive = shape;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    /// <summary>A meadow under the whole network, below the deck and the rivers; with <paramref name="solid"/> a floor for falling objects.</summary>
    public GameObject AddGround(bool solid = false)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var end = Manager.GetFinishLineDistance() + 12f;
        for (var d = 0f; d <= end; d += 2f)
        {
            var p = Manager.GetPointAtDistance(d).Position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var centre = (min + max) * 0.5f;
        var size = max - min + new Vector3(160f);
        var meadow = Add("Meadow", PrimitiveShape.Plane, new Vector3(centre.X, GroundHeight, centre.Z), new Vector3(size.X / 10f, 1f, size.Z / 10f), Lit(Grass));
        if (solid)
        {
            // A slab whose top is the meadow (the plane's 10 × 10 before its scale).
            var box = meadow.AddComponent<BoxCollider>();
            box.Size = new Vector3(10f, 1f, 10f);
            box.Center = new Vector3(0f, -0.5f, 0f);
        }
        return meadow;
    }

    public void AddFinishLine()
    {
        var finish = Manager.GetPointAtDistance(Manager.GetFinishLineDistance());
        var right = Vector3.Transform(Vector3.UnitX, finish.Orientation);
        var line = new GameObject("Finish Line").AddComponent<LineRenderer>();
        var lift = Vector3.UnitY * 0.02f;
        line.SetPositions([finish.Position - right * 0.65f + lift, finish.Position + right * 0.65f + lift]);
        line.StartWidth = line.EndWidth = 0.3f;
        line.StartColor = line.EndColor = Color.White;
    }

    // Whether a trunk at this spot would stand in the river of a plane (10 × 10 before its scale), or on its bank.
    private static bool InRiver(Transform river, Vector3 position)
    {
        var local = river.InverseTransformPoint(position);
        var scale = river.LocalScale;
        return MathF.Abs(local.X) < 5f + 1.5f / scale.X && MathF.Abs(local.Z) < 5f + 1.5f / scale.Z;
    }

    /// <summary>
    /// Up to <paramref name="count"/> trees on both sides of the track, none on it or in a river, under
    /// <paramref name="parent"/> (the active scene's root when null).
    /// </summary>
    public void AddTrees(RandomSource random, int count = 110, Transform? parent = null)
    {
        var bark = Lit(Bark);
        var leaves = Lit(Leaves);
        var length = Manager.GetFinishLineDistance();
        var rivers = Manager.PathHolder.GameObject.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.SharedMaterial?.ShaderName == WaterShaderName).Select(r => r.Transform).ToList();
        for (var i = 0; i < count; i++)
        {
            var along = Manager.GetPointAtDistance(random.Range(-10f, length + 14f));
            var side = i % 2 == 0 ? -1f : 1f;
            var right = Vector3.Transform(Vector3.UnitX, along.Orientation);
            var position = along.Position + right * side * random.Range(4f, 18f);
            // Keep clear of every part of the track, which may wind back near this spot.
            var nearest = Manager.GetPointAtDistance(Manager.FindClosestPoint(position)).Position;
            if (Vector3.Distance(nearest with { Y = 0 }, position with { Y = 0 }) < 3.5f || rivers.Any(r => InRiver(r, position)))
                continue;
            var scale = random.Range(0.8f, 1.4f);
            Add("Trunk", PrimitiveShape.Cylinder, new Vector3(position.X, GroundHeight + 0.7f * scale, position.Z), new Vector3(0.3f, 0.7f, 0.3f) * scale, bark, parent);
            Add("Crown", PrimitiveShape.Sphere, new Vector3(position.X, GroundHeight + 2.1f * scale, position.Z), new Vector3(1.9f, 2.3f, 1.9f) * scale, leaves, parent);
        }
    }
}
