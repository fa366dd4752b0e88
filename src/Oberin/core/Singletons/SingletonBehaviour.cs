using Engine;

namespace Oberin.Core;

/// <summary>
/// A scene component with one instance, found among the loaded scenes or created on demand under the
/// "Singletons" object.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    /// <summary>Name of the scene object under which created singletons are placed.</summary>
    public const string SingletonsRootObject = "Singletons";

    private static T? instance;

    // The cache belongs to one runtime: a component of another (an earlier test, a restarted host) is never answered.
    private static GameRuntime? instanceRuntime;

    /// <summary>The cached instance; when there is none (or it was destroyed), the first active one in the loaded scenes.</summary>
    public static T? Instance
    {
        get
        {
            var runtime = GameRuntime.CurrentOrNull;
            if (!instance.Exists() || !ReferenceEquals(instanceRuntime, runtime))
            {
                instance = runtime?.FindObjectOfType<T>();
                instanceRuntime = runtime;
            }
            return instance.Exists() ? instance : null;
        }
    }

    /// <summary>The same as <see cref="CreateIfDoesntExist{TDerived}"/> with <typeparamref name="T"/> itself.</summary>
    public static T CreateIfDoesntExist() => Create(typeof(T));

    /// <summary>The instance, or a new <typeparamref name="TDerived"/> on a "[T]" object below "Singletons".</summary>
    public static T CreateIfDoesntExist<TDerived>() where TDerived : T, new() => Create(typeof(TDerived));

    private static T Create(Type type)
    {
        var existing = Instance;
        if (existing is not null)
            return existing;
        var holder = GameObject.Find(SingletonsRootObject) ?? new GameObject(SingletonsRootObject);
        var obj = new GameObject($"[{typeof(T).Name}]", holder.Transform);
        // Adding wakes the component at once in a loaded scene, which makes it the cached instance.
        return (T)obj.AddComponent(type);
    }

    /// <summary>
    /// Registers this component as the instance, or removes it when another instance exists. Derived classes call
    /// the base first and return at once when <see cref="EngineObject.IsDestroyPending"/> is set: a removed duplicate
    /// does nothing more in its wake, so it cannot load state, take resources or hand out references of its own.
    /// </summary>
    protected override void Awake()
    {
        var current = Instance;
        if (current is not null && !ReferenceEquals(current, this))
        {
            Destroy(this);
            return;
        }
        instance = (T)this;
        instanceRuntime = GameRuntime.CurrentOrNull;
    }
}
