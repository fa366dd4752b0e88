using System.Buffers;

namespace Oberin.MeshCutting;

public sealed partial class MeshSplitterConcave
{
    /// <summary>
    /// Links the unordered cut edges into closed borders. A chain is a run of edges in which each edge's Left meets
    /// the next edge's Right; the current chain takes in, one after another, the chains whose first edge continues its
    /// loose end (flipped when it is the edge's Left that meets it) until it closes; a chain that nothing continues is
    /// left for others to take in. Chains left open with at least 3 edges are closed by a straight edge.
    /// </summary>
    /// <remarks>
    /// Chains are kept as index links over the edge array (an edge is in one chain at a time, so its index names its
    /// node), which makes joining two chains constant time. The chain that continues a loose end is found through the
    /// edges' end points sorted along the frame's x axis: a chain's first edge stays where it is until the chain is
    /// taken in, so the index holds for every chain still waiting, and linking costs about n log n rather than n².
    /// </remarks>
    internal void LinkEdges()
    {
        var m = _edges.Count;
        // A lone cut edge can make no border; the section is skipped.
        if (m < 2)
            return;
        var pool = ArrayPool<int>.Shared;
        // Joining open chains adds up to one edge per chain, and each needs a link.
        var nextInChain = pool.Rent(2 * m);
        var head = pool.Rent(m);
        var tail = pool.Rent(m);
        var count = pool.Rent(m);
        var waiting = ArrayPool<bool>.Shared.Rent(m);
        var keys = ArrayPool<float>.Shared.Rent(2 * m);
        var ends = pool.Rent(2 * m);
        try
        {
            var edges = _edges.Items;
            for (var c = 0; c < m; c++)
            {
                head[c] = c;
                tail[c] = c;
                count[c] = 1;
                nextInChain[c] = -1;
                waiting[c] = true;
                // End 2e is edge e's Left, 2e + 1 its Right.
                keys[2 * c] = edges[c].Left.X;
                keys[2 * c + 1] = edges[c].Right.X;
                ends[2 * c] = 2 * c;
                ends[2 * c + 1] = 2 * c + 1;
            }
            keys.AsSpan(0, 2 * m).Sort(ends.AsSpan(0, 2 * m));

            for (var current = 0; current < m; current++)
            {
                if (!waiting[current])
                    continue;
                while (true)
                {
                    var end = edges[tail[current]].Left;
                    var found = FindContinuation(end, head[current]);
                    if (found < 0)
                        break;
                    var candidate = found >> 1;
                    if ((found & 1) == 0)
                        for (var e = head[candidate]; e >= 0; e = nextInChain[e])
                            edges[e].Flip();
                    nextInChain[tail[current]] = head[candidate];
                    tail[current] = tail[candidate];
                    count[current] += count[candidate];
                    waiting[candidate] = false;
                    if (SplitterHelper.CompareVector2(edges[tail[current]].Left, edges[head[current]].Right))
                    {
                        AddBorder(current);
                        waiting[current] = false;
                        break;
                    }
                }
            }

            JoinOpenChains(m, nextInChain, head, tail, count, waiting);
            for (var c = 0; c < m; c++)
            {
                if (!waiting[c] || count[c] < 3)
                    continue;
                var firstEdge = _edges[head[c]];
                var lastEdge = _edges[tail[c]];
                var closing = new Edge
                {
                    IndexLeft = firstEdge.IndexRight,
                    IndexRight = lastEdge.IndexLeft,
                    Left = firstEdge.Right,
                    Right = lastEdge.Left,
                };
                AddBorder(c);
                linkedBorders.Add(_edges.Count);
                _edges.Add(closing);
            }
        }
        finally
        {
            pool.Return(nextInChain);
            pool.Return(head);
            pool.Return(tail);
            pool.Return(count);
            ArrayPool<bool>.Shared.Return(waiting);
            ArrayPool<float>.Shared.Return(keys);
            pool.Return(ends);
        }

        void AddBorder(int chain)
        {
            borderStarts.Add(linkedBorders.Count);
            for (var e = head[chain]; e >= 0; e = nextInChain[e])
                linkedBorders.Add(e);
        }

        // The waiting chain whose first edge meets the point, other than the chain that starts with edge own: as 2c + 1
        // when the edge's Right meets it, 2c when its Left does (the chain is then taken in flipped); -1 when none does.
        int FindContinuation(System.Numerics.Vector2 point, int own)
        {
            var tolerance = SplitterHelper.Threshold;
            int lo = 0, hi = 2 * m;
            while (lo < hi)
            {
                var mid = (lo + hi) >> 1;
                if (keys[mid] <= point.X - tolerance)
                    lo = mid + 1;
                else
                    hi = mid;
            }
            var flipped = -1;
            var edgesNow = _edges.Items;
            for (var k = lo; k < 2 * m && keys[k] < point.X + tolerance; k++)
            {
                var at = ends[k];
                var c = at >> 1;
                if (!waiting[c] || head[c] != c || c == own)
                    continue;
                var right = (at & 1) == 1;
                if (!SplitterHelper.CompareVector2(right ? edgesNow[c].Right : edgesNow[c].Left, point))
                    continue;
                if (right)
                    return at;
                if (flipped < 0)
                    flipped = at;
            }
            return flipped;
        }
    }

