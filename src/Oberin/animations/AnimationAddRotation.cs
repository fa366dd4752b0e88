using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Oberin.SimpleAnimations;

/// <summary>
/// Turns the target by <see cref="Rotation"/> (Euler degrees) about its own local axes, the whole way: 360 about Y
/// is a full turn.
/// </summary>
public sealed class AnimationAddRotation : AnimationTweenPart<Quaternion>
{
    public Vector3 Rotation;

    protected override Quaternion Begin(Transform target) => target.LocalRotation;

    protected override Tween Forward(Transform target, Quaternion start) => target.LocalRotateBy(Rotation, Duration);

    // Retraces the forward turn rather than adding the negated angles: about one axis the two are the same, but
    // for a turn about several axes the negated Euler angles do not undo it, and a looping there-and-back would
    // drift further off with every loop.
    protected override Tween Backward(Transform target, Quaternion start)
    {
        var rotation = Rotation;
        var share = 1f;
        return Tween.To(() => share, v =>
        {
            share = v;
            target.LocalRotation = start * Rotations.Euler(rotation * v);
        }, 0f, Duration).SetTarget(target);
    }
}
