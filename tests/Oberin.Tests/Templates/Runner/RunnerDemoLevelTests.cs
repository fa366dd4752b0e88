/*
 * Checks that RunnerDemoLevel.Check refuses faulty levels with a ContentException that names the
 * level, the field and the problem.
 */
using Engine.Content;
using Oberin.Runner.Demo;

namespace Oberin.Tests.Templates.Runner;

public class RunnerDemoLevelTests
{
    /// <summary>
    /// A fault within one row is reported with that row's index, counted from zero; rows that do
    /// not fit the track's length are reported against Rows as a whole.
    /// </summary>
    [Theory]
    [InlineData(14, new[] { "..P", "H." }, "Rows[1]", "is not three lanes")]
    [InlineData(14, new[] { "..P", "H.X" }, "Rows[1]", "holds 'X'")]
    [InlineData(4, new[] { "..P", ".H.", "P.." }, "Rows", "past the finish")]
    [InlineData(1, new string[0], "Tiles", "needs a tile before its finish")]
    public void AFaultyLevel_IsRefused_NamingItsField(int tiles, string[] rows, string field, string problem)
    {
        var level = new RunnerDemoLevel { Name = "Broken", Tiles = tiles, Rows = rows };

        var e = Assert.Throws<ContentException>(() => level.Check(RunnerDemoTrack.FirstRowZ, RunnerDemoTrack.RowSpacing, RunnerDemoTrack.TileSize));

        Assert.Contains("Broken", e.File);
        Assert.Equal(field, e.FieldPath);
        Assert.Contains(problem, e.Problem);
    }
}
