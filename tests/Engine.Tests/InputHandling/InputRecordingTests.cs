/*
 * Runs one scripted input through a recorder into a file, reads the file back and replays it,
 * expecting the game to see the same input and clock steps in every frame. Script and StepOf
 * define the run, Record writes it, and Observe captures what a game could read after a frame.
 * Other tests start from such a file and cut or damage it at known offsets, where the reader must
 * refuse it with a message naming the file and the fault. The rest check that all keys fit, that
 * recording and replaying allocate nothing per frame, and that an unwritable path is refused.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.InputHandling;

/// <summary>A run's input written by the recorder and played back by the replay, and files that are not recordings.</summary>
public class InputRecordingTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "engine-input-recording-tests", Guid.NewGuid().ToString("N"));

    public InputRecordingTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A file still in use must not fail a test that has passed, so the temporary folder may be
        // left behind.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    // What the game reads of the input each frame, and the step its clock advanced by.
    private record Seen(float Step, bool Down, bool Held, bool Up, bool PointerDown, bool HeldByKeyOnly, bool Secondary, Vector2 Pointer, float Scroll, bool Enter, bool F12);

    /// <summary>
    /// Call it after Frame, when the input and the clock hold that frame's values. Seen is a
    /// record, so two lists of them compare by value.
    /// </summary>
    private static Seen Observe(GameRuntime runtime)
    {
        var s = runtime.Input;
        return new Seen(runtime.Clock.UnscaledDeltaTime, s.PrimaryDown, s.PrimaryHeld, s.PrimaryUp, s.PointerDown, s.PrimaryHeldByKeyOnly, s.SecondaryHeld, s.PointerPosition, s.ScrollDelta, s.KeyHeld(Key.Enter), s.KeyHeld(Key.F12));
    }

    // Taps, holds, keys standing in for the pointer, wheel and uneven steps (a window's), so that every field counts.
    private static ScriptedInput Script() => new ScriptedInput()
        .TapAt(2, new Vector2(5, 6))
        .HoldAt(4, new Vector2(100, 50))
        .MoveAt(6, new Vector2(101.5f, 49.25f))
        .ReleaseAt(9)
        .At(10, s => s.PrimaryHeldByKey = true)
        .At(12, s => { s.PrimaryHeldByKey = false; s.SecondaryHeld = true; s.ScrollDelta = -2.5f; })
        .At(13, s => s.SecondaryHeld = false)
        .KeyAt(14, Key.Enter, true)
        .KeyAt(15, Key.Enter, false)
        .KeyAt(15, Key.F12, true)
        .TapAt(17);

    /// <summary>
    /// Before frame 18 each third step is 1/30 and the others 1/61, so a replay that used the
    /// host's even steps would show. From 18 on the step is constant and the script is silent, so
    /// frames 18 to 40 form one run of 40 - 17 = 23.
    /// </summary>
    private static float StepOf(int frame) => frame >= 18 ? 1f / 60f : frame % 3 == 0 ? 1f / 30f : 1f / 61f;

    private const int Frames = 40;

    private string Record(int seed = 42, string context = "{}")
    {
        var path = Path.Combine(folder, "run.rec");
        using var runtime = new GameRuntime(new GameRuntimeOptions { ScreenWidth = 800, ScreenHeight = 600 });
        // The recorder wraps the script: it takes the place of the input source, passes the
        // script's input on and notes it together with the clock's step.
        var recorder = new InputRecorder(path, seed, runtime.Screen, context, runtime.Clock, Script());
        runtime.Input.Source = recorder;
        for (var frame = 1; frame <= Frames; frame++)
            runtime.Frame(StepOf(frame));
        // Completes the file. Until then the end is missing, and the reader refuses a recording
        // without its end as cut short.
        recorder.Dispose();
        return path;
    }

    [Fact]
    public void Replay_GivesTheGameTheRecordedInputAndStepsFrameForFrame_WhateverTheHostSteps()
    {
        var expected = new List<Seen>();
        using (var original = new GameRuntime())
        {
            // The script is played here without a recorder, so the expected values do not depend
            // on the code under test.
            original.Input.Source = Script();
            for (var frame = 1; frame <= Frames; frame++)
            {
                original.Frame(StepOf(frame));
                expected.Add(Observe(original));
            }
        }
        var recording = InputRecording.Read(Record(seed: -7, context: "{\"level\":3}"));

        var replayed = new List<Seen>();
        using (var runtime = new GameRuntime())
        {
            var replay = new InputReplay(recording);
            runtime.Input.Source = replay;
            // The replay fills two roles, input and clock steps; with only the first, the input
            // would match but the steps would be the host's.
            runtime.Clock.StepSource = replay;
            for (var frame = 1; frame <= Frames; frame++)
            {
                // A minimised window pauses the host's clock; the replay plays on.
                runtime.Clock.Paused = frame % 4 == 0;
                // The host offers an even 1/60 each time, which the replay has to overrule with
                // the recorded step.
                runtime.Frame(1f / 60f);
                replayed.Add(Observe(runtime));
            }
            // Frame 40 is a multiple of 4 and left the clock paused, which would hide the host's
            // step checked below.
            runtime.Clock.Paused = false;
            // True once the last recorded frame has been played: at 40 but not yet at 39.
            Assert.True(replay.IsOver(Frames));
            Assert.False(replay.IsOver(Frames - 1));

            // Past its end everything is let go and the host's steps are taken again.
            runtime.Frame(0.05f);
            Assert.Equal(0.05f, runtime.Clock.UnscaledDeltaTime);
            Assert.False(runtime.Input.PrimaryHeld);
            // The script presses F12 at frame 15 and never lets it go, so this release can only
            // come from the replay ending.
            Assert.False(runtime.Input.KeyHeld(Key.F12));
        }

        Assert.Equal(expected, replayed);
        Assert.Equal(-7, recording.Seed);
        Assert.Equal("{\"level\":3}", recording.Context);
        Assert.Equal((800, 600), (recording.ScreenWidth, recording.ScreenHeight));
        Assert.Equal(Frames, recording.FrameCount);
        // Equal frames in a row are kept once: from frame 18 on nothing changes.
        Assert.Equal(Frames - 17, recording.Runs[^1].Count);
    }

    [Fact]
    public void EveryKey_FitsTheRecordedMaskOfHeldKeys()
    {
        var sample = new InputSample();
        var replayed = new InputSample();
        for (var key = 0; key < (int)Key.Count; key++)
        {
            // One key at a time, so a key that falls outside the mask or shares another's bit is
            // caught. The replayed sample is not cleared here, so CopyTo must also let go of the
            // key from the round before.
            Array.Clear(sample.KeysHeld);
            sample.KeysHeld[key] = true;
            InputFrame.From(sample, 0f).CopyTo(replayed);
            Assert.True(replayed.KeysHeld.SequenceEqual(sample.KeysHeld), $"{(Key)key} does not come back alone");
        }
    }

    [Fact]
    public void EveryCutOfAFinishedRecording_IsRefusedAsCutShort_NamingTheFile()
    {
        var path = Record();
        var bytes = File.ReadAllBytes(path);
        // Shorter than the kind mark is not a recording at all; every longer cut is one cut short.
        for (var length = 8; length < bytes.Length; length++)
        {
            // A stream has no path, so the name passed beside it is what the message begins with.
            var e = Assert.Throws<InputRecordingException>(() => InputRecording.Read(new MemoryStream(bytes[..length]), "cut.rec"));
            Assert.StartsWith("cut.rec: ", e.Message);
            Assert.Contains("cut short", e.Message);
        }
    }

    /// <summary>
    /// Each row gives a label, a change to a valid file and a part of the expected message. Numbers
    /// are stored low byte first: 2, 0 at offset 8 reads as version 2, and four zeros at 14, after
    /// the mark, version and seed, make the width 0. Four 0xff bytes at the first run make its
    /// count -1. The total sits in the last four bytes, where 0x7f turns 40 into 127.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged() => new()
    {
        { "another kind of file", _ => "{\"level\":1}\n"u8.ToArray(), "is not an input recording" },
        { "an empty file", _ => [], "is not an input recording" },
        { "a later version", b => With(b, 8, 2, 0), "version 2" },
        { "a screen of no size", b => With(b, 14, 0, 0, 0, 0), "screen size" },
        { "a negative run", b => With(b, RunsStart(b), 0xff, 0xff, 0xff, 0xff), "counts -1 frames" },
        { "flags no input has", b => With(b, RunsStart(b) + 8, 0x80), "values no input has" },
        { "a total that disagrees", b => With(b, b.Length - 4, 0x7f), "ends saying" },
        { "bytes after the end", b => [.. b, 0], "follows its end" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedOrForeignFiles_AreRefusedWithTheirFault(string what, Func<byte[], byte[]> damage, string message)
    {
        // The damage is done to a freshly recorded valid file, so the fault under test is the only
        // one in it.
        var bytes = damage(File.ReadAllBytes(Record()));
        var path = Path.Combine(folder, "damaged.rec");
        File.WriteAllBytes(path, bytes);

        var e = Assert.Throws<InputRecordingException>(() => InputRecording.Read(path));

        // The label is part of the failure text because the rows share one assertion.
        Assert.True(e.Message.StartsWith(path + ": ") && e.Message.Contains(message), $"{what}: {e.Message}");
    }

    // Moves the pointer every frame, so that every frame is a run of its own and the file's buffer fills and is written many times.
    private sealed class Wandering : IInputSource
    {
        public void Sample(int frame, InputSample sample)
        {
            sample.PointerPosition = new Vector2(frame, frame * 0.5f);
            sample.PrimaryHeld = frame % 7 < 4;
            sample.KeysHeld[(int)Key.Space] = frame % 5 == 0;
        }
    }

    [Fact]
    public void RecordingAndReplaying_AllocateNothingPerFrame()
    {
        const int frames = 20_000;
        var path = Path.Combine(folder, "long.rec");
        using var runtime = new GameRuntime();
        var sample = new InputSample();
        var recorder = new InputRecorder(path, 3, runtime.Screen, "", runtime.Clock, new Wandering());
        // The first frame is sampled outside the measured work, so anything set up once on first
        // use is not counted as a cost per frame.
        recorder.Sample(1, sample);

        var recording = HeadlessHost.AllocatedBytesDuring(() =>
        {
            for (var frame = 2; frame <= frames; frame++)
                recorder.Sample(frame, sample);
        });
        // Must come before the file is read, since the end is written here.
        recorder.Dispose();

        var replay = new InputReplay(InputRecording.Read(path));
        // The pointer differs in each frame, so no two frames are merged and there are as many
        // runs as frames.
        Assert.Equal(frames, replay.Recording.Runs.Count);
        replay.Sample(1, sample);
        var steps = 0f;
        var replaying = HeadlessHost.AllocatedBytesDuring(() =>
        {
            for (var frame = 2; frame <= frames; frame++)
            {
                // The clock never ran a frame while recording, so the recorded steps are 0 and
                // their sum stays 0.
                steps += replay.Step(frame, 0f);
                replay.Sample(frame, sample);
            }
        });

        Assert.Equal((0L, 0L), (recording, replaying));
        // Shows that the replay reached the last frame: (20000, 10000).
        Assert.Equal(new Vector2(frames, frames * 0.5f), sample.PointerPosition);
        Assert.Equal(0f, steps);
    }

    [Fact]
    public void ARecordingThatCannotBeWritten_IsRefusedNamingTheFile()
    {
        // A file in the place of a folder makes the path below it impossible to create.
        var blocker = Path.Combine(folder, "file");
        File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, "run.rec");
        using var runtime = new GameRuntime();

        // The constructor itself throws, so the caller learns of it before the run starts and not
        // after playing it.
        var e = Assert.Throws<InputRecordingException>(() => new InputRecorder(path, 1, runtime.Screen, "", runtime.Clock, null));

        Assert.StartsWith(path + ": cannot be written", e.Message);
    }

    // Kind mark, version, seed, width, height, then the context's one-byte length and its text.
    private static int RunsStart(byte[] bytes) => 8 + 2 + 4 + 4 + 4 + 1 + bytes[22];

    /// <summary>
    /// Works on a copy and overwrites without changing the length; the values must fit between the
    /// offset and the end, or CopyTo throws.
    /// </summary>
    private static byte[] With(byte[] bytes, int at, params byte[] values)
    {
        var copy = bytes.ToArray();
        values.CopyTo(copy, at);
        return copy;
    }
}
