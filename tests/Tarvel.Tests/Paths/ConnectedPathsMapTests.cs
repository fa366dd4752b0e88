/*
 * Checks the distance queries PathManager answers over a chain of generated pieces: the point at a
 * distance, where a piece starts, the full length and the distance closest to a position. Most
 * tests use the short network of ThreeStraights, where the expected numbers can be added up by
 * hand. On a winding network FindClosestPoint is held against ReferenceClosestPoint, a plain walk
 * over the pieces. The fixture owns the host and the network, and is disposed after each test.
 */
using System.Numerics;
using Engine;
using Tarvel.Paths;

namespace Tarvel.Tests.Paths;

public class ConnectedPathsMapTests : IDisposable
{
    private readonly PathNetworkFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    // Pieces of 20, 10 and 5 along +Z: boundaries at 20 and 30, the full length 35.
    private PathManager ThreeStraights() =>
        fixture.Generate(PathNetworkFixture.Straight(20), PathNetworkFixture.Straight(10), PathNetworkFixture.Straight(5));

    /// <summary>
    /// Each row holds a distance along the network, the index of the piece that answers and the
    /// distance within that piece. For example 34.5 lies past the boundary at 30, so piece 2
    /// answers at 34.5 - 30 = 4.5.
    /// </summary>
    public static TheoryData<float, int, float> PointsAlongTheNetwork => new()
    {
        { -2f, 0, -2f },     // handed to the first piece unchanged, which clamps it to its start
        { 0f, 0, 0f },
        { 19.999f, 0, 19.999f },
        { 20f, 1, 0f },      // a boundary belongs to the piece that starts there
        { 25f, 1, 5f },
        { 30f, 2, 0f },
        { 34.5f, 2, 4.5f },
        { 35f, 2, 5f },      // the full length: the end of the last piece
    };

    [Theory]
    [MemberData(nameof(PointsAlongTheNetwork))]
    public void GetPointAtDistance_AnswersFromThePieceThatHoldsTheDistance(float distance, int piece, float along)
    {
        var manager = ThreeStraights();

        var point = manager.GetPointAtDistance(distance);

        // The expected point comes from the piece's own path, so the comparison can be exact and
        // covers the clamping at -2 as well.
        var expected = manager.SplinePaths[piece].GetPointAtDistance(along);
        Assert.Equal(expected.Position, point.Position);
        Assert.Equal(expected.Orientation, point.Orientation);
    }

    [Fact]
    public void Lengths_AndStartDistances_AddUpAlongTheNetwork_AndAStrangerStartsAtZero()
    {
        var manager = ThreeStraights();
        // A path outside the network gets 0, the same answer as the first piece, so a caller can't
        // tell the two apart by the result.
        var stranger = PathNetworkFixture.Straight(7).Path;

        Assert.Equal(35f, manager.GetFinishLineDistance(), 4);
        Assert.Equal([0f, 20f, 30f], manager.SplinePaths.Select(manager.GetPathStartDistance).Select(d => MathF.Round(d, 3)));
        Assert.Equal(0f, manager.GetPathStartDistance(stranger));
        Assert.Equal(new Vector3(0, 0, 35), manager.GetPointAtDistance(35f).Position, new Vector3Comparer(1e-4f));
    }

    /// <summary>
    /// At z = 19.2 the first piece finds 19.2, but 19.2 + 1 is not below 20, so it passes; the
    /// second piece finds its start and gives 20 + 0 = 20. At 18.8 the sum is 19.8 and the first
    /// piece keeps it. At 34.5 the last piece finds 4.5, and 5.5 is not below 5, so the full length
    /// 35 is left.
    /// </summary>
    public static TheoryData<string, Vector3, float> ClosestPoints => new()
    {
        { "beside the middle of the first piece", new Vector3(2, 0, 10), 10f },
        { "just under a unit before the first piece's end: the next piece's start claims it", new Vector3(1, 0, 19.2f), 20f },
        { "a little more than a unit before the first piece's end", new Vector3(1, 0, 18.8f), 18.8f },
        { "beside the second piece", new Vector3(-3, 0, 27), 27f },
        { "within a unit of the last piece's end: nobody claims it", new Vector3(0, 0, 34.5f), 35f },
        { "far beyond the end", new Vector3(0, 0, 90), 35f },
        { "behind the start", new Vector3(0, 0, -10), 0f },
    };

    [Theory]
    [MemberData(nameof(ClosestPoints))]
    public void FindClosestPoint_TakesTheEarliestPieceWhoseClosestPointIsNotWithinAUnitOfItsEnd(string where, Vector3 position, float expected)
    {
        var manager = ThreeStraights();

        Assert.True(MathF.Abs(expected - manager.FindClosestPoint(position)) < 1e-3f, where);
    }

    [Fact]
    public void FindClosestPoint_AgreesWithTheWalkOverEveryPiece_OnAWindingNetwork()
    {
        // The straight of 1.5 can claim a position only within its first half unit, which puts the
        // one-unit rule to the test between two turns.
        var manager = fixture.Generate(
            PathNetworkFixture.Turn(40f), PathNetworkFixture.Straight(4), PathNetworkFixture.Turn(-80f, 5f),
            PathNetworkFixture.Turn(60f, 4f), PathNetworkFixture.Straight(1.5f), PathNetworkFixture.Turn(-30f));
        var random = new RandomSource(7);
        var end = manager.GetPointAtDistance(manager.GetFinishLineDistance()).Position;

        for (var i = 0; i < 400; i++)
        {
            var position = new Vector3(random.Range(-15f, 15f), random.Range(-2f, 2f), random.Range(-5f, end.Z + 5f));
            // Compared without tolerance: a quicker search has to give the very float that the
            // walk over the pieces gives.
            Assert.Equal(ReferenceClosestPoint(manager, position), manager.FindClosestPoint(position));
        }
    }

    [Fact]
    public void ReshapedPiece_IsSeenByTheQueriesOnTheNextFrame()
    {
        var manager = ThreeStraights();

        // Moves the first piece's end from 20 to 25, so the full length becomes 25 + 10 + 5 = 40
        // and the second piece starts at 25. The queries are asked only after a step, and only
        // distances are checked, not where the later pieces stand.
        manager.SplinePaths[0].Spline.SetWaypoint(1, new Engine.Splines.Waypoint(new Vector3(0, 0, 25)));
        fixture.Host.Step();

        Assert.Equal(40f, manager.GetFinishLineDistance(), 3);
        Assert.Equal(25f, manager.GetPathStartDistance(manager.SplinePaths[1]), 3);
    }

    // The rule as written: every piece is asked, the earliest one whose answer lies more than a unit before its end wins.
    private static float ReferenceClosestPoint(PathManager manager, Vector3 position)
    {
        // The full length is the answer when no piece claims the position.
        var result = manager.SplinePaths.Sum(p => p.Length);
        var start = 0f;
        foreach (var path in manager.SplinePaths)
        {
            var d = path.NativeToDistance(path.FindClosestNative(position));
            // Once a piece has claimed, the result lies before the start of all later pieces, so
            // the first comparison keeps them from replacing it. A piece of length 1 or less can
            // never claim.
            if (start + d < result && d + 1f < path.Length)
                result = start + d;
            start += path.Length;
        }
        return result;
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal and must hash alike, which only a constant
        /// can ensure.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
