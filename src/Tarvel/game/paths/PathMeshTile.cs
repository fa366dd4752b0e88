using System.Numerics;
using Engine.Splines;

namespace Tarvel.Paths;

/// <summary>
/// One short stretch of path surface between two cross-sections of the spline: the start ring's vertices first, then
/// the end ring's, each in cross-section order; normals and texture coordinates in the same order.
/// </summary>
/// <remarks>Positions and normals are in world space, as the spline answered them when the tile was sampled.</remarks>
public class PathMeshTile
{
    // Until Setup, an empty profile: the tile has no vertices, texture coordinates or triangles to give.
    private static readonly Mesh2D noCrossSection = new();

    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uvs = [];
    private int[] triangleIndices = [];
    private SplinePath? path;
    private Point startPoint;
    private Point endPoint;
    private Mesh2D crossSection = noCrossSection;

    /// <summary>The spline the tile was sampled from; none before <see cref="Setup"/>.</summary>
    public SplinePath? Path => path;

    public IReadOnlyList<Vector3> Vertices => vertices;

    public IReadOnlyList<Vector3> Normals => normals;

    public IReadOnlyList<Vector2> UVs => uvs;

    public IReadOnlyList<int> TriangleIndices => triangleIndices;

    /// <summary>The spline's point at the tile's start distance.</summary>
    public Point StartPoint => startPoint;

    /// <summary>The spline's point at the tile's end distance.</summary>
    public Point EndPoint => endPoint;

    /// <summary>Samples the spline at both ends and builds the two rings of vertices.</summary>
    public void Setup(SplinePath path, float startDistance, float endDistance, Mesh2D crossSection)
    {
        Setup(path, path.GetPointAtDistance(startDistance), path.GetPointAtDistance(endDistance), crossSection);
    }

    // As Setup, with both ends already sampled (by the segment, which samples each boundary once).
    internal void Setup(SplinePath path, Point start, Point end, Mesh2D crossSection)
    {
        this.path = path;
        startPoint = start;
        endPoint = end;
        this.crossSection = crossSection;
        SetVerticesAndNormals();
    }

    /// <summary>Texture coordinates: across the path from the cross-section, along it <paramref name="startV"/> to <paramref name="endV"/>.</summary>
    public void SetUVs(float startV, float endV)
    {
        var profile = crossSection.Vertices;
        uvs = new Vector2[profile.Length * 2];
        WriteUVs(profile, startV, endV, uvs);
    }

    /// <summary>Two triangles per profile edge, for a tile whose first vertex sits at <paramref name="rootVertexIndex"/> of the mesh.</summary>
    public void SetTriangleIndices(int rootVertexIndex)
    {
        var lines = crossSection.Lines;
        var indices = new int[lines.Length / 2 * 6];
        WriteTriangles(lines, crossSection.Vertices.Length, rootVertexIndex, indices);
        triangleIndices = indices;
    }

    // The tile's texture coordinates and triangles, written where they are wanted: into the tile's own arrays, or
    // straight into a segment's mesh by its sweep.

    /// <summary>The start ring's texture coordinates, then the end ring's.</summary>
    internal static void WriteUVs(Mesh2D.Vertex[] profile, float startV, float endV, Span<Vector2> target)
    {
        var n = profile.Length;
        for (var i = 0; i < n; i++)
        {
            target[i] = new Vector2(profile[i].U, startV);
            target[n + i] = new Vector2(profile[i].U, endV);
        }
    }

    /// <summary>Two triangles per profile edge, joining the start ring (from vertex <paramref name="root"/>) to the end ring.</summary>
    internal static void WriteTriangles(int[] lines, int n, int root, Span<int> target)
    {
        var k = 0;
        for (var i = 0; i + 1 < lines.Length; i += 2)
        {
            int a = root + lines[i], b = root + lines[i + 1];
            target[k++] = a;
            target[k++] = n + a;
            target[k++] = n + b;
            target[k++] = a;
            target[k++] = n + b;
            target[k++] = b;
        }
    }

    private void SetVerticesAndNormals()
    {
        var profile = crossSection.Vertices;
        vertices = new Vector3[profile.Length * 2];
        normals = new Vector3[profile.Length * 2];
        WriteRing(startPoint, profile, 0);
        WriteRing(endPoint, profile, profile.Length);
    }

    private void WriteRing(Point at, Mesh2D.Vertex[] profile, int first)
    {
        for (var i = 0; i < profile.Length; i++)
        {
            var v = profile[i];
            vertices[first + i] = at.Position + Vector3.Transform(new Vector3(v.Point, 0f), at.Orientation);
            normals[first + i] = Vector3.Transform(new Vector3(v.Normal, 0f), at.Orientation);
        }
    }
}
