namespace Engine.Desktop;

/// <summary>
/// Writes the log of one run to a text file in the data folder. Each run starts a fresh file; the files of the
/// previous <see cref="KeptRuns"/> runs stay beside it as <c>log.1.txt</c> (the last one), <c>log.2.txt</c>, … so the
/// folder does not grow without end. Warnings, errors and the header reach the disk at once, so a run that is
/// killed still leaves them; a clean exit ends the file with <see cref="WriteEnd"/>.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>How many earlier runs' files are kept besides the current one.</summary>
    public const int KeptRuns = 4;

    private readonly StreamWriter writer;

    /// <summary>Moves the earlier files along and opens a new one; throws <see cref="IOException"/> naming it when it cannot be written.</summary>
    public FileLogSink(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
            RotateEarlierRuns(Path);
            writer = new StreamWriter(new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"The log file '{Path}' cannot be written: {e.Message}", e);
        }
        writer.WriteLine($"--- started {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC ---");
        writer.Flush();
    }

    public string Path { get; }

    /// <summary>The file that held the log of the run <paramref name="runsAgo"/> runs before the current one (0: the current).</summary>
    public static string RunFile(string path, int runsAgo)
    {
        if (runsAgo == 0)
            return path;
        var folder = System.IO.Path.GetDirectoryName(path) ?? "";
        var name = System.IO.Path.GetFileNameWithoutExtension(path);
        return System.IO.Path.Combine(folder, $"{name}.{runsAgo}{System.IO.Path.GetExtension(path)}");
    }

    public void Write(in LogEntry entry)
    {
        writer.WriteLine(entry.ToString());
        if (entry.Level != LogLevel.Info)
            writer.Flush();
    }

    /// <summary>Ends the file with a line that tells a clean exit from a crash, which leaves none.</summary>
    public void WriteEnd(int exitStatus)
    {
        writer.WriteLine($"--- ended {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC, exit status {exitStatus} ---");
        writer.Flush();
    }

    public void Dispose() => writer.Dispose();

    private static void RotateEarlierRuns(string path)
    {
        if (!File.Exists(path))
            return;
        // A second instance may hold an earlier file open; then that file is overwritten later rather than failing the start.
        try
        {
            File.Delete(RunFile(path, KeptRuns));
            for (var i = KeptRuns - 1; i >= 0; i--)
            {
                var from = RunFile(path, i);
                if (File.Exists(from))
                    File.Move(from, RunFile(path, i + 1), overwrite: true);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
