/*
 * Checks the cap on surface tiles at the points where a piece can enter the program: loading its
 * file, generating a network, spawning it alone, and asking a segment directly for a mesh. The
 * tile count is length times resolution, rounded up, so either value can break the cap. The last
 * test builds a piece exactly at the cap to show that it is still accepted.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Tarvel.Paths;

namespace Tarvel.Tests.Paths;

/// <summary>A piece's surface is cut into a bounded number of tiles, whatever its resolution and length.</summary>
public class PathTileLimitTests : IDisposable
{
    private readonly PathNetworkFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The rows ask for 120 million, 16.8 million, 20,001 (5000.25 × 4) and 20,001 (1 × 20,001)
    /// tiles, against a cap of 20,000.
    /// </summary>
    public static TheoryData<string, string, string> OversizedPieces => new()
    {
        { "a resolution of 2·10⁷ on a 6-unit straight", "\"Resolution\": 20000000", "[0, 0, 6]" },
        { "a straight 4.2 million units long", "\"Resolution\": 4", "[0, 0, 4200000]" },
        { "one tile past the limit", "\"Resolution\": 4", "[0, 0, 5000.25]" },
        { "a resolution past the limit on a unit of length", "\"Resolution\": 20001", "[0, 0, 1]" },
    };

    [Theory]
    [MemberData(nameof(OversizedPieces))]
    public void ACopyOfAShippedPieceCutIntoTooManyTiles_FailsToLoad_NamingTheFileAndTheResolution(string what, string resolution, string end)
    {
        // Both replacements depend on the exact text of the shipped file. If that text changes,
        // the copy stays valid and the test fails because nothing is thrown.
        var json = PathNetworkFixture.ShippedText("Paths/Pieces/Straight6.json").Replace("\"Resolution\": 4", resolution).Replace("[0, 0, 6]", end);

        var error = Assert.Throws<ContentException>(() => ContentJson.ReadTemplate(json, "Paths/Pieces/Copy.json"));

        Assert.Equal("Paths/Pieces/Copy.json", error.File);
        // Resolution is blamed even when the length is what was raised.
        Assert.True(error.FieldPath == "components[1].Resolution", $"{what}: {error.Message}");
        Assert.Contains($"at most {ProceduralPathMesh.MaxTiles}", error.Problem);
    }

    [Theory]
    [InlineData(20_000_000, 6f)]
    [InlineData(4, 4_200_000f)]
    public void APieceCutIntoTooManyTiles_StopsTheSetUp_BeforeAnyPieceIsBuilt(int resolution, float length)
    {
        // The log size matches the bridges', so that check cannot fail first and hide this one.
        var piece = PathMeshFixture.PieceTemplate([Vector3.Zero, new Vector3(0, 0, length)], resolution: resolution, logSize: 0.75f);

        var error = Assert.Throws<ContentException>(() => fixture.Generate(piece));

        Assert.Equal("ProceduralPathMesh.Resolution", error.FieldPath);
        Assert.Equal(0, fixture.Holder.ChildCount);
    }

    [Fact]
    public void APieceBuiltOutsideANetwork_RefusesTooManyTilesToo_OnceNotEveryFrame()
    {
        var template = PathMeshFixture.PieceTemplate([Vector3.Zero, new Vector3(0, 0, 6)], resolution: 20_000_000);

        var piece = EngineObject.Instantiate(template);
        fixture.Host.RunFrames(3);

        // Here the failure is logged rather than thrown to the caller. One message after three
        // frames shows that the build is not retried.
        var error = Assert.Single(fixture.Host.Runtime.LogMemory.Messages(LogLevel.Error));
        Assert.Contains("ProceduralPathMesh.Resolution", error);
        Assert.Empty(piece.Segments);
    }

    [Fact]
    public void ASegmentAskedForTooManyTiles_Refuses_InsteadOfSteppingForEver()
    {
        // The segment has no piece or network around it, so the refusal must come from
        // GenerateMesh itself.
        var segment = fixture.Meshes.Segment(0f, 6f);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => segment.GenerateMesh(20_000_000));

        Assert.Contains($"at most {ProceduralPathMesh.MaxTiles}", error.Message);
    }

    [Fact]
    public void APieceAtTheLimit_IsCutIntoItsTiles_TheLastEndingAtTheSplinesEnd()
    {
        // 4999.9 × 4 = 19,999.6, which rounds up to the cap of 20,000. The last tile is shorter
        // than the rest, running from 19,999 / 4 = 4999.75 to the spline's end at 4999.9 instead
        // of 5000.
        var manager = fixture.Generate(PathNetworkFixture.Straight(4999.9f));

        var segment = Assert.Single(manager.Paths[0].Segments);
        Assert.Equal(ProceduralPathMesh.MaxTiles, segment.Tiles.Count);
        Assert.Equal(4999.75f, segment.Tiles[^1].StartPoint.Position.Z, 2);
        Assert.Equal(4999.9f, segment.Tiles[^1].EndPoint.Position.Z, 2);
    }
}
