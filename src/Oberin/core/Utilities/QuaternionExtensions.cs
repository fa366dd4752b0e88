/*
 * The shorter overloads fill in an unlimited speed and the engine's frame time, and the longest
 * damps the four components separately. The velocity in deriv carries over from one call to the
 * next, so a caller keeps one per smoothed rotation and passes it back untouched.
 */
using System.Numerics;
using Engine;

namespace Oberin.Core.Utilities;

public static class QuaternionExtensions
{
    public static Quaternion SmoothDamp(this Quaternion rotation, Quaternion target, ref Quaternion deriv, float smoothTime) =>
        SmoothDamp(rotation, target, ref deriv, smoothTime, float.PositiveInfinity, Time.DeltaTime);

    public static Quaternion SmoothDamp(this Quaternion rotation, Quaternion target, ref Quaternion deriv, float smoothTime, float maxSpeed) =>
        SmoothDamp(rotation, target, ref deriv, smoothTime, maxSpeed, Time.DeltaTime);

    /// <summary>Smooths each component towards the target (taking the nearer of the two equal rotations), then normalises.</summary>
    public static Quaternion SmoothDamp(this Quaternion rotation, Quaternion target, ref Quaternion deriv, float smoothTime, float maxSpeed, float deltaTime)
    {
        // A quaternion and its negation are the same rotation; flipping the target when the dot
        // product isn't positive avoids turning the long way round.
        if (Quaternion.Dot(rotation, target) <= 0f)
            target = new Quaternion(-target.X, -target.Y, -target.Z, -target.W);
        float dx = deriv.X, dy = deriv.Y, dz = deriv.Z, dw = deriv.W;
        var result = new Vector4(
            Mathx.SmoothDamp(rotation.X, target.X, ref dx, smoothTime, maxSpeed, deltaTime),
            Mathx.SmoothDamp(rotation.Y, target.Y, ref dy, smoothTime, maxSpeed, deltaTime),
            Mathx.SmoothDamp(rotation.Z, target.Z, ref dz, smoothTime, maxSpeed, deltaTime),
            Mathx.SmoothDamp(rotation.W, target.W, ref dw, smoothTime, maxSpeed, deltaTime));
        // Components damped one by one no longer form a unit quaternion, which a rotation has to
        // be.
        result = Vector4.Normalize(result);
        var frame = Time.DeltaTime;
        // The velocity is taken from the normalised result, not from dx to dw: X going from 0 to
        // 0.1 with a frame time of 0.02 gives 5. A frame time of zero gives zero velocity instead
        // of a division by zero.
        deriv = frame > 0f
            ? new Quaternion((result.X - rotation.X) / frame, (result.Y - rotation.Y) / frame, (result.Z - rotation.Z) / frame, (result.W - rotation.W) / frame)
            : new Quaternion(0, 0, 0, 0);
        return new Quaternion(result.X, result.Y, result.Z, result.W);
    }
}