    /// <summary>
    /// A loop of the section broken in two places, where two copies of a seam edge are cut points a few tolerances
    /// apart, is left as two open chains; closing each on its own would lay two straight edges across the section and
    /// leave a sliver between them uncapped. So a chain's loose end is first continued by the nearest loose end of
    /// another open chain, when that lies nearer than its own other end and within a gap that only such a seam
    /// leaves: the loose ends of separate pieces of an open mesh stay apart.
    /// </summary>
    private void JoinOpenChains(int m, int[] nextInChain, int[] head, int[] tail, int[] count, bool[] waiting)
    {
        var maxGap = 100f * SplitterHelper.Threshold;
        for (var c = 0; c < m; c++)
        {
            while (waiting[c])
            {
                var edges = _edges.Items;
                var end = edges[tail[c]].Left;
                var best = -1;
                var reversed = false;
                var nearest = MathF.Min(System.Numerics.Vector2.DistanceSquared(end, edges[head[c]].Right), maxGap * maxGap);
                for (var d = 0; d < m; d++)
                {
                    if (!waiting[d] || d == c)
                        continue;
                    var atHead = System.Numerics.Vector2.DistanceSquared(end, edges[head[d]].Right);
                    if (atHead < nearest)
                        (nearest, best, reversed) = (atHead, d, false);
                    var atTail = System.Numerics.Vector2.DistanceSquared(end, edges[tail[d]].Left);
                    if (atTail < nearest)
                        (nearest, best, reversed) = (atTail, d, true);
                }
                if (best < 0)
                    break;
                if (reversed)
                {
                    var previous = -1;
                    for (var e = head[best]; e >= 0;)
                    {
                        var next = nextInChain[e];
                        edges[e].Flip();
                        nextInChain[e] = previous;
                        previous = e;
                        e = next;
                    }
                    (head[best], tail[best]) = (tail[best], head[best]);
                }
                var bridge = _edges.Count;
                _edges.Add(new Edge
                {
                    IndexLeft = edges[head[best]].IndexRight,
                    IndexRight = edges[tail[c]].IndexLeft,
                    Left = edges[head[best]].Right,
                    Right = end,
                });
                nextInChain[tail[c]] = bridge;
                nextInChain[bridge] = head[best];
                tail[c] = tail[best];
                count[c] += count[best] + 1;
                waiting[best] = false;
            }
        }
    }

    /// <summary>
    /// Parts every border that passes one point twice into loops that pass each point once. Only at a vertex of the
    /// mesh on the plane can more than two segments of the section meet, so the section touches itself there: two
    /// pieces meeting at a corner, or an inner loop touching the outer one. Linking walks through such a point from one
    /// loop into the other, and ear clipping can't fill a border that crosses itself.
    /// </summary>
    internal void SplitPinchedBorders()
    {
        var edges = _edges.Items;
        var borders = new CutList<int>(linkedBorders.Count);
        var starts = new CutList<int>(borderStarts.Count + 4);
        var pool = ArrayPool<int>.Shared;
        var work = pool.Rent(Math.Max(1, linkedBorders.Count));
        try
        {
            for (var b = 0; b < borderStarts.Count; b++)
            {
                var start = borderStarts[b];
                var end = b + 1 < borderStarts.Count ? borderStarts[b + 1] : linkedBorders.Count;
                var count = end - start;
                Array.Copy(linkedBorders.Items, start, work, 0, count);
                // A border runs from each edge's Left to the next edge's Right, which meet: the Lefts are its points.
                var found = true;
                while (found && count > 3)
                {
                    found = false;
                    for (var i = 0; i < count - 1 && !found; i++)
                        for (var j = i + 2; j < count && !found; j++)
                        {
                            if (!SplitterHelper.CompareVector2(edges[work[i]].Left, edges[work[j]].Left))
                                continue;
                            // Edges i + 1 to j close on the point; they become a border of their own.
                            var loop = j - i;
                            if (loop >= 3 && count - loop >= 3)
                            {
                                starts.Add(borders.Count);
                                for (var k = i + 1; k <= j; k++)
                                    borders.Add(work[k]);
                                Array.Copy(work, j + 1, work, i + 1, count - j - 1);
                                count -= loop;
                                found = true;
                            }
                        }
                }
                starts.Add(borders.Count);
                for (var k = 0; k < count; k++)
                    borders.Add(work[k]);
            }
            linkedBorders.Clear();
            borderStarts.Clear();
            linkedBorders.Reserve(borders.Count);
            borderStarts.Reserve(starts.Count);
            for (var k = 0; k < borders.Count; k++)
                linkedBorders.Add(borders[k]);
            for (var k = 0; k < starts.Count; k++)
                borderStarts.Add(starts[k]);
        }
        finally
        {
            pool.Return(work);
            borders.Release();
            starts.Release();
        }
    }
}
