using System.Buffers;

namespace Oberin.MeshCutting;

public sealed partial class MeshSplitterConcave
{
    /// <summary>
    /// Links the unordered cut edges into closed borders. A chain is a run of edges in which each edge's Left meets
    /// the next edge's Right; chains sit in a list walked circularly, and the current chain takes in every chain that
    /// continues its loose end until it closes. Chains left open with at least 3 edges are closed by a straight edge.
    /// </summary>
    /// <remarks>
    /// Chains are kept as index links over the edge array (an edge is in one chain at a time, so its index names its
    /// node), which makes joining two chains constant time and the whole step quadratic in the number of edges.
    /// </remarks>
    private void LinkEdges()
    {
        var m = _edges.Count;
        // A lone cut edge can make no border; the section is skipped.
        if (m < 2)
            return;
        var pool = ArrayPool<int>.Shared;
        var nextInChain = pool.Rent(m);
        var head = pool.Rent(m);
        var tail = pool.Rent(m);
        var count = pool.Rent(m);
        var prev = pool.Rent(m);
        var next = pool.Rent(m);
        try
        {
            for (var c = 0; c < m; c++)
            {
                head[c] = c;
                tail[c] = c;
                count[c] = 1;
                nextInChain[c] = -1;
                prev[c] = c - 1;
                next[c] = c + 1 < m ? c + 1 : -1;
            }
            var listHead = 0;
            var listTail = m - 1;
            var listCount = m;

            int CircularNext(int c) => next[c] >= 0 ? next[c] : listHead;

            void Remove(int c)
            {
                if (prev[c] >= 0) next[prev[c]] = next[c]; else listHead = next[c];
                if (next[c] >= 0) prev[next[c]] = prev[c]; else listTail = prev[c];
                listCount--;
            }

            var edges = _edges.Items;
            var current = 0;
            var candidate = 1;
            while (listCount > 0)
            {
                if (candidate == current)
                {
                    // Only when one chain is left: it may close on itself, which a join would otherwise have found.
                    if (SplitterHelper.CompareVector2(edges[tail[current]].Left, edges[head[current]].Right))
                    {
                        AddBorder(current);
                        Remove(current);
                        break;
                    }
                }
                else
                {
                    var end = edges[tail[current]].Left;
                    ref var first = ref edges[head[candidate]];
                    var joined = false;
                    if (SplitterHelper.CompareVector2(first.Right, end))
                    {
                        joined = true;
                    }
                    else if (SplitterHelper.CompareVector2(first.Left, end))
                    {
                        for (var e = head[candidate]; e >= 0; e = nextInChain[e])
                            edges[e].Flip();
                        joined = true;
                    }

                    if (joined)
                    {
                        nextInChain[tail[current]] = head[candidate];
                        tail[current] = tail[candidate];
                        count[current] += count[candidate];
                        Remove(candidate);
                        candidate = CircularNext(current);
                        if (SplitterHelper.CompareVector2(edges[tail[current]].Left, edges[head[current]].Right))
                        {
                            AddBorder(current);
                            Remove(current);
                            if (listCount == 0)
                                break;
                            current = candidate;
                            candidate = CircularNext(current);
                        }
                        continue;
                    }
                    candidate = CircularNext(candidate);
                }

                if (candidate == current)
                {
                    if (current == listTail)
                        break;
                    current = next[current];
                    candidate = CircularNext(current);
                }
            }

            for (var c = listHead; c >= 0; c = next[c])
            {
                if (count[c] < 3)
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
            pool.Return(prev);
            pool.Return(next);
        }

        void AddBorder(int chain)
        {
            borderStarts.Add(linkedBorders.Count);
            for (var e = head[chain]; e >= 0; e = nextInChain[e])
                linkedBorders.Add(e);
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
