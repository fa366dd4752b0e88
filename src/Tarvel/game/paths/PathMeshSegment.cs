using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.Splines;

namespace Tarvel.Paths;

/// <summary>
/// One stretch of a piece's surface between two distances of its spline: the cross-section swept along the curve in
/// tiles, closed at both ends by the cross-section's own face.
/// </summary>
/// <remarks>
/// The spline is sampled in world space and the mesh is written in this object's own space, so the surface lies on
/// the spline wherever the piece stands when it is built, and moves with the piece afterwards.
/// </remarks>
public class PathMeshSegment : Behaviour, IValidatedContent
{
    public const string MeshName = "Spline Segment";

    /// <summary>Receives the generated mesh.</summary>
    public MeshFilter MeshFilter = null!;

    /// <summary>The swept profile.</summary>
    public Mesh2D CrossSection = null!;

    /// <summary>Distance after which the texture repeats along the path.</summary>
    public float TextureTileSize = 1f;

    private Mesh? mesh;
    private SplinePath? path;
    private float startDistance;
    private float endDistance;
    private float pathStartDistance;
    private List<PathMeshTile>? tiles;

    /// <summary>The generated mesh; none until the segment is first enabled or generated.</summary>
    public Mesh? Mesh => mesh;

    public SplinePath? Path => path;

    public float StartDistance => startDistance;

    public float EndDistance => endDistance;

    public float PathStartDistance => pathStartDistance;

    /// <summary>The tiles of the last generation, in order along the path.</summary>
    public IReadOnlyList<PathMeshTile> Tiles => tiles ??= [];

    /// <summary>Places the segment on <paramref name="path"/>; takes effect at the next <see cref="GenerateMesh"/>.</summary>
    public void Setup(SplinePath path, float startDistance, float endDistance, float pathStartDistance)
    {
        this.path = path;
        this.startDistance = startDistance;
        this.endDistance = endDistance;
        this.pathStartDistance = pathStartDistance;
    }

    /// <summary>Builds the mesh again with <paramref name="resolution"/> tiles per distance unit (0: one tile).</summary>
    public void GenerateMesh(int resolution)
    {
        var target = EnsureMesh();
        target.Clear();
        SetupTiles(resolution);
        var list = Tiles;
        if (list.Count == 0 || path is null)
            return;

        // Room for both caps up front, so the arrays are made once; the caps are written as AddCrossSectionAtTile would.
        var n = CrossSection.Vertices.Length;
        var capTriangles = CrossSection.Triangles.Length;
        var vertices = new Vector3[(list.Count * 2 + 2) * n];
        var normals = new Vector3[vertices.Length];
        var uvs = new Vector2[vertices.Length];
        var triangles = new int[list.Count * list[0].TriangleIndexSpan.Length + 2 * capTriangles];
        var (matrix, rotation) = MeshSpace();
        int v = 0, t = 0;
        foreach (var tile in list)
        {
            var tileVertices = tile.VertexSpan;
            var tileNormals = tile.NormalSpan;
            for (var i = 0; i < tileVertices.Length; i++, v++)
            {
                vertices[v] = Vector3.Transform(tileVertices[i], matrix);
                normals[v] = Vector3.Transform(tileNormals[i], rotation);
            }
            tile.UVSpan.CopyTo(uvs.AsSpan(v - tileVertices.Length));
            var tileTriangles = tile.TriangleIndexSpan;
            tileTriangles.CopyTo(triangles.AsSpan(t));
            t += tileTriangles.Length;
        }
        WriteCaps(list[0], true, false, vertices, normals, uvs, triangles, ref v, ref t);
        WriteCaps(list[^1], false, true, vertices, normals, uvs, triangles, ref v, ref t);
        target.Vertices = vertices;
        target.Normals = normals;
        target.UV = uvs;
        target.SetTriangles(triangles, 0);
        target.RecalculateBounds();
    }

    /// <summary>
    /// Appends a cap made of the cross-section's triangles at the start ring of <paramref name="tile"/> (facing back
    /// along the path) and/or at its end ring (facing forward).
    /// </summary>
    public void AddCrossSectionAtTile(PathMeshTile tile, bool atStart, bool atEnd)
    {
        var target = EnsureMesh();
        var n = CrossSection.Vertices.Length;
        var capCount = (atStart ? 1 : 0) + (atEnd ? 1 : 0);
        if (capCount == 0)
            return;
        var oldTriangles = target.GetTriangles(0);
        var v = target.VertexCount;
        var t = oldTriangles.Length;
        var vertices = Grow(target.Vertices, capCount * n);
        var normals = Grow(target.Normals, capCount * n);
        var uvs = Grow(target.UV, capCount * n);
        var triangles = Grow(oldTriangles, capCount * CrossSection.Triangles.Length);
        WriteCaps(tile, atStart, atEnd, vertices, normals, uvs, triangles, ref v, ref t);
        target.Vertices = vertices;
        target.Normals = normals;
        target.UV = uvs;
        target.SetTriangles(triangles, 0);
        target.RecalculateBounds();
    }

