/*
 * Runs the desktop app headless for three frames on a data directory that cannot be created, then
 * judges it by its exit status, its two captured streams and what the setup callback read back.
 * The test builder makes a fresh instance for each row, so the constructor and Dispose give every
 * case its own temporary folder.
 */
using Engine.Facilities;

namespace Engine.Desktop.Tests;

/// <summary>The app started on a data folder it cannot write: it plays on, keeping nothing, and says so once.</summary>
public class UnusableDataFolderTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tarvel-data-" + Guid.NewGuid().ToString("N"));

    public UnusableDataFolderTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string, string> Folders => new()
    {
        { "a file", "is a file, not a folder" },
        { "below a file", "cannot be written" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void TheAppStartsAnyway_WithTheLogOnStandardError_AndOneWarningNamingTheFolder(string kind, string problem)
    {
        var file = Path.Combine(folder, "data");
        File.WriteAllText(file, "not a folder");
        // A plain file stands where a directory is needed, so creating the folder fails whatever
        // rights the user has; read-only permissions would not stop root.
        var dataDir = kind == "a file" ? file : Path.Combine(file, "Tarvel");
        var output = new StringWriter();
        var errors = new StringWriter();
        // Starts at the same -1 that GetInt falls back to, so reading 4 shows both that the
        // callback ran and that a value set in this run can be read.
        var read = -1;

        var status = DesktopApp.Run(["--headless", "--frames", "3", "--data-dir", dataDir], runtime =>
        {
            runtime.Scenes.CreateScene("Play");
            Prefs.SetInt("zadnjo_nivo", 4);
            read = Prefs.GetInt("zadnjo_nivo", -1);
            PlatformFacilities.Of(runtime).Analytics.GameStarted("5");
            Log.Info("the scene is built");
            return null;
        }, output, errors, title: "Tarvel");

        Assert.Equal(0, status);
        Assert.Equal(4, read);
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Single fails on none as well as on two, although both preferences and analytics are used
        // during the run.
        var warning = Assert.Single(lines, l => l.StartsWith("WARNING", StringComparison.Ordinal));
        Assert.Contains($"The data folder '{dataDir}' {problem}", warning);
        Assert.Contains("progress will not be kept", warning);
        Assert.DoesNotContain(lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("the scene is built", StringComparison.Ordinal));
        Assert.Equal("not a folder", File.ReadAllText(file));
        Assert.Contains("Ran 3 headless frames", output.ToString());
    }
}
