/*
 * Checks which calls AudioSystem makes on an IAudioBackend while sources play, pause, seek, change
 * volume and get destroyed. The tests install a RecordingBackend into the runtime of a
 * HeadlessHost, drive an AudioSource, and compare the recorded strings. Install has to come before
 * the first Play, because audio that has been used no longer accepts a backend. Some changes reach
 * the backend only with a frame, so those tests call host.Step() before they look.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioBackendTests : IDisposable
{
    /// <summary>
    /// At 50 frames per second a Step is 0.02 s, which the frame counts below rely on.
    /// </summary>
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1 }, frameRate: 50);

    public AudioBackendTests() => host.Runtime.Scenes.CreateScene("Test");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Writes each call down as text, in order, so one list comparison checks both arguments and
    /// sequence. Update leaves no entry, so it can't disturb the compared lists.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Calls = new();
        public AudioDeviceResult Result = AudioDeviceResult.Opened;
        /// <summary>
        /// Voices are numbered from 0, which is why the first source shows up as voice 0 in the
        /// expected strings.
        /// </summary>
        private int next;

        public AudioDeviceResult Open() { Calls.Add("open"); return Result; }
        public int CreateVoice(AudioClip clip) { Calls.Add($"create {clip.Name}"); return next++; }
        public void ReleaseVoice(int voice) => Calls.Add($"release {voice}");
        public void Play(int voice, float startSeconds) => Calls.Add($"play {voice} {startSeconds}");
        public void Pause(int voice) => Calls.Add($"pause {voice}");
        public void Resume(int voice) => Calls.Add($"resume {voice}");
        public void Stop(int voice) => Calls.Add($"stop {voice}");
        public void SetVolume(int voice, float volume) => Calls.Add($"volume {voice} {volume}");
        public void SetPitch(int voice, float pitch) => Calls.Add($"pitch {voice} {pitch}");
        public void SetLoop(int voice, bool loop) => Calls.Add($"loop {voice} {loop}");
        public void Update() { }
        public void Close() => Calls.Add("close");
    }

    /// <summary>
    /// At 1000 Hz mono, 0.1 s becomes 100 samples. They are all zero, since only the calls and the
    /// timing are checked.
    /// </summary>
    private static AudioSource NewSource(string clipName, float seconds)
    {
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.Clip = AudioClip.Create(clipName, new float[(int)(seconds * 1000)], 1, 1000);
        return source;
    }

    [Fact]
    public void Backend_IsToldToPlayPauseResumeStop_WithVolumeAndPitch()
    {
        var backend = new RecordingBackend();
        AudioSystem.Install(host.Runtime, backend);
        var source = NewSource("beep", 1f);
        source.Volume = 0.5f;
        source.Pitch = 1.5f;

        source.Play();
        source.Pause();
        source.UnPause();
        // Muting is expected as a volume of 0 on the running voice, not as a pause or stop.
        source.Mute = true;
        host.Step();
        source.Stop();

        Assert.Equal(new[]
        {
            "open", "create beep", "volume 0 0.5", "pitch 0 1.5", "loop 0 False", "play 0 0",
            "pause 0", "resume 0", "volume 0 0", "stop 0",
        }, backend.Calls);
    }

    [Fact]
    public void MasterVolume_ScalesWhatTheBackendIsTold_FromTheEndOfTheFrame()
    {
        var backend = new RecordingBackend();
        var system = AudioSystem.Install(host.Runtime, backend);
        var source = NewSource("beep", 1f);
        source.Volume = 0.8f;
        source.Play();
        system.MasterVolume = 0.5f;
        // Play has sent the source's own 0.8 by now; the scaled 0.8 × 0.5 = 0.4 must wait for the
        // frame.
        Assert.DoesNotContain("volume 0 0.4", backend.Calls);

        host.Step();
        Assert.Equal("volume 0 0.4", backend.Calls.Last(c => c.StartsWith("volume")));
    }

    [Fact]
    public void Seeking_WhilePaused_RestartsTheVoiceThereOnResume()
    {
        var backend = new RecordingBackend();
        AudioSystem.Install(host.Runtime, backend);
        var source = NewSource("music", 10f);
        source.Play();
        source.Time = 2f;
        source.Pause();
        // A seek while playing restarts the voice at once, as "play 0 2". A seek while paused
        // sends nothing until UnPause, which then plays from 5 instead of resuming.
        source.Time = 5f;
        source.UnPause();

        Assert.Equal(new[] { "play 0 0", "play 0 2", "pause 0", "play 0 5" }, backend.Calls.Where(c => c.StartsWith("play") || c.StartsWith("pause")));
    }

    [Fact]
    public void NoDevice_LogsOneWarning_AndSourcesStillKeepTime()
    {
        var backend = new RecordingBackend { Result = AudioDeviceResult.NoDevice("no sound card") };
        var system = AudioSystem.Install(host.Runtime, backend);
        var a = NewSource("a", 0.1f);
        var b = NewSource("b", 0.1f);
        a.Play();
        b.Play();
        // Ten frames are 0.2 s, twice the clip length, so the source must have ended by its own
        // clock without any voice.
        host.RunFrames(10);

        Assert.False(system.HasDevice);
        Assert.Equal(new[] { "open" }, backend.Calls);
        var warning = Assert.Single(host.Runtime.LogMemory.Messages(LogLevel.Warning));
        Assert.Contains("no sound card", warning);
        Assert.False(a.IsPlaying);
    }

    [Fact]
    public void Install_AfterAudioWasUsed_Throws()
    {
        // No backend was installed here, yet playing already counts as use, so the later Install
        // is refused.
        NewSource("a", 1f).Play();
        Assert.Throws<InvalidOperationException>(() => AudioSystem.Install(host.Runtime, new RecordingBackend()));
    }

    [Fact]
    public void DestroyedSource_ReleasesItsVoice_AndDisposeClosesTheDevice()
    {
        var backend = new RecordingBackend();
        AudioSystem.Install(host.Runtime, backend);
        var source = NewSource("a", 1f);
        source.Play();
        EngineObject.Destroy(source.GameObject);
        // The frame lets the destruction be carried out before the list is read.
        host.Step();

        Assert.Contains("release 0", backend.Calls);
        host.Runtime.Dispose();
        // Close has to be the last entry: no voice may be touched once the device is closed.
        Assert.Equal("close", backend.Calls[^1]);
    }
}
