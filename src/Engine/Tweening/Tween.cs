namespace Engine.Tweening;

/// <summary>
/// A value change over time: a single tween (<see cref="Tweener{T}"/>) or a <see cref="Sequence"/> of them.
/// </summary>
/// <remarks>
/// <para>Life of a tween. It is created active and, unless <c>SetAutoPlay(false)</c>, playing: the tween manager
/// advances it from the next tween update (the <see cref="FramePhase.Tweens"/> phase of the frame in which it was
/// made, or of the next frame when made later in that frame). On that first update OnPlay runs; once the delay has
/// passed OnStart runs and the start value is read; every update then applies the value and runs OnUpdate; each
/// finished loop runs OnStepComplete; the last one runs OnComplete and, with auto-kill on (the default), kills the
/// tween, which runs OnKill. A killed tween is inactive for good.</para>
/// <para>A tween whose target (see <see cref="Target"/>) is a destroyed engine object is killed at its next update
/// without applying anything; completing it is a no-op.</para>
/// <para>A tween is a wait: <c>yield return tween;</c> in a routine resumes once it is completed or killed.</para>
/// <para>A tween added to a sequence belongs to it: the sequence drives it, and Play, Pause, Restart and Complete
/// on the nested tween are ignored (Kill still works, and the sequence then passes over it).</para>
/// </remarks>
public abstract partial class Tween : IWait
{
    private Action? onPlay;
    private Action? onStart;
    private Action? onUpdate;
    private Action? onStepComplete;
    private Action? onComplete;
    private Action? onKill;

    // Time since the tween was first advanced, delay included. Double, so that endless loops keep their precision.
    private double time;
    private long completedLoops;
    private bool started;
    private bool completed;
    private bool killed;
    private bool playing;
    private bool playPending;
    private bool wasAdvanced;
    // The tween update in which PlayAgain was called: a tween played again from inside an update waits for the next.
    private long heldUntilAfterUpdate = -1;

    private protected Tween(TweenManager manager)
    {
        Manager = manager;
        Ease = manager.DefaultEase;
        playing = true;
        playPending = true;
    }

    /// <summary>The manager of the runtime this tween belongs to.</summary>
    public TweenManager Manager { get; }

    /// <summary>The object this tween animates, used by <see cref="Tweens.Kill(object, bool)"/> and friends and to stop
    /// the tween when it is a destroyed engine object. Transform tweens set their transform.</summary>
    public object? Target { get; internal set; }

    /// <summary>Seconds of one loop, delay excluded.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds before the first loop starts.</summary>
    public float Delay { get; internal set; }

    /// <summary>Number of loops; -1 loops without end.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    /// <summary>The named curve; ignored while <see cref="CustomEase"/> is set.</summary>
    public Ease Ease { get; internal set; }

    /// <summary>A curve of the caller's own, mapping progress in [0, 1] to the share of the change.</summary>
    public Func<float, float>? CustomEase { get; internal set; }

    /// <summary>Advance by the real frame time instead of the scaled one.</summary>
    public bool UsesUnscaledTime { get; internal set; }

    /// <summary>Kill the tween as soon as it completes (on by default). Off keeps it for <see cref="Restart"/>.</summary>
    public bool AutoKill { get; internal set; } = true;

    /// <summary>The sequence that drives this tween, if it was added to one.</summary>
    public Sequence? Parent { get; private set; }

    /// <summary>True until the tween is killed (by hand, by auto-kill or because its target was destroyed).</summary>
    public bool IsActive => !killed;

    /// <summary>True while the tween is active, not paused and not completed (also during its delay).</summary>
    public bool IsPlaying => !killed && playing && !completed;

    /// <summary>True once the last loop has ended (until a restart).</summary>
    public bool IsComplete => completed;

    /// <summary>True once the delay has passed and the start value was taken.</summary>
    public bool HasStarted => started;

    /// <summary>Seconds played after the delay, over all loops.</summary>
    public float Elapsed => (float)Math.Max(0.0, time - Delay);

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => (int)Math.Min(completedLoops, int.MaxValue);

    bool IWait.KeepWaiting => !killed && !completed;

    /// <summary>The tween itself, as a wait for routines: <c>yield return tween.WaitForCompletion();</c>.</summary>
    public IWait WaitForCompletion() => this;

    /// <summary>Resumes a paused tween at once; runs OnPlay. Takes effect from the next tween update.</summary>
    public void Play()
    {
        if (killed || Parent is not null || playing)
            return;
        playing = true;
        playPending = false;
        Fire(onPlay);
    }

