/*
 * Gives each test its own runtime over a private copy of the content files, since xUnit creates a
 * new instance per test. Tests add or replace files with Write, load them through Runtime, and
 * Dispose then takes down the host and the folder.
 */
namespace Engine.Tests.Content;

/// <summary>A host whose content root is a fresh temporary folder, filled from the test's content files.</summary>
public abstract class ContentTestBase : IDisposable
{
    protected ContentTestBase()
    {
        Root = Path.Combine(Path.GetTempPath(), "tarvel-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        var files = Path.Combine(AppContext.BaseDirectory, "Content", "Files");
        foreach (var file in Directory.EnumerateFiles(files, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Root, Path.GetRelativePath(files, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // Created after the copying, so the runtime starts with a complete content folder.
        Host = new HeadlessHost(new GameRuntimeOptions { Seed = 1, ContentRoot = Root, HookAssemblies = Array.Empty<System.Reflection.Assembly>() });
        TrackMover.Wakes = new List<string>();
    }

    protected HeadlessHost Host { get; }

    protected string Root { get; }

    protected GameRuntime Runtime => Host.Runtime;

    /// <summary>
    /// Creates missing parent folders and overwrites an existing file.
    /// </summary>
    protected void Write(string relativePath, string text)
    {
        var full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// Needs the exact level; the fragment is matched case-sensitively.
    /// </summary>
    protected bool Logged(LogLevel level, string fragment)
    {
        foreach (var entry in Runtime.LogMemory.Entries)
            if (entry.Level == level && entry.Message.Contains(fragment, StringComparison.Ordinal))
                return true;
        return false;
    }

    public virtual void Dispose()
    {
        TrackMover.Wakes = null;
        // The host goes first, before its content folder is deleted. A delete that fails with an
        // IOException is ignored, so leftovers don't fail the test.
        Host.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
