namespace Engine.Tweening;

/// <summary>
/// The tween module of one runtime: advances every playing tween once per frame, in the
/// <see cref="FramePhase.Tweens"/> phase (after routines, before late updates), by the frame's scaled time or, for
/// tweens that ask for it, the real time. Get it with <see cref="Of"/>; <see cref="Tweens"/> reaches the current
/// runtime's one. Tweens made during a tween update wait for the next frame. Advancing allocates nothing.
/// </summary>
public sealed class TweenManager : IDisposable
{
    private readonly GameRuntime runtime;
    private readonly Action update;
    private Tween?[] items = new Tween?[64];
    private int count;
    private bool disposed;

    private TweenManager(GameRuntime runtime)
    {
        this.runtime = runtime;
        update = Update;
        runtime.AddFrameCallback(FramePhase.Tweens, update);
    }

    /// <summary>The tween manager of <paramref name="runtime"/>, created on first use.</summary>
    public static TweenManager Of(GameRuntime runtime) => runtime.GetModule(static rt => new TweenManager(rt));

    /// <summary>The curve new tweens get: <see cref="Ease.OutQuad"/> unless changed. A change applies to tweens made
    /// afterwards.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens the manager drives that are still active (paused and complete ones included; not those inside sequences).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < count; i++)
                if (items[i] is { IsActive: true, Parent: null })
                    n++;
            return n;
        }
    }

    /// <summary>Active tweens driven by the manager whose target is <paramref name="target"/> that are playing; with
    /// a null target, all playing tweens.</summary>
    public int PlayingCount(object? target = null)
    {
        var n = 0;
        for (var i = 0; i < count; i++)
            if (items[i] is { IsPlaying: true, Parent: null } t && (target is null || ReferenceEquals(t.Target, target)))
                n++;
        return n;
    }

    /// <summary>Kills at once every tween whose target is <paramref name="target"/> (completing each first when
    /// <paramref name="complete"/>). Answers how many were killed.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var n = 0;
        var end = count;
        for (var i = 0; i < end; i++)
        {
            if (items[i] is { IsActive: true, Parent: null } t && ReferenceEquals(t.Target, target))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    /// <summary>Completes at once every tween whose target is <paramref name="target"/> (see <see cref="Tween.Complete"/>).
    /// Answers how many were completed.</summary>
    public int Complete(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var n = 0;
        var end = count;
        for (var i = 0; i < end; i++)
        {
            if (items[i] is { IsActive: true, IsComplete: false, Parent: null } t && ReferenceEquals(t.Target, target) && !t.IsTargetGone)
            {
                t.Complete();
                n++;
            }
        }
        return n;
    }

    /// <summary>Kills every tween at once (OnKill runs for each). Answers how many were killed.</summary>
    public int KillAll(bool complete = false)
    {
        var n = 0;
        var end = count;
        for (var i = 0; i < end; i++)
        {
            if (items[i] is { IsActive: true, Parent: null } t)
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    internal void Add(Tween tween)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (count == items.Length)
            Array.Resize(ref items, items.Length * 2);
        items[count++] = tween;
    }

    /// <summary>True while the manager advances its tweens.</summary>
    internal bool IsUpdating { get; private set; }

    /// <summary>Tween updates begun so far; the number of the one running while <see cref="IsUpdating"/>.</summary>
    internal long UpdateNumber { get; private set; }

    private void Update()
    {
        UpdateNumber++;
        IsUpdating = true;
        try
        {
            AdvanceAll();
        }
        finally
        {
            IsUpdating = false;
        }
    }

    private void AdvanceAll()
    {
        var clock = runtime.Clock;
        var scaled = clock.DeltaTime;
        var unscaled = clock.UnscaledDeltaTime;
        var end = count;
        var dropped = 0;
        for (var i = 0; i < end; i++)
        {
            var tween = items[i];
            if (tween is null)
                continue;
            if (tween.IsActive && tween.Parent is null)
            {
                try
                {
                    tween.Advance(tween.UsesUnscaledTime ? unscaled : scaled);
                }
                catch (Exception e)
                {
                    Log.Exception(e, tween.Target as EngineObject);
                    tween.KillNow();
                }
            }
            if (!tween.IsActive || tween.Parent is not null)
                dropped++;
        }
        if (dropped > 0)
            Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var t = items[r];
            if (t is null || !t.IsActive || t.Parent is not null)
                continue;
            items[w++] = t;
        }
        Array.Clear(items, w, count - w);
        count = w;
    }

    /// <summary>Drops every tween without running callbacks: the runtime's scene objects are already gone.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        runtime.RemoveFrameCallback(FramePhase.Tweens, update);
        for (var i = 0; i < count; i++)
            items[i]?.Discard();
        Array.Clear(items, 0, count);
        count = 0;
    }
}
