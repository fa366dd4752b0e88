using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Tarvel.Paths;
using Tarvel.World;

namespace Tarvel.Demo;

/// <summary>
/// A showcase of the level's track: the shipped network ("Paths/Networks/Meadow") generated from the piece library,
/// with its bridges over water and the finish staircase, over a meadow with trees, under a sun and fog, seen by a
/// camera that glides along the path.
/// </summary>
public sealed class PathNetworkScene
{
    /// <summary>The network template the scene generates.</summary>
    public const string NetworkPath = "Paths/Networks/Meadow";

    /// <summary>The shader name the desktop backend draws as animated water.</summary>
    public const string WaterShaderName = "Water";

    /// <summary>The meadow's height: just below the deck's underside; the rivers lie between the two.</summary>
    public const float GroundHeight = -0.4f;

    public static readonly Color Sky = new(0.62f, 0.84f, 0.97f);
    public static readonly Color Grass = new(0.42f, 0.76f, 0.32f);

    private static readonly Color bark = new(0.55f, 0.34f, 0.18f);
    private static readonly Color leaves = new(0.22f, 0.62f, 0.33f);
    private static readonly Color logEnd = new(0.86f, 0.62f, 0.36f);

    private PathNetworkScene(PathManager manager, Camera camera, PathCameraRig rig)
    {
        Manager = manager;
        Camera = camera;
        Rig = rig;
    }

    public PathManager Manager { get; }

    public Camera Camera { get; }

    public PathCameraRig Rig { get; }

    /// <summary>Builds the scene into the runtime's active scene (creating one named "Paths" when none is loaded).</summary>
    public static PathNetworkScene Build(GameRuntime runtime)
    {
        if (runtime.Scenes.SceneCount == 0)
            runtime.Scenes.CreateScene("Paths");
        RegisterWater();

        var template = Resources.Load<PathManager>(NetworkPath)
            ?? throw new ContentException(NetworkPath + ".json", "", "the path network template is missing.");
        var manager = EngineObject.Instantiate(template);
        manager.GameObject.Name = "Path Network";
        manager.GeneratePath();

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

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.BackgroundColor = Sky;
        camera.NearClipPlane = 0.1f;
        var rig = cameraObject.AddComponent<PathCameraRig>();
        rig.Manager = manager;
        rig.Place();

        var materials = new Dictionary<Color, Material>();
        Material Lit(Color color)
        {
            if (!materials.TryGetValue(color, out var m))
                materials[color] = m = new Material(Shader.LitName) { Name = "Lit " + color.ToHex(), Color = color };
            return m;
        }

        AddGround(manager, Lit(Grass));
        AddFinishLine(manager);
        AddLogStack(manager, Lit(bark), Lit(logEnd));
        AddTrees(runtime.Random, manager, Lit(bark), Lit(leaves));
        return new PathNetworkScene(manager, camera, rig);
    }

    /// <summary>Registers the water shader the river material names, once per process.</summary>
    public static void RegisterWater()
    {
        if (Shader.TryFind(WaterShaderName) is null)
            Shader.Register(new Shader(WaterShaderName, RenderQueue.Transparent, ["Forward"], [ShaderProperty.Color(Material.BaseColorName, Color.White)]));
    }

    private static GameObject Add(string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Material material, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().Primitive = shape;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    // A meadow under the whole network, below the deck and the rivers.
    private static void AddGround(PathManager manager, Material grass)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var end = manager.GetFinishLineDistance() + 12f;
        for (var d = 0f; d <= end; d += 2f)
        {
            var p = manager.GetPointAtDistance(d).Position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var centre = (min + max) * 0.5f;
        var size = max - min + new Vector3(160f);
        Add("Meadow", PrimitiveShape.Plane, new Vector3(centre.X, GroundHeight, centre.Z), new Vector3(size.X / 10f, 1f, size.Z / 10f), grass);
    }

    private static void AddFinishLine(PathManager manager)
    {
        var finish = manager.GetPointAtDistance(manager.GetFinishLineDistance());
        var right = Vector3.Transform(Vector3.UnitX, finish.Orientation);
        var line = new GameObject("Finish Line").AddComponent<LineRenderer>();
        var lift = Vector3.UnitY * 0.02f;
        line.SetPositions([finish.Position - right * 0.65f + lift, finish.Position + right * 0.65f + lift]);
        line.StartWidth = line.EndWidth = 0.3f;
        line.StartColor = line.EndColor = Color.White;
    }

    // The runner's stack of logs at the start, laid across the path.
    private static void AddLogStack(PathManager manager, Material bark, Material cut)
    {
        var start = manager.GetPointAtDistance(1.5f);
        var stack = new GameObject("Log Stack");
        stack.Transform.Position = start.Position;
        stack.Transform.Rotation = start.Orientation;
        for (var i = 0; i < 5; i++)
        {
            var log = Add("Log " + (i + 1), PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.3f, 0.375f, 0.3f), i % 2 == 0 ? bark : cut, stack.Transform);
            log.Transform.LocalPosition = new Vector3(0, 0.15f + i * 0.3f, 0);
            log.Transform.LocalRotation = Rotations.Euler(0, i % 2 == 0 ? 4f : -5f, 90f);
        }
    }

    // Whether a trunk at this spot would stand in the river of a plane (10 × 10 before its scale), or on its bank.
    private static bool InRiver(Transform river, Vector3 position)
    {
        var local = river.InverseTransformPoint(position);
        var scale = river.LocalScale;
        return MathF.Abs(local.X) < 5f + 1.5f / scale.X && MathF.Abs(local.Z) < 5f + 1.5f / scale.Z;
    }

    private static void AddTrees(RandomSource random, PathManager manager, Material bark, Material leaves)
    {
        var length = manager.GetFinishLineDistance();
        var rivers = manager.PathHolder.GameObject.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.SharedMaterial?.ShaderName == WaterShaderName).Select(r => r.Transform).ToList();
        for (var i = 0; i < 110; i++)
        {
            var along = manager.GetPointAtDistance(random.Range(-10f, length + 14f));
            var side = i % 2 == 0 ? -1f : 1f;
            var right = Vector3.Transform(Vector3.UnitX, along.Orientation);
            var position = along.Position + right * side * random.Range(4f, 18f);
            // Keep clear of every part of the track, which may wind back near this spot.
            var nearest = manager.GetPointAtDistance(manager.FindClosestPoint(position)).Position;
            if (Vector3.Distance(nearest with { Y = 0 }, position with { Y = 0 }) < 3.5f || rivers.Any(r => InRiver(r, position)))
                continue;
            var scale = random.Range(0.8f, 1.4f);
            Add("Trunk", PrimitiveShape.Cylinder, new Vector3(position.X, GroundHeight + 0.7f * scale, position.Z), new Vector3(0.3f, 0.7f, 0.3f) * scale, bark);
            Add("Crown", PrimitiveShape.Sphere, new Vector3(position.X, GroundHeight + 2.1f * scale, position.Z), new Vector3(1.9f, 2.3f, 1.9f) * scale, leaves);
        }
    }
}
