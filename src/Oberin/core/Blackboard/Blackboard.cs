using Engine;

namespace Oberin.Core;

/// <summary>
/// Shared objects keyed by exact type: how phases and game components find each other without wired references.
/// </summary>
/// <remarks><c>Add</c> and <c>Update</c> key by the object's run-time type; <c>AddDerived</c> and <c>UpdateDerived</c> by a named base type.</remarks>
public sealed class Blackboard
{
    private readonly Dictionary<Type, object> storage = new();

    public int Count => storage.Count;

    /// <summary>
    /// The object stored under exactly <typeparamref name="T"/>, or none. A stored scene object, component or asset
    /// that has been destroyed since counts as none, so nobody is handed a dead component.
    /// </summary>
    public T? Get<T>() where T : class
    {
        if (!storage.TryGetValue(typeof(T), out var o))
            return null;
        if (o is EngineObject engineObject && !EngineObject.Exists(engineObject))
            return null;
        return o as T;
    }

    public void Add<T>(T? obj) where T : class
    {
        if (obj is null)
        {
            Log.Warning("Trying to add a null object.");
            return;
        }
        AddInternal(obj.GetType(), obj);
    }

    public void AddDerived<TActual, T>(TActual? obj) where TActual : class, T where T : class
    {
        if (obj is null)
        {
            Log.Warning("Trying to add a null object.");
            return;
        }
        AddInternal(typeof(T), obj);
    }

    public void Update<T>(T? obj) where T : class
    {
        if (obj is null)
        {
            Log.Warning("Trying to update with a null object.");
            return;
        }
        UpdateInternal(obj.GetType(), obj);
    }

    public void UpdateDerived<TActual, T>(TActual? obj) where TActual : class, T where T : class
    {
        if (obj is null)
        {
            Log.Warning("Trying to update with a null object.");
            return;
        }
        UpdateInternal(typeof(T), obj);
    }

    internal void Reset() => storage.Clear();

    private void AddInternal(Type type, object obj)
    {
        if (storage.ContainsKey(type))
            Log.Warning("You are adding a new object of type '" + type.Name + "' to the storage while there is another of that type in there");
        storage[type] = obj;
    }

    private void UpdateInternal(Type type, object obj)
    {
        if (!storage.ContainsKey(type))
            Log.Warning("You are updating an object of type '" + type.Name + "' to the storage but there is no object that type in there, adding instead");
        storage[type] = obj;
    }
}
