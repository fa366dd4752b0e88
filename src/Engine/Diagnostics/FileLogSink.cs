using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Writes log entries to a text file, one line each (an exception's trace continues on the lines after it), with
/// the UTC time in front. Lines are buffered and reach the disk when a warning or error is written, when the
/// buffer fills, on <see cref="Flush"/> and when the sink is disposed.
/// </summary>
/// <remarks>
/// The file starts empty each run; the previous run's log is kept beside it as <c>&lt;name&gt;.previous</c>. The sink
/// never throws into the game: if the file can't be opened or a write fails, it says so once on the console and
/// drops every later entry. Entries may come from any thread.
/// </remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string DefaultFileName = "game.log";

    private readonly Lock gate = new();
    private TextWriter? writer;
    private Logger? attachedTo;

    /// <summary>Opens (and empties) the log file at <paramref name="filePath"/>, creating its folder.</summary>
    public FileLogSink(string filePath)
    {
        FilePath = filePath;
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(filePath));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            KeepPrevious(filePath);
            var stream = new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.Read);
            writer = new StreamWriter(stream, new UTF8Encoding(false), 16 * 1024) { AutoFlush = false };
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    internal FileLogSink(TextWriter writer, string filePath)
    {
        FilePath = filePath;
        this.writer = writer;
    }

    /// <summary>
    /// Starts logging a runtime to <paramref name="fileName"/> in its data folder. The sink is disposed with the
    /// runtime; entries from the moment of the call on are written. A runtime has one such sink: a second call
    /// answers the first one.
    /// </summary>
    public static FileLogSink AttachTo(GameRuntime runtime, string fileName = DefaultFileName)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.TryGetModule<FileLogSink>() is { } existing)
            return existing;
        var sink = new FileLogSink(Path.Combine(runtime.DataDirectory, fileName)) { attachedTo = runtime.Logger };
        runtime.Logger.AddSink(sink);
        runtime.SetModule(sink);
        return sink;
    }

    public string FilePath { get; }

    /// <summary>True once the file could not be opened or written: entries are dropped from then on.</summary>
    public bool HasFailed { get; private set; }

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            if (writer is null)
                return;
            try
            {
                writer.Write(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
                writer.Write(' ');
                writer.WriteLine(entry.ToString());
                if (entry.Level != LogLevel.Info)
                    writer.Flush();
            }
            catch (Exception e)
            {
                Fail(e);
            }
        }
    }

    /// <summary>Pushes buffered lines to the file now.</summary>
    public void Flush()
    {
        lock (gate)
        {
            try
            {
                writer?.Flush();
            }
            catch (Exception e)
            {
                Fail(e);
            }
        }
    }

    public void Dispose()
    {
        attachedTo?.RemoveSink(this);
        attachedTo = null;
        lock (gate)
        {
            if (writer is null)
                return;
            try
            {
                writer.Dispose();
            }
            catch (Exception e)
            {
                Fail(e);
            }
            writer = null;
        }
    }

    private static void KeepPrevious(string filePath)
    {
        try
        {
            if (File.Exists(filePath))
                File.Move(filePath, filePath + ".previous", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old log is only a courtesy: this run's log replaces it.
        }
    }

    private void Fail(Exception e)
    {
        var broken = writer;
        writer = null;
        if (!HasFailed)
        {
            HasFailed = true;
            try
            {
                Console.Error.WriteLine($"WARNING: the log file '{FilePath}' can't be written ({e.Message}); file logging is off for this run.");
            }
            catch (Exception)
            {
                // No console either: nothing is left to tell.
            }
        }
        try
        {
            broken?.Dispose();
        }
        catch (Exception)
        {
            // The writer already failed; its buffered lines are lost either way.
        }
    }
}
