/*
 * Drives the progress bar and the log count in a running level and reads back their fills, sizes
 * and colours. The constructor brings the game to the play phase and steps once more, so each test
 * begins with a HUD that has been updated in play. The bar is tested twice, as the pure
 * calculation FillAt and then on screen by placing the character at chosen distances. The log
 * count is tested with real input, by holding until the stack changes and then letting go.
 */
using System.Numerics;
using Engine;
using Tarvel.Flow;
using Tarvel.Paths;

namespace Tarvel.Tests.Flow;

/// <summary>The progress bar and the log count of the game scene's HUD, on the shipped content.</summary>
public sealed class HudTests : IDisposable
{
    private static readonly Vector2 ScreenMiddle = new(640f, 360f);

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvel-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly GameScene game;

    public HudTests()
    {
        host = new HeadlessHost(GameTestOptions.For(dataDir));
        game = GameScene.Build(host.Runtime);
        host.RunUntil("the play phase", () => game.Controller.CurrentPhaseIndex >= 0 && game.Controller.GetCurrentPhase() is PlayPhase { HasEnteredPhase: true });
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private ProgressBar Bar => game.Hud.ProgressBar;

    private PathManager Network => game.Controller.Blackboard.Get<PathManager>()!;

    /// <summary>
    /// With start 2, finish 42 and end 52, distance 12 gives (12 - 2) / 40 = 0.25 of the track, and
    /// 44.5 gives (44.5 - 42) / 10 = 0.25 of the staircase. Both shares are clamped to 0 and 1, as
    /// the rows at 0 and 60 show.
    /// </summary>
    public static TheoryData<float, float, float> Fills => new()
    {
        // distance, track, staircase: a run from 2 to the finish line at 42, the staircase on to 52.
        { 0f, 0f, 0f },
        { 2f, 0f, 0f },
        { 12f, 0.25f, 0f },
        { 32f, 0.75f, 0f },
        { 42f, 1f, 0f },
        { 44.5f, 1f, 0.25f },
        { 52f, 1f, 1f },
        { 60f, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void FillAt_RunsOverTheTrackToTheFinishLine_ThenOverTheStaircase(float distance, float track, float stairs)
    {
        var fill = ProgressBar.FillAt(distance, 2f, 42f, 52f);

        Assert.Equal(track, fill.Track, 4);
        Assert.Equal(stairs, fill.Stairs, 4);
    }

    [Fact]
    public void Bar_FillsAndMovesTheRunner_AsTheCharacterGoesAlongTheTrackAndUpTheStaircase()
    {
        var start = game.Player.StartDistance;
        var finish = Network.GetFinishLineDistance();
        // Both start below anything the bar can show, so the first round passes even with a fill
        // of zero width.
        var lastWidth = -1f;
        var lastRunner = float.NegativeInfinity;
        foreach (var part in new[] { 0f, 0.3f, 0.6f, 1f })
        {
            game.Player.Movement.MoveToDistance(start + (finish - start) * part);
            // The bar follows the character only when a frame runs, so each move needs a step
            // before reading.
            host.Step();

            Assert.Equal(part, Bar.TrackFill, 3);
            Assert.Equal(0f, Bar.StairsFill);
            var width = Bar.Fill!.SizeDelta.X;
            var runner = Bar.Runner!.AnchoredPosition.X;
            Assert.True(width > lastWidth && runner > lastRunner, $"at {part:P0} of the track the fill is {width} wide and the runner at {runner}");
            lastWidth = width;
            lastRunner = runner;
        }
        // At the finish line the runner stands at TrackShare of the bar; what lies beyond belongs
        // to the staircase.
        Assert.Equal(ProgressBar.TrackShare, Bar.RunnerPlace, 3);

        var tiles = Network.FinishTiles.Tiles;
        // Half the staircase past the finish, taking the first tile's length for all of them,
        // hence the 0.5 expected below.
        game.Player.Movement.MoveToDistance(finish + tiles[0].Length * tiles.Count * 0.5f);
        host.Step();

        Assert.Equal(0.5f, Bar.StairsFill, 3);
        // The fill stops growing at the finish line while the runner marker moves on, so the width
        // must equal the last one measured on the track.
        Assert.Equal(lastWidth, Bar.Fill!.SizeDelta.X);
        Assert.True(Bar.Runner!.AnchoredPosition.X > lastRunner);
        Assert.Equal("1", Bar.CurrentLevelText!.Value);
        Assert.Equal("2", Bar.NextLevelText!.Value);
    }

    [Fact]
    public void LogCount_PunchesOnEachChange_AndSettlesBack()
    {
        var punch = game.Hud.LogsPunch;
        // Gives any punch left from the start of the level time to end before the resting state is
        // checked.
        host.RunFrames(30);
        Assert.False(punch.IsPunching, "the count punches with nothing changed");
        Assert.Equal(1f, game.LogsText.Transform.LocalScale.X);

        var logs = game.Player.LogStack.StackCount;
        host.Input.HoldAt(host.FrameCount + 1, ScreenMiddle);
        host.RunUntil("a log laid", () => game.Player.LogStack.StackCount != logs, 30f);
        // A few frames into the punch, when the scale and the red tint are both well away from
        // rest.
        host.RunFrames(4);

        Assert.True(punch.IsPunching);
        Assert.True(game.LogsText.Transform.LocalScale.X > 1.25f, $"the count is at {game.LogsText.Transform.LocalScale.X} of its size");
        Assert.True(game.LogsText.Color.R > punch.RestColor.R + 0.4f, $"a log laid does not flash the count red: {game.LogsText.Color}");

        host.Input.ReleaseAt(host.FrameCount + 1);
        host.RunUntil("the runner stands", () => game.Player.Movement.currentSpeed < 0.01f, 5f);
        // Read again after the runner has stopped, since more logs may go while it slows down. The
        // count must then hold still for the whole Duration, or a new punch would start and the
        // settled values below would not be reached.
        logs = game.Player.LogStack.StackCount;
        host.RunSeconds(punch.Duration);

        Assert.Equal(logs, game.Player.LogStack.StackCount);
        Assert.False(punch.IsPunching);
        Assert.Equal(1f, game.LogsText.Transform.LocalScale.X);
        Assert.Equal(punch.RestColor, game.LogsText.Color);
    }
}
