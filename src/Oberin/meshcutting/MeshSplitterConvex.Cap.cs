using System.Buffers;
using System.Numerics;

namespace Oberin.MeshCutting;

public sealed partial class MeshSplitterConvex
{
    /// <summary>
    /// Orders the distinct cut points around the section, drops those on straight runs, and fills
    /// <see cref="capsSorted"/> (and <see cref="capsUV"/>) counter-clockwise in the plane's frame; answers how many
    /// points the cap keeps.
    /// </summary>
    /// <remarks>
    /// The points are put in order round the section by <see cref="OrderRound"/>. A vertex taken onto the plane within
    /// the tolerance where the surface meets the plane at a grazing angle can dent the section a little, which a fan
    /// from one point folds over; <see cref="FillCap"/> clips ears instead.
    /// </remarks>
    private int CreateCap()
    {
        var n = capInds.Count;
        var points = capPoints = ArrayPool<Vector2>.Shared.Rent(n);
        var order = capOrder = ArrayPool<int>.Shared.Rent(n);
        var angles = ArrayPool<float>.Shared.Rent(n);
        try
        {
            var mesh = _mesh;
            var (across, along) = PlaneSplit.Frame(_splitRotation, mesh.size);
            var inds = capInds.Items;
            for (var k = 0; k < n; k++)
            {
                var p = mesh.PlacedPosition(inds[k]);
                points[k] = new Vector2(Vector3.Dot(across, p), Vector3.Dot(along, p));
            }
            OrderRound(points, order, angles, n);
            // Start at the lowest point (the leftmost of several): a corner of the section for certain, where a run
            // of points in line can't begin and end both.
            var lowest = 0;
            for (var pos = 1; pos < n; pos++)
            {
                Vector2 p = points[order[pos]], q = points[order[lowest]];
                if (p.Y < q.Y || (p.Y == q.Y && p.X < q.X))
                    lowest = pos;
            }
            order.AsSpan(0, lowest).Reverse();
            order.AsSpan(lowest, n - lowest).Reverse();
            order.AsSpan(0, n).Reverse();

            // Drop points on straight runs: their place in the order becomes negative.
            var kept = n;
            if (n > 2)
            {
                // The first point is kept, so that every run of dropped points lies between two kept ones.
                var previous = 0;
                for (var pos = 1; pos < n; pos++)
                {
                    var next = pos + 1 < n ? pos + 1 : 0;
                    // On the straight line from the previous kept point to the next within the tolerance, and so
                    // are the points dropped since the previous kept one: a run that bends a little at each point
                    // would otherwise drift off its points by the sum of the bends. A turn by a small angle would do
                    // on a short run, but on a long one it leaves a sliver open.
                    var from = points[order[previous]];
                    var chord = points[order[next]] - from;
                    var length = chord.Length();
                    var straight = length > 0f && kept > 3;
                    for (var run = previous + 1; straight; run++)
                    {
                        var k = run == pos ? order[pos] : -order[run] - 2;
                        var q = points[k] - from;
                        straight = Vector2.Dot(chord, q) > 0f && MathF.Abs(Cross(chord, q)) / length < SplitterHelper.Threshold;
                        if (run == pos)
                            break;
                    }
                    if (straight)
                    {
                        // Dropped, but still found for the runs after it: -2 - k marks point k.
                        order[pos] = -order[pos] - 2;
                        kept--;
                    }
                    else
                    {
                        previous = pos;
                    }
                }
            }

            var sorted = capsSorted = ArrayPool<int>.Shared.Rent(kept);
            var at = 0;
            for (var pos = 0; pos < n; pos++)
                if (order[pos] >= 0)
                {
                    sorted[at] = inds[order[pos]];
                    // The kept points, in order, for the ear clipping.
                    order[at++] = order[pos];
                }

            if (UseCapUV)
            {
                var min = new Vector2(float.MaxValue);
                var max = new Vector2(float.MinValue);
                for (var j = 0; j < kept; j++)
                {
                    min = Vector2.Min(min, points[order[j]]);
                    max = Vector2.Max(max, points[order[j]]);
                }
                var size = max - min;
                var uvs = capsUV = ArrayPool<Vector2>.Shared.Rent(kept);
                for (var j = 0; j < kept; j++)
                    uvs[j] = (points[order[j]] - min) / size;
            }
            return kept;
        }
        finally
        {
            ArrayPool<float>.Shared.Return(angles);
        }
    }

