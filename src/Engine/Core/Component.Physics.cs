using Engine.Physics;

namespace Engine;

public abstract partial class Component
{
    /// <summary>
    /// Another collider began to overlap a collider on this object, or one whose body is on this object, and at least
    /// one of the two is a trigger. Runs on enabled components after the physics step in which the overlap began.
    /// </summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>
    /// An overlap reported by <see cref="OnTriggerEnter"/> ended: the colliders moved apart, one of them stopped being
    /// a trigger, or one was switched off or destroyed. Runs after the physics step that noticed it.
    /// </summary>
    protected internal virtual void OnTriggerExit(Collider other) { }
}
