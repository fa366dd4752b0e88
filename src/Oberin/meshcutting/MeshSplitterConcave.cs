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
    private readonly int[] triIndicies = new int[3];
    private readonly float[] lineLerp = new float[3];
    private readonly bool[] lineHit = new bool[3];
    private readonly Vector3[] triVertices = new Vector3[3];
    private readonly int[] smallTri = new int[3];
    private readonly int[] bigTri = new int[6];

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
        var plane = _splitPlane;
        var tris = mesh.triangles;
        var ws = mesh.wsVerts;
        var up = mesh.trisUp;
        var down = mesh.trisDown;
        for (var i = 0; i < tris.Length - 2; i += 3)
        {
            int i0 = tris[i], i1 = tris[i + 1], i2 = tris[i + 2];
            triIndicies[0] = i0;
            triIndicies[1] = i1;
            triIndicies[2] = i2;
            Vector3 p0 = ws[i0], p1 = ws[i1], p2 = ws[i2];
            SplitterHelper.CrossEdges(plane, p0, p1, p2, lineLerp, lineHit);
            bool h0 = lineHit[0], h1 = lineHit[1], h2 = lineHit[2];

            if ((h0 && h1) || (h1 && h2) || (h0 && h2) || (h0 && SplitterHelper.OnPlane(plane, p2)) || (h1 && SplitterHelper.OnPlane(plane, p0)) || (h2 && SplitterHelper.OnPlane(plane, p1)))
            {
                // With one edge crossed, one of the two cut points lands on the corner opposite it (fraction 0 or 1)
                // and one of the three pieces has no area; the split stays right without a case of its own.
                var offset = h2 ? (h0 ? 2 : 1) : 0;
                SplitTriangle(triIndicies, lineLerp, offset);
            }
            else
            {
                triVertices[0] = p0;
                triVertices[1] = p1;
                triVertices[2] = p2;
                var list = SplitterHelper.GetPlaneSide(plane, triVertices) > 0f ? up : down;
                list.Add(i0);
                list.Add(i1);
                list.Add(i2);
            }
        }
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
            CalculateRotatedEdges();
            LinkEdges();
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

    /// <summary>The plane separates corner c1 = offset + 1 from the other two: one small and two big triangles.</summary>
    private void SplitTriangle(int[] triIndicies, float[] lineLerp, int offset)
    {
        int c0 = offset, c1 = (offset + 1) % 3, c2 = (offset + 2) % 3;
        var mesh = _mesh;
        // With one edge crossed, the other cut point is the corner on the plane: a at corner c0, or b at corner c2.
        // The fraction of that edge, taken as it comes, would place it off the corner by as much as the corner's
        // distance from the plane over the edge's slope, far off for an edge nearly in the plane, where its
        // neighbours meet the corner itself.
        var a = mesh.AddLerpVertex(triIndicies[c0], triIndicies[c1], lineHit[c0] ? lineLerp[c0] : 0f);
        var b = mesh.AddLerpVertex(triIndicies[c1], triIndicies[c2], lineHit[c1] ? lineLerp[c1] : 1f);
        AddEdge(a, b);
        smallTri[0] = a;
        smallTri[1] = triIndicies[c1];
        smallTri[2] = b;
        bigTri[0] = triIndicies[c0];
        bigTri[1] = a;
        bigTri[2] = b;
        bigTri[3] = triIndicies[c0];
        bigTri[4] = b;
        bigTri[5] = triIndicies[c2];
        var smallUp = _splitPlane.PointSide(mesh.wsVerts[triIndicies[c1]]) > 0f;
        var small = smallUp ? mesh.trisUp : mesh.trisDown;
        var big = smallUp ? mesh.trisDown : mesh.trisUp;
        small.Add(smallTri[0]);
        small.Add(smallTri[1]);
        small.Add(smallTri[2]);
        for (var k = 0; k < 6; k++)
            big.Add(bigTri[k]);
    }

    /// <summary>
    /// Records a cut segment unless its two ends are one point: in space, and in the plane's frame in which the
    /// borders are linked. Ends that are one point only in space (each coordinate within the tolerance, while one
    /// of the frame's is not) are not joined when linking, so dropping the segment would split a border there.
    /// </summary>
    private void AddEdge(int index0, int index1)
    {
        var ws = _mesh.wsVertsNew!;
        var vertexCount = _mesh.VertexCount;
        Vector3 p0 = ws[index0 - vertexCount], p1 = ws[index1 - vertexCount];
        if (SplitterHelper.CompareVector3(p0, p1))
        {
            var q = Quaternion.Inverse(_splitRotation);
            var r0 = Vector3.Transform(p0, q);
            var r1 = Vector3.Transform(p1, q);
            if (SplitterHelper.CompareVector2(r0.X, r0.Z, r1.X, r1.Z))
                return;
        }
        _edges.Add(new Edge { IndexLeft = index0, IndexRight = index1 });
    }

    /// <summary>Turns the cut segments into the plane's 2D frame, in which the plane normal is the y axis.</summary>
    private void CalculateRotatedEdges()
    {
        var q = Quaternion.Inverse(_splitRotation);
        var ws = _mesh.wsVertsNew!;
        var vertexCount = _mesh.VertexCount;
        var edges = _edges.Items;
        for (var i = 0; i < _edges.Count; i++)
        {
            ref var e = ref edges[i];
            var l = Vector3.Transform(ws[e.IndexLeft - vertexCount], q);
            var r = Vector3.Transform(ws[e.IndexRight - vertexCount], q);
            e.Left = new Vector2(l.X, l.Z);
            e.Right = new Vector2(r.X, r.Z);
        }
    }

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
            var area = 0f;
            for (var k = start; k < end; k++)
            {
                ref var e = ref edges[border[k]];
                area += e.Left.X * e.Right.Y - e.Right.X * e.Left.Y;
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
