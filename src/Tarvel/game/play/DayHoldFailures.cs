using System.Globalization;
using System.Text;

namespace Tarvel.Play;

/// <summary>
/// How many levels of each day holding alone fails, against what the day must ask of the player: the first day
/// teaches and may be won by holding; each later day fails at least a third of its levels when the player only holds,
/// and the last day every level, so a day's stakes are a figure the check can hold the series to.
/// </summary>
/// <param name="Day">The 1-based day.</param>
/// <param name="Levels">Levels of the day that were checked.</param>
/// <param name="HoldFailed">Of those, the levels a run held from start to end failed.</param>
/// <param name="MustFail">The least number that must fail when held.</param>
public sealed record DayHoldFailures(int Day, int Levels, int HoldFailed, int MustFail)
{
    /// <summary>The day asks enough of the player.</summary>
    public bool Passed => HoldFailed >= MustFail;

    /// <summary>
    /// Counts the lines day by day. Only a later day than the first is held to a rule, so a series of one day asks
    /// nothing; the last day with levels is then held to all of them.
    /// </summary>
    public static IReadOnlyList<DayHoldFailures> Of(IReadOnlyList<LevelCheckLine> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        var days = lines.Where(l => l.Day >= 1).GroupBy(l => l.Day).OrderBy(g => g.Key).ToList();
        var lastDay = days.Count == 0 ? 0 : days[^1].Key;
        return days.Select(day =>
        {
            var levels = day.Count();
            var mustFail = day.Key == 1 ? 0 : day.Key == lastDay ? levels : (levels + 2) / 3;
            return new DayHoldFailures(day.Key, levels, day.Count(l => l.Hold == LevelCheckLine.Failed), mustFail);
        }).ToList();
    }

    /// <summary>The check's summary line: one JSON line with every day's counts.</summary>
    public static string ToJson(IReadOnlyList<DayHoldFailures> days)
    {
        ArgumentNullException.ThrowIfNull(days);
        var json = new StringBuilder("{\"holdFailedPerDay\":[");
        for (var i = 0; i < days.Count; i++)
        {
            var d = days[i];
            json.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? "" : ",")}{{\"day\":{d.Day},\"levels\":{d.Levels},\"holdFailed\":{d.HoldFailed},\"mustFail\":{d.MustFail}}}");
        }
        return json.Append("]}").ToString();
    }

    /// <summary>Why the day cannot ship, for the check's last line.</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"day {Day}: holding fails {HoldFailed} of its {Levels} levels, at least {MustFail} must fail");
}
