/*
 * Swings the scale around the size read on enable, by unscaled time, and restores that size on
 * disable.
 */
using System.Numerics;
using Engine;

namespace Tarvel.Flow;

/// <summary>A gentle breathing of the hint's size, so the eye finds it.</summary>
public sealed class HintPulse : Behaviour
{
    public float Amplitude = 0.08f;

    public float Period = 1.2f;

    private Vector3 restScale = Vector3.One;

    /// <summary>
    /// A zero scale times any factor stays zero, so full size is taken instead.
    /// </summary>
    protected override void OnEnable() => restScale = Transform.LocalScale == Vector3.Zero ? Vector3.One : Transform.LocalScale;

    protected override void Update()
    {
        var phase = MathF.Sin(Time.UnscaledTime * MathF.Tau / Period);
        Transform.LocalScale = restScale * (1f + Amplitude * phase);
    }

    protected override void OnDisable() => Transform.LocalScale = restScale;
}
