using BenchmarkDotNet.Attributes;
using Tarvel.Flow;
using Tarvel.Paths;
using Tarvel.World;

namespace Engine.Benchmarks.Levels;

/// <summary>
/// A shipped level played headless at 60 Hz, per frame: its scene set up beside the game's character on a stack of
/// the series' start logs, then 420 frames of a run held from the start (movement, stack, bridges, saws and their
/// cuts, pickups, cues, physics, tweens, the character's animation). Each iteration builds the level afresh outside
/// the measurement.
/// </summary>
[MemoryDiagnoser]
public class LevelRunBenchmark
{
    private const int Frames = 420;

    private HeadlessHost host = null!;
    private TarvelController controller = null!;

    /// <summary>The first level, the one that brings the sweeping saw, the finale of the third day.</summary>
    [Params(0, 7, 14)]
    public int Level { get; set; }

    [IterationSetup]
    public void Build()
    {
        host = LevelHost.Create(Level, out var name);
        var load = host.Runtime.Scenes.LoadSceneAdditive(name);
        host.Step();
        var roots = load.Scene!.RootObjects;
        var network = roots.First(r => r.GetComponent<PathManager>() is not null);
        var manager = network.GetComponent<PathManager>()!;
        manager.GeneratePath();
        roots.First(r => r.GetComponent<TarvelGroundSpawner>() is not null).GetComponent<TarvelGroundSpawner>()!.SetupGround();
        var cues = network.GetComponent<AnimationDistanceManager>()!;

        (controller, _) = WorldRig.BuildCharacter(TarvelLevelScenes.StartLogCount);
        cues.SetPlayerMovement(controller.Movement);
        cues.SetupAnimationTriggers();
        controller.PathManager = manager;
        controller.Reset();
        controller.StartRun();
        cues.StartUpdate();
        // The stack's first cascade settles outside the measurement.
        host.RunFrames(30);
        host.Input.Hold();
    }

    [IterationCleanup]
    public void Discard() => host.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public float HeldRun()
    {
        host.RunFrames(Frames);
        return controller.Movement.Distance;
    }
}
