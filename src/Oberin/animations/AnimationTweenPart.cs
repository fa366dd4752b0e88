using System.Collections;
using Engine;
using Engine.Tweening;

namespace Oberin.SimpleAnimations;

/// <summary>
/// A part that tweens its <see cref="Target"/> forward and, with <see cref="PlayReverse"/>, back to where the
/// forward tween started. <typeparamref name="TStart"/> is what a run remembers of that start.
/// </summary>
public abstract class AnimationTweenPart<TStart> : IAnimationPart
{
    /// <summary>The animated node.</summary>
    public Transform? Target;

    /// <summary>The curve of both directions.</summary>
    public Ease Ease;

    /// <summary>Seconds per direction.</summary>
    public float Duration;

    /// <summary>After the forward tween, tween back to where it started.</summary>
    public bool PlayReverse;

    [NonSerialized]
    private bool reportedNoTarget;

    public IEnumerator DoAnimation()
    {
        var target = Target;
        if (!target.Exists())
        {
            // Once per part: a looping sequence would otherwise repeat it every pass. A target destroyed on purpose
            // (its object cleared away) is no mistake and passes quietly.
            if (target is null && !reportedNoTarget)
            {
                reportedNoTarget = true;
                Log.Error($"{GetType().Name} has no Target to animate; the part is passed over.");
            }
            yield break;
        }
        Tween? running = null;
        try
        {
            var start = Begin(target);
            running = Forward(target, start).SetEase(Ease);
            yield return running;
            // A target destroyed mid-way kills its tween; there is nothing left to bring back.
            if (!PlayReverse || !target.Exists())
                yield break;
            running = Backward(target, start).SetEase(Ease);
            yield return running;
        }
        finally
        {
            // A run stopped half-way (its sequence switched off or destroyed) leaves the node where it stands
            // instead of letting an orphaned tween carry on.
            running?.Kill();
        }
    }

    /// <summary>Puts the target at its custom start, if the part has one, and answers what the backward tween returns to.</summary>
    protected abstract TStart Begin(Transform target);

    protected abstract Tween Forward(Transform target, TStart start);

    protected abstract Tween Backward(Transform target, TStart start);
}
