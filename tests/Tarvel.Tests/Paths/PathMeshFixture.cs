using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Splines;
using Tarvel.Paths;

namespace Tarvel.Tests.Paths;

/// <summary>A headless runtime with one scene, and path pieces and segments built in code as templates are.</summary>
public sealed class PathMeshFixture : IDisposable
{
    public PathMeshFixture()
    {
        Host = new HeadlessHost(new GameRuntimeOptions { Seed = 1, HookAssemblies = Array.Empty<System.Reflection.Assembly>() });
        Host.Runtime.Scenes.CreateScene("Test");
    }

    public HeadlessHost Host { get; }

    public void Dispose() => Host.Dispose();

    /// <summary>A unit square around the path's point, outline clockwise from behind, two cap triangles.</summary>
    public static Mesh2D Square() => new()
    {
        Vertices =
        [
            new Mesh2D.Vertex { Point = new Vector2(-0.5f, 0.5f), Normal = Vector2.UnitY, U = 0f },
            new Mesh2D.Vertex { Point = new Vector2(0.5f, 0.5f), Normal = Vector2.UnitX, U = 0.25f },
            new Mesh2D.Vertex { Point = new Vector2(0.5f, -0.5f), Normal = -Vector2.UnitY, U = 0.5f },
            new Mesh2D.Vertex { Point = new Vector2(-0.5f, -0.5f), Normal = -Vector2.UnitX, U = 0.75f },
        ],
        Lines = [0, 1, 1, 2, 2, 3, 3, 0],
        Triangles = [0, 1, 2, 0, 2, 3],
    };

    public static PathMeshSegment SegmentTemplate(Mesh2D? crossSection = null, float textureTileSize = 2f)
    {
        var go = GameObject.CreateTemplate("Segment");
        var filter = go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        var segment = go.AddComponent<PathMeshSegment>();
        segment.MeshFilter = filter;
        segment.CrossSection = crossSection ?? Square();
        segment.TextureTileSize = textureTileSize;
        return segment;
    }

    /// <summary>A piece template at the origin whose spline runs through <paramref name="waypoints"/>.</summary>
    public static ProceduralPathMesh PieceTemplate(Vector3[] waypoints, Hole[]? holes = null, int resolution = 4,
        float logSize = 1f, PathMeshSegment? segment = null)
    {
        var root = GameObject.CreateTemplate("Piece");
        var spline = root.AddComponent<SplinePath>();
        foreach (var p in waypoints)
            spline.Spline.AddWaypoint(new Waypoint(p));
        var holder = new GameObject("Mesh", root.Transform);
        var piece = root.AddComponent<ProceduralPathMesh>();
        piece.Path = spline;
        piece.SegmentPrefab = segment ?? SegmentTemplate();
        piece.PathHolder = holder.Transform;
        piece.Resolution = resolution;
        piece.LogSize = logSize;
        piece.Holes = [.. holes ?? []];
        return piece;
    }

    /// <summary>Waypoints every <paramref name="spacing"/> units along +Z.</summary>
    public static Vector3[] Straight(int spans, float spacing = 5f) =>
        Enumerable.Range(0, spans + 1).Select(i => new Vector3(0, 0, i * spacing)).ToArray();

    /// <summary>A quarter circle of radius 6 bending right, through five waypoints.</summary>
    public static Vector3[] RightCurve() =>
        Enumerable.Range(0, 5).Select(i =>
        {
            var a = i * MathF.PI / 8f;
            return new Vector3(6f - 6f * MathF.Cos(a), 0f, 6f * MathF.Sin(a));
        }).ToArray();

    public ProceduralPathMesh Spawn(ProceduralPathMesh template) => EngineObject.Instantiate(template);

    /// <summary>A live segment on a live spline of <paramref name="waypoints"/>, set up over [start, end] but not generated.</summary>
    public PathMeshSegment Segment(float start, float end, float pathStartDistance = 0f, Mesh2D? crossSection = null,
        float textureTileSize = 2f, Vector3[]? waypoints = null)
    {
        var pathObject = new GameObject("Spline");
        var spline = pathObject.AddComponent<SplinePath>();
        foreach (var p in waypoints ?? Straight(1, 10f))
            spline.Spline.AddWaypoint(new Waypoint(p));
        var segment = EngineObject.Instantiate(SegmentTemplate(crossSection, textureTileSize));
        segment.Setup(spline, start, end, pathStartDistance);
        return segment;
    }
}
