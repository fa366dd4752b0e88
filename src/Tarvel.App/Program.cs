using System.CommandLine;
using System.Text.Json;
using Engine;
using Engine.Desktop;
using Oberin.Inventory;
using Oberin.InteractionTool.Demo;
using Oberin.SafeArea;
using Oberin.ScratchAndPaint.Demo;
using Tarvel.Demo;
using Tarvel.Play;
using Tarvel.Shop;

namespace Tarvel.App;

internal static class Program
{
    /// <summary>
    /// Any value other than the two listed is a parse error, which is why the switch in BuildGame
    /// has no default case; without the option the value is null and the input source stays as it
    /// is.
    /// </summary>
    private static readonly Option<string?> autoplay = new Option<string?>("--autoplay")
    {
        Description = "play by itself: 'hold' taps to start, holds for the whole run and presses each popup's button; "
            + "'smart' does the same but stops before a moving saw until it has swept off the path",
        HelpName = "MODE",
    }.AcceptOnlyFromAmong("hold", "smart");

    /// <summary>
    /// Nullable, so that leaving the option out (null, no limit) differs from giving a number.
    /// </summary>
    private static readonly Option<int?> levels = new("--levels")
    {
        Description = "quit after K level ends (completed or failed)",
        HelpName = "K",
    };

    private static readonly Option<bool> summary = new("--summary")
    {
        Description = "print one JSON line per level end",
    };

    private static readonly Option<bool> checkLevels = new("--check-levels")
    {
        Description = "set up every level of the series headless (no --headless or display needed), play each with both autoplays "
            + "and print one JSON line per level; exit status 1 when a level does not build, gets stuck or the smart autoplay cannot finish it",
    };

    private static readonly Option<string?> record = new("--record")
    {
        Description = "write the seed and the input of the run into FILE, for --replay",
        HelpName = "FILE",
    };

    private static readonly Option<string?> replay = new("--replay")
    {
        Description = "play back the run recorded in FILE frame for frame, with its seed, and quit at its end",
        HelpName = "FILE",
    };

    private static readonly Option<string?> safeAreaSim = new Option<string?>("--safe-area-sim")
    {
        Description = "lay the overlay out in the safe area of a simulated phone (give the window its shape, e.g. --window 563x1218 for iPhoneX upright): "
            + string.Join(", ", SimulatedDevices),
        HelpName = "NAME",
    }.AcceptOnlyFromAmong(SimulatedDevices);

    private static string[] SimulatedDevices => [.. Enum.GetNames<SimDevice>().Where(n => n != nameof(SimDevice.None))];

    private static readonly AppCommandLine commandLine = new AppCommandLine()
        .Add(autoplay)
        .Add(checkLevels, endsTheRun: true, needsNoWindow: true)
        .Add(levels, endsTheRun: true)
        .Add(summary)
        .Add(record)
        .Add(replay, endsTheRun: true)
        .Add(safeAreaSim)
        .AddCheck(r => r.GetValue(levels) is <= 0 ? "--levels needs a whole number above 0." : null)
        .AddCheck(r => r.GetValue(record) is "" ? "--record needs a file name." : null)
        .AddCheck(r => r.GetValue(replay) is "" ? "--replay needs a file name." : null)
        .AddCheck(ReplayStandsAlone);

    // A replay brings its own seed and input: a seed, an autoplay or a recording beside it would be silently overruled.
    private static string? ReplayStandsAlone(AppOptionsResult r)
    {
        // Names the option to blame in the scene message; with both given, --replay wins. Only
        // these two are tied to the game scene, and leaving out --scene passes, since the name is
        // then null.
        var recordingOption = r.IsGiven(replay) ? "--replay" : r.IsGiven(record) ? "--record" : null;
        if (recordingOption is not null && r.Options?.SceneName is { } scene && !string.Equals(scene, "game", StringComparison.OrdinalIgnoreCase))
            return $"{recordingOption} works with the game scene only, not with --scene {scene}.";
        // The remaining rules concern a replay only; a recording may be combined with an autoplay
        // or a seed.
        if (!r.IsGiven(replay))
            return null;
        if (r.IsGiven(autoplay))
            return "--replay plays the recorded input; it takes no --autoplay.";
        if (r.IsGiven(record))
            return "--replay and --record cannot be given together.";
        if (r.Options?.Seed is not null)
            return "--replay uses the seed in its file; it takes no --seed.";
        return null;
    }

