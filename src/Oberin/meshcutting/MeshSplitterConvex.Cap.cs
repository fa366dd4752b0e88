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

            GnomeSort(order.AsSpan(0, n), keys, points, a);
            SortEvenStart(order.AsSpan(0, n), keys, points);
            SortEvenEnd(order.AsSpan(0, n), keys, points);

            // Drop points on straight runs, marking them in the key array (no longer needed) with int.MinValue.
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

    /// <summary>Positive when <paramref name="to"/> lies counter-clockwise of <paramref name="from"/>.</summary>
    private static float Turn(Vector2 from, Vector2 to) => from.X * to.Y - from.Y * to.X;

    private static void Swap(Span<int> array, int a, int b) => (array[a], array[b]) = (array[b], array[a]);

    /// <summary>
    /// Sorts the order by key. The whole-number key is about a tenth of a degree coarse, so two points of a large
    /// section can share one; between those the exact turn around the anchor decides, and points in line with it keep
    /// their order (the runs at both ends are put in order afterwards).
    /// </summary>
    private static void GnomeSort(Span<int> index, int[] value, Vector2[] points, Vector2 anchor)
    {
        var a = 1;
        while (a < index.Length)
        {
            var before = index[a - 1];
            var here = index[a];
            if (value[here] < value[before] || (value[here] == value[before] && Turn(points[before] - anchor, points[here] - anchor) < 0f))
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

    /// <summary>The leading run of equal keys (points on the first ray from the anchor), nearest first.</summary>
    private static void SortEvenStart(Span<int> index, int[] value, Vector2[] localVerts)
    {
        var a = 2;
        while (a < index.Length)
        {
            if (value[index[a - 1]] != value[index[a]])
                break;
            var p = localVerts[index[a - 1]];
            var q = localVerts[index[a]];
            if (p.Y > q.Y || (p.Y == q.Y && p.X > q.X))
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

    /// <summary>The trailing run of equal keys (points on the last ray from the anchor), farthest first.</summary>
    private static void SortEvenEnd(Span<int> index, int[] value, Vector2[] localVerts)
    {
        var last = index.Length - 2;
        var a = last;
        while (a > 0)
        {
            if (value[index[a]] != value[index[a + 1]])
                break;
            if (localVerts[index[a]].Y < localVerts[index[a + 1]].Y)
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
