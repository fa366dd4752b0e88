using Engine;
using Oberin.Core;

namespace Oberin.Runner;

/// <summary>
/// The track objects of a level (every <see cref="InteractableObject"/> on this object and below it when it is
/// created), which the play phase switches on as the run starts. Reached through the level's blackboard.
/// </summary>
public sealed class InteractableObjectsController : StoredBehaviour
{
    private List<InteractableObject> interactableObjects = new();

    public IReadOnlyList<InteractableObject> InteractableObjects => interactableObjects;

    protected override void Awake() => interactableObjects = GameObject.GetComponentsInChildren<InteractableObject>(includeInactive: true);

    public void EnableInteractableObjectsOnStart()
    {
        foreach (var interactable in interactableObjects)
            if (interactable.Exists() && interactable.EnableOnStart)
                interactable.Enable();
    }
}
