namespace Engine;

/// <summary>
/// A list of listeners with no argument, filled by the scene or by code and raised in order.
/// </summary>
/// <remarks>
/// The scene's listeners (<see cref="PersistentListeners"/>, authored data) run first, then those added by code.
/// A listener may remove itself (or any other) while the event is raised: removed listeners are not called
/// afterwards in that raise. Listeners added during a raise are first called by the next raise. Raising allocates
/// nothing. An exception in a listener is logged and the remaining listeners still run. A copy of an object keeps the
/// scene's listeners (pointing into the copy where they pointed into the original) but none added by code: those
/// belong to whoever added them.
/// </remarks>
public sealed class SceneEvent : ICopyOnInstantiate
{
    private readonly ListenerList<Action> listeners = new();

    [SerializeField]
    private List<PersistentListener> persistent = new();

    /// <summary>Listeners added by code.</summary>
    public int ListenerCount => listeners.Count;

    /// <summary>The scene's own listeners.</summary>
    public List<PersistentListener> PersistentListeners => persistent;

    public void AddPersistentListener(EngineObject target, string method) => persistent.Add(new PersistentListener(target, method));

    public void AddListener(Action listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        for (var i = 0; i < persistent.Count; i++)
        {
            try
            {
                persistent[i].Invoke();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        var n = listeners.BeginRaise();
        try
        {
            for (var i = 0; i < n; i++)
            {
                var l = listeners.At(i);
                if (l is null)
                    continue;
                try
                {
                    l();
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        finally
        {
            listeners.EndRaise();
        }
    }

    object ICopyOnInstantiate.CopyForInstantiate(Func<object?, object?> copyValue) =>
        new SceneEvent { persistent = (List<PersistentListener>)copyValue(persistent)! };
}

/// <summary>A list of listeners with one typed argument; the same rules as <see cref="SceneEvent"/>.</summary>
public class SceneEvent<T> : ICopyOnInstantiate
{
    private readonly ListenerList<Action<T>> listeners = new();

    [SerializeField]
    private List<PersistentListener> persistent = new();

    /// <summary>Listeners added by code.</summary>
    public int ListenerCount => listeners.Count;

    /// <summary>The scene's own listeners; a method may take the event's argument or nothing.</summary>
    public List<PersistentListener> PersistentListeners => persistent;

    public void AddPersistentListener(EngineObject target, string method) => persistent.Add(new PersistentListener(target, method));

    public void AddListener(Action<T> listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T argument)
    {
        for (var i = 0; i < persistent.Count; i++)
        {
            try
            {
                persistent[i].Invoke(argument);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        var n = listeners.BeginRaise();
        try
        {
            for (var i = 0; i < n; i++)
            {
                var l = listeners.At(i);
                if (l is null)
                    continue;
                try
                {
                    l(argument);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        finally
        {
            listeners.EndRaise();
        }
    }

    object ICopyOnInstantiate.CopyForInstantiate(Func<object?, object?> copyValue)
    {
        var copy = (SceneEvent<T>)Activator.CreateInstance(GetType())!;
        copy.persistent = (List<PersistentListener>)copyValue(persistent)!;
        return copy;
    }
}

/// <summary>Listener storage that tolerates changes while it is being walked.</summary>
internal sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate?> items = new();
    private int raising;
    private bool hasHoles;

    public int Count
    {
        get
        {
            var n = 0;
            foreach (var i in items)
                if (i is not null)
                    n++;
            return n;
        }
    }

    public void Add(TDelegate listener) => items.Add(listener);

    public void Remove(TDelegate listener)
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is { } existing && existing.Equals(listener))
            {
                if (raising > 0)
                {
                    items[i] = null;
                    hasHoles = true;
                }
                else
                {
                    items.RemoveAt(i);
                }
                return;
            }
        }
    }

    public void Clear()
    {
        if (raising > 0)
        {
            for (var i = 0; i < items.Count; i++)
                items[i] = null;
            hasHoles = true;
        }
        else
        {
            items.Clear();
        }
    }

    public int BeginRaise()
    {
        raising++;
        return items.Count;
    }

    public TDelegate? At(int index) => items[index];

    public void EndRaise()
    {
        raising--;
        if (raising == 0 && hasHoles)
        {
            items.RemoveAll(static x => x is null);
            hasHoles = false;
        }
    }
}
