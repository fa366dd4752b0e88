using System.Numerics;
using Engine;

namespace Oberin.SimpleAnimations;

/// <summary>Turns the target's local rotation to <see cref="EndRotation"/> by the shortest way, optionally from
/// <see cref="StartRotation"/>. Both are Euler angles in degrees.</summary>
public sealed class AnimationRotate : AnimationTweenPart<Quaternion>
{
    /// <summary>Snap to <see cref="StartRotation"/> before turning.</summary>
    public bool CustomStartRotation;
    public Vector3 StartRotation;
    public Vector3 EndRotation;

    protected override Quaternion Begin(Transform target)
    {
        if (CustomStartRotation)
            target.LocalRotation = Rotations.Euler(StartRotation);
        return target.LocalRotation;
    }

    protected override Quaternion ForwardEnd(Transform target, Quaternion start) => Quaternion.Normalize(Rotations.Euler(EndRotation));

    protected override Quaternion BackwardEnd(Quaternion start) => Quaternion.Normalize(start);

    protected override Quaternion Read(Transform target) => target.LocalRotation;

    // Slerp turns the short way round.
    protected override void Apply(Transform target, Quaternion from, Quaternion to, float eased, bool backward) =>
        target.LocalRotation = Quaternion.Slerp(from, to, eased);
}
