using Engine.Physics;

namespace Oberin.ColliderTrigger;

/// <summary>
/// A filter of a <see cref="ColliderTrigger"/>: whether a collider that entered or left the volume counts.
/// </summary>
/// <remarks>
/// Not to be confused with <see cref="System.Collections.IComparer"/>: code outside this namespace that also
/// imports <c>System.Collections</c> names it <c>Oberin.ColliderTrigger.IComparer</c> or through an alias.
/// </remarks>
public interface IComparer
{
    bool Compare(Collider other);
}
