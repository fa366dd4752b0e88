using System.Numerics;
using Engine.Rendering;

using Oberin.MeshCutting;

namespace Oberin.Tests.MeshCutting;

/// <summary>
/// Closedness and volume of a triangle mesh, with vertices at the same place (within a weld distance that follows the solid's size)
/// taken as one. Edges of the cut face may end at points that lie inside an edge of the other side (the cap skips
/// points on straight runs), so edges that lie in the cutting plane are split at such points before counting.
/// </summary>
internal sealed class MeshTopology
{
    /// <summary>
    /// The weld distance: one and a half cutting tolerances of a mesh of the given size, since one cap point stands
    /// for the cut points within the tolerance of it. A cap that merges border points in chains (the general
    /// splitter's) has its points welded in chains too; one that keeps its points one by one (the convex
    /// splitter's) has each point of the plane welded to its nearest cap point only (see <see cref="WeldToCap"/>).
    /// </summary>
    private readonly float WeldTolerance;

    /// <summary>The cutting tolerance of the solid: vertices this close to the plane lie on it, and only they and cut points may sit inside a cap edge.</summary>
    private readonly float Tolerance;

    private readonly List<Vector3> points = new();
    private readonly Dictionary<(long, long, long), List<int>> cells = new();
    private readonly List<(int A, int B, int C)> triangles = new();

    /// <param name="meshes">the meshes taken together</param>
    /// <param name="size">the size of the solid they were cut from (its cutting tolerance scales with it)</param>
    /// <param name="weldPlane">when given, only points on this plane (within the tolerance) are welded at the weld
    /// distance, the others only when they lie at one place: a cap may stand for border points a hair apart by one, but
    /// a vertex just off the plane is no point of it, however near a cut point lies</param>
    /// <param name="distinctCapPoints">the cap keeps every cut point that is not a copy of another, however near
    /// the next (the convex splitter's); its points are then found by their normal along the plane's</param>
    public MeshTopology(IEnumerable<Mesh> meshes, float size = 1f, PlaneMath? weldPlane = null, bool distinctCapPoints = false)
    {
        Tolerance = SplitterHelper.Threshold * size;
        WeldTolerance = 1.5f * Tolerance;
        var all = new List<Vector3>();
        var capPoints = new List<bool>();
        var faces = new List<(int A, int B, int C)>();
        foreach (var mesh in meshes)
        {
            var offset = all.Count;
            all.AddRange(mesh.Vertices);
            for (var i = 0; i < mesh.Vertices.Length; i++)
                capPoints.Add(distinctCapPoints && weldPlane is not null && IsCapPoint(mesh, i, weldPlane));
            var t = mesh.Triangles;
            for (var i = 0; i + 2 < t.Length; i += 3)
                faces.Add((offset + t[i], offset + t[i + 1], offset + t[i + 2]));
        }
        var ids = Weld(all, weldPlane, capPoints, faces);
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
    /// <remarks>A cap may skip points of its border that lie on a straight run (within a hair of the line between their neighbours).</remarks>
    public string? FindOpenEdge(PlaneMath? plane, bool oriented)
    {
        var open = FindOpenEdge(plane, oriented, nearestOnly: false);
        return open is null || FindOpenEdge(plane, oriented, nearestOnly: true) is null ? null : open;
    }

    /// <param name="nearestOnly">a point splits only the unmatched edge nearest to it (see below), not every one in reach</param>
    private string? FindOpenEdge(PlaneMath? plane, bool oriented, bool nearestOnly)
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
                if (side < Tolerance * 10f)
                    isOnPlane.Add(i);
                // No slack past the tolerance: a vertex just beyond it stays off the section, and the cut points on
                // its edges a tolerance or two from it would be taken for points inside a cap edge running past it.
                if (side < Tolerance)
                    onPlane.Add(i);
            }
        var onPlaneSet = new HashSet<int>(onPlane);
        var directed = new Dictionary<(int, int), int>();
        var inner = new List<(float T, int P)>();
        // The other reading of the points in reach: each splits only the edge nearest to it. Near a sharp corner of
        // the section a point lies about as far from two nearly parallel edges, and with the reach decided edge by
        // edge it falls inside one on one side of the corner and inside the other on the other side; next to a
        // corner where fan edges meet, though, a point in reach of several is passed by each. A half is closed when
        // either reading closes it: both split edges only at points within the weld distance of them.
        var nearestEdge = new Dictionary<int, ((int, int) Edge, float Distance)>();
        // An edge its two faces run both ways is matched whether or not it is split, so only the others compete.
        var raw = new Dictionary<(int, int), int>();
        if (nearestOnly)
        {
            foreach (var (a, b, c) in triangles)
            {
                raw[(a, b)] = raw.GetValueOrDefault((a, b)) + 1;
                raw[(b, c)] = raw.GetValueOrDefault((b, c)) + 1;
                raw[(c, a)] = raw.GetValueOrDefault((c, a)) + 1;
            }
            foreach (var (a, b, c) in triangles)
            {
                FindNearest(a, b);
                FindNearest(b, c);
                FindNearest(c, a);
            }
        }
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

