/*
 * Checks command-line handling at two levels. AppOptions.Parse turns arguments into either an
 * options value or an error text, and DesktopApp.Run turns them into an exit status, console text
 * and files. The parse tests are tables of rows. The Run tests pass StringWriters in place of the
 * console, and those that run frames do so headless in a uniquely named temp folder, removed in a
 * finally block. Where a test must know that a scene was built, or how many frames ran, the scene
 * callback records it in a captured local.
 */
namespace Engine.Desktop.Tests;

public class AppOptionsTests
{
    /// <summary>
    /// Each row states the whole options value, not just the option under test, so an option that
    /// also disturbed another property fails its row. The empty command line pins the defaults.
    /// </summary>
    public static TheoryData<string[], AppOptions> ValidCommandLines => new()
    {
        { [], new AppOptions() },
        { ["--frames", "120", "--screenshot", "shot.png"], new AppOptions { Frames = 120, ScreenshotPath = "shot.png" } },
        { ["--frames=30", "--seed=-7"], new AppOptions { Frames = 30, Seed = -7 } },
        { ["--headless", "--frames", "1"], new AppOptions { Headless = true, Frames = 1 } },
        { ["--window", "800x600", "--fullscreen"], new AppOptions { WindowWidth = 800, WindowHeight = 600, Fullscreen = true } },
        { ["--data-dir", "some/dir", "--stats"], new AppOptions { DataDirectory = "some/dir", Stats = true } },
        { ["--help"], new AppOptions { ShowHelp = true } },
        { ["--scene", "cut-demo"], new AppOptions { SceneName = "cut-demo" } },
    };

    [Theory]
    [MemberData(nameof(ValidCommandLines))]
    public void Parse_ReadsEveryOption(string[] args, AppOptions expected)
    {
        var result = AppOptions.Parse(args);

        // Checked first, so a failed parse shows its message instead of a bare mismatch with null
        // options.
        Assert.Null(result.Error);
        Assert.Equal(expected, result.Options);
    }

    /// <summary>
    /// A following option is not taken as a value: "--frames --headless" lacks its value, while
    /// "-5x600" is read as one and rejected by content. 99999999999 is all digits but beyond the
    /// int maximum of 2147483647. In the last three rows two things are wrong and the one that
    /// comes first on the command line is reported, so swapping "--bogus" and "--frames 0" swaps
    /// the message.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "Unknown option '--bogus'")]
    [InlineData(new[] { "stray" }, "Unexpected argument 'stray'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "--headless" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "--frames: '0'")]
    [InlineData(new[] { "--frames", "ten" }, "--frames: 'ten'")]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames: '99999999999'")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed: '1.5'")]
    [InlineData(new[] { "--window", "1280" }, "--window: '1280'")]
    [InlineData(new[] { "--window", "10x10" }, "--window: '10x10'")]
    [InlineData(new[] { "--window", "-5x600" }, "--window: '-5x600'")]
    [InlineData(new[] { "--frames", "5", "--screenshot", "shot.bmp" }, "--screenshot: 'shot.bmp'")]
    [InlineData(new[] { "--screenshot", "shot.png" }, "--screenshot needs --frames")]
    [InlineData(new[] { "--headless" }, "--headless needs --frames")]
    [InlineData(new[] { "--headless", "--frames", "5", "--screenshot", "a.png" }, "cannot be used with --headless")]
    [InlineData(new[] { "--fullscreen=yes" }, "--fullscreen takes no value")]
    [InlineData(new[] { "--scene" }, "--scene needs a value")]
    [InlineData(new[] { "--scene=" }, "--scene needs a scene name")]
    [InlineData(new[] { "--data-dir=" }, "--data-dir: ''")]
    [InlineData(new[] { "--stats=1" }, "--stats takes no value, but was given '1'")]
    [InlineData(new[] { "--headless:yes" }, "--headless takes no value, but was given 'yes'")]
    [InlineData(new[] { "--frames", "1", "--frames", "2" }, "--frames is given 2 times")]
    [InlineData(new[] { "@more-options.txt" }, "Unexpected argument '@more-options.txt'")]
    [InlineData(new[] { "--bogus", "--frames", "0" }, "Unknown option '--bogus'")]
    [InlineData(new[] { "--frames", "0", "--bogus" }, "--frames: '0'")]
    [InlineData(new[] { "--window", "9x9", "--seed" }, "--window: '9x9'")]
    public void Parse_RejectsBadInput_WithMessageNamingIt(string[] args, string expectedPart)
    {
        var result = AppOptions.Parse(args);

        // A rejected command line yields no options at all, so a caller cannot go on with
        // half-read ones.
        Assert.Null(result.Options);
        Assert.Contains(expectedPart, result.Error);
    }

