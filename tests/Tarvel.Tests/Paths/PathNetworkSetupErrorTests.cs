/*
 * Breaks a path manager's setup in one way at a time and checks that generation refuses it with a
 * content error naming the faulty field and its source. A table pairs a mutation with the expected
 * field path; the test first gives the fixture's manager a working strategy, applies the mutation
 * and then generates. A separate test covers querying a manager that has generated nothing.
 */
using Engine.Content;
using Oberin.Core.Utilities;
using Tarvel.Paths;

namespace Tarvel.Tests.Paths;

public class PathNetworkSetupErrorTests : IDisposable
{
    private readonly PathNetworkFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// A row holds a label for failure messages, the change that breaks the manager, and the field
    /// path the error must carry. Templates are built inside the lambdas, so they come into being
    /// only when the test runs one, after its fixture and host exist.
    /// </summary>
    public static TheoryData<string, Action<PathManager>, string> BrokenSetups => new()
    {
        { "no strategy", m => m.PathConnector.ConnectionStrategies = [], "PathManager.PathConnector.ConnectionStrategies" },
        {
            "strategies that place nothing",
            m => m.PathConnector.ConnectionStrategies = [new RandomConnection { NumberOfPaths = new IntRange(0, 0), PathPrefabs = [PathNetworkFixture.Straight(5)] }],
            "PathManager.PathConnector.ConnectionStrategies"
        },
        {
            "a missing template",
            m => m.PathConnector.ConnectionStrategies = [new DeterministicConnection { PathPrefabs = [PathNetworkFixture.Straight(5), null!] }],
            "PathManager.PathConnector.ConnectionStrategies[0].PathPrefabs[1]"
        },
        {
            "a backwards piece count",
            m => m.PathConnector.ConnectionStrategies = [new RandomConnection { NumberOfPaths = new IntRange(3, 1), PathPrefabs = [PathNetworkFixture.Straight(5)] }],
            "PathManager.PathConnector.ConnectionStrategies[0].NumberOfPaths"
        },
        { "a multiplier of 0", m => m.FinishTiles.Multiplier = 0f, "PathManager.FinishTiles.Multiplier" },
        { "a negative multiplier", m => m.FinishTiles.Multiplier = -2f, "PathManager.FinishTiles.Multiplier" },
        { "no tile colour", m => m.FinishTiles.FinishTileColors = [], "PathManager.FinishTiles.FinishTileColors" },
        { "no tile template", m => m.FinishTiles.FinishTilePrefab = null!, "PathManager.FinishTiles.FinishTilePrefab" },
        { "a hole past the piece's end", m => Only(m, PathNetworkFixture.Straight(5, new Hole(4f, 2))), "ProceduralPathMesh.Holes[0]" },
        { "overlapping holes", m => Only(m, PathNetworkFixture.Straight(9, new Hole(1f, 4), new Hole(3f, 1))), "ProceduralPathMesh.Holes[1].Start" },
        { "an empty hole", m => Only(m, PathNetworkFixture.Straight(9, new Hole(1f, 0))), "ProceduralPathMesh.Holes[0].TileCount" },
        { "a single waypoint", m => Only(m, PathMeshFixture.PieceTemplate([System.Numerics.Vector3.Zero])), "ProceduralPathMesh.Path" },
    };

    [Theory]
    [MemberData(nameof(BrokenSetups))]
    public void BrokenSetup_FailsAtGeneration_WithAContentErrorNamingTheField(string what, Action<PathManager> breakIt, string field)
    {
        var manager = fixture.Manager;
        // A valid strategy goes in first, so rows that touch only the finish tiles have a single
        // fault. Rows about strategies replace it.
        manager.PathConnector.ConnectionStrategies = [new DeterministicConnection { PathPrefabs = [PathNetworkFixture.Straight(5)] }];
        breakIt(manager);

        // The mutation runs outside this assertion, so an exception thrown while assigning the bad
        // value would fail the test; the error has to come from generation.
        var error = Assert.Throws<ContentException>(manager.GeneratePath);

        Assert.True(field == error.FieldPath, $"{what}: {error.Message}");
        // Faults in the manager's own fields are reported against the scene and object. Those in a
        // piece's holes or waypoints belong to the template, so their field path starts with
        // ProceduralPathMesh and the source must mention Piece.
        Assert.Contains(field.StartsWith("PathManager") ? "scene 'Test', object 'Path Network'" : "Piece", error.File);
    }

    [Fact]
    public void QueryBeforeGeneration_SaysSo()
    {
        // The fixture's constructor fills in the tile settings but generates nothing, and xUnit
        // builds a new instance per test, so no path exists here.
        var error = Assert.Throws<InvalidOperationException>(() => fixture.Manager.GetPointAtDistance(1f));

        Assert.Contains("before GeneratePath", error.Message);
    }

    private static void Only(PathManager manager, ProceduralPathMesh piece) =>
        manager.PathConnector.ConnectionStrategies = [new DeterministicConnection { PathPrefabs = [piece] }];
}
