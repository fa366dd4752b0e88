using System.Numerics;
using Engine;
using Oberin.SimpleAnimations;

namespace Tarvel.World;

/// <summary>
/// The game's add-movement part: moves the target by <see cref="Movement"/> from wherever it stands when the part
/// starts, along the target's own axes when <see cref="RelativeToSelf"/> is set (a blade turned on its piece slides
/// along its own sideways direction), else along its parent's.
/// </summary>
/// <remarks>
/// Content names it by its full name, <c>Tarvel.World.AnimationAddMovement</c>: the framework's part of the same
/// simple name (<c>Oberin.SimpleAnimations.AnimationAddMovement</c>) is just as loaded in the game.
/// </remarks>
public sealed class AnimationAddMovement : AnimationTweenPart<Vector3>
{
    public Vector3 Movement;

    /// <summary>Turn <see cref="Movement"/> by the target's own rotation, taken when the part starts.</summary>
    public bool RelativeToSelf;

    protected override Vector3 Begin(Transform target) => target.LocalPosition;

    // The local position lives in the parent's space, so the target's own axes are its local rotation there; its
    // world rotation would turn the step once more by every parent's rotation (a piece laid at a bend).
    protected override Vector3 ForwardEnd(Transform target, Vector3 start) =>
        start + (RelativeToSelf ? Vector3.Transform(Movement, target.LocalRotation) : Movement);

    protected override Vector3 Read(Transform target) => target.LocalPosition;

    protected override void Apply(Transform target, Vector3 from, Vector3 to, float eased, bool backward) =>
        target.LocalPosition = from + (to - from) * eased;
}
