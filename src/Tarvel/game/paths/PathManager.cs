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
            throw ContentErrors.Error(this, "PathConnector.ConnectionStrategies", "no strategy placed a piece; a network needs at least one (check NumberOfPaths and the heading limits).");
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

    private void ValidateConfiguration()
    {
        if (PathConnector.PathHolder is null)
            throw ContentErrors.Error(this, "PathConnector.PathHolder", "is not set; the pieces need a parent.");
        if (PathConnector.ConnectionStrategies.Count == 0)
            throw ContentErrors.Error(this, "PathConnector.ConnectionStrategies", "is empty; a network needs at least one piece.");
        for (var s = 0; s < PathConnector.ConnectionStrategies.Count; s++)
        {
            var field = $"PathConnector.ConnectionStrategies[{s}]";
            var prefabs = PathConnector.ConnectionStrategies[s] switch
            {
                null => throw ContentErrors.Error(this, field, "is empty."),
                RandomConnection random => ValidateRandom(random, field),
                DeterministicConnection deterministic => deterministic.PathPrefabs,
                _ => null,
            };
            if (prefabs is null)
                continue;
            for (var p = 0; p < prefabs.Count; p++)
            {
                if (prefabs[p] is null)
                    throw ContentErrors.Error(this, $"{field}.PathPrefabs[{p}]", "names no path piece.");
                PathPieceRules.Validate(prefabs[p]);
            }
        }

        var tiles = FinishTiles;
        if (tiles.FinishTilePrefab is null)
            throw ContentErrors.Error(this, "FinishTiles.FinishTilePrefab", "is not set.");
        if (tiles.FinishTilePrefab.BoxRenderer is null)
            throw ContentErrors.Error(tiles.FinishTilePrefab, "BoxRenderer", "is not set; the tile's size is its box's scale.");
        if (!(tiles.Multiplier > 0f) || !float.IsFinite(tiles.Multiplier))
            throw ContentErrors.Error(this, "FinishTiles.Multiplier", $"is {tiles.Multiplier}; it must be greater than 0 (the tiles are numbered 1 up to it).");
        if (tiles.FinishTileColors.Count == 0)
            throw ContentErrors.Error(this, "FinishTiles.FinishTileColors", "is empty; the tiles take their colours from it in turn.");
    }

    private List<ProceduralPathMesh> ValidateRandom(RandomConnection random, string field)
    {
        if (random.NumberOfPaths.Min < 0 || random.NumberOfPaths.Max < random.NumberOfPaths.Min)
            throw ContentErrors.Error(this, field + ".NumberOfPaths", $"is [{random.NumberOfPaths.Min}, {random.NumberOfPaths.Max}]; it must run from 0 or more up to at least its minimum.");
        if (random.NumberOfPaths.Max > 0 && random.PathPrefabs.Count == 0)
            throw ContentErrors.Error(this, field + ".PathPrefabs", "is empty.");
        return random.PathPrefabs;
    }

    private InvalidOperationException NotGenerated() =>
        new($"The path network of '{GameObject.Name}' is queried before GeneratePath has built it.");
}
