namespace Engine.Reactive;

/// <summary>
/// Calls back when a value changes: the value is read once per frame, after late updates, and compared with the
/// one seen before by <see cref="EqualityComparer{T}.Default"/> (or a given comparer).
/// </summary>
/// <example><c>watch = ValueWatch.Observe(this, () => path.Version, _ => Rebuild());</c></example>
public static class ValueWatch
{
    /// <summary>
    /// Starts watching on the current runtime. The value is read now as the baseline, so the callback first runs on
    /// a later frame, in the first post-late-update pass in which the value differs. The watch ends when the returned
    /// handle is disposed or when <paramref name="owner"/> (if any) is destroyed; an owner that is only disabled
    /// keeps it running. Create it once (in Awake or OnEnable), never per frame.
    /// </summary>
    public static IDisposable Observe<T>(EngineObject? owner, Func<T> read, Action<T> onChanged, IEqualityComparer<T>? comparer = null) =>
        ValueWatchModule.Of(GameRuntime.Current).Observe(owner, read, onChanged, comparer);
}
