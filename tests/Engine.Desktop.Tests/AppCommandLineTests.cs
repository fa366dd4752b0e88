/*
 * Checks how an application's own command-line options join the desktop ones: parsing, error
 * messages, help, and how a scene reads the values and ends the run with an exit status.
 * GameOptions declares four sample options with their rules; each test builds a fresh one and
 * hands its CommandLine to AppOptions.Parse or DesktopApp.Run. The Option fields serve as keys, so
 * a value is looked up with the same GameOptions instance whose CommandLine was parsed. Tests that
 * run a scene pass a data directory under the temp folder and delete it in a finally block.
 */
using System.CommandLine;

namespace Engine.Desktop.Tests;

public class AppCommandLineTests
{
    private sealed class GameOptions
    {
        public readonly Option<string?> Autoplay = new("--autoplay") { Description = "scripted input", HelpName = "MODE" };
        /// <summary>
        /// The nullable type keeps an absent option (null) apart from --levels 0.
        /// </summary>
        public readonly Option<int?> Levels = new("--levels") { Description = "quit after K level ends", HelpName = "K" };
        public readonly Option<bool> Summary = new("--summary") { Description = "one line per level end" };
        public readonly Option<bool> Check = new("--check") { Description = "check the content and quit" };
        public readonly AppCommandLine CommandLine;

        public GameOptions()
        {
            // Other words fail while parsing: --autoplay lazy gives an error that names both the
            // option and the refused word.
            Autoplay.AcceptOnlyFromAmong("hold", "smart");
            // An option marked endsTheRun can take the place of --frames in a headless run. The
            // closing check returns a message when its rule is broken and null when it holds:
            // --summary alone fails, --summary --levels 1 passes.
            CommandLine = new AppCommandLine()
                .Add(Autoplay)
                .Add(Levels, endsTheRun: true)
                .Add(Summary)
                .Add(Check, endsTheRun: true, needsNoWindow: true)
                .AddCheck(r => r.IsGiven(Summary) && !r.IsGiven(Levels) ? "--summary needs --levels K." : null);
        }
    }

    [Fact]
    public void Parse_ReadsTheApplicationsOptions_BesideTheDesktopOnes()
    {
        var game = new GameOptions();

        // Mixes a value after a space, a value after an equals sign and a bare flag, with desktop
        // options before and after them.
        var result = AppOptions.Parse(["--headless", "--autoplay", "smart", "--levels=3", "--summary", "--seed", "4"], game.CommandLine);

        Assert.Null(result.Error);
        // The whole object is compared, so an application option that disturbed another desktop
        // setting would fail here too.
        Assert.Equal(new AppOptions { Headless = true, Seed = 4 }, result.Options);
        Assert.Equal("smart", result.GetValue(game.Autoplay));
        Assert.Equal(3, result.GetValue(game.Levels));
        Assert.True(result.GetValue(game.Summary));
        Assert.True(result.IsGiven(game.Levels));
        Assert.False(AppOptions.Parse([], game.CommandLine).IsGiven(game.Levels));
    }

    /// <summary>
    /// The rows that give --summary a bad value also pass --levels 1, so the error comes from the
    /// value and not from the rule that --summary needs --levels. The screenshot row shows that
    /// --levels ends a run but does not replace --frames for --screenshot.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay", "lazy" }, "--autoplay", "lazy")]
    [InlineData(new[] { "--autoplay" }, "--autoplay needs a value", "")]
    [InlineData(new[] { "--summary=yes", "--levels", "1" }, "--summary takes no value", "'yes'")]
    [InlineData(new[] { "--summary", "true", "--levels", "1" }, "Unexpected argument 'true'", "")]
    [InlineData(new[] { "--levels", "many" }, "--levels: 'many' is not a whole number", "")]
    [InlineData(new[] { "--levels", "--summary" }, "--levels needs a value", "")]
    [InlineData(new[] { "--summary" }, "--summary needs --levels K.", "")]
    [InlineData(new[] { "--headless", "--summary", "--levels", "2", "--screenshot", "a.png" }, "--screenshot needs --frames", "")]
    [InlineData(new[] { "--headless", "--autoplay", "hold" }, "--headless needs --frames N or --levels K or --check:", "")]
    public void Parse_RefusesBadApplicationOptions_NamingTheOptionAndTheValue(string[] args, string expected, string value)
    {
        var result = AppOptions.Parse(args, new GameOptions().CommandLine);

        // Options and Error exclude each other: a refused line leaves Options null, an accepted
        // one leaves Error null.
        Assert.Null(result.Options);
        Assert.Contains(expected, result.Error);
        Assert.Contains(value, result.Error);
        Assert.DoesNotContain("\n", result.Error);
    }

    [Fact]
    public void Help_ListsTheApplicationsOptions_TheDesktopOnes_AndTheScenes()
    {
        var game = new GameOptions();
        var help = new StringWriter();
        AppScene[] scenes = [new("game", "the game", _ => null), new("paths", "a path network", _ => null)];

        var status = DesktopApp.Run(["--help"], scenes, help, new StringWriter(), title: "Tarvel", commandLine: game.CommandLine);

        Assert.Equal(0, status);
        var text = help.ToString();
        // An option's HelpName appears in angle brackets: HelpName "K" gives --levels <K>.
        foreach (var expected in new[] { "--autoplay <MODE>", "--levels <K>", "quit after K level ends", "--summary", "--frames <N>", "--headless", "-h, --help", "paths", "a path network", "the game (the default)" })
            Assert.Contains(expected, text);
    }

