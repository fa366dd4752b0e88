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
    /// The points are sorted by their direction from their mean, which lies inside a convex section, and pairs the
    /// sort could not tell apart are put right by <see cref="Untangle"/>. Sorting around
    /// one of the points instead puts those in line with it, or next to it, in an order that rounding decides; and a
    /// vertex taken onto the plane within the tolerance where the surface meets the plane at a grazing angle can dent
    /// the section a little, which a fan from one point folds over. <see cref="FillCap"/> clips ears instead.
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
            var mean = Vector2.Zero;
            for (var k = 0; k < n; k++)
            {
                var p = mesh.PlacedPosition(inds[k]);
                points[k] = new Vector2(Vector3.Dot(across, p), Vector3.Dot(along, p));
                mean += points[k];
            }
            mean /= n;
            for (var k = 0; k < n; k++)
            {
                var d = points[k] - mean;
                angles[k] = MathF.Atan2(d.Y, d.X);
                order[k] = k;
            }
            angles.AsSpan(0, n).Sort(order.AsSpan(0, n));
            Untangle(points, order, n, mean);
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

    /// <summary>How sharply, as the sine of the turn, a corner turns the wrong way before its points are taken as swapped.</summary>
    private const float SwappedTurn = 0.25f;

    /// <summary>
    /// Puts back neighbours that the sort by direction passed the wrong way round. At the narrow end of a long thin
    /// section (a sliver off a corner), a corner and a point of a side next to it lie in one direction from the far
    /// mean to within the rounding of their places, and the sort may take them in either order; the wrong one turns
    /// sharply back at them and folds the cap. Such a pair is swapped when that makes the corners about it turn the
    /// right way; the small wrong turns of a section dented within the tolerance are left alone.
    /// </summary>
    private static void Untangle(Vector2[] points, int[] order, int n, Vector2 mean)
    {
        if (n < 4)
            return;
        // A swap never comes undone (it turns the corners about it clearly the right way), so the passes end.
        for (var pass = 0; pass < n; pass++)
        {
            var changed = false;
            for (var i = 0; i < n; i++)
            {
                int o = order[(i + n - 1) % n], p = order[i], q = order[(i + 1) % n], r = order[(i + 2) % n];
                // Only a pair the sort could not tell apart: seen from the mean, one lies beside the other by less
                // than the tolerance. Wherever it could, the sort's order stands.
                Vector2 dp = points[p] - mean, dq = points[q] - mean;
                if (MathF.Abs(Cross(dp, dq)) >= SplitterHelper.Threshold * MathF.Max(dp.Length(), dq.Length()))
                    continue;
                int before = order[(i + n - 2) % n], after = order[(i + 3) % n];
                var now = MathF.Min(MathF.Min(Turn(before, o, p), Turn(o, p, q)), MathF.Min(Turn(p, q, r), Turn(q, r, after)));
                if (!(now < -SwappedTurn))
                    continue;
                var swapped = MathF.Min(MathF.Min(Turn(before, o, q), Turn(o, q, p)), MathF.Min(Turn(q, p, r), Turn(p, r, after)));
                if (!(swapped > now + SwappedTurn))
                    continue;
                order[i] = q;
                order[(i + 1) % n] = p;
                changed = true;
            }
            if (!changed)
                return;
        }

        // The sine of the turn at b on the way from a to c: positive to the left.
        float Turn(int a, int b, int c)
        {
            Vector2 u = points[b] - points[a], v = points[c] - points[b];
            var length = u.Length() * v.Length();
            return length > 0f ? Cross(u, v) / length : 0f;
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
