/*
 * Calls the app's command line in-process through Program.Run and judges it by its exit status,
 * its two text streams and the files it leaves behind. Run uses the test's own folder, so
 * successive runs in one test build on each other's progress, while RunIn takes another folder
 * when a run must start fresh. Output lines that begin with a brace are read as JSON, which picks
 * the figures out of the other text. The statuses expected are 0 for success, 1 for an unusable
 * recording and 2 for a refused option.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tarvel.App.Tests;

/// <summary>The app's own options, run headless as a person or CI runs them, each with a data folder of its own.</summary>
public class GameCommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives each case, each row of a
    /// theory included, a folder that no other case shares.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvel-app-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A refused run may never have made the folder; the DirectoryNotFoundException raised then
        // is an IOException, so it passes silently, as does a file still in use.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private (int Status, string Output, string Errors) Run(params string[] args) => RunIn(dataDir, args);

    private static (int Status, string Output, string Errors) RunIn(string folder, params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        // The folder is appended after the caller's options, so a test must not pass --data-dir
        // itself. The writers catch what is printed; no process is started.
        var status = Program.Run([.. args, "--data-dir", folder], output, errors);
        return (status, output.ToString(), errors.ToString());
    }

    // The summary lines without the CPU figure, which no two runs share.
    private static List<string> SummaryLines(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith('{'))
            .Select(l =>
            {
                // Parsed to a mutable object and written back without the CPU figure. Properties
                // keep their order and the text is compact, so comparing two lines also compares
                // the order of their fields.
                var line = JsonNode.Parse(l)!.AsObject();
                line.Remove("cpuMsPerFrame");
                return line.ToJsonString();
            })
            .ToList();

    [Fact]
    public void Replay_OfARecordedRun_PrintsTheSameSummaryLines_WithoutItsSeedOrItsDataFolder()
    {
        // Two levels already completed here, so the recorded run starts on level 3; the replay's folder is fresh.
        Assert.Equal(0, Run("--autoplay", "hold", "--headless", "--levels", "2").Status);
        var file = Path.Combine(dataDir, "run.rec");
        var recorded = Run("--autoplay", "hold", "--headless", "--levels", "2", "--summary", "--seed", "1234", "--record", file);
        Assert.True(recorded.Status == 0, recorded.Errors);

        // A fresh folder has no progress and would start on level 1, and no seed is passed, so
        // level 3 and the matching figures must come from the recording. The folder lies inside
        // dataDir and is deleted with it.
        var replayed = RunIn(Path.Combine(dataDir, "replay"), "--headless", "--summary", "--replay", file);

        Assert.True(replayed.Status == 0, replayed.Errors);
        var lines = SummaryLines(recorded.Output);
        Assert.Equal(2, lines.Count);
        Assert.Contains("\"level\":3", lines[0]);
        Assert.Equal(lines, SummaryLines(replayed.Output));
    }

    public static TheoryData<string, string> UnreadableRecordings() => new()
    {
        { "truncated", "is cut short" },
        { "another kind", "is not an input recording" },
        { "missing", "cannot be read" },
    };

    [Theory]
    [MemberData(nameof(UnreadableRecordings))]
    public void Replay_OfAFileThatIsNoWholeRecording_EndsWithStatus1AndAMessageNamingIt(string kind, string message)
    {
        var file = Path.Combine(dataDir, "run.rec");
        // This run makes the valid recording to spoil, and also leaves the prefs.json that the
        // "another kind" case copies.
        Assert.Equal(0, Run("--autoplay", "hold", "--headless", "--levels", "1", "--record", file).Status);
        var bad = Path.Combine(dataDir, "bad.rec");
        var whole = File.ReadAllBytes(file);
        // The last 3 bytes are cut off. For "missing" neither branch runs, so bad.rec does not
        // exist when the replay asks for it.
        if (kind == "truncated")
            File.WriteAllBytes(bad, whole[..(whole.Length - 3)]);
        else if (kind == "another kind")
            File.Copy(Path.Combine(dataDir, "prefs.json"), bad);

        var (status, output, errors) = Run("--headless", "--summary", "--replay", bad);

        Assert.Equal(1, status);
        Assert.Contains($"{bad}: {message}", errors);
        Assert.Empty(SummaryLines(output));
    }

    [Theory]
    [InlineData("--autoplay", "hold")]
    [InlineData("--seed", "5")]
    [InlineData("--record", "other.rec")]
    [InlineData("--scene", "paths")]
    public void Replay_RefusesOptionsItWouldOverrule_WithStatus2(string option, string value)
    {
        // No run.rec is written here. A file that cannot be read ends with status 1, so status 2
        // shows that the clash of options is what was reported.
        var (status, _, errors) = Run("--headless", "--replay", "run.rec", option, value);

        Assert.Equal(2, status);
        Assert.Contains(option, errors);
    }

    [Fact]
    public void HoldAutoplay_OneLevel_PrintsOneCompletedLine_AndLeavesTheProgressAndAnalytics()
    {
        var (status, output, errors) = Run("--autoplay", "hold", "--headless", "--levels", "1", "--summary");

        Assert.True(status == 0, errors);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => l.StartsWith('{')).ToList();
        var line = JsonDocument.Parse(Assert.Single(lines)).RootElement;
        Assert.Equal(1, line.GetProperty("level").GetInt32());
        Assert.Equal(0, line.GetProperty("index").GetInt32());
        Assert.Equal("completed", line.GetProperty("result").GetString());
        Assert.True(line.GetProperty("frames").GetInt32() > 0);
        Assert.True(line.GetProperty("logsLaid").GetInt32() > 0);
        Assert.True(line.GetProperty("cpuMsPerFrame").GetDouble() > 0);

        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(dataDir, "prefs.json")))!;
        // The two keys do not hold the same number: after one completed level in a fresh folder
        // the first is 0 and the second 2.
        Assert.Equal(0, prefs["zadnjo_nivo"]!.GetValue<int>());
        Assert.Equal(2, prefs["zadnjo_nivo_za_pokazuenje"]!.GetValue<int>());
        // Each line is a JSON object of its own. Here level is a string, whereas the summary
        // writes it as a number; GetString would throw on a number.
        var events = File.ReadAllLines(Path.Combine(dataDir, "analytics.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => e.GetProperty("event").GetString() + " " + e.GetProperty("level").GetString());
        Assert.Equal(new[] { "game_started 1", "game_finished 1" }, events);
    }

    [Fact]
    public void SmartAutoplay_TwoLevels_CompletesBoth()
    {
        var (status, output, errors) = Run("--autoplay", "smart", "--headless", "--levels", "2", "--summary");

        Assert.True(status == 0, errors);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => l.StartsWith('{'))
            .Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal([0, 1], lines.Select(l => l.GetProperty("index").GetInt32()));
        Assert.All(lines, l => Assert.Equal("completed", l.GetProperty("result").GetString()));
    }

    [Fact]
    public void CheckLevels_OnTheShippedSeries_PrintsALineForEveryLevel_EachCompletedBySmart_WithItsStakesDayByDay_AndExits0()
    {
        // Without --headless: the check plays headless by itself and asks for no display.
        var (status, output, errors) = Run("--check-levels");

        Assert.True(status == 0, output + errors);
        var json = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => l.StartsWith('{'))
            .Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // The level lines carry an index; the closing line with the totals per day does not, and
        // must be kept out of the count.
        var lines = json.Where(l => l.TryGetProperty("index", out _)).ToList();
        // The expected count follows the shipped files, so a new level needs no change here; the
        // floor of 30 keeps an empty folder from passing as no lines for no files.
        var levelFiles = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Content", "Data", "Levels"), "Level_*.json").Length;
        Assert.True(levelFiles >= 30, $"{levelFiles} levels");
        Assert.Equal(Enumerable.Range(0, levelFiles), lines.Select(l => l.GetProperty("index").GetInt32()));
        Assert.All(lines, l =>
        {
            Assert.Equal("completed", l.GetProperty("smart").GetString());
            Assert.True(l.GetProperty("pieces").GetInt32() > 0 && l.GetProperty("bridges").GetInt32() > 0, l.ToString());
            // After the first day a level is a run of its own, neither a sprint nor a slog.
            if (l.GetProperty("day").GetInt32() > 1)
                Assert.InRange(l.GetProperty("smartSeconds").GetDouble(), 20.0, 45.0);
        });
        // The series has blades; a walk that counts none of them is blind.
        Assert.Contains(lines, l => l.GetProperty("hazards").GetInt32() > 0);
        // The last line counts, day by day, the levels that holding fails: none needed on the first, every one on the last.
        var days = json[^1].GetProperty("holdFailedPerDay").EnumerateArray().ToList();
        Assert.True(days.Count >= 6, json[^1].ToString());
        Assert.Equal(Enumerable.Range(1, days.Count), days.Select(d => d.GetProperty("day").GetInt32()));
        Assert.Equal(lines.Count(l => l.GetProperty("hold").GetString() == "failed"), days.Sum(d => d.GetProperty("holdFailed").GetInt32()));
        Assert.Equal(days[^1].GetProperty("levels").GetInt32(), days[^1].GetProperty("holdFailed").GetInt32());
        // From the second day on, at least a third of a day's levels must fail when held;
        // multiplying avoids integer division. With 7 levels, 2 failures give 6 and are too few,
        // while 3 give 9 and pass.
        Assert.All(days.Skip(1), d => Assert.True(3 * d.GetProperty("holdFailed").GetInt32() >= d.GetProperty("levels").GetInt32(), d.ToString()));
        Assert.DoesNotContain("cannot ship", output);
    }

    /// <summary>
    /// None is a member of SimDevice but not a value the option takes; leaving the option out is
    /// what gives it.
    /// </summary>
    [Theory]
    [InlineData("--autoplay", "smarter")]
    [InlineData("--levels", "0")]
    [InlineData("--levels", "many")]
    [InlineData("--safe-area-sim", "iPhone12")]
    [InlineData("--safe-area-sim", "None")]
    public void BadValues_AreRefusedWithStatus2(string option, string value)
    {
        var (status, _, errors) = Run("--headless", option, value);

        Assert.Equal(2, status);
        Assert.Contains(option, errors);
    }

    [Fact]
    public void Help_NamesEverySimulatedPhone_AndTheDebugLevelMenu()
    {
        var (status, output, _) = Run("--help");

        Assert.Equal(0, status);
        Assert.Contains("--safe-area-sim", output);
        // The help wraps its lines: read it as one.
        Assert.Contains("iPhoneX, iPhoneXsMax, Pixel3XL_LSL, Pixel3XL_LSR", System.Text.RegularExpressions.Regex.Replace(output, @"\s+", " "));
        Assert.Contains("F1 opens the debug level menu", output);
    }

    [Fact]
    public void AnUnknownPhone_IsRefusedWithAMessageNamingThePhonesThatAreKnown()
    {
        var (status, _, errors) = Run("--headless", "--frames", "1", "--safe-area-sim", "iPhone12");

        Assert.Equal(2, status);
        Assert.Contains("iPhone12", errors);
        Assert.Contains("'iPhoneX' 'iPhoneXsMax' 'Pixel3XL_LSL' 'Pixel3XL_LSR'", errors);
    }

    [Theory]
    [InlineData("iPhoneX", Oberin.SafeArea.SimDevice.iPhoneX)]
    [InlineData("Pixel3XL_LSR", Oberin.SafeArea.SimDevice.Pixel3XL_LSR)]
    public void ASimulatedPhone_IsTheOneTheRunLaysOutFor_AndTheNextRunWithoutTheOptionLaysOutForTheWindow(string name, Oberin.SafeArea.SimDevice device)
    {
        try
        {
            Assert.Equal(0, Run("--headless", "--frames", "2", "--safe-area-sim", name).Status);
            Assert.Equal(device, Oberin.SafeArea.SafeArea.Sim);

            // Sim still holds the phone from the run before, so finding None afterwards shows that
            // a run without the option resets it.
            Assert.Equal(0, Run("--headless", "--frames", "2").Status);
            Assert.Equal(Oberin.SafeArea.SimDevice.None, Oberin.SafeArea.SafeArea.Sim);
        }
        finally
        {
            // Sim is static and outlives the run; resetting it even after a failed assertion keeps
            // the phone out of later tests in the same process.
            Oberin.SafeArea.SafeArea.Sim = Oberin.SafeArea.SimDevice.None;
        }
    }
}
