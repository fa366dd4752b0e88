using System.Buffers;
using System.Numerics;

namespace Oberin.MeshCutting;

public sealed partial class MeshSplitterConvex
{
    private const float KeyScale = 900f;

    /// <summary>
    /// Orders the distinct cut points around their lowest point in the plane, drops those on straight runs, and fills
    /// <see cref="capsSorted"/> (and <see cref="capsUV"/>); answers how many points the cap keeps.
    /// </summary>
    private int CreateCap()
    {
        var n = capInds.Count;
        var pool2 = ArrayPool<Vector2>.Shared;
        var poolInt = ArrayPool<int>.Shared;
        var points = pool2.Rent(n);
        var order = poolInt.Rent(n);
        var keys = poolInt.Rent(n);
        try
        {
            var mesh = _mesh;
            var vertexCount = mesh.VertexCount;
            var q = Quaternion.Inverse(_splitRotation);
            var o = mesh.Node.Position;
            var inds = capInds.Items;
            for (var k = 0; k < n; k++)
            {
                var index = inds[k];
                var p = index >= vertexCount ? mesh.wsVertsNew![index - vertexCount] : mesh.wsVerts[index];
                var r = Vector3.Transform(p - o, q);
                points[k] = new Vector2(r.X, r.Z);
                order[k] = k;
            }

            var anchor = 0;
            for (var k = 1; k < n; k++)
            {
                var p = points[k];
                var v = points[anchor];
                if (p.Y < v.Y || (p.Y == v.Y && p.X < v.X))
                    anchor = k;
            }
            Swap(order, 0, anchor);

            var a = points[anchor];
            for (var k = 0; k < n; k++)
            {
                if (k == anchor)
                {
                    keys[k] = -1;
                    continue;
                }
                var p = points[k];
                var dir = p - a;
                var length = dir.Length();
                var d = length > 0f ? Vector2.Dot(Vector2Up, dir / length) : 0f;
                var key = (int)(p.X >= a.X ? d * KeyScale : (2f - d) * KeyScale);
                keys[k] = key < 0 ? 0 : key;
            }

            PlaceNextToAnchor(n, anchor, keys, points);
            GnomeSort(order.AsSpan(0, n), keys, points, a);
            SortEvenStart(order.AsSpan(0, n), keys, points, a);
            SortEvenEnd(order.AsSpan(0, n), keys, points, a);

            // Drop points on straight runs: their place in the order becomes -1.
            var previous = 0;
            var kept = 1;
            for (var pos = 1; pos < n; pos++)
            {
                var next = pos + 1 < n ? pos + 1 : 0;
                var current = points[order[pos]];
                var toCurrent = current - points[order[previous]];
                var toNext = points[order[next]] - current;
                var dot = Vector2.Dot(toCurrent / toCurrent.Length(), toNext / toNext.Length());
                if (dot > 1f - SplitterHelper.Threshold)
                {
                    order[pos] = -1;
                }
                else
                {
                    previous = pos;
                    kept++;
                }
            }

            capsSorted = new int[kept];
            var at = 0;
            for (var pos = 0; pos < n; pos++)
                if (order[pos] >= 0)
                    capsSorted[at++] = inds[order[pos]];

            if (UseCapUV)
            {
                var min = new Vector2(float.MaxValue);
                var max = new Vector2(float.MinValue);
                for (var pos = 0; pos < n; pos++)
                {
                    if (order[pos] < 0)
                        continue;
                    min = Vector2.Min(min, points[order[pos]]);
                    max = Vector2.Max(max, points[order[pos]]);
                }
                var size = max - min;
                capsUV = new Vector2[kept];
                at = 0;
                for (var pos = 0; pos < n; pos++)
                    if (order[pos] >= 0)
                        capsUV[at++] = (points[order[pos]] - min) / size;
            }
            return kept;
        }
        finally
        {
            pool2.Return(points);
            poolInt.Return(order);
            poolInt.Return(keys);
        }
    }

    /// <summary>Closer than this to the anchor, a cut point's direction from it is lost in rounding.</summary>
    private const float NextToAnchor = 0.0001f;

    /// <summary>How far rounding may move a point of the plane's frame: its direction from a point next to it is that uncertain.</summary>
    private const float AnchorRounding = 0.000001f;

    /// <summary>A key past every direction's (the largest is 1800).</summary>
    private const int EndKey = 10000;

