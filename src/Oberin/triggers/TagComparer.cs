using Engine.Physics;

namespace Oberin.ColliderTrigger;

/// <summary>Accepts a collider whose object carries <see cref="Tag"/>.</summary>
public sealed class TagComparer : IComparer
{
    public string Tag = "";

    public bool Compare(Collider other) => other.GameObject.CompareTag(Tag);
}
