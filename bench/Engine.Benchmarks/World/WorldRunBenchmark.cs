using BenchmarkDotNet.Attributes;
using Tarvel.Demo;

namespace Engine.Benchmarks.World;

/// <summary>
/// The world demo played headless at 60 Hz, per frame: 600 frames of the run from its start (the demo holds the
/// pointer: move, lean, roll, model on top, bridge checks, both saws' cuts, the pickup, triggers, physics, tweens,
/// the character's animator and the camera rig), and 600 frames of the same scene with the character standing at
/// its start (every system but the run's own work). The run's cost per frame is the difference. Each iteration
/// builds a fresh scene outside the measurement.
/// </summary>
[MemoryDiagnoser]
public class WorldRunBenchmark
{
    private const int Frames = 600;

    private HeadlessHost host = null!;
    private WorldDemoScene scene = null!;

    [IterationSetup]
    public void Build()
    {
        host = new HeadlessHost(new GameRuntimeOptions { Seed = 1, HookAssemblies = Array.Empty<System.Reflection.Assembly>() });
        scene = WorldDemoScene.Build(host.Runtime);
        // The director's first frame sets the character up and starts the run; a second of standing lets the
        // scene's first-frame work (the stack's cascade, the camera's first blend) settle outside the measurement.
        scene.Director.AttractRestartDelay = float.PositiveInfinity;
        host.Step();
        scene.Controller.isEnabled = false;
        host.RunFrames(60);
    }

    [IterationCleanup]
    public void Discard() => host.Dispose();

    [Benchmark(OperationsPerInvoke = Frames)]
    public float Run()
    {
        scene.Controller.isEnabled = true;
        host.RunFrames(Frames);
        return scene.Controller.Movement.Distance;
    }

    [Benchmark(OperationsPerInvoke = Frames, Baseline = true)]
    public float Standing()
    {
        host.RunFrames(Frames);
        return scene.Controller.Movement.Distance;
    }
}
