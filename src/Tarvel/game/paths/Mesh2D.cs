using System.Numerics;
using Engine;
using Engine.Content;

namespace Tarvel.Paths;

/// <summary>
/// A path's cross-section: the profile that a <see cref="PathMeshSegment"/> sweeps along the spline. Points lie in
/// the plane across the path (x to the right, y up, the path's own point at the origin).
/// </summary>
/// <remarks>
/// Each pair of <see cref="Lines"/> is one edge swept into a quad; an edge a→b faces the side to the left of its
/// direction when seen from behind the path, so an outline walked clockwise faces outwards. <see cref="Triangles"/>
/// cover the profile's face, clockwise seen from behind: they close the start of a segment as they are and its end
/// reversed. A vertex may appear in several edges; give a corner one vertex per edge for a hard edge.
/// </remarks>
public class Mesh2D : Asset, IValidatedContent
{
    /// <summary>One point of the profile.</summary>
    public class Vertex
    {
        /// <summary>Place across the path: x to the right, y up.</summary>
        public Vector2 Point;

        /// <summary>Surface normal in the same plane.</summary>
        public Vector2 Normal;

        /// <summary>Texture coordinate across the path.</summary>
        public float U;
    }

    public Vertex[] Vertices = [];

    /// <summary>Pairs of vertex indices: the edges of the profile.</summary>
    public int[] Lines = [];

    /// <summary>Triples of vertex indices: the profile's face, for the end caps.</summary>
    public int[] Triangles = [];

    /// <inheritdoc />
    public string? Validate(out string field)
    {
        // A file may say null where a list belongs.
        field = (Vertices as object) is null ? nameof(Vertices) : (Lines as object) is null ? nameof(Lines)
            : (Triangles as object) is null ? nameof(Triangles) : "";
        if (field.Length != 0)
            return "expected a list, found nothing";
        for (var i = 0; i < Vertices.Length; i++)
        {
            if (Vertices[i] is null)
            {
                field = $"{nameof(Vertices)}[{i}]";
                return "a vertex is missing";
            }
        }
        if (Lines.Length % 2 != 0)
        {
            field = nameof(Lines);
            return $"edges are pairs of vertex indices, but there are {Lines.Length} of them";
        }
        if (Triangles.Length % 3 != 0)
        {
            field = nameof(Triangles);
            return $"triangles are triples of vertex indices, but there are {Triangles.Length} of them";
        }
        return IndexProblem(Lines, nameof(Lines), out field) ?? IndexProblem(Triangles, nameof(Triangles), out field);
    }

    private string? IndexProblem(int[] indices, string name, out string field)
    {
        for (var i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)Vertices.Length)
            {
                field = $"{name}[{i}]";
                return $"vertex index {indices[i]} is outside the {Vertices.Length} vertices";
            }
        }
        field = "";
        return null;
    }
}
