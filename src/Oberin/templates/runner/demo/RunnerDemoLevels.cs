/*
 * Supplies the demo's level data: Series puts three levels, in play order, into one day of a new
 * LevelSeries, and RunnerDemoScene.Build checks each level before handing the series to the level
 * flow.
 */
using Engine;
using Oberin.Levels;

namespace Oberin.Runner.Demo;

/// <summary>The demo's series: three short levels, each a little busier than the last, played round and round.</summary>
public static class RunnerDemoLevels
{
    public static LevelSeries Series()
    {
        var day = new LevelDay();
        // Seven rows end at z = 10 + 6 * 6 = 46, just within the limit of the finish at 4 * 12 =
        // 48 less 2; an eighth row, at 52, would need 15 tiles.
        day.Levels.Add(new RunnerDemoLevel
        {
            Name = "Warm-up",
            Tiles = 13,
            Rows = ["..P", ".H.", "P..", "H.H", ".P.", "H.P", ".H."],
        });
        day.Levels.Add(new RunnerDemoLevel
        {
            Name = "Sliders",
            Tiles = 15,
            TileColor = new Color(0.62f, 0.80f, 0.95f),
            StripeColor = new Color(0.50f, 0.70f, 0.90f),
            Rows = ["P..", ".S.", "..P", "H.H", "PS.", "..H", ".P.", "S.."],
        });
        day.Levels.Add(new RunnerDemoLevel
        {
            Name = "Ghost lane",
            Tiles = 15,
            TileColor = new Color(0.80f, 0.72f, 0.95f),
            StripeColor = new Color(0.70f, 0.60f, 0.88f),
            Rows = [".G.", ".HP", "PH.", ".H.", "H.H", "PHS", ".H.", "..P"],
        });
        var series = new LevelSeries { Name = "Runner Demo" };
        series.Days.Add(day);
        return series;
    }
}
