using Engine;
using Oberin.Core;
using Oberin.Levels;
using Tarvel.Flow;
using Tarvel.Play;

namespace Tarvel.Tests.Levels;

/// <summary>The level designer's check on small series made from the shipped levels, one of them broken where it must show.</summary>
public class LevelSeriesCheckTests
{
    private static readonly System.Reflection.Assembly[] Hooks = [typeof(BlackboardPopulator).Assembly, typeof(TarvelInventory).Assembly];

    // Cuts the shipped series down to its first levels of the first day, then lets the test spoil one of them.
    private static Action<GameRuntime> FirstLevels(int count, Action<List<Level>>? spoil = null) => _ =>
    {
        var series = LevelFlowSettings.GlobalInstance!.LevelSeries!;
        var day = series.Days[0];
        day.Levels.RemoveRange(count, day.Levels.Count - count);
        series.Days.RemoveRange(1, series.Days.Count - 1);
        spoil?.Invoke(day.Levels);
    };

    private static (int Status, string Output, IReadOnlyList<LevelCheckLine> Lines) Check(Action<GameRuntime> prepare)
    {
        var check = new LevelSeriesCheck { HookAssemblies = Hooks, Prepare = prepare };
        var output = new StringWriter();
        var status = check.Report(output);
        var lines = new LevelSeriesCheck { HookAssemblies = Hooks, Prepare = prepare }.Run();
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
        Assert.Equal(2, json.Count);
        foreach (var field in new[] { "index", "pieces", "length", "bridges", "bridgeLogs", "hazards", "powerUps", "startLogs", "finishTiles", "hold", "smart" })
            Assert.True(json[1].TryGetProperty(field, out _), $"no {field} in {json[1]}");
    }

    [Fact]
    public void ALevelWhoseSceneIsMissing_IsNotBuilt_AndTheReportNamesItWithStatus1()
    {
        var (status, output, lines) = Check(FirstLevels(2, levels => levels[1].LevelScene.SceneName = "Missing Level Scene"));

        Assert.Equal(1, status);
        Assert.True(lines[0].Passed, lines[0].ToJson());
        var broken = lines[1];
        Assert.False(broken.Passed);
        Assert.Equal(LevelCheckLine.NotBuilt, broken.Hold);
        Assert.Equal(LevelCheckLine.NotBuilt, broken.Smart);
        Assert.Contains("Missing Level Scene", broken.Error);
        Assert.Contains($"Levels that cannot ship: 1 {broken.Name}", output);
    }
}
