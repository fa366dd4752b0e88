using System.Numerics;
using Engine;

namespace Oberin.SimpleAnimations;

/// <summary>Moves the target's local position by <see cref="Movement"/> from wherever it stands when the part starts.</summary>
public sealed class AnimationAddMovement : AnimationTweenPart<Vector3>
{
    public Vector3 Movement;

    protected override Vector3 Begin(Transform target) => target.LocalPosition;

    protected override Vector3 ForwardEnd(Transform target, Vector3 start) => start + Movement;

    protected override Vector3 Read(Transform target) => target.LocalPosition;

    protected override void Apply(Transform target, Vector3 from, Vector3 to, float eased, bool backward) =>
        target.LocalPosition = from + (to - from) * eased;
}
