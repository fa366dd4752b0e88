using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets.
/// </summary>
/// <remarks>
/// Destruction is requested with <see cref="Destroy"/> and takes effect at the end of the current frame;
/// from then on <see cref="IsDestroyed"/> is true and <see cref="Exists"/> answers false. Code that may hold
/// a reference across frames tests <c>obj.Exists()</c> rather than comparing with null.
/// </remarks>
public abstract class EngineObject
{
    private static int nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextId);
    }

    /// <summary>A process-unique id, stable for the object's lifetime.</summary>
    public int InstanceId { get; }

    public virtual string Name { get; set; } = "";

    /// <summary>True once a requested destruction has taken effect.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True between a destruction request and the end of the frame, when it takes effect.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>Not none and not destroyed.</summary>
    public static bool Exists([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Requests destruction at the end of the current frame. Safe to call twice.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending)
            return;
        var runtime = GameRuntime.CurrentOrNull;
        if (runtime is null)
        {
            obj.DestroyNow();
            return;
        }
        runtime.RequestDestroy(obj);
    }

    /// <summary>Destroys at once, running the destruction callbacks now. For tools and tests.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        obj.DestroyNow();
    }

    /// <summary>Deep-copies an object, a component (with its whole object) or an asset. See <see cref="Instantiator"/>.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = true) where T : EngineObject =>
        Instantiator.Instantiate(original, parent, worldPositionStays);

    /// <summary>Deep-copies an object tree and places the copy at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
    {
        var copy = Instantiator.Instantiate(original, parent, true, position, rotation);
        return copy;
    }

    internal abstract void DestroyNow();

    public override string ToString() => $"{GetType().Name} '{Name}'";
}

/// <summary>The "exists" test in extension form: <c>if (target.Exists()) ...</c>.</summary>
public static class EngineObjectExistence
{
    public static bool Exists([NotNullWhen(true)] this EngineObject? obj) => EngineObject.Exists(obj);
}
