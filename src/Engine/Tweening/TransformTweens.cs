using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Tweens of a transform's placement. Each takes the transform as its target (so <see cref="Tweens.Kill"/> and
/// <see cref="Tweens.Complete"/> on the transform reach it, and destroying its object stops it), reads its start
/// value when it starts and plays from the next tween update, like every tween.
/// </summary>
public static class TransformTweens
{
    /// <summary>World position to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> MoveTo(this Transform transform, Vector3 end, float duration) =>
        Tween.To(() => transform.Position, v => transform.Position = v, end, duration).SetTarget(transform);

    /// <summary>World X to <paramref name="end"/>; the other axes are left free.</summary>
    public static Tweener<float> MoveXTo(this Transform transform, float end, float duration) =>
        Tween.To(() => transform.Position.X, v => transform.Position = transform.Position with { X = v }, end, duration).SetTarget(transform);

    /// <summary>World Y to <paramref name="end"/>; the other axes are left free.</summary>
    public static Tweener<float> MoveYTo(this Transform transform, float end, float duration) =>
        Tween.To(() => transform.Position.Y, v => transform.Position = transform.Position with { Y = v }, end, duration).SetTarget(transform);

    /// <summary>World Z to <paramref name="end"/>; the other axes are left free.</summary>
    public static Tweener<float> MoveZTo(this Transform transform, float end, float duration) =>
        Tween.To(() => transform.Position.Z, v => transform.Position = transform.Position with { Z = v }, end, duration).SetTarget(transform);

    /// <summary>Local position to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> LocalMoveTo(this Transform transform, Vector3 end, float duration) =>
        Tween.To(() => transform.LocalPosition, v => transform.LocalPosition = v, end, duration).SetTarget(transform);

    /// <summary>Local X to <paramref name="end"/>; the other axes are left free.</summary>
    public static Tweener<float> LocalMoveXTo(this Transform transform, float end, float duration) =>
        Tween.To(() => transform.LocalPosition.X, v => transform.LocalPosition = transform.LocalPosition with { X = v }, end, duration).SetTarget(transform);

    /// <summary>Local Y to <paramref name="end"/> (a height in the parent); the other axes are left free.</summary>
    public static Tweener<float> LocalMoveYTo(this Transform transform, float end, float duration) =>
        Tween.To(() => transform.LocalPosition.Y, v => transform.LocalPosition = transform.LocalPosition with { Y = v }, end, duration).SetTarget(transform);

    /// <summary>Local Z to <paramref name="end"/>; the other axes are left free.</summary>
    public static Tweener<float> LocalMoveZTo(this Transform transform, float end, float duration) =>
        Tween.To(() => transform.LocalPosition.Z, v => transform.LocalPosition = transform.LocalPosition with { Z = v }, end, duration).SetTarget(transform);

    /// <summary>World rotation to <paramref name="end"/> by the shortest way.</summary>
    public static Tweener<Quaternion> RotateTo(this Transform transform, Quaternion end, float duration) =>
        Tween.To(() => transform.Rotation, v => transform.Rotation = v, Quaternion.Normalize(end), duration).SetTarget(transform);

    /// <summary>World rotation to the Euler angles <paramref name="endDegrees"/> by the shortest way (350 to 10
    /// degrees turns 20 degrees, not 340).</summary>
    public static Tweener<Quaternion> RotateTo(this Transform transform, Vector3 endDegrees, float duration) =>
        transform.RotateTo(Rotations.Euler(endDegrees), duration);

    /// <summary>Local rotation to <paramref name="end"/> by the shortest way.</summary>
    public static Tweener<Quaternion> LocalRotateTo(this Transform transform, Quaternion end, float duration) =>
        Tween.To(() => transform.LocalRotation, v => transform.LocalRotation = v, Quaternion.Normalize(end), duration).SetTarget(transform);

    /// <summary>Local rotation to the Euler angles <paramref name="endDegrees"/> by the shortest way.</summary>
    public static Tweener<Quaternion> LocalRotateTo(this Transform transform, Vector3 endDegrees, float duration) =>
        transform.LocalRotateTo(Rotations.Euler(endDegrees), duration);

    /// <summary>Turns by the Euler angles <paramref name="degrees"/> about the transform's own axes, the whole way
    /// (360 about Y is a full turn).</summary>
    public static Tweener<Quaternion> LocalRotateBy(this Transform transform, Vector3 degrees, float duration) =>
        new RotateByTweener(TweenManager.Of(GameRuntime.Current), () => transform.LocalRotation, v => transform.LocalRotation = v, degrees, duration)
            .SetTarget(transform);

    /// <summary>Local scale to <paramref name="end"/>.</summary>
    public static Tweener<Vector3> ScaleTo(this Transform transform, Vector3 end, float duration) =>
        Tween.To(() => transform.LocalScale, v => transform.LocalScale = v, end, duration).SetTarget(transform);

