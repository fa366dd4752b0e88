namespace Engine;

/// <summary>Severity of a log entry.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line written to the engine's log, with the engine object it concerns, if any.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, EngineObject? Context, int Frame)
{
    public override string ToString()
    {
        var where = Context is null ? "" : $" [{Context.Name}]";
        return $"{Level.ToString().ToUpperInvariant()} (frame {Frame}){where}: {Message}";
    }
}

/// <summary>Receives every log entry. Sinks are called on the main thread, in the order they were added.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// Keeps the most recent entries in memory so that tests can read what was logged. Past its capacity the oldest
/// half is dropped, so a long session that logs every frame doesn't grow without bound.
/// </summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> entries = new();

    public MemoryLogSink(int capacity = 20_000)
    {
        if (capacity < 2)
            throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "The capacity is at least 2.");
        Capacity = capacity;
    }

    public int Capacity { get; }

    public IReadOnlyList<LogEntry> Entries => entries;

    public void Write(in LogEntry entry)
    {
        if (entries.Count >= Capacity)
            entries.RemoveRange(0, Capacity / 2);
        entries.Add(entry);
    }

    public void Clear() => entries.Clear();

    public IEnumerable<LogEntry> OfLevel(LogLevel level) => entries.Where(e => e.Level == level);

    public IEnumerable<string> Messages(LogLevel level) => OfLevel(level).Select(e => e.Message);

    public bool Contains(LogLevel level, string message) => entries.Any(e => e.Level == level && e.Message == message);
}

/// <summary>Writes entries to standard error (warnings and errors) and standard output (information).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel)
            return;
        if (entry.Level == LogLevel.Info)
            Console.Out.WriteLine(entry.ToString());
        else
            Console.Error.WriteLine(entry.ToString());
    }
}

/// <summary>A log: fans entries out to its sinks.</summary>
public sealed class Logger
{
    private readonly List<ILogSink> sinks = new();

    public Func<int> FrameSource { get; set; } = () => 0;

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public IReadOnlyList<ILogSink> Sinks => sinks;

    public void Write(LogLevel level, string message, EngineObject? context = null)
    {
        var entry = new LogEntry(level, message, context, FrameSource());
        if (sinks.Count == 0)
        {
            FallbackSink.Write(entry);
            return;
        }
        for (var i = 0; i < sinks.Count; i++)
        {
            try
            {
                sinks[i].Write(entry);
            }
            catch (Exception e)
            {
                // A broken sink must not take the game down, nor hide the entry from the other sinks.
                FallbackSink.Write(new LogEntry(LogLevel.Error, $"A log sink failed: {e.Message}", null, entry.Frame));
            }
        }
    }

    internal static readonly ConsoleLogSink FallbackSink = new();
}

/// <summary>
/// The engine's log. Routes to the current runtime's <see cref="Logger"/>, or to the console when no runtime exists.
/// </summary>
public static class Log
{
    private static Logger Current => GameRuntime.CurrentOrNull?.Logger ?? orphan;
    private static readonly Logger orphan = new();

    public static void Info(string message, EngineObject? context = null) => Current.Write(LogLevel.Info, message, context);

    public static void Warning(string message, EngineObject? context = null) => Current.Write(LogLevel.Warning, message, context);

    public static void Error(string message, EngineObject? context = null) => Current.Write(LogLevel.Error, message, context);

    /// <summary>Logs an exception as an error; used where a failing callback must not stop the frame.</summary>
    public static void Exception(Exception exception, EngineObject? context = null) =>
        Current.Write(LogLevel.Error, exception.ToString(), context);
}
