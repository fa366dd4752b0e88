/*
 * Tests how MixBuffer places notes, by looking for non-zero samples or by comparing two mixes
 * sample for sample.
 */
using SoundDesigner;

namespace Tarvel.Tests.Content;

public class MixBufferTests
{
    private static readonly Voice Ringing = new(new Partial[] { new(1f, 1f, 0f) }, 0.001f, 0.01f);

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void NoteRingingPastTheEnd_WrapsOntoTheStart_OnlyInALoop(bool loop, bool startSounds)
    {
        // One second at 1000 samples a second: a note from 0.9 s lasting 0.15 s ends at 1.05 s, so
        // its last 50 samples or so pass the end.
        var b = new MixBuffer(1000, 1000, loop);

        b.Note(0.9f, 50f, 0.15f, 0.5f, Ringing);

        Assert.NotEqual(0f, b.Samples[950]);
        Assert.Equal(startSounds, b.Samples.AsSpan(0, 40).ContainsAnyExcept(0f));
        Assert.False(b.Samples.AsSpan(300, 500).ContainsAnyExcept(0f));
    }

    [Fact]
    public void Partial_AboveWhatTheRateCanHold_IsLeftOut()
    {
        var b = new MixBuffer(2000, 8000, loop: false);
        // The second partial lies at 4 * 1000 = 4000 Hz, half the 8000 Hz rate.
        var voice = new Voice(new Partial[] { new(1f, 1f, 0f), new(4f, 1f, 0f) });

        b.Note(0f, 1000f, 0.2f, 0.5f, voice);

        var alone = new MixBuffer(2000, 8000, loop: false);
        alone.Note(0f, 1000f, 0.2f, 0.5f, new Voice(new Partial[] { new(1f, 1f, 0f) }));
        Assert.Equal(alone.Samples, b.Samples);
    }
}
