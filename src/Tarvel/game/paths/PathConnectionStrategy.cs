using Engine;

namespace Tarvel.Paths;

/// <summary>What every connection strategy does to place one piece.</summary>
public static class PathConnectionStrategy
{
    /// <summary>
    /// A copy of the piece template under <paramref name="parent"/>, standing at <paramref name="point"/> with its
    /// orientation. The copy builds its mesh as it is created, while it still stands where the template stands.
    /// </summary>
    public static ProceduralPathMesh GeneratePath(ProceduralPathMesh pathPrefab, Transform parent, Point point)
    {
        ArgumentNullException.ThrowIfNull(pathPrefab);
        var piece = EngineObject.Instantiate(pathPrefab, parent);
        piece.Transform.Position = point.Position;
        piece.Transform.Rotation = point.Orientation;
        return piece;
    }

    /// <summary>
    /// The content check both strategies make of their template list: every entry names a piece. Answers the problem
    /// and sets <paramref name="field"/> to the entry, or null when the list is sound.
    /// </summary>
    public static string? ValidatePrefabs(List<ProceduralPathMesh>? pathPrefabs, string listName, out string field)
    {
        field = listName;
        if (pathPrefabs is null)
            return "is missing; write a list of pieces ([] places none).";
        for (var i = 0; i < pathPrefabs.Count; i++)
        {
            field = $"{listName}[{i}]";
            if (pathPrefabs[i] is null)
                return "names no path piece.";
        }
        field = "";
        return null;
    }
}
