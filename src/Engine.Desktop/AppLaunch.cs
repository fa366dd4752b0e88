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

    internal AppLaunch(AppOptionsResult parsed, AppOptions options, TextWriter output, TextWriter errors, string program)
    {
        this.parsed = parsed;
        Options = options;
        Output = output;
        Errors = errors;
        Program = program;
    }

    public AppOptions Options { get; }

    /// <summary>Standard output of the app (or what a test put in its place).</summary>
    public TextWriter Output { get; }

    /// <summary>Standard error of the app (or what a test put in its place), for messages that end a run.</summary>
    public TextWriter Errors { get; }

    /// <summary>The program's name, which begins the app's messages ("tarvel: ...").</summary>
    public string Program { get; }

    /// <summary>Prints a message that says why the run cannot go on and ends it with status 1.</summary>
    public void Fail(string message)
    {
        Errors.WriteLine($"{Program}: {message}");
        Quit(1);
    }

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
