using System.CommandLine;

namespace Engine.Desktop;

/// <summary>
/// What a scene builder is given besides the runtime: the parsed command line with the application's own options,
/// where the app prints, and a way to end the run (after the levels it was asked to play, say).
/// </summary>
public sealed class AppLaunch
{
    private readonly AppOptionsResult parsed;
    private Action? quitHandler;

    internal AppLaunch(AppOptionsResult parsed, AppOptions options, TextWriter output)
    {
        this.parsed = parsed;
        Options = options;
        Output = output;
    }

    public AppOptions Options { get; }

    /// <summary>Standard output of the app (or what a test put in its place).</summary>
    public TextWriter Output { get; }

    public bool QuitRequested { get; private set; }

    /// <summary>The process exit status the run ends with; 0 unless <see cref="Quit"/> says otherwise.</summary>
    public int ExitStatus { get; private set; }

    public T? GetValue<T>(Option<T> option) => parsed.GetValue(option);

    public bool IsGiven(Option option) => parsed.IsGiven(option);

    /// <summary>Ends the run after the frame in progress (at once when called while building the scene).</summary>
    public void Quit(int exitStatus = 0)
    {
        QuitRequested = true;
        ExitStatus = exitStatus;
        quitHandler?.Invoke();
    }

    internal void OnQuit(Action handler)
    {
        quitHandler = handler;
        if (QuitRequested)
            handler();
    }
}
