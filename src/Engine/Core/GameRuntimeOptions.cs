using System.Reflection;

namespace Engine;

/// <summary>How a runtime is set up. Every value has a default that suits a headless test.</summary>
public sealed class GameRuntimeOptions
{
    /// <summary>Names the per-user data folder when <see cref="DataDirectory"/> is not set.</summary>
    public string ApplicationName { get; set; } = "Game";

    /// <summary>Seed of the engine's random source; null seeds from the clock.</summary>
    public int? Seed { get; set; }

    /// <summary>
    /// Folder for preferences, analytics and the log file. Null means the operating system's per-user data folder
    /// (see <see cref="DataPaths"/>).
    /// </summary>
    public string? DataDirectory { get; set; }

    /// <summary>Folder that resource paths are relative to. Null means "Content" next to the executable.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>
    /// Assemblies searched for <see cref="RunBeforeSceneLoadAttribute"/> hooks. Null searches the assemblies loaded
    /// in the process that reference the engine; an empty list runs no hook.
    /// </summary>
    public IReadOnlyList<Assembly>? HookAssemblies { get; set; }

    /// <summary>Sinks the log starts with; a runtime always has an in-memory sink as well (<see cref="GameRuntime.LogMemory"/>).</summary>
    public List<ILogSink> LogSinks { get; } = new();

    /// <summary>Echo log entries to the console (warnings and errors only when false).</summary>
    public bool EchoInfoToConsole { get; set; }

    /// <summary>Screen size in pixels for headless runs; a desktop host replaces it with the window's size.</summary>
    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    /// <summary>
    /// A developer's host (the desktop app, the tests), where developer aids such as simulated phone screens are
    /// offered; a build shipped to players sets it false, so those aids step aside.
    /// </summary>
    public bool IsEditor { get; set; } = true;
}

/// <summary>Where the engine keeps per-user files.</summary>
public static class DataPaths
{
    /// <summary>The operating system's per-user data folder for the given application name.</summary>
    public static string DefaultDataDirectory(string applicationName)
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Path.GetTempPath(), "userdata");
        return Path.Combine(root, applicationName);
    }
}
