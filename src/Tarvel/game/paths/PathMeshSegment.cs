using System.Numerics;
using System.Runtime.CompilerServices;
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

    // The spline's world-space points at the tile boundaries of the last generation (tile i runs from boundary i to
    // i + 1) and their distances: the mesh is swept from them, and the tiles are built from them when asked for.
    private SplineSample[] boundaries = [];
    private float[] boundaryDistances = [];
    private int boundaryCount;
    private List<PathMeshTile>? tiles;
    private bool tilesBuilt;

    /// <summary>The generated mesh; none until the segment is first enabled or generated.</summary>
    public Mesh? Mesh => mesh;

    public SplinePath? Path => path;

    public float StartDistance => startDistance;

    public float EndDistance => endDistance;

    public float PathStartDistance => pathStartDistance;

    /// <summary>The tiles of the last generation, in order along the path.</summary>
    /// <remarks>
    /// Built on first access from the spline points the mesh was swept from: play never reads them, so a level's
    /// set-up does not pay for hundreds of small tile objects.
    /// </remarks>
    public IReadOnlyList<PathMeshTile> Tiles
    {
        get
        {
            var list = tiles ??= [];
            if (!tilesBuilt)
                BuildTiles(list);
            return list;
        }
    }

    /// <summary>Places the segment on <paramref name="path"/>; takes effect at the next <see cref="GenerateMesh"/>.</summary>
    public void Setup(SplinePath path, float startDistance, float endDistance, float pathStartDistance)
    {
        this.path = path;
        this.startDistance = startDistance;
        this.endDistance = endDistance;
        this.pathStartDistance = pathStartDistance;
    }

    /// <summary>Builds the mesh again with <paramref name="resolution"/> tiles per distance unit (0: one tile).</summary>
    /// <remarks>
    /// Compiled optimised from its first call: a level's set-up calls it only once per segment, too seldom for the
    /// runtime to have optimised it before the set-up is over, while its loop runs over every vertex of the segment.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void GenerateMesh(int resolution)
    {
        var target = EnsureMesh();
        target.Clear();
        SampleBoundaries(resolution);
        if (boundaryCount == 0)
            return;

        // One pass over the boundaries: each ring of vertices is computed once and written as the end ring of the
        // tile before and the start ring of the tile after (tiles share no vertices), with room for both caps.
        var profile = CrossSection.Vertices;
        var lines = CrossSection.Lines;
        var n = profile.Length;
        var tileCount = boundaryCount - 1;
        var tileTriangles = lines.Length / 2 * 6;
        var vertices = new Vector3[(tileCount * 2 + 2) * n];
        var normals = new Vector3[vertices.Length];
        var uvs = new Vector2[vertices.Length];
        var triangles = new int[tileCount * tileTriangles + 2 * CrossSection.Triangles.Length];
        var (matrix, rotation) = MeshSpace();
        var v = GetVAtDistance(boundaryDistances[0]);
        for (var k = 0; k < boundaryCount; k++)
        {
            var at = boundaries[k];
            var endRing = (2 * k - 1) * n;
            var startRing = 2 * k * n;
            for (var i = 0; i < n; i++)
            {
                var world = at.Position + Vector3.Transform(new Vector3(profile[i].Point, 0f), at.Rotation);
                var position = Vector3.Transform(world, matrix);
                var normal = Vector3.Transform(Vector3.Transform(new Vector3(profile[i].Normal, 0f), at.Rotation), rotation);
                if (k > 0)
                {
                    vertices[endRing + i] = position;
                    normals[endRing + i] = normal;
                }
                if (k < tileCount)
                {
                    vertices[startRing + i] = position;
                    normals[startRing + i] = normal;
                }
            }
            if (k < tileCount)
            {
                var nextV = GetVAtDistance(boundaryDistances[k + 1]);
                var (startV, endV) = TileV(v, nextV);
                PathMeshTile.WriteUVs(profile, startV, endV, uvs.AsSpan(startRing, 2 * n));
                PathMeshTile.WriteTriangles(lines, n, startRing, triangles.AsSpan(k * tileTriangles, tileTriangles));
                v = nextV;
            }
        }

        // The caps: the first tile's start ring facing back along the path, the last tile's end ring facing forward.
        var caps = CrossSection.Triangles;
        var w = tileCount * 2 * n;
        var t = tileCount * tileTriangles;
        var startCap = w;
        var backward = Vector3.Transform(Vector3.Transform(-Vector3.UnitZ, boundaries[0].Rotation), rotation);
        for (var i = 0; i < n; i++, w++)
        {
            vertices[w] = vertices[i];
            normals[w] = backward;
            uvs[w] = uvs[i];
        }
        foreach (var index in caps)
            triangles[t++] = index + startCap;
        var endCap = w;
        var lastEndRing = (tileCount * 2 - 1) * n;
        var forward = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, boundaries[tileCount].Rotation), rotation);
        for (var i = 0; i < n; i++, w++)
        {
            vertices[w] = vertices[lastEndRing + i];
            normals[w] = forward;
            uvs[w] = uvs[lastEndRing + i];
        }
        WriteMirroredCap(caps, endCap, triangles, ref t);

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

    // The tile boundaries for a resolution: a tile every 1 / resolution from the start, the last one taking the rest
    // (so a length that is a whole number of steps ends with a full tile); each distance sampled once. Boundary k is
    // start + k × step, never a running sum: far along a spline, or with a tiny step, adding a step can round to no
    // change at all, and the tiles are counted first so that no rounding can make the loop endless.
    private void SampleBoundaries(float resolution)
    {
        tilesBuilt = false;
        boundaryCount = 0;
        if (path is null)
            return;
        // A negative resolution would step backwards; it means one tile, as 0 does.
        var step = resolution > 0f ? 1f / resolution : float.PositiveInfinity;
        var tiles = TileCount(endDistance - startDistance, resolution);
        if (tiles > ProceduralPathMesh.MaxTiles)
            throw new ArgumentOutOfRangeException(nameof(resolution), resolution,
                $"{tiles} tiles of 1/{resolution} over [{startDistance}, {endDistance}]; a piece holds at most {ProceduralPathMesh.MaxTiles}.");
        // The boundaries strictly inside the span, from an estimate mended to the exact float test.
        var inner = (int)Math.Max(0, tiles - 1);
        while (inner > 0 && !(Boundary(inner, step) < endDistance))
            inner--;
        while (Boundary(inner + 1, step) < endDistance)
            inner++;
        var count = inner + 2;
        if (boundaries.Length != count)
        {
            boundaries = new SplineSample[count];
            boundaryDistances = new float[count];
        }
        for (var k = 0; k <= inner; k++)
            boundaryDistances[k] = Boundary(k, step);
        boundaryDistances[count - 1] = endDistance;
        path.EvaluateAtDistances(boundaryDistances, boundaries);
        boundaryCount = count;
    }

    private float Boundary(int k, float step) => k == 0 ? startDistance : startDistance + k * step;

    /// <summary>
    /// How many tiles of 1 / <paramref name="resolution"/> a stretch of <paramref name="length"/> is cut into (the
    /// last taking the rest); one when the resolution is 0 or less.
    /// </summary>
    public static long TileCount(float length, float resolution)
    {
        if (!(resolution > 0f))
            return 1;
        var tiles = Math.Ceiling((double)length * resolution);
        return !(tiles >= 1) ? 1 : tiles > long.MaxValue / 2 ? long.MaxValue / 2 : (long)tiles;
    }

    private void BuildTiles(List<PathMeshTile> list)
    {
        tilesBuilt = true;
        list.Clear();
        if (boundaryCount == 0)
            return;
        var ringCount = 2 * CrossSection.Vertices.Length;
        var v = GetVAtDistance(boundaryDistances[0]);
        for (var k = 0; k + 1 < boundaryCount; k++)
        {
            var tile = new PathMeshTile();
            tile.Setup(path!, PointOf(boundaries[k]), PointOf(boundaries[k + 1]), CrossSection);
            var nextV = GetVAtDistance(boundaryDistances[k + 1]);
            var (startV, endV) = TileV(v, nextV);
            tile.SetUVs(startV, endV);
            tile.SetTriangleIndices(k * ringCount);
            list.Add(tile);
            v = nextV;
        }
    }

    private static Point PointOf(SplineSample sample) => new(sample.Position, sample.Rotation);

    // A tile that ends on a texture repeat runs up to V = 1; one that crosses it starts again at V = 0.
    private static (float Start, float End) TileV(float startV, float endV)
    {
        if (endV == 0f)
            endV = 1f;
        else if (startV > endV)
            startV = 0f;
        return (startV, endV);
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
            WriteMirroredCap(caps, baseIndex, triangles, ref t);
        }
    }

    // The cap's triangles turned the other way, so an end cap faces forward.
    private static void WriteMirroredCap(int[] caps, int baseIndex, int[] triangles, ref int t)
    {
        for (var i = 0; i + 2 < caps.Length; i += 3)
        {
            triangles[t++] = caps[i + 2] + baseIndex;
            triangles[t++] = caps[i + 1] + baseIndex;
            triangles[t++] = caps[i] + baseIndex;
        }
    }

    private static T[] Grow<T>(T[] array, int extra)
    {
        var grown = new T[array.Length + extra];
        array.CopyTo(grown, 0);
        return grown;
    }
}
