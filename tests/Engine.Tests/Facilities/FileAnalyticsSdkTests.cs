/*
 * Checks the analytics writer that appends each event as one line of JSON to a file in a given
 * folder. The tests create it with a fixed clock, send events, then read the file back, either
 * comparing whole lines or parsing them. They hold it to one valid object per line whatever text
 * comes in, to no exception when the disk refuses, and to a fresh line after an unfinished one.
 * Errors and warnings are read from the log of the headless host, which shares the same temporary
 * folder.
 */
using System.Text.Json;
using Engine.Facilities;

namespace Engine.Tests.Facilities;

public class FileAnalyticsSdkTests : IDisposable
{
    /// <summary>
    /// A fixed moment at zero offset, so the time in each line is known exactly and whole lines can
    /// be compared.
    /// </summary>
    private static readonly DateTimeOffset Now = new(2026, 12, 23, 8, 0, 0, TimeSpan.Zero);
    private readonly DirectoryInfo dir = Directory.CreateTempSubdirectory("analytics");
    private readonly HeadlessHost host;

    public FileAnalyticsSdkTests() =>
        host = new HeadlessHost(new GameRuntimeOptions { Seed = 1, DataDirectory = dir.FullName });

    public void Dispose()
    {
        host.Dispose();
        dir.Delete(recursive: true);
    }

    /// <summary>
    /// Without an argument it writes into the test's own folder, which is where Lines looks.
    /// </summary>
    private FileAnalyticsSdk NewSdk(string? directory = null) => new(directory ?? dir.FullName, () => Now);

    private string[] Lines() => File.ReadAllLines(Path.Combine(dir.FullName, FileAnalyticsSdk.FileName));

    [Fact]
    public void GameStarted_AppendsOneLine_InTheExpectedShape()
    {
        NewSdk().GameStarted("1");
        // Compares the raw text, so the order of the properties, the lack of spaces and the form
        // of the time are all part of the format.
        Assert.Equal(new[] { """{"event":"game_started","level":"1","time":"2026-12-23T08:00:00Z"}""" }, Lines());
    }

    [Fact]
    public void GameFinished_CarriesOutcomeScoreAndExtras_AfterEarlierLines()
    {
        var sdk = NewSdk();
        sdk.GameStarted("10");
        // Extras go between the score and the time in the order given, each keeping its JSON type.
        // JSON has no NaN, so that value is written as null.
        sdk.GameFinished(true, 100f, "10", new Dictionary<string, object?>
        {
            ["logs"] = 7,
            ["ratio"] = 0.5,
            ["skin"] = "red",
            ["daily"] = false,
            ["none"] = null,
            ["broken"] = float.NaN,
        });

        var lines = Lines();
        Assert.Equal(2, lines.Length);
        Assert.Equal("""{"event":"game_finished","level":"10","completed":true,"score":100,"logs":7,"ratio":0.5,"skin":"red","daily":false,"none":null,"broken":null,"time":"2026-12-23T08:00:00Z"}""", lines[1]);
        Assert.Equal(2, sdk.WrittenCount);
    }

    /// <summary>
    /// Texts that would break a line put together without escaping: a quote that closes the string
    /// and adds properties, a line break that starts a forged event, control and separator
    /// characters, a backslash before a quote, and letters beyond ASCII with an emoji.
    /// </summary>
    public static TheoryData<string> HostileTexts => new()
    {
        "1\",\"completed\":false,\"x\":\"",
        "1\n{\"event\":\"game_started\"}",
        "</script><b>\u0000\u2028",
        "\\\"",
        "уровень 1 🎉",
    };

    [Theory]
    [MemberData(nameof(HostileTexts))]
    public void HostileText_StaysInsideItsString_AndEachEventStaysOneLine(string hostile)
    {
        var sdk = NewSdk();
        sdk.GameStarted(hostile);
        // The text is used as level, as property name and as value, since each of these has to be
        // escaped.
        sdk.GameFinished(false, 3f, hostile, new Dictionary<string, object?> { [hostile] = hostile });

        var lines = Lines();
        Assert.Equal(2, lines.Length);
        foreach (var line in lines)
        {
            using var doc = JsonDocument.Parse(line);
            Assert.Equal(hostile, doc.RootElement.GetProperty("level").GetString());
        }
        using var finished = JsonDocument.Parse(lines[1]);
        Assert.False(finished.RootElement.GetProperty("completed").GetBoolean());
        Assert.Equal(hostile, finished.RootElement.GetProperty(hostile).GetString());
    }

