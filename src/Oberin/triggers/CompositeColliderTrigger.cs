using Engine;
using Engine.Physics;
using Oberin.Events;

namespace Oberin.ColliderTrigger;

/// <summary>
/// Several <see cref="ColliderTrigger"/> volumes (on this object and below it) seen as one: a collider is reported
/// entering when it enters the first of them and leaving when it has left the last.
/// </summary>
public sealed class CompositeColliderTrigger : Behaviour
{
    public ColliderEvent OnEnter = new();

    public ColliderEvent OnExit = new();

    [NonSerialized]
    private List<ColliderTrigger> colliderTriggers = new();

    [NonSerialized]
    private readonly List<Collider> stayingColliders = new();

    [NonSerialized]
    private Action<Collider>? handleEnter;

    [NonSerialized]
    private Action<Collider>? handleExit;

    /// <summary>The volumes found when the component woke.</summary>
    public IReadOnlyList<ColliderTrigger> ColliderTriggers => colliderTriggers;

    /// <summary>The colliders inside at least one of the volumes.</summary>
    public IReadOnlyList<Collider> StayingColliders => stayingColliders;

    protected override void Awake()
    {
        handleEnter = HandleEnter;
        handleExit = HandleExit;
        // Volumes switched off for now still belong to the composite: they report once switched on.
        colliderTriggers = GetComponentsInChildren<ColliderTrigger>(includeInactive: true);
        foreach (var trigger in colliderTriggers)
        {
            trigger.OnEnter.AddListener(handleEnter);
            trigger.OnExit.AddListener(handleExit);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var trigger in colliderTriggers)
        {
            trigger.OnEnter.RemoveListener(handleEnter!);
            trigger.OnExit.RemoveListener(handleExit!);
        }
    }

    private void HandleEnter(Collider other)
    {
        if (stayingColliders.Contains(other))
            return;
        stayingColliders.Add(other);
        OnEnter.Invoke(other);
    }

    private void HandleExit(Collider other)
    {
        foreach (var trigger in colliderTriggers)
            if (trigger.Exists() && trigger.IsStaying(other))
                return;
        if (stayingColliders.Remove(other))
            OnExit.Invoke(other);
    }
}
