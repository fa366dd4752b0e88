/*
 * Chains the listed templates end to end: each copy is placed by PathConnectionStrategy at the
 * running point, whose next value is that copy's own end.
 */
using Engine;
using Engine.Content;

namespace Tarvel.Paths;

/// <summary>Places every template of its list once, in list order.</summary>
public sealed class DeterministicConnection : IPathConnectionStrategy, IValidatedContent
{
    public List<ProceduralPathMesh> PathPrefabs = [];

    private List<ProceduralPathMesh> paths = [];

    public IReadOnlyList<ProceduralPathMesh> Paths => paths;

    /// <inheritdoc />
    public string? Validate(out string field) =>
        PathConnectionStrategy.ValidatePrefabs(PathPrefabs, nameof(PathPrefabs), out field);

    public void GeneratePaths(Point startPoint, Transform parent)
    {
        // A fresh list per run keeps Paths to the last run's pieces, in the order of PathPrefabs.
        paths = new List<ProceduralPathMesh>(PathPrefabs.Count);
        var point = startPoint;
        for (var i = 0; i < PathPrefabs.Count; i++)
        {
            var piece = PathConnectionStrategy.GeneratePath(PathPrefabs[i], parent, point);
            paths.Add(piece);
            // An empty PathPrefabs never gets here, leaving Paths empty.
            point = piece.Path.GetEndPoint();
        }
    }
}
