using System.Numerics;
using Engine.Rendering;

namespace Engine.Cameras;

/// <summary>Where a camera stands, where it looks and how wide it sees (vertical field of view in degrees).</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    /// <summary>The pose <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/> (0 = a, 1 = b).</summary>
    public static CameraPose Lerp(CameraPose a, CameraPose b, float t)
    {
        t = Mathx.Clamp01(t);
        return new CameraPose(
            Vector3.Lerp(a.Position, b.Position, t),
            Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)),
            a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
    }

    /// <summary>The pose of a camera as it stands.</summary>
    public static CameraPose Of(Camera camera) =>
        new(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView);

    /// <summary>Moves <paramref name="camera"/> into this pose at once.</summary>
    public void ApplyTo(Camera camera)
    {
        camera.Transform.SetPositionAndRotation(Position, Rotation);
        camera.FieldOfView = FieldOfView;
    }
}