    /// <summary>
    /// A point next to the anchor whose direction rounding can't tell from the first or the last side's lies on that
    /// side; sorted by that direction it could land among the points of the far end and fold the fan. It goes to the
    /// start or to the end of the order.
    /// </summary>
    private static void PlaceNextToAnchor(int n, int anchor, int[] keys, Vector2[] points)
    {
        var a = points[anchor];
        var near = false;
        var first = float.MaxValue;
        var last = float.MinValue;
        for (var k = 0; k < n; k++)
        {
            if (k == anchor)
                continue;
            var d = points[k] - a;
            if (d.LengthSquared() < NextToAnchor * NextToAnchor)
            {
                near = true;
                continue;
            }
            var angle = MathF.Atan2(d.Y, d.X);
            first = MathF.Min(first, angle);
            last = MathF.Max(last, angle);
        }
        if (!near || first > last)
            return;
        for (var k = 0; k < n; k++)
        {
            if (k == anchor)
                continue;
            var d = points[k] - a;
            if (d.LengthSquared() >= NextToAnchor * NextToAnchor)
                continue;
            // Only a direction that rounding can't tell from the first or the last one: a real corner of a small
            // section next to the anchor keeps its place.
            var angle = MathF.Atan2(d.Y, d.X);
            var doubt = AnchorRounding / d.Length();
            if (angle - first < doubt && angle - first <= last - angle)
                keys[k] = -1;
            else if (last - angle < doubt)
                keys[k] = EndKey;
        }
    }

    /// <summary>
    /// True when the two points lie on one ray from the anchor: the nearer one within the cutting tolerance of the
    /// farther one's ray. An angle would not do: far from the anchor a small one spans two points side by side.
    /// </summary>
    private static bool SameRay(int p, int q, Vector2[] points, Vector2 anchor)
    {
        var u = points[p] - anchor;
        var w = points[q] - anchor;
        if (Vector2.Dot(u, w) <= 0f)
            return false;
        var turn = MathF.Abs(Turn(u, w));
        float lu = u.Length(), lw = w.Length();
        return turn <= SplitterHelper.Threshold * MathF.Max(lu, lw);
    }

    private static bool Before(int key, int otherKey, Vector2 point, Vector2 other)
    {
        if (key - otherKey > 1 || otherKey - key > 1 || key < 0 || otherKey < 0)
            return key < otherKey;
        var turn = Turn(other, point);
        return turn != 0f ? turn < 0f : key < otherKey;
    }

    /// <summary>Positive when <paramref name="to"/> lies counter-clockwise of <paramref name="from"/>.</summary>
    private static float Turn(Vector2 from, Vector2 to) => from.X * to.Y - from.Y * to.X;

    private static void Swap(Span<int> array, int a, int b) => (array[a], array[b]) = (array[b], array[a]);

    /// <summary>
    /// Sorts the order by key. The whole-number key is about a tenth of a degree coarse, so two points of a large
    /// section can share one or sit on either side of a step between two; for keys that close the exact turn around
    /// the anchor decides, and points in line with it keep their order (the runs at both ends are put in order
    /// afterwards). Keys further apart already agree with the exact turn.
    /// </summary>
    private static void GnomeSort(Span<int> index, int[] value, Vector2[] points, Vector2 anchor)
    {
        var a = 1;
        while (a < index.Length)
        {
            var before = index[a - 1];
            var here = index[a];
            if (Before(value[here], value[before], points[here] - anchor, points[before] - anchor))
            {
                Swap(index, a, a - 1);
                a = a > 1 ? a - 1 : 2;
            }
            else
            {
                a++;
            }
        }
    }

    /// <summary>
    /// The leading run of points on the first ray from the anchor, nearest first. The run is made of the points in
    /// line with their neighbour as seen from the anchor rather than of equal keys: a ray can lie on a key step, and
    /// in a thin section points of different directions share one key.
    /// </summary>
    private static void SortEvenStart(Span<int> index, int[] value, Vector2[] localVerts, Vector2 anchor)
    {
        var a = 2;
        while (a < index.Length)
        {
            if (!SameRay(index[a - 1], index[a], localVerts, anchor))
                break;
            // Along a ray from the lowest point, rising y (then x) is rising distance; the distance itself stays in
            // order when rounding puts the points of a flat ray a hair above or below one another.
            var p = Vector2.DistanceSquared(localVerts[index[a - 1]], anchor);
            var q = Vector2.DistanceSquared(localVerts[index[a]], anchor);
            if (p > q)
            {
                Swap(index, a - 1, a);
                a = a > 2 ? a - 1 : 3;
            }
            else
            {
                a++;
            }
        }
    }

    /// <summary>
    /// The trailing run of points on the last ray from the anchor (found as for the first ray), farthest first, which
    /// there is falling y.
    /// </summary>
    private static void SortEvenEnd(Span<int> index, int[] value, Vector2[] localVerts, Vector2 anchor)
    {
        var last = index.Length - 2;
        var a = last;
        while (a > 0)
        {
            if (!SameRay(index[a], index[a + 1], localVerts, anchor))
                break;
            if (Vector2.DistanceSquared(localVerts[index[a]], anchor) < Vector2.DistanceSquared(localVerts[index[a + 1]], anchor))
            {
                Swap(index, a, a + 1);
                a = a < last ? a + 1 : last - 1;
            }
            else
            {
                a--;
            }
        }
    }
}
