using System.Numerics;
using Engine;

namespace Oberin.MeshCutting;

/// <summary>
/// A cutting plane in world space: a point on it and its normal. The side the normal points to is the upper side
/// (index 0 of a split result). The normal is used as given, so side values are true distances only for a unit normal.
/// </summary>
/// <remarks>A reference type on purpose: the splitters of one cut share one instance.</remarks>
public sealed class PlaneMath
{
    public Vector3 Point;
    public Vector3 Normal;

    public PlaneMath()
    {
        Point = Vector3.Zero;
        Normal = Vector3.UnitY;
    }

    public PlaneMath(PlaneMath plane)
    {
        ArgumentNullException.ThrowIfNull(plane);
        Point = plane.Point;
        Normal = plane.Normal;
    }

    /// <summary>The plane through a node's world position whose normal is the node's world up axis.</summary>
    public PlaneMath(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        Point = transform.Position;
        Normal = transform.Up;
    }

    public PlaneMath(Vector3 point, Vector3 normal)
    {
        Point = point;
        Normal = normal;
    }

    /// <summary>Positive above the plane, negative below.</summary>
    public float PointSide(Vector3 point) => Vector3.Dot(Normal, point - Point);

    /// <summary>The cosine between the normal and the direction to the point (0 for the plane's own point).</summary>
    public float PointSideNormalized(Vector3 point)
    {
        var d = point - Point;
        var length = d.Length();
        return length > 0f ? Vector3.Dot(Normal, d / length) : 0f;
    }

    /// <summary>
    /// The fraction along the segment where it meets the plane: 0 at the start, 1 at the end. A segment parallel to
    /// the plane gives an infinite or not-a-number value, which callers read as "not crossed" like any value outside (0, 1).
    /// </summary>
    public float LineIntersect(Vector3 lineStart, Vector3 lineEnd) =>
        Vector3.Dot(Normal, Point - lineStart) / Vector3.Dot(Normal, lineEnd - lineStart);
}
