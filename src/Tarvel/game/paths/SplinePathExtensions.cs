using System.Numerics;
using Engine.Splines;

namespace Tarvel.Paths;

/// <summary>World-space samples of a piece's spline by distance along it (in the spline's own distance units).</summary>
public static class SplinePathExtensions
{
    public static Vector3 GetPositionAtDistance(this SplinePath path, float distance) => path.GetPositionAtDistance(distance);

    public static Quaternion GetOrientationAtDistance(this SplinePath path, float distance) => path.GetRotationAtDistance(distance);

    /// <summary>Position and orientation at a distance, from one evaluation of the curve.</summary>
    public static Point GetPointAtDistance(this SplinePath path, float distance)
    {
        var sample = path.EvaluateAtDistance(distance);
        return new Point(sample.Position, sample.Rotation);
    }

    /// <summary>The direction of travel (+Z of the orientation) at a distance.</summary>
    public static Vector3 Forward(this SplinePath path, float distance) => GetLocalDirection(path, distance, Vector3.UnitZ);

    /// <summary>A direction given in the path's frame at a distance (+X right, +Y up, +Z forward), in world space.</summary>
    public static Vector3 GetLocalDirection(this SplinePath path, float distance, Vector3 direction) =>
        Vector3.Transform(direction, path.GetRotationAtDistance(distance));

    /// <summary>The point at the far end of the spline, where the next piece starts.</summary>
    public static Point GetEndPoint(this SplinePath path) => path.GetPointAtDistance(path.Length);
}
