using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Oberin.SimpleAnimations;

/// <summary>Moves the target's local position to <see cref="EndPoint"/>, optionally from <see cref="StartPoint"/>.</summary>
public sealed class AnimationMove : AnimationTweenPart<Vector3>
{
    /// <summary>Snap to <see cref="StartPoint"/> before moving.</summary>
    public bool CustomStartPoint;
    public Vector3 StartPoint;
    public Vector3 EndPoint;

    protected override Vector3 Begin(Transform target)
    {
        if (CustomStartPoint)
            target.LocalPosition = StartPoint;
        return target.LocalPosition;
    }

    protected override Tween Forward(Transform target, Vector3 start) => target.LocalMoveTo(EndPoint, Duration);

    protected override Tween Backward(Transform target, Vector3 start) => target.LocalMoveTo(start, Duration);
}
