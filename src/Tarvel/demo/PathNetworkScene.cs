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
    public const string NetworkPath = TrackScenery.NetworkPath;

    /// <summary>The shader name the desktop backend draws as animated water.</summary>
    public const string WaterShaderName = TrackScenery.WaterShaderName;

    /// <summary>The meadow's height: just below the deck's underside; the rivers lie between the two.</summary>
    public const float GroundHeight = TrackScenery.GroundHeight;

    public static readonly Color Sky = TrackScenery.Sky;
    public static readonly Color Grass = TrackScenery.Grass;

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
        var scenery = TrackScenery.Build(runtime, "Paths");
        var manager = scenery.Manager;
        var camera = TrackScenery.MainCamera(55f);
        var rig = camera.GameObject.AddComponent<PathCameraRig>();
        rig.Manager = manager;
        rig.Place();

        scenery.AddGround();
        scenery.AddFinishLine();
        AddLogStack(manager, scenery.Lit(TrackScenery.Bark), scenery.Lit(logEnd));
        scenery.AddTrees(runtime.Random);
        return new PathNetworkScene(manager, camera, rig);
    }

    /// <summary>Registers the water shader the river material names, once per process.</summary>
    public static void RegisterWater() => TrackScenery.RegisterWater();

    // The runner's stack of logs at the start, laid across the path.
    private static void AddLogStack(PathManager manager, Material bark, Material cut)
    {
        var start = manager.GetPointAtDistance(1.5f);
        var stack = new GameObject("Log Stack");
        stack.Transform.Position = start.Position;
        stack.Transform.Rotation = start.Orientation;
        for (var i = 0; i < 5; i++)
        {
            var log = TrackScenery.Add("Log " + (i + 1), PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.3f, 0.375f, 0.3f), i % 2 == 0 ? bark : cut, stack.Transform);
            log.Transform.LocalPosition = new Vector3(0, 0.15f + i * 0.3f, 0);
            log.Transform.LocalRotation = Rotations.Euler(0, i % 2 == 0 ? 4f : -5f, 90f);
        }
    }
}