    /// <summary>Local scale to the uniform scale <paramref name="end"/>.</summary>
    public static Tweener<Vector3> ScaleTo(this Transform transform, float end, float duration) =>
        transform.ScaleTo(new Vector3(end), duration);

    /// <summary>
    /// Pushes the local scale by <paramref name="punch"/> and springs it back to where it started, swinging
    /// <paramref name="vibrato"/> times around it; <paramref name="elasticity"/> (0 to 1) is how far the swings go
    /// past the start. Ends exactly at the start scale.
    /// </summary>
    public static Tweener<Vector3> PunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 6, float elasticity = 1f) =>
        Offset(transform, OffsetShapes.Punch(punch, vibrato, elasticity), duration, scale: true);

    /// <summary>Punches the local position (see <see cref="PunchScale"/>).</summary>
    public static Tweener<Vector3> PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 6, float elasticity = 1f) =>
        Offset(transform, OffsetShapes.Punch(punch, vibrato, elasticity), duration, scale: false);

    /// <summary>Punches the local rotation by Euler angles <paramref name="punchDegrees"/> about its own axes (see <see cref="PunchScale"/>).</summary>
    public static Tweener<Quaternion> PunchRotation(this Transform transform, Vector3 punchDegrees, float duration, int vibrato = 6, float elasticity = 1f) =>
        OffsetRotation(transform, OffsetShapes.Punch(punchDegrees, vibrato, elasticity), duration);

    /// <summary>
    /// Shakes the local position by random offsets of up to <paramref name="strength"/> per axis,
    /// <paramref name="vibrato"/> of them over the duration, each turned up to <paramref name="randomness"/> degrees
    /// away from the opposite of the one before; <paramref name="fadeOut"/> shrinks them towards the end. Ends at the
    /// start position. The offsets are drawn when the tween is made, from <paramref name="random"/> or the engine's
    /// random source, so a seed replays the same shake.
    /// </summary>
    public static Tweener<Vector3> ShakePosition(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, RandomSource? random = null) =>
        Offset(transform, Shake(strength, vibrato, randomness, fadeOut, random), duration, scale: false);

    /// <inheritdoc cref="ShakePosition(Transform, float, Vector3, int, float, bool, RandomSource?)"/>
    public static Tweener<Vector3> ShakePosition(this Transform transform, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, RandomSource? random = null) =>
        transform.ShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut, random);

    /// <summary>Shakes the local rotation by random Euler angles of up to <paramref name="strength"/> degrees per axis
    /// (see <see cref="ShakePosition(Transform, float, Vector3, int, float, bool, RandomSource?)"/>).</summary>
    public static Tweener<Quaternion> ShakeRotation(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, RandomSource? random = null) =>
        OffsetRotation(transform, Shake(strength, vibrato, randomness, fadeOut, random), duration);

    /// <summary>Shakes the local scale (see <see cref="ShakePosition(Transform, float, Vector3, int, float, bool, RandomSource?)"/>).</summary>
    public static Tweener<Vector3> ShakeScale(this Transform transform, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, RandomSource? random = null) =>
        Offset(transform, Shake(strength, vibrato, randomness, fadeOut, random), duration, scale: true);

    /// <inheritdoc cref="ShakeScale(Transform, float, Vector3, int, float, bool, RandomSource?)"/>
    public static Tweener<Vector3> ShakeScale(this Transform transform, float duration, float strength = 1f, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, RandomSource? random = null) =>
        transform.ShakeScale(duration, new Vector3(strength), vibrato, randomness, fadeOut, random);

    private static OffsetPath Shake(Vector3 strength, int vibrato, float randomness, bool fadeOut, RandomSource? random) =>
        OffsetShapes.Shake(strength, vibrato, randomness, fadeOut, random ?? GameRuntime.Current.Random);

    private static Tweener<Vector3> Offset(Transform transform, OffsetPath path, float duration, bool scale)
    {
        var manager = TweenManager.Of(GameRuntime.Current);
        Tweener<Vector3> tween = scale
            ? new OffsetVectorTweener(manager, () => transform.LocalScale, v => transform.LocalScale = v, path, duration)
            : new OffsetVectorTweener(manager, () => transform.LocalPosition, v => transform.LocalPosition = v, path, duration);
        return tween.SetTarget(transform);
    }

    private static Tweener<Quaternion> OffsetRotation(Transform transform, OffsetPath path, float duration) =>
        new OffsetRotationTweener(TweenManager.Of(GameRuntime.Current), () => transform.LocalRotation, v => transform.LocalRotation = v, path, duration)
            .SetTarget(transform);
}
