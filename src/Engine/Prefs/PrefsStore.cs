using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Persisted key-value preferences (whole numbers and strings), kept in memory and written to one JSON object file
/// at once on every change, or once at the end of a <see cref="BeginBatch"/> for changes that belong together.
/// <see cref="Prefs"/> reaches the current runtime's store; tests may make their own.
/// </summary>
/// <remarks>
/// <para>
/// The file holds one JSON object: integers as JSON numbers, strings as JSON strings. A write goes to a temporary
/// file in the same folder, is flushed to disk and then renamed over the old file, so a crash leaves either the
/// old file or the new one. A missing folder is created.
/// </para>
/// <para>
/// A file that can't be read whole (not JSON, cut short, values of other types) is first copied aside next to it
/// as <c>prefs.json.corrupt-&lt;UTC time&gt;</c>, never over an earlier copy, and reported in one warning; the store
/// keeps every key it could read. If even the copy fails, changes stay in memory for the session rather than
/// overwrite the only copy. A failed write logs an error and keeps the value in memory; the next change or
/// <see cref="Save"/> writes everything again. Main thread only. Lives in the <c>Engine</c> namespace, beside the
/// other facades' types, so <see cref="Prefs"/> needs no extra using.
/// </para>
/// </remarks>
public sealed class PrefsStore : IDisposable
{
    public const string FileName = "prefs.json";

    private static readonly JsonWriterOptions writerOptions = new() { Indented = true };

    private readonly Dictionary<string, Value> values = new(StringComparer.Ordinal);
    private readonly Logger? logger;
    private bool unsaved;
    private bool writesBlocked;
    private int batchDepth;
    private bool batchChanged;

    /// <summary>Opens the store kept in <paramref name="filePath"/>, reading what is there now.</summary>
    /// <param name="logger">Where problems are reported; the current runtime's log when null.</param>
    public PrefsStore(string filePath, Logger? logger = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        this.logger = logger;
        Load();
    }

    /// <summary>
    /// A store that reads what <paramref name="filePath"/> holds but never writes it: for a data folder that cannot be
    /// written, where every write would fail and say so again. Changes live in memory for the session.
    /// </summary>
    public static PrefsStore KeptInMemory(string filePath, Logger? logger = null) => new(filePath, logger) { writesBlocked = true };

    /// <summary>The store of a runtime, kept as <see cref="FileName"/> in its data folder, created on first use.</summary>
    public static PrefsStore Of(GameRuntime runtime) =>
        runtime.GetModule(static rt => new PrefsStore(Path.Combine(rt.DataDirectory, FileName), rt.Logger));

    public string FilePath { get; }

    /// <summary>Number of keys held.</summary>
    public int Count => values.Count;

    /// <summary>Times the file was written (or a write was tried) since the store was opened.</summary>
    public int WriteCount { get; private set; }

    /// <summary>
    /// Holds back the writes of every change until the answer is disposed, and then writes them all at once, so
    /// values that belong together reach the file together: a process killed in between leaves all of them or none.
    /// Values set inside the batch are read back at once as usual. Batches nest; the outermost one writes.
    /// </summary>
    public Batch BeginBatch()
    {
        batchDepth++;
        return new Batch(this);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    /// <summary>The integer under <paramref name="key"/>; <paramref name="defaultValue"/> when missing or a string.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var v) && v.Text is null ? v.Number : defaultValue;
    }

