using Engine;
using Oberin.Core;
using Oberin.Levels;
using Tarvel.Flow;
using Tarvel.Play;

namespace Tarvel.Tests.Levels;

/// <summary>The level designer's check on small series made from the shipped levels, one of them broken where it must show.</summary>
public class LevelSeriesCheckTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test its own folder, as xUnit builds a new instance per test. Nothing is
    /// on disk until ContentWith runs.
    /// </summary>
    private readonly string contentCopy = Path.Combine(Path.GetTempPath(), "tarvel-tests", Guid.NewGuid().ToString("N"), "Content");

    public void Dispose()
    {
        // The GUID folder above "Content" goes as a whole. A test that made no copy has no such
        // folder; the DirectoryNotFoundException this raises is an IOException and is swallowed
        // too.
        try { Directory.Delete(Path.GetDirectoryName(contentCopy)!, true); } catch (IOException) { }
    }

    // The shipped content copied aside, with one level scene's pieces replaced as a designer might get them wrong.
    private string ContentWith(string levelScene, string piece, string replacement)
    {
        CopyContent();
        var scene = Path.Combine(contentCopy, "Scenes", "Levels", levelScene + ".json");
        var text = File.ReadAllText(scene);
        Assert.Contains(piece, text);
        File.WriteAllText(scene, text.Replace(piece, replacement));
        return contentCopy;
    }

    private void CopyContent()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "Content");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(contentCopy, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static readonly System.Reflection.Assembly[] Hooks = [typeof(BlackboardPopulator).Assembly, typeof(TarvelInventory).Assembly];

    // Cuts the shipped series down to its first levels of the first day, then lets the test spoil one of them.
    private static Action<GameRuntime> FirstLevels(int count, Action<List<Level>>? spoil = null) => _ =>
    {
        var series = LevelFlowSettings.GlobalInstance!.LevelSeries!;
        var day = series.Days[0];
        // Throws when the day holds fewer than count levels. On a series already cut to 2 it
        // removes 2 - 2 = 0 levels, so preparing the same series twice does no harm.
        day.Levels.RemoveRange(count, day.Levels.Count - count);
        series.Days.RemoveRange(1, series.Days.Count - 1);
        spoil?.Invoke(day.Levels);
    };

    /// <summary>
    /// The check is run twice: status and text come from Report, the lines from a separate Run.
    /// Tests that compare the two rely on both runs coming out the same, so a prepare action must
    /// have the same effect each time.
    /// </summary>
    private static (int Status, string Output, IReadOnlyList<LevelCheckLine> Lines) Check(Action<GameRuntime> prepare, string? contentRoot = null)
    {
        var check = new LevelSeriesCheck { HookAssemblies = Hooks, Prepare = prepare, ContentRoot = contentRoot };
        var output = new StringWriter();
        var status = check.Report(output);
        var lines = check.Run();
        return (status, output.ToString(), lines);
    }

    [Fact]
    public void SoundLevels_PassWithStatus0_AndTheirTrackIsCounted()
    {
        var (status, output, lines) = Check(FirstLevels(2));

        Assert.True(status == 0, output);
        Assert.Equal([0, 1], lines.Select(l => l.Index));
        Assert.All(lines, l =>
        {
            Assert.True(l.Passed, l.ToJson());
            Assert.Equal(LevelCheckLine.Completed, l.Hold);
            Assert.NotNull(l.Track);
            Assert.True(l.Track!.Bridges > 0 && l.Track.BridgeLogs > 0 && l.Track.StartLogs == TarvelLevelScenes.StartLogCount, l.ToJson());
        });
        var json = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToList();
        // A line per level, then the day's count of levels that holding fails.
        Assert.Equal(3, json.Count);
        foreach (var field in new[] { "index", "day", "pieces", "length", "bridges", "bridgeLogs", "hazards", "powerUps", "startLogs", "finishTiles", "hold", "smart", "smartSeconds", "leadSeconds", "leadSecondsTall" })
            Assert.True(json[1].TryGetProperty(field, out _), $"no {field} in {json[1]}");
        Assert.All(lines, l => Assert.Equal(1, l.Day));
        Assert.Equal("{\"holdFailedPerDay\":[{\"day\":1,\"levels\":2,\"holdFailed\":0,\"mustFail\":0}]}", json[2].GetRawText());
    }

    [Fact]
    public void ALevelWhoseSceneIsMissing_IsNotBuilt_AndTheReportNamesItWithStatus1()
    {
        var broken = SecondLevelCannotShip(Check(FirstLevels(2, levels => levels[1].LevelScene.SceneName = "Missing Level Scene")), LevelCheckLine.NotBuilt);

        Assert.Contains("Missing Level Scene", broken.Error);
    }

    // The first level passes and the second cannot ship: both autoplays came to the same result, the report names it.
    private static LevelCheckLine SecondLevelCannotShip((int Status, string Output, IReadOnlyList<LevelCheckLine> Lines) check, string result)
    {
        var (status, output, lines) = check;
        Assert.Equal(1, status);
        Assert.True(lines[0].Passed, lines[0].ToJson());
        var broken = lines[1];
        Assert.False(broken.Passed);
        Assert.Equal(result, broken.Hold);
        Assert.Equal(result, broken.Smart);
        Assert.Contains($"Levels that cannot ship: 1 {broken.Name}: {broken.Error}", output);
        return broken;
    }

    [Fact]
    public void ALevelThatCannotGoOn_IsReportedStuck_WithThePhaseItStuckIn_AndStatus1()
    {
        var stuck = SecondLevelCannotShip(Check(runtime =>
        {
            FirstLevels(2)(runtime);
            // The second level's character cannot move however long the autoplay holds.
            runtime.AddFrameCallback(FramePhase.AfterInput, () =>
            {
                if (TarvelLevelController.Instance is { CurrentLevel: not null } controller && controller.GetCurrentGlobalLevelIndex() == 1
                    && controller.Blackboard.Get<Tarvel.World.TarvelController>() is { } player)
                    player.Movement.MaxSpeed = 0f;
            });
        }), LevelCheckLine.Stuck);

        Assert.StartsWith($"Level 2 ({stuck.Name}) is stuck in its phase Play Phase (PlayPhase)", stuck.Error);
    }

    [Fact]
    public void ALevelWhoseCameraLooksAtTheBackOfTheStack_SeesNothingComingInTime_AndCannotShip()
    {
        var (status, output, lines) = Check(runtime =>
        {
            FirstLevels(2)(runtime);
            // On the first level, a straight run to its river, both framings peer from behind the bottom of the stack.
            runtime.AddFrameCallback(FramePhase.AfterInput, () =>
            {
                if (TarvelLevelController.Instance is { CurrentLevel: not null } controller && controller.GetCurrentGlobalLevelIndex() == 0
                    && controller.Blackboard.Get<Tarvel.World.CameraController>() is { CloseCamera: { } close, FarCamera: { } far })
                    foreach (var camera in new[] { close, far })
                    {
                        camera.FollowOffset = new System.Numerics.Vector3(0f, 1f, -3f);
                        camera.LookAtOffset = new System.Numerics.Vector3(0f, 1f, 10f);
                        // From the first frame: a glide down from the shipped framing would show the river first.
                        camera.PositionDamping = camera.RotationDamping = 0f;
                    }
            });
        });

        Assert.True(status == 1, output);
        Assert.True(lines[1].Passed, lines[1].ToJson());
        Assert.True(lines[1].Lead!.Enough, lines[1].ToJson());
        var blind = lines[0];
        Assert.Null(blind.Error);
        Assert.Equal(LevelCheckLine.Completed, blind.Smart);
        Assert.False(blind.Passed);
        Assert.True(blind.Lead!.Seconds < LeadTimeMeter.LeastShippable && blind.Lead.TallSeconds < LeadTimeMeter.LeastShippable, blind.ToJson());
        Assert.Contains($"Levels that cannot ship: 0 {blind.Name}: {blind.Lead.Of} is in sight", output);
        Assert.Contains("(at least 1.5 s wanted)", output);
    }

    [Fact]
    public void ALevelWhoseRiversTakeMoreLogsThanTheStackHolds_FailsForBothAutoplays_AndTheReportNamesItWithStatus1()
    {
        const string river = "{\"$template\": \"Paths/Pieces/Bridge6\"}";
        const string straight = "{\"$template\": \"Paths/Pieces/Straight6\"}";
        // Each Bridge4 of the scene becomes five pieces, three Bridge6 rivers with straights
        // between them. The joining commas keep the scene's JSON list valid. Level_02 is the
        // second level, index 1 in the report.
        var content = ContentWith("Level_02", "{\"$template\": \"Paths/Pieces/Bridge4\"}", string.Join(", ", river, straight, river, straight, river));

        var (status, output, lines) = Check(FirstLevels(2), content);

        Assert.Equal(1, status);
        Assert.True(lines[0].Passed, lines[0].ToJson());
        var tooLong = lines[1];
        // No error means that the level was built and played; the failure comes from the runs and
        // not from loading.
        Assert.Null(tooLong.Error);
        Assert.Equal(LevelCheckLine.Failed, tooLong.Hold);
        Assert.Equal(LevelCheckLine.Failed, tooLong.Smart);
        Assert.True(tooLong.Track!.BridgeLogs > tooLong.Track.StartLogs, tooLong.ToJson());
        Assert.NotEmpty(tooLong.Track.Shortfalls);
        Assert.Contains("\"shortfalls\":", tooLong.ToJson());
        // Both autoplays fail here, yet the summary gives the smart one as the reason.
        Assert.Contains($"Levels that cannot ship: 1 {tooLong.Name}: the smart autoplay failed", output);
    }

    private const string HoldFailsScene = "Hold Fails";

    // The shipped content with one more level scene, built like the first level's: a saw sweeps the path before two
    // rivers that take all the logs but one. Held through, the saw cuts a log and the last river takes the last one,
    // a fall; a stop before the saw keeps that log, and the run reaches the staircase.
    private string ContentWithALevelHoldingFails()
    {
        CopyContent();
        var first = File.ReadAllText(Path.Combine(contentCopy, "Scenes", "Levels", "Level_01.json"));
        const string pieces = """
            {"$template": "Paths/Pieces/Straight14"},
                              {"$template": "Paths/Pieces/Bridge2"},
                              {"$template": "Paths/Pieces/Straight10"}
            """;
        Assert.Contains("\"$scene\": \"Level_01\"", first);
        Assert.Contains(pieces, first);
        var timed = string.Join(", ", new[] { "Straight14", "Straight10", "BladeSweep", "Bridge6", "BridgeDouble", "Straight6" }.Select(p => $"{{\"$template\": \"Paths/Pieces/{p}\"}}"));
        File.WriteAllText(Path.Combine(contentCopy, "Scenes", "Levels", HoldFailsScene + ".json"),
            first.Replace("\"$scene\": \"Level_01\"", $"\"$scene\": \"{HoldFailsScene}\"").Replace(pieces, timed));
        return contentCopy;
    }

    // Lays the series out as days of the first level's scene ("W", won by holding) and the timed one ("F", holding
    // fails), days parted by "|"; the levels are the shipped ones in order, pointed at those scenes.
    private static Action<GameRuntime> Days(string layout) => _ =>
    {
        var series = LevelFlowSettings.GlobalInstance!.LevelSeries!;
        var levels = new Queue<Level>(series.Days.SelectMany(d => d.Levels));
        var days = layout.Split('|').Select(day => new LevelDay
        {
            Levels = day.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(kind =>
            {
                var level = levels.Dequeue();
                level.LevelScene.SceneName = kind == "F" ? HoldFailsScene : "Level_01";
                return level;
            }).ToList(),
        }).ToList();
        series.Days.Clear();
        series.Days.AddRange(days);
    };

    [Theory]
    // A later day fails a third of its levels when held, the last day every one.
    [InlineData("W W|F W W|F", null)]
    [InlineData("W|F F W W|F F", null)]
    // The first day teaches: holding may win it all, also when it is the only day.
    [InlineData("W W", null)]
    [InlineData("W|W W W|F", "day 2: holding fails 0 of its 3 levels, at least 1 must fail")]
    [InlineData("W|F W W W|F", "day 2: holding fails 1 of its 4 levels, at least 2 must fail")]
    [InlineData("W|F W W|F W", "day 3: holding fails 1 of its 2 levels, at least 2 must fail")]
    public void ADayWhereTooFewLevelsFailWhenHeld_CannotShip_AndTheSummaryCountsEachDay(string layout, string? failingDay)
    {
        var (status, output, lines) = Check(Days(layout), ContentWithALevelHoldingFails());

        var days = layout.Split('|').Select(d => d.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToList();
        Assert.All(lines, l => Assert.True(l.Passed, l.ToJson()));
        Assert.Equal(days.SelectMany((d, i) => d.Select(kind => (i + 1, kind == "F" ? LevelCheckLine.Failed : LevelCheckLine.Completed))),
            lines.Select(l => (l.Day, l.Hold)));
        Assert.All(lines, l => Assert.InRange(l.SmartSeconds, 2.0, 30.0));
        var summary = System.Text.Json.JsonDocument.Parse(output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[lines.Count]).RootElement;
        Assert.Equal(days.Select(d => d.Count(k => k == "F")), summary.GetProperty("holdFailedPerDay").EnumerateArray().Select(d => d.GetProperty("holdFailed").GetInt32()));
        if (failingDay is null)
        {
            Assert.True(status == 0, output);
            Assert.DoesNotContain("cannot ship", output);
        }
        else
        {
            Assert.Equal(1, status);
            Assert.Contains("Levels that cannot ship: " + failingDay, output);
        }
    }
}
