using System.Buffers;
using System.Numerics;
using Engine;

namespace Oberin.MeshCutting;

/// <summary>
/// The first step of both splitters: sorts every triangle of a container to the upper or the lower side of the plane,
/// cutting those the plane crosses, and records the section's border as segments between container vertices.
/// </summary>
/// <remarks>
/// Each vertex is placed once as above, below or on the plane (within the mesh's tolerance), so the triangles that
/// share a vertex agree on it and a crossed edge is cut at the same point by both its triangles. A segment of the
/// border is either the cut through a crossed triangle or a mesh edge that lies in the plane; such an edge is a border
/// edge when the triangles along it fall to both sides, and not when both lie on one side (a crease or a face in the
/// plane that the section only touches).
/// </remarks>
internal sealed class PlaneSplit
{
    /// <summary>The section's border: pairs of container indices (source or cut vertices).</summary>
    internal readonly CutList<int> Segments;

    /// <summary>Mesh edges in the plane, by the side their triangle fell to: pairs of source indices, and the sides.</summary>
    private readonly CutList<int> planeEdges = new(0);
    private readonly CutList<bool> planeEdgeUp = new(0);

    public PlaneSplit() => Segments = new CutList<int>(0);

    /// <summary>
    /// Sorts and cuts every triangle; false (with a warning, and nothing sorted) when the plane or a position of the
    /// mesh is not a number. <paramref name="cornerSplits"/> counts the triangles cut through a corner on the plane.
    /// </summary>
    public bool Run(MeshContainer mesh, PlaneMath plane, out int cornerSplits)
    {
        cornerSplits = 0;
        var normal = plane.Normal;
        var length = normal.Length();
        var point = plane.Point - mesh.origin;
        if (mesh.hasInvalidPosition)
        {
            Log.Warning($"Mesh '{mesh.Name}' has a position that is not a number; it is not cut.", mesh.Source);
            return false;
        }
        if (!(length > 0f) || !float.IsFinite(length) || !float.IsFinite(point.X + point.Y + point.Z))
        {
            Log.Warning($"The plane cutting mesh '{mesh.Name}' is not a number or has no normal; the mesh is not cut.", mesh.Source);
            return false;
        }
        var n = normal / length;
        var vertexCount = mesh.VertexCount;
        // Room for a section through a fair share of the mesh (two ends per segment); the list grows past it if need be.
        Segments.Reserve(Math.Max(16, vertexCount / 4));
        var ws = mesh.wsVerts;
        var sides = ArrayPool<float>.Shared.Rent(Math.Max(1, vertexCount));
        var places = ArrayPool<sbyte>.Shared.Rent(Math.Max(1, vertexCount));
        try
        {
            Place(mesh, plane, sides, places);

            var tris = mesh.triangles;
            var up = mesh.trisUp;
            var down = mesh.trisDown;
            for (var i = 0; i < tris.Length - 2; i += 3)
            {
                int i0 = tris[i], i1 = tris[i + 1], i2 = tris[i + 2];
                int k0 = places[i0], k1 = places[i1], k2 = places[i2];
                var above = k0 > 0 || k1 > 0 || k2 > 0;
                var below = k0 < 0 || k1 < 0 || k2 < 0;
                if (above && below)
                {
                    if (k0 == 0)
                        SplitThroughCorner(mesh, sides, i0, i1, i2);
                    else if (k1 == 0)
                        SplitThroughCorner(mesh, sides, i1, i2, i0);
                    else if (k2 == 0)
                        SplitThroughCorner(mesh, sides, i2, i0, i1);
                    else
                    {
                        // The lone corner is the one whose side differs from both others'.
                        if (k0 != k1 && k0 != k2)
                            SplitAtLoneCorner(mesh, sides, i2, i0, i1);
                        else if (k1 != k0)
                            SplitAtLoneCorner(mesh, sides, i0, i1, i2);
                        else
                            SplitAtLoneCorner(mesh, sides, i1, i2, i0);
                        continue;
                    }
                    cornerSplits++;
                    continue;
                }

                bool toUp;
                if (above)
                    toUp = true;
                else if (below)
                    toUp = false;
                else
                {
                    // A face in the plane closes the material behind it, so it goes with that side: with its front
                    // along the normal the material lies below. Alone on the other side it would come off as a "half".
                    var face = Vector3.Cross(ws[i1] - ws[i0], ws[i2] - ws[i0]);
                    toUp = Vector3.Dot(face, n) < 0f;
                }
                AddTriangle(toUp ? up : down, i0, i1, i2);
                if (k0 == 0 && k1 == 0)
                    AddPlaneEdge(i0, i1, toUp);
                if (k1 == 0 && k2 == 0)
                    AddPlaneEdge(i1, i2, toUp);
                if (k2 == 0 && k0 == 0)
                    AddPlaneEdge(i2, i0, toUp);
            }
        }
        finally
        {
            ArrayPool<float>.Shared.Return(sides);
            ArrayPool<sbyte>.Shared.Return(places);
        }
        if (planeEdges.Count > 0)
            KeepBorderPlaneEdges(mesh);
        return true;
    }

