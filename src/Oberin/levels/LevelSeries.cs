using Engine;

namespace Oberin.Levels;

/// <summary>Every level of the game, grouped into days; global indices are 0-based positions when the days are laid end to end.</summary>
public sealed class LevelSeries : Asset
{
    public List<LevelDay> Days = new();

    private List<Level>? flattenedLevels;

    /// <summary>The flattened list, built on first use and kept for the asset's lifetime.</summary>
    public List<Level> GetLevels()
    {
        if (flattenedLevels is null)
        {
            flattenedLevels = new List<Level>();
            foreach (var day in Days)
                flattenedLevels.AddRange(day.Levels);
        }
        return flattenedLevels;
    }

    public Level GetLevel(int globalLevelIndex) => GetLevels()[globalLevelIndex];

    public Level GetLevel(int dayIndex, int levelIndex) => Days[dayIndex].Levels[levelIndex];

    public LevelDay GetDay(int globalLevelIndex) => Days[GetDayIndex(globalLevelIndex)];

    public int GetGlobalLevelIndex(int day, int level)
    {
        var sum = 0;
        for (var d = 0; d < day; d++)
            sum += Days[d].Levels.Count;
        return sum + level;
    }

    public int GetGlobalLevelIndex(Level level) => GetLevels().IndexOf(level);

    public int GetDayIndex(int globalLevelIndex)
    {
        var sum = 0;
        for (var d = 0; d < Days.Count; d++)
        {
            var count = Days[d].Levels.Count;
            if (globalLevelIndex < sum + count)
                return d;
            sum += count;
        }
        return 0;
    }

    public int GetLevelIndexInDay(int globalLevelIndex)
    {
        var sum = 0;
        for (var d = 0; d < Days.Count; d++)
        {
            var count = Days[d].Levels.Count;
            if (globalLevelIndex < sum + count)
                return globalLevelIndex - sum;
            sum += count;
        }
        return 0;
    }

    /// <summary>(index + 1) modulo the number of levels: after the last level comes the first; -1 gives 0.</summary>
    public int GetGlobalNextLevelIndex(int globalLevelIndex) => (globalLevelIndex + 1) % GetLevels().Count;

    public int GetGlobalNextLevelIndex(Level level) => GetGlobalNextLevelIndex(GetGlobalLevelIndex(level));

    /// <summary>
    /// Checks what the level flow needs of a series before it plays: at least one level and no empty level entries.
    /// </summary>
    /// <returns>The problems found, each naming the series, the day and the level; empty when the series can be played.</returns>
    public List<string> Validate()
    {
        var problems = new List<string>();
        var name = ResourcePath ?? Name;
        if (GetLevels().Count == 0)
            problems.Add($"{name}: the series has no level.");
        for (var d = 0; d < Days.Count; d++)
        {
            for (var l = 0; l < Days[d].Levels.Count; l++)
            {
                var level = Days[d].Levels[l];
                if (Days[d].Levels[l] is null)
                    problems.Add($"{name}: Days[{d}].Levels[{l}] is empty.");
            }
        }
        return problems;
    }
}
