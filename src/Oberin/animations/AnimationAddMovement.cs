using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Oberin.SimpleAnimations;

/// <summary>Moves the target's local position by <see cref="Movement"/> from wherever it stands when the part starts.</summary>
public sealed class AnimationAddMovement : AnimationTweenPart<Vector3>
{
    public Vector3 Movement;

    protected override Vector3 Begin(Transform target) => target.LocalPosition;

    protected override Tween Forward(Transform target, Vector3 start) => target.LocalMoveTo(start + Movement, Duration);

    protected override Tween Backward(Transform target, Vector3 start) => target.LocalMoveTo(start, Duration);
}
