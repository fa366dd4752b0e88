using System.Numerics;
using Engine;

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

    protected override Vector3 ForwardEnd(Transform target, Vector3 start) => EndPoint;

    protected override Vector3 Read(Transform target) => target.LocalPosition;

    protected override void Apply(Transform target, Vector3 from, Vector3 to, float eased, bool backward) =>
        target.LocalPosition = from + (to - from) * eased;
}
