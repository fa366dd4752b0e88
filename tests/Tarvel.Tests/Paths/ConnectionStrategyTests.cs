/*
 * Checks how connection strategies lay path pieces from templates: which templates the heading
 * limit admits, how many are placed, where each one starts and whether a seed repeats the result.
 * Some tests call a RandomConnection directly with a start point and the fixture's holder. Others
 * give the manager's PathConnector a list of strategies and let GeneratePath run them in order,
 * each one going on from the end reached before it. AssertJoined is the shared measure of a good
 * joint.
 */
using System.Numerics;
using Engine;
using Engine.Splines;
using Oberin.Core.Utilities;
using Tarvel.Paths;

namespace Tarvel.Tests.Paths;

public class ConnectionStrategyTests : IDisposable
{
    private readonly PathNetworkFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// A network end at the origin, turned only about the vertical axis; positive degrees are to
    /// the right.
    /// </summary>
    private static Point Heading(float degrees) => new(Vector3.Zero, Rotations.Euler(0, degrees, 0));

    /// <summary>
    /// Each row holds the network's heading, the template's turn and whether the template may
    /// follow. What counts is the size of their sum against 91: 75.99 + 15 = 90.99 passes, 76.01 +
    /// 15 = 91.01 does not, and the left side mirrors this.
    /// </summary>
    public static TheoryData<string, float, float, bool> Headings => new()
    {
        { "80 right and 15 more right: 95 is past 91", 80f, 15f, false },
        { "80 right and 15 left", 80f, -15f, true },
        { "80 left and 15 more left", -80f, -15f, false },
        { "just inside the limit", 76f - 0.01f, 15f, true },
        { "just past the limit", 76f + 0.01f, 15f, false },
        { "just inside the limit on the left", -76f + 0.01f, -15f, true },
        { "straight ahead and a 45 turn", 0f, 45f, true },
    };

    [Theory]
    [MemberData(nameof(Headings))]
    public void HeadingTest_AllowsTheMaximumAngleAndItsOneDegreeOfTolerance(string what, float heading, float turn, bool valid)
    {
        var template = PathNetworkFixture.Turn(turn);
        var measured = PathNetworkFixture.TurnOf(template.Path);
        // The template's own turn is what is tested; put the network's heading that far from the limit.
        var strategy = new RandomConnection();

        // Cancels the gap between the turn asked for and the turn the spline really makes. If a
        // turn of 15 measured 14.9, a heading of 76.01 would be passed as 76.11, and the sum would
        // still be 91.01. Without this the rows 0.01 from the limit could tip over.
        Assert.True(valid == strategy.IsPathValid(template, Heading(heading + turn - measured)), what);
    }

    [Fact]
    public void HeadingTest_TurnsTheTemplatesEndDirectionByItsStartOrientation()
    {
        // A straight standing at 50 degrees right: its end heading is counted twice over, 100 degrees.
        var slanted = PathMeshFixture.PieceTemplate([Vector3.Zero, new Vector3(MathF.Sin(0.8727f), 0, MathF.Cos(0.8727f)) * 6f]);
        var strategy = new RandomConnection();

        Assert.False(strategy.IsPathValid(slanted, Heading(0f)));
        // With the limit at 100 the doubled heading of 100 degrees sits right on it, and the
        // degree of tolerance absorbs the rounding of the sine and cosine.
        Assert.True(new RandomConnection { MaxAlllowedAngle = 100f }.IsPathValid(slanted, Heading(0f)));
    }

    [Fact]
    public void RandomConnection_PlacesTheDrawnNumberOfPieces_EachStartingWhereTheLastEnded()
    {
        // A range of 2 to 2 fixes the draw at two pieces. Even two turns of 30 reach just 60
        // degrees, so the heading limit refuses no template here.
        var strategy = new RandomConnection { NumberOfPaths = new IntRange(2, 2), PathPrefabs = [PathNetworkFixture.Straight(5), PathNetworkFixture.Turn(30f)] };

        strategy.GeneratePaths(new Point(new Vector3(1, 2, 3), Quaternion.Identity), fixture.Holder);

        Assert.Equal(2, strategy.Paths.Count);
        Assert.Equal(new Vector3(1, 2, 3), strategy.Paths[0].Transform.Position);
        AssertJoined(strategy.Paths[0].Path, strategy.Paths[1].Path);
        Assert.All(strategy.Paths, p => Assert.Same(fixture.Holder, p.Transform.Parent));
    }

