using System.Numerics;

namespace Oberin.Zoomable;

/// <summary>A camera pose: position, Euler rotation in degrees, and a field of view (0 or less leaves it unchanged).</summary>
public sealed class ZoomData
{
    public Vector3 Position;
    public Vector3 Rotation;
    public float FieldOfView;

    public ZoomData()
    {
    }

    public ZoomData(Vector3 position, Vector3 rotation, float fieldOfView)
    {
        Position = position;
        Rotation = rotation;
        FieldOfView = fieldOfView;
    }
}
