using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// A polyline of offsets from the start value, crossed in equal time slices with a smooth (sine) step within each
/// slice; the first and last points are zero, so the value leaves its start and comes back to it.
/// </summary>
internal sealed class OffsetPath
{
    private readonly Vector3[] points;

    public OffsetPath(Vector3[] points)
    {
        if (points.Length < 2)
            throw new ArgumentException("An offset path has at least two points.", nameof(points));
        this.points = points;
    }

    public Vector3 Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var segments = points.Length - 1;
        var s = t * segments;
        var i = Math.Min((int)s, segments - 1);
        var f = s - i;
        f = 0.5f - 0.5f * MathF.Cos(MathF.PI * f);
        return Vector3.Lerp(points[i], points[i + 1], f);
    }
}

/// <summary>Adds an offset path to a vector (punches and shakes of position and scale).</summary>
internal sealed class OffsetVectorTweener : Tweener<Vector3>
{
    private readonly OffsetPath path;

    public OffsetVectorTweener(TweenManager manager, Func<Vector3> getter, Action<Vector3> setter, OffsetPath path, float duration)
        : base(manager, getter, setter, duration) => this.path = path;

    private protected override Vector3 ValueAt(float eased) => StartValue + path.Evaluate(eased);
}

/// <summary>Turns a rotation by an offset path of Euler angles about its own axes (punches and shakes of rotation).</summary>
internal sealed class OffsetRotationTweener : Tweener<Quaternion>
{
    private readonly OffsetPath path;

    public OffsetRotationTweener(TweenManager manager, Func<Quaternion> getter, Action<Quaternion> setter, OffsetPath path, float duration)
        : base(manager, getter, setter, duration) => this.path = path;

    private protected override Quaternion ValueAt(float eased) => StartValue * Rotations.Euler(path.Evaluate(eased));
}

/// <summary>The offset paths of punches and shakes.</summary>
internal static class OffsetShapes
{
    /// <summary>
    /// Out to <paramref name="strength"/>, then <paramref name="vibrato"/> swings of shrinking size around the rest,
    /// those on the far side scaled by <paramref name="elasticity"/> (0 = never past the rest), then back to rest.
    /// </summary>
    public static OffsetPath Punch(Vector3 strength, int vibrato, float elasticity)
    {
        vibrato = Math.Max(0, vibrato);
        elasticity = Math.Clamp(elasticity, 0f, 1f);
        var points = new Vector3[vibrato + 3];
        points[1] = strength;
        for (var k = 1; k <= vibrato; k++)
        {
            var size = 1f - k / (float)(vibrato + 1);
            points[k + 1] = (k & 1) == 1 ? -strength * (size * elasticity) : strength * size;
        }
        return new OffsetPath(points);
    }

    /// <summary>
    /// <paramref name="vibrato"/> random offsets of size <paramref name="strength"/> (per axis), each roughly opposite
    /// the one before, turned away from the exact opposite by up to <paramref name="randomness"/> degrees; with
    /// <paramref name="fadeOut"/> they shrink towards the end. Drawn from <paramref name="random"/>, so a seed
    /// replays the same shake.
    /// </summary>
    public static OffsetPath Shake(Vector3 strength, int vibrato, float randomness, bool fadeOut, RandomSource random)
    {
        vibrato = Math.Max(1, vibrato);
        randomness = Math.Clamp(randomness, 0f, 180f);
        var points = new Vector3[vibrato + 2];
        var direction = random.OnUnitSphere();
        for (var k = 1; k <= vibrato; k++)
        {
            if (k > 1)
            {
                var axis = Vector3.Cross(direction, random.OnUnitSphere());
                var turn = axis.LengthSquared() > 1e-8f
                    ? Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), random.Range(-randomness, randomness) * Mathx.Deg2Rad)
                    : Quaternion.Identity;
                direction = Vector3.Normalize(Vector3.Transform(-direction, turn));
            }
            var size = fadeOut ? 1f - (k - 1) / (float)vibrato : 1f;
            points[k] = direction * strength * size;
        }
        return new OffsetPath(points);
    }
}
