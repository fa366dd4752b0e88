/*
 * Pins down how a series of days numbers its levels. Most cases use Series(2, 0, 3), where the
 * empty middle day tests that global indices run on across days, and compare day, index in day,
 * next level and lookups against that flattened order. Level ids and validation messages are
 * checked on small examples of their own.
 */
using Oberin.Levels;
using Oberin.Tests.Support;

namespace Oberin.Tests.Levels;

public class LevelSeriesTests : IDisposable
{
    private readonly TestWorld world = new();

    public LevelSeriesTests() => world.Empty();

    public void Dispose() => world.Dispose();

    public sealed class PlainLevel : Level;

    internal static LevelSeries Series(params int[] levelsPerDay)
    {
        var series = new LevelSeries { Name = "Series" };
        // Runs on across the days, so names match global indices: Series(2, 0, 3) holds L0 and L1,
        // then an empty day, then L2 to L4.
        var n = 0;
        foreach (var count in levelsPerDay)
        {
            var day = new LevelDay();
            for (var i = 0; i < count; i++)
                day.Levels.Add(new PlainLevel { Name = $"L{n++}" });
            series.Days.Add(day);
        }
        return series;
    }

    /// <summary>
    /// Global index 2 passes the two levels of day 0 and the empty day 1, giving day 2, index 0.
    /// Five levels end at index 4, so 5 and 99 are past the end.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(2, 2, 0)]
    [InlineData(4, 2, 2)]
    [InlineData(5, 0, 0)]
    [InlineData(99, 0, 0)]
    public void DayAndIndexInDay_SkipEmptyDays_AndAnswerZeroPastTheEnd(int global, int day, int inDay)
    {
        var series = Series(2, 0, 3);
        Assert.Equal(day, series.GetDayIndex(global));
        Assert.Equal(inDay, series.GetLevelIndexInDay(global));
    }

    /// <summary>
    /// -1 stands before the first level and leads to 0; 4 is the last of five and wraps.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(4, 0)]
    public void NextLevelIndex_WrapsAfterTheLast(int current, int next) =>
        Assert.Equal(next, Series(2, 0, 3).GetGlobalNextLevelIndex(current));

    [Fact]
    public void GlobalIndices_MatchTheFlattenedOrder()
    {
        var series = Series(2, 0, 3);
        // Two levels in day 0, none in day 1, plus index 1 makes 3.
        Assert.Equal(3, series.GetGlobalLevelIndex(2, 1));
        Assert.Same(series.GetLevel(2, 1), series.GetLevel(3));
        Assert.Equal(3, series.GetGlobalLevelIndex(series.GetLevel(3)));
        Assert.Equal(-1, series.GetGlobalLevelIndex(new PlainLevel()));
        Assert.True(series.Days[2].IsLevelFirst(series.GetLevel(2)));
        Assert.True(series.Days[2].IsLevelLast(series.GetLevel(4)));
        // A day without levels answers false; it has no first entry to compare with.
        Assert.False(series.Days[1].IsLevelFirst(series.GetLevel(2)));
    }

    /// <summary>
    /// An empty type still gets its underscore in the special variant, hence "Level_7_".
    /// </summary>
    [Theory]
    [InlineData(0, false, "", "Level_0")]
    [InlineData(4, true, "VIP", "Level_4_VIP")]
    [InlineData(7, true, "", "Level_7_")]
    [InlineData(4, false, "VIP", "Level_4")]
    public void LevelId_AppendsTheSpecialTypeOnlyForTheSpecialVariant(int index, bool special, string type, string id) =>
        Assert.Equal(id, new PlainLevel { SpecialType = type }.GetLevelId(index, special));

    [Fact]
    public void Validate_NamesAnEmptySeriesAndEmptyEntries_ButNotTheSpecialFlag()
    {
        var series = Series(1, 2);
        // Set before the first validation, so the empty result shows the flag is no problem.
        series.GetLevel(2).SpecialAfterLevel = true;
        Assert.Empty(series.Validate());
        series.Days[1].Levels[0] = null!;
        Assert.Contains("Days[1].Levels[0] is empty", Assert.Single(series.Validate()));
        Assert.Contains("no level", Assert.Single(Series().Validate()));
    }
}
