using System.Numerics;

namespace Engine.Splines;

/// <summary>
/// Puts a <see cref="Splines.Spline"/> on a scene object: the waypoints are in the object's local space and every
/// query answers in world space through the object's transform.
/// </summary>
/// <remarks>
/// Distances are measured in the path's own units (world units when the object and its parents are unscaled, as
/// path pieces are). The transform's scale moves positions; rotations and tangents follow the transform's rotation
/// only. Queries may be called at any time, also before the object wakes; a change of waypoints takes effect on the
/// next query and increments <see cref="Version"/> at once. Moving the object changes world answers but not
/// <see cref="Version"/> (watch <see cref="Engine.Transform.Version"/> for that). Main thread only.
/// </remarks>
public class SplinePath : Component
{
    [SerializeField] private Spline spline = new();

    /// <summary>The path in local space: edit its waypoints here.</summary>
    public Spline Spline => spline;

    /// <inheritdoc cref="Spline.Version"/>
    public int Version => spline.Version;

    /// <inheritdoc cref="Spline.Length"/>
    public float Length => spline.Length;

    /// <inheritdoc cref="Spline.MaxNativePosition"/>
    public float MaxNativePosition => spline.MaxNativePosition;

    /// <inheritdoc cref="Spline.NativeToDistance"/>
    public float NativeToDistance(float native) => spline.NativeToDistance(native);

    /// <inheritdoc cref="Spline.DistanceToNative"/>
    public float DistanceToNative(float distance) => spline.DistanceToNative(distance);

    /// <summary>World position at a distance from the start (clamped to [0, <see cref="Length"/>]).</summary>
    public Vector3 GetPositionAtDistance(float distance) => Transform.TransformPoint(spline.GetPositionAtDistance(distance));

    /// <summary>World orientation at a distance: +Z along the path, +Y up, +X right.</summary>
    public Quaternion GetRotationAtDistance(float distance) => ToWorld(spline.GetRotationAtDistance(distance));

    /// <summary>World unit direction of travel at a distance.</summary>
    public Vector3 GetTangentAtDistance(float distance) => Transform.TransformDirection(spline.GetTangentAtDistance(distance));

    /// <summary>World position, orientation and tangent at a distance.</summary>
    public SplineSample EvaluateAtDistance(float distance) => ToWorld(spline.EvaluateAtDistance(distance));

    /// <summary>World position at a native position (clamped to [0, <see cref="MaxNativePosition"/>]).</summary>
    public Vector3 GetPositionAtNative(float native) => Transform.TransformPoint(spline.GetPositionAtNative(native));

    public Quaternion GetRotationAtNative(float native) => ToWorld(spline.GetRotationAtNative(native));

    public SplineSample EvaluateAtNative(float native) => ToWorld(spline.EvaluateAtNative(native));

    /// <summary>The native position of the point of the path closest to a world point (see <see cref="Spline.FindClosestNative"/>).</summary>
    public float FindClosestNative(Vector3 worldPoint) => spline.FindClosestNative(Transform.InverseTransformPoint(worldPoint));

    /// <summary>The distance from the start of the point of the path closest to a world point.</summary>
    public float FindClosestDistance(Vector3 worldPoint) => spline.NativeToDistance(FindClosestNative(worldPoint));

    private Quaternion ToWorld(Quaternion local) => Quaternion.Normalize(Transform.Rotation * local);

    private SplineSample ToWorld(SplineSample local) => new(
        Transform.TransformPoint(local.Position),
        ToWorld(local.Rotation),
        Transform.TransformDirection(local.Tangent));
}
