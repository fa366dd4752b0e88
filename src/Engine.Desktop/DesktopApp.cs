namespace Engine.Desktop;

/// <summary>
/// The desktop executable's main loop: parses the command line, sets up a runtime with the data folder, seed and
/// log file it asks for, builds the scene, and runs it in a window or headless. A data folder that cannot be written
/// does not stop it: the log goes to standard error, and nothing is kept.
/// </summary>
public static class DesktopApp
{
    /// <summary>
    /// Runs the app with one scene; see <see cref="Run(IReadOnlyList{string}, IReadOnlyList{AppScene}, TextWriter?, TextWriter?, string, AppCommandLine?)"/>.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, Func<GameRuntime, IFrameDrawer?> buildScene, TextWriter? output = null, TextWriter? errors = null, string title = "Game", AppCommandLine? commandLine = null) =>
        Run(args, [new AppScene("main", "the application's scene", buildScene)], output, errors, title, commandLine);

    /// <summary>
    /// Runs the app and answers the process exit status: 0 when it ran, 1 when it could not (no display), 2 for a
    /// bad command line (an unknown <c>--scene</c> among them), or the status the scene asked
    /// for with <see cref="AppLaunch.Quit"/>. The first of <paramref name="scenes"/> opens unless the command line
    /// names another. <paramref name="commandLine"/> holds the application's own options; their parsed values reach
    /// the scene builder through its <see cref="AppLaunch"/>.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, IReadOnlyList<AppScene> scenes, TextWriter? output = null, TextWriter? errors = null, string title = "Game", AppCommandLine? commandLine = null)
    {
        ArgumentOutOfRangeException.ThrowIfZero(scenes.Count);
        output ??= Console.Out;
        errors ??= Console.Error;
        var program = title.ToLowerInvariant();
        var parsed = AppOptions.Parse(args, commandLine);
        if (!parsed.IsValid)
        {
            errors.WriteLine($"{program}: {parsed.Error}");
            return AppOptionsResult.UsageExitCode;
        }
        var options = parsed.Options! with { Title = title };
        if (options.ShowHelp)
        {
            output.WriteLine(AppOptions.Usage(program, scenes, commandLine));
            return 0;
        }
        var chosen = options.SceneName is null
            ? scenes[0]
            : scenes.FirstOrDefault(s => string.Equals(s.Name, options.SceneName, StringComparison.OrdinalIgnoreCase));
        if (chosen is null)
        {
            errors.WriteLine($"{program}: --scene: there is no scene '{options.SceneName}'; the scenes are {string.Join(", ", scenes.Select(s => s.Name))}.");
            return AppOptionsResult.UsageExitCode;
        }
        var launch = new AppLaunch(parsed, options, output, errors, program);
        string? unusableDataFolder = null;
        IFrameDrawer? BuildScene(GameRuntime runtime)
        {
            if (unusableDataFolder is not null)
                KeepNothing(runtime, unusableDataFolder);
            return chosen.Build(runtime, launch);
        }

        var runtimeOptions = new GameRuntimeOptions
        {
            ApplicationName = title,
            Seed = options.Seed,
            DataDirectory = options.DataDirectory is null ? null : Path.GetFullPath(options.DataDirectory),
            ScreenWidth = options.WindowWidth,
            ScreenHeight = options.WindowHeight,
        };
        FileLogSink? logFile = null;
        var dataDirectory = runtimeOptions.DataDirectory ?? DataPaths.DefaultDataDirectory(runtimeOptions.ApplicationName);
        try
        {
            logFile = new FileLogSink(Path.Combine(dataDirectory, "log.txt"));
            runtimeOptions.LogSinks.Add(logFile);
        }
        catch (IOException e)
        {
            // The game can be played without its folder; it only cannot keep anything.
            unusableDataFolder = DataFolderProblem(dataDirectory, e);
            runtimeOptions.LogSinks.Add(new WriterLogSink(errors));
        }

        try
        {
            var status = options.Headless
                ? RunHeadless(options, runtimeOptions, BuildScene, launch, output)
                : RunWindowed(options, runtimeOptions, BuildScene, launch, output, errors, program);
            logFile?.WriteEnd(status);
            return status;
        }
        finally
        {
            logFile?.Dispose();
        }
    }

