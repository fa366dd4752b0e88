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
    public const float WeldTolerance = 5e-5f;

    private readonly List<Vector3> points = new();
    private readonly Dictionary<(long, long, long), List<int>> cells = new();
    private readonly List<(int A, int B, int C)> triangles = new();

    public MeshTopology(IEnumerable<Mesh> meshes)
    {
        foreach (var mesh in meshes)
        {
            var v = mesh.Vertices;
            var ids = new int[v.Length];
            for (var i = 0; i < v.Length; i++)
                ids[i] = Weld(v[i]);
            var t = mesh.Triangles;
            for (var i = 0; i + 2 < t.Length; i += 3)
            {
                int a = ids[t[i]], b = ids[t[i + 1]], c = ids[t[i + 2]];
                if (a != b && b != c && c != a)
                    triangles.Add((a, b, c));
            }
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
    public string? FindOpenEdge(PlaneMath? plane, bool oriented)
    {
        var onPlane = new List<int>();
        if (plane is not null)
            for (var i = 0; i < points.Count; i++)
                if (MathF.Abs(plane.PointSide(points[i])) < WeldTolerance * 10f)
                    onPlane.Add(i);
        var isOnPlane = new HashSet<int>(onPlane);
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
                    if (turn > 1f - SplitterHelper.Threshold || Vector3.DistanceSquared(pu + d * t, points[w]) < WeldTolerance * WeldTolerance)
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

    private int Weld(Vector3 p)
    {
        const float cell = 1e-3f;
        var key = ((long)MathF.Floor(p.X / cell), (long)MathF.Floor(p.Y / cell), (long)MathF.Floor(p.Z / cell));
        for (var dx = -1; dx <= 1; dx++)
            for (var dy = -1; dy <= 1; dy++)
                for (var dz = -1; dz <= 1; dz++)
                    if (cells.TryGetValue((key.Item1 + dx, key.Item2 + dy, key.Item3 + dz), out var list))
                        foreach (var id in list)
                            if (Vector3.DistanceSquared(points[id], p) < WeldTolerance * WeldTolerance)
                                return id;
        var newId = points.Count;
        points.Add(p);
        if (!cells.TryGetValue(key, out var own))
            cells[key] = own = new List<int>();
        own.Add(newId);
        return newId;
    }
}
