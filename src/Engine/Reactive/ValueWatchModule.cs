namespace Engine.Reactive;

/// <summary>
/// The value watches of one runtime, polled in <see cref="FramePhase.PostLateUpdate"/>. Polling allocates nothing:
/// each watch is a typed object made once, and ended watches are dropped in place after the pass.
/// </summary>
public sealed class ValueWatchModule : IDisposable
{
    private readonly GameRuntime runtime;
    private readonly Action poll;
    private readonly List<Entry> entries = new();
    private bool disposed;

    private ValueWatchModule(GameRuntime runtime)
    {
        this.runtime = runtime;
        poll = Poll;
        runtime.AddFrameCallback(FramePhase.PostLateUpdate, poll);
    }

    /// <summary>The module of a runtime, created on first use.</summary>
    public static ValueWatchModule Of(GameRuntime runtime) => runtime.GetModule(static rt => new ValueWatchModule(rt));

    /// <summary>Watches that have not ended (an owner destroyed since the last pass still counts until the next).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < entries.Count; i++)
                if (!entries[i].Ended)
                    n++;
            return n;
        }
    }

    /// <inheritdoc cref="ValueWatch.Observe{T}"/>
    public IDisposable Observe<T>(EngineObject? owner, Func<T> read, Action<T> onChanged, IEqualityComparer<T>? comparer = null)
    {
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(onChanged);
        ObjectDisposedException.ThrowIf(disposed, this);
        var entry = new Entry<T>(owner, read, onChanged, comparer ?? EqualityComparer<T>.Default);
        entries.Add(entry);
        return entry;
    }

    internal void Poll()
    {
        // Watches added during the pass wait for the next frame; their baseline was read when they were made.
        var count = entries.Count;
        var ended = 0;
        for (var i = 0; i < count; i++)
        {
            var entry = entries[i];
            if (!entry.Ended && entry.Owner is { IsDestroyed: true })
                entry.Ended = true;
            if (entry.Ended)
            {
                ended++;
                continue;
            }
            try
            {
                entry.Poll();
            }
            catch (Exception e)
            {
                Log.Exception(e, entry.Owner);
            }
        }
        if (ended > 0)
            entries.RemoveAll(static e => e.Ended);
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        runtime.RemoveFrameCallback(FramePhase.PostLateUpdate, poll);
        for (var i = 0; i < entries.Count; i++)
            entries[i].Ended = true;
        entries.Clear();
    }

    private abstract class Entry(EngineObject? owner) : IDisposable
    {
        public EngineObject? Owner { get; } = owner;

        public bool Ended { get; set; }

        public abstract void Poll();

        public void Dispose() => Ended = true;
    }

    private sealed class Entry<T> : Entry
    {
        private readonly Func<T> read;
        private readonly Action<T> onChanged;
        private readonly IEqualityComparer<T> comparer;
        private T last;

        public Entry(EngineObject? owner, Func<T> read, Action<T> onChanged, IEqualityComparer<T> comparer)
            : base(owner)
        {
            this.read = read;
            this.onChanged = onChanged;
            this.comparer = comparer;
            last = read();
        }

        public override void Poll()
        {
            T value;
            try
            {
                value = read();
            }
            catch
            {
                // A value that can't be read would fail, and be logged, every frame from now on.
                Ended = true;
                throw;
            }
            if (comparer.Equals(last, value))
                return;
            last = value;
            onChanged(value);
        }
    }
}
