using Engine;

namespace Oberin.Core;

/// <summary>A scene component that puts itself on the level's blackboard at every set-up, under its run-time type.</summary>
public abstract class StoredBehaviour : Behaviour
{
    public void SaveToBlackboard(Blackboard blackboard) => blackboard.Add(this);
}
