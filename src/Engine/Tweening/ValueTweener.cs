namespace Engine.Tweening;

/// <summary>A tween from the value found at the start to a fixed end value, through an interpolation function.</summary>
internal sealed class ValueTweener<T> : Tweener<T> where T : struct
{
    private readonly T end;
    private readonly Func<T, T, float, T> interpolate;

    public ValueTweener(TweenManager manager, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> interpolate)
        : base(manager, getter, setter, duration)
    {
        this.end = end;
        this.interpolate = interpolate;
    }

    private protected override T ValueAt(float eased) => interpolate(StartValue, end, eased);
}
