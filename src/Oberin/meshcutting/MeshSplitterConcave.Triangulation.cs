using System.Buffers;
using System.Numerics;

namespace Oberin.MeshCutting;

public sealed partial class MeshSplitterConcave
{
    /// <summary>Beyond this many turn tests a border's clipping is taken not to end; what is not filled by then stays open.</summary>
    private const int StepLimit = 9999;

    private const float InLineTolerance = 0.000001f;

    // A border being clipped: a circular doubly linked list of edge indices over pooled node arrays. The head follows
    // the list's first node as removals and insertions move it, since the final triangle's corner order depends on it.
    private int[] ringEdge = [];
    private int[] ringNext = [];
    private int[] ringPrev = [];
    private int ringHead;
    private int ringCount;
    private int ringFree;

    /// <summary>Fills every closed border by ear clipping; each emitted triangle's corners follow the border's direction.</summary>
    internal void CreateTriangles()
    {
        if (borderStarts.Count == 0)
            return;
        for (var b = 0; b < borderStarts.Count; b++)
        {
            var start = borderStarts[b];
            var end = b + 1 < borderStarts.Count ? borderStarts[b + 1] : linkedBorders.Count;
            FillBorder(start, end - start);
        }
    }

    private void FillBorder(int start, int length)
    {
        EnsureRing(2 * length + 1);
        var fwd = RunsAlongEdges(start, length);
        length = MeltShortEdges(start, length, fwd);
        for (var k = 0; k < length; k++)
        {
            ringNext[k] = k + 1 < length ? k + 1 : 0;
            ringPrev[k] = k > 0 ? k - 1 : length - 1;
        }
        ringHead = 0;
        ringCount = length;
        ringFree = length;

        // Every diagonal of a convex border lies inside it, and cutting ears off keeps it convex: its ears need no
        // test against the rest of the border, which makes filling it linear rather than quadratic.
        var convex = IsConvexRing(length, fwd);
        var cw = true;
        var failures = 0;
        var steps = 0;
        var current = ringHead;
        while (true)
        {
            if (ringCount < 4)
            {
                if (ringCount == 3)
                {
                    int e1 = ringEdge[ringHead], e2 = ringEdge[ringNext[ringHead]], e3 = ringEdge[ringPrev[ringHead]];
                    if (fwd)
                        AddTriangle(e1, e2, e3);
                    else
                        AddTriangle(e1, e3, e2);
                }
                return;
            }
            if (steps > StepLimit)
                return;

            var neighbour = fwd == cw ? ringNext[current] : ringPrev[current];
            var r = TestInnerSide(ref _edges[ringEdge[current]], ref _edges[ringEdge[neighbour]], cw);
            steps++;

            if (r == 0)
            {
                var melted = cw
                    ? Edge.MeltEdges(_edges[ringEdge[current]], _edges[ringEdge[neighbour]])
                    : Edge.MeltEdges(_edges[ringEdge[neighbour]], _edges[ringEdge[current]]);
                var node = RingInsertAfter(current, AppendEdge(melted));
                RingRemove(current);
                RingRemove(neighbour);
                current = node;
                continue;
            }

            if (r == 1)
            {
                var closing = cw
                    ? Edge.CloseEdges(_edges[ringEdge[current]], _edges[ringEdge[neighbour]])
                    : Edge.CloseEdges(_edges[ringEdge[neighbour]], _edges[ringEdge[current]]);
                var before = fwd == cw ? ringPrev[current] : ringNext[current];
                var after = fwd == cw ? ringNext[neighbour] : ringPrev[neighbour];
                var third = closing.SameVectors(_edges[ringEdge[before]]) ? before
                    : closing.SameVectors(_edges[ringEdge[after]]) ? after
                    : -1;
                if (third >= 0)
                {
                    EmitEar(current, neighbour, in closing, cw);
                    RingRemove(current);
                    RingRemove(neighbour);
                    current = ringNext[third];
                    RingRemove(third);
                    failures = 0;
                    continue;
                }
                var joint = cw ? _edges[ringEdge[current]].Right : _edges[ringEdge[current]].Left;
                if (convex || (!TestNewEdgeIntersect(in closing) && !EarHoldsBorderPoint(in closing, joint)))
                {
                    EmitEar(current, neighbour, in closing, cw);
                    closing.Flip();
                    var node = RingInsertAfter(current, AppendEdge(closing));
                    RingRemove(current);
                    RingRemove(neighbour);
                    current = node;
                    failures = 0;
                    continue;
                }
            }

            // A reflex turn or a diagonal that would cross the border: try the edge's other end, then move on.
            failures++;
            cw = !cw;
            if (failures > 1)
            {
                current = fwd == cw ? ringNext[current] : ringPrev[current];
                failures = 0;
            }
        }
    }

