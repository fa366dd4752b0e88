using System.Reflection;

namespace Engine;

/// <summary>
/// A listener authored with the scene: a public method of an object (usually a component) that the event calls,
/// with no argument, or with the event's argument when the method takes one of that type.
/// </summary>
public sealed class PersistentListener
{
    public EngineObject? Target;

    public string Method = "";

    [NonSerialized] private Delegate? bound;
    [NonSerialized] private EngineObject? boundTarget;
    [NonSerialized] private string? boundMethod;
    [NonSerialized] private bool reported;

    public PersistentListener()
    {
    }

    public PersistentListener(EngineObject target, string method)
    {
        Target = target;
        Method = method;
    }

    internal void Invoke()
    {
        switch (Bind(null))
        {
            case Action a:
                a();
                break;
        }
    }

    internal void Invoke<T>(T argument)
    {
        switch (Bind(typeof(T)))
        {
            case Action<T> withArgument:
                withArgument(argument);
                break;
            case Action a:
                a();
                break;
        }
    }

    // Binding is done once (and again only when the target or method changes), so raising allocates nothing.
    private Delegate? Bind(Type? argumentType)
    {
        if (!EngineObject.Exists(Target))
            return null;
        if (bound is not null && ReferenceEquals(boundTarget, Target) && boundMethod == Method)
            return bound;
        bound = null;
        boundTarget = Target;
        boundMethod = Method;
        var type = Target.GetType();
        MethodInfo? method = null;
        if (argumentType is not null)
            method = type.GetMethod(Method, BindingFlags.Instance | BindingFlags.Public, new[] { argumentType });
        if (method is not null && method.ReturnType == typeof(void))
        {
            bound = Delegate.CreateDelegate(typeof(Action<>).MakeGenericType(argumentType!), Target, method);
            return bound;
        }
        method = type.GetMethod(Method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        if (method is not null && method.ReturnType == typeof(void))
        {
            bound = Delegate.CreateDelegate(typeof(Action), Target, method);
            return bound;
        }
        if (!reported)
        {
            reported = true;
            Log.Error($"A scene event calls '{Method}' on {type.Name} '{Target.Name}', which has no such public method without a result.", Target);
        }
        return null;
    }
}
