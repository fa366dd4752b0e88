using System.Numerics;
using Engine;
using Engine.Tweening;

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

    protected override Tween Forward(Transform target, Quaternion start) => target.LocalRotateTo(EndRotation, Duration);

    protected override Tween Backward(Transform target, Quaternion start) => target.LocalRotateTo(start, Duration);
}
