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
}
