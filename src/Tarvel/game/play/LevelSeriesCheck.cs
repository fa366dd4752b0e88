using System.Reflection;
using Engine;
using Oberin.Inventory;
using Oberin.Levels;
using Tarvel.Flow;
using Tarvel.Paths;
using Tarvel.World;
using Engine.Rendering;

namespace Tarvel.Play;

/// <summary>
/// The level designer's check of the series: each level is set up in a game of its own, headless, started at that
/// level on a fresh data folder, and played once by <see cref="HoldAutoplay"/> and once by
/// <see cref="SmartAutoplay"/>; its track is walked by <see cref="TarvelLevelCheck"/>. A level passes when it builds
/// without an error and the smart autoplay finishes it; the series passes when every level does and every day asks
/// for the stops <see cref="DayHoldFailures"/> wants of it.
/// </summary>
public sealed class LevelSeriesCheck
{
    /// <summary>Game time one attempt may take before it counts as unfinished: far longer than any shipped level.</summary>
    public const float SecondsPerAttempt = 180f;

    /// <summary>The screen shapes the smart run's lead times are measured at: the default window and a phone held upright.</summary>
    public static readonly float[] LeadShapes = [1280f / 720f, 480f / 800f];

    /// <summary>Seeds every game of the check, so the random stretches of the levels come out the same each time.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Assemblies with the start hooks; null searches the loaded ones, as the app does.</summary>
    public IReadOnlyList<Assembly>? HookAssemblies { get; init; }

    /// <summary>Folder the content is read from; null is "Content" next to the executable, the shipped series.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Runs on each game's runtime before the game is built: a test's own series, say.</summary>
    public Action<GameRuntime>? Prepare { get; init; }

    /// <summary>Checks every level of the series in order, telling each line as soon as it is known.</summary>
    public IReadOnlyList<LevelCheckLine> Run(Action<LevelCheckLine>? onLine = null)
    {
        var lines = new List<LevelCheckLine>();
        var count = 1;
        for (var index = 0; index < count; index++)
        {
            var hold = Play(index, smart: false, out count);
            var smart = hold.Error is null ? Play(index, smart: true, out _) : hold;
            var line = new LevelCheckLine(index, hold.Name, hold.Track, hold.Result, smart.Result, hold.Error ?? smart.Error, smart.CpuMsPerFrame, hold.Day, smart.Seconds) { Lead = smart.Lead };
            lines.Add(line);
            onLine?.Invoke(line);
        }
        return lines;
    }

    /// <summary>
    /// Runs the check and prints its lines, then the count of levels holding fails day by day
    /// (<see cref="DayHoldFailures"/>), then a line naming each level and day that cannot ship; answers the exit
    /// status: 0 when every level and day passed, 1 otherwise.
    /// </summary>
    public int Report(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var lines = Run(line => output.WriteLine(line.ToJson()));
        var days = DayHoldFailures.Of(lines);
        output.WriteLine(DayHoldFailures.ToJson(days));
        var failing = lines.Where(l => !l.Passed).Select(l => $"{l.Index} {l.Name}: {l.Error ?? (l.Smart != LevelCheckLine.Completed ? "the smart autoplay " + l.Smart : l.Lead?.Problem())}")
            .Concat(days.Where(d => !d.Passed).Select(d => d.ToString())).ToList();
        if (failing.Count == 0)
            return 0;
        output.WriteLine("Levels that cannot ship: " + string.Join("; ", failing));
        return 1;
    }

    private sealed record Attempt(string Name, string Result, TarvelLevelCheck? Track, string? Error, double CpuMsPerFrame, int Day = 0, double Seconds = 0)
    {
        public LevelLead? Lead { get; init; }
    }