    /// <summary>
    /// Whether the ring turns nowhere to the left of its edges' direction by more than the in-line tolerance (the
    /// clipping melts such turns as straight): a clockwise border without a reflex corner.
    /// </summary>
    private bool IsConvexRing(int length, bool fwd)
    {
        for (var k = 0; k < length; k++)
        {
            var next = k + 1 < length ? k + 1 : 0;
            ref var a = ref _edges[ringEdge[fwd ? k : next]];
            ref var b = ref _edges[ringEdge[fwd ? next : k]];
            if (TestInnerSide(ref a, ref b, true) < 0)
                return false;
        }
        return true;
    }

    /// <summary>Whether the border's list runs along its edges' directions, told at its first edge that is not shorter than the tolerance.</summary>
    private bool RunsAlongEdges(int start, int length)
    {
        if (length < 2)
            return false;
        var border = linkedBorders.Items;
        var first = 0;
        while (first < length - 1 && IsShort(in _edges[border[start + first]]))
            first++;
        var next = first + 1 < length ? first + 1 : 0;
        return SplitterHelper.CompareVector2(_edges[border[start + first]].Right, _edges[border[start + next]].Left);
    }

    private static bool IsShort(in Edge edge) => SplitterHelper.CompareVector2(edge.Left, edge.Right);

    /// <summary>
    /// Copies the border into the ring, each edge shorter than the tolerance melted into the edge after it (so that the
    /// border stays joined end to end); answers how many edges the ring holds. A border of three edges is left whole.
    /// </summary>
    private int MeltShortEdges(int start, int length, bool fwd)
    {
        var border = linkedBorders.Items;
        var count = 0;
        var pending = -1;
        var left = length;
        for (var k = 0; k < length; k++)
        {
            var e = border[start + k];
            if (pending >= 0)
            {
                e = AppendEdge(fwd ? Edge.MeltEdges(_edges[pending], _edges[e]) : Edge.MeltEdges(_edges[e], _edges[pending]));
                pending = -1;
            }
            if (left > 3 && IsShort(in _edges[e]))
            {
                pending = e;
                left--;
                continue;
            }
            ringEdge[count++] = e;
        }
        if (pending >= 0)
        {
            if (count == 0)
                ringEdge[count++] = pending;
            else
                ringEdge[0] = AppendEdge(fwd ? Edge.MeltEdges(_edges[pending], _edges[ringEdge[0]]) : Edge.MeltEdges(_edges[ringEdge[0]], _edges[pending]));
        }
        return count;
    }

    /// <summary>
    /// Where the far end of <paramref name="nextEdge"/> lies seen along <paramref name="currentEdge"/>: 1 to its
    /// right, −1 to its left, 0 in line. With <paramref name="cw"/> the far end is the next edge's Right, else its Left.
    /// </summary>
    private static int TestInnerSide(ref Edge currentEdge, ref Edge nextEdge, bool cw)
    {
        var normal = currentEdge.Normal;
        var point = cw ? nextEdge.Right : nextEdge.Left;
        var s = Vector2.Dot(normal, point - currentEdge.Left);
        if (s < -InLineTolerance)
            return 1;
        if (s >= InLineTolerance)
            return -1;
        return 0;
    }

