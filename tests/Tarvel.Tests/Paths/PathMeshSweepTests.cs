/*
 * Pins down how a spline becomes meshes, from the coarsest step to the finest. Waypoint spans
 * minus holes give the segments, a segment is cut into tiles, a tile joins two rings of the cross
 * section, and the segment's mesh is its tiles followed by two caps. Hole tests spawn a whole
 * piece, which sweeps itself; most others take a single segment from the fixture, already set up,
 * and call GenerateMesh before reading tiles or mesh. The index and vertex layouts asserted here
 * are exact, so a reordering in the sweep shows up as a failure.
 */
using System.Numerics;
using Tarvel.Paths;

namespace Tarvel.Tests.Paths;

public class PathMeshSweepTests : IDisposable
{
    private const float Tolerance = 1e-4f;
    private readonly PathMeshFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// A hole covers Start to Start + TileCount × LogSize. Hole(1, 4) with logs of 0.75 thus runs
    /// from 1 to 4, and Hole(-2, 3) from -2 to 1, of which 0 to 1 is cut. Hole(3, 9) ends at 12, so
    /// it trims the outer spans and removes the middle one. A hole of no length, or one that begins
    /// at the path's end, cuts nothing.
    /// </summary>
    public static TheoryData<string, Hole[], float, float[]> HoleCases => new()
    {
        // Three waypoint spans of 5 along a straight spline of length 15; spans as flat [start, end] pairs.
        { "no hole", [], 1f, [0, 5, 5, 10, 10, 15] },
        { "a hole over exactly one span removes it", [new Hole(5, 5)], 1f, [0, 5, 10, 15] },
        { "a hole inside a span splits it", [new Hole(6, 2)], 1f, [0, 5, 5, 6, 8, 10, 10, 15] },
        { "a hole across a waypoint trims both neighbours", [new Hole(4, 2)], 1f, [0, 4, 6, 10, 10, 15] },
        { "a hole before the start is clamped to 0", [new Hole(-2, 3)], 1f, [1, 5, 5, 10, 10, 15] },
        { "a hole past the end is clamped to the length", [new Hole(13, 5)], 1f, [0, 5, 5, 10, 10, 13] },
        { "a hole at the very start", [new Hole(0, 2)], 1f, [2, 5, 5, 10, 10, 15] },
        { "a hole at the very end", [new Hole(13, 2)], 1f, [0, 5, 5, 10, 10, 13] },
        { "a hole touching a span only at its end leaves it", [new Hole(5, 0), new Hole(15, 2)], 1f, [0, 5, 5, 10, 10, 15] },
        { "two holes in one span", [new Hole(1, 1), new Hole(3, 1)], 1f, [0, 1, 2, 3, 4, 5, 5, 10, 10, 15] },
        { "hole tiles are LogSize long", [new Hole(1, 4)], 0.75f, [0, 1, 4, 5, 5, 10, 10, 15] },
        { "a hole over several spans", [new Hole(3, 9)], 1f, [0, 3, 12, 15] },
    };

    [Theory]
    [MemberData(nameof(HoleCases))]
    public void Segments_FollowTheWaypointSpans_MinusTheHoles(string description, Hole[] holes, float logSize, float[] expected)
    {
        var piece = fixture.Spawn(PathMeshFixture.PieceTemplate(PathMeshFixture.Straight(3), holes, logSize: logSize));

        var spans = piece.Segments.SelectMany(s => new[] { s.StartDistance, s.EndDistance }).ToArray();
        // The counts are compared first, which keeps the loop inside both arrays and prints the
        // spans that were found.
        Assert.True(expected.Length == spans.Length, $"{description}: got [{string.Join(", ", spans)}]");
        for (var i = 0; i < expected.Length; i++)
            Assert.True(MathF.Abs(expected[i] - spans[i]) < Tolerance, $"{description}: got [{string.Join(", ", spans)}]");
        Assert.Equal(piece.Segments.Count, piece.PathHolder.ChildCount);
        // The segments must refer to the spawned piece's own spline, not to the template's.
        Assert.All(piece.Segments, s => Assert.Same(piece.Path, s.Path));
    }

    [Fact]
    public void SplineWithOneWaypoint_HasNoSegment()
    {
        // A single waypoint bounds no span, so the sweep has to yield nothing instead of failing.
        var piece = fixture.Spawn(PathMeshFixture.PieceTemplate([Vector3.Zero]));

        Assert.Empty(piece.Segments);
        Assert.Equal(0, piece.PathHolder.ChildCount);
    }

