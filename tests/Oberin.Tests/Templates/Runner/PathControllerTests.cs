/*
 * Tests how PathController lays a track of template copies as its own children when it is switched
 * on, and removes them when switched off. Path builds a configured controller, and Laid turns its
 * children into short strings that the tests compare in order. An empty world is made for each
 * test, and frames are stepped only where tiles have to go or be laid again.
 */
using System.Numerics;
using Engine;
using Oberin.Runner;
using Oberin.Tests.Support;

namespace Oberin.Tests.Templates.Runner;

public class PathControllerTests : IDisposable
{
    private readonly TestWorld world = new();

    public PathControllerTests() => world.Empty();

    public void Dispose() => world.Dispose();

    private static PathController Path(int length, float tileSize = 4f, bool withTile = true, bool withFinish = true, Vector3? at = null)
    {
        var go = new GameObject("Path");
        // The object stays inactive until every property is set, because switching it on is what
        // lays the tiles.
        go.SetActive(false);
        go.Transform.Position = at ?? Vector3.Zero;
        var path = go.AddComponent<PathController>();
        path.PathTile = withTile ? GameObject.CreateTemplate("Tile") : null;
        path.PathFinish = withFinish ? GameObject.CreateTemplate("Finish") : null;
        path.PathTileSize = tileSize;
        path.PathLength = length;
        go.SetActive(true);
        return path;
    }

    private static string[] Laid(PathController path) =>
        path.Transform.Children.Select(t => $"{t.GameObject.Name.Replace("(Clone)", "").Trim()}@{t.Position.Z:0.##}").ToArray();

    /// <summary>
    /// The length counts the finish: 4 pieces of 2.5 are three tiles and a finish at 3 · 2.5 = 7.5.
    /// Zero or less lays nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 4f, new[] { "Finish@0" })]
    [InlineData(3, 4f, new[] { "Tile@0", "Tile@4", "Finish@8" })]
    [InlineData(4, 2.5f, new[] { "Tile@0", "Tile@2.5", "Tile@5", "Finish@7.5" })]
    [InlineData(0, 4f, new string[0])]
    [InlineData(-2, 4f, new string[0])]
    public void SwitchedOn_LaysTheTilesAlongZ_TheFinishLast(int length, float size, string[] expected)
    {
        var path = Path(length, size);

        Assert.Equal(expected, Laid(path));
    }

    /// <summary>
    /// Without a finish even the tiles are left out, so no half-built track appears.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AMissingTemplate_LaysNothing(bool withTile, bool withFinish)
    {
        var path = Path(3, withTile: withTile, withFinish: withFinish);

        Assert.Empty(path.Transform.Children);
    }

    [Fact]
    public void Tiles_KeepTheControllersSideAndHeight_ButStartAtWorldZero()
    {
        var path = Path(2, at: new Vector3(1.5f, -0.5f, 30f));

        Assert.All(path.Transform.Children, t => Assert.Equal(new Vector2(1.5f, -0.5f), new Vector2(t.Position.X, t.Position.Y)));
        // The controller's own Z of 30 plays no part.
        Assert.Equal(new[] { 0f, 4f }, path.Transform.Children.Select(t => t.Position.Z));
    }

    [Fact]
    public void SwitchedOff_TheTilesGo_AndSwitchedOnAgain_ANewTrackIsLaid()
    {
        var path = Path(3);
        // Copied into a list now, since the controller has no children left to ask once the tiles
        // are gone.
        var first = path.Transform.Children.Select(t => t.GameObject).ToList();

        path.Enabled = false;
        world.Host.Step();
        Assert.All(first, go => Assert.True(go.IsDestroyed));
        Assert.Empty(path.Transform.Children);

        // A different length tells the new track from the old one.
        path.PathLength = 2;
        path.Enabled = true;
        world.Host.Step();
        Assert.Equal(new[] { "Tile@0", "Finish@4" }, Laid(path));
    }
}
