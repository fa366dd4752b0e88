namespace Oberin.Levels;

/// <summary>A group of levels.</summary>
public sealed class LevelDay
{
    /// <summary>The day is not counted in the displayable day number.</summary>
    public bool DontShowDayUI;

    public List<Level> Levels = new();

    public bool IsLevelFirst(Level level) => Levels.Count > 0 && ReferenceEquals(Levels[0], level);

    public bool IsLevelLast(Level level) => Levels.Count > 0 && ReferenceEquals(Levels[^1], level);
}
