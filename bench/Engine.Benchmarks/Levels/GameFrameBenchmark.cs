using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Physics;
using Oberin.Core;
using Oberin.Levels;
using Tarvel;
using Tarvel.Flow;
using Tarvel.Paths;

namespace Engine.Benchmarks.Levels;

/// <summary>
/// Frames of the game scene while the runner holds on through a shipped level: the level controller and its play
/// phase, the run (movement, stack, bridges, blades, pickups), the camera rig, the HUD and the physics step. Each
/// invocation is one second of play (60 frames); a run near its finish is set up again outside the measurement.
/// The physics step's own share of the frames is timed by the physics world and written to the log at the end with
/// the rest of the frame ("physics step ... us per frame, outside it ... us per frame", the median iteration, warm-up
/// ones included).
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmark
{
    private const int Frames = 60;
    private static readonly Vector2 Middle = new(640f, 360f);

    private HeadlessHost host = null!;
    private GameScene game = null!;
    private PhysicsWorld physics = null!;
    private TimeSpan physicsBefore;
    private TimeSpan lastInvocation;
    private readonly List<(double Physics, double Outside)> perFrameUs = [];

    /// <summary>The first level and the grand tour: every kind of river and saw on a long track a held run finishes.</summary>
    [Params(0, 14)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var data = Path.Combine(Path.GetTempPath(), "tarvel-bench", Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(new GameRuntimeOptions
        {
            Seed = 1,
            DataDirectory = data,
            ScreenWidth = 1280,
            ScreenHeight = 720,
            HookAssemblies = new[] { typeof(BlackboardPopulator).Assembly, typeof(TarvelInventory).Assembly },
        });
        game = GameScene.Build(host.Runtime);
        physics = PhysicsWorld.Of(host.Runtime);
        host.RunFrames(5);
        StartRun();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (perFrameUs.Count > 0)
        {
            // The median iteration: the first ones still compile, and a collection may land in any one.
            var outside = perFrameUs.Select(f => f.Outside).Order().ToArray();
            var inPhysics = perFrameUs.Select(f => f.Physics).Order().ToArray();
            Console.WriteLine($"// median of {perFrameUs.Count} iterations: physics step {inPhysics[inPhysics.Length / 2]:F2} us per frame, outside it {outside[outside.Length / 2]:F2} us per frame");
        }
        host.Dispose();
    }

    [IterationSetup]
    public void KeepRunning()
    {
        var manager = game.Controller.Blackboard.Get<PathManager>();
        var running = game.Controller.GetCurrentPhase() is PlayPhase && game.Player.isEnabled
            && manager is not null && game.Player.Movement.Distance < manager.GetFinishLineDistance() - 25f;
        if (!running)
            StartRun();
    }

    [IterationCleanup]
    public void CountPhysics()
    {
        var inPhysics = physics.SimulateTime - physicsBefore;
        perFrameUs.Add((inPhysics.TotalMicroseconds / Frames, (lastInvocation - inPhysics).TotalMicroseconds / Frames));
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void HeldRunFrame()
    {
        physicsBefore = physics.SimulateTime;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var i = 0; i < Frames; i++)
            host.Step();
        lastInvocation = System.Diagnostics.Stopwatch.GetElapsedTime(started);
    }

    private void StartRun()
    {
        var series = LevelFlowSettings.GlobalInstance!.LevelSeries!;
        host.Input.Release();
        game.Controller.LoadLevel(series.GetLevel(Level), false);
        for (var i = 0; i < 30 && !(game.Controller.GetCurrentPhase() is PlayPhase { HasEnteredPhase: true }); i++)
            host.Step();
        host.Step();
        host.Input.Hold(Middle);
        // Into the run, past the start's speed-up.
        host.RunFrames(30);
    }
}
