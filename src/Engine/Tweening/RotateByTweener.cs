using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Turns a rotation by Euler angles about its own (local) axes, as a spin rather than towards a target: 360 degrees
/// about Y is one full turn, not none.
/// </summary>
internal sealed class RotateByTweener : Tweener<Quaternion>
{
    private readonly Vector3 degrees;

    public RotateByTweener(TweenManager manager, Func<Quaternion> getter, Action<Quaternion> setter, Vector3 degrees, float duration)
        : base(manager, getter, setter, duration) => this.degrees = degrees;

    private protected override Quaternion ValueAt(float eased) => StartValue * Rotations.Euler(degrees * eased);
}
