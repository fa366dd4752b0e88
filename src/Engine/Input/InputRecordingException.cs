namespace Engine;

/// <summary>A file that is not a readable input recording: another kind of file, a later version, damaged or cut short. The message names the file.</summary>
public sealed class InputRecordingException : Exception
{
    public InputRecordingException(string file, string problem, Exception? inner = null)
        : base($"{file}: {problem}", inner)
    {
        File = file;
        Problem = problem;
    }

    public string File { get; }

    public string Problem { get; }
}