    /// <inheritdoc />
    public string? Validate(out string field)
    {
        field = MeshFilter is null ? nameof(MeshFilter) : CrossSection is null ? nameof(CrossSection) : "";
        if (field.Length != 0)
            return "is required";
        if (!(TextureTileSize > 0f))
        {
            field = nameof(TextureTileSize);
            return $"the texture repeat length must be above 0, not {TextureTileSize}";
        }
        return null;
    }

    protected override void OnEnable() => EnsureMesh();

    protected override void OnDestroy()
    {
        if (mesh is not null)
            Destroy(mesh);
    }

    private Mesh EnsureMesh()
    {
        if (mesh is null)
        {
            mesh = new Mesh(MeshName);
            MeshFilter.Mesh = mesh;
        }
        return mesh;
    }

    private void SetupTiles(float resolution)
    {
        var list = tiles ??= [];
        list.Clear();
        if (path is null)
            return;
        // A negative resolution would step backwards for ever; it means one tile, as 0 does.
        var step = resolution > 0f ? 1f / resolution : float.PositiveInfinity;
        var s = startDistance;
        while (s + step < endDistance)
        {
            AddNewTile(s, s + step);
            s += step;
        }
        AddNewTile(s, endDistance);
        var ringCount = 2 * CrossSection.Vertices.Length;
        for (var i = 0; i < list.Count; i++)
            list[i].SetTriangleIndices(i * ringCount);
    }

    private void AddNewTile(float start, float end)
    {
        var tile = new PathMeshTile();
        // Consecutive tiles meet at the same distance: the previous tile's end point is this one's start.
        var list = tiles!;
        if (list.Count > 0 && list[^1].EndDistance == start)
            tile.Setup(path!, list[^1].EndPoint, end, CrossSection);
        else
            tile.Setup(path!, start, end, CrossSection);
        var startV = GetVAtDistance(start);
        var endV = GetVAtDistance(end);
        if (endV == 0f)
            endV = 1f;
        else if (startV > endV)
            startV = 0f;
        tile.SetUVs(startV, endV);
        tiles!.Add(tile);
    }

    // V along the path, in thousandths: a negative remainder (before the piece's start) gives 0.
    internal float GetVAtDistance(float distance)
    {
        var remainder = (pathStartDistance + distance) % TextureTileSize;
        var v = Mathx.InverseLerp(0f, TextureTileSize, remainder);
        return MathF.Round(v * 1000f, MidpointRounding.ToEven) / 1000f;
    }

    private (Matrix4x4 Matrix, Quaternion Rotation) MeshSpace() =>
        (Transform.WorldToLocalMatrix, Quaternion.Inverse(Transform.Rotation));

    // Writes the caps from vertex v and triangle index t on, moving both past what it wrote.
    private void WriteCaps(PathMeshTile tile, bool atStart, bool atEnd, Vector3[] vertices, Vector3[] normals, Vector2[] uvs,
        int[] triangles, ref int v, ref int t)
    {
        var profile = CrossSection.Vertices;
        var caps = CrossSection.Triangles;
        var n = profile.Length;
        var toLocal = MeshSpace();
        if (atStart)
        {
            var baseIndex = v;
            var normal = Vector3.Transform(Vector3.Transform(-Vector3.UnitZ, tile.StartPoint.Orientation), toLocal.Rotation);
            for (var i = 0; i < n; i++, v++)
            {
                vertices[v] = Vector3.Transform(tile.Vertices[i], toLocal.Matrix);
                normals[v] = normal;
                uvs[v] = new Vector2(profile[i].U, tile.UVs[i].Y);
            }
            foreach (var index in caps)
                triangles[t++] = index + baseIndex;
        }
        if (atEnd)
        {
            var baseIndex = v;
            var normal = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, tile.EndPoint.Orientation), toLocal.Rotation);
            for (var i = n; i < 2 * n; i++, v++)
            {
                vertices[v] = Vector3.Transform(tile.Vertices[i], toLocal.Matrix);
                normals[v] = normal;
                uvs[v] = new Vector2(profile[i - n].U, tile.UVs[i].Y);
            }
            // The same triangles mirrored, so the end cap faces forward.
            for (var i = 0; i + 2 < caps.Length; i += 3)
            {
                triangles[t++] = caps[i + 2] + baseIndex;
                triangles[t++] = caps[i + 1] + baseIndex;
                triangles[t++] = caps[i] + baseIndex;
            }
        }
    }

    private static T[] Grow<T>(T[] array, int extra)
    {
        var grown = new T[array.Length + extra];
        array.CopyTo(grown, 0);
        return grown;
    }
}
