using BenchmarkDotNet.Attributes;
using Tarvel.Paths;

namespace Engine.Benchmarks.Paths;

/// <summary>
/// A level's track set-up: laying 12 shipped pieces with their swept meshes, the bridges and the finish tiles. Each
/// iteration builds a batch of networks prepared beforehand and discards them afterwards, outside the measurement.
/// </summary>
[MemoryDiagnoser]
public class PathNetworkBuildBenchmark
{
    private const int NetworksPerIteration = 16;

    private PathNetworkFactory factory = null!;
    private readonly PathManager[] managers = new PathManager[NetworksPerIteration];

    [GlobalSetup]
    public void Setup() => factory = new PathNetworkFactory();

    [GlobalCleanup]
    public void Cleanup() => factory.Dispose();

    [IterationSetup]
    public void Prepare()
    {
        for (var i = 0; i < managers.Length; i++)
            managers[i] = factory.Manager(12);
    }

    [Benchmark(OperationsPerInvoke = NetworksPerIteration)]
    public float Generate12Pieces()
    {
        var sum = 0f;
        foreach (var manager in managers)
        {
            manager.GeneratePath();
            sum += manager.GetFinishLineDistance();
        }
        return sum;
    }

    [IterationCleanup]
    public void Discard()
    {
        foreach (var manager in managers)
        {
            EngineObject.Destroy(manager.PathHolder.GameObject);
            EngineObject.Destroy(manager.GameObject);
        }
        factory.Host.Step();
    }
}
