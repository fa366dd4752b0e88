using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Engine.Benchmarks.InputHandling;

/// <summary>
/// One frame's input recorded and one replayed, with input that changes every frame (the worst case: every frame a
/// run of its own, written through the file's buffer). Shows the cost per frame and that neither allocates.
/// </summary>
[MemoryDiagnoser]
public class InputRecordingBenchmarks
{
    private const int Frames = 4096;

    private string folder = null!;
    private GameRuntime runtime = null!;
    private InputRecorder recorder = null!;
    private InputReplay replay = null!;
    private readonly InputSample sample = new();
    private int recordFrame;
    private int replayFrame;

    private sealed class Wandering : IInputSource
    {
        public void Sample(int frame, InputSample sample)
        {
            sample.PointerPosition = new Vector2(frame, frame * 0.5f);
            sample.PrimaryHeld = frame % 7 < 4;
            sample.KeysHeld[(int)Key.Enter] = frame % 5 == 0;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "input-recording-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        runtime = new GameRuntime(new GameRuntimeOptions { Seed = 1 });
        var replayed = Path.Combine(folder, "replayed.rec");
        using (var source = new InputRecorder(replayed, 1, runtime.Screen, "", runtime.Clock, new Wandering()))
        {
            for (var frame = 1; frame <= Frames; frame++)
                source.Sample(frame, sample);
        }
        replay = new InputReplay(InputRecording.Read(replayed));
        // Written to the null device: the benchmark's millions of frames would fill a disk, yet go through the file's buffer.
        var sink = OperatingSystem.IsWindows() ? "NUL" : "/dev/null";
        recorder = new InputRecorder(sink, 1, runtime.Screen, "", runtime.Clock, new Wandering());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        recorder.Dispose();
        runtime.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Benchmark(Description = "Record one frame (every frame a new run)")]
    public void Record() => recorder.Sample(++recordFrame, sample);

    [Benchmark(Description = "Replay one frame (step and input)")]
    public float Replay()
    {
        // Round the recording again and again; going back to its start is the rare case, as in a game.
        if (++replayFrame > Frames)
            replayFrame = 1;
        replay.Sample(replayFrame, sample);
        return replay.Step(replayFrame, 0f);
    }
}