    /// <summary>
    /// Triangulates the ordered cap polygon by clipping ears into <see cref="capTriangles"/>, counter-clockwise, as
    /// positions in <see cref="capsSorted"/>. On a convex polygon every corner is an ear and the work is linear; a
    /// corner is tested against the reflex corners only.
    /// </summary>
    private void FillCap(int count)
    {
        var triangles = capTriangles;
        triangles.Reserve(3 * (count - 2));
        var points = capPoints;
        var order = capOrder;
        var pool = ArrayPool<int>.Shared;
        var next = pool.Rent(count);
        var prev = pool.Rent(count);
        var reflex = ArrayPool<bool>.Shared.Rent(count);
        var reflexCount = 0;
        try
        {
            for (var k = 0; k < count; k++)
            {
                next[k] = k + 1 < count ? k + 1 : 0;
                prev[k] = k > 0 ? k - 1 : count - 1;
            }
            for (var k = 0; k < count; k++)
            {
                reflex[k] = !IsConvexCorner(k);
                if (reflex[k])
                    reflexCount++;
            }
            var left = count;
            var v = 0;
            var tried = 0;
            while (left > 3)
            {
                int p = prev[v], q = next[v];
                if (IsEar(p, v, q))
                {
                    Emit(p, v, q);
                    next[p] = q;
                    prev[q] = p;
                    // Cutting an ear off can only straighten its neighbours' corners.
                    Recheck(p);
                    Recheck(q);
                    left--;
                    tried = 0;
                    v = q;
                    continue;
                }
                v = q;
                if (++tried > left)
                {
                    // No ear left (a polygon without area): what remains is fanned, as it lies.
                    var first = v;
                    for (var w = next[first]; next[w] != first; w = next[w])
                        Emit(first, w, next[w]);
                    return;
                }
            }
            Emit(prev[v], v, next[v]);
        }
        finally
        {
            pool.Return(next);
            pool.Return(prev);
            ArrayPool<bool>.Shared.Return(reflex);
        }

        bool IsConvexCorner(int k)
        {
            Vector2 r = points[order[prev[k]]], s = points[order[k]], t = points[order[next[k]]];
            return Cross(s - r, t - s) > 0f;
        }

        void Recheck(int k)
        {
            var now = !IsConvexCorner(k);
            if (now == reflex[k])
                return;
            reflex[k] = now;
            reflexCount += now ? 1 : -1;
        }

        void Emit(int a, int b, int c)
        {
            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
        }

        bool IsEar(int p, int v, int q)
        {
            Vector2 a = points[order[p]], b = points[order[v]], c = points[order[q]];
            if (Cross(b - a, c - b) <= 0f)
                return false;
            // Only a reflex corner can lie inside a convex corner's triangle; a convex polygon has none to test.
            if (reflexCount == 0)
                return true;
            for (var w = next[q]; w != p; w = next[w])
            {
                if (!reflex[w])
                    continue;
                var s = points[order[w]];
                if (Cross(b - a, s - a) > 0f && Cross(c - b, s - b) > 0f && Cross(a - c, s - c) > 0f)
                    return false;
            }
            return true;
        }
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    /// <summary>
    /// Puts the points of a convex section in order counter-clockwise: sorted along the frame's x axis, those below
    /// the line from the first to the last run there, those above it run back.
    /// </summary>
    /// <remarks>
    /// Sorting by the direction from the points' mean mixed up points at the narrow end of a long thin section (a
    /// sliver off a corner): seen from the far mean they lie in one direction to within the rounding of their places,
    /// so the sort passed them in zigzag and folded the cap. Whether a point lies below or above the line is told by
    /// its distance from the line, which stays clear at any length. Points within the tolerance of a line that has
    /// points beyond it on one side only lie on a side of the section that runs along the line, and go with that side.
    /// </remarks>
    private static void OrderRound(Vector2[] points, int[] order, float[] keys, int n)
    {
        for (var k = 0; k < n; k++)
        {
            keys[k] = points[k].X;
            order[k] = k;
        }
        keys.AsSpan(0, n).Sort(order.AsSpan(0, n));
        // Points level along x (a side across the axis) are taken from low y to high, so that neither chain doubles back.
        for (var k = 1; k < n; k++)
            for (var j = k; j > 0 && keys[j] == keys[j - 1] && points[order[j]].Y < points[order[j - 1]].Y; j--)
                (order[j], order[j - 1]) = (order[j - 1], order[j]);
        if (n < 3)
            return;
        Vector2 from = points[order[0]], line = points[order[n - 1]] - from;
        var length = line.Length();
        if (!(length > 0f))
            return;
        var tolerance = SplitterHelper.Threshold * length;
        bool anyBelow = false, anyAbove = false;
        for (var k = 1; k < n - 1; k++)
        {
            var side = Cross(line, points[order[k]] - from);
            anyBelow |= side < -tolerance;
            anyAbove |= side > tolerance;
        }
        // With points beyond the line on both sides, a point next to an end of the line lies a hair from it and its
        // side decides; with one side along the line, the points in line go with that side. Each is hard to tell
        // apart only where the other can't occur.
        var inLine = anyBelow && anyAbove ? 0f : anyBelow ? -tolerance : tolerance;
        // Below the line in place from the front, the rest to the back, the upper chain ending up reversed. keys is
        // free again as the room for the upper chain.
        var low = 1;
        var high = 0;
        var upper = System.Runtime.InteropServices.MemoryMarshal.Cast<float, int>(keys.AsSpan(0, n));
        for (var k = 1; k < n - 1; k++)
        {
            var o = order[k];
            var side = Cross(line, points[o] - from);
            if (side < inLine || (side == inLine && inLine == 0f))
                order[low++] = o;
            else
                upper[high++] = o;
        }
        // A side across the axis at either end holds points level along x but for rounding: there the chains run
        // along y, down then up below the line, the other way above it, as a convex border must.
        var (minX, maxX) = (from.X + SplitterHelper.Threshold, points[order[n - 1]].X - SplitterHelper.Threshold);
        SortEnds(points, order.AsSpan(1, low - 1), minX, maxX, leftDown: true);
        SortEnds(points, upper[..high], minX, maxX, leftDown: false);
        order[low++] = order[n - 1];
        for (var k = high - 1; k >= 0; k--)
            order[low++] = upper[k];
    }

    /// <summary>
    /// Orders a chain's points within the tolerance of either end of the x range by y: down at the left end and up at
    /// the right one when <paramref name="leftDown"/>, the other way round otherwise.
    /// </summary>
    private static void SortEnds(Vector2[] points, Span<int> chain, float minX, float maxX, bool leftDown)
    {
        for (var k = 1; k < chain.Length; k++)
            for (var j = k; j > 0; j--)
            {
                Vector2 a = points[chain[j - 1]], b = points[chain[j]];
                var left = a.X < minX && b.X < minX;
                var right = a.X > maxX && b.X > maxX;
                if (!(left || right) || (left == leftDown ? a.Y >= b.Y : a.Y <= b.Y))
                    break;
                (chain[j - 1], chain[j]) = (chain[j], chain[j - 1]);
            }
    }

    /// <summary>Hands the cap's working arrays back to the pool.</summary>
    private void ReleaseCap()
    {
        var pool = ArrayPool<int>.Shared;
        if (capPoints.Length > 0)
            ArrayPool<Vector2>.Shared.Return(capPoints);
        if (capOrder.Length > 0)
            pool.Return(capOrder);
        if (capsSorted.Length > 0)
            pool.Return(capsSorted);
        if (capsUV.Length > 0)
            ArrayPool<Vector2>.Shared.Return(capsUV);
        capPoints = [];
        capsUV = [];
        capOrder = capsSorted = [];
        capTriangles.Release();
    }
}
