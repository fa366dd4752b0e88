/*
 * Checks what FileLogSink leaves on disk: entries during a run, one file per run with a limited
 * history, and an end line after a clean exit. xUnit creates a new instance for each test, so each
 * gets its own folder, and Dispose removes it afterwards. The sinks in a test share LogPath, since
 * a new sink on the same path is what moves the older files along.
 */
namespace Engine.Desktop.Tests;

public class FileLogSinkTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tarvel-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    private string LogPath => Path.Combine(folder, "log.txt");

    private static string ReadShared(string path)
    {
        // The sink still holds the file open for writing, so the reader must allow a writer.
        // File.ReadAllText does not, and would fail on Windows.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    [Fact]
    public void HeaderWarningsAndErrors_AreOnDisk_WhileTheRunIsStillGoing()
    {
        using var sink = new FileLogSink(LogPath);
        Assert.Contains("--- started", ReadShared(LogPath));

        sink.Write(new LogEntry(LogLevel.Warning, "the disk is nearly full", null, 3));
        sink.Write(new LogEntry(LogLevel.Error, "the save failed", null, 4));

        // Read before the sink is disposed, so this passes only if warnings and errors are flushed
        // as they are written.
        var text = ReadShared(LogPath);
        Assert.Contains("WARNING (frame 3): the disk is nearly full", text);
        Assert.Contains("ERROR (frame 4): the save failed", text);
    }

    [Fact]
    public void EachRun_StartsAFreshFile_AndOnlyTheLastFewRunsAreKept()
    {
        // Three runs more than are kept, so the oldest must drop out. File 0 is the latest run and
        // file KeptRuns holds run 3; runs 1 and 2 are gone.
        const int runs = FileLogSink.KeptRuns + 3;
        for (var run = 1; run <= runs; run++)
        {
            using var sink = new FileLogSink(LogPath);
            sink.Write(new LogEntry(LogLevel.Info, $"run {run}", null, 1));
        }

        for (var ago = 0; ago <= FileLogSink.KeptRuns; ago++)
        {
            var text = File.ReadAllText(FileLogSink.RunFile(LogPath, ago));
            // The line break after the number keeps "run 1" from matching "run 10".
            Assert.Contains($"run {runs - ago}\n", text.ReplaceLineEndings("\n"));
            // Splitting at the header gives one piece before it and one for each header, so a
            // single piece after the skip means that no run was appended to another's file.
            Assert.Single(text.Split("--- started").Skip(1));
        }
        Assert.Equal(FileLogSink.KeptRuns + 1, Directory.GetFiles(folder).Length);
    }

    [Fact]
    public void OnlyACleanExit_EndsTheFileWithAnEndLine()
    {
        // Disposed without WriteEnd, as when a run dies. The next sink then moves this file to
        // place 1, where it is read below.
        using (var crashed = new FileLogSink(LogPath))
            crashed.Write(new LogEntry(LogLevel.Info, "working", null, 1));
        using (var clean = new FileLogSink(LogPath))
            clean.WriteEnd(0);

        Assert.DoesNotContain("--- ended", File.ReadAllText(FileLogSink.RunFile(LogPath, 1)));
        Assert.Matches(@"--- ended .* UTC, exit status 0 ---\s*$", File.ReadAllText(LogPath));
    }

    [Fact]
    public void AHeadlessRunOfTheApp_LeavesALogWithItsEndLine()
    {
        // The test folder serves as the data folder, so the app's log lands at LogPath. By the
        // time Run returns the file is closed, and plain reading works.
        Assert.Equal(0, DesktopApp.Run(["--headless", "--frames", "3", "--data-dir", folder], _ => null, new StringWriter(), new StringWriter(), title: "Tarvel"));

        var text = File.ReadAllText(LogPath);
        Assert.StartsWith("--- started", text);
        Assert.Matches(@"exit status 0 ---\s*$", text);
    }
}
