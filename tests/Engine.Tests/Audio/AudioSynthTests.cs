/*
 * Checks the sounds that AudioSynth computes: raw tones and noise, the envelope and mixing steps
 * that work in place on a sample array, and the finished clips. Results are tested by length, peak
 * and zero crossings where exact samples would tie the tests to one formula.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioSynthTests
{
    [Theory]
    [InlineData(Waveform.Sine, 0.5f, 8000)]
    [InlineData(Waveform.Square, 0.25f, 44100)]
    [InlineData(Waveform.Triangle, 1f, 22050)]
    [InlineData(Waveform.Saw, 0.01f, 8000)]
    public void Tone_HasTheLengthAndPeakAsked(Waveform waveform, float seconds, int rate)
    {
        var samples = AudioSynth.Tone(440f, seconds, waveform, 0.4f, rate);

        Assert.Equal((int)MathF.Round(seconds * rate), samples.Length);
        var peak = samples.Max(MathF.Abs);
        // The peak may fall short of 0.4 because samples can miss the crest of a wave; the 1e-6 on
        // top allows for rounding.
        Assert.InRange(peak, 0.3f, 0.4f + 1e-6f);
    }

    [Fact]
    public void Tone_CrossesZeroTwicePerCycle()
    {
        // 100 cycles with two crossings each make about 200. The range leaves room for how the
        // first and last samples are counted.
        var samples = AudioSynth.Tone(100f, 1f, Waveform.Sine, 0.5f, 8000);
        var crossings = 0;
        for (var i = 1; i < samples.Length; i++)
            if (samples[i - 1] < 0 != samples[i] < 0)
                crossings++;
        Assert.InRange(crossings, 198, 201);
    }

    [Fact]
    public void Envelope_StartsAndEndsSilent_AndHoldsTheSustainLevel()
    {
        var samples = Enumerable.Repeat(1f, 1000).ToArray();
        // With 1000 samples at 1000 Hz, the attack ends at sample 100, the decay at 200, and the
        // release runs from 800 to the end. Sample 900 is halfway through the release, so 0.5 has
        // dropped to 0.25.
        AudioSynth.Envelope(samples, attack: 0.1f, decay: 0.1f, sustain: 0.5f, release: 0.2f, sampleRate: 1000);

        Assert.Equal(0f, samples[0]);
        Assert.Equal(1f, samples[100], 3);
        Assert.Equal(0.5f, samples[500], 3);
        Assert.Equal(0.25f, samples[900], 2);
        Assert.InRange(samples[^1], 0f, 0.01f);
    }

    [Fact]
    public void Noise_IsReproducibleFromTheSeed()
    {
        // Each call gets a fresh source with the same seed, since a shared one would carry on its
        // sequence and give different noise.
        var a = AudioSynth.Noise(0.1f, 0.5f, new RandomSource(7), 8000);
        var b = AudioSynth.Noise(0.1f, 0.5f, new RandomSource(7), 8000);
        Assert.Equal(a, b);
        Assert.All(a, s => Assert.InRange(s, -0.5f, 0.5f));
    }

    [Fact]
    public void MixInto_DropsWhatRunsPastTheEnd()
    {
        var target = new float[10];
        // 0.006 s is index 6, so four of the ten samples fit, each at 1 × 0.5, and the other six
        // are dropped.
        AudioSynth.MixInto(target, Enumerable.Repeat(1f, 10).ToArray(), offsetSeconds: 0.006f, gain: 0.5f, sampleRate: 1000);
        Assert.Equal(new[] { 0f, 0, 0, 0, 0, 0, 0.5f, 0.5f, 0.5f, 0.5f }, target);
    }

    [Fact]
    public void MusicLoop_LastsNotesTimesBeat_WithinFullScale()
    {
        var clip = AudioSynth.MusicLoop("Loop", new[] { 60, 64, 67, -1, 62, 65, 69, 72 }, beatSeconds: 0.25f, sampleRate: 8000);

        // Eight entries of 0.25 s make 2 s, so the -1 takes up a beat like the notes do.
        Assert.Equal(2f, clip.Length, 4);
        Assert.Equal(1, clip.Channels);
        var samples = clip.Samples.ToArray();
        Assert.All(samples, s => Assert.InRange(s, -1f, 1f));
        Assert.Contains(samples, s => MathF.Abs(s) > 0.1f);
    }

    [Fact]
    public void ReadyMadeEffects_AreShortAndAudible()
    {
        foreach (var clip in new[] { AudioSynth.Click(), AudioSynth.Chime(), AudioSynth.Fail(), AudioSynth.Whoosh(new RandomSource(1)) })
        {
            Assert.InRange(clip.Length, 0.05f, 0.6f);
            Assert.Contains(clip.Samples.ToArray(), s => MathF.Abs(s) > 0.05f);
        }
    }
}
