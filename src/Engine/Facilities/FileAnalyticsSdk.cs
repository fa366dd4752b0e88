using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Engine.Facilities;

/// <summary>
/// Stores analytics events as JSON lines in <c>analytics.jsonl</c> (one object per line), for a build that has no
/// publisher service connected and for tests. Example lines:
/// <c>{"event":"game_started","level":"1","time":"2026-12-23T08:00:00Z"}</c> and
/// <c>{"event":"game_finished","level":"1","completed":true,"score":100,"time":"2026-12-23T08:01:10Z"}</c>.
/// </summary>
/// <remarks>
/// Each event is written whole with one append and flushed to disk before the call returns, so a crash loses at most
/// the event being written and never corrupts earlier lines; a line left unfinished by one is closed before the next
/// event, which so starts a line of its own. Text is escaped by the JSON writer: level text and
/// property names cannot break out of their strings. A write that fails logs one error and is dropped.
/// </remarks>
public sealed class FileAnalyticsSdk : IAnalyticsSdk
{
    /// <summary>The name of the file in the data directory.</summary>
    public const string FileName = "analytics.jsonl";

    private static readonly string[] Reserved = { "event", "level", "completed", "score", "time" };

    private readonly ArrayBufferWriter<byte> buffer = new(256);
    private readonly Func<DateTimeOffset> clock;
    private readonly string directory;
    private readonly Utf8JsonWriter writer;

    /// <param name="directory">Where <see cref="FileName"/> goes (created when missing).</param>
    /// <param name="clock">Answers the time stamped on each event; the system clock in UTC when none is given.</param>
    public FileAnalyticsSdk(string directory, Func<DateTimeOffset>? clock = null)
    {
        ArgumentNullException.ThrowIfNull(directory);
        this.directory = directory;
        FilePath = Path.Combine(directory, FileName);
        this.clock = clock ?? (static () => DateTimeOffset.UtcNow);
        writer = new Utf8JsonWriter(buffer);
    }

    /// <summary>The analytics file of the current runtime's data directory.</summary>
    public static FileAnalyticsSdk ForRuntime(GameRuntime runtime) => new(runtime.DataDirectory);

    /// <summary>The file the events go to.</summary>
    public string FilePath { get; }

    /// <summary>Events written since this object was made.</summary>
    public int WrittenCount { get; private set; }

    /// <summary>Events dropped because the file could not be written.</summary>
    public int FailedCount { get; private set; }

    public void GameStarted(string levelText)
    {
        Begin("game_started", levelText);
        End("game_started");
    }

    public void GameFinished(bool completed, float score, string levelText, IReadOnlyDictionary<string, object?>? extraProperties = null)
    {
        Begin("game_finished", levelText);
        writer.WriteBoolean("completed", completed);
        WriteNumber("score", score);
        if (extraProperties is not null)
        {
            foreach (var (name, value) in extraProperties)
            {
                if (name is null)
                    continue;
                if (Array.IndexOf(Reserved, name) >= 0)
                {
                    GameRuntime.CurrentOrNull?.Logger.Write(LogLevel.Warning, $"Analytics property '{name}' of game_finished has a reserved name and was dropped.");
                    continue;
                }
                WriteValue(name, value);
            }
        }
        End("game_finished");
    }

    private void Begin(string eventName, string? levelText)
    {
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        writer.WriteStartObject();
        writer.WriteString("event", eventName);
        writer.WriteString("level", levelText ?? "");
    }

    private void End(string eventName)
    {
        writer.WriteString("time", clock().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
        writer.WriteEndObject();
        writer.Flush();
        try
        {
            Directory.CreateDirectory(directory);
            using var file = new FileStream(FilePath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            // A last line cut short (a crash, a full disk) is closed first, or this event would be glued onto it and
            // lost with it.
            var mend = EndsInsideALine(file) ? 1 : 0;
            file.Seek(0, SeekOrigin.End);
            // One write of the whole line: readers never see half an event followed by the next one.
            var line = new byte[mend + buffer.WrittenCount + 1];
            if (mend == 1)
                line[0] = (byte)'\n';
            buffer.WrittenSpan.CopyTo(line.AsSpan(mend));
            line[^1] = (byte)'\n';
            file.Write(line);
            file.Flush(flushToDisk: true);
            WrittenCount++;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            FailedCount++;
            GameRuntime.CurrentOrNull?.Logger.Write(LogLevel.Error, $"Analytics event {eventName} could not be written to '{FilePath}': {e.Message}");
        }
    }

    private static bool EndsInsideALine(FileStream file)
    {
        if (file.Length == 0)
            return false;
        file.Seek(-1, SeekOrigin.End);
        return file.ReadByte() != '\n';
    }

    private void WriteValue(string name, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNull(name);
                break;
            case string s:
                writer.WriteString(name, s);
                break;
            case bool b:
                writer.WriteBoolean(name, b);
                break;
            case int or long or short or byte or sbyte or ushort or uint:
                writer.WriteNumber(name, Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong u:
                writer.WriteNumber(name, u);
                break;
            case float f:
                WriteNumber(name, f);
                break;
            case double d:
                if (double.IsFinite(d))
                    writer.WriteNumber(name, d);
                else
                    writer.WriteNull(name);
                break;
            case decimal m:
                writer.WriteNumber(name, m);
                break;
            case Enum en:
                writer.WriteString(name, en.ToString());
                break;
            default:
                writer.WriteString(name, Convert.ToString(value, CultureInfo.InvariantCulture));
                break;
        }
    }

    private void WriteNumber(string name, float value)
    {
        // JSON has no NaN or infinity; a broken score must not make the line unreadable.
        if (float.IsFinite(value))
            writer.WriteNumber(name, value);
        else
            writer.WriteNull(name);
    }
}
