/*
 * Reads hand-written JSON through ContentJson and checks both outcomes. A malformed cross section,
 * piece or segment must throw a ContentException that carries the file path and the path of the
 * bad field, while a well-formed piece must build its surface when spawned. The bad texts are
 * theory rows holding only the faulty part, which the test method splices into an otherwise valid
 * asset. The last theory loads the deck segments by resource path and measures their profile.
 * xUnit creates the class anew for every case, so each one runs in a fresh headless runtime.
 */
using Engine.Content;
using Tarvel.Paths;

namespace Tarvel.Tests.Paths;

public class CrossSectionContentTests : IDisposable
{
    /// <summary>
    /// Held only for its lifetime: constructing it starts the runtime and opens the scene that the
    /// spawning test needs, and Dispose ends both after the case.
    /// </summary>
    private readonly PathMeshFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Three vertices without the enclosing brackets, so that a row can wrap them in its own list.
    /// Valid indices are therefore 0 to 2, which puts the 3 and the -1 in the rows below out of
    /// range.
    /// </summary>
    private const string Triangle = """{"Point": [0, 0], "Normal": [0, 1], "U": 0}, {"Point": [1, 0], "Normal": [0, 1], "U": 1}, {"Point": [0, 1], "Normal": [0, 1], "U": 0}""";

    /// <summary>
    /// A row breaks one rule and keeps the rest valid, so the reported field can come only from
    /// that fault. For instance [0, 1, 1, 3] has an even count and passes as pairs, but its last
    /// entry points past vertex 2; "Lines[3]" is the position in the flat list, not the number of
    /// the pair.
    /// </summary>
    public static TheoryData<string, string, string> BadCrossSections => new()
    {
        // the asset's fields after "$type", the field named in the error, a word of the message
        { $$"""{{"\"Vertices\": [" + Triangle + "]"}}, "Lines": [0, 1, 1, 3], "Triangles": []""", "Lines[3]", "outside the 3 vertices" },
        { $$"""{{"\"Vertices\": [" + Triangle + "]"}}, "Lines": [0, 1, 2], "Triangles": []""", "Lines", "pairs" },
        { $$"""{{"\"Vertices\": [" + Triangle + "]"}}, "Lines": [0, 1], "Triangles": [0, 1, 2, 0]""", "Triangles", "triples" },
        { $$"""{{"\"Vertices\": [" + Triangle + "]"}}, "Lines": [0, 1], "Triangles": [0, 1, -1]""", "Triangles[2]", "outside the 3 vertices" },
        { $$"""{{"\"Vertices\": [" + Triangle + "]"}}, "Lines": null""", "Lines", "expected a list" },
        { """ "Vertices": [null], "Lines": [], "Triangles": [] """, "Vertices[0]", "missing" },
    };