        void FindNearest(int u, int v)
        {
            var (a, b) = u > v ? (v, u) : (u, v);
            foreach (var (w, _, distance) in PointsInside(a, b))
                if (!nearestEdge.TryGetValue(w, out var best) || distance < best.Distance
                    || (distance == best.Distance && (a, b).CompareTo(best.Edge) < 0))
                    nearestEdge[w] = ((a, b), distance);
        }

        void AddEdge(int u, int v)
        {
            // Worked out for the edge as it runs from its lower point to its higher, so that both its faces split it
            // at the very same points.
            var reversed = u > v;
            var (a, b) = reversed ? (v, u) : (u, v);
            inner.Clear();
            foreach (var (w, t, _) in PointsInside(a, b))
                if (!nearestOnly || nearestEdge[w].Edge == (a, b))
                    inner.Add((reversed ? 1f - t : t, w));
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
            Count(u, v);
        }

        // The points of the plane edge a-b passes over, with where along it they lie and how far from it.
        IEnumerable<(int W, float T, float Distance)> PointsInside(int a, int b)
        {
            if (nearestOnly && raw.GetValueOrDefault((a, b)) == raw.GetValueOrDefault((b, a)))
                yield break;
            var inPlane = isOnPlane.Contains(a) && isOnPlane.Contains(b);
            if (!inPlane && !onPlaneSet.Contains(a) && !onPlaneSet.Contains(b))
                yield break;
            var pa = points[a];
            var d = points[b] - pa;
            var length = d.Length();
            var margin = WeldTolerance / length;
            foreach (var w in onPlane)
            {
                if (w == a || w == b)
                    continue;
                var t = Vector3.Dot(points[w] - pa, d) / (length * length);
                if (t <= 0f || t >= 1f)
                    continue;
                // An edge that leaves the plane passes a cut point only where two copies of one seam edge, a hair
                // apart, are cut nearly along their length: the cut points lie apart along the seam and each
                // lies on the other copy. Next to its end the point would be welded to it.
                if (!inPlane && (t <= margin || t >= 1f - margin))
                    continue;
                // Next to an end, only a point as near the edge as the cap keeps the points it passes over: one
                // that is not welded to the end yet lies within the weld distance of it is as near the edge
                // leaving that end the other way, and would match pieces that are not there.
                var reach = t <= margin || t >= 1f - margin ? Tolerance * 1.05f : WeldTolerance;
                var distance = Vector3.Distance(pa + d * t, points[w]);
                if (distance < reach)
                    yield return (w, t, distance);
            }
        }