    /// <summary>
    /// Places every source vertex of the container above (1), below (-1) or on (0) the plane, with its side value in
    /// the world, into the first <see cref="MeshContainer.VertexCount"/> entries of the spans.
    /// </summary>
    /// <remarks>
    /// Copies of one vertex at a seam lie a hair apart, and a plane at the tolerance from them can place one on it and
    /// another off it: the faces either side of the seam then end a tolerance apart, and the half is cracked there.
    /// Copies at one place (as near as the cap takes two cut points for one) lie on the plane when any of them does.
    /// Only vertices about the tolerance off the plane can be parted so, and there are seldom any.
    /// </remarks>
    internal static void Place(MeshContainer mesh, PlaneMath plane, Span<float> sides, Span<sbyte> places)
    {
        var n = plane.Normal / plane.Normal.Length();
        var point = plane.Point - mesh.origin;
        var ws = mesh.wsVerts;
        var tolerance = mesh.Tolerance;
        var vertexCount = mesh.VertexCount;
        var sameTolerance = SamePlace * tolerance;
        var near = 0;
        for (var i = 0; i < vertexCount; i++)
        {
            var s = Vector3.Dot(n, ws[i] - point);
            sides[i] = s;
            places[i] = s > tolerance ? (sbyte)1 : s < -tolerance ? (sbyte)-1 : (sbyte)0;
            if (NearTolerance(s))
                near++;
        }
        if (near < 2)
            return;

        // The vertices about the tolerance off, sorted along one axis so that each is compared with those as far
        // along it as itself only.
        var order = ArrayPool<int>.Shared.Rent(near);
        var keys = ArrayPool<float>.Shared.Rent(near);
        try
        {
            var count = 0;
            for (var i = 0; i < vertexCount; i++)
                if (NearTolerance(sides[i]))
                {
                    order[count] = i;
                    keys[count++] = ws[i].X;
                }
            keys.AsSpan(0, count).Sort(order.AsSpan(0, count));
            // Being on the plane spreads through copies; a pass that changes nothing ends it.
            for (var changed = true; changed;)
            {
                changed = false;
                for (var a = 0; a < count; a++)
                    for (var b = a + 1; b < count && keys[b] - keys[a] < sameTolerance; b++)
                    {
                        int i = order[a], j = order[b];
                        if ((places[i] == 0) == (places[j] == 0) || !SplitterHelper.CompareVector3(ws[i], ws[j], sameTolerance))
                            continue;
                        places[i] = places[j] = 0;
                        changed = true;
                    }
            }
        }
        finally
        {
            ArrayPool<int>.Shared.Return(order);
            ArrayPool<float>.Shared.Return(keys);
        }

        // Copies at one place lie within twice the same-place distance of each other along the normal.
        bool NearTolerance(float s) => MathF.Abs(MathF.Abs(s) - tolerance) < 2f * sameTolerance;
    }

    /// <summary>How close, as a share of the tolerance on every axis, copies of one vertex lie.</summary>
    private const float SamePlace = 0.05f;

    /// <summary>
    /// The plane's 2D frame: a placed point p lies at (across · p, along · p), the cutting node's right and forward
    /// axes, scaled by the mesh's size so that a section of any size spans about one unit and the unit-size
    /// tolerances serve for it.
    /// </summary>
    public static (Vector3 Across, Vector3 Along) Frame(Quaternion splitRotation, float size)
    {
        var scale = size > 0f ? 1f / size : 1f;
        return (Vector3.Transform(Vector3.UnitX, splitRotation) * scale, Vector3.Transform(Vector3.UnitZ, splitRotation) * scale);
    }

    /// <summary>Hands the pooled storage back; the segments are gone afterwards.</summary>
    public void Release()
    {
        Segments.Release();
        planeEdges.Release();
        planeEdgeUp.Release();
    }