    private static string DataFolderProblem(string dataDirectory, IOException e)
    {
        var folder = Path.GetFullPath(dataDirectory);
        const string consequence = "progress will not be kept this run, and the log goes to standard error.";
        return File.Exists(folder)
            ? $"The data folder '{folder}' is a file, not a folder: {consequence}"
            : $"The data folder '{folder}' cannot be written ({(e.InnerException ?? e).Message}): {consequence}";
    }

    // One warning says it all: the preferences and the analytics stay in memory instead of failing at every write.
    private static void KeepNothing(GameRuntime runtime, string problem)
    {
        // The whole log is on standard error now; the console's own echo of warnings would say each one twice.
        foreach (var echo in runtime.Logger.Sinks.OfType<ConsoleLogSink>().ToList())
            runtime.Logger.RemoveSink(echo);
        runtime.SetModule(PrefsStore.KeptInMemory(Path.Combine(runtime.DataDirectory, PrefsStore.FileName), runtime.Logger));
        Facilities.PlatformFacilities.Of(runtime).Analytics = new UnkeptAnalytics();
        runtime.Logger.Write(LogLevel.Warning, problem);
    }

    /// <summary>Analytics of a run whose data folder cannot be written: the events are dropped.</summary>
    private sealed class UnkeptAnalytics : Facilities.IAnalyticsSdk
    {
        public void GameStarted(string levelText)
        {
        }

        public void GameFinished(bool completed, float score, string levelText, IReadOnlyDictionary<string, object?>? extraProperties = null)
        {
        }
    }

    /// <summary>The whole log, one line an entry, on a writer (standard error, when the log file cannot be written).</summary>
    private sealed class WriterLogSink(TextWriter writer) : ILogSink
    {
        public void Write(in LogEntry entry) => writer.WriteLine(entry.ToString());
    }

    private static int RunHeadless(AppOptions options, GameRuntimeOptions runtimeOptions, Func<GameRuntime, IFrameDrawer?> buildScene, AppLaunch launch, TextWriter output)
    {
        using var host = new HeadlessHost(runtimeOptions);
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        buildScene(host.Runtime);
        // A scene that did all its work while being built (a check of the content, say) runs no frame.
        if (launch.QuitRequested)
            return launch.ExitStatus;
        // Building the scene and the first frame (which loads what the scene needs) are start-up, not frame time.
        host.RunFrames(1);
        var startup = System.Diagnostics.Stopwatch.GetElapsedTime(started);
        var framesStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        // Without --frames one of the application's options ends the run (the command line was refused otherwise).
        var limit = options.Frames ?? int.MaxValue;
        while (host.FrameCount < limit && !launch.QuitRequested)
            host.Step();
        var elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(framesStarted);
        output.WriteLine($"Ran {host.FrameCount} headless frames at a fixed 60 Hz step.");
        if (options.Stats)
        {
            var counted = host.FrameCount - 1;
            var average = counted > 0 ? $"{elapsed.TotalMilliseconds / counted:0.000} ms on average over {counted} frames" : "no frames after the first";
            output.WriteLine($"Engine frame time: {average}; start-up (scene, first frame) {startup.TotalMilliseconds:0.0} ms, not in the average.");
        }
        return launch.ExitStatus;
    }

    private static int RunWindowed(AppOptions options, GameRuntimeOptions runtimeOptions, Func<GameRuntime, IFrameDrawer?> buildScene, AppLaunch launch, TextWriter output, TextWriter errors, string program)
    {
        if (!DesktopHost.CanOpenWindow(out var reason))
        {
            errors.WriteLine($"{program}: {reason}");
            return 1;
        }
        using var runtime = new GameRuntime(runtimeOptions);
        DesktopHost host;
        try
        {
            host = new DesktopHost(runtime, options);
        }
        catch (InvalidOperationException e)
        {
            errors.WriteLine($"{program}: {e.Message}");
            return 1;
        }
        using (host)
        {
            var drawer = buildScene(runtime);
            if (drawer is not null)
                host.Drawers.Add(drawer);
            launch.OnQuit(host.RequestQuit);
            var status = host.Run(output);
            if (status == 0)
                status = launch.ExitStatus;
            // Scene objects go before the window so that anything they hold on the GPU is released while it exists.
            runtime.Dispose();
            return status;
        }
    }
}
