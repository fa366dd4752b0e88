using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Splines;
using Oberin.Core.Utilities;

namespace Tarvel.Paths;

/// <summary>
/// The walkable surface of one path piece, swept along its spline with the piece's holes left open.
/// </summary>
/// <remarks>
/// The surface is built when the piece is enabled and again whenever the spline's number of spans or its length
/// changes (watched once a frame); it is cleared when the piece is disabled. One segment per span between waypoints,
/// minus the holes; each segment is a child of <see cref="PathHolder"/>.
/// </remarks>
public class ProceduralPathMesh : Behaviour, IValidatedContent
{
    /// <summary>The piece's spline.</summary>
    public SplinePath Path = null!;

    /// <summary>Copied once per segment.</summary>
    public PathMeshSegment SegmentPrefab = null!;

    /// <summary>Parent of the generated segments; every child of it is destroyed when the mesh is cleared.</summary>
    public Transform PathHolder = null!;

    /// <summary>
    /// Most tiles one piece may be cut into: <see cref="Resolution"/> × the spline's length, rounded up. The shipped
    /// pieces use at most 56 (14 units at 4 a unit); a piece at the limit builds in about a fifth of a second.
    /// </summary>
    public const int MaxTiles = 20_000;

    /// <summary>Tiles per distance unit (tile length 1 / <see cref="Resolution"/>; 0 gives one tile per segment).</summary>
    public int Resolution = 4;

    /// <summary>Length of one hole tile.</summary>
    public float LogSize = 1f;

    /// <summary>The gaps of this piece.</summary>
    public List<Hole> Holes = [];

    private List<PathMeshSegment>? segments;
    private float seenMaxNative = float.NaN;
    private float seenLength = float.NaN;

    /// <summary>Offset added to distances when texture coordinates are computed; handed to every segment.</summary>
    public float StartDistance { get; set; }

    /// <summary>The segments of the last generation, in order along the path.</summary>
    public IReadOnlyList<PathMeshSegment> Segments => segments ??= [];

    /// <summary>Builds the surface again from the spline and the holes.</summary>
    public void GenerateMesh()
    {
        // Seen before the check, so a spline edited into too many tiles is reported once, not on every frame.
        seenMaxNative = Path.MaxNativePosition;
        seenLength = Path.Length;
        if (TileProblem() is { } problem)
            throw ContentErrors.Error(this, nameof(Resolution), problem);
        ClearMesh();
        CreateSegments();
        foreach (var segment in Segments)
            segment.GenerateMesh(Resolution);
    }

    /// <summary>Gives every segment a convex mesh collider of its own mesh.</summary>
    public void SetMeshColliders()
    {
        foreach (var segment in Segments)
        {
            var collider = segment.GetComponent<MeshCollider>() ?? segment.GameObject.AddComponent<MeshCollider>();
            collider.Convex = true;
            collider.Mesh = segment.Mesh;
        }
    }

    /// <inheritdoc />
    public string? Validate(out string field)
    {
        field = Path is null ? nameof(Path) : SegmentPrefab is null ? nameof(SegmentPrefab) : PathHolder is null ? nameof(PathHolder) : "";
        if (field.Length != 0)
            return "is required";
        if (Resolution < 0)
        {
            field = nameof(Resolution);
            return $"tiles per unit can't be negative ({Resolution})";
        }
        if (!(LogSize > 0f))
        {
            field = nameof(LogSize);
            return $"a hole tile must be longer than 0, not {LogSize}";
        }
        if (TileProblem() is { } tiles)
        {
            field = nameof(Resolution);
            return tiles;
        }
        if (Holes is null)
        {
            field = nameof(Holes);
            return "expected a list, found nothing";
        }
        for (var i = 0; i < Holes.Count; i++)
        {
            if (Holes[i].TileCount < 0)
            {
                field = $"{nameof(Holes)}[{i}].{nameof(Hole.TileCount)}";
                return $"a hole can't be {Holes[i].TileCount} tiles long";
            }
        }
        return null;
    }

    /// <summary>
    /// Why the surface would hold more than <see cref="MaxTiles"/> tiles; null when it would not, or when the spline
    /// has not been read yet (a piece is checked again before it is built).
    /// </summary>
    internal string? TileProblem()
    {
        if (Path is null || Path.Spline.WaypointCount < 2)
            return null;
        var length = Path.Length;
        var tiles = float.IsFinite(length) ? PathMeshSegment.TileCount(length, Resolution) : long.MaxValue;
        return tiles <= MaxTiles ? null
            : $"is {Resolution}: {Resolution} tiles per unit over the spline's length of {length} make {tiles} tiles; a piece holds at most {MaxTiles} (lower the resolution or split the piece).";
    }

    protected override void OnEnable() => GenerateMesh();

    protected override void OnDisable() => ClearMesh();

    protected override void Update()
    {
        if (Path.MaxNativePosition != seenMaxNative || Path.Length != seenLength)
            GenerateMesh();
    }

    private void ClearMesh()
    {
        for (var i = PathHolder.ChildCount - 1; i >= 0; i--)
            Destroy(PathHolder.GetChild(i).GameObject);
        segments?.Clear();
    }

    private void CreateSegments()
    {
        var list = segments ??= [];
        foreach (var span in GetSegmentPositions())
        {
            var segment = Instantiate(SegmentPrefab, PathHolder, worldPositionStays: false);
            segment.Setup(Path, span.Min, span.Max, StartDistance);
            list.Add(segment);
        }
    }

    private List<FloatRange> GetSegmentPositions()
    {
        var spans = new List<FloatRange>();
        var spanCount = (int)MathF.Floor(Path.MaxNativePosition);
        for (var k = 1; k <= spanCount; k++)
            spans.Add(new FloatRange(Path.NativeToDistance(k - 1), Path.NativeToDistance(k)));

        var length = Path.Length;
        foreach (var hole in Holes)
        {
            var hs = MathF.Max(0f, hole.Start);
            var he = MathF.Min(length, LogSize * hole.TileCount + hole.Start);
            for (var i = 0; i < spans.Count;)
            {
                var (ss, se) = (spans[i].Min, spans[i].Max);
                if (hs <= ss && he >= se)
                {
                    spans.RemoveAt(i);
                    continue;
                }
                if (hs > ss && he < se)
                {
                    spans[i] = new FloatRange(ss, hs);
                    spans.Insert(i + 1, new FloatRange(he, se));
                    i++;
                    continue;
                }
                if (he > ss && hs <= ss)
                    spans[i] = new FloatRange(he, se);
                else if (hs < se && he >= se)
                    spans[i] = new FloatRange(ss, hs);
                i++;
            }
        }
        return spans;
    }
}
