using System.Numerics;
using Engine.Splines;
using Oberin.Core;
using Tarvel.World;

namespace Tarvel.Paths;

/// <summary>
/// Owns the level's path network and answers every spatial question of the run by network distance: the point at
/// a distance, the distance closest to a position, where a piece starts, the finish line, the bridge and the finish
/// tile under a distance.
/// </summary>
/// <remarks>
/// <see cref="GeneratePath"/> runs once per level set-up; every query needs it to have run. The configuration is
/// checked first, so a bad piece template or finish-tile setting is reported as a content error naming the file and
/// the field, never as a failure deep inside a later query.
/// </remarks>
public sealed class PathManager : StoredBehaviour
{
    public PathConnector PathConnector = new();

    public FinishTiles FinishTiles = new();

    private ConnectedPathsMap? map;
    private ConnectedPathsBridges? bridges;

    /// <summary>The generated pieces in network order.</summary>
    public List<ProceduralPathMesh> Paths => PathConnector.Paths;

    /// <summary>The generated pieces' splines in network order.</summary>
    public List<SplinePath> SplinePaths => PathConnector.ConnectedPaths;

    /// <summary>Parent of the pieces, the finish tiles and the logs laid on bridges.</summary>
    public Engine.Transform PathHolder => PathConnector.PathHolder;

    public ConnectedPathsMap Map => map ?? throw NotGenerated();

    public ConnectedPathsBridges Bridges => bridges ?? throw NotGenerated();

    /// <summary>Builds the network, its bridges and the finish tiles.</summary>
    public void GeneratePath()
    {
        ValidateConfiguration();
        PathConnector.ConnectPaths();
        if (SplinePaths.Count == 0)
            throw ContentErrors.Error(this, "PathConnector.ConnectionStrategies", "no strategy placed a piece; a network needs at least one (check PathPrefabs, NumberOfPaths and the heading limits).");
        map = new ConnectedPathsMap(SplinePaths);
        bridges = new ConnectedPathsBridges(this);
        FinishTiles.SetManager(this);
        FinishTiles.AttachFinishTiles();
    }

    /// <summary>The point at a network distance; past the finish line the finish tiles answer.</summary>
    public Point GetPointAtDistance(float distance)
    {
        var m = Map;
        return distance > m.GetFullLength() ? FinishTiles.GetPointAtFinishLine(distance) : m.GetPointAtDistance(distance);
    }

    public float GetFinishLineDistance() => Map.GetFullLength();

    public float FindClosestPoint(Vector3 position) => Map.FindClosestPoint(position);

    public float GetPathStartDistance(SplinePath path) => Map.GetPathStartDistance(path);

    public TarvelBridge? GetBridgeAtDistance(float distance) => Bridges.GetBridgeAtDistance(distance);

    public FinishTile? GetFinishTileAtDistance(float distance) => FinishTiles.GetFinishTileAtDistance(distance);

    // The same checks the content reader makes when a network is read from a file, for a network set up otherwise;
    // then every piece template, which only a whole piece can check (its holes against its spline).
    private void ValidateConfiguration()
    {
        if (PathConnector is null)
            throw ContentErrors.Error(this, nameof(PathConnector), "is not set.");
        if (PathConnector.Validate(out var field) is { } problem)
            throw ContentErrors.Error(this, Join(nameof(PathConnector), field), problem);
        if (FinishTiles is null)
            throw ContentErrors.Error(this, nameof(FinishTiles), "is not set.");
        if (FinishTiles.Validate(out field) is { } tileProblem)
            throw ContentErrors.Error(this, Join(nameof(FinishTiles), field), tileProblem);
        if (FinishTiles.FinishTilePrefab.Validate(out field) is { } prefabProblem)
            throw ContentErrors.Error(FinishTiles.FinishTilePrefab, field, prefabProblem);
        foreach (var strategy in PathConnector.ConnectionStrategies)
        {
            var prefabs = strategy switch
            {
                RandomConnection random => random.PathPrefabs,
                DeterministicConnection deterministic => deterministic.PathPrefabs,
                _ => null,
            };
            foreach (var piece in prefabs ?? [])
                PathPieceRules.Validate(piece);
        }
    }

    private static string Join(string owner, string field) => field.Length == 0 ? owner : owner + "." + field;

    private InvalidOperationException NotGenerated() =>
        new($"The path network of '{GameObject.Name}' is queried before GeneratePath has built it.");
}
