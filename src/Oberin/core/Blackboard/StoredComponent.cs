using Engine;

namespace Oberin.Core;

/// <summary>Puts a component of a chosen type from its own object onto the blackboard (for components that can't derive from <see cref="StoredBehaviour"/>).</summary>
public sealed class StoredComponent : Behaviour
{
    public Type? StoreAsType;

    public void SaveToBlackboard(Blackboard blackboard)
    {
        var found = StoreAsType is null ? null : GameObject.GetComponent(StoreAsType);
        if (found is null)
        {
            Log.Error(string.Format(
                "You are trying to add scene object '{0}' to storage as type '{1}', but it has no component of that type.",
                GameObject.Name, StoreAsType?.FullName), this);
            return;
        }
        blackboard.Add(found);
    }
}
