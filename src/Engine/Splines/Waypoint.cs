using System.Numerics;

namespace Engine.Splines;

/// <summary>
/// One point a spline passes through, in the path's own space. The rotation's up (+Y) sets the roll of the path
/// there; the direction of travel always follows the curve itself.
/// </summary>
public struct Waypoint
{
    public Vector3 Position;

    /// <summary>A zero (default) rotation reads as no rotation.</summary>
    public Quaternion Rotation;

    public Waypoint(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Waypoint(Vector3 position)
        : this(position, Quaternion.Identity)
    {
    }

    public override readonly string ToString() => $"Waypoint({Position}, {Rotation})";
}
