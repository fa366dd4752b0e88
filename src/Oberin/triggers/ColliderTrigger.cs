using Engine;
using Engine.Physics;
using Oberin.Events;

namespace Oberin.ColliderTrigger;

/// <summary>
/// A trigger volume that reports only the colliders its <see cref="Comparers"/> accept: the first comparer in list
/// order that accepts one lets it through; an empty list lets nothing through.
/// </summary>
/// <remarks>
/// Contacts arrive through the engine's trigger moments of this object (its own colliders, and those of a body on
/// it), after the physics step that noticed them, while the component is switched on. Switching it off reports
/// every collider inside leaving.
/// Inside the framework's other namespaces (<c>Oberin.*</c>) the plain name <c>ColliderTrigger</c> means this
/// namespace, not this class: name the class there through an alias
/// (<c>using ColliderTrigger = Oberin.ColliderTrigger.ColliderTrigger;</c> inside the namespace declaration).
/// </remarks>
public sealed class ColliderTrigger : Behaviour
{
    public List<IComparer?> Comparers = new();

    /// <summary>An accepted collider entered the volume.</summary>
    public ColliderEvent OnEnter = new();

    /// <summary>A collider that was reported entering left the volume.</summary>
    public ColliderEvent OnExit = new();

    [NonSerialized]
    private readonly List<Collider> stayingColliders = new();

    /// <summary>The accepted colliders inside the volume, in the order they entered.</summary>
    public IReadOnlyList<Collider> StayingColliders => stayingColliders;

    /// <summary>Set-up check: the object's collider is solid, so it pushes instead of reporting.</summary>
    public bool ColliderIsNotTrigger => GetComponent<Collider>() is { IsTrigger: false };

    /// <summary>Set-up check: the object has no physics body of its own.</summary>
    public bool IsMissingPhysicsBody => GetComponent<Rigidbody>() is null;

    protected override void Awake()
    {
        Comparers ??= new();
        for (var i = 0; i < Comparers.Count; i++)
        {
            var problem = Comparers[i] switch
            {
                null => "is empty",
                ComponentComparer { ComponentType: null } => "(ComponentComparer) names no ComponentType",
                ComponentComparer { ComponentType: { } type } when !type.IsInterface && !typeof(Component).IsAssignableFrom(type) =>
                    $"(ComponentComparer) names {type.Name}, which is not a component type",
                _ => null,
            };
            if (problem is not null)
                Log.Error($"ColliderTrigger '{Name}': Comparers[{i}] {problem}; it accepts nothing.", this);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Accepts(other))
            return;
        stayingColliders.Add(other);
        OnEnter.Invoke(other);
    }

    // Leaving mirrors entering by what was let in rather than by asking the comparers again: a collider whose tag,
    // layer or parents changed inside the volume (a cut log is re-parented) or that was destroyed there (its object
    // no longer answers the comparers) still gets its exit, and one that was never let in never gets one.
    protected override void OnTriggerExit(Collider other)
    {
        if (!stayingColliders.Remove(other))
            return;
        OnExit.Invoke(other);
    }

    // No contact reaches a trigger that is switched off (its component or its object), so what is inside would never
    // be heard leaving: it is reported leaving now, in the order it entered, each taken off the list before its exit
    // is raised so a composite asking who is still inside hears the truth. A collider still inside when the trigger
    // is switched on again is not reported until it leaves and enters anew.
    protected override void OnDisable()
    {
        while (stayingColliders.Count > 0)
        {
            var other = stayingColliders[0];
            stayingColliders.RemoveAt(0);
            OnExit.Invoke(other);
        }
    }

    /// <summary>Whether a comparer accepts <paramref name="other"/>; the first that does decides.</summary>
    public bool Accepts(Collider other)
    {
        var comparers = Comparers;
        if (comparers is null)
            return false;
        for (var i = 0; i < comparers.Count; i++)
            if (comparers[i]?.Compare(other) == true)
                return true;
        return false;
    }

    /// <summary>Whether <paramref name="other"/> was let in and has not left yet.</summary>
    public bool IsStaying(Collider other) => stayingColliders.Contains(other);
}
