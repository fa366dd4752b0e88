using System.Text;

namespace Engine;

/// <summary>
/// Passes another source's input on and writes down, frame by frame, what the engine saw and the step it ran with,
/// into an <see cref="InputRecording"/> file that <see cref="InputReplay"/> plays back. Equal frames in a row are
/// written once with a count; writes go through the file's buffer in chunks, so a frame allocates nothing. The file is
/// finished (its last run and its end) on <see cref="Dispose"/>.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    private const int BufferBytes = 64 * 1024;

    private readonly IInputSource? inner;
    private readonly GameClock clock;
    private readonly BinaryWriter writer;
    private InputFrame current;
    private int currentCount;
    private int frames;
    private bool finished;

    /// <summary>
    /// Creates <paramref name="path"/> and writes its header, <paramref name="context"/> among it (what the application
    /// needs to start the replay where this run started); a file that cannot be written throws an
    /// <see cref="InputRecordingException"/> naming it.
    /// </summary>
    public InputRecorder(string path, int seed, ScreenInfo screen, string context, GameClock clock, IInputSource? inner)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(screen);
        this.clock = clock ?? throw new ArgumentNullException(nameof(clock));
        this.inner = inner;
        Path = path;
        Stream stream;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
            if (folder is not null)
                Directory.CreateDirectory(folder);
            stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, BufferBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputRecordingException(path, $"cannot be written: {e.Message}", e);
        }
        writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: false);
        writer.Write(InputRecording.Magic);
        writer.Write(InputRecording.Version);
        writer.Write(seed);
        writer.Write(screen.Width);
        writer.Write(screen.Height);
        writer.Write(context);
    }

    public string Path { get; }

    /// <summary>Frames recorded so far.</summary>
    public int FrameCount => frames;

    public void Sample(int frame, InputSample sample)
    {
        inner?.Sample(frame, sample);
        if (finished)
            return;
        var seen = InputFrame.From(sample, clock.UnscaledDeltaTime);
        frames++;
        if (currentCount > 0 && seen == current)
        {
            currentCount++;
            return;
        }
        WriteRun();
        current = seen;
        currentCount = 1;
    }

    private void WriteRun()
    {
        if (currentCount == 0)
            return;
        writer.Write(currentCount);
        writer.Write(current.Step);
        writer.Write(InputRecording.FlagsOf(current));
        writer.Write(current.PointerPosition.X);
        writer.Write(current.PointerPosition.Y);
        writer.Write(current.ScrollDelta);
        writer.Write(current.KeysHeld);
        currentCount = 0;
    }

    /// <summary>Writes the last run and the end of the recording, and closes the file.</summary>
    public void Dispose()
    {
        if (finished)
            return;
        finished = true;
        using (writer)
        {
            WriteRun();
            writer.Write(0);
            writer.Write(frames);
        }
    }
}
