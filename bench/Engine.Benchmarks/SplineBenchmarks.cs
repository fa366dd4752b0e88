/*
 * Measures three spline queries on a winding path built from a fixed random seed, so that runs see
 * the same path and the same query points. Setup draws 64 distances and derives the points from
 * them; each benchmark loops over one of these arrays, and OperationsPerInvoke divides the time
 * down to a single query.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Splines;

namespace Engine.Benchmarks;

/// <summary>Per-frame path queries on a 50-waypoint path: what the runner and the path network ask every frame.</summary>
[MemoryDiagnoser]
public class SplineBenchmarks
{
    private const int QueriesPerOp = 64;

    private Spline spline = null!;
    private float[] distances = null!;
    private Vector3[] points = null!;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        var waypoints = new Waypoint[50];
        var position = Vector3.Zero;
        var heading = 0f;
        for (var i = 0; i < waypoints.Length; i++)
        {
            waypoints[i] = new Waypoint(position, Rotations.Euler(0f, heading, 0f));
            // Each leg turns by up to 30 degrees either way and is 4 to 10 units long before its
            // height change is added.
            heading += (float)(random.NextDouble() * 60.0 - 30.0);
            var step = 4f + (float)random.NextDouble() * 6f;
            position += step * new Vector3(MathF.Sin(heading * Mathx.Deg2Rad), (float)random.NextDouble() - 0.5f, MathF.Cos(heading * Mathx.Deg2Rad));
        }
        spline = new Spline(waypoints);
        distances = new float[QueriesPerOp];
        points = new Vector3[QueriesPerOp];
        for (var i = 0; i < QueriesPerOp; i++)
        {
            distances[i] = (float)random.NextDouble() * spline.Length;
            // The offset puts each point about 3.7 units from a known point on the path, so the
            // search has to find a distance rather than start on the curve.
            points[i] = spline.GetPositionAtDistance(distances[i]) + new Vector3(3f, 1f, -2f);
        }
    }

    [Benchmark(OperationsPerInvoke = QueriesPerOp)]
    public Vector3 PositionAtDistance()
    {
        var sum = Vector3.Zero;
        for (var i = 0; i < distances.Length; i++)
            sum += spline.GetPositionAtDistance(distances[i]);
        return sum;
    }

    [Benchmark(OperationsPerInvoke = QueriesPerOp)]
    public Quaternion SampleAtDistance()
    {
        // The summed quaternion is not a meaningful rotation; it only keeps each result in use.
        var sum = default(Quaternion);
        for (var i = 0; i < distances.Length; i++)
            sum += spline.EvaluateAtDistance(distances[i]).Rotation;
        return sum;
    }

    [Benchmark(OperationsPerInvoke = QueriesPerOp)]
    public float ClosestDistance()
    {
        var sum = 0f;
        for (var i = 0; i < points.Length; i++)
            sum += spline.FindClosestDistance(points[i]);
        return sum;
    }
}
