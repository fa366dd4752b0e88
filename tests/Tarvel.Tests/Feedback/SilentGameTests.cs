/*
 * Plays the first level from launch to its completed phase with an audio backend whose device
 * refuses to open, and checks that the game still asks for its sounds. The constructor puts that
 * backend into the runtime before the test builds the scene, so the whole run meets the missing
 * device. The evidence comes from two records kept during the run: the sound manager's history of
 * requests and the log held in memory.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Oberin.Levels;
using Oberin.SFX;
using Tarvel.Flow;

namespace Tarvel.Tests.Feedback;

/// <summary>The game on a machine whose audio device does not open: every sound of a level is asked for and none is heard.</summary>
public sealed class SilentGameTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvel-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;

    private sealed class NoSoundCard : IAudioBackend
    {
        public AudioDeviceResult Open() => AudioDeviceResult.NoDevice("no sound card");

        /// <summary>
        /// The one member that throws: asking for a voice after the failed open breaks loudly,
        /// while the calls below do nothing and leave no trace.
        /// </summary>
        public int CreateVoice(AudioClip clip) => throw new InvalidOperationException("a voice of a device that did not open");

        public void ReleaseVoice(int voice) { }

        public void Play(int voice, float startSeconds) { }

        public void Pause(int voice) { }

        public void Resume(int voice) { }

        public void Stop(int voice) { }

        public void SetVolume(int voice, float volume) { }

        public void SetPitch(int voice, float pitch) { }

        public void SetLoop(int voice, bool loop) { }

        public void Update() { }

        public void Close() { }
    }

    public SilentGameTests()
    {
        host = new HeadlessHost(GameTestOptions.For(dataDir));
        AudioSystem.Install(host.Runtime, new NoSoundCard());
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Fact]
    public void WithoutADevice_ALevelsSoundsAreAskedFor_WithTheOneWarningAndNothingElse()
    {
        var game = GameScene.Build(host.Runtime);
        bool InPhase<T>() where T : LevelPhase => game.Controller.CurrentPhaseIndex >= 0 && game.Controller.GetCurrentPhase() is T { HasEnteredPhase: true };
        host.RunUntil("the play phase", InPhase<PlayPhase>);
        host.Input.Hold(new Vector2(640f, 360f));
        host.RunUntil("the completed phase", InPhase<LevelCompletedPhase>, 90f);
        // One more second lets the sounds that follow the completed phase enter the history before
        // it is read.
        host.RunSeconds(1f);

        Assert.False(AudioSystem.Of(host.Runtime).HasDevice);
        Assert.True(SFXManager.Instance!.History.Count >= 3, $"{SFXManager.Instance.History.Count} sounds asked for");
        Assert.Same(game.Feedback.CheerSound.SfxToPlay, SFXManager.Instance.History[SFXManager.Instance.History.Count - 1].Sfx);
        var warnings = host.Runtime.LogMemory.Messages(LogLevel.Warning).ToList();
        // At least three sounds were requested but just one warning is allowed, so a warning per
        // sound would fail here.
        Assert.Single(warnings);
        Assert.Contains("No audio device", warnings[0]);
        Assert.Empty(host.Runtime.LogMemory.Messages(LogLevel.Error));
    }
}
