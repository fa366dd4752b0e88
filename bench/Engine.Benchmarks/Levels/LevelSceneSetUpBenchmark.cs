using BenchmarkDotNet.Attributes;
using Tarvel.Paths;
using Tarvel.World;

namespace Engine.Benchmarks.Levels;

/// <summary>
/// A shipped level's set-up as the level's phases do it: its scene loaded next to the game scene (objects built from
/// the scene file and woken), then the network with its swept meshes, bridges and staircase, the ground and the
/// distance cues. The scene is unloaded after each iteration, outside the measurement.
/// </summary>
[MemoryDiagnoser]
public class LevelSceneSetUpBenchmark
{
    private const int WarmUpSetUps = 40;

    private HeadlessHost host = null!;
    private string sceneName = "";

    /// <summary>Every level of the shipped series.</summary>
    [ParamsSource(nameof(Levels))]
    public int Level { get; set; }

    public static IEnumerable<int> Levels => Enumerable.Range(0, 18);

    [GlobalSetup]
    public void Setup()
    {
        host = LevelHost.Create(Level, out sceneName);
        // A short job measures only a handful of single set-ups, too few for the runtime to finish compiling the hot
        // paths; warmed here, the figures are of the compiled code rather than of the JIT's first tiers.
        for (var i = 0; i < WarmUpSetUps; i++)
        {
            LoadAndSetUp();
            Unload();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public float LoadAndSetUp()
    {
        var load = host.Runtime.Scenes.LoadSceneAdditive(sceneName);
        host.Step();
        var roots = load.Scene!.RootObjects;
        var network = roots.First(r => r.GetComponent<PathManager>() is not null);
        var manager = network.GetComponent<PathManager>()!;
        manager.GeneratePath();
        roots.First(r => r.GetComponent<TarvelGroundSpawner>() is not null).GetComponent<TarvelGroundSpawner>()!.SetupGround();
        network.GetComponent<AnimationDistanceManager>()!.SetupAnimationTriggers();
        return manager.GetFinishLineDistance();
    }

    [IterationCleanup]
    public void Unload()
    {
        host.Runtime.Scenes.UnloadSceneAsync(sceneName);
        host.Step();
    }
}
