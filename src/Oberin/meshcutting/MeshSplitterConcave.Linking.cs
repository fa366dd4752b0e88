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
}
