/*
 * Checks the decision whether a window can be opened, and the explanation when it cannot.
 * DisplayProbe.CanOpen takes the two environment values and a connect function, so the refusals
 * use the real X11 connection while the success case uses a fake that records what it was asked.
 * The last test follows a refusal through DesktopApp.Run to its exit status and error text.
 */
namespace Engine.Desktop.Tests;

public class DisplayProbeTests
{
    // Real connection attempts: nothing listens for display 987 here or at the loopback address, and "garbage" names no display.
    [Theory]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData("", "wayland-0", "only WAYLAND_DISPLAY is set")]
    [InlineData(":987", null, "':987' (DISPLAY) cannot be opened")]
    [InlineData(":987", "wayland-0", "':987' (DISPLAY) cannot be opened")]
    [InlineData("garbage", null, "'garbage' (DISPLAY) cannot be opened")]
    [InlineData("127.0.0.1:987", null, "'127.0.0.1:987' (DISPLAY) cannot be opened")]
    [InlineData(":x.0", null, "':x.0' (DISPLAY) cannot be opened")]
    public void CanOpen_RefusesAMissingOrDeadDisplay_SayingWhyAndHowToRunWithoutOne(string? display, string? wayland, string expected)
    {
        // DISPLAY decides when both variables are set: ":987" with "wayland-0" is reported as a
        // display that cannot be opened. An empty DISPLAY counts as unset, so that row gets the
        // Wayland message.
        Assert.False(DisplayProbe.CanOpen(display, wayland, DisplayProbe.TryConnectX11, out var reason));

        Assert.Contains(expected, reason);
        Assert.Contains("xvfb-run", reason);
        Assert.Contains("--headless", reason);
    }

    [DisplayFact]
    public void TryConnectX11_ReachesTheServerTheTestsRunOn()
    {
        Assert.True(DisplayProbe.TryConnectX11(Environment.GetEnvironmentVariable("DISPLAY")!));
    }

    [Fact]
    public void CanOpen_AnswersYes_WhenTheDisplayAnswers()
    {
        var asked = new List<string>();

        Assert.True(DisplayProbe.CanOpen(":5", null, name => { asked.Add(name); return true; }, out var reason));

        // The name is passed on unchanged and tried just once. On success the reason is empty, not
        // null.
        Assert.Equal([":5"], asked);
        Assert.Equal("", reason);
    }

    [Fact]
    public void Run_WithADeadDisplay_ExitsWithStatusOne_AndTheReason()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        var dir = Path.Combine(Path.GetTempPath(), "tarvel-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Tests run one at a time (AssemblySetup), so changing the process environment here is safe.
            Environment.SetEnvironmentVariable("DISPLAY", ":987");
            var errors = new StringWriter();
            var built = false;

            // There is no --headless here, so a display is needed. The limit of 2 frames keeps the
            // test from running on if a window opens after all.
            var status = DesktopApp.Run(["--frames", "2", "--data-dir", dir], _ => { built = true; return null; }, new StringWriter(), errors, title: "Tarvel");

            Assert.Equal(1, status);
            // The display is checked before the scene is built, so no scene code runs for a window
            // that cannot open.
            Assert.False(built);
            Assert.StartsWith("tarvel: The display ':987' (DISPLAY) cannot be opened", errors.ToString());
        }
        finally
        {
            // Restored even when an assertion throws, or later tests in this process would see the
            // dead display. A null value removes the variable again.
            Environment.SetEnvironmentVariable("DISPLAY", saved);
            if (Directory.Exists(dir))
                Directory.Delete(dir, recursive: true);
        }
    }
}
