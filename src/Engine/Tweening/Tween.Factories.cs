using System.Numerics;

namespace Engine.Tweening;

public abstract partial class Tween
{
    /// <summary>
    /// A tween of a float from the value <paramref name="getter"/> gives when the tween starts to
    /// <paramref name="end"/> over <paramref name="duration"/> seconds, written through <paramref name="setter"/>.
    /// Made in the current runtime; starts playing at the next tween update. A duration of 0 or less completes on
    /// that update.
    /// </summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        To(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t);

    /// <summary>
    /// A share of a repeating movement, from 0 to 1 over <paramref name="duration"/> seconds, on one tween kept for
    /// every repeat: <paramref name="kept"/> is played again (see <see cref="PlayAgain"/>) while it is active and lasts
    /// as long; otherwise it is killed and replaced by a new tween with auto-kill off, so that it stays to be played
    /// again. <paramref name="capture"/> runs when the tween starts (the place to read where the movement begins; it
    /// answers the share to start from, normally 0), and <paramref name="write"/> turns each eased share into the
    /// moved value. The tween's target becomes <paramref name="target"/>, so it dies with a destroyed target and is
    /// found among the target's tweens. The callers' delegates are made once, so a repeat allocates nothing.
    /// </summary>
    public static Tweener<float> PlayShare(ref Tweener<float>? kept, Func<float> capture, Action<float> write, float duration,
        object? target = null)
    {
        if (kept is { IsActive: true } tween && tween.Duration == (float.IsFinite(duration) && duration > 0f ? duration : 0f))
        {
            tween.PlayAgain();
        }
        else
        {
            kept?.Kill();
            kept = tween = To(capture, write, 1f, duration).SetAutoKill(false);
        }
        return tween.SetTarget(target);
    }

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float)"/>
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        To(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t);

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float)"/>
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        To(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t);

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float)"/>
    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        To(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t);

    /// <summary>A tween of a rotation towards <paramref name="end"/> by the shortest way; otherwise as
    /// <see cref="To(Func{float}, Action{float}, float, float)"/>.</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        To(getter, setter, end, duration, static (a, b, t) => Quaternion.Slerp(a, b, t));

    /// <inheritdoc cref="To(Func{float}, Action{float}, float, float)"/>
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        To(getter, setter, end, duration, static (a, b, t) => Color.LerpUnclamped(a, b, t));

    /// <summary>A tween of any value type, mixed by <paramref name="interpolate"/> (start, end, eased progress; the
    /// progress may leave [0, 1] with overshooting curves).</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> interpolate)
        where T : struct
    {
        ArgumentNullException.ThrowIfNull(interpolate);
        return new ValueTweener<T>(TweenManager.Of(GameRuntime.Current), getter, setter, end, duration, interpolate);
    }

    /// <summary>An empty sequence in the current runtime, playing from the next tween update; fill it in the same frame.</summary>
    public static Sequence Sequence() => new(TweenManager.Of(GameRuntime.Current));
}