    [Theory]
    [MemberData(nameof(BadCrossSections))]
    public void MalformedCrossSection_FailsToLoad_NamingTheFileAndField(string fields, string field, string problem)
    {
        // With two dollar signs only double braces insert a value, so the single braces stay part
        // of the JSON.
        var e = Assert.Throws<ContentException>(() => ContentJson.ReadAsset<Mesh2D>($$"""{"$type": "Mesh2D", {{fields}}}""", "Paths/CrossSections/Bad.json"));

        Assert.Equal("Paths/CrossSections/Bad.json", e.File);
        Assert.Equal(field, e.FieldPath);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// The hole row starts with a valid hole, so the error has to carry the index of the second one
    /// and not merely the name of the list.
    /// </summary>
    public static TheoryData<string, string> BadPieces => new()
    {
        { """ "Resolution": -1 """, "Resolution" },
        { """ "LogSize": 0 """, "LogSize" },
        { """ "Holes": [ {"Start": 1, "TileCount": 2}, {"Start": 4, "TileCount": -2} ] """, "Holes[1].TileCount" },
    };

    [Theory]
    [MemberData(nameof(BadPieces))]
    public void MalformedPiece_FailsToLoad_NamingTheFieldOfItsPathMesh(string fields, string field)
    {
        // Path, PathHolder and SegmentPrefab are all filled in, which leaves the row's field as
        // the only fault. The "mesh" reference points forward to an id defined further down in the
        // children.
        var json = $$"""
            {
              "name": "Piece",
              "components": [
                { "$type": "SplinePath", "$id": "spline" },
                { "$type": "ProceduralPathMesh", "Path": { "$ref": "spline" }, "PathHolder": { "$ref": "mesh" },
                  "SegmentPrefab": { "$template": "Paths/Segments/DeckSegment" }, {{fields}} }
              ],
              "children": [ { "$id": "mesh", "name": "Mesh" } ]
            }
            """;

        var e = Assert.Throws<ContentException>(() => ContentJson.ReadTemplate(json, "Paths/Pieces/Bad.json"));

        Assert.Equal("Paths/Pieces/Bad.json", e.File);
        // Only the end is compared, because the field path begins with the place of the component
        // inside the template.
        Assert.EndsWith(field, e.FieldPath);
    }

    [Fact]
    public void PieceTemplateText_WithHoles_BuildsItsSurfaceFromTheShippedSegmentWhenSpawned()
    {
        // One straight span of length 10. The hole starts at 4 and is 3 × 0.75 = 2.25 long, so it
        // ends at 6.25 and leaves two segments, 0 to 4 and 6.25 to 10.
        var json = """
            {
              "$id": "piece", "name": "Straight 10",
              "components": [
                { "$type": "SplinePath", "$id": "spline", "spline": { "waypoints": [
                    { "Position": [0, 0, 0], "Rotation": [0, 0, 0, 1] }, { "Position": [0, 0, 10], "Rotation": [0, 0, 0, 1] } ] } },
                { "$type": "ProceduralPathMesh", "Path": { "$ref": "spline" },
                  "SegmentPrefab": { "$template": "Paths/Segments/DeckSegment" }, "PathHolder": { "$ref": "mesh" },
                  "Resolution": 4, "LogSize": 0.75, "Holes": [ { "Start": 4, "TileCount": 3 } ] }
              ],
              "children": [ { "$id": "mesh", "name": "Mesh" } ]
            }
            """;
        var template = ContentJson.ReadTemplate(json, "Paths/Pieces/Straight.json").GetComponent<ProceduralPathMesh>()!;

        // Instantiating the component gives back its counterpart on the clone. No frame is stepped
        // before the segments are read, so the surface has to be built during the spawn itself.
        var piece = Engine.EngineObject.Instantiate(template);

        Assert.Equal([new Hole(4, 3)], piece.Holes);
        // Rounded to thousandths, since distances measured along a spline carry small float
        // errors.
        Assert.Equal([(0f, 4f), (6.25f, 10f)], piece.Segments.Select(s => (MathF.Round(s.StartDistance, 3), MathF.Round(s.EndDistance, 3))));
        Assert.All(piece.Segments, s => Assert.Equal("Deck", s.CrossSection.Name));
    }

    [Fact]
    public void SegmentWithoutATextureRepeat_FailsToLoad()
    {
        // The mesh filter and the cross section are valid here, so the repeat of 0 is the only
        // fault. V is a place within that repeat, which has no meaning when the repeat has no
        // length.
        var json = """
            { "name": "Segment", "components": [ { "$type": "MeshFilter", "$id": "f" },
              { "$type": "PathMeshSegment", "MeshFilter": { "$ref": "f" }, "CrossSection": { "$asset": "Paths/CrossSections/Deck" }, "TextureTileSize": 0 } ] }
            """;

        var e = Assert.Throws<ContentException>(() => ContentJson.ReadTemplate(json, "Paths/Segments/Bad.json"));

        Assert.EndsWith("TextureTileSize", e.FieldPath);
    }

    public static TheoryData<string, float, float> ShippedDecks => new()
    {
        // segment template, narrowest and widest walkable top
        { "Paths/Segments/DeckSegment", 1.0f, 1.2f },
        { "Paths/Segments/NarrowDeckSegment", 0.8f, 1.0f },
    };

    [Theory]
    [MemberData(nameof(ShippedDecks))]
    public void ShippedDeck_IsAFlatTopAtThePathWithRimsAboveAndAThicknessBelow(string template, float minWidth, float maxWidth)
    {
        var segment = Resources.Load<PathMeshSegment>(template)!;
        var section = segment.CrossSection;
        Assert.True(segment.TextureTileSize > 0f);
        var material = segment.GetComponent<Engine.Rendering.MeshRenderer>()!.SharedMaterial!;
        Assert.NotNull(material.GetTexture(Engine.Rendering.Material.MainTexName));

        // Picks the walkable top by exact comparison: height 0 and a normal straight up. Rim
        // vertices lie higher or lean, so they don't widen the measured top.
        var top = section.Vertices.Where(v => v.Point.Y == 0f && v.Normal == System.Numerics.Vector2.UnitY).ToArray();
        var width = top.Max(v => v.Point.X) - top.Min(v => v.Point.X);
        Assert.InRange(width, minWidth, maxWidth);
        Assert.True(width > 0.75f, "a log lying across the path must fit between the rims");
        // The average is 0 only when the top's vertices balance left and right of the path, so a
        // deck shifted sideways fails here even if its width is right.
        Assert.Equal(0f, top.Average(v => v.Point.X), 4);
        // The rims must rise 0.03 to 0.15 above the path, and the underside must reach more than
        // 0.1 below it.
        Assert.InRange(section.Vertices.Max(v => v.Point.Y), 0.03f, 0.15f);
        Assert.True(section.Vertices.Min(v => v.Point.Y) < -0.1f);
        Assert.All(section.Vertices, v => Assert.InRange(v.U, 0f, 1f));
    }
}