    /// <summary>The string under <paramref name="key"/>; <paramref name="defaultValue"/> when missing or an integer.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var v) && v.Text is not null ? v.Text : defaultValue;
    }

    /// <summary>
    /// Whether <paramref name="key"/> holds an integer, and which. False for a missing key and for a string, which
    /// <see cref="TryGetString"/> then reads: together they tell a value of the wrong kind from a missing one.
    /// </summary>
    public bool TryGetInt(string key, out int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var found = values.TryGetValue(key, out var v) && v.Text is null;
        value = found ? v.Number : 0;
        return found;
    }

    /// <summary>Whether <paramref name="key"/> holds a string, and which. False for a missing key and for an integer.</summary>
    public bool TryGetString(string key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value = values.TryGetValue(key, out var v) ? v.Text : null;
        return value is not null;
    }

    /// <summary>Stores an integer (replacing a string under the same key) and writes the file at once.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Put(key, new Value(value, null));
    }

    /// <summary>Stores a string (replacing an integer under the same key) and writes the file at once.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Value(0, value));
    }

    /// <summary>Removes a key and writes the file at once; nothing happens for a missing key.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key))
            Changed();
    }

    /// <summary>Removes every key and writes the (empty) file at once.</summary>
    public void DeleteAll()
    {
        values.Clear();
        Changed();
    }

    /// <summary>
    /// Writes the file now. Every change already writes, so this only matters after a failed write; answers whether
    /// the file now holds every value.
    /// </summary>
    public bool Save() => Write();

    /// <summary>Tries once more to write values that an earlier failed write left unsaved.</summary>
    public void Dispose()
    {
        if (unsaved)
            Write();
    }

    private void Put(string key, Value value)
    {
        if (!unsaved && values.TryGetValue(key, out var old) && old == value)
            return;
        values[key] = value;
        Changed();
    }

    private void Changed()
    {
        if (batchDepth > 0)
            batchChanged = true;
        else
            Write();
    }

    private void EndBatch()
    {
        if (--batchDepth > 0 || !batchChanged)
            return;
        batchChanged = false;
        Write();
    }

    private bool Write()
    {
        if (writesBlocked)
        {
            unsaved = true;
            return false;
        }
        WriteCount++;
        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, writerOptions))
                {
                    writer.WriteStartObject();
                    var keys = new List<string>(values.Keys);
                    keys.Sort(StringComparer.Ordinal);
                    foreach (var key in keys)
                    {
                        var v = values[key];
                        if (v.Text is null)
                            writer.WriteNumber(key, v.Number);
                        else
                            writer.WriteString(key, v.Text);
                    }
                    writer.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            unsaved = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temp);
            unsaved = true;
            Report(LogLevel.Error, $"Preferences could not be written to '{FilePath}' ({e.Message}). The values are kept in memory and written again with the next change.");
            return false;
        }
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"it could not be read ({e.Message})");
            return;
        }

        var problems = new List<string>();
        Parse(bytes, problems);
        if (problems.Count > 0)
            SetAside(string.Join("; ", problems));
    }

    private void Parse(ReadOnlySpan<byte> bytes, List<string> problems)
    {
        if (bytes.StartsWith(Encoding.UTF8.Preamble))
            bytes = bytes[Encoding.UTF8.Preamble.Length..];
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problems.Add("it does not hold a JSON object");
                return;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var key = reader.GetString()!;
                if (!reader.Read())
                    break;
                switch (reader.TokenType)
                {
                    case JsonTokenType.Number when reader.TryGetInt32(out var number):
                        values[key] = new Value(number, null);
                        break;
                    case JsonTokenType.String:
                        values[key] = new Value(0, reader.GetString()!);
                        break;
                    case JsonTokenType.StartObject or JsonTokenType.StartArray:
                        reader.Skip();
                        problems.Add($"'{key}' is not an integer or a string");
                        break;
                    default:
                        problems.Add($"'{key}' is not an integer or a string");
                        break;
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject)
                problems.Add("the JSON object is cut short");
            else if (reader.Read())
                problems.Add("something follows the JSON object");
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            problems.Add($"it is not valid JSON ({e.Message})");
        }
    }

    // Keeps the unreadable file as it is next to the store before anything can overwrite it.
    private void SetAside(string problem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var backup = $"{FilePath}.corrupt-{stamp}";
        for (var n = 1; ; n++)
        {
            try
            {
                File.Copy(FilePath, backup, overwrite: false);
                break;
            }
            catch (IOException) when (File.Exists(backup) && n < 1000)
            {
                backup = $"{FilePath}.corrupt-{stamp}-{n}";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                writesBlocked = true;
                Report(LogLevel.Warning, $"Preferences file '{FilePath}' is damaged: {problem}. Copying it to '{backup}' failed ({e.Message}), so changes are kept in memory only and the file is left as it is; {values.Count} key(s) were read.");
                return;
            }
        }
        Report(LogLevel.Warning, $"Preferences file '{FilePath}' is damaged: {problem}. It was copied to '{backup}'; {values.Count} key(s) were read and the rest start from their defaults.");
    }

    private void Report(LogLevel level, string message)
    {
        if (logger is not null)
            logger.Write(level, message);
        else if (level == LogLevel.Error)
            Log.Error(message);
        else
            Log.Warning(message);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: a stale temporary file is overwritten by the next write.
        }
    }

    private readonly record struct Value(int Number, string? Text);

    /// <summary>An open batch of <see cref="BeginBatch"/>; disposing it writes what changed inside it.</summary>
    public sealed class Batch : IDisposable
    {
        private PrefsStore? store;

        internal Batch(PrefsStore store) => this.store = store;

        /// <summary>Ends the batch; a second call does nothing.</summary>
        public void Dispose()
        {
            var ending = store;
            store = null;
            ending?.EndBatch();
        }
    }
}