    [Fact]
    public void HoleAtTheStartOfAPiece_LeavesTheSurfaceBeginningAfterTheGap()
    {
        // The path is 10 long with logs of 0.75. The first hole ends at 2.25 and the second runs
        // from 8.5 to 10, so the surface lies between 2.25 and 8.5.
        var piece = fixture.Spawn(PathMeshFixture.PieceTemplate(PathMeshFixture.Straight(2), [new Hole(0, 3), new Hole(8.5f, 2)], logSize: 0.75f));

        var first = piece.Segments[0].Mesh!.Vertices;
        var last = piece.Segments[^1].Mesh!.Vertices;
        // Read from the vertices and not from the segments' distances, which shows that the mesh
        // itself stops there. The path runs along +Z, so Z is the distance.
        Assert.Equal(2.25f, first.Min(v => v.Z), 3);
        Assert.Equal(8.5f, last.Max(v => v.Z), 3);
    }

    /// <summary>
    /// Tiles are counted from the segment's start. A length of 1.1 at resolution 4 gives four tiles
    /// of 0.25 and one of 0.1, while a length of exactly 1 must not gain an empty fifth. Resolution
    /// 0 means one tile over the whole segment, and a segment shorter than a tile gets a single
    /// short one.
    /// </summary>
    public static TheoryData<float, float, int, float[]> TileCases => new()
    {
        { 0f, 1.1f, 4, [0.25f, 0.25f, 0.25f, 0.25f, 0.1f] },
        { 0f, 1f, 4, [0.25f, 0.25f, 0.25f, 0.25f] },
        { 2f, 4.5f, 1, [1f, 1f, 0.5f] },
        { 3f, 7f, 0, [4f] },
        { 1f, 1.2f, 4, [0.2f] },
    };

    [Theory]
    [MemberData(nameof(TileCases))]
    public void Tiles_AreOneOverResolutionLong_AndTheLastTakesTheRest(float start, float end, int resolution, float[] lengths)
    {
        // The fixture's default spline is straight along +Z from the origin, so a tile's Z
        // position can be compared with its distance directly.
        var segment = fixture.Segment(start, end);

        segment.GenerateMesh(resolution);

        var tiles = segment.Tiles;
        Assert.Equal(lengths.Length, tiles.Count);
        var at = start;
        for (var i = 0; i < tiles.Count; i++)
        {
            Assert.Equal(at, tiles[i].StartPoint.Position.Z, 4);
            Assert.Equal(at + lengths[i], tiles[i].EndPoint.Position.Z, 4);
            at += lengths[i];
        }
    }

    /// <summary>
    /// V is (piece start + distance) modulo the repeat, divided by the repeat. Distance 5 with a
    /// repeat of 2 leaves 1, so V is 0.5; a piece start of 1 and distance 0.5 give 1.5 / 2 = 0.75.
    /// A full repeat begins again at 0. A negative sum gives 0 and doesn't wrap: -0.5 is not 0.75.
    /// </summary>
    public static TheoryData<float, float, float, float> VCases => new()
    {
        // texture repeat, piece start distance, distance, V
        { 2f, 0f, 0.5f, 0.25f },
        { 2f, 0f, 2f, 0f },
        { 2f, 0f, 1.75f, 0.875f },
        { 2f, 0f, 5f, 0.5f },
        { 2f, 1f, 0.5f, 0.75f },
        { 3f, 0f, 1f, 0.333f },
        { 3f, 0f, 2f, 0.667f },
        { 2f, 0f, -0.5f, 0f },
        { 2f, -3f, 0.5f, 0f },
    };

    [Theory]
    [MemberData(nameof(VCases))]
    public void V_IsThePlaceWithinTheTextureRepeat_InThousandths(float tileSize, float pathStart, float distance, float v)
    {
        var segment = fixture.Segment(0f, 1f, pathStart, textureTileSize: tileSize);

        // Exact equality works because V comes rounded to thousandths, as in 0.333 for a third.
        // The segment needs only its setup for this, not a generated mesh.
        Assert.Equal(v, segment.GetVAtDistance(distance));
    }

