using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Rendering;
using Engine.Splines;
using Tarvel.Paths;

namespace Engine.Benchmarks.Paths;

/// <summary>
/// The swept surface of one path piece, as a level's set-up builds it: a 20-unit curve of five waypoints with two
/// bridge gaps, a 16-vertex deck profile, four tiles per unit.
/// </summary>
[MemoryDiagnoser]
public class PathMeshBenchmarks
{
    private HeadlessHost host = null!;
    private ProceduralPathMesh piece = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new GameRuntimeOptions { Seed = 1, HookAssemblies = [] });
        host.Runtime.Scenes.CreateScene("Bench");
        piece = EngineObject.Instantiate(PieceTemplate());
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Clearing and building the whole piece again: segments copied from the template, swept and capped; the old ones go at the frame's end.</summary>
    [Benchmark]
    public int GeneratePiece()
    {
        piece.GenerateMesh();
        host.Step();
        return piece.Segments.Count;
    }

    /// <summary>Sweeping the piece's existing segments again: tiles, mesh arrays and caps only.</summary>
    [Benchmark]
    public int SweepSegments()
    {
        var vertices = 0;
        foreach (var segment in piece.Segments)
        {
            segment.GenerateMesh(piece.Resolution);
            vertices += segment.Mesh!.VertexCount;
        }
        return vertices;
    }

    /// <summary>A frame with the piece standing still: the watch on its spline must allocate nothing.</summary>
    [Benchmark]
    public void IdleFrame() => host.Step();

    private static ProceduralPathMesh PieceTemplate()
    {
        var segmentObject = GameObject.CreateTemplate("Segment");
        var filter = segmentObject.AddComponent<MeshFilter>();
        segmentObject.AddComponent<MeshRenderer>();
        var segment = segmentObject.AddComponent<PathMeshSegment>();
        segment.MeshFilter = filter;
        segment.CrossSection = Deck();
        segment.TextureTileSize = 1.5f;

        var root = GameObject.CreateTemplate("Piece");
        var spline = root.AddComponent<SplinePath>();
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.PI / 8f;
            spline.Spline.AddWaypoint(new Waypoint(new Vector3(12.7f - 12.7f * MathF.Cos(a), 0f, 12.7f * MathF.Sin(a))));
        }
        var holder = new GameObject("Mesh", root.Transform);
        var piece = root.AddComponent<ProceduralPathMesh>();
        piece.Path = spline;
        piece.SegmentPrefab = segment;
        piece.PathHolder = holder.Transform;
        piece.Resolution = 4;
        piece.LogSize = 0.75f;
        piece.Holes = [new Hole(4f, 3), new Hole(12f, 5)];
        return piece;
    }

    // The shape of the shipped deck: a top, two rims, sides and a bottom, one vertex per edge end.
    private static Mesh2D Deck()
    {
        Vector2[] corners = [new(-0.55f, 0f), new(0.55f, 0f), new(0.55f, 0.08f), new(0.65f, 0.08f), new(0.65f, -0.25f), new(-0.65f, -0.25f), new(-0.65f, 0.08f), new(-0.55f, 0.08f)];
        var vertices = new Mesh2D.Vertex[16];
        var lines = new int[16];
        for (var e = 0; e < 8; e++)
        {
            var a = corners[e];
            var b = corners[(e + 1) % 8];
            var d = Vector2.Normalize(b - a);
            var normal = new Vector2(-d.Y, d.X);
            vertices[2 * e] = new Mesh2D.Vertex { Point = a, Normal = normal, U = e / 8f };
            vertices[2 * e + 1] = new Mesh2D.Vertex { Point = b, Normal = normal, U = (e + 1) / 8f };
            lines[2 * e] = 2 * e;
            lines[2 * e + 1] = 2 * e + 1;
        }
        return new Mesh2D { Vertices = vertices, Lines = lines, Triangles = [1, 3, 5, 1, 5, 7, 11, 13, 0, 11, 0, 9, 0, 1, 7, 0, 7, 9] };
    }
}
