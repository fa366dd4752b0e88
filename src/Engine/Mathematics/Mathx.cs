/*
 * Provides stateless float and Vector3 helpers for interpolation, wrapping, smoothing and angles.
 * Degenerate input such as equal range ends or near-zero vectors gets a fixed fallback instead of
 * a division by zero. Smoothing keeps its state in the caller's velocity variable, which must be
 * passed back unchanged on the next call.
 */
using System.Numerics;

namespace Engine;

/// <summary>Scalar helpers used throughout game code.</summary>
public static class Mathx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    /// <summary>
    /// NaN fails both comparisons and comes back as NaN.
    /// </summary>
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Ends that nearly coincide give 0, as the division would have no useful result.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => MathF.Abs(b - a) < 1e-12f ? 0f : Clamp01((v - a) / (b - a));

    /// <summary>
    /// Lands exactly on the target once it is within reach: from 0 to 10 by 3 gives 3, 6, 9, 10. A
    /// negative maxDelta moves away.
    /// </summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>
    /// The tolerance is relative to the larger magnitude, so 0 and 1e-7 count as different; the
    /// tiny float.Epsilon term lets two zeros match.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>Repeats <paramref name="t"/> into [0, length).</summary>
    public static float Repeat(float t, float length) => Math.Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>The shortest signed difference between two angles in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        // Wrapping first handles the seam: 350 to 10 gives -340, then 20; 10 to 350 gives 340,
        // then -20.
        var delta = Repeat(target - current, 360f);
        if (delta > 180f)
            delta -= 360f;
        return delta;
    }

    /// <summary>
    /// Critically damped spring towards <paramref name="target"/> (the classic game smoothing); updates
    /// <paramref name="velocity"/>. Never overshoots the target.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        // The floor keeps omega finite and stops an infinite maxSpeed times zero from becoming NaN
        // below.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // Polynomial approximation of e^-x, which stays between 0 and 1 for non-negative x.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTo = target;
        var maxChange = maxSpeed * smoothTime;
        // Limits the distance the spring feels, and so its speed. A negative maxSpeed makes
        // Math.Clamp throw.
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Compares with originalTo because target may have been pulled closer by the clamp. On a
        // crossing the value snaps to it and velocity becomes 0; the deltaTime test avoids 0 / 0.
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            velocity = deltaTime > 0f ? (output - originalTo) / deltaTime : 0f;
        }
        return output;
    }

    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, Time.DeltaTime);

    /// <summary>
    /// Each axis is damped by itself, so maxSpeed limits axes separately and a diagonal move can be
    /// faster.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        var vx = velocity.X;
        var vy = velocity.Y;
        var vz = velocity.Z;
        var r = new Vector3(
            SmoothDamp(current.X, target.X, ref vx, smoothTime, maxSpeed, deltaTime),
            SmoothDamp(current.Y, target.Y, ref vy, smoothTime, maxSpeed, deltaTime),
            SmoothDamp(current.Z, target.Z, ref vz, smoothTime, maxSpeed, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }

    /// <summary>Signed angle in degrees from <paramref name="from"/> to <paramref name="to"/> about <paramref name="axis"/>.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var unsigned = Angle(from, to);
        var cross = Vector3.Cross(from, to);
        var sign = MathF.Sign(Vector3.Dot(axis, cross));
        // A zero sign, as for parallel or opposite vectors, keeps the positive angle. X to Y is 90
        // about +Z and -90 about -Z.
        return sign < 0 ? -unsigned : unsigned;
    }

    /// <summary>Unsigned angle in degrees between two vectors.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f)
            return 0f;
        // Rounding can push the cosine just past 1, where Acos returns NaN.
        var dot = Math.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Rad2Deg;
    }

    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal)
    {
        var sq = planeNormal.LengthSquared();
        if (sq < 1e-15f)
            return vector;
        // Dividing by the squared length lets the normal have any usable length: (1, 2, 3) with
        // normal (0, 2, 0) gives (1, 0, 3).
        return vector - planeNormal * (Vector3.Dot(vector, planeNormal) / sq);
    }

    public static Vector3 NormalizeSafe(Vector3 v)
    {
        var len = v.Length();
        return len > 1e-8f ? v / len : Vector3.Zero;
    }
}
