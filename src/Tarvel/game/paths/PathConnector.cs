/*
 * Joins the pieces of several strategies into one network, handing each strategy the end of the
 * last piece placed so far. PathManager calls Validate before ConnectPaths, which checks nothing
 * itself, and then builds its distance map from ConnectedPaths. Pieces and splines are collected
 * in step, so one index means the same piece in both lists.
 */
using Engine;
using Engine.Content;
using Engine.Splines;

namespace Tarvel.Paths;

/// <summary>Runs the connection strategies in turn, each continuing where the one before left off.</summary>
public sealed class PathConnector : IValidatedContent
{
    /// <summary>Parent of every piece placed.</summary>
    public Transform PathHolder = null!;

    public List<IPathConnectionStrategy> ConnectionStrategies = [];

    /// <summary>Give every piece convex mesh colliders once the network is connected.</summary>
    public bool EnableCollider;

    private List<SplinePath> splinePaths = [];
    private List<ProceduralPathMesh> paths = [];

    /// <summary>The pieces' splines, in network order.</summary>
    public List<SplinePath> ConnectedPaths => splinePaths;

    /// <summary>The pieces, in network order.</summary>
    public List<ProceduralPathMesh> Paths => paths;

    /// <inheritdoc />
    public string? Validate(out string field)
    {
        field = nameof(PathHolder);
        if (PathHolder is null)
            return "is not set; the pieces need a parent.";
        field = nameof(ConnectionStrategies);
        if (ConnectionStrategies is null || ConnectionStrategies.Count == 0)
            return "is empty; a network needs at least one piece.";
        for (var i = 0; i < ConnectionStrategies.Count; i++)
        {
            field = $"{nameof(ConnectionStrategies)}[{i}]";
            if (ConnectionStrategies[i] is null)
                return "is empty.";
            if (ConnectionStrategies[i] is IValidatedContent strategy && strategy.Validate(out var inner) is { } problem)
            {
                // The strategy's field is appended to its list entry, so a missing first template
                // in the second strategy reads ConnectionStrategies[1].PathPrefabs[0].
                field = inner.Length == 0 ? field : field + "." + inner;
                return problem;
            }
        }
        field = "";
        return null;
    }

    public void ConnectPaths()
    {
        var startPoint = new Point(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        // New lists, not cleared ones: a ConnectedPathsMap keeps the spline list it was given and
        // sizes its tables by it, so emptying that list would break a map built earlier.
        paths = [];
        splinePaths = [];
        foreach (var strategy in ConnectionStrategies)
        {
            strategy.GeneratePaths(startPoint, PathHolder);
            foreach (var piece in strategy.Paths)
            {
                paths.Add(piece);
                splinePaths.Add(piece.Path);
            }
            // A strategy that placed nothing leaves the start point alone, and the next one begins
            // there.
            if (strategy.Paths.Count > 0)
                startPoint = strategy.Paths[^1].Path.GetEndPoint();
        }
        if (EnableCollider)
            EnableColliders();
    }

    private void EnableColliders()
    {
        foreach (var piece in paths)
            piece.SetMeshColliders();
    }
}