    /// <summary>Stops the tween at once where it stands, until <see cref="Play"/> or <see cref="Restart"/>.</summary>
    public void Pause()
    {
        if (killed || Parent is not null)
            return;
        playing = false;
    }

    /// <summary>
    /// Puts the tween back at its beginning at once (start values applied, delay to wait again) and plays it;
    /// runs OnPlay. Works on a completed tween that is still active (auto-kill off).
    /// </summary>
    public void Restart()
    {
        if (killed || Parent is not null)
            return;
        Rewind();
        time = 0;
        playing = true;
        playPending = false;
        Fire(onPlay);
    }

    /// <summary>
    /// Plays the tween again from its very beginning as if it were just made, without making a new one: nothing is
    /// applied now; from the next tween update it runs OnPlay, waits its delay again, reads its start value anew and
    /// plays to its end value. Works on an active tween driven by the manager (auto-kill off keeps a completed one
    /// active), so a tween kept for a movement that repeats costs nothing per play. Unlike <see cref="Restart"/>,
    /// which rewinds to the start value taken the first time, this one starts from wherever the value stands then.
    /// Called from a callback during a tween update, the tween waits for the next frame, as a new one would.
    /// </summary>
    public void PlayAgain()
    {
        if (killed || Parent is not null)
            return;
        time = 0;
        completedLoops = 0;
        completed = false;
        started = false;
        playing = true;
        playPending = true;
        heldUntilAfterUpdate = Manager.IsUpdating ? Manager.UpdateNumber : -1;
    }

    /// <summary>
    /// Jumps to the end at once: applies the end value and runs the callbacks it would have run on the way
    /// (OnStart if not yet run, OnStepComplete, OnComplete, then OnKill with auto-kill). An endless tween ends its
    /// current loop. No-op on a killed or completed tween, or one whose target was destroyed.
    /// </summary>
    public void Complete()
    {
        if (killed || completed || Parent is not null || IsTargetGone)
            return;
        CompleteNow();
    }

    /// <summary>Kills the tween at once: it stops where it stands and OnKill runs. With
    /// <paramref name="complete"/>, it first completes (see <see cref="Complete"/>).</summary>
    public void Kill(bool complete = false)
    {
        if (killed)
            return;
        if (complete && Parent is null)
            Complete();
        if (!killed)
            KillNow();
    }

    internal bool IsTargetGone => Target is EngineObject obj && obj.IsDestroyed;

    internal bool IsKilled => killed;

    internal double TimeValue => time;

    /// <summary>Length of the tween inside a sequence: delay plus all loops.</summary>
    internal float Span => Delay + Duration * Math.Max(1, Loops);

    internal void SetCallback(TweenCallback which, Action? action)
    {
        switch (which)
        {
            case TweenCallback.Play: onPlay = action; break;
            case TweenCallback.Start: onStart = action; break;
            case TweenCallback.Update: onUpdate = action; break;
            case TweenCallback.StepComplete: onStepComplete = action; break;
            case TweenCallback.Complete: onComplete = action; break;
            default: onKill = action; break;
        }
    }

    internal void ConfigureAutoPlay(bool autoPlay)
    {
        if (wasAdvanced || killed)
            return;
        playing = autoPlay;
        playPending = autoPlay;
    }

    internal void AdoptBy(Sequence sequence)
    {
        if (killed)
            throw new InvalidOperationException("A killed tween can't be added to a sequence.");
        if (Parent is not null)
            throw new InvalidOperationException("This tween is already in a sequence.");
        if (wasAdvanced)
            throw new InvalidOperationException("This tween has already been played; add tweens to a sequence in the frame they are made.");
        if (sequence == this)
            throw new InvalidOperationException("A sequence can't contain itself.");
        if (Loops < 0)
        {
            Log.Warning("An endless tween was added to a sequence; it plays one loop there.");
            Loops = 1;
        }
        Parent = sequence;
        playing = true;
        playPending = false;
    }

    /// <summary>One tween update of a tween the manager drives.</summary>
    internal void Advance(float deltaTime)
    {
        if (killed)
            return;
        // A paused or completed tween (kept by auto-kill off) whose target is gone dies too, instead of being
        // counted as active and held by the manager for ever.
        if (IsTargetGone)
        {
            KillNow();
            return;
        }
        if (completed || !playing || heldUntilAfterUpdate == Manager.UpdateNumber)
            return;
        wasAdvanced = true;
        if (playPending)
        {
            playPending = false;
            Fire(onPlay);
            if (killed || !playing)
                return;
        }
        GotoTime(time + deltaTime);
    }