    // The first scene opens by default; the others are reached with --scene NAME.
    private static readonly AppScene[] scenes =
    [
        new("game", "the game: hold the mouse button or the space bar to run, from level 1 on; Escape or the HUD's pause button pauses (resume, restart, settings, quit), its gear opens the sound, music and haptics switches, its cart (between runs) the shop; F1 opens the debug level menu, which loads any level", BuildGame),
        Drawn("paths", "a generated path network with bridges and the finish staircase", runtime => PathNetworkScene.Build(runtime)),
        Drawn("cut-demo", "cut objects by dragging a line; click to push, buttons spawn new ones", runtime => CutDemoScene.Build(runtime)),
        Drawn("world-demo", "the runner on its log stack over gaps, saws and a pickup; hold the mouse button or space to run", runtime => WorldDemoScene.Build(runtime)),
        Drawn("popups", "the level end popups, the confirmation popup and the transient message", runtime => PopupsScene.Build(runtime)),
        new("shop", "the shop: buy log skins and hats with the coins the levels pay, choose what is worn; Back opens the game", BuildShop),
        Drawn("tool-demo", "the framework's interaction tool: a brush that follows the mouse over a table, lands on objects and scrubs them after a short rest", runtime => InteractionToolDemoScene.Build(runtime)),
        Drawn("runner-demo", "the framework's lane runner: drag the mouse (or hold the arrow keys) to steer past blocks and pick up gems to the finish", runtime => Oberin.Runner.Demo.RunnerDemoScene.Build(runtime)),
        Drawn("paint-demo", "paint a card through a stencil and scratch it off with the held mouse button, and reveal studs on a ball by passing over them", runtime => PaintDemoScene.Build(runtime)),
    ];

    private static int Main(string[] args) => Run(args);

    internal static int Run(IReadOnlyList<string> args, TextWriter? output = null, TextWriter? errors = null) =>
        DesktopApp.Run(args, [.. scenes.Select(InSimulatedSafeArea)], output, errors, TarvelInfo.Title, commandLine);

    // The simulated phone is the process's: a run without the option lays out on the window's own safe area again.
    private static AppScene InSimulatedSafeArea(AppScene scene) =>
        new(scene.Name, scene.Description, (runtime, launch) =>
        {
            SafeArea.Sim = launch.GetValue(safeAreaSim) is { } device ? Enum.Parse<SimDevice>(device) : SimDevice.None;
            return scene.Build(runtime, launch);
        });

    private static IFrameDrawer? BuildGame(GameRuntime runtime, AppLaunch launch)
    {
        if (launch.GetValue(checkLevels))
        {
            launch.Quit(new LevelSeriesCheck { Seed = runtime.Options.Seed ?? 1 }.Report(launch.Output));
            return null;
        }
        InputReplay? replaying = null;
        if (launch.GetValue(replay) is { } replayFile)
        {
            try
            {
                replaying = new InputReplay(InputRecording.Read(replayFile));
            }
            catch (InputRecordingException e)
            {
                launch.Fail(e.Message);
                return null;
            }
            // The recorded run's world: its seed from a fresh start, its progress, its screen (the window's own size wins in a window).
            if (RestoreProgress(runtime, replaying.Recording.Context) is { } problem)
            {
                launch.Fail($"{replayFile}: is damaged: its context {problem}");
                return null;
            }
            runtime.Random.Reseed(replaying.Recording.Seed);
            var (width, height) = (replaying.Recording.ScreenWidth, replaying.Recording.ScreenHeight);
            runtime.Screen.Resize(width, height);
            // Pointer positions are pixels of the recorded screen: a window of another size may see the run play out otherwise.
            if (!launch.Options.Headless && (launch.Options.Fullscreen || launch.Options.WindowWidth != width || launch.Options.WindowHeight != height))
                Log.Warning($"{replayFile} was recorded on a {width}x{height} screen; with another window size the replay may play out otherwise (--window {width}x{height} gives it its own).");
        }
        else
        {
            // Whatever drew on the source before the scene, the run starts from its seed afresh, as its replay will.
            runtime.Random.Reseed(runtime.Random.Seed);
        }

        // The progress the run starts from, taken before the game can move it on.
        var progress = replaying is null && launch.IsGiven(record) ? CaptureProgress(runtime) : "";
        var game = GameScene.Build(runtime, WireGame(launch));
        switch (launch.GetValue(autoplay))
        {
            case "hold":
                runtime.Input.Source = new HoldAutoplay(game, runtime.Input.Source);
                break;
            case "smart":
                runtime.Input.Source = new SmartAutoplay(game, runtime.Input.Source);
                break;
        }
        if (replaying is not null)
        {
            runtime.Input.Source = replaying;
            runtime.Clock.StepSource = replaying;
            runtime.AddFrameCallback(FramePhase.EndOfFrame, () =>
            {
                if (replaying.IsOver(runtime.Clock.FrameCount))
                    launch.Quit();
            });
        }
        else if (launch.GetValue(record) is { } recordFile)
        {
            try
            {
                var recorder = new InputRecorder(recordFile, runtime.Random.Seed, runtime.Screen, progress, runtime.Clock, runtime.Input.Source);
                runtime.Input.Source = recorder;
                // Finished as the runtime goes, after the last frame.
                runtime.SetModule(recorder);
            }
            catch (InputRecordingException e)
            {
                launch.Fail(e.Message);
                return null;
            }
        }
        return null;
    }

