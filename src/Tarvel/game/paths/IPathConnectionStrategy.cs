using Engine;

namespace Tarvel.Paths;

/// <summary>Places path pieces one after another from a start point; the connector runs its strategies in turn.</summary>
public interface IPathConnectionStrategy
{
    /// <summary>The pieces the last <see cref="GeneratePaths"/> call created, in network order.</summary>
    IReadOnlyList<ProceduralPathMesh> Paths { get; }

    /// <summary>Creates pieces under <paramref name="parent"/>, the first starting at <paramref name="startPoint"/>.</summary>
    void GeneratePaths(Point startPoint, Transform parent);
}
