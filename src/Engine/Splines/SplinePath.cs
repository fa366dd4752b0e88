using System.Numerics;
using System.Runtime.CompilerServices;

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
    public SplineSample EvaluateAtDistance(float distance) => ToWorld(spline.EvaluateAtDistance(distance), Transform.LocalToWorldMatrix, Transform.Rotation);

    /// <summary>
    /// The world samples at each of <paramref name="distances"/>, into <paramref name="samples"/>: the answers of
    /// <see cref="EvaluateAtDistance"/>, with the transform read once for all of them (for sweeping a mesh along the path).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void EvaluateAtDistances(ReadOnlySpan<float> distances, Span<SplineSample> samples)
    {
        if (samples.Length < distances.Length)
            throw new ArgumentException($"Room for {samples.Length} samples, not the {distances.Length} asked for.", nameof(samples));
        var toWorld = Transform.LocalToWorldMatrix;
        var rotation = Transform.Rotation;
        for (var i = 0; i < distances.Length; i++)
            samples[i] = ToWorld(spline.EvaluateAtDistance(distances[i]), toWorld, rotation);
    }

    /// <summary>World position at a native position (clamped to [0, <see cref="MaxNativePosition"/>]).</summary>
    public Vector3 GetPositionAtNative(float native) => Transform.TransformPoint(spline.GetPositionAtNative(native));

    public Quaternion GetRotationAtNative(float native) => ToWorld(spline.GetRotationAtNative(native));

    public SplineSample EvaluateAtNative(float native) => ToWorld(spline.EvaluateAtNative(native), Transform.LocalToWorldMatrix, Transform.Rotation);

    /// <summary>The native position of the point of the path closest to a world point (see <see cref="Spline.FindClosestNative"/>).</summary>
    public float FindClosestNative(Vector3 worldPoint) => spline.FindClosestNative(Transform.InverseTransformPoint(worldPoint));

    /// <summary>The distance from the start of the point of the path closest to a world point.</summary>
    public float FindClosestDistance(Vector3 worldPoint) => spline.NativeToDistance(FindClosestNative(worldPoint));

    private Quaternion ToWorld(Quaternion local) => Quaternion.Normalize(Transform.Rotation * local);

    // As the transform's own point and direction conversions compute them.
    private static SplineSample ToWorld(SplineSample local, in Matrix4x4 toWorld, Quaternion rotation) => new(
        Vector3.Transform(local.Position, toWorld),
        Quaternion.Normalize(rotation * local.Rotation),
        Vector3.Transform(local.Tangent, rotation));
}