    /// <summary>
    /// Corner <paramref name="lone"/> lies on one side, <paramref name="first"/> (before it) and
    /// <paramref name="last"/> (after it) on the other: a small triangle at the lone corner and two big ones, all
    /// wound as the source.
    /// </summary>
    private void SplitAtLoneCorner(MeshContainer mesh, float[] sides, int first, int lone, int last)
    {
        var a = CutPoint(mesh, sides, first, lone);
        var b = CutPoint(mesh, sides, lone, last);
        Segments.Add(a);
        Segments.Add(b);
        var loneUp = sides[lone] > 0f;
        var big = loneUp ? mesh.trisDown : mesh.trisUp;
        AddTriangle(loneUp ? mesh.trisUp : mesh.trisDown, a, lone, b);
        AddTriangle(big, first, a, b);
        AddTriangle(big, first, b, last);
    }

    /// <summary>Corner <paramref name="on"/> lies on the plane and the plane crosses the edge opposite it: one triangle on each side.</summary>
    private void SplitThroughCorner(MeshContainer mesh, float[] sides, int on, int next, int last)
    {
        var a = CutPoint(mesh, sides, next, last);
        Segments.Add(on);
        Segments.Add(a);
        var nextUp = sides[next] > 0f;
        AddTriangle(nextUp ? mesh.trisUp : mesh.trisDown, on, next, a);
        AddTriangle(nextUp ? mesh.trisDown : mesh.trisUp, on, a, last);
    }

    private static void AddTriangle(CutList<int> list, int a, int b, int c)
    {
        list.Add(a);
        list.Add(b);
        list.Add(c);
    }

    /// <summary>
    /// The point where the plane crosses the edge between two corners on either side. It is always worked out from the
    /// corner above, so the two triangles along the edge make the very same point.
    /// </summary>
    private static int CutPoint(MeshContainer mesh, float[] sides, int u, int v)
    {
        if (sides[u] < 0f)
            (u, v) = (v, u);
        var su = sides[u];
        return mesh.AddLerpVertex(u, v, su / (su - sides[v]));
    }

    private void AddPlaneEdge(int a, int b, bool up)
    {
        planeEdges.Add(a);
        planeEdges.Add(b);
        planeEdgeUp.Add(up);
    }

    /// <summary>
    /// Keeps, as segments, the mesh edges in the plane that border the section: an odd number of triangles along them
    /// on each side. Edges are told apart by where their ends lie, since seams give one place several vertices.
    /// </summary>
    private void KeepBorderPlaneEdges(MeshContainer mesh)
    {
        var count = planeEdgeUp.Count;
        var ends = planeEdges.Items;
        var pool = ArrayPool<int>.Shared;
        var places = pool.Rent(2 * count);
        var keys = ArrayPool<long>.Shared.Rent(count);
        var order = pool.Rent(count);
        try
        {
            // One place per distinct end point, searched linearly: a section holds tens to a few hundred of them.
            var placeCount = 0;
            var tolerance = mesh.Tolerance;
            var ws = mesh.wsVerts;
            for (var k = 0; k < 2 * count; k++)
            {
                var p = ws[ends[k]];
                var found = -1;
                for (var q = 0; q < placeCount && found < 0; q++)
                    if (SplitterHelper.CompareVector3(p, ws[places[q]], tolerance))
                        found = q;
                if (found < 0)
                {
                    places[placeCount] = ends[k];
                    found = placeCount++;
                }
                // An edge's key is the pair of its ends' places, the lower first, whichever way its triangle runs.
                order[k / 2] = k / 2;
                if ((k & 1) == 0)
                    keys[k / 2] = found;
                else
                {
                    var other = (int)keys[k / 2];
                    long lo = Math.Min(other, found), hi = Math.Max(other, found);
                    keys[k / 2] = lo == hi ? -1 : (lo << 32) | hi;
                }
            }
            keys.AsSpan(0, count).Sort(order.AsSpan(0, count));

            var run = 0;
            while (run < count)
            {
                var end = run;
                var ups = 0;
                while (end < count && keys[end] == keys[run])
                {
                    if (planeEdgeUp[order[end]])
                        ups++;
                    end++;
                }
                var downs = end - run - ups;
                if (keys[run] >= 0 && (ups & 1) == 1 && (downs & 1) == 1)
                {
                    var e = order[run];
                    Segments.Add(ends[2 * e]);
                    Segments.Add(ends[2 * e + 1]);
                }
                run = end;
            }
        }
        finally
        {
            pool.Return(places);
            ArrayPool<long>.Shared.Return(keys);
            pool.Return(order);
        }
    }
}
