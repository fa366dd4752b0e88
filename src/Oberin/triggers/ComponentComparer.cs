using Engine;
using Engine.Physics;

namespace Oberin.ColliderTrigger;

/// <summary>Accepts a collider whose object carries a component of <see cref="ComponentType"/>, or, when asked,
/// one below or above it.</summary>
public sealed class ComponentComparer : IComparer
{
    /// <summary>A component type, or an interface components implement.</summary>
    public Type? ComponentType;

    /// <summary>Look on the collider's object and below it too.</summary>
    public bool IncludeChildren;

    /// <summary>Look on the collider's object and above it too.</summary>
    public bool IncludeParents;

    public bool Compare(Collider other)
    {
        var type = ComponentType;
        if (type is null)
            return false;
        var go = other.GameObject;
        if (go.GetComponent(type) is not null)
            return true;
        if (IncludeChildren && FindBelow(go, type))
            return true;
        return IncludeParents && FindAbove(go, type);
    }

    private static bool FindBelow(GameObject go, Type type)
    {
        if (!go.ActiveInHierarchy)
            return false;
        if (go.GetComponent(type) is not null)
            return true;
        var transform = go.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            if (FindBelow(transform.GetChild(i).GameObject, type))
                return true;
        return false;
    }

    private static bool FindAbove(GameObject go, Type type)
    {
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.ActiveInHierarchy && t.GameObject.GetComponent(type) is not null)
                return true;
        return false;
    }
}
