/*
 * Copies components one for one between the engine's math types and Jitter's, with no change of
 * axes or scale; only the matrix conversion reorders elements, because it transposes.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Conversions between the engine's math types and the physics library's.</summary>
internal static class PhysicsMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Both constructors take the scalar part W last, so the order carries over.
    /// </summary>
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The linear part of a row-vector matrix as the library's column-vector matrix.</summary>
    public static JMatrix LinearToJ(in Matrix4x4 m) => new(
        m.M11, m.M21, m.M31,
        m.M12, m.M22, m.M32,
        m.M13, m.M23, m.M33);

    /// <summary>
    /// Compares the linear part and translation but not the fourth column, so it suits affine
    /// matrices only. The tolerance is absolute per element: M41 of 1 against 1.00002 differs by
    /// 2e-5 and gives false, as does NaN in a compared element.
    /// </summary>
    public static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b, float tolerance = 1e-5f) =>
        MathF.Abs(a.M11 - b.M11) <= tolerance && MathF.Abs(a.M12 - b.M12) <= tolerance && MathF.Abs(a.M13 - b.M13) <= tolerance &&
        MathF.Abs(a.M21 - b.M21) <= tolerance && MathF.Abs(a.M22 - b.M22) <= tolerance && MathF.Abs(a.M23 - b.M23) <= tolerance &&
        MathF.Abs(a.M31 - b.M31) <= tolerance && MathF.Abs(a.M32 - b.M32) <= tolerance && MathF.Abs(a.M33 - b.M33) <= tolerance &&
        MathF.Abs(a.M41 - b.M41) <= tolerance && MathF.Abs(a.M42 - b.M42) <= tolerance && MathF.Abs(a.M43 - b.M43) <= tolerance;
}
