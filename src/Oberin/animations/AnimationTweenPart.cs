using System.Collections;
using Engine;
using Engine.Tweening;

namespace Oberin.SimpleAnimations;

/// <summary>
/// A part that tweens its <see cref="Target"/> forward and, with <see cref="PlayReverse"/>, back to where the
/// forward tween started. <typeparamref name="TValue"/> is the value it moves (a local position or rotation).
/// </summary>
/// <remarks>
/// A looping sequence plays its parts pass after pass for as long as a level lasts, so a run and its tween are kept
/// when the run ends and played again by the part's next run: a pass allocates nothing. Runs that overlap (a sequence
/// started again while running) each have their own.
/// </remarks>
public abstract class AnimationTweenPart<TValue> : IAnimationPart, IReusableAnimationPart where TValue : struct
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

    [NonSerialized]
    private Stack<PartRun>? idleRuns;

    public IEnumerator DoAnimation()
    {
        var run = idleRuns is { Count: > 0 } ? idleRuns.Pop() : new PartRun(this);
        run.Rent();
        return run;
    }

    void IReusableAnimationPart.PrepareRun()
    {
        if (idleRuns is { Count: > 0 })
            return;
        var run = new PartRun(this);
        run.Prepare();
        (idleRuns ??= new Stack<PartRun>()).Push(run);
    }

    /// <summary>Puts the target at its custom start, if the part has one, and answers what the backward tween returns to.</summary>
    protected abstract TValue Begin(Transform target);

    /// <summary>Where the forward tween heads, asked right after <see cref="Begin"/>.</summary>
    protected abstract TValue ForwardEnd(Transform target, TValue start);

    /// <summary>Where the backward tween heads: the start the run remembered.</summary>
    protected virtual TValue BackwardEnd(TValue start) => start;

    /// <summary>The target's value when a tween starts (its delay passed), which that tween moves from.</summary>
    protected abstract TValue Read(Transform target);

    /// <summary>Writes the value at <paramref name="eased"/> (0 = <paramref name="from"/>, 1 = <paramref name="to"/>; may overshoot).</summary>
    protected abstract void Apply(Transform target, TValue from, TValue to, float eased, bool backward);

    private void ReportNoTarget()
    {
        // Once per part: a looping sequence would otherwise repeat it every pass.
        if (reportedNoTarget)
            return;
        reportedNoTarget = true;
        Log.Error($"{GetType().Name} has no Target to animate; the part is passed over.");
    }

    /// <summary>
    /// One run of the part, as a routine: the forward tween, then, with <see cref="PlayReverse"/>, the backward one.
    /// Its tween plays a share of the way from 0 to 1 and the part turns the share into the node's value, so the
    /// same tween serves both directions and every later run.
    /// </summary>
    private sealed class PartRun : IEnumerator, IDisposable
    {
        private readonly AnimationTweenPart<TValue> part;
        private readonly Func<float> capture;
        private readonly Action<float> write;
        private Tweener<float>? tween;
        private Transform target = null!;
        private TValue start;
        private TValue from;
        private TValue to;
        private bool backward;
        private int step;
        private bool idle = true;

        public PartRun(AnimationTweenPart<TValue> part)
        {
            this.part = part;
            capture = Capture;
            write = Write;
        }

        public object? Current => step > 0 ? tween : null;

        /// <summary>Makes the tween ahead of the first run, paused until that run plays it.</summary>
        public void Prepare()
        {
            if (part.Target.Exists())
                tween = Tween.To(capture, write, 1f, part.Duration).SetAutoKill(false).SetAutoPlay(false).SetTarget(part.Target);
        }

        public void Rent()
        {
            idle = false;
            step = 0;
        }

        public bool MoveNext()
        {
            if (idle)
                return false;
            switch (step)
            {
                case 0:
                    var node = part.Target;
                    if (!node.Exists())
                    {
                        // A target destroyed on purpose (its object cleared away) is no mistake and passes quietly.
                        if (node is null)
                            part.ReportNoTarget();
                        return End();
                    }
                    target = node;
                    start = part.Begin(target);
                    to = part.ForwardEnd(target, start);
                    backward = false;
                    step = 1;
                    Play();
                    return true;
                case 1:
                    // A target destroyed mid-way kills its tween; there is nothing left to bring back.
                    if (!part.PlayReverse || !target.Exists())
                        return End();
                    to = part.BackwardEnd(start);
                    backward = true;
                    step = 2;
                    Play();
                    return true;
                default:
                    return End();
            }
        }

        /// <summary>
        /// The run was stopped half-way (its sequence switched off or destroyed): the node stays where it stands
        /// instead of an orphaned tween carrying on.
        /// </summary>
        public void Dispose()
        {
            if (idle)
                return;
            if (step > 0 && tween is { IsActive: true, IsComplete: false })
            {
                tween.Kill();
                tween = null;
            }
            End();
        }

        public void Reset() => throw new NotSupportedException();

        private void Play() => Tween.PlayShare(ref tween, capture, write, part.Duration, target).SetEase(part.Ease);

        // A tween kept between runs may still be completed by hand (all tweens of its target, say) while no run
        // plays it: it then leaves the node alone.
        private bool Playing => !idle && step > 0;

        private float Capture()
        {
            if (Playing)
                from = part.Read(target);
            return 0f;
        }

        private void Write(float eased)
        {
            if (Playing)
                part.Apply(target, from, to, eased, backward);
        }

        private bool End()
        {
            if (!idle)
            {
                idle = true;
                target = null!;
                (part.idleRuns ??= new Stack<PartRun>()).Push(this);
            }
            return false;
        }
    }
}