    /// <summary>
    /// V must not run backwards within a tile. One ending exactly on a repeat, 1.75 to 2, therefore
    /// ends at 1 where the distance alone would give 0. One crossing a repeat, 1.9 to 2.2, starts
    /// at 0 in place of 0.95 and ends at 0.2 / 2 = 0.1.
    /// </summary>
    public static TheoryData<float, float, float, float> TileVCases => new()
    {
        // tile [start, end] with a texture repeat of 2: V at its start and end rings
        { 0.5f, 1f, 0.25f, 0.5f },
        { 1.75f, 2f, 0.875f, 1f },
        { 1.9f, 2.2f, 0f, 0.1f },
        { 2f, 2.5f, 0f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(TileVCases))]
    public void TileAcrossATextureRepeat_RunsFromZeroOrToOne(float start, float end, float startV, float endV)
    {
        var segment = fixture.Segment(start, end);

        // Resolution 0 makes the segment a single tile, so the row's start and end are the tile's
        // own.
        segment.GenerateMesh(0);

        var uvs = segment.Tiles[0].UVs;
        var square = PathMeshFixture.Square();
        for (var i = 0; i < 4; i++)
        {
            // U comes unchanged from the cross section, and V is the same all round a ring.
            // Entries 0 to 3 are the start ring, 4 to 7 the end ring.
            Assert.Equal(new Vector2(square.Vertices[i].U, startV), uvs[i]);
            Assert.Equal(new Vector2(square.Vertices[i].U, endV), uvs[4 + i]);
        }
    }

    [Fact]
    public void Tile_HoldsTheStartRingThenTheEndRing_InCrossSectionOrder()
    {
        // A straight spline along +X: the path's right (+X local) is world -Z.
        var segment = fixture.Segment(1f, 3f, waypoints: [Vector3.Zero, new Vector3(10, 0, 0)]);
        segment.GenerateMesh(0);
        var tile = segment.Tiles[0];
        var square = PathMeshFixture.Square();

        // Two rings of 4 corners make 8 vertices. The 4 edges take two triangles each, which is 4
        // × 2 × 3 = 24 indices.
        Assert.Equal((8, 8, 8, 24), (tile.Vertices.Count, tile.Normals.Count, tile.UVs.Count, tile.TriangleIndices.Count));
        for (var i = 0; i < 4; i++)
        {
            var p = square.Vertices[i].Point;
            var n = square.Vertices[i].Normal;
            // Corner 0 at (-0.5, 0.5) lands on (1, 0.5, 0.5) at distance 1: its X turns into world
            // -Z, and the distance becomes world X.
            AssertNear(new Vector3(1f, p.Y, -p.X), tile.Vertices[i]);
            AssertNear(new Vector3(3f, p.Y, -p.X), tile.Vertices[4 + i]);
            // Normals are turned like the points but not moved, so both rings carry the same ones.
            AssertNear(new Vector3(0f, n.Y, -n.X), tile.Normals[i]);
            AssertNear(new Vector3(0f, n.Y, -n.X), tile.Normals[4 + i]);
        }
    }

    [Fact]
    public void TileTriangles_JoinEachEdgeOfTheStartRingToTheEndRing_FromTheTilesFirstVertex()
    {
        var segment = fixture.Segment(0f, 1f);
        segment.GenerateMesh(0);
        var tile = segment.Tiles[0];

        // The argument is the index of the tile's first vertex in the mesh. From 8 on, the start
        // ring is 8 to 11 and the end ring 12 to 15.
        tile.SetTriangleIndices(8);

        // Edge 0–1 gives the triangles 8, 12, 13 and 8, 13, 9. The last edge closes the outline
        // from corner 3 back to 0, hence 11, 15, 12 and 11, 12, 8.
        Assert.Equal(
            [8, 12, 13, 8, 13, 9, 9, 13, 14, 9, 14, 10, 10, 14, 15, 10, 15, 11, 11, 15, 12, 11, 12, 8],
            tile.TriangleIndices);
    }

