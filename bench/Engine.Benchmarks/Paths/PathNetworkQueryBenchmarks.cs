/*
 * Builds one path network per piece count and times five kinds of lookup against it. Setup
 * generates the path first, because the finish distance and the sampled points come from the laid
 * pieces, then fills three arrays of query inputs. The benchmarks only read those arrays, and each
 * returns a sum or count that depends on every lookup, so the work cannot be dropped as unused.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarvel.Paths;

namespace Engine.Benchmarks.Paths;

/// <summary>
/// The path network's per-frame questions, on networks of 12 and 200 pieces: a query's cost must not grow with the
/// number of pieces. Each operation is one query; the distances and positions spread over the whole network.
/// </summary>
[MemoryDiagnoser]
public class PathNetworkQueryBenchmarks
{
    /// <summary>
    /// Serves both as the length of the input arrays and as OperationsPerInvoke; the two must agree
    /// for the reported time to be that of one query.
    /// </summary>
    private const int QueriesPerOp = 64;

    private PathNetworkFactory factory = null!;
    private PathManager manager = null!;
    private float[] distances = null!;
    private float[] pastFinish = null!;
    private Vector3[] positions = null!;

    [Params(12, 200)]
    public int Pieces { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        factory = new PathNetworkFactory();
        manager = factory.Manager(Pieces);
        manager.GeneratePath();
        // A fixed seed repeats the same draws in every run, so results stay comparable.
        var random = new Random(11);
        var length = manager.GetFinishLineDistance();
        distances = new float[QueriesPerOp];
        pastFinish = new float[QueriesPerOp];
        positions = new Vector3[QueriesPerOp];
        for (var i = 0; i < QueriesPerOp; i++)
        {
            // Draws lie in [0, 1), so with a length of 120 a draw of 0.25 asks for distance 30.
            distances[i] = (float)random.NextDouble() * length;
            // Starts at the finish line and reaches up to 10 units beyond it: length 120 and a
            // draw of 0.25 give 122.5.
            pastFinish[i] = length + (float)random.NextDouble() * 10f;
            var point = manager.GetPointAtDistance(distances[i]);
            // Where a runner stands: on the deck, a little off the centre line.
            positions[i] = point.Position + Vector3.Transform(new Vector3(0.3f, 0.5f, 0f), point.Orientation);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => factory.Dispose();

    [Benchmark(OperationsPerInvoke = QueriesPerOp)]
    public Vector3 GetPointAtDistance()
    {
        var sum = Vector3.Zero;
        foreach (var d in distances)
            sum += manager.GetPointAtDistance(d).Position;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = QueriesPerOp)]
    public float FindClosestPoint()
    {
        var sum = 0f;
        foreach (var p in positions)
            sum += manager.FindClosestPoint(p);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = QueriesPerOp)]
    public int GetBridgeAtDistance()
    {
        var found = 0;
        // A distance that meets no bridge adds 0, so misses are timed along with hits.
        foreach (var d in distances)
            found += manager.GetBridgeAtDistance(d) is null ? 0 : 1;
        return found;
    }

    [Benchmark(OperationsPerInvoke = QueriesPerOp)]
    public int GetFinishTileAtDistance()
    {
        var found = 0;
        foreach (var d in pastFinish)
            found += manager.GetFinishTileAtDistance(d) is null ? 0 : 1;
        return found;
    }

    [Benchmark(OperationsPerInvoke = QueriesPerOp)]
    public Vector3 GetPointAtFinishLine()
    {
        var sum = Vector3.Zero;
        foreach (var d in pastFinish)
            sum += manager.FinishTiles.GetPointAtFinishLine(d).Position;
        return sum;
    }
}