    // The shop's way back is the game with the app's listeners.
    private static IFrameDrawer? BuildShop(GameRuntime runtime, AppLaunch launch)
    {
        ShopScene.Build(runtime, () => GameScene.Open(runtime, WireGame(launch)));
        return null;
    }

    /// <summary>
    /// The app's listeners on a game: quit, the summary lines and the level count, a stuck level headless. The game
    /// built again on the way back from the shop gets them too; the level ends are counted over both.
    /// </summary>
    private static Action<GameScene> WireGame(AppLaunch launch)
    {
        var printSummary = launch.GetValue(summary);
        var quitAfter = launch.GetValue(levels);
        var ends = 0;
        return game =>
        {
            game.Pause.OnQuit.AddListener(() => launch.Quit());
            // Headless, nobody is there to take up the window's offer to restart a level that cannot go on.
            if (launch.Options.Headless)
                game.Controller.OnLevelStuck.AddListener(launch.Fail);
            game.Recorder.LevelEnded += run =>
            {
                if (printSummary)
                    launch.Output.WriteLine(run.ToJson());
                if (run.Stuck)
                    return;
                ends++;
                if (ends == quitAfter)
                    launch.Quit();
            };
        };
    }

    // The level a run starts on comes from the progress stored in the data folder: a replay starts from the recorded one.
    private static readonly string[] progressKeys = [InventorySettings.KeyLastCompletedLevelIndex, InventorySettings.KeyLastCompletedUserViewableLevelNumber];

    private static string CaptureProgress(GameRuntime runtime)
    {
        var prefs = PrefsStore.Of(runtime);
        var progress = new Dictionary<string, int>();
        // A key that is not stored is left out rather than written as 0, so RestoreProgress can
        // tell the two apart. With neither key stored the result is "{}".
        foreach (var key in progressKeys)
            if (prefs.TryGetInt(key, out var value))
                progress[key] = value;
        return JsonSerializer.Serialize(progress);
    }

    /// <summary>Puts the recorded progress in place; answers what is wrong with it, or null.</summary>
    private static string? RestoreProgress(GameRuntime runtime, string context)
    {
        Dictionary<string, int>? progress;
        try
        {
            progress = JsonSerializer.Deserialize<Dictionary<string, int>>(context);
        }
        catch (JsonException e)
        {
            return $"is not the game's progress: {e.Message}";
        }
        // The JSON text "null" parses without an exception but yields no dictionary.
        if (progress is null)
            return "is not the game's progress.";
        var prefs = PrefsStore.Of(runtime);
        // Walks the known keys, not the recorded ones: other entries in the context are ignored,
        // and a key missing from it is deleted, so that local progress cannot leak into the
        // replay. A context of "{}" therefore clears both keys.
        foreach (var key in progressKeys)
        {
            if (progress.TryGetValue(key, out var value))
                prefs.SetInt(key, value);
            else
                prefs.DeleteKey(key);
        }
        return null;
    }

    // The game's scenes are drawn by the engine's own drawers; they bring no drawer of their own.
    private static AppScene Drawn(string name, string description, Action<GameRuntime> build) =>
        new(name, description, runtime =>
        {
            // The build gets only the runtime, not the launch, so the options read in BuildGame
            // play no part in these scenes.
            build(runtime);
            return null;
        });
}
