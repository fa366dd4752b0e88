using Engine;

namespace Oberin.Core.Utilities;

public static class EngineObjectExtensions
{
    /// <summary>Runs the action when it exists and the value is an existing engine object (not none, not destroyed).</summary>
    public static void Safe<T>(this T? value, Action<T>? action) where T : EngineObject
    {
        if (action is not null && value.Exists())
            action(value);
    }

    /// <summary>The function's answer under the same condition, otherwise the default value.</summary>
    public static TReturn? Safe<T, TReturn>(this T? value, Func<T, TReturn>? func) where T : EngineObject =>
        func is not null && value.Exists() ? func(value) : default;
}