    [Theory]
    [InlineData(new[] { "--nope" }, 2)]
    [InlineData(new[] { "--frames", "x" }, 2)]
    [InlineData(new[] { "--help" }, 0)]
    public void Run_ExitStatus_FollowsTheCommandLine(string[] args, int expectedStatus)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        var status = DesktopApp.Run(args, _ => null, output, errors, title: "Tarvel");

        Assert.Equal(expectedStatus, status);
        // Status 2 goes with a line on the error writer that starts with the title in lower case;
        // help exits with 0 and goes to the normal output instead.
        if (status == 2)
            Assert.StartsWith("tarvel: ", errors.ToString());
        else
            Assert.Contains("--screenshot <FILE>", output.ToString());
    }

    [Fact]
    public void Run_Scene_OpensTheNamedScene_ListsThemInHelp_AndRejectsAnUnknownOne()
    {
        // Collects the names of the scenes built over all the runs below, in order.
        var built = new List<string>();
        AppScene[] scenes =
        [
            new("first", "the default one", _ => { built.Add("first"); return null; }),
            new("other", "another one", _ => { built.Add("other"); return null; }),
        ];
        var dir = Path.Combine(Path.GetTempPath(), "tarvel-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Without --scene the first entry of the array is the default. The next run asks for
            // "Other" and gets "other", so names match regardless of case.
            Assert.Equal(0, DesktopApp.Run(["--headless", "--frames", "1", "--data-dir", dir], scenes, new StringWriter(), new StringWriter(), title: "Tarvel"));
            Assert.Equal(0, DesktopApp.Run(["--headless", "--frames", "1", "--data-dir", dir, "--scene", "Other"], scenes, new StringWriter(), new StringWriter(), title: "Tarvel"));
            // Exactly two entries after two runs: only the chosen scene is built, not each one on
            // offer.
            Assert.Equal(["first", "other"], built);

            var errors = new StringWriter();
            // Parse accepts any scene name, since only Run has the list to check it against. An
            // unknown name still ends with status 2, and the message lists the names that would
            // have worked.
            Assert.Equal(2, DesktopApp.Run(["--headless", "--frames", "1", "--data-dir", dir, "--scene", "nope"], scenes, new StringWriter(), errors, title: "Tarvel"));
            Assert.Contains("no scene 'nope'", errors.ToString());
            Assert.Contains("first, other", errors.ToString());

            var help = new StringWriter();
            DesktopApp.Run(["--help"], scenes, help, new StringWriter(), title: "Tarvel");
            Assert.Contains("other", help.ToString());
            Assert.Contains("another one", help.ToString());
        }
        finally
        {
            // Run may have failed before it created the folder. Deleting a missing folder throws,
            // which would hide the failure that matters.
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Run_Headless_RunsTheSceneForTheFramesAsked_AndWritesTheLogIntoTheDataFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tarvel-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            var frames = 0;

            var status = DesktopApp.Run(["--headless", "--frames", "12", "--data-dir", dir, "--seed", "3"], runtime =>
            {
                // The seed must have reached the runtime before the scene callback runs, because
                // scenes may draw random numbers while they are built.
                Assert.Equal(3, runtime.Options.Seed);
                runtime.Scenes.CreateScene("Count");
                // Counts finished frames. The callback is added before the first frame, so
                // "--frames 12" must give exactly 12, with the first frame included and none added
                // at the end.
                runtime.AddFrameCallback(FramePhase.EndOfFrame, () => frames++);
                return null;
            }, output, new StringWriter());

            Assert.Equal(0, status);
            Assert.Equal(12, frames);
            Assert.True(File.Exists(Path.Combine(dir, "log.txt")));
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Run_HeadlessStats_AverageTheFramesAfterTheFirst_AndPrintStartUpApart()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tarvel-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();

            DesktopApp.Run(["--headless", "--frames", "5", "--stats", "--data-dir", dir], runtime =>
            {
                runtime.Scenes.CreateScene("Slow");
                // The pause falls in the scene build, so it belongs to the start-up time. Of the 5
                // frames the first is counted there too, which leaves the 4 in the expected text.
                Thread.Sleep(200);
                return null;
            }, output, new StringWriter());

            // Group 1 is the average and group 2 the start-up time. Both are parsed with the
            // invariant culture because the pattern accepts only a point as decimal separator.
            var match = System.Text.RegularExpressions.Regex.Match(output.ToString(), @"([0-9.]+) ms on average over 4 frames; start-up \(scene, first frame\) ([0-9.]+) ms");
            Assert.True(match.Success, output.ToString());
            Assert.True(double.Parse(match.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture) >= 200);
            // Had the 200 ms pause leaked into the 4 averaged frames, it alone would add 200 / 4 =
            // 50 ms, so the limit of 50 catches it.
            Assert.True(double.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) < 50, "the scene build went into the average");
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }
}