    /// <summary>
    /// The numbers are the exit status and the frames counted. A refused command line gives status
    /// 2. With --levels 3 --frames 2 the frame limit comes first, so the run ends after 2 frames
    /// with status 0. The values 0 and -1 quit while the scene is still being built, before a frame
    /// is counted.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay", "lazy" }, 2, 0)]
    [InlineData(new[] { "--levels", "3" }, 0, 3)]
    [InlineData(new[] { "--levels", "3", "--frames", "2" }, 0, 2)]
    [InlineData(new[] { "--levels", "0" }, 0, 0)]
    [InlineData(new[] { "--levels", "-1" }, 7, 0)]
    public void Run_HandsTheParsedValuesToTheScene_WhichEndsTheHeadlessRunWithItsStatus(string[] args, int expectedStatus, int expectedFrames)
    {
        var game = new GameOptions();
        var dir = Path.Combine(Path.GetTempPath(), "tarvel-test-" + Guid.NewGuid().ToString("N"));
        var frames = 0;
        var errors = new StringWriter();
        AppScene scene = new("game", "the game", (runtime, launch) =>
        {
            runtime.Scenes.CreateScene("Game");
            var levels = launch.GetValue(game.Levels) ?? 0;
            // A negative count stands for content the scene refuses to run: it quits before any frame.
            if (levels < 0)
                launch.Quit(7);
            else if (levels == 0)
                launch.Quit();
            // One frame stands for one level end. For --levels 3 the count goes 1, 2, 3 and the
            // quit on 3 must leave it there, so a further frame after Quit would show as 4.
            runtime.AddFrameCallback(FramePhase.EndOfFrame, () =>
            {
                frames++;
                if (frames == levels)
                    launch.Quit();
            });
            return null;
        });
        try
        {
            var status = DesktopApp.Run([.. args, "--headless", "--data-dir", dir], [scene], new StringWriter(), errors, title: "Tarvel", commandLine: game.CommandLine);

            Assert.Equal(expectedStatus, status);
            Assert.Equal(expectedFrames, frames);
            if (status == 2)
                Assert.StartsWith("tarvel: --autoplay", errors.ToString());
        }
        finally
        {
            // A refused command line may leave no directory behind, and Directory.Delete throws
            // when there is none.
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AnOptionThatNeedsNoWindow_RunsHeadlessWithoutHeadless_AndRefusesAScreenshot()
    {
        var game = new GameOptions();
        // Both options end the run, but only --check is declared needsNoWindow, so it alone turns
        // Headless on.
        Assert.True(AppOptions.Parse(["--check"], game.CommandLine).Options!.Headless);
        Assert.False(AppOptions.Parse(["--levels", "2"], game.CommandLine).Options!.Headless);
        // With --frames 2 given, the rule that --screenshot needs --frames is met, which leaves
        // the missing window as the cause of the error.
        Assert.Equal("--screenshot needs a window: it cannot be used with --check.",
            AppOptions.Parse(["--check", "--frames", "2", "--screenshot", "shot.png"], game.CommandLine).Error);

        var dir = Path.Combine(Path.GetTempPath(), "tarvel-test-" + Guid.NewGuid().ToString("N"));
        // Starts as null, so the assertion below also fails if the scene was never built.
        bool? headless = null;
        AppScene scene = new("game", "the game", (runtime, launch) =>
        {
            headless = launch.Options.Headless;
            launch.Quit(3);
            return null;
        });
        try
        {
            Assert.Equal(3, DesktopApp.Run(["--check", "--data-dir", dir], [scene], new StringWriter(), new StringWriter(), title: "Tarvel", commandLine: game.CommandLine));
            Assert.True(headless);
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    [DisplayFact]
    public void Run_InTheWindow_EndsWhenTheSceneQuits_WithTheStatusItGave() => WindowThread.Run(() =>
    {
        var game = new GameOptions();
        var dir = Path.Combine(Path.GetTempPath(), "tarvel-app-" + Guid.NewGuid().ToString("N"));
        var frames = 0;
        AppScene scene = new("game", "the game", (runtime, launch) =>
        {
            runtime.Scenes.CreateScene("Game");
            runtime.AddFrameCallback(FramePhase.EndOfFrame, () =>
            {
                // If --levels were absent the comparison with null would be false and the scene
                // would not quit. Here it quits in frame 5, and status 3 can be told from the
                // ordinary 0.
                if (++frames == launch.GetValue(game.Levels))
                    launch.Quit(3);
            });
            return null;
        });
        try
        {
            var status = DesktopApp.Run(["--levels", "5", "--window", "320x240", "--data-dir", dir], [scene], new StringWriter(), new StringWriter(), title: "Tarvel", commandLine: game.CommandLine);

            Assert.Equal(3, status);
            Assert.Equal(5, frames);
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    });
}
