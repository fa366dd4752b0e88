using System.Numerics;
using Engine.Rendering;

using Oberin.MeshCutting;

namespace Oberin.Tests.MeshCutting;

/// <summary>
/// Closedness and volume of a triangle mesh, with vertices at the same place (within a weld distance that follows the solid's size)
/// taken as one. Edges of the cut face may end at points that lie inside an edge of the other side (the cap skips
/// points on straight runs), so an edge left unmatched is matched as well by the run of edges through such points
/// that covers it the other way (see <see cref="FindOpenEdge"/>).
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

    /// <summary>
    /// How far off an edge the edges that cover it the other way may run: two cutting tolerances. The cap passes
    /// over points within the tolerance of a straight run between their neighbours, which may lie a little further
    /// from the edge it draws once both are rounded far out; a gap three tolerances wide is an open half.
    /// </summary>
    private readonly float CoverReach;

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
        CoverReach = 2f * Tolerance;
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
    /// <remarks>
    /// A cap may skip points of its border that lie on a straight run (within a hair of the line between their
    /// neighbours), and the faces beside it then pass through them. So an edge left over once edges are matched with
    /// their own reverse is matched as well by a walk of left-over edges from its end back to its start that keeps
    /// within <see cref="CoverReach"/> of its line: along the line the walk covers the edge once the other way,
    /// whatever points it passes through or how far it runs past an end and back, and off it the two enclose nothing
    /// wider than the reach. That reads a T-junction the same from either side, however flat the sliver. The walk's
    /// last step may instead pass over the start, within the reach of it (two cut points a little too far apart to
    /// be welded, one seam copy cut a hair further along than the other): the part of that step past the start is
    /// then left over in turn, to be covered like any other.
    /// </remarks>
    public string? FindOpenEdge(PlaneMath? plane, bool oriented)
    {
        // Points a walk may pass through: those near the section only, where the cap meets the faces beside it.
        var nearPlane = new HashSet<int>();
        if (plane is not null)
            for (var i = 0; i < points.Count; i++)
                if (MathF.Abs(plane.PointSide(points[i])) < Tolerance * 10f)
                    nearPlane.Add(i);

        var directed = new Dictionary<(int, int), int>();
        foreach (var (a, b, c) in triangles)
        {
            Count(a, b);
            Count(b, c);
            Count(c, a);
        }
        // What is left of each edge once it is matched by its own reverse: the surplus one way, or with faces on
        // top of one another allowed, one copy of an edge used an odd number of times.
        var left = new Dictionary<(int, int), int>();
        var from = new Dictionary<int, List<int>>();
        foreach (var ((u, v), count) in directed)
        {
            var back = directed.GetValueOrDefault((v, u));
            if (oriented)
            {
                for (var k = back; k < count; k++)
                    Leave(u, v);
            }
            else if ((u < v || back == 0) && (count + back) % 2 != 0)
                Leave(u, v);
        }

        var chain = new List<(int, int)>();
        var visited = new HashSet<int>();
        var unmatched = new List<(int, int)>();
        for (var progress = true; progress;)
        {
            progress = false;
            // Longest first: an edge passing over points is covered by the shorter ones through them, not the other way.
            var order = left.Where(x => x.Value > 0).Select(x => x.Key)
                .OrderByDescending(e => Vector3.DistanceSquared(points[e.Item1], points[e.Item2]))
                .ThenBy(e => e)
                .ToList();
            unmatched.Clear();
            foreach (var (a, b) in order)
                while (left[(a, b)] > 0)
                {
                    left[(a, b)]--;
                    chain.Clear();
                    if (!FindWalk(a, b, out var end))
                    {
                        left[(a, b)]++;
                        unmatched.Add((a, b));
                        break;
                    }
                    foreach (var e in chain)
                        left[e]--;
                    if (end != a)
                        Leave(a, end);
                    progress = true;
                }
        }
        if (unmatched.Count == 0)
            return null;
        var (p, q) = unmatched[0];
        return $"edge {points[p]} -> {points[q]} used {directed.GetValueOrDefault((p, q))} times this way and {directed.GetValueOrDefault((q, p))} times the other way";

        // A walk of left-over edges from b back to a, or over a to its end, keeping within reach of their line.
        bool FindWalk(int a, int b, out int end)
        {
            end = -1;
            var pa = points[a];
            var d = points[b] - pa;
            var lengthSquared = d.LengthSquared();
            if (lengthSquared == 0f)
                return false;
            visited.Clear();
            visited.Add(b);
            return Follow(b, ref end);

            bool Follow(int x, ref int end)
            {
                if (from.TryGetValue(x, out var next))
                {
                    foreach (var y in next)
                        if (y == a && left[Key(x, y)] > 0)
                        {
                            chain.Add(Key(x, y));
                            end = a;
                            return true;
                        }
                    foreach (var y in next)
                    {
                        var key = Key(x, y);
                        if (left[key] <= 0 || !nearPlane.Contains(y) || !visited.Add(y))
                            continue;
                        var t = Vector3.Dot(points[y] - pa, d) / lengthSquared;
                        if (Vector3.Distance(pa + d * t, points[y]) >= CoverReach)
                            continue;
                        chain.Add(key);
                        if (Follow(y, ref end))
                            return true;
                        chain.RemoveAt(chain.Count - 1);
                    }
                    // The last step passes over the start: it runs on past it, and the rest of it is left over.
                    if (nearPlane.Contains(a))
                        foreach (var y in next)
                        {
                            var key = Key(x, y);
                            if (left[key] <= 0 || !Passes(points[x], points[y], pa))
                                continue;
                            chain.Add(key);
                            end = y;
                            return true;
                        }
                }
                return false;
            }
        }

        // Whether edge p-q passes within reach of point w, somewhere between its ends.
        bool Passes(Vector3 p, Vector3 q, Vector3 w)
        {
            var d = q - p;
            var lengthSquared = d.LengthSquared();
            if (lengthSquared == 0f)
                return false;
            var t = Vector3.Dot(w - p, d) / lengthSquared;
            return t > 0f && t < 1f && Vector3.Distance(p + d * t, w) < CoverReach;
        }

        // An edge left over (once more), or one that takes back a left-over edge the other way.
        void Leave(int u, int v)
        {
            var back = Key(v, u);
            if (oriented ? left.GetValueOrDefault((v, u)) > 0 : left.GetValueOrDefault(back) > 0)
            {
                left[back]--;
                return;
            }
            var key = Key(u, v);
            if (left.TryGetValue(key, out var count))
            {
                left[key] = count + 1;
                return;
            }
            left[key] = 1;
            Link(u, v);
            if (!oriented)
                Link(v, u);
        }

        // The edge as it is kept among those left over: as run, or with faces on top of one another from its lower point.
        (int, int) Key(int u, int v) => oriented || u < v ? (u, v) : (v, u);

        void Link(int u, int v)
        {
            if (!from.TryGetValue(u, out var list))
                from[u] = list = new List<int>();
            list.Add(v);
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
