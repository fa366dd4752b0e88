namespace Oberin.MeshCutting;

/// <summary>
/// The framework's splittable object: cut by whatever cutter touches it, with no events of its own. A half whose
/// mesh has more than <see cref="SplitableBehaviour.ConvexColliderIndexLimit"/> triangle indices gets a non-convex
/// mesh collider even when <see cref="SplitableBehaviour.Convex"/> is set.
/// </summary>
public sealed class Splitable : SplitableBehaviour
{
}
