using Engine;
using Engine.Splines;

namespace Tarvel.Paths;

/// <summary>
/// The walkable surface of one path piece, swept along its spline with the piece's holes left open.
/// </summary>
public class ProceduralPathMesh : Behaviour
{
    /// <summary>The piece's spline.</summary>
    public SplinePath Path = null!;

    /// <summary>Tiles per distance unit.</summary>
    public int Resolution = 4;

    /// <summary>Length of one hole tile.</summary>
    public float LogSize = 1f;

    /// <summary>The gaps of this piece.</summary>
    public List<Hole> Holes = [];

    /// <summary>Offset added to distances when texture coordinates are computed.</summary>
    public float StartDistance { get; set; }

    /// <summary>Builds the surface again from the spline and the holes.</summary>
    public void GenerateMesh()
    {
    }

    /// <summary>Gives every segment a convex mesh collider of its own mesh.</summary>
    public void SetMeshColliders()
    {
    }
}
