namespace Engine.Tweening;

/// <summary>
/// Tweens and callbacks laid on one timeline and played as one tween: the sequence drives its steps, which the
/// manager no longer advances on their own. Made with <see cref="Tween.Sequence"/>.
/// </summary>
/// <remarks>
/// Build it in the frame it is made, before its first update; adding to a sequence that has begun playing throws.
/// <see cref="Append"/> places a step at the current end; <see cref="Join"/> at the start of the step placed
/// last (appended or inserted), so they run together; <see cref="Insert"/> at a given time. A step's own delay and loops are part of its
/// length there (an endless step plays one loop). Steps take their start values when the sequence first reaches
/// them and keep them for later loops. A restarting loop puts the steps back to their start values, the last step
/// first. Callbacks fire when the timeline passes their time going forwards (not while a yoyo loop plays backwards).
/// </remarks>
public sealed class Sequence : Tween
{
    private Step[] steps = new Step[4];
    private int stepCount;
    private float lastAppendStart;
    private long currentLoop;
    private double lastTime;

    internal Sequence(TweenManager manager) : base(manager)
    {
        Ease = Ease.Linear;
        Register();
    }

    /// <summary>Adds <paramref name="tween"/> at the end of the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        EnsureEditable();
        lastAppendStart = Duration;
        return Place(Duration, tween);
    }

    /// <summary>Adds <paramref name="tween"/> to run together with the step placed last (appended or inserted), from its start.</summary>
    public Sequence Join(Tween tween)
    {
        EnsureEditable();
        return Place(lastAppendStart, tween);
    }

    /// <summary>Adds <paramref name="tween"/> starting <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        EnsureEditable();
        lastAppendStart = ValidTime(time);
        return Place(lastAppendStart, tween);
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureEditable();
        Duration += ValidTime(seconds);
        return this;
    }

    /// <summary>Moves everything added so far later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        EnsureEditable();
        var shift = ValidTime(seconds);
        for (var i = 0; i < stepCount; i++)
            steps[i].Time += shift;
        lastAppendStart += shift;
        Duration += shift;
        return this;
    }

    /// <summary>Adds a callback at the end of the sequence.</summary>
    public Sequence AppendCallback(Action callback)
    {
        EnsureEditable();
        ArgumentNullException.ThrowIfNull(callback);
        lastAppendStart = Duration;
        AddStep(new Step { Time = Duration, Callback = callback });
        return this;
    }

    /// <summary>Adds a callback at <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        EnsureEditable();
        ArgumentNullException.ThrowIfNull(callback);
        time = ValidTime(time);
        lastAppendStart = time;
        AddStep(new Step { Time = time, Callback = callback });
        Duration = Math.Max(Duration, time);
        return this;
    }

    private Sequence Place(float time, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.AdoptBy(this);
        AddStep(new Step { Time = time, Tween = tween });
        Duration = Math.Max(Duration, time + tween.Span);
        return this;
    }

    private void AddStep(Step step)
    {
        if (stepCount == steps.Length)
            Array.Resize(ref steps, steps.Length * 2);
        steps[stepCount++] = step;
    }

    private void EnsureEditable()
    {
        if (HasStarted || IsKilled || TimeValue > 0)
            throw new InvalidOperationException("A sequence can't be changed once it has begun playing or was killed.");
    }

    private static float ValidTime(float seconds) => float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;

    private protected override void CaptureStart()
    {
    }

    private protected override void ApplyLoop(long loop, double local)
    {
        if (loop != currentLoop)
        {
            if (LoopType == LoopType.Restart)
                RewindSteps();
            for (var i = 0; i < stepCount; i++)
                steps[i].Fired = false;
            currentLoop = loop;
        }
        double t;
        if (Duration <= 0f)
            t = 0;
        else if (Ease == Ease.Linear && CustomEase is null && LoopType == LoopType.Restart)
            t = local;
        else
            t = EasedProgress(loop, local) * (double)Duration;
        var forward = t >= lastTime;
        lastTime = t;
        // A callback may kill its own sequence: nothing after that point runs.
        if (forward)
        {
            for (var i = 0; i < stepCount && !IsKilled; i++)
                Drive(ref steps[i], t, fireCallbacks: true);
        }
        else
        {
            for (var i = stepCount - 1; i >= 0 && !IsKilled; i--)
                Drive(ref steps[i], t, fireCallbacks: false);
        }
    }

    private void Drive(ref Step step, double t, bool fireCallbacks)
    {
        if (step.Callback is { } callback)
        {
            if (fireCallbacks && !step.Fired && t >= step.Time)
            {
                step.Fired = true;
                Fire(callback);
            }
            return;
        }
        var tween = step.Tween!;
        if (tween.IsKilled || tween.IsTargetGone)
            return;
        var local = t - step.Time;
        if (local < 0)
        {
            if (tween.HasStarted && tween.TimeValue > 0)
                tween.Rewind();
            return;
        }
        var span = tween.Span;
        if (local > span)
            local = span;
        if (tween.HasStarted && local == tween.TimeValue)
            return;
        tween.GotoTime(local);
    }

    private protected override void ApplyStartState() => RewindSteps();

    private void RewindSteps()
    {
        for (var i = stepCount - 1; i >= 0; i--)
        {
            ref var step = ref steps[i];
            step.Fired = false;
            var tween = step.Tween;
            if (tween is not null && !tween.IsKilled && !tween.IsTargetGone && tween.HasStarted)
                tween.Rewind();
        }
        lastTime = 0;
    }

    internal override void Rewind()
    {
        base.Rewind();
        currentLoop = 0;
        lastTime = 0;
        for (var i = 0; i < stepCount; i++)
            steps[i].Fired = false;
    }

    private protected override void OnKilled()
    {
        for (var i = 0; i < stepCount; i++)
            steps[i].Tween?.KillNow();
    }

    private struct Step
    {
        public double Time;
        public Tween? Tween;
        public Action? Callback;
        public bool Fired;
    }
}
