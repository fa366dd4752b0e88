/*
 * Checks the shipped path content against the rules the path code needs, and checks that broken
 * content is refused with an error pointing at its cause. The piece library tests read templates
 * straight from Resources, while the network tests instantiate a PathManager and call GeneratePath
 * before looking at its paths, bridges or finish tiles. The malformed cases hand JSON text to
 * ContentJson.ReadTemplate under a made-up file name and expect that name back in the
 * ContentException. xUnit creates a new instance for each test, so the headless host and its scene
 * are not shared between tests.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Tarvel.Paths;
using Tarvel.World;

namespace Tarvel.Tests.Paths;

public class PathContentTests : IDisposable
{
    private readonly HeadlessHost host;

    public PathContentTests()
    {
        // Loads the assembly holding PathManager and runs the class's static initialisation, if
        // that has not happened yet, before the host is created.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(PathManager).TypeHandle);
        host = new HeadlessHost(new GameRuntimeOptions { Seed = 3, HookAssemblies = Array.Empty<System.Reflection.Assembly>() });
        host.Runtime.Scenes.CreateScene("Test");
    }

    public void Dispose() => host.Dispose();

    private static List<ProceduralPathMesh> Pieces() => Resources.LoadAll<ProceduralPathMesh>("Paths/Pieces");

    [Fact]
    public void EveryPiece_StandsAtTheOriginHeadingForward_WithLogSizedHolesOnThePiece()
    {
        var pieces = Pieces();

        // Assert.All passes on an empty list, so without this count a folder that loaded nothing
        // would look correct.
        Assert.True(pieces.Count >= 10, $"{pieces.Count} pieces");
        Assert.All(pieces, piece =>
        {
            var name = piece.GameObject.Name;
            PathPieceRules.Validate(piece);
            Assert.True(piece.LogSize == ConnectedPathsBridges.LogSize, $"{name}: LogSize {piece.LogSize}");
            Assert.Equal(Vector3.Zero, piece.Transform.Position);
            Assert.Equal(Quaternion.Identity, piece.Transform.Rotation);
            // A piece that starts heading elsewhere would put a kink into the network where it joins.
            Assert.True(Rotations.Angle(Quaternion.Identity, piece.Path.GetOrientationAtDistance(0f)) < 1e-3f, $"{name} does not start heading along +Z");
            Assert.All(piece.Holes, h => Assert.InRange(h.TileCount, 2, 6));
        });
    }

    [Fact]
    public void Library_HasStraightsOfSeveralLengths_GentleTurnsBothWays_AnSBend_AndGapsOfTwoToSixLogs()
    {
        var pieces = Pieces().Select(p => (Piece: p, Turn: PathNetworkFixture.TurnOf(p.Path))).ToList();
        // Pieces with holes are left out, so a gap piece cannot stand in for a missing straight or
        // turn.
        var plain = pieces.Where(p => p.Piece.Holes.Count == 0).ToList();

        // Heading alone does not prove a straight, because an S-bend also ends with the heading it
        // began with. The end point's X separates them: below 0.001 for a straight, above 1 for
        // the S-bend.
        var straights = plain.Where(p => MathF.Abs(p.Turn) < 0.5f && MathF.Abs(p.Piece.Path.GetEndPoint().Position.X) < 1e-3f).ToList();
        // Rounding to whole units makes measured lengths such as 5.999 and 6.001 count as one
        // length, not two.
        Assert.True(straights.Select(p => MathF.Round(p.Piece.Path.Length)).Distinct().Count() >= 3, "straights of three lengths");
        Assert.Contains(plain, p => MathF.Abs(p.Turn) < 0.5f && MathF.Abs(p.Piece.Path.GetEndPoint().Position.X) > 1f); // the S-bend
        var turns = plain.Where(p => MathF.Abs(p.Turn) >= 0.5f).Select(p => p.Turn).ToList();
        Assert.All(turns, t => Assert.InRange(MathF.Abs(t), 14.9f, 45.1f));
        Assert.Contains(turns, t => t > 0);
        Assert.Contains(turns, t => t < 0);
        // Only the extremes, 2 and 6, must be present; the first test keeps the other counts
        // between them.
        var gaps = pieces.SelectMany(p => p.Piece.Holes).Select(h => h.TileCount).Distinct().ToList();
        Assert.Contains(2, gaps);
        Assert.Contains(6, gaps);
    }

    [Fact]
    public void EveryGap_HasWaterBelowIt_AcrossTheWholeDeck()
    {
        foreach (var piece in Pieces().Where(p => p.Holes.Count > 0))
        {
            var water = piece.GameObject.GetComponentsInChildren<MeshRenderer>()
                .Where(r => r.SharedMaterial?.ShaderName == "Water").Select(r => r.Bounds).ToList();
            foreach (var hole in piece.Holes)
            {
                var start = piece.Path.GetPositionAtDistance(hole.Start);
                // A hole stores its start as a distance and its size in logs, so its end has to be
                // computed: six logs of 0.75 starting at 2 end at 2 + 4.5 = 6.5.
                var end = piece.Path.GetPositionAtDistance(hole.Start + hole.TileCount * piece.LogSize);
                // One renderer must cover the gap by itself; two planes meeting halfway would
                // fail. Comparing Z directly works because the pieces stand unrotated at the
                // origin. The water must also reach past 1 unit on both sides and keep its top
                // below -0.25.
                Assert.True(water.Any(b => b.Min.Z <= start.Z && b.Max.Z >= end.Z && b.Min.X < -1f && b.Max.X > 1f && b.Max.Y < -0.25f),
                    $"{piece.GameObject.Name}: no water under the gap at {hole.Start}");
            }
        }
    }

    [Fact]
    public void ShippedNetwork_BuildsSweptPiecesWithBridgesAndALabelledStaircase()
    {
        var template = Resources.Load<PathManager>("Paths/Networks/Meadow")!;
        // Generation runs on a copy, so the loaded template does not receive the built pieces.
        var manager = EngineObject.Instantiate(template);

        manager.GeneratePath();

        Assert.InRange(manager.Paths.Count, 12, 14);
        Assert.All(manager.Paths, p => Assert.NotEmpty(p.Segments));
        Assert.True(manager.Bridges.Bridges.Count >= 2);
        var tiles = manager.FinishTiles.Tiles;
        Assert.Equal(6, tiles.Count);
        // Labels count from the start of the staircase, so the first tile reads x1 and the sixth
        // x6.
        Assert.Equal(Enumerable.Range(1, 6).Select(i => "x" + i), tiles.Select(t => t.MultiplierText[0].Text));
        Assert.Equal(6, tiles.Select(t => t.BoxRenderer.GetDrawnColor(0)).Distinct().Count());
        // The log belongs to this test's host, so a warning from loading the network fails the
        // test just as one from generating it does.
        Assert.Empty(host.Runtime.LogMemory.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// A row gives the multiplier and colours as JSON fragments, then the expected field path. Only
    /// one of the two fragments is bad in a row, so the error can have only that cause.
    /// </summary>
    public static TheoryData<string, string, string> MalformedNetworks => new()
    {
        { "\"Multiplier\": 0", "\"FinishTileColors\": [\"#FF0000\"]", "components[0].FinishTiles.Multiplier" },
        { "\"Multiplier\": -1", "\"FinishTileColors\": [\"#FF0000\"]", "components[0].FinishTiles.Multiplier" },
        { "\"Multiplier\": 3", "\"FinishTileColors\": []", "components[0].FinishTiles.FinishTileColors" },
        { "\"Multiplier\": 1001", "\"FinishTileColors\": [\"#FF0000\"]", "components[0].FinishTiles.Multiplier" },
    };

    [Theory]
    [MemberData(nameof(MalformedNetworks))]
    public void MalformedNetworkFile_FailsToLoad_NamingTheFileAndTheField(string multiplier, string colours, string field)
    {
        // With two dollar signs, single braces are plain JSON and only double braces insert a
        // value.
        var json = $$"""
            {
              "name": "Network",
              "components": [ {
                "$type": "PathManager",
                "PathConnector": {
                  "PathHolder": { "$ref": "pieces" },
                  "ConnectionStrategies": [ { "$type": "DeterministicConnection", "PathPrefabs": [ { "$template": "Paths/Pieces/Straight6" } ] } ]
                },
                "FinishTiles": { "FinishTilePrefab": { "$template": "Paths/FinishTiles/FinishTile" }, {{multiplier}}, {{colours}} }
              } ],
              "children": [ { "$id": "pieces", "name": "Pieces" } ]
            }
            """;

        var error = Assert.Throws<ContentException>(() => ContentJson.ReadTemplate(json, "Paths/Networks/Bad.json"));

        Assert.Equal("Paths/Networks/Bad.json", error.File);
        // A prefix match also accepts an error that points deeper, for instance at an element
        // within the field.
        Assert.StartsWith(field, error.FieldPath);
    }

    [Theory]
    [InlineData("[3.2, 0.4, 0]")]
    [InlineData("[3.2, 0.4, -1.6]")]
    public void ACopyOfTheTileTemplateWithABoxOfNoLength_FailsToLoad_NamingTheFileAndTheBox(string scale)
    {
        var shipped = PathNetworkFixture.ShippedText("Paths/FinishTiles/FinishTile.json");
        // Replace returns the text unchanged when it finds nothing, so this confirms that the
        // shipped scale is still the one the test swaps out.
        Assert.Contains("\"scale\": [3.2, 0.4, 1.6]", shipped);

        var error = Assert.Throws<ContentException>(() => ContentJson.ReadTemplate(shipped.Replace("[3.2, 0.4, 1.6]", scale), "Paths/FinishTiles/Flat.json"));

        Assert.Equal("Paths/FinishTiles/Flat.json", error.File);
        // The box's length comes from its transform's scale, yet the error names the tile's
        // reference to the box, which is the field that needs a usable box.
        Assert.Equal("components[0].BoxRenderer", error.FieldPath);
    }

    [Fact]
    public void ARandomStrategyWithNoPieces_PlacesNothing_AndTheNextStrategyLaysItsOwn()
    {
        var template = ContentJson.ReadTemplate("""
            {
              "name": "Network",
              "components": [ {
                "$type": "PathManager",
                "PathConnector": {
                  "PathHolder": { "$ref": "pieces" },
                  "ConnectionStrategies": [
                    { "$type": "RandomConnection", "NumberOfPaths": { "Min": 2, "Max": 3 }, "PathPrefabs": [] },
                    { "$type": "DeterministicConnection", "PathPrefabs": [ { "$template": "Paths/Pieces/Straight6" } ] }
                  ]
                },
                "FinishTiles": { "FinishTilePrefab": { "$template": "Paths/FinishTiles/FinishTile" }, "Multiplier": 3, "FinishTileColors": ["#FF0000"] }
              } ],
              "children": [ { "$id": "pieces", "name": "Pieces" } ]
            }
            """, "Paths/Networks/Sparse.json");
        var manager = EngineObject.Instantiate(template.GetComponent<PathManager>()!);

        manager.GeneratePath();

        // The random strategy asks for at least 2 pieces but has none to pick from, and this must
        // give an empty list rather than an error.
        Assert.Empty(manager.PathConnector.ConnectionStrategies[0].Paths);
        var piece = Assert.Single(manager.Paths);
        // The second strategy starts at the network's origin, so the empty one before it left no
        // offset.
        Assert.Equal(Vector3.Zero, piece.Transform.Position);
        Assert.Equal(6f, manager.GetFinishLineDistance(), 3);
    }

    [Fact]
    public void MalformedPieceFile_NamesTheFileAndTheField()
    {
        // Path is missing and LogSize is 0, but an error naming only LogSize would not pass the
        // check on the field path below.
        var error = Assert.Throws<ContentException>(() => ContentJson.ReadTemplate("""
            { "name": "Bad", "components": [ { "$type": "ProceduralPathMesh", "Resolution": 4, "LogSize": 0 } ] }
            """, "Paths/Pieces/Bad.json"));

        Assert.Contains("Paths/Pieces/Bad.json", error.Message);
        Assert.Contains("Path", error.FieldPath);
    }
}
