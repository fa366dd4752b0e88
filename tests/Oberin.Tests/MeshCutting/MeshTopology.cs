using System.Numerics;
using Engine.Rendering;

using Oberin.MeshCutting;

namespace Oberin.Tests.MeshCutting;

/// <summary>
/// Closedness and volume of a triangle mesh, with vertices at the same place (within <see cref="WeldTolerance"/>)
/// taken as one. Edges of the cut face may end at points that lie inside an edge of the other side (the cap skips
/// points on straight runs), so edges that lie in the cutting plane are split at such points before counting.
/// </summary>
internal sealed class MeshTopology
{
    public const float WeldTolerance = 2e-5f;

    private readonly List<Vector3> points = new();
    private readonly Dictionary<(long, long, long), List<int>> cells = new();
    private readonly List<(int A, int B, int C)> triangles = new();

    public MeshTopology(IEnumerable<Mesh> meshes)
    {
        var all = new List<Vector3>();
        var faces = new List<(int A, int B, int C)>();
        foreach (var mesh in meshes)
        {
            var offset = all.Count;
            all.AddRange(mesh.Vertices);
            var t = mesh.Triangles;
            for (var i = 0; i + 2 < t.Length; i += 3)
                faces.Add((offset + t[i], offset + t[i + 1], offset + t[i + 2]));
        }
        var ids = Weld(all);
        foreach (var (a, b, c) in faces)
        {
            int wa = ids[a], wb = ids[b], wc = ids[c];
            if (wa != wb && wb != wc && wc != wa)
                triangles.Add((wa, wb, wc));
        }
    }

    public int TriangleCount => triangles.Count;

    /// <summary>Signed volume by the divergence theorem: positive when every face winds clockwise seen from outside.</summary>
    public double Volume
    {
        get
        {
            double sum = 0;
            foreach (var (a, b, c) in triangles)
            {
                var pa = points[a];
                var pb = points[b];
                var pc = points[c];
                sum += Vector3.Dot(pa, Vector3.Cross(pb, pc));
            }
            return sum / 6.0;
        }
    }

    /// <summary>
    /// The first edge that breaks closedness, or null: with <paramref name="oriented"/> every directed edge must be
    /// matched by the same edge run the other way (closed and consistently wound); otherwise every edge must be used
    /// an even number of times (closed, with faces that may lie on top of one another).
    /// </summary>
    /// <remarks>
    /// A cap may skip points of its border that lie on a straight run: the convex cap drops a point where the border
    /// turns by less than the tolerance's angle (<paramref name="straightByTurn"/>), the general cap melts edges
    /// whose far end lies within a hair of the line. The general cap's diagonals pass close to border points by that
    /// angle without skipping them, so for it only a point on the line counts.
    /// </remarks>
    public string? FindOpenEdge(PlaneMath? plane, bool oriented, bool straightByTurn = true)
    {
        // Ends of cap edges: cut points and the vertices welded to them. Points a cap edge may pass over are cut
        // points (or vertices within the cutting tolerance of the plane) only, so they lie within the weld
        // tolerance of it; a mesh vertex a few tenths of a millimetre off the plane lies next to a straight run of
        // the cap by the turn test below yet is no point of it.
        var onPlane = new List<int>();
        var isOnPlane = new HashSet<int>();
        if (plane is not null)
            for (var i = 0; i < points.Count; i++)
            {
                var side = MathF.Abs(plane.PointSide(points[i]));
                if (side < WeldTolerance * 10f)
                    isOnPlane.Add(i);
                if (side < WeldTolerance * 1.5f)
                    onPlane.Add(i);
            }
        var directed = new Dictionary<(int, int), int>();
        var inner = new List<(float T, int P)>();
        foreach (var (a, b, c) in triangles)
        {
            AddEdge(a, b);
            AddEdge(b, c);
            AddEdge(c, a);
        }
        foreach (var ((u, v), count) in directed)
        {
            directed.TryGetValue((v, u), out var back);
            if (oriented ? count != back : (count + back) % 2 != 0)
                return $"edge {points[u]} -> {points[v]} used {count} times this way and {back} times the other way";
        }
        return null;

        void AddEdge(int u, int v)
        {
            if (isOnPlane.Contains(u) && isOnPlane.Contains(v))
            {
                inner.Clear();
                var pu = points[u];
                var d = points[v] - pu;
                var length2 = d.LengthSquared();
                foreach (var w in onPlane)
                {
                    if (w == u || w == v)
                        continue;
                    var t = Vector3.Dot(points[w] - pu, d) / length2;
                    if (t <= 0f || t >= 1f)
                        continue;
                    // On the run as the cap sees it: turning there by less than the cutting tolerance's angle.
                    var turn = Vector3.Dot(Vector3.Normalize(points[w] - pu), Vector3.Normalize(points[v] - points[w]));
                    if ((straightByTurn && turn > 1f - SplitterHelper.Threshold) || Vector3.DistanceSquared(pu + d * t, points[w]) < WeldTolerance * WeldTolerance)
                        inner.Add((t, w));
                }
                if (inner.Count > 0)
                {
                    inner.Sort();
                    var from = u;
                    foreach (var (_, w) in inner)
                    {
                        Count(from, w);
                        from = w;
                    }
                    Count(from, v);
                    return;
                }
            }
            Count(u, v);
        }

        void Count(int u, int v) => directed[(u, v)] = directed.GetValueOrDefault((u, v)) + 1;
    }

    /// <summary>
    /// Takes points closer than <see cref="WeldTolerance"/> as one, and so does every chain of such points: with a
    /// weld that stops at the first point in reach, three cut points a few hundredths of a millimetre apart next to
    /// a vertex weld as two on one side of the cut and as one on the other, which reads as an open edge.
    /// </summary>
    private int[] Weld(List<Vector3> all)
    {
        const float cell = 1e-3f;
        var parent = new int[all.Count];
        for (var i = 0; i < parent.Length; i++)
            parent[i] = i;
        for (var i = 0; i < all.Count; i++)
        {
            var p = all[i];
            var key = ((long)MathF.Floor(p.X / cell), (long)MathF.Floor(p.Y / cell), (long)MathF.Floor(p.Z / cell));
            for (var dx = -1; dx <= 1; dx++)
                for (var dy = -1; dy <= 1; dy++)
                    for (var dz = -1; dz <= 1; dz++)
                        if (cells.TryGetValue((key.Item1 + dx, key.Item2 + dy, key.Item3 + dz), out var list))
                            foreach (var other in list)
                                if (Vector3.DistanceSquared(all[other], p) < WeldTolerance * WeldTolerance)
                                    Union(other, i);
            if (!cells.TryGetValue(key, out var own))
                cells[key] = own = new List<int>();
            own.Add(i);
        }
        var ids = new int[all.Count];
        var pointOf = new Dictionary<int, int>();
        for (var i = 0; i < all.Count; i++)
        {
            var root = Find(i);
            if (!pointOf.TryGetValue(root, out var id))
            {
                pointOf[root] = id = points.Count;
                points.Add(all[root]);
            }
            ids[i] = id;
        }
        return ids;

        int Find(int x)
        {
            while (parent[x] != x)
                x = parent[x] = parent[parent[x]];
            return x;
        }

        void Union(int a, int b)
        {
            int ra = Find(a), rb = Find(b);
            if (ra != rb)
                parent[Math.Max(ra, rb)] = Math.Min(ra, rb);
        }
    }
}
