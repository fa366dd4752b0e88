using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Splines;
using Tarvel.Paths;
using Tarvel.World;

namespace Tarvel.Tests.Paths;

/// <summary>A headless runtime with one scene and a path manager whose pieces, tiles and strategies are built in code.</summary>
public sealed class PathNetworkFixture : IDisposable
{
    private readonly PathMeshFixture meshes = new();

    public PathNetworkFixture()
    {
        Holder = new GameObject("Path Holder").Transform;
        Manager = new GameObject("Path Network").AddComponent<PathManager>();
        Manager.PathConnector.PathHolder = Holder;
        Manager.FinishTiles.FinishTilePrefab = TileTemplate();
        Manager.FinishTiles.Multiplier = 3;
        Manager.FinishTiles.FinishTileColors = [Color.Red, Color.Green, Color.Blue];
    }

    public HeadlessHost Host => meshes.Host;

    /// <summary>The runtime's own mesh fixture, for a live segment beside the network.</summary>
    public PathMeshFixture Meshes => meshes;

    public Transform Holder { get; }

    public PathManager Manager { get; }

    public void Dispose() => meshes.Dispose();

    /// <summary>A straight piece template of the given length along +Z.</summary>
    public static ProceduralPathMesh Straight(float length, params Hole[] holes) =>
        PathMeshFixture.PieceTemplate([Vector3.Zero, new Vector3(0, 0, length)], holes, logSize: 0.75f);

    /// <summary>
    /// A template that leaves straight ahead and turns by <paramref name="degrees"/> about up (positive to the right)
    /// over a circular arc of <paramref name="radius"/>, ending straight in the new heading.
    /// </summary>
    public static ProceduralPathMesh Turn(float degrees, float radius = 8f)
    {
        var sign = MathF.Sign(degrees);
        var total = MathF.Abs(degrees) * MathF.PI / 180f;
        var points = new List<Vector3> { Vector3.Zero, new(0, 0, 1) };
        const int steps = 4;
        for (var k = 1; k <= steps; k++)
        {
            var a = total * k / steps;
            points.Add(new Vector3(sign * (radius - radius * MathF.Cos(a)), 0, 1 + radius * MathF.Sin(a)));
        }
        points.Add(points[^1] + new Vector3(sign * MathF.Sin(total), 0, MathF.Cos(total)) * 1.5f);
        return PathMeshFixture.PieceTemplate([.. points], logSize: 0.75f);
    }

    /// <summary>A tile template: a box of <paramref name="size"/> with one label.</summary>
    public static FinishTile TileTemplate(Vector3? size = null)
    {
        var root = GameObject.CreateTemplate("Tile");
        var box = new GameObject("Box", root.Transform);
        box.Transform.LocalScale = size ?? new Vector3(3f, 0.5f, 2f);
        box.AddComponent<MeshFilter>().Primitive = PrimitiveShape.Cube;
        var label = new GameObject("Label", root.Transform).AddComponent<TextLabel>();
        var tile = root.AddComponent<FinishTile>();
        tile.BoxRenderer = box.AddComponent<MeshRenderer>();
        tile.MultiplierText = [label];
        return tile;
    }

    /// <summary>Gives the manager one strategy that lays <paramref name="pieces"/> in order, and generates the network.</summary>
    public PathManager Generate(params ProceduralPathMesh[] pieces)
    {
        Manager.PathConnector.ConnectionStrategies = [new DeterministicConnection { PathPrefabs = [.. pieces] }];
        Manager.GeneratePath();
        return Manager;
    }

    /// <summary>The text of a shipped content file (<c>Paths/Pieces/Straight6.json</c>), for a test to copy and spoil.</summary>
    public static string ShippedText(string path) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", path));

    /// <summary>The turn of a spline about world up, in degrees, from its start to its end.</summary>
    public static float TurnOf(SplinePath path) =>
        Mathx.SignedAngle(path.Forward(0f), path.Forward(path.Length), Vector3.UnitY);
}
