using System.Numerics;

namespace Oberin.MeshCutting;

/// <summary>
/// Cuts a mesh by a plane and caps a section of any shape: the cut segments are linked into closed borders in the
/// plane, given one turning sense, and each border is filled by ear clipping. Borders are filled one by one; an inner
/// border is not subtracted from the one around it.
/// </summary>
public sealed partial class MeshSplitterConcave : IMeshSplitter
{
    public bool UseCapUV;
    public bool CustomUV;
    public Vector2 CapUVMin = Vector2.Zero;
    public Vector2 CapUVMax = Vector2.One;

    private readonly MeshContainer _mesh;
    private readonly PlaneMath _splitPlane;
    private readonly Quaternion _splitRotation;
    private readonly Quaternion _ownRotation;
    internal readonly CutList<Edge> _edges;
    private readonly PlaneSplit section = new();

    /// <summary>The plane's 2D frame (<see cref="PlaneSplit.Frame"/>), set by <see cref="MeshSplit"/>.</summary>
    private Vector3 across, along;

    /// <summary>The section passes through a mesh vertex on the plane, where it may touch itself.</summary>
    private bool throughVertex;

    /// <summary>The closed borders, one after another: edge indices in border order, each border's start in <see cref="borderStarts"/>.</summary>
    internal readonly CutList<int> linkedBorders = new(0);
    internal readonly CutList<int> borderStarts = new(0);
    internal CutList<int>? triList;
    internal CutList<Vector2>? uvList;

    public MeshSplitterConcave(MeshContainer meshContainer, PlaneMath splitPlane, Quaternion splitRotation)
    {
        ArgumentNullException.ThrowIfNull(meshContainer);
        ArgumentNullException.ThrowIfNull(splitPlane);
        _mesh = meshContainer;
        _splitPlane = splitPlane;
        _splitRotation = splitRotation;
        _ownRotation = meshContainer.Node.Rotation;
        _edges = new CutList<Edge>(meshContainer.VertexCount / 10);
    }

    /// <summary>How many closed borders the section gave (after <see cref="MeshCreateCaps"/>).</summary>
    internal int BorderCount => borderStarts.Count > 0 ? borderStarts.Count : borderCount;

    private int borderCount;

    public void SetCapUV(bool useCapUV, bool customUV, Vector2 uvMin, Vector2 uvMax)
    {
        UseCapUV = useCapUV;
        CustomUV = customUV;
        CapUVMin = uvMin;
        CapUVMax = uvMax;
    }

    public void MeshSplit()
    {
        var mesh = _mesh;
        section.Release();
        if (!section.Run(mesh, _splitPlane, out _))
            return;
        (across, along) = PlaneSplit.Frame(_splitRotation, mesh.size);
        var segments = section.Segments;
        // Linking and clipping add about as many edges again as the section has.
        _edges.Reserve(segments.Count);
        for (var k = 0; k + 1 < segments.Count; k += 2)
            AddEdge(segments[k], segments[k + 1]);
        section.Release();
    }

    public void MeshCreateCaps()
    {
        if (_edges.Count == 0)
            return;
        var capacity = _mesh.VertexCount / 4;
        triList = new CutList<int>(capacity);
        uvList = new CutList<Vector2>(capacity);
        try
        {
            LinkEdges();
            if (throughVertex)
                SplitPinchedBorders();
            CheckNormals();
            if (UseCapUV)
                CreateUVs();
            CreateTriangles();
            AddTrianglesToMesh();
        }
        finally
        {
            ReleaseWorkBuffers();
        }
    }

    /// <summary>
    /// Records a segment of the section, with its ends in the plane's 2D frame, unless its two ends are the very same
    /// point there. A segment shorter than the tolerance is kept: dropping it would leave its neighbours' ends apart,
    /// and where the plane passes next to a vertex several such segments in a row leave a gap wider than the
    /// tolerance, which splits the border. They are melted into their neighbours before the border is filled.
    /// </summary>
    private void AddEdge(int index0, int index1)
    {
        var mesh = _mesh;
        var left = InPlane(mesh.PlacedPosition(index0));
        var right = InPlane(mesh.PlacedPosition(index1));
        if (left == right)
            return;
        throughVertex |= index0 < mesh.VertexCount || index1 < mesh.VertexCount;
        _edges.Add(new Edge { IndexLeft = index0, IndexRight = index1, Left = left, Right = right });
    }

    private Vector2 InPlane(Vector3 placed) => new(Vector3.Dot(across, placed), Vector3.Dot(along, placed));

    /// <summary>Gives every border the same turning sense: each turns right at its topmost point.</summary>
    internal void CheckNormals()
    {
        var edges = _edges.Items;
        for (var b = 0; b < borderStarts.Count; b++)
        {
            var start = borderStarts[b];
            var end = b + 1 < borderStarts.Count ? borderStarts[b + 1] : linkedBorders.Count;
            var border = linkedBorders.Items;
            var top = start;
            for (var k = start + 1; k < end; k++)
                if (edges[border[k]].Right.Y > edges[border[top]].Right.Y)
                    top = k;
            var next = top + 1 < end ? top + 1 : start;
            var previous = top > start ? top - 1 : end - 1;
            ref var topEdge = ref edges[border[top]];
            var neighbour = SplitterHelper.CompareVector2(edges[border[next]].Left, topEdge.Right) ? next : previous;
            var turn = TestInnerSide(ref topEdge, ref edges[border[neighbour]], true);
            // On a flat top cut into pieces, copies of one corner differ by rounding, so the edge found topmost may
            // end in line with its neighbour, or at a corner that is not the top one. The enclosed area's sign
            // (negative, with y up, for a border that runs clockwise) agrees with the turn at a true top corner and
            // settles every such case; the turn decides only a border without area.
            // Measured from a point of the border: a small section far from the frame's origin would otherwise sum
            // large products that cancel, and rounding could give a thin border the wrong sign.
            var area = 0f;
            var o = edges[border[start]].Left;
            for (var k = start; k < end; k++)
            {
                ref var e = ref edges[border[k]];
                Vector2 l = e.Left - o, r = e.Right - o;
                area += l.X * r.Y - r.X * l.Y;
            }
            if (area != 0f)
                turn = area > 0f ? -1 : 1;
            if (turn == -1)
                for (var k = start; k < end; k++)
                    edges[border[k]].Flip();
        }
    }

    /// <summary>Maps each border on its own onto the whole UV rectangle (or onto the custom one).</summary>
    private void CreateUVs()
    {
        var edges = _edges.Items;
        var border = linkedBorders.Items;
        for (var b = 0; b < borderStarts.Count; b++)
        {
            var start = borderStarts[b];
            var end = b + 1 < borderStarts.Count ? borderStarts[b + 1] : linkedBorders.Count;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (var k = start; k < end; k++)
            {
                min = Vector2.Min(min, edges[border[k]].Left);
                max = Vector2.Max(max, edges[border[k]].Left);
            }
            var size = max - min;
            var range = CapUVMax - CapUVMin;
            for (var k = start; k < end; k++)
            {
                ref var e = ref edges[border[k]];
                var uvLeft = (e.Left - min) / size;
                var uvRight = (e.Right - min) / size;
                if (CustomUV)
                {
                    uvLeft = uvLeft * range + CapUVMin;
                    uvRight = uvRight * range + CapUVMin;
                }
                e.UVLeft = uvLeft;
                e.UVRight = uvRight;
            }
        }
    }
}
