using Engine;
using Engine.Audio;

namespace SoundDesigner;

/// <summary>
/// A mono buffer that notes, glides and noise bursts are added into, at a time in seconds. A looping buffer wraps
/// whatever rings past its end around to its start, so the loop joins itself exactly; a one-shot buffer drops it.
/// </summary>
public sealed class MixBuffer
{
    // Below this a decaying note is inaudible after 16-bit rounding; stopping there keeps generation quick.
    private const float Silent = 1e-5f;

    public MixBuffer(int length, int sampleRate, bool loop)
    {
        if (length <= 0)
            throw new ArgumentOutOfRangeException(nameof(length), length, "A sound needs at least one sample.");
        Samples = new float[length];
        SampleRate = sampleRate;
        Loop = loop;
    }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public bool Loop { get; }

    public static MixBuffer OneShot(float seconds, int sampleRate) => new(AudioSynth.SampleCount(seconds, sampleRate), sampleRate, false);

    /// <summary>A note of <paramref name="voice"/>: held for <paramref name="length"/> seconds, then released.</summary>
    public void Note(float at, float frequency, float length, float gain, Voice voice) =>
        Glide(at, frequency, frequency, length, gain, voice);

    /// <summary>A note of the MIDI number <paramref name="midi"/>.</summary>
    public void Note(float at, int midi, float length, float gain, Voice voice) =>
        Note(at, AudioSynth.NoteFrequency(midi), length, gain, voice);

    /// <summary>
    /// A note whose pitch glides exponentially from <paramref name="from"/> to <paramref name="to"/> Hz over
    /// <paramref name="length"/> seconds (and stays there through the release).
    /// </summary>
    public void Glide(float at, float from, float to, float length, float gain, Voice voice)
    {
        var start = Index(at);
        var held = Math.Max(1, (int)(length * SampleRate));
        var release = Math.Max(1, (int)(voice.Release * SampleRate));
        var attack = Math.Max(1, (int)(voice.Attack * SampleRate));
        var total = held + release;
        var ratio = Math.Log(to / (double)from);
        var highest = 0.45 * SampleRate;
        foreach (var p in voice.Partials)
        {
            var phase = 0.0;
            var fall = p.Decay > 0f ? Math.Exp(-1.0 / (p.Decay * SampleRate)) : 1.0;
            var level = (double)gain * p.Gain;
            for (var i = 0; i < total; i++)
            {
                var env = level;
                if (i < attack)
                    env *= (double)i / attack;
                if (i >= held)
                    env *= 1.0 - (double)(i - held) / release;
                if (p.Decay > 0f && level < Silent)
                    break;
                var t = Math.Min(1.0, (double)i / held);
                var f = from * Math.Exp(ratio * t) * p.Ratio;
                if (voice.VibratoDepth > 0f)
                    f *= 1.0 + voice.VibratoDepth * Math.Sin(Math.Tau * voice.VibratoRate * i / SampleRate);
                // A partial above the highest frequency the rate can hold would fold back as a harsh, off-key tone.
                if (f < highest)
                    Add(start + i, (float)(env * Math.Sin(phase * Math.Tau)));
                phase += f / SampleRate;
                phase -= Math.Floor(phase);
                level *= fall;
            }
        }
    }

    /// <summary>
    /// A burst of noise that dies away with the time constant <paramref name="decay"/>: <paramref name="brightness"/>
    /// near 1 keeps it hissy, near 0 makes it dull; <paramref name="highPass"/> removes the rumble (for hats, splinters).
    /// </summary>
    public void Noise(float at, float seconds, float gain, float decay, float brightness, bool highPass, RandomSource random)
    {
        var start = Index(at);
        var n = Math.Max(1, (int)(seconds * SampleRate));
        var fall = Math.Exp(-1.0 / (decay * SampleRate));
        var level = (double)gain;
        var low = 0f;
        var previous = 0f;
        var attack = Math.Max(1, SampleRate / 2000);
        var fade = Math.Max(1, SampleRate / 200);
        for (var i = 0; i < n; i++)
        {
            var white = random.Range(-1f, 1f);
            low += brightness * (white - low);
            var x = highPass ? low - previous : low;
            previous = low;
            var env = level * Math.Min(1.0, (double)(i + 1) / attack) * Math.Min(1.0, (double)(n - i) / fade);
            Add(start + i, (float)(env * x));
            level *= fall;
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/> (a silent buffer stays silent).</summary>
    public void Normalize(float peak)
    {
        var max = 0f;
        foreach (var s in Samples)
            max = Math.Max(max, Math.Abs(s));
        if (max > 0f)
            AudioSynth.Gain(Samples, peak / max);
    }

    /// <summary>Ramps the last <paramref name="seconds"/> down to silence, so a one-shot never ends on a click.</summary>
    public void FadeOut(float seconds)
    {
        var n = Math.Min(Samples.Length, Math.Max(1, (int)(seconds * SampleRate)));
        for (var i = 0; i < n; i++)
            Samples[Samples.Length - 1 - i] *= (float)i / n;
    }

    private int Index(float at) => (int)MathF.Round(at * SampleRate);

    private void Add(int index, float value)
    {
        if (Loop)
        {
            index %= Samples.Length;
            if (index < 0)
                index += Samples.Length;
        }
        else if (index < 0 || index >= Samples.Length)
            return;
        Samples[index] += value;
    }
}
