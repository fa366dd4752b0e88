namespace Engine.Tweening;

/// <summary>
/// Fluent settings of a tween; each answers the tween itself. Set them in the frame the tween is made (before its
/// first update); for a tween going into a sequence, before adding it. Callbacks replace any set before.
/// </summary>
public static class TweenSettings
{
    /// <summary>Uses the named easing curve.</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        tween.CustomEase = null;
        return tween;
    }

    /// <summary>Uses a curve of the caller's own (progress in [0, 1] to the share of the change).</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween.CustomEase = curve;
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> after the first update before starting.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> loops (-1 = without end).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = loopType;
        return tween;
    }

    /// <summary>Whether the tween is killed as soon as it completes (on by default).</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>Off: the tween waits paused until <see cref="Tween.Play"/>. Ignored once the tween was advanced.</summary>
    public static T SetAutoPlay<T>(this T tween, bool autoPlay) where T : Tween
    {
        tween.ConfigureAutoPlay(autoPlay);
        return tween;
    }

    /// <summary>Advances by the real frame time, ignoring the time scale.</summary>
    public static T SetUnscaledTime<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.UsesUnscaledTime = unscaled;
        return tween;
    }

    /// <summary>The object the tween belongs to, for lookups by target; a destroyed engine object stops the tween.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>Runs when the tween starts playing: at its first update, and at once on <see cref="Tween.Play"/> after a pause and on <see cref="Tween.Restart"/>.</summary>
    public static T OnPlay<T>(this T tween, Action? action) where T : Tween => Set(tween, TweenCallback.Play, action);

    /// <summary>Runs once, when the delay has passed and the start value was read (before the first value is applied).</summary>
    public static T OnStart<T>(this T tween, Action? action) where T : Tween => Set(tween, TweenCallback.Start, action);

    /// <summary>Runs after every update that applied a value.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween => Set(tween, TweenCallback.Update, action);

    /// <summary>Runs at the end of every loop, the last included.</summary>
    public static T OnStepComplete<T>(this T tween, Action? action) where T : Tween => Set(tween, TweenCallback.StepComplete, action);

    /// <summary>Runs once when the last loop ends (again after a restart).</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween => Set(tween, TweenCallback.Complete, action);

    /// <summary>Runs once when the tween is killed: by hand, by auto-kill after completing, or because its target was destroyed.</summary>
    public static T OnKill<T>(this T tween, Action? action) where T : Tween => Set(tween, TweenCallback.Kill, action);

    private static T Set<T>(T tween, TweenCallback which, Action? action) where T : Tween
    {
        tween.SetCallback(which, action);
        return tween;
    }
}
