using System.Numerics;
using Engine;

namespace Oberin.SimpleAnimations;

/// <summary>
/// Turns the target by <see cref="Rotation"/> (Euler degrees) about its own local axes, the whole way: 360 about Y
/// is a full turn.
/// </summary>
public sealed class AnimationAddRotation : AnimationTweenPart<Quaternion>
{
    public Vector3 Rotation;

    protected override Quaternion Begin(Transform target) => target.LocalRotation;

    protected override Quaternion ForwardEnd(Transform target, Quaternion start) => start;

    protected override Quaternion Read(Transform target) => target.LocalRotation;

    // Forward turns on from wherever the tween starts. Backward retraces the forward turn from the remembered start
    // rather than adding the negated angles: about one axis the two are the same, but for a turn about several axes
    // the negated Euler angles do not undo it, and a looping there-and-back would drift further off with every loop.
    protected override void Apply(Transform target, Quaternion from, Quaternion to, float eased, bool backward) =>
        target.LocalRotation = backward
            ? to * Rotations.Euler(Rotation * (1f + (0f - 1f) * eased))
            : from * Rotations.Euler(Rotation * eased);
}
