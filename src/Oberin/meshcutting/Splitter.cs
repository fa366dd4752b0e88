using Engine;
using Engine.Physics;

namespace Oberin.MeshCutting;

/// <summary>
/// A permanent cutting volume: its node is the plane (position a point of it, up direction the normal), and
/// everything splittable whose collider enters its trigger is asked to split through that plane.
/// </summary>
public class Splitter : Behaviour
{
    protected override void Awake()
    {
        var collider = GetComponent<Collider>();
        if (collider is not null)
            collider.IsTrigger = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var components = other.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ISplitable splitable)
            {
                SplitObject(splitable, other.GameObject);
                return;
            }
        }
    }

    /// <summary>Asks <paramref name="splitable"/> to split through this node's plane; <paramref name="go"/> is the object whose collider entered.</summary>
    protected virtual void SplitObject(ISplitable splitable, GameObject go) => splitable.Split(Transform);
}
