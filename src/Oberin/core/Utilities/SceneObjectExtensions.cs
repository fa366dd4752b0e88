using Engine;

namespace Oberin.Core.Utilities;

public static class SceneObjectExtensions
{
    /// <summary>The object's existing <typeparamref name="T"/> when duplicates are not allowed, otherwise a new one.</summary>
    public static T AddComponent<T>(this GameObject obj, bool allowDuplicate) where T : Component, new()
    {
        if (!allowDuplicate && obj.GetComponent<T>() is { } existing)
            return existing;
        return obj.AddComponent<T>();
    }

    public static T AddComponent<T>(this Component component, bool allowDuplicate) where T : Component, new() =>
        component.GameObject.AddComponent<T>(allowDuplicate);

    /// <summary>Removes the component at the end of the frame.</summary>
    public static void DestroyComponent<T>(this GameObject obj, T component) where T : Component => EngineObject.Destroy(component);

    public static void DestroyComponent<T>(this Component owner, T component) where T : Component => EngineObject.Destroy(component);
}
