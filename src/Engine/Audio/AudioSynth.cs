namespace Engine.Audio;

/// <summary>The shape of one cycle of a synthesised tone.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
}

/// <summary>
/// Small building blocks for making sounds in code: tones, sweeps, noise, an attack-decay-sustain-release envelope,
/// mixing, and a few ready-made effects and a music loop, so the game has sound without recorded files.
/// All buffers are mono float samples in [-1, 1] at <see cref="SampleRate"/> unless a rate is given.
/// </summary>
/// <remarks>Meant for loading time, not for the frame loop: every call that answers a buffer allocates it.</remarks>
public static class AudioSynth
{
    /// <summary>The sample rate used when none is given.</summary>
    public const int SampleRate = 44100;

    /// <summary>The number of samples for <paramref name="seconds"/> at <paramref name="sampleRate"/> (rounded to the nearest, never negative).</summary>
    public static int SampleCount(float seconds, int sampleRate = SampleRate) =>
        Math.Max(0, (int)MathF.Round(seconds * sampleRate));

    /// <summary>A tone of constant frequency.</summary>
    public static float[] Tone(float frequency, float seconds, Waveform waveform = Waveform.Sine, float amplitude = 0.5f, int sampleRate = SampleRate) =>
        Sweep(frequency, frequency, seconds, waveform, amplitude, sampleRate);

    /// <summary>A tone whose frequency glides linearly from <paramref name="startFrequency"/> to <paramref name="endFrequency"/>.</summary>
    public static float[] Sweep(float startFrequency, float endFrequency, float seconds, Waveform waveform = Waveform.Sine, float amplitude = 0.5f, int sampleRate = SampleRate)
    {
        CheckRate(sampleRate);
        var n = SampleCount(seconds, sampleRate);
        var result = new float[n];
        var phase = 0.0;
        for (var i = 0; i < n; i++)
        {
            var t = n > 1 ? (float)i / (n - 1) : 0f;
            var f = startFrequency + (endFrequency - startFrequency) * t;
            result[i] = amplitude * Oscillator(waveform, (float)phase);
            phase += f / sampleRate;
            phase -= Math.Floor(phase);
        }
        return result;
    }

    /// <summary>White noise drawn from <paramref name="random"/> (the engine's source when none is given).</summary>
    public static float[] Noise(float seconds, float amplitude = 0.5f, RandomSource? random = null, int sampleRate = SampleRate)
    {
        CheckRate(sampleRate);
        random ??= GameRuntime.Current.Random;
        var result = new float[SampleCount(seconds, sampleRate)];
        for (var i = 0; i < result.Length; i++)
            result[i] = amplitude * random.Range(-1f, 1f);
        return result;
    }

    /// <summary>Silence.</summary>
    public static float[] Silence(float seconds, int sampleRate = SampleRate) => new float[SampleCount(seconds, sampleRate)];

    /// <summary>
    /// Shapes <paramref name="samples"/> in place with an attack-decay-sustain-release envelope: the level rises from 0
    /// to 1 over <paramref name="attack"/> seconds, falls to <paramref name="sustain"/> over <paramref name="decay"/>,
    /// holds, and falls to 0 over the last <paramref name="release"/> seconds of the buffer. Answers the same buffer.
    /// </summary>
    public static float[] Envelope(float[] samples, float attack, float decay, float sustain, float release, int sampleRate = SampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        CheckRate(sampleRate);
        var n = samples.Length;
        var a = SampleCount(attack, sampleRate);
        var d = SampleCount(decay, sampleRate);
        var r = Math.Min(n, SampleCount(release, sampleRate));
        var releaseStart = n - r;
        for (var i = 0; i < n; i++)
        {
            float level;
            if (i < a)
                level = (float)i / a;
            else if (i < a + d)
                level = 1f + (sustain - 1f) * (i - a) / d;
            else
                level = sustain;
            if (i >= releaseStart && r > 0)
                level *= (float)(n - i) / r;
            samples[i] *= level;
        }
        return samples;
    }

    /// <summary>Multiplies every sample by <paramref name="gain"/> in place; answers the same buffer.</summary>
    public static float[] Gain(float[] samples, float gain)
    {
        ArgumentNullException.ThrowIfNull(samples);
        for (var i = 0; i < samples.Length; i++)
            samples[i] *= gain;
        return samples;
    }

