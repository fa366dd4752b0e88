/*
 * Uses each listed component only as a pointer to its object, on which it looks up the component
 * of the entry's key type.
 */
using Engine;

namespace Oberin.Core;

/// <summary>A scene list of typed objects copied onto the blackboard at every set-up.</summary>
public sealed class SceneObjectsBlackboard : Behaviour
{
    [SerializeField]
    private Dictionary<Type, Component> sceneObjects = new();

    public Dictionary<Type, Component> SceneObjects => sceneObjects;

    public void CopyToBlackboard(Blackboard blackboard)
    {
        foreach (var (type, component) in sceneObjects)
        {
            var found = component.Exists() ? component.GameObject.GetComponent(type) : null;
            if (found is null)
            {
                Log.Error("You are trying to add scene object '" + (component.Exists() ? component.GameObject.Name : "") +
                          "' to storage as type '" + type.FullName + "', but it has no component of that type.", this);
                continue;
            }
            // Add keys by the run-time type of what was found, so an entry listed under a base
            // type is stored under the derived one.
            blackboard.Add(found);
        }
    }
}