    [Fact]
    public void SegmentMesh_ConcatenatesItsTiles_ThenAddsAStartAndAnEndCap()
    {
        var segment = fixture.Segment(0f, 1.1f);

        segment.GenerateMesh(4);

        var mesh = segment.Mesh!;
        Assert.Equal("Spline Segment", mesh.Name);
        Assert.Same(mesh, segment.MeshFilter.SharedMesh);
        // Neighbouring tiles don't share a ring, which lets V end at 1 in one and begin at 0 in
        // the next. The caps add 4 vertices each: 40 + 8 = 48.
        Assert.Equal(5 * 8 + 2 * 4, mesh.VertexCount);
        Assert.Equal((mesh.VertexCount, mesh.VertexCount), (mesh.Normals.Length, mesh.UV.Length));
        Assert.Equal(5 * 24 + 2 * 6, mesh.GetTriangles(0).Length);
        for (var t = 0; t < 5; t++)
            for (var i = 0; i < 8; i++)
                Assert.Equal(segment.Tiles[t].Vertices[i], mesh.Vertices[t * 8 + i]);
        // Caps: the first tile's start ring, then the last tile's end ring, with the tiles' V.
        for (var i = 0; i < 4; i++)
        {
            // The caps repeat positions already in the mesh because they need normals along the
            // path, where the sides' normals point outwards.
            Assert.Equal(segment.Tiles[0].Vertices[i], mesh.Vertices[40 + i]);
            Assert.Equal(segment.Tiles[4].Vertices[4 + i], mesh.Vertices[44 + i]);
            Assert.Equal(-Vector3.UnitZ, mesh.Normals[40 + i]);
            Assert.Equal(Vector3.UnitZ, mesh.Normals[44 + i]);
            Assert.Equal(segment.Tiles[0].UVs[i], mesh.UV[40 + i]);
            Assert.Equal(segment.Tiles[4].UVs[4 + i], mesh.UV[44 + i]);
        }
        // The start cap uses the cross section's triangles as they are, shifted by 40. The end cap
        // reverses the corners within each triangle, so 0, 1, 2 becomes 46, 45, 44 and the face
        // looks the other way.
        Assert.Equal([40, 41, 42, 40, 42, 43, 46, 45, 44, 47, 46, 44], mesh.GetTriangles(0)[^12..]);
    }

    [Fact]
    public void Tiles_ReadAfterASecondSweep_AreThoseOfTheSecond()
    {
        var segment = fixture.Segment(0f, 1.1f);
        segment.GenerateMesh(4);
        // This read matters: tiles kept from the first sweep would be stale after the second. At
        // resolution 1 the length of 1.1 gives two tiles, 1 and 0.1 long.
        Assert.Equal(5, segment.Tiles.Count);

        segment.GenerateMesh(1);

        Assert.Equal(2, segment.Tiles.Count);
        AssertTilesAreTheMesh(segment);
    }

    [Fact]
    public void Tiles_FirstReadAfterTheSplineMoved_LieWhereTheSurfaceWasSwept()
    {
        // The segment stands at the origin, so the tiles' world positions at the sweep are the mesh's own.
        var segment = fixture.Segment(0.5f, 2f, waypoints: PathMeshFixture.RightCurve());
        segment.GenerateMesh(2);

        // Tiles haven't been read yet at this point. If the first read evaluated the spline again,
        // they would follow it to the new place and no longer match the mesh.
        segment.Path!.Transform.Position = new Vector3(5f, 0f, -3f);

        AssertTilesAreTheMesh(segment);
    }

    [Fact]
    public void SegmentOfOneTile_TakesBothCapsFromIt()
    {
        var segment = fixture.Segment(2f, 3f);

        segment.GenerateMesh(0);

        var mesh = segment.Mesh!;
        // The one tile is both first and last: 8 vertices of its own, then the start cap from
        // index 8 and the end cap from 12.
        Assert.Equal(8 + 8, mesh.VertexCount);
        Assert.Equal(2f, mesh.Vertices[8].Z, 4);
        Assert.Equal(3f, mesh.Vertices[12].Z, 4);
    }

    [Fact]
    public void CapsAddedToAnExistingMesh_AreAppendedAsTheGeneratedOnes()
    {
        var segment = fixture.Segment(2f, 3f);
        segment.GenerateMesh(0);
        var mesh = segment.Mesh!;
        // Taken before the caps are added, as the expected values for the part that must stay
        // unchanged.
        var (vertices, normals, uvs, triangles) = (mesh.Vertices, mesh.Normals, mesh.UV, mesh.GetTriangles(0));

        segment.AddCrossSectionAtTile(segment.Tiles[0], true, true);

        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(vertices, mesh.Vertices[..16]);
        // Vertices 8 to 15 are the generated caps, and the added ones must repeat them from 16 on.
        Assert.Equal(vertices[8..16], mesh.Vertices[16..]);
        Assert.Equal(normals[8..16], mesh.Normals[16..]);
        Assert.Equal(uvs[8..16], mesh.UV[16..]);
        Assert.Equal(triangles, mesh.GetTriangles(0)[..triangles.Length]);
        // The last 12 indices belong to the generated caps. The new ones are the same, raised by
        // the 8 vertices now in front of them.
        Assert.Equal(triangles[^12..].Select(i => i + 8), mesh.GetTriangles(0)[triangles.Length..]);
    }

