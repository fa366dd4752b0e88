/*
 * Checks the clock of AudioSource: when playing ends, and what pausing, looping, pitch, seeking
 * and a change of clip do to Time and IsPlaying. No test installs a backend, so the position has
 * to come from the frames that HeadlessHost steps. The expected numbers follow from the frame
 * length, with FramesUntilStopped counting how many frames a source keeps playing.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    /// <summary>
    /// The frame rate fixes a Step at 0.02 s; changing it would change nearly every expected number
    /// here.
    /// </summary>
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1 }, frameRate: 50);

    public AudioSourceTests() => host.Runtime.Scenes.CreateScene("Test");

    public void Dispose() => host.Dispose();

    private static AudioClip Clip(float seconds, int rate = 1000) =>
        AudioClip.Create("clip", new float[(int)(seconds * rate)], 1, rate);

    /// <summary>
    /// PlayOnAwake is off by default, so a test starts the source with its own Play call.
    /// </summary>
    private static AudioSource NewSource(AudioClip? clip, bool playOnAwake = false)
    {
        var go = new GameObject("Speaker");
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = playOnAwake;
        source.Clip = clip;
        return source;
    }

    /// <summary>
    /// Steps until the source stops and returns the number of frames. The limit keeps a source that
    /// never ends from hanging the test, and a source that isn't playing gives 0.
    /// </summary>
    private int FramesUntilStopped(AudioSource source, int limit = 1000)
    {
        var frames = 0;
        while (source.IsPlaying && frames < limit)
        {
            host.Step();
            frames++;
        }
        return frames;
    }

    [Theory]
    [InlineData(1f, 1f, 50)]
    [InlineData(1f, 2f, 25)]
    [InlineData(1f, 0.5f, 100)]
    [InlineData(0.5f, 1f, 25)]
    public void IsPlaying_EndsWhenTheClipWouldEnd_ScaledByPitch(float seconds, float pitch, int expectedFrames)
    {
        // The expected count is seconds / pitch × 50: one second at pitch 2 takes 25 frames, at
        // pitch 0.5 it takes 100.
        var source = NewSource(Clip(seconds));
        source.Pitch = pitch;
        source.Play();

        Assert.True(source.IsPlaying);
        Assert.Equal(expectedFrames, FramesUntilStopped(source));
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Loop_KeepsPlaying_AndWrapsThePosition()
    {
        var source = NewSource(Clip(1f));
        source.Loop = true;
        source.Play();

        // Sixty frames are 1.2 s, so a 1 s clip has wrapped once and stands at 0.2.
        host.RunFrames(60);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 3);
    }

    [Fact]
    public void EndedSource_IsFree_AndPlaysAgainFromTheStart()
    {
        var source = NewSource(Clip(0.1f));
        source.Play();
        host.RunFrames(10);
        Assert.False(source.IsPlaying);

        source.Play();
        host.Step();

        Assert.True(source.IsPlaying);
        // One frame after the second Play the position is 0.02, so nothing is carried over from
        // the first run.
        Assert.Equal(0.02f, source.Time, 4);
    }

    [Fact]
    public void Pause_HoldsPosition_AndUnPauseGoesOn()
    {
        var source = NewSource(Clip(1f));
        source.Play();
        host.RunFrames(10);
        source.Pause();
        host.RunFrames(100);

        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(0.2f, source.Time, 3);

        source.UnPause();
        // Ten of the clip's 50 frames were used before the pause, and the 100 paused frames must
        // not count, which leaves 40.
        Assert.Equal(40, FramesUntilStopped(source));
    }

    [Fact]
    public void Play_WhilePaused_Resumes_AndStopRewinds()
    {
        var source = NewSource(Clip(1f));
        source.Play();
        host.RunFrames(10);
        source.Pause();
        source.Play();
        host.Step();

        Assert.True(source.IsPlaying);
        // 0.2 s from before the pause plus one frame gives 0.22; a restart would show 0.02.
        Assert.Equal(0.22f, source.Time, 3);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.False(source.IsPaused);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void PlayOnAwake_StartsWhenEnabled_AndDisablingStops()
    {
        var source = NewSource(null);
        // The object is switched off while the source is set up, so that the later activation is
        // what starts it.
        source.GameObject.SetActive(false);
        source.PlayOnAwake = true;
        source.Clip = Clip(1f);
        source.GameObject.SetActive(true);
        Assert.True(source.IsPlaying);

        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, AudioSystem.Of(host.Runtime).ActiveSourceCount);
    }

    [Fact]
    public void Play_WithoutClip_PlaysNothing()
    {
        var source = NewSource(null);
        source.Play();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PitchZero_HoldsPosition_WhileStillPlaying()
    {
        var source = NewSource(Clip(0.1f));
        source.Pitch = 0f;
        source.Play();
        // Twenty frames are 0.4 s, four times the clip's length, yet at pitch 0 the clip never
        // moves on and so never ends.
        host.RunFrames(20);

        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void ChangingClip_WhilePlaying_StopsTheSource()
    {
        var source = NewSource(Clip(1f));
        source.Play();
        // The new clip lasts 2 s, so a source that has stopped one frame later was stopped by the
        // change and not by reaching the end.
        source.Clip = Clip(2f);
        host.Step();

        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Time_Seeks_ClampedToTheClip()
    {
        var source = NewSource(Clip(1f));
        source.Play();
        source.Time = 0.9f;
        // From 0.9 there is 0.1 s left, or 5 frames. The seek to 5 s below stops at the clip's
        // length of 1.
        Assert.Equal(5, FramesUntilStopped(source));

        source.Play();
        source.Time = 5f;
        Assert.Equal(1f, source.Time);
    }

    [Fact]
    public void SteadyFrames_AllocateNothing()
    {
        var source = NewSource(Clip(1f));
        source.Loop = true;
        source.Play();
        // A few frames go first, so that one-time allocations are over before measuring starts.
        host.RunFrames(3);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            source.Volume = i % 2 == 0 ? 0.5f : 1f;
            // Advance is called directly to keep the host's own allocations out of the count. 200
            // steps of 0.02 s are 4 s, so the looping clip also wraps while being measured, and
            // the volume changes on each step.
            source.Advance(0.02f, 100 + i);
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
