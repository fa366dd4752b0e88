namespace Engine.Desktop;

/// <summary>Appends log entries to a text file in the data folder; warnings and errors are flushed at once.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    /// <summary>Opens (or creates) the file; throws <see cref="IOException"/> naming it when it cannot be written.</summary>
    public FileLogSink(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            writer = new StreamWriter(new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The log file '{Path}' cannot be written: {e.Message}", e);
        }
        writer.WriteLine($"--- {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC ---");
    }

    public string Path { get; }

    public void Write(in LogEntry entry)
    {
        writer.WriteLine(entry.ToString());
        if (entry.Level != LogLevel.Info)
            writer.Flush();
    }

    public void Dispose() => writer.Dispose();
}