    public static TheoryData<string> CrossSections => new() { "square", "Paths/CrossSections/Deck", "Paths/CrossSections/NarrowDeck" };

    [Theory]
    [MemberData(nameof(CrossSections))]
    public void EveryTriangle_FacesOutwards_IncludingBothCapsOnACurve(string crossSection)
    {
        var section = crossSection == "square" ? PathMeshFixture.Square() : Engine.Content.Resources.Load<Mesh2D>(crossSection)!;
        // The curve makes the two ends face different ways, so a cap oriented by one fixed
        // direction would be caught. The range 1 to 8 fits in the quarter circle's length of about
        // 9.4.
        var segment = fixture.Segment(1f, 8f, crossSection: section, waypoints: PathMeshFixture.RightCurve());
        segment.GenerateMesh(2);
        var mesh = segment.Mesh!;
        var tris = mesh.GetTriangles(0);
        var path = segment.Path!;
        // Lines holds two entries per edge and an edge gives six indices, hence Lines.Length × 3
        // for each tile; the square has 8 × 3 = 24. Indices from here on belong to the caps.
        var sideCount = segment.Tiles.Count * section.Lines.Length * 3;

        for (var i = 0; i < tris.Length; i += 3)
        {
            Vector3 a = mesh.Vertices[tris[i]], b = mesh.Vertices[tris[i + 1]], c = mesh.Vertices[tris[i + 2]];
            // The cross product points to the side the winding faces, and its length is twice the
            // triangle's area.
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has no dependable direction, so it is passed over.
            if (face.LengthSquared() < 1e-12f)
                continue;
            var centre = (a + b + c) / 3f;
            if (i < sideCount)
            {
                // A strip faces where its vertices' normals point.
                var normal = mesh.Normals[tris[i]] + mesh.Normals[tris[i + 1]] + mesh.Normals[tris[i + 2]];
                Assert.True(Vector3.Dot(face, normal) > 0f, $"{crossSection}: side triangle {i / 3} faces inwards");
            }
            else
            {
                // The start cap's triangles come straight after the sides, then the end cap's. The
                // first must face back against the path at distance 1, the second along it at 8.
                var atStart = i < sideCount + section.Triangles.Length;
                var along = path.GetTangentAtDistance(atStart ? 1f : 8f);
                Assert.True(Vector3.Dot(face, atStart ? -along : along) > 0f, $"{crossSection}: {(atStart ? "start" : "end")} cap triangle faces inwards at {centre}");
            }
        }
    }

    // Tile t's vertices, normals and UVs are the mesh's from t × 2N on, its triangles the mesh's t-th run of them.
    private static void AssertTilesAreTheMesh(PathMeshSegment segment)
    {
        var mesh = segment.Mesh!;
        var triangles = mesh.GetTriangles(0);
        var tiles = segment.Tiles;
        for (var t = 0; t < tiles.Count; t++)
        {
            var tile = tiles[t];
            var first = t * tile.Vertices.Count;
            // Compared exactly, without a tolerance: a tile must hold the mesh's own values, not a
            // fresh calculation that comes close.
            Assert.Equal(mesh.Vertices[first..(first + tile.Vertices.Count)], tile.Vertices);
            Assert.Equal(mesh.Normals[first..(first + tile.Normals.Count)], tile.Normals);
            Assert.Equal(mesh.UV[first..(first + tile.UVs.Count)], tile.UVs);
            var run = t * tile.TriangleIndices.Count;
            // Since the tile's indices equal the mesh's, they count from the mesh's first vertex
            // and not from the tile's. The caps lie behind the tiles and don't shift these runs.
            Assert.Equal(triangles[run..(run + tile.TriangleIndices.Count)], tile.TriangleIndices);
        }
    }

    /// <summary>
    /// Tolerates a distance of less than 0.0001 between the points, for values that went through a
    /// rotation and can't be expected to match exactly.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance, $"expected {expected}, got {actual}");
}
