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

    /// <summary>The same test with the tolerance of a mesh of a given size (<see cref="Threshold"/> is that of unit size).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool CompareVector3(Vector3 a, Vector3 b, float tolerance)
    {
        var d = Vector3.Abs(a - b);
        return d.X < tolerance && d.Y < tolerance && d.Z < tolerance;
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
}
