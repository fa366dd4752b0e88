namespace Engine.Tweening;

/// <summary>
/// A tween of one value of type <typeparamref name="T"/>, read once through a getter when it starts and written
/// through a setter on every update. Made by the <c>Tween.To</c> factories and the transform extensions.
/// </summary>
public abstract class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;

    private protected Tweener(TweenManager manager, Func<T> getter, Action<T> setter, float duration) : base(manager)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        this.getter = getter;
        this.setter = setter;
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        Register();
    }

    /// <summary>The value read when the tween started (default before that).</summary>
    public T StartValue { get; private set; }

    private protected sealed override void CaptureStart()
    {
        StartValue = getter();
        OnStartValue(StartValue);
    }

    private protected sealed override void ApplyLoop(long loop, double local) => setter(ValueAt(EasedProgress(loop, local)));

    private protected sealed override void ApplyStartState() => setter(ValueAt(0f));

    /// <summary>Called once with the value read at the start, before the first value is applied.</summary>
    private protected virtual void OnStartValue(T start)
    {
    }

    /// <summary>The value at eased progress <paramref name="eased"/> (0 = start, 1 = end; may overshoot).</summary>
    private protected abstract T ValueAt(float eased);
}
