/*
 * Checks that the log sink writes entries to a file in the runtime's data directory, keeps the log
 * of the run before, and survives a disk that fails. Each test works in its own temporary folder.
 * The sink is either attached to a headless runtime and fed through Log, or built directly and
 * handed entries. The failure test also swaps the process-wide error stream for a string writer to
 * count the warnings, and Dispose puts the stream back.
 */
namespace Engine.Tests.Diagnostics;

public class FileLogSinkTests : IDisposable
{
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("log-tests-");
    /// <summary>
    /// Taken before a test can replace the stream, since Console.Error belongs to the whole process
    /// and later tests would otherwise write into this test's buffer.
    /// </summary>
    private readonly TextWriter originalError = Console.Error;
    private readonly StringWriter console = new();

    public void Dispose()
    {
        Console.SetError(originalError);
        folder.Delete(recursive: true);
    }

    private string LogPath => Path.Combine(folder.FullName, FileLogSink.DefaultFileName);

    private static string ReadShared(string path)
    {
        // The sink still has the file open for writing, so this reader must share write access; a
        // plain File.ReadAllText does not and serves only once the sink is closed.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    private static LogEntry Entry(LogLevel level, string message) => new(level, message, null, 0);

    [Fact]
    public void AttachedSink_BuffersInfo_FlushesOnWarnings_AndIsClosedWithTheRuntime()
    {
        var host = new HeadlessHost(new GameRuntimeOptions { DataDirectory = folder.FullName, Seed = 1 });
        var sink = FileLogSink.AttachTo(host.Runtime);
        Assert.Same(sink, FileLogSink.AttachTo(host.Runtime));
        Assert.Equal(LogPath, sink.FilePath);

        Log.Info("level 1 set up");
        // The file already exists, or the read would throw, but the line is still in the sink's
        // buffer.
        Assert.DoesNotContain("level 1 set up", ReadShared(LogPath));

        // A warning pushes out the buffer, so the earlier info line reaches the file with it and
        // ahead of it.
        Log.Warning("no series set");
        var afterWarning = ReadShared(LogPath).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, afterWarning.Length);
        Assert.EndsWith("INFO (frame 0): level 1 set up", afterWarning[0]);
        Assert.EndsWith("WARNING (frame 0): no series set", afterWarning[1]);

        host.Step();
        Log.Info("last words");
        // The info line above is still buffered here; closing the runtime must write it out and
        // detach the sink, so the next Log call leaves no trace in the file.
        host.Dispose();
        Log.Info("after the runtime");

        var text = File.ReadAllText(LogPath);
        Assert.Contains("INFO (frame 1): last words", text);
        Assert.DoesNotContain("after the runtime", text);
    }

    [Fact]
    public void NewRun_KeepsThePreviousLogBesideIt()
    {
        using (var first = new FileLogSink(LogPath))
            first.Write(Entry(LogLevel.Error, "first run"));

        // Opening the same path again moves the first run's file to the ".previous" name before
        // anything new is written.
        using (var second = new FileLogSink(LogPath))
            second.Write(Entry(LogLevel.Error, "second run"));

        Assert.Contains("first run", File.ReadAllText(LogPath + ".previous"));
        Assert.DoesNotContain("first run", File.ReadAllText(LogPath));
        Assert.Contains("second run", File.ReadAllText(LogPath));
    }

    /// <summary>
    /// Fails on a single character and on a string alike; the base class passes its array overloads
    /// on to the character one.
    /// </summary>
    private sealed class BrokenDisk : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        public override void Write(char value) => throw new IOException("disk full");

        public override void Write(string? value) => throw new IOException("disk full");
    }

    public static TheoryData<string> Failures => new() { "folder is a file", "disk fails while writing" };

    [Theory]
    [MemberData(nameof(Failures))]
    public void DiskFailure_NeverThrows_AndWarnsOnceOnTheConsole(string failure)
    {
        // Replaced before the sink is built, so that a warning given during construction is caught
        // too.
        Console.SetError(console);
        FileLogSink sink;
        if (failure == "folder is a file")
        {
            // A file stands where the log's folder should be, so the folder can neither be created
            // nor written into.
            var blocker = Path.Combine(folder.FullName, "blocker");
            File.WriteAllText(blocker, "");
            sink = new FileLogSink(Path.Combine(blocker, FileLogSink.DefaultFileName));
        }
        else
        {
            sink = new FileLogSink(new BrokenDisk(), LogPath);
        }

        // Three rounds of write and flush give the sink several chances to fail, yet a single
        // warning line naming the file may come out.
        for (var i = 0; i < 3; i++)
        {
            sink.Write(Entry(LogLevel.Error, "lost"));
            sink.Flush();
        }
        sink.Dispose();

        Assert.True(sink.HasFailed);
        var warnings = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(warnings);
        Assert.Contains(sink.FilePath, warnings[0]);
    }
}