        void Count(int u, int v) => directed[(u, v)] = directed.GetValueOrDefault((u, v)) + 1;
    }

    /// <summary>
    /// Takes points closer than the weld distance as one, and so does every chain of such points: with a
    /// weld that stops at the first point in reach, three cut points a few hundredths of a millimetre apart next to
    /// a vertex weld as two on one side of the cut and as one on the other, which reads as an open edge. With cap
    /// points to weld to, only copies at one place are taken as one here and the rest is left to <see cref="WeldToCap"/>.
    /// </summary>
    private int[] Weld(List<Vector3> all, PlaneMath? plane, List<bool> capPoints, List<(int A, int B, int C)> faces)
    {
        var cell = MathF.Max(1e-3f, 4f * WeldTolerance);
        var anchored = capPoints.Contains(true);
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
                                if (Vector3.DistanceSquared(all[other], p) < Reach(other) * Reach(i))
                                    Union(other, i);
            if (!cells.TryGetValue(key, out var own))
                cells[key] = own = new List<int>();
            own.Add(i);
        }
        if (anchored)
            WeldToCap(all, plane!, capPoints, faces, cell, Union);
        var ids = new int[all.Count];
        var pointOf = new Dictionary<int, int>();
        // A point welded to the cap lies where the cap has it: its edges are the cap's own.
        var placeOf = new Dictionary<int, int>();
        for (var i = 0; i < all.Count; i++)
            if (capPoints[i])
                placeOf.TryAdd(Find(i), i);
        for (var i = 0; i < all.Count; i++)
        {
            var root = Find(i);
            if (!pointOf.TryGetValue(root, out var id))
            {
                pointOf[root] = id = points.Count;
                points.Add(all[placeOf.GetValueOrDefault(root, root)]);
            }
            ids[i] = id;
        }
        return ids;

        float Reach(int k) => !anchored && (plane is null || MathF.Abs(plane.PointSide(all[k])) < Tolerance) ? WeldTolerance : WeldTolerance * 0.1f;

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

    /// <summary>A vertex of the cap: on the plane, facing along its normal.</summary>
    private bool IsCapPoint(Mesh mesh, int i, PlaneMath plane)
    {
        var normals = mesh.Normals;
        if (normals.Length <= i || MathF.Abs(plane.PointSide(mesh.Vertices[i])) > Tolerance)
            return false;
        return MathF.Abs(Vector3.Dot(normals[i], Vector3.Normalize(plane.Normal))) > 1f - 5e-7f;
    }

    /// <summary>
    /// For a cap that keeps its points: a point of the plane is welded to the nearest cap point in reach and no
    /// further. Welding in chains collapses whole runs of distinct cut points (a plane grazing a pole cuts its edges
    /// under a tolerance apart all round) into one point on the side faces that the cap still passes one by one.
    /// </summary>
    private void WeldToCap(List<Vector3> all, PlaneMath plane, List<bool> capPoints, List<(int A, int B, int C)> faces, float cell, Action<int, int> union)
    {
        // Cap points an edge joins are distinct points of the section, however near; others in reach are copies of
        // one corner that the cap made from the ends of different border edges.
        var joined = new HashSet<(int, int)>();
        foreach (var (a, b, c) in faces)
        {
            joined.Add((Math.Min(a, b), Math.Max(a, b)));
            joined.Add((Math.Min(b, c), Math.Max(b, c)));
            joined.Add((Math.Min(c, a), Math.Max(c, a)));
        }
        for (var i = 0; i < all.Count; i++)
            if (capPoints[i])
                foreach (var other in InReach(i))
                    if (other < i && capPoints[other] && !joined.Contains((other, i)))
                        union(other, i);
        var orphans = new HashSet<int>();
        for (var i = 0; i < all.Count; i++)
        {
            if (capPoints[i] || MathF.Abs(plane.PointSide(all[i])) > Tolerance)
                continue;
            var nearest = -1;
            foreach (var other in InReach(i))
                if (capPoints[other] && (nearest < 0 || Vector3.DistanceSquared(all[other], all[i]) < Vector3.DistanceSquared(all[nearest], all[i])))
                    nearest = other;
            if (nearest >= 0)
                union(nearest, i);
            else
                orphans.Add(i);
        }
        // Points of the plane that no cap point stands for, those a cap edge passes over: seam copies of one cut
        // point lie a fraction of the tolerance apart and are one point.
        foreach (var i in orphans)
            foreach (var other in InReach(i))
                if (orphans.Contains(other))
                    union(other, i);

        // The points within the weld distance of point k.
        IEnumerable<int> InReach(int k)
        {
            var p = all[k];
            var key = ((long)MathF.Floor(p.X / cell), (long)MathF.Floor(p.Y / cell), (long)MathF.Floor(p.Z / cell));
            for (var dx = -1; dx <= 1; dx++)
                for (var dy = -1; dy <= 1; dy++)
                    for (var dz = -1; dz <= 1; dz++)
                        if (cells.TryGetValue((key.Item1 + dx, key.Item2 + dy, key.Item3 + dz), out var list))
                            foreach (var other in list)
                                if (other != k && Vector3.DistanceSquared(all[other], p) < WeldTolerance * WeldTolerance)
                                    yield return other;
        }
    }
}