    private Attempt Play(int index, bool smart, out int levelCount)
    {
        levelCount = 0;
        var dataDirectory = Path.Combine(Path.GetTempPath(), "tarvel-check-levels", Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new GameRuntimeOptions
            {
                ApplicationName = TarvelInfo.Title,
                Seed = Seed,
                DataDirectory = dataDirectory,
                HookAssemblies = HookAssemblies,
                ContentRoot = ContentRoot,
            });
            Prepare?.Invoke(host.Runtime);
            // The game opens at the level after the last one completed.
            Prefs.SetInt(InventorySettings.KeyLastCompletedLevelIndex, index - 1);
            var game = GameScene.Build(host.Runtime);
            var series = LevelFlowSettings.GlobalInstance?.LevelSeries;
            if (series is null || series.GetLevels().Count == 0)
                return new Attempt("", LevelCheckLine.NotBuilt, null, FirstError(host) ?? "There is no level series to check.", 0);
            levelCount = series.GetLevels().Count;
            var name = series.GetLevel(index).Name;
            var day = series.GetDayIndex(index) + 1;
            host.Runtime.Input.Source = smart ? new SmartAutoplay(game, host.Input) : new HoldAutoplay(game, host.Input);
            LevelRunSummary? ended = null;
            game.Recorder.LevelEnded += run => ended ??= run;
            TarvelLevelCheck? track = null;
            var lead = smart ? new LeadTimeMeter(game.Player, LeadShapes) : null;
            var firstTouch = -1;
            var end = -1;
            var frames = (int)(SecondsPerAttempt / host.FrameStep);
            for (var frame = 0; frame < frames && ended is null; frame++)
            {
                host.Step();
                // The end of an attempt sets the next level up in the same frame; what that one logs is not this level's.
                if (ended is not null)
                    break;
                if (FirstError(host) is { } error)
                    return new Attempt(name, LevelCheckLine.NotBuilt, track, error, 0, day);
                if (track is null && InPlay(game) && game.Controller.Blackboard.Get<PathManager>() is { } manager)
                {
                    track = TarvelLevelCheck.Of(manager, game.Player.LogStack.StartLogCount);
                    lead?.Watch(manager);
                }
                if (lead?.Track is not null && game.Controller.Blackboard.Get<CameraController>()?.GetComponent<Camera>() is { } camera)
                    lead.Sample(camera, host.Runtime.Clock.GameTime);
                if (firstTouch < 0 && InPlay(game) && Input.PrimaryHeld)
                    firstTouch = frame;
                if (end < 0 && firstTouch >= 0 && AtEnd(game))
                    end = frame;
            }
            var seconds = end < 0 ? 0 : (end - firstTouch) * (double)host.FrameStep;
            if (track is null)
                return new Attempt(name, LevelCheckLine.NotBuilt, null, $"{name}: the run never started.", 0, day);
            if (ended is null)
                return new Attempt(name, LevelCheckLine.Unfinished, track, null, 0, day);
            // The controller has logged which phase it stuck in: that is the designer's lead.
            if (ended.Stuck)
                return new Attempt(name, LevelCheckLine.Stuck, track, FirstError(host), 0, day);
            if (ended.Index != index)
                return new Attempt(name, LevelCheckLine.NotBuilt, track, $"{name}: the game played level index {ended.Index} instead of {index}.", 0, day);
            return new Attempt(name, ended.Completed ? LevelCheckLine.Completed : LevelCheckLine.Failed, track, null, ended.CpuMsPerFrame, day, seconds) { Lead = LevelLead.From(lead) };
        }
        finally
        {
            try { Directory.Delete(dataDirectory, true); } catch (IOException) { }
        }
    }

    private static bool InPlay(GameScene game) =>
        game.Controller.CurrentLevel is not null && game.Controller.CurrentPhaseIndex >= 0 && game.Controller.GetCurrentPhase() is PlayPhase;

    private static bool AtEnd(GameScene game) =>
        game.Controller.CurrentLevel is not null && game.Controller.CurrentPhaseIndex >= 0
        && game.Controller.GetCurrentPhase() is LevelCompletedPhase or LevelFailedPhase;

    // A logged exception carries its stack; the designer wants its message.
    private static string? FirstError(HeadlessHost host) =>
        host.Runtime.LogMemory.Messages(LogLevel.Error).FirstOrDefault()?.Split('\n', 2)[0].TrimEnd();
}