    /// <summary>
    /// True when the edge properly crosses any edge of the border being clipped. Border edges that end where the
    /// diagonal ends only touch it; they are passed over, since two copies of one cut point a few hundred-millionths
    /// apart, on edges nearly in line, would otherwise look like a crossing just inside the fraction margin.
    /// </summary>
    private bool TestNewEdgeIntersect(in Edge edge)
    {
        var edges = _edges.Items;
        var node = ringHead;
        for (var k = 0; k < ringCount; k++)
        {
            ref var other = ref edges[ringEdge[node]];
            node = ringNext[node];
            if (SplitterHelper.CompareVector2(other.Left, edge.Left) || SplitterHelper.CompareVector2(other.Left, edge.Right)
                || SplitterHelper.CompareVector2(other.Right, edge.Left) || SplitterHelper.CompareVector2(other.Right, edge.Right))
                continue;
            if (edge.EdgeIntersect(in other))
                return true;
        }
        return false;
    }

    /// <summary>
    /// True when a point of the border lies inside the ear (closing's two ends and the joint) or on one of its sides.
    /// A diagonal that crosses nothing can still pass outside the border when the rest of the border curls up inside
    /// the ear, as the inner arc of a crescent does; cutting such an ear would cap area outside the border and leave
    /// the rest inside out.
    /// </summary>
    private bool EarHoldsBorderPoint(in Edge closing, Vector2 joint)
    {
        var a = closing.Left;
        var b = closing.Right;
        var c = joint;
        // The ear's own turning sense, so that inside means the same side of all three sides.
        var area = Cross(b - a, c - a);
        if (area == 0f)
            return false;
        var sign = area > 0f ? 1f : -1f;
        float ab = (b - a).Length(), bc = (c - b).Length(), ca = (a - c).Length();
        var edges = _edges.Items;
        var node = ringHead;
        for (var k = 0; k < ringCount; k++)
        {
            ref var e = ref edges[ringEdge[node]];
            if (Holds(e.Left) || Holds(e.Right))
                return true;
            node = ringNext[node];
        }
        return false;

        // Inside by more than the in-line tolerance as a distance from each side: as a bare cross product the margin
        // would grow with the side's length, and a point of a long ear's far side would slip past it. A point on a
        // side, within that tolerance of it, counts as well unless it is one of the ear's corners: the border touches
        // that side there, as the far arc of a sliver lying along the ear's side does, and what is left beyond it
        // would be inside out.
        bool Holds(Vector2 p)
        {
            float ta = InLineTolerance * ab, tb = InLineTolerance * bc, tc = InLineTolerance * ca;
            var da = sign * Cross(b - a, p - a);
            if (da <= -ta)
                return false;
            var db = sign * Cross(c - b, p - b);
            if (db <= -tb)
                return false;
            var dc = sign * Cross(a - c, p - c);
            if (dc <= -tc)
                return false;
            if (da > ta && db > tb && dc > tc)
                return true;
            return !SplitterHelper.CompareVector2(p, a) && !SplitterHelper.CompareVector2(p, b) && !SplitterHelper.CompareVector2(p, c);
        }
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private void EmitEar(int current, int neighbour, in Edge closing, bool cw)
    {
        var a = _edges[ringEdge[current]];
        var b = _edges[ringEdge[neighbour]];
        if (cw)
            AddTriangle(in a, in b, in closing);
        else
            AddTriangle(in a, in closing, in b);
    }

    private void AddTriangle(int edge1, int edge2, int edge3) =>
        AddTriangle(in _edges[edge1], in _edges[edge2], in _edges[edge3]);

    private void AddTriangle(in Edge edge1, in Edge edge2, in Edge edge3)
    {
        var list = triList!;
        list.Add(edge1.IndexRight);
        list.Add(edge2.IndexRight);
        list.Add(edge3.IndexRight);
        if (UseCapUV)
        {
            var uvs = uvList!;
            uvs.Add(edge1.UVRight);
            uvs.Add(edge2.UVRight);
            uvs.Add(edge3.UVRight);
        }
    }

    /// <summary>Turns the cap triangles into cap vertices of both halves; the upper cap is wound against the lower.</summary>
    private void AddTrianglesToMesh()
    {
        var list = triList!;
        var count = list.Count;
        if (count == 0)
            return;
        var n = Vector3.Transform(_splitPlane.Normal, Quaternion.Inverse(_ownRotation));
        var mesh = _mesh;
        // Cap vertices come in pairs, upper then lower: up[i] = pairs[2i], down[i] = pairs[2i + 1].
        var pairs = ArrayPool<int>.Shared.Rent(2 * count);
        try
        {
            var refs = list.Items;
            for (var i = 0; i < count; i++)
            {
                if (UseCapUV)
                {
                    var uv = uvList![i];
                    pairs[2 * i] = mesh.AddCapVertex(refs[i], -n, uv);
                    pairs[2 * i + 1] = mesh.AddCapVertex(refs[i], n, uv);
                }
                else
                {
                    pairs[2 * i] = mesh.AddCapVertex(refs[i], -n);
                    pairs[2 * i + 1] = mesh.AddCapVertex(refs[i], n);
                }
            }
            if (count < 3)
                return;
            var up = mesh.trisUp;
            var down = mesh.trisDown;
            for (var j = 0; j + 2 < count; j += 3)
            {
                up.Add(pairs[2 * j]);
                up.Add(pairs[2 * (j + 2)]);
                up.Add(pairs[2 * (j + 1)]);
                down.Add(pairs[2 * j + 1]);
                down.Add(pairs[2 * (j + 1) + 1]);
                down.Add(pairs[2 * (j + 2) + 1]);
            }
        }
        finally
        {
            ArrayPool<int>.Shared.Return(pairs);
        }
    }

    private int AppendEdge(in Edge edge)
    {
        var index = _edges.Count;
        _edges.Add(edge);
        return index;
    }

    private int RingInsertAfter(int node, int edgeIndex)
    {
        var id = ringFree++;
        ringEdge[id] = edgeIndex;
        var after = ringNext[node];
        ringNext[id] = after;
        ringPrev[id] = node;
        ringPrev[after] = id;
        ringNext[node] = id;
        ringCount++;
        return id;
    }

    private void RingRemove(int node)
    {
        if (node == ringHead)
            ringHead = ringNext[node];
        ringNext[ringPrev[node]] = ringNext[node];
        ringPrev[ringNext[node]] = ringPrev[node];
        ringCount--;
    }

    private void EnsureRing(int size)
    {
        if (ringEdge.Length >= size)
            return;
        ReleaseRing();
        var pool = ArrayPool<int>.Shared;
        ringEdge = pool.Rent(size);
        ringNext = pool.Rent(size);
        ringPrev = pool.Rent(size);
    }

    private void ReleaseRing()
    {
        if (ringEdge.Length == 0)
            return;
        var pool = ArrayPool<int>.Shared;
        pool.Return(ringEdge);
        pool.Return(ringNext);
        pool.Return(ringPrev);
        ringEdge = ringNext = ringPrev = [];
    }

    /// <summary>Tests set this to look at the borders and edges after the cap is made.</summary>
    internal bool KeepWorkBuffers;

    private void ReleaseWorkBuffers()
    {
        ReleaseRing();
        if (KeepWorkBuffers)
            return;
        triList?.Release();
        uvList?.Release();
        _edges.Release();
        linkedBorders.Release();
        borderCount = borderStarts.Count;
        borderStarts.Release();
    }
}
