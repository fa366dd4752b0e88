using System.Numerics;
using System.Runtime.CompilerServices;

namespace Oberin.MeshCutting;

/// <summary>The cutting subsystem's one position tolerance and the tests built on it.</summary>
public static class SplitterHelper
{
    /// <summary>Positions closer than this on every axis are the same point; corners closer to a plane lie on it.</summary>
    public static readonly float Threshold = 0.00001f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool CompareVector3(Vector3 a, Vector3 b) => CompareVector3(a.X, a.Y, a.Z, b.X, b.Y, b.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool CompareVector3(float ax, float ay, float az, float bx, float by, float bz)
    {
        float dx = ax - bx, dy = ay - by, dz = az - bz;
        return dx > -Threshold && dx < Threshold && dy > -Threshold && dy < Threshold && dz > -Threshold && dz < Threshold;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool CompareVector2(Vector2 a, Vector2 b) => CompareVector2(a.X, a.Y, b.X, b.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool CompareVector2(float ax, float ay, float bx, float by)
    {
        float dx = ax - bx, dy = ay - by;
        return dx > -Threshold && dx < Threshold && dy > -Threshold && dy < Threshold;
    }

    /// <summary>
    /// The side of a triangle that no edge of it crosses: the side value of its first corner clearly off the plane,
    /// else that of its third corner as it is (so a triangle lying in the plane goes below unless that corner is above).
    /// </summary>
    public static float GetPlaneSide(PlaneMath plane, ReadOnlySpan<Vector3> vertices)
    {
        ArgumentNullException.ThrowIfNull(plane);
        var s = plane.PointSide(vertices[0]);
        if (s > Threshold || s < -Threshold)
            return s;
        s = plane.PointSide(vertices[1]);
        if (s > Threshold || s < -Threshold)
            return s;
        return plane.PointSide(vertices[2]);
    }

    /// <summary>How near the plane a corner lies on it for the crossing of its edges: the rounding of two copies of one vertex.</summary>
    private const float TouchTolerance = 1e-6f;

    /// <summary>
    /// Where the plane crosses the three edges of a triangle (corner 0 to 1, 1 to 2, 2 to 0) as fractions along
    /// them, into <paramref name="lineLerp"/>, and which edges it really crosses, into <paramref name="lineHit"/>. Both
    /// splitters sort their triangles by it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void CrossEdges(PlaneMath plane, Vector3 p0, Vector3 p1, Vector3 p2, float[] lineLerp, bool[] lineHit)
    {
        var t0 = plane.LineIntersect(p0, p1);
        var t1 = plane.LineIntersect(p1, p2);
        var t2 = plane.LineIntersect(p2, p0);
        lineLerp[0] = t0;
        lineLerp[1] = t1;
        lineLerp[2] = t2;
        bool h0 = t0 > 0f && t0 < 1f, h1 = t1 > 0f && t1 < 1f, h2 = t2 > 0f && t2 < 1f;
        if (h0 || h1 || h2)
        {
            // A corner within the tolerance of the plane lies on it: its edges are not crossed. Rounding can
            // put two copies of one vertex a hair apart on either side of the plane, and a crossing a hair from
            // one copy would split only one of the two faces at their shared edge, leaving a crack along it.
            bool on0 = Touches(plane, p0), on1 = Touches(plane, p1), on2 = Touches(plane, p2);
            h0 &= !(on0 || on1);
            h1 &= !(on1 || on2);
            h2 &= !(on2 || on0);
        }
        lineHit[0] = h0;
        lineHit[1] = h1;
        lineHit[2] = h2;
    }

    /// <summary>
    /// Whether a corner lies on the plane within <see cref="Threshold"/>. One crossed edge means the plane runs through
    /// the opposite corner; rounding can report a lone crossing a few millionths from a corner whose other edges it
    /// misses, and then the opposite corner is well off the plane and the triangle is placed whole, as it lies.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool OnPlane(PlaneMath plane, Vector3 corner)
    {
        var side = plane.PointSide(corner);
        return side <= Threshold && side >= -Threshold;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Touches(PlaneMath plane, Vector3 corner)
    {
        var side = plane.PointSide(corner);
        return side <= TouchTolerance && side >= -TouchTolerance;
    }
}
