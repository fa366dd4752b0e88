/*
 * Checks the staircase of multiplier tiles built where a path ends: how many there are, their
 * labels, colours and placing, and how distance queries carry on over them. Network sets the
 * multiplier and colours on the fixture's manager and then generates a path, which also lays the
 * tiles. Tests read the tiles from the returned manager or ask it for points and tiles by
 * distance. With the straight path the finish line lies at distance 20, and the expected numbers
 * build on that.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Tarvel.Paths;
using Tarvel.Tests.Paths;
using Tarvel.World;

namespace Tarvel.Tests.World;

public class FinishTilesTests : IDisposable
{
    private readonly PathNetworkFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    // A network that ends at (0, 0, 20) heading along +Z, or turned to the right when asked.
    private PathManager Network(float multiplier, int colours = 3, bool turned = false)
    {
        // Both settings must be in place before Generate, since the tiles are laid during that
        // call.
        fixture.Manager.FinishTiles.Multiplier = multiplier;
        fixture.Manager.FinishTiles.FinishTileColors = [.. new[] { Color.Red, Color.Green, Color.Blue, Color.White }.Take(colours)];
        return turned ? fixture.Generate(PathNetworkFixture.Straight(10), PathNetworkFixture.Turn(40f)) : fixture.Generate(PathNetworkFixture.Straight(20));
    }

    /// <summary>
    /// The count is the multiplier rounded up: 4.5 gives 5 tiles and 0.2 still gives 1, while whole
    /// numbers stay as they are.
    /// </summary>
    public static TheoryData<float, int> Multipliers => new() { { 5f, 5 }, { 4.5f, 5 }, { 0.2f, 1 }, { 1f, 1 } };

    [Theory]
    [MemberData(nameof(Multipliers))]
    public void Staircase_HasOneTilePerMultiplierStep_NamedAndLabelledFromOne(float multiplier, int count)
    {
        var tiles = Network(multiplier).FinishTiles.Tiles;

        Assert.Equal(count, tiles.Count);
        Assert.Equal(Enumerable.Range(1, count).Select(i => "Finish Tile " + i), tiles.Select(t => t.GameObject.Name));
        Assert.Equal(Enumerable.Range(1, count).Select(i => i.ToString()), tiles.Select(t => t.MultiplierText[0].Text));
        // Only the tile with the highest number may be marked as last; with a count of 1 the first
        // tile is also the last.
        Assert.Equal(Enumerable.Range(1, count).Select(i => i == count), tiles.Select(t => t.IsLast));
        Assert.All(tiles, t => Assert.Same(fixture.Holder, t.Transform.Parent));
    }

    [Fact]
    public void Colours_AreTakenInTurn_ThroughPropertyBlocks_LeavingTheSharedMaterialAlone()
    {
        var material = new Material(Shader.LitName) { Color = Color.Black };
        // Set on the prefab before the network is generated, so that the tiles made from it share
        // this one material.
        fixture.Manager.FinishTiles.FinishTilePrefab.BoxRenderer.SharedMaterial = material;

        var tiles = Network(5, colours: 3).FinishTiles.Tiles;

        // Five tiles over three colours wrap round: tiles 4 and 5 take red and green again.
        Assert.Equal([Color.Red, Color.Green, Color.Blue, Color.Red, Color.Green], tiles.Select(t => t.BoxRenderer.GetDrawnColor(0)));
        Assert.Equal(Color.Black, material.Color);
        Assert.All(tiles, t => Assert.Same(material, t.BoxRenderer.SharedMaterial));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tiles_StepUpOneHeightAndOnOneLengthEach_FromTheEndOfThePath(bool turned)
    {
        var manager = Network(4, turned: turned);
        var end = manager.GetPointAtDistance(manager.GetFinishLineDistance());
        // Directions come from the path's end and not from the world axes, so the same formula
        // holds for the straight and the turned path.
        var forward = Vector3.Transform(Vector3.UnitZ, end.Orientation);
        var up = Vector3.Transform(Vector3.UnitY, end.Orientation);

        var tiles = manager.FinishTiles.Tiles;
        for (var i = 0; i < tiles.Count; i++)
        {
            // Boxes of 3 × 0.5 × 2: the centre of tile i is 2i + 1 on and 0.5i − 0.25 up.
            var expected = end.Position + forward * (2f * i + 1f) + up * (0.5f * i - 0.25f);
            Assert.True(Vector3.Distance(expected, tiles[i].Transform.Position) < 1e-4f, $"tile {i} at {tiles[i].Transform.Position}, expected {expected}");
            Assert.True(Rotations.Angle(end.Orientation, tiles[i].Transform.Rotation) < 1e-3f);
        }
    }

    /// <summary>
    /// Tiles are 2 long and start at 20, so the index is the whole part of (distance - 20) / 2:
    /// 25.5 gives 2.75, hence tile 2. A tile owns its near edge but not its far one, so 20 is tile
    /// 0 and 28, the end of the fourth tile, is none; -1 stands for null.
    /// </summary>
    public static TheoryData<float, int> TileDistances => new()
    {
        { 19.9f, -1 }, { 20f, 0 }, { 21.99f, 0 }, { 23f, 1 }, { 25.5f, 2 }, { 27.99f, 3 }, { 28f, -1 },
    };

    [Theory]
    [MemberData(nameof(TileDistances))]
    public void GetFinishTileAtDistance_WalksTheTilesByTheirLengths(float distance, int expected)
    {
        var manager = Network(4);

        var tile = manager.GetFinishTileAtDistance(distance);

        Assert.Same(expected < 0 ? null : manager.FinishTiles.Tiles[expected], tile);
    }

    /// <summary>
    /// The top of tile i lies 0.5i above the path's end: 24.5 falls on tile 2, so its height is 1.
    /// Past 28 the point stays at the far edge, while the last height of 1.5 is kept.
    /// </summary>
    public static TheoryData<string, float, Vector3> PointsPastTheFinish => new()
    {
        { "on the first tile: level with the end of the path", 21f, new Vector3(0, 0, 21) },
        { "on the third tile: two tile heights up", 24.5f, new Vector3(0, 1f, 24.5f) },
        { "on the last tile", 27.5f, new Vector3(0, 1.5f, 27.5f) },
        { "beyond the last tile: the far edge of its top", 40f, new Vector3(0, 1.5f, 28) },
    };

    [Theory]
    [MemberData(nameof(PointsPastTheFinish))]
    public void PointQueries_PastTheFinishLine_WalkOverTheTilesTopFaces(string where, float distance, Vector3 expected)
    {
        var manager = Network(4);

        var point = manager.GetPointAtDistance(distance);

        Assert.True(Vector3.Distance(expected, point.Position) < 1e-4f, $"{where}: {point.Position}");
        Assert.Equal(Quaternion.Identity, point.Orientation);
    }

    [Fact]
    public void SetLog_RestsTheLogOnTheTilesTop()
    {
        var tile = Network(2).FinishTiles.Tiles[1];
        var log = new GameObject("Log");
        log.Transform.LocalScale = new Vector3(0.6f, 0.8f, 0.6f);

        tile.SetLog(log.Transform);

        Assert.True(tile.HasLog);
        // From the tile's centre it is 0.25 to its top, half of 0.5, and 0.4 more to the log's
        // centre, half of its Y scale of 0.8.
        Assert.True(Vector3.Distance(tile.Transform.Position + new Vector3(0, 0.25f + 0.4f, 0), log.Transform.Position) < 1e-5f);
    }
}