    /// <summary>
    /// Adds <paramref name="source"/> × <paramref name="gain"/> into <paramref name="target"/> starting at
    /// <paramref name="offsetSeconds"/>; what runs past the end of the target is dropped. Answers the target.
    /// </summary>
    public static float[] MixInto(float[] target, float[] source, float offsetSeconds = 0f, float gain = 1f, int sampleRate = SampleRate)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(source);
        var start = SampleCount(offsetSeconds, sampleRate);
        var count = Math.Min(source.Length, target.Length - start);
        for (var i = 0; i < count; i++)
            target[start + i] += source[i] * gain;
        return target;
    }

    /// <summary>Joins buffers one after another.</summary>
    public static float[] Concat(params float[][] parts)
    {
        var total = 0;
        foreach (var p in parts)
            total += p.Length;
        var result = new float[total];
        var at = 0;
        foreach (var p in parts)
        {
            p.CopyTo(result, at);
            at += p.Length;
        }
        return result;
    }

    /// <summary>Limits every sample to [-1, 1] in place; answers the same buffer.</summary>
    public static float[] Clip(float[] samples)
    {
        for (var i = 0; i < samples.Length; i++)
            samples[i] = Math.Clamp(samples[i], -1f, 1f);
        return samples;
    }

    /// <summary>The frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float NoteFrequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>A mono clip over <paramref name="samples"/>.</summary>
    public static AudioClip ToClip(string name, float[] samples, int sampleRate = SampleRate) =>
        AudioClip.Create(name, samples, 1, sampleRate);

    /// <summary>A short soft click for button presses (about 60 ms).</summary>
    public static AudioClip Click(int sampleRate = SampleRate) =>
        ToClip("Click", Envelope(Sweep(1400f, 700f, 0.06f, Waveform.Triangle, 0.6f, sampleRate), 0.002f, 0.02f, 0.3f, 0.03f, sampleRate), sampleRate);

    /// <summary>A two-note rising chime for rewards (about 0.3 s).</summary>
    public static AudioClip Chime(int sampleRate = SampleRate)
    {
        var a = Envelope(Tone(NoteFrequency(83), 0.12f, Waveform.Sine, 0.5f, sampleRate), 0.005f, 0.05f, 0.6f, 0.05f, sampleRate);
        var b = Envelope(Tone(NoteFrequency(88), 0.2f, Waveform.Sine, 0.5f, sampleRate), 0.005f, 0.08f, 0.5f, 0.12f, sampleRate);
        return ToClip("Chime", Concat(a, b), sampleRate);
    }

    /// <summary>A falling buzz for failures (about 0.5 s).</summary>
    public static AudioClip Fail(int sampleRate = SampleRate) =>
        ToClip("Fail", Envelope(Sweep(330f, 110f, 0.5f, Waveform.Square, 0.25f, sampleRate), 0.01f, 0.1f, 0.7f, 0.2f, sampleRate), sampleRate);

    /// <summary>A burst of noise falling off quickly, for a cut or a hit (about 0.25 s).</summary>
    public static AudioClip Whoosh(RandomSource random, int sampleRate = SampleRate) =>
        ToClip("Whoosh", Envelope(Noise(0.25f, 0.4f, random, sampleRate), 0.02f, 0.08f, 0.3f, 0.15f, sampleRate), sampleRate);

    /// <summary>
    /// A seamless music loop: a melody of <paramref name="notes"/> (MIDI numbers, a negative number rests), one per
    /// beat, over a bass note held for each bar of four beats. Its length is exactly notes × beat seconds.
    /// </summary>
    public static AudioClip MusicLoop(string name, int[] notes, float beatSeconds = 0.25f, Waveform lead = Waveform.Triangle, int sampleRate = SampleRate)
    {
        ArgumentNullException.ThrowIfNull(notes);
        if (notes.Length == 0)
            throw new ArgumentException($"Music loop '{name}' has no notes.", nameof(notes));
        var beat = SampleCount(beatSeconds, sampleRate);
        var result = new float[beat * notes.Length];
        var beatLength = (float)beat / sampleRate;
        for (var i = 0; i < notes.Length; i++)
        {
            var start = (float)(i * beat) / sampleRate;
            if (notes[i] >= 0)
            {
                var tone = Envelope(Tone(NoteFrequency(notes[i]), beatLength, lead, 0.3f, sampleRate), 0.005f, beatLength * 0.3f, 0.6f, beatLength * 0.3f, sampleRate);
                MixInto(result, tone, start, 1f, sampleRate);
            }
            if (i % 4 == 0)
            {
                var root = notes[i] >= 0 ? notes[i] - 24 : 45;
                var barLength = Math.Min(4, notes.Length - i) * beatLength;
                var bass = Envelope(Tone(NoteFrequency(root), barLength, Waveform.Sine, 0.25f, sampleRate), 0.01f, 0.1f, 0.8f, 0.05f, sampleRate);
                MixInto(result, bass, start, 1f, sampleRate);
            }
        }
        return ToClip(name, Clip(result), sampleRate);
    }

    private static float Oscillator(Waveform waveform, float phase) => waveform switch
    {
        Waveform.Sine => MathF.Sin(phase * MathF.Tau),
        Waveform.Square => phase < 0.5f ? 1f : -1f,
        Waveform.Triangle => phase < 0.5f ? 4f * phase - 1f : 3f - 4f * phase,
        _ => 2f * phase - 1f,
    };

    private static void CheckRate(int sampleRate)
    {
        if (sampleRate <= 0)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be positive.");
    }
}
