using BenchmarkDotNet.Attributes;
using Engine.Content;
using Tarvel.Paths;
using Tarvel.World;

namespace Engine.Benchmarks.World;

/// <summary>
/// One headless frame of the world around a run, without the runner's own loop: a track of blade and pickup pieces
/// (spinning and sliding saws, turning pickups), the distance cues checked against a character moving along it, the
/// camera rig following and mixing its two framings, over the ground. It shows what the hazards, cues and camera
/// cost per frame and that they allocate nothing once under way; the physics step runs as in a game frame.
/// </summary>
[MemoryDiagnoser]
public class WorldDressingFrameBenchmark
{
    private static readonly string[] order = ["Straight10", "BladeStatic", "Pickup", "BladeMoving", "CurveLeft30", "BladeMoving", "CurveRight30", "BladeStatic"];

    private HeadlessHost host = null!;
    private PathMeshMovement movement = null!;
    private float length;

    [Params(8, 40)]
    public int Pieces { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(PathManager).TypeHandle);
        host = new HeadlessHost(new GameRuntimeOptions { Seed = 1, HookAssemblies = Array.Empty<System.Reflection.Assembly>() });
        host.Runtime.Scenes.CreateScene("Bench");
        var pieces = order.Select(name => Resources.Load<ProceduralPathMesh>("Paths/Pieces/" + name)
            ?? throw new InvalidOperationException($"No piece Paths/Pieces/{name} under {host.Runtime.ContentRoot}")).ToList();
        var holder = new GameObject("Pieces");
        var manager = new GameObject("Path Network").AddComponent<PathManager>();
        manager.PathConnector.PathHolder = holder.Transform;
        manager.PathConnector.ConnectionStrategies = [new DeterministicConnection { PathPrefabs = [.. Enumerable.Range(0, Pieces).Select(i => pieces[i % pieces.Count])] }];
        manager.FinishTiles.FinishTilePrefab = Resources.Load<FinishTile>("Paths/FinishTiles/FinishTile")!;
        manager.FinishTiles.Multiplier = 6;
        manager.FinishTiles.FinishTileColors = [Color.Red, Color.Green, Color.Blue];
        manager.GeneratePath();
        length = manager.GetFinishLineDistance();
        WorldRig.SpawnGround(manager);

        var character = new GameObject("Character");
        character.SetActive(false);
        movement = character.AddComponent<PathMeshMovement>();
        var stack = character.AddComponent<LogStack>();
        var controller = character.AddComponent<TarvelController>();
        controller.Movement = movement;
        controller.LogStack = stack;
        character.SetActive(true);
        movement.PathManager = manager;
        movement.MoveToDistance(2f);

        var rig = WorldRig.BuildCameraRig(controller);
        rig.AdjustCameraForStackCount(6);
        var cues = holder.AddComponent<AnimationDistanceManager>();
        cues.PathManager = manager;
        cues.SetPlayerMovement(movement);
        cues.SetupAnimationTriggers();
        cues.StartUpdate();
        // Past the first blend, the cues' first starts and the first loop of every saw.
        for (var i = 0; i < 600; i++)
            Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame()
    {
        var d = movement.Distance + 0.15f;
        movement.MoveToDistance(d < length ? d : 2f);
        host.Step();
    }
}