    [Fact]
    public void RandomConnection_WithNoValidTemplate_PlacesNothing_AndTheNextStrategyStartsWhereTheOneBeforeEnded()
    {
        var manager = fixture.Manager;
        // The first piece leaves the network at 60 degrees, and 60 + 45 = 105 is past the limit,
        // so the middle strategy has no template to place although it asks for three. The straight
        // must then join the first turn directly.
        manager.PathConnector.ConnectionStrategies =
        [
            new DeterministicConnection { PathPrefabs = [PathNetworkFixture.Turn(60f)] },
            new RandomConnection { NumberOfPaths = new IntRange(3, 3), PathPrefabs = [PathNetworkFixture.Turn(45f)] },
            new DeterministicConnection { PathPrefabs = [PathNetworkFixture.Straight(4)] },
        ];

        manager.GeneratePath();

        Assert.Empty(manager.PathConnector.ConnectionStrategies[1].Paths);
        Assert.Equal(2, manager.Paths.Count);
        AssertJoined(manager.SplinePaths[0], manager.SplinePaths[1]);
    }

    [Fact]
    public void FirstStrategyPlacingNothing_LeavesTheNextStartingAtTheOrigin_AndCollidersComeOnRequest()
    {
        var manager = fixture.Manager;
        // Has to be set before GeneratePath, which builds the segments that are checked for
        // colliders below.
        manager.PathConnector.EnableCollider = true;
        // A range of 0 to 0 draws no piece, so no earlier end exists for the second strategy to
        // start from.
        manager.PathConnector.ConnectionStrategies =
        [
            new RandomConnection { NumberOfPaths = new IntRange(0, 0), PathPrefabs = [PathNetworkFixture.Straight(5)] },
            new DeterministicConnection { PathPrefabs = [PathNetworkFixture.Straight(6, new Hole(2f, 2)), PathNetworkFixture.Turn(20f)] },
        ];

        manager.GeneratePath();

        Assert.Equal(Vector3.Zero, manager.Paths[0].Transform.Position);
        Assert.Equal(Quaternion.Identity, manager.Paths[0].Transform.Rotation);
        var segments = manager.Paths.SelectMany(p => p.Segments).ToList();
        // Two pieces with at least three segments mean that one of them is split, so the collider
        // check covers a divided piece too.
        Assert.True(segments.Count >= 3);
        Assert.All(segments, s => Assert.True(s.GetComponent<Engine.Physics.MeshCollider>() is { Convex: true }, s.GameObject.Name));
    }

    [Fact]
    public void RandomConnection_WithTheSameSeed_LaysTheSameNetwork()
    {
        // Seeds the shared generator anew, so both calls draw the same sequence. The templates are
        // new objects in each call, which is why they are named by index and the networks are
        // compared by the names of their pieces.
        List<string> Lay(int seed)
        {
            EngineRandom.InitState(seed);
            var templates = new[] { PathNetworkFixture.Straight(5), PathNetworkFixture.Turn(20f), PathNetworkFixture.Turn(-20f), PathNetworkFixture.Straight(9) };
            for (var i = 0; i < templates.Length; i++)
                templates[i].GameObject.Name = "Template " + i;
            var strategy = new RandomConnection { NumberOfPaths = new IntRange(5, 12), PathPrefabs = [.. templates] };
            strategy.GeneratePaths(new Point(Vector3.Zero, Quaternion.Identity), fixture.Holder);
            return strategy.Paths.Select(p => p.GameObject.Name).ToList();
        }

        var first = Lay(42);

        Assert.Equal(first, Lay(42));
        // A straight is among the templates and keeps the heading as it is, so one always fits and
        // the count can't fall below the five of the range.
        Assert.InRange(first.Count, 5, 12);
    }

    /// <summary>
    /// Two pieces are joined when the end of the first and the start of the second agree in
    /// position to 0.001 and in orientation to 0.05 degrees. The orientation matters because pieces
    /// can touch and still leave a kink in the path.
    /// </summary>
    private static void AssertJoined(SplinePath before, SplinePath after)
    {
        var end = before.GetEndPoint();
        var start = after.GetPointAtDistance(0f);
        Assert.True(Vector3.Distance(end.Position, start.Position) < 1e-3f, $"gap of {Vector3.Distance(end.Position, start.Position)}");
        Assert.True(Rotations.Angle(end.Orientation, start.Orientation) < 0.05f, $"kink of {Rotations.Angle(end.Orientation, start.Orientation)} degrees");
    }
}
