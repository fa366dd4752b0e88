using Engine;
using Oberin.Levels;
using Tarvel.Play;

namespace Tarvel.Tests.Flow;

/// <summary>
/// Shipped levels played by the autoplays in the game scene at frame steps from ten frames a second to a fast display:
/// the game is the same at each, so every run ends alike, with the same logs laid on each river and the staircase,
/// the same cuts and the same pickups.
/// </summary>
public sealed class FrameRateTests
{
    private static readonly float[] Steps = [1f / 10f, 1f / 30f, 1f / 60f, 1f / 144f];

    public static TheoryData<int, bool, bool> Runs => new()
    {
        // Level index, smart autoplay (else held from the start), whether the run completes.
        // Level 6: two spinning saws between a short river and two of four logs.
        { 5, false, true },
        { 5, true, true },
        // Level 7: the sweeping saw cuts a held run, which then falls in the double river behind it.
        { 6, false, false },
        { 6, true, true },
        // Level 10: a sliding saw, then a sweeping saw that leaves a held run a log short for the rivers behind it.
        { 9, false, false },
        { 9, true, true },
        // Level 16: two rivers of six and a double one, carried over by seven pickups.
        { 15, false, true },
        { 15, true, true },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Level_PlaysTheSameAtEveryFrameStep(int index, bool smart, bool completes)
    {
        var runs = Steps.Select(step => (Step: step, Outcome: Play(index, smart, step))).ToList();

        var reference = runs.Single(r => r.Step == 1f / 60f).Outcome;
        Assert.True(reference.Completed == completes, $"level {index + 1} at 60 frames a second: {reference}");
        Assert.All(runs, r => Assert.True(r.Outcome == reference, $"at 1/{MathF.Round(1f / r.Step)} s: {r.Outcome}; at 1/60 s: {reference}"));
    }

    private sealed record Outcome(bool Completed, int LogsLaid, string LogsPerRiver, int TilesCovered, int Cuts, int PowerUps)
    {
        public override string ToString() =>
            $"{(Completed ? "completed" : "failed")}, {LogsLaid} logs laid ({LogsPerRiver}), {TilesCovered} tiles, {Cuts} cuts, {PowerUps} pickups";
    }

    private static Outcome Play(int index, bool smart, float step)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "tarvel-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(GameTestOptions.For(dataDir)) { FrameStep = step };
            var game = GameScene.Build(host.Runtime);
            host.Runtime.Input.Source = smart ? new SmartAutoplay(game, host.Input) : new HoldAutoplay(game, host.Input);
            LevelRunSummary? summary = null;
            game.Recorder.LevelEnded += s => summary ??= s;
            host.Step();
            game.Controller.LoadLevel(LevelFlowSettings.GlobalInstance!.LevelSeries!.GetLevel(index), false);
            host.RunUntil($"level {index + 1}'s play", () => game.Controller.CurrentPhaseIndex >= 0
                && game.Controller.GetCurrentGlobalLevelIndex() == index
                && game.Controller.GetCurrentPhase() is Tarvel.Flow.PlayPhase);
            // The rivers go with the level's scene when the next attempt begins; their records stay readable.
            var rivers = game.Controller.Blackboard.Get<Tarvel.Paths.PathManager>()!.Bridges.Bridges.ToList();
            host.RunUntil($"level {index + 1}'s end", () => summary is not null, 120f);
            var s = summary!;
            return new Outcome(s.Completed, s.LogsLaid, string.Join(", ", rivers.Select(r => r.CurrentLogs)), s.TilesCovered, s.Cuts, s.PowerUps);
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}
