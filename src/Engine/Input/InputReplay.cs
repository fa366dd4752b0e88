namespace Engine;

/// <summary>
/// Plays an <see cref="InputRecording"/> back frame for frame: as the input source it puts each frame's recorded
/// input in place of any other, and as the clock's step source it gives each frame its recorded step, so that a run
/// recorded headless replays the same in a window and the other way round. Past the recording's end every button is
/// up and the host's steps are taken again.
/// </summary>
public sealed class InputReplay : IInputSource, IFrameStepSource
{
    private readonly InputRecording recording;
    private int run;
    private int runEnd;

    public InputReplay(InputRecording recording)
    {
        this.recording = recording ?? throw new ArgumentNullException(nameof(recording));
        runEnd = recording.Runs.Count > 0 ? recording.Runs[0].Count : 0;
    }

    public InputRecording Recording => recording;

    /// <summary>True once frame <paramref name="frame"/> is the recording's last or past it.</summary>
    public bool IsOver(int frame) => frame >= recording.FrameCount;

    public float Step(int frame, float hostStep) => TryFind(frame, out var recorded) ? recorded.Step : hostStep;

    public void Sample(int frame, InputSample sample)
    {
        if (TryFind(frame, out var recorded))
        {
            recorded.CopyTo(sample);
        }
        else
        {
            sample.Clear();
        }
    }

    // Frames are asked for in order, each more than once (step, then input): the run in hand is kept.
    private bool TryFind(int frame, out InputFrame found)
    {
        found = default;
        if (frame < 1 || frame > recording.FrameCount)
            return false;
        if (frame <= runEnd - recording.Runs[run].Count)
        {
            run = 0;
            runEnd = recording.Runs[0].Count;
        }
        while (frame > runEnd)
        {
            run++;
            runEnd += recording.Runs[run].Count;
        }
        found = recording.Runs[run].Frame;
        return true;
    }
}
