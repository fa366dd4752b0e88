/*
 * Breaks a working path network setup one way at a time and checks that GeneratePath stops with a
 * ContentException naming the field and the object at fault. The fixture supplies a manager with a
 * valid tile template, multiplier and colours but no strategy, so a test adds its strategies
 * before generating. Other tests cover the largest staircase allowed and a query made before
 * generation, which is a calling error and so raises InvalidOperationException instead.
 */
using System.Numerics;
using Engine.Content;
using Oberin.Core.Utilities;
using Tarvel.Paths;
using Tarvel.World;

namespace Tarvel.Tests.Paths;

public class PathNetworkSetupErrorTests : IDisposable
{
    private readonly PathNetworkFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// A row holds a description, the change that breaks the setup, and the expected field path,
    /// which begins with the type owning the field. The fixture's logs are 0.75 long, so the hole
    /// at 4 with 2 logs ends at 5.5 on a 5-unit piece, and the hole at 1 with 4 logs ends at 4,
    /// past the next one's start at 3.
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
        { "a multiplier past the limit", m => m.FinishTiles.Multiplier = FinishTiles.MaxMultiplier + 0.5f, "PathManager.FinishTiles.Multiplier" },
        { "a tile box of no length", m => m.FinishTiles.FinishTilePrefab = PathNetworkFixture.TileTemplate(new Vector3(3f, 0.5f, 0f)), "FinishTile.BoxRenderer" },
        { "a tile box of negative length", m => m.FinishTiles.FinishTilePrefab = PathNetworkFixture.TileTemplate(new Vector3(3f, 0.5f, -2f)), "FinishTile.BoxRenderer" },
        { "a hole past the piece's end", m => Only(m, PathNetworkFixture.Straight(5, new Hole(4f, 2))), "ProceduralPathMesh.Holes[0]" },
        { "overlapping holes", m => Only(m, PathNetworkFixture.Straight(9, new Hole(1f, 4), new Hole(3f, 1))), "ProceduralPathMesh.Holes[1].Start" },
        { "an empty hole", m => Only(m, PathNetworkFixture.Straight(9, new Hole(1f, 0))), "ProceduralPathMesh.Holes[0].TileCount" },
        { "a single waypoint", m => Only(m, PathMeshFixture.PieceTemplate([Vector3.Zero])), "ProceduralPathMesh.Path" },
    };

    [Theory]
    [MemberData(nameof(BrokenSetups))]
    public void BrokenSetup_FailsAtGeneration_WithAContentErrorNamingTheField(string what, Action<PathManager> breakIt, string field)
    {
        var manager = fixture.Manager;
        // A valid strategy goes in first, so rows that only touch the finish tiles fail for their
        // own reason and not for lack of a strategy. Rows about strategies or pieces overwrite it.
        manager.PathConnector.ConnectionStrategies = [new DeterministicConnection { PathPrefabs = [PathNetworkFixture.Straight(5)] }];
        breakIt(manager);

        var error = Assert.Throws<ContentException>(manager.GeneratePath);

        // Assert.True is used for its message, which shows the row's description and the full
        // error when the paths differ.
        Assert.True(field == error.FieldPath, $"{what}: {error.Message}");
        // Faults in the manager's own fields are located by scene and object, those in a template
        // by its name, "Tile" or "Piece". PathManager is tested first because its finish tile
        // fields also contain the text FinishTile.
        Assert.Contains(field.StartsWith("PathManager") ? "scene 'Test', object 'Path Network'" : field.StartsWith("FinishTile") ? "Tile" : "Piece", error.File);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0.7499f)]
    [InlineData(0f)]
    public void APieceWhoseLogSizeIsNotTheBridges_StopsTheSetUp_NamingItsLogSize(float logSize)
    {
        // The hole fits the 8-unit piece at these log sizes, ending at 4 at most, so the log size
        // is the only thing wrong. The 0.7499 case shows that a difference of 0.0001 is already
        // refused.
        var piece = PathMeshFixture.PieceTemplate([Vector3.Zero, new Vector3(0, 0, 8)], [new Hole(2f, 2)], logSize: logSize);

        var error = Assert.Throws<ContentException>(() => fixture.Generate(piece));

        Assert.Equal("ProceduralPathMesh.LogSize", error.FieldPath);
        Assert.Contains($"{ConnectedPathsBridges.LogSize}", error.Problem);
        // The check comes before placement, so a refused setup leaves no half-built pieces under
        // the holder.
        Assert.Equal(0, fixture.Holder.ChildCount);
    }

    [Fact]
    public void AStaircaseAtTheLimit_IsBuiltWholeAndEndsOnItsLastTile()
    {
        fixture.Manager.FinishTiles.Multiplier = FinishTiles.MaxMultiplier;

        var manager = fixture.Generate(PathNetworkFixture.Straight(5));

        var tiles = manager.FinishTiles.Tiles;
        Assert.Equal(FinishTiles.MaxMultiplier, tiles.Count);
        Assert.True(tiles[^1].IsLast);
        // Tiles begin where the 5-unit path ends. Tile n covers n - 1 to n tile lengths beyond
        // that, so the limit minus a half lands in the middle of the last tile, clear of its
        // edges.
        Assert.Same(tiles[^1], manager.GetFinishTileAtDistance(5f + (FinishTiles.MaxMultiplier - 0.5f) * tiles[0].Length));
    }

    [Fact]
    public void QueryBeforeGeneration_SaysSo()
    {
        var error = Assert.Throws<InvalidOperationException>(() => fixture.Manager.GetPointAtDistance(1f));

        Assert.Contains("before GeneratePath", error.Message);
    }

    /// <summary>
    /// Replaces the strategies with one that lays just this piece, so an error can only come from
    /// it.
    /// </summary>
    private static void Only(PathManager manager, ProceduralPathMesh piece) =>
        manager.PathConnector.ConnectionStrategies = [new DeterministicConnection { PathPrefabs = [piece] }];
}