    [Fact]
    public void ReservedExtraNames_AreDropped_SoTheLineHasNoDuplicateKeys()
    {
        // The event writes level and score itself, so these two extras are dropped with a warning
        // each, which makes the two counted below; stars is kept.
        NewSdk().GameFinished(true, 100f, "2", new Dictionary<string, object?> { ["level"] = "99", ["score"] = 0, ["stars"] = 3 });

        using var doc = JsonDocument.Parse(Lines()[0]);
        // The names are listed because a lookup by name would not reveal a duplicate: it returns
        // the last match.
        var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        Assert.Equal(new[] { "event", "level", "completed", "score", "stars", "time" }, names);
        Assert.Equal("2", doc.RootElement.GetProperty("level").GetString());
        Assert.Equal(2, host.Runtime.LogMemory.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void MissingDirectory_IsCreated()
    {
        var nested = Path.Combine(dir.FullName, "a", "b");
        NewSdk(nested).GameStarted("1");
        Assert.True(File.Exists(Path.Combine(nested, FileAnalyticsSdk.FileName)));
    }

    [Fact]
    public void FailedWrite_LogsOneError_NeverThrows_AndLaterWritesStillWork()
    {
        // A file with the folder's name makes every write fail until it is deleted.
        var blocker = Path.Combine(dir.FullName, "blocked");
        File.WriteAllText(blocker, "a file where a folder should be");
        var sdk = NewSdk(blocker);

        sdk.GameStarted("1");

        var error = Assert.Single(host.Runtime.LogMemory.Messages(LogLevel.Error));
        Assert.Contains("game_started", error);
        Assert.Contains(blocker, error);
        Assert.Equal(1, sdk.FailedCount);

        // The same instance is used again: a failure does not switch it off, and it creates the
        // folder on its next write. The lost event is not written later, so WrittenCount is 1.
        File.Delete(blocker);
        sdk.GameFinished(true, 100f, "1");
        Assert.Equal(1, sdk.WrittenCount);
    }

    // What a file may hold before the next event: complete lines, or a last line cut short by a crash.
    public static TheoryData<string, string[]> EarlierContents => new()
    {
        { "", [] },
        { "{\"event\":\"game_started\",\"level\":\"1\"}\n", ["{\"event\":\"game_started\",\"level\":\"1\"}"] },
        { "{\"event\":\"game_started\",\"level\":\"1\"}\n{\"event\":\"game_fin", ["{\"event\":\"game_started\",\"level\":\"1\"}", "{\"event\":\"game_fin"] },
        { "{\"ev", ["{\"ev"] },
    };

    [Theory]
    [MemberData(nameof(EarlierContents))]
    public void NextEvent_StartsALineOfItsOwn_EvenAfterALastLineCutShort(string earlier, string[] earlierLines)
    {
        // After {"ev the new event must not be glued to the broken text, so a line break has to
        // come first. An empty file or one that ends in a line break must get no blank line.
        File.WriteAllText(Path.Combine(dir.FullName, FileAnalyticsSdk.FileName), earlier);

        NewSdk().GameStarted("2");

        var lines = Lines();
        // Everything but the last line must be as it was; the cut line is kept and not repaired.
        Assert.Equal(earlierLines, lines[..^1]);
        Assert.Equal("2", JsonDocument.Parse(lines[^1]).RootElement.GetProperty("level").GetString());
    }

    [Fact]
    public void ForRuntime_WritesIntoTheDataDirectory()
    {
        var sdk = FileAnalyticsSdk.ForRuntime(host.Runtime);
        Assert.Equal(Path.Combine(dir.FullName, FileAnalyticsSdk.FileName), sdk.FilePath);
    }
}