    /// <summary>Puts the tween at <paramref name="newTime"/> seconds (delay included), running the callbacks passed on
    /// the way forward. Sequences call it for their steps; the manager through <see cref="Advance"/>.</summary>
    internal void GotoTime(double newTime)
    {
        if (killed)
            return;
        wasAdvanced = true;
        var body = newTime - Delay;
        if (body < 0)
        {
            if (started && time > Delay)
                Rewind();
            time = newTime;
            return;
        }
        if (completed && newTime >= time)
        {
            time = newTime;
            return;
        }
        time = newTime;
        if (!started)
        {
            started = true;
            CaptureStart();
            Fire(onStart);
            if (killed)
                return;
        }

        bool finished;
        long targetLoop;
        double local;
        if (Duration <= 0f)
        {
            finished = true;
            targetLoop = Math.Max(1, Loops);
            local = 0;
        }
        else
        {
            var index = Math.Floor(body / Duration);
            if (Loops >= 0 && index >= Math.Max(1, Loops))
            {
                finished = true;
                targetLoop = Math.Max(1, Loops);
                local = Duration;
            }
            else
            {
                finished = false;
                targetLoop = (long)index;
                local = body - index * Duration;
            }
        }

        if (targetLoop < completedLoops)
        {
            completedLoops = targetLoop;
            completed = false;
        }
        while (completedLoops < targetLoop)
        {
            ApplyLoop(completedLoops, Duration);
            completedLoops++;
            Fire(onStepComplete);
            if (killed)
                return;
        }
        if (!finished)
            ApplyLoop(completedLoops, local);
        Fire(onUpdate);
        if (killed || !finished)
            return;
        completed = true;
        Fire(onComplete);
        if (!killed && completed && Parent is null && AutoKill)
            KillNow();
    }

    /// <summary>Hands the tween to its manager; the last step of making a tween, once its arguments were checked.</summary>
    private protected void Register() => Manager.Add(this);

    /// <summary>Back to the very beginning: start values applied (when taken), loops and completion cleared.</summary>
    internal virtual void Rewind()
    {
        if (started)
            ApplyStartState();
        time = 0;
        completedLoops = 0;
        completed = false;
    }

    internal void KillNow()
    {
        if (killed)
            return;
        killed = true;
        playing = false;
        OnKilled();
        Fire(onKill);
    }

    /// <summary>Kills without running any callback (the runtime is going away).</summary>
    internal void Discard()
    {
        killed = true;
        playing = false;
    }

    private void CompleteNow()
    {
        // Completed before its first update: it still played, so OnPlay runs first.
        if (playPending)
        {
            playPending = false;
            Fire(onPlay);
            if (killed)
                return;
        }
        if (Loops >= 0)
        {
            GotoTime(Delay + (double)Duration * Math.Max(1, Loops));
            return;
        }
        if (!started)
        {
            started = true;
            CaptureStart();
            Fire(onStart);
            if (killed)
                return;
        }
        ApplyLoop(completedLoops, Duration);
        completedLoops++;
        time = Delay + (double)Duration * completedLoops;
        Fire(onStepComplete);
        if (killed)
            return;
        Fire(onUpdate);
        if (killed)
            return;
        completed = true;
        Fire(onComplete);
        if (!killed && completed && AutoKill)
            KillNow();
    }

    /// <summary>Reads the start value(s); called once, when the delay has passed.</summary>
    private protected abstract void CaptureStart();

    /// <summary>Applies the state at <paramref name="local"/> seconds into loop <paramref name="loop"/>.</summary>
    private protected abstract void ApplyLoop(long loop, double local);

    /// <summary>Applies the state before anything played (the start values).</summary>
    private protected abstract void ApplyStartState();

    private protected virtual void OnKilled()
    {
    }

    /// <summary>Progress through one loop after the loop direction and the easing curve.</summary>
    private protected float EasedProgress(long loop, double local)
    {
        var t = Duration <= 0f ? 1f : (float)(local / Duration);
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
            t = 1f - t;
        if (CustomEase is { } custom)
            return custom(Math.Clamp(t, 0f, 1f));
        return EaseCurves.Evaluate(Ease, t);
    }

    private protected void Fire(Action? callback)
    {
        if (callback is null)
            return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e, Target as EngineObject);
        }
    }
}

internal enum TweenCallback
{
    Play,
    Start,
    Update,
    StepComplete,
    Complete,
    Kill,
}
