using System.Collections;
using Engine;

namespace Oberin.SimpleAnimations;

/// <summary>A pause of <see cref="Duration"/> seconds of game time.</summary>
public sealed class AnimationWait : IAnimationPart, IReusableAnimationPart
{
    public float Duration;

    // A looping sequence waits pass after pass; an ended wait is kept for the next one instead of a new one each time.
    [NonSerialized]
    private Stack<WaitRun>? idleRuns;

    public IEnumerator DoAnimation()
    {
        var run = idleRuns is { Count: > 0 } ? idleRuns.Pop() : new WaitRun(this);
        run.Rent();
        return run;
    }

    void IReusableAnimationPart.PrepareRun()
    {
        if (idleRuns is not { Count: > 0 })
            (idleRuns ??= new Stack<WaitRun>()).Push(new WaitRun(this));
    }

    /// <summary>One pause, as a routine: game time counted from the frame it is first run.</summary>
    private sealed class WaitRun(AnimationWait part) : IEnumerator, IDisposable
    {
        private readonly Until until = new();
        private int step;
        private bool idle = true;

        public object? Current => step == 1 ? until : null;

        public void Rent()
        {
            idle = false;
            step = 0;
        }

        public bool MoveNext()
        {
            if (idle)
                return false;
            if (step == 0)
            {
                until.EndTime = Time.GameTime + part.Duration;
                step = 1;
                return true;
            }
            Dispose();
            return false;
        }

        public void Dispose()
        {
            if (idle)
                return;
            idle = true;
            (part.idleRuns ??= new Stack<WaitRun>()).Push(this);
        }

        public void Reset() => throw new NotSupportedException();
    }

    // Apart from the run: a routine runs a yielded enumerator as a nested routine instead of waiting on it.
    private sealed class Until : IWait
    {
        public float EndTime;

        public bool KeepWaiting => Time.GameTime < EndTime;
    }
}
