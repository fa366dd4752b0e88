/*
 * Tests the record of started sounds that the sound effect manager keeps, and the pitch factor
 * given to a play. Sounds are played through the manager or a play object, then the history or the
 * busy channel is inspected. Only three channels exist, so the tests use long clips to keep them
 * busy and stop short ones by hand to free them.
 */
using Engine;
using Engine.Facilities;
using Oberin.Haptics;
using Oberin.SFX;
using Oberin.UI;

namespace Oberin.Tests.Feedback;

public class SfxHistoryTests : FeedbackTestBase
{
    [Fact]
    public void History_KeepsWhatStartedWithItsVolumeAndPitch_AndNotWhatWasIgnoredOrDropped()
    {
        var manager = SFXManager.Instance!;
        var a = new SFXClip { Clip = Clip("a", 5f), Volume = 0.8f, Pitch = 1.5f };
        var b = Sfx(Clip("b", 5f));
        manager.PlaySFX(a, null);
        // A silent clip is ignored before it takes a channel. Had it taken one, "c" would have
        // found none free and would be missing from the history.
        manager.PlaySFX(new SFXClip { Clip = Clip("silent", 1f), Volume = 0f }, null);
        manager.PlaySFX(b, null, pitchFactor: 2f);
        manager.PlaySFX(Sfx(Clip("c", 5f)), null);
        // Every one of the three channels is busy now.
        manager.PlaySFX(Sfx(Clip("d", 5f)), null);

        var history = manager.History;
        Assert.Equal(3, history.Count);
        // The entry holds the volume actually played, 0.4 for a clip set to 0.8, and the pitch.
        // The frame number matches because no frame is run in between.
        Assert.Equal(new SFXPlayed(a, a.Clip!, 0.4f, 1.5f, Time.FrameCount), history[0]);
        Assert.Same(b, history[1].Sfx);
        Assert.Equal(2f, history[1].Pitch, 5);
        Assert.Equal("c", history[2].Clip.Name);
    }

    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(1.5f, 0f, 2f)]
    [InlineData(0.5f, 0.1f, 3f)]
    public void PitchFactor_ScalesThePitchVariationIncluded(float pitch, float variation, float factor)
    {
        var manager = SFXManager.Instance!;
        var sfx = new SFXClip { Clip = Clip("c", 0.01f), Pitch = pitch, PitchVariation = variation };
        // The variation is random, so several plays are tried. With pitch 0.5, variation 0.1 and
        // factor 3 the range is 1.2 to 1.8: the factor scales the spread as well. Stopping the
        // channel lets the next round find its own.
        for (var i = 0; i < 10; i++)
        {
            new SFXPlay(sfx).Play(factor);
            var channel = manager.SoundChannels.First(c => c.IsPlaying);
            Assert.InRange(channel.Pitch, (pitch - variation) * factor - 1e-5f, (pitch + variation) * factor + 1e-5f);
            channel.Stop();
        }
    }

    [Fact]
    public void History_PastItsCapacity_ForgetsTheOldestFirst()
    {
        var manager = SFXManager.Instance!;
        // Five more than fit, so c0 to c4 are forgotten and index 0 holds c5, while TotalCount
        // still counts them.
        var clips = Enumerable.Range(0, SFXHistory.Capacity + 5).Select(i => Sfx(Clip($"c{i}", 0.01f))).ToArray();
        foreach (var sfx in clips)
        {
            manager.PlaySFX(sfx, null);
            // Frees the channel for the next play; with the channels full, plays would be dropped
            // and not recorded.
            manager.SoundChannels[0].Stop();
        }

        Assert.Equal(SFXHistory.Capacity, manager.History.Count);
        Assert.Equal(SFXHistory.Capacity + 5, manager.History.TotalCount);
        Assert.Same(clips[5], manager.History[0].Sfx);
        Assert.Same(clips[^1], manager.History[SFXHistory.Capacity - 1].Sfx);
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.History[SFXHistory.Capacity]);
        manager.History.Clear();
        Assert.Equal(0, manager.History.Count);
    }
}
