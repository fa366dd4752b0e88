/*
 * Lays networks of seeded random pieces and checks that neighbouring pieces meet in position and
 * heading, and that network distances agree with the pieces' own lengths. Twelve templates are
 * drawn from a local random source, a random strategy asked for sixty pieces lays them through the
 * fixture's manager, and the placed splines are compared pair by pair.
 */
using System.Numerics;
using Engine;
using Oberin.Core.Utilities;
using Tarvel.Paths;

namespace Tarvel.Tests.Paths;

public class PathNetworkPropertyTests : IDisposable
{
    private readonly PathNetworkFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void RandomNetwork_JoinsWithoutGapsInPositionAndDirection_AndIsAsLongAsItsPieces(int seed)
    {
        var random = new RandomSource(seed);
        var templates = new List<ProceduralPathMesh>();
        for (var i = 0; i < 12; i++)
        {
            templates.Add(random.Range(0, 3) switch
            {
                0 => PathNetworkFixture.Straight(random.Range(2f, 15f), new Hole(1f, random.Range(1, 4))),
                1 => PathNetworkFixture.Turn(random.Range(-70f, 70f), random.Range(3f, 15f)),
                _ => PathMeshFixture.PieceTemplate(Wiggle(random), logSize: 0.75f),
            });
        }
        // Seeded just before generation, so draws taken from the engine's generator start from the
        // same state for a given seed. The local source above is separate and shapes only the
        // templates.
        EngineRandom.InitState(seed);
        fixture.Manager.PathConnector.ConnectionStrategies = [new RandomConnection { NumberOfPaths = new IntRange(60, 60), PathPrefabs = templates }];

        var manager = fixture.Manager;
        manager.GeneratePath();

        var paths = manager.SplinePaths;
        Assert.True(paths.Count > 1, $"only {paths.Count} pieces");
        for (var i = 1; i < paths.Count; i++)
        {
            var end = paths[i - 1].GetEndPoint();
            var start = paths[i].GetPointAtDistance(0f);
            Assert.True(Vector3.Distance(end.Position, start.Position) < 2e-3f, $"piece {i}: a gap of {Vector3.Distance(end.Position, start.Position)}");
            Assert.True(Rotations.Angle(end.Orientation, start.Orientation) < 0.1f, $"piece {i}: a kink of {Rotations.Angle(end.Orientation, start.Orientation)} degrees");
            // The boundary distance belongs to the end of one piece and the start of the next;
            // looked up through the whole network, it has to land on this piece's start.
            var boundary = manager.GetPathStartDistance(paths[i]);
            Assert.True(Vector3.Distance(start.Position, manager.GetPointAtDistance(boundary).Position) < 1e-4f, $"piece {i}: its start distance does not lead to its start");
        }
        // Lengths are summed as doubles so that adding many floats does not pile up rounding error
        // beyond the two decimals compared.
        Assert.Equal(paths.Sum(p => (double)p.Length), manager.GetFinishLineDistance(), 2);
    }

    // A piece that leaves straight ahead, wanders up, down and sideways, and ends in some new direction.
    private static Vector3[] Wiggle(RandomSource random)
    {
        var points = new List<Vector3> { Vector3.Zero, new(0, 0, 1) };
        var p = points[^1];
        // The limit is drawn again at each check, so these draws interleave with the coordinates
        // and reordering them changes the shape a seed gives. It is at least 2, so a piece has
        // four points or more.
        for (var k = 0; k < random.Range(2, 5); k++)
        {
            p += new Vector3(random.Range(-1.5f, 1.5f), random.Range(-0.4f, 0.4f), random.Range(2f, 4f));
            points.Add(p);
        }
        return [.. points];
    }
}
