/*
 * Checks that a SplinePath component answers in world space for the Spline it holds in local
 * space. MakePiece places one three-waypoint path at a chosen position and rotation, and the tests
 * compare the component's answers with the local spline's answers transformed by hand. They also
 * cover batch sampling, copying through Instantiate, and which changes move the version number.
 * The constructor creates the scene that the pieces are built in.
 */
using System.Numerics;
using Engine.Splines;

namespace Engine.Tests.Splines;

public class SplinePathTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1 });

    public SplinePathTests() => host.Runtime.Scenes.CreateScene("Test");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The waypoints are local to the object: a straight start along Z, then a bend towards X.
    /// Native position 1 is therefore the local point (0, 0, 10), which later tests use as a known
    /// landmark.
    /// </summary>
    private static SplinePath MakePiece(Vector3 position, Quaternion rotation)
    {
        var go = new GameObject("Piece");
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        var path = go.AddComponent<SplinePath>();
        path.Spline.SetWaypoints(new[]
        {
            new Waypoint(Vector3.Zero),
            new Waypoint(new Vector3(0f, 0f, 10f)),
            new Waypoint(new Vector3(5f, 0f, 15f)),
        });
        return path;
    }

    /// <summary>
    /// Compares by distance because rotating through a quaternion leaves small rounding errors that
    /// exact equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldQueries_GoThroughTheObjectsTransform()
    {
        var rotation = Rotations.Euler(0f, 90f, 0f);
        var offset = new Vector3(100f, 2f, -3f);
        var path = MakePiece(offset, rotation);
        var local = path.Spline;

        // Rotation and translation keep lengths, so the world length must equal the local one
        // exactly.
        Assert.Equal(local.Length, path.Length);
        foreach (var d in new[] { 0f, 4f, 12.5f, path.Length })
        {
            var world = path.EvaluateAtDistance(d);
            Near(offset + Vector3.Transform(local.GetPositionAtDistance(d), rotation), world.Position);
            Near(Vector3.Transform(local.GetTangentAtDistance(d), rotation), world.Tangent);
            // The rotation's forward axis is +Z, so turning UnitZ by it has to give back the
            // tangent.
            Near(world.Tangent, Vector3.Transform(Vector3.UnitZ, path.GetRotationAtDistance(d)));
            Near(world.Position, path.GetPositionAtDistance(d));
        }
        // A yaw of 90 degrees turns the local point (0, 0, 10) into (10, 0, 0), and the offset is
        // added after that.
        Near(offset + new Vector3(10f, 0f, 0f), path.GetPositionAtNative(1f));
    }

    [Fact]
    public void SamplesAtManyDistances_AreTheOneByOneAnswers_ClampedAlike()
    {
        var path = MakePiece(new Vector3(-7f, 1f, 4f), Rotations.Euler(10f, 35f, -5f));
        float[] distances = [-2f, 0f, 0.25f, 3.3f, 9.99f, 10f, 14.75f, path.Length, path.Length + 5f];
        // One slot more than there are distances, to show that the batch call leaves surplus slots
        // untouched. A buffer one slot too short must throw instead.
        var samples = new SplineSample[distances.Length + 1];

        path.EvaluateAtDistances(distances, samples);

        for (var i = 0; i < distances.Length; i++)
            Assert.Equal(path.EvaluateAtDistance(distances[i]), samples[i]);
        Assert.Equal(default, samples[^1]);
        Assert.Throws<ArgumentException>(() => path.EvaluateAtDistances(distances, new SplineSample[distances.Length - 1]));
    }

    [Fact]
    public void ClosestPoint_TakesAWorldPoint()
    {
        var path = MakePiece(new Vector3(0f, 0f, 50f), Rotations.Euler(0f, -90f, 0f));
        var world = new Vector3(-6f, 3f, 51f);
        // The same point seen from the piece: subtracting the position gives (-6, 3, 1), and
        // undoing the yaw of -90 degrees gives (1, 3, 6). The path starts along local Z, so the
        // closest distance lies near 6.
        var sameInLocalSpace = new Vector3(1f, 3f, 6f);

        var native = path.FindClosestNative(world);

        Assert.Equal(path.Spline.FindClosestNative(sameInLocalSpace), native, 1e-5f);
        Assert.Equal(path.NativeToDistance(native), path.FindClosestDistance(world), 1e-5f);
        Assert.InRange(path.FindClosestDistance(world), 5.5f, 6.5f);
    }

    [Fact]
    public void Instantiate_CopiesTheWaypoints_AndTheCopyChangesAlone()
    {
        var original = MakePiece(Vector3.Zero, Quaternion.Identity);
        var length = original.Length;
        var version = original.Version;

        var copy = EngineObject.Instantiate(original);
        Assert.Equal(length, copy.Length, 1e-5f);
        Assert.NotSame(original.Spline, copy.Spline);

        // Puts all three waypoints of the copy on the Z axis at 0, 10 and 30, so its length
        // becomes 30. The original's length and version show that no waypoint data is shared.
        copy.Spline.SetWaypoint(2, new Waypoint(new Vector3(0f, 0f, 30f)));

        Assert.Equal(30f, copy.Length, 1e-4f);
        Assert.Equal(length, original.Length);
        Assert.Equal(version, original.Version);
    }

    [Fact]
    public void MovingTheObject_ChangesWorldAnswers_ButNotTheShapeVersion()
    {
        var path = MakePiece(Vector3.Zero, Quaternion.Identity);
        var version = path.Version;

        // Version follows the shape of the spline alone, so code that watches it does not learn
        // that the object moved.
        path.Transform.Position = new Vector3(0f, 5f, 0f);

        Near(new Vector3(0f, 5f, 10f), path.GetPositionAtNative(1f));
        Assert.Equal(version, path.Version);
    }
}
