using System.CommandLine;
using Engine;
using Engine.Desktop;
using Tarvel.Demo;
using Tarvel.Play;

namespace Tarvel.App;

internal static class Program
{
    private static readonly Option<string?> autoplay = new Option<string?>("--autoplay")
    {
        Description = "play by itself: 'hold' taps to start, holds for the whole run and presses each popup's button; "
            + "'smart' does the same but stops before a moving saw until it has swept off the path",
        HelpName = "MODE",
    }.AcceptOnlyFromAmong("hold", "smart");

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
        Description = "set up every level of the series headless, play each with both autoplays and print one JSON line per level; "
            + "exit status 1 when a level does not build or the smart autoplay cannot finish it",
    };

    private static readonly AppCommandLine commandLine = new AppCommandLine()
        .Add(autoplay)
        .Add(checkLevels, endsTheRun: true)
        .Add(levels, endsTheRun: true)
        .Add(summary)
        .AddCheck(r => r.GetValue(levels) is <= 0 ? "--levels needs a whole number above 0." : null);

    // The first scene opens by default; the others are reached with --scene NAME.
    private static readonly AppScene[] scenes =
    [
        new("game", "the game: hold the mouse button or the space bar to run, from level 1 on", BuildGame),
        Drawn("paths", "a generated path network with bridges and the finish staircase", runtime => PathNetworkScene.Build(runtime)),
        Drawn("cut-demo", "cut objects by dragging a line; click to push, buttons spawn new ones", runtime => CutDemoScene.Build(runtime)),
        Drawn("world-demo", "the runner on its log stack over gaps, saws and a pickup; hold the mouse button or space to run", runtime => WorldDemoScene.Build(runtime)),
        Drawn("popups", "the level end popups, the confirmation popup and the transient message", runtime => PopupsScene.Build(runtime)),
    ];

    private static int Main(string[] args) => Run(args);

    internal static int Run(IReadOnlyList<string> args, TextWriter? output = null, TextWriter? errors = null) =>
        DesktopApp.Run(args, scenes, output, errors, TarvelInfo.Title, commandLine);

    private static IFrameDrawer? BuildGame(GameRuntime runtime, AppLaunch launch)
    {
        if (launch.GetValue(checkLevels))
        {
            launch.Quit(new LevelSeriesCheck { Seed = runtime.Options.Seed ?? 1 }.Report(launch.Output));
            return null;
        }
        var game = GameScene.Build(runtime);
        switch (launch.GetValue(autoplay))
        {
            case "hold":
                runtime.Input.Source = new HoldAutoplay(game, runtime.Input.Source);
                break;
            case "smart":
                runtime.Input.Source = new SmartAutoplay(game, runtime.Input.Source);
                break;
        }
        var printSummary = launch.GetValue(summary);
        var quitAfter = launch.GetValue(levels);
        var ends = 0;
        game.Recorder.LevelEnded += run =>
        {
            if (printSummary)
                launch.Output.WriteLine(run.ToJson());
            ends++;
            if (ends == quitAfter)
                launch.Quit();
        };
        return null;
    }

    // The game's scenes are drawn by the engine's own drawers; they bring no drawer of their own.
    private static AppScene Drawn(string name, string description, Action<GameRuntime> build) =>
        new(name, description, runtime =>
        {
            build(runtime);
            return null;
        });
}
