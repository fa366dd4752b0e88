namespace Oberin.Core;

/// <summary>A plain object with one lazily created instance for the whole application.</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    // Thread-safe on first access: the one construction happens even when several threads ask at once.
    private static readonly Lazy<T> Lazy = new(() => new T(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static T Instance => Lazy.Value;
}
