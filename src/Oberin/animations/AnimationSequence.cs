using System.Collections;
using Engine;

namespace Oberin.SimpleAnimations;

/// <summary>
/// Plays its <see cref="AnimationParts"/> one after another, each to its end, optionally over and over; animates
/// scene objects without animation assets.
/// </summary>
/// <remarks>
/// Runs are routines of this component: they stop, leaving their targets where they stand, when it is switched off
/// or its object is deactivated or destroyed.
/// </remarks>
public sealed class AnimationSequence : Behaviour
{
    /// <summary>Start a run when the component starts, before its first frame.</summary>
    public bool PlayOnStart;

    /// <summary>After the last part, continue with the first.</summary>
    public bool Loop;

    public IAnimationPart?[] AnimationParts = [];

    protected override void Awake()
    {
        AnimationParts ??= [];
        for (var i = 0; i < AnimationParts.Length; i++)
            if (AnimationParts[i] is null)
                Log.Error($"AnimationSequence '{Name}': AnimationParts[{i}] is empty; the run passes over it.", this);
    }

    protected override void Start()
    {
        if (PlayOnStart)
            StartAnimation();
    }

    protected override void OnDisable() => StopAllRoutines();

    /// <summary>
    /// Starts a new run from the first part. A run already in progress goes on: the two are independent. Ignored,
    /// with a warning, while the component is switched off.
    /// </summary>
    public void StartAnimation()
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"AnimationSequence '{Name}' is switched off; the animation isn't started.", this);
            return;
        }
        // Whatever the parts need for their first pass is made now, not while the animation plays.
        for (var i = 0; i < AnimationParts.Length; i++)
            if (AnimationParts[i] is IReusableAnimationPart reusable)
                reusable.PrepareRun();
        StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        var parts = AnimationParts;
        if (parts.Length == 0)
            yield break;
        var i = 0;
        var passStartFrame = Time.FrameCount;
        while (true)
        {
            if (i >= parts.Length)
            {
                if (!Loop)
                    yield break;
                // A loop whose every part ended within the frame it started (zero durations) would otherwise
                // spin for ever inside that frame.
                if (Time.FrameCount == passStartFrame)
                    yield return null;
                i = 0;
                passStartFrame = Time.FrameCount;
            }
            var part = parts[i];
            if (part is not null)
                yield return part.DoAnimation();
            i++;
        }
    }
}
