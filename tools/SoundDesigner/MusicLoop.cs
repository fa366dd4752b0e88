using Engine;

namespace SoundDesigner;

/// <summary>
/// The game's music: eight bars of a cheerful loop in C major (C, G, Am, F, C, G, F, G) at 140 beats a minute, with
/// a round bass, off-beat keys over a quiet pad, a light mallet melody and soft drums. The last bar's G leads back
/// into the first bar's C, and everything that rings past the end is wrapped onto the start, so the loop is seamless.
/// </summary>
public static class MusicLoop
{
    public const int BeatsPerMinute = 140;
    public const int Bars = 8;
    private const int BeatsPerBar = 4;

    // Root (MIDI) and the three chord tones voiced around middle C, one entry per bar.
    private static readonly int[] Roots = { 48, 43, 45, 41, 48, 43, 41, 43 };
    private static readonly int[][] Chords =
    {
        new[] { 60, 64, 67 }, new[] { 59, 62, 67 }, new[] { 60, 64, 69 }, new[] { 60, 65, 69 },
        new[] { 60, 64, 67 }, new[] { 59, 62, 67 }, new[] { 60, 65, 69 }, new[] { 59, 62, 67 },
    };

    // The melody as (note, eighths) pairs per bar, each bar filling eight eighths; -1 rests.
    private static readonly int[][] Melody =
    {
        new[] { 76, 2, 79, 1, 76, 1, 72, 2, 74, 1, 76, 1 },
        new[] { 74, 2, 71, 1, 74, 1, 79, 3, -1, 1 },
        new[] { 72, 2, 76, 1, 72, 1, 69, 2, 71, 1, 72, 1 },
        new[] { 74, 2, 72, 1, 69, 1, 72, 3, -1, 1 },
        new[] { 76, 2, 79, 1, 81, 1, 79, 2, 76, 1, 74, 1 },
        new[] { 74, 2, 79, 1, 74, 1, 71, 3, -1, 1 },
        new[] { 72, 1, 74, 1, 77, 2, 76, 1, 74, 1, 72, 2 },
        new[] { 74, 3, 71, 1, 67, 2, -1, 2 },
    };

    /// <summary>The loop's length in samples: a whole number of beats, so tempo and loop point agree exactly.</summary>
    public static int Length(int sampleRate) => SamplesPerBeat(sampleRate) * BeatsPerBar * Bars;

    public static float[] Render(RandomSource random, int sampleRate)
    {
        var b = new MixBuffer(Length(sampleRate), sampleRate, loop: true);
        var beat = (float)SamplesPerBeat(sampleRate) / sampleRate;
        var eighth = beat / 2f;
        var bar = beat * BeatsPerBar;
        for (var i = 0; i < Bars; i++)
        {
            var t = i * bar;
            foreach (var n in Chords[i])
            {
                b.Note(t, n, bar * 0.95f, 0.035f, Voice.Pad);
                for (var k = 0; k < BeatsPerBar; k++)
                    b.Note(t + k * beat + eighth, n, eighth * 0.8f, 0.06f, Voice.Keys);
            }

            var root = Roots[i];
            b.Note(t, root, eighth * 1.6f, 0.32f, Voice.Bass);
            b.Note(t + 3 * eighth, root, eighth * 0.8f, 0.24f, Voice.Bass);
            b.Note(t + 4 * eighth, root + 7, eighth * 1.6f, 0.28f, Voice.Bass);
            b.Note(t + 6 * eighth, root + 12, eighth * 0.8f, 0.2f, Voice.Bass);

            var at = 0;
            for (var m = 0; m < Melody[i].Length; m += 2)
            {
                var note = Melody[i][m];
                var length = Melody[i][m + 1];
                if (note >= 0)
                    b.Note(t + at * eighth, note, length * eighth * 0.85f, 0.28f, Voice.Mallet);
                at += length;
            }

            Drums(b, t, beat, random);
        }
        b.Normalize(0.6f);
        return b.Samples;
    }

    private static readonly Voice Kick = new(new Partial[] { new(1f, 1f, 0.09f) }, 0.001f, 0.03f);

    private static void Drums(MixBuffer b, float t, float beat, RandomSource random)
    {
        for (var k = 0; k < BeatsPerBar; k++)
        {
            var at = t + k * beat;
            if (k % 2 == 0)
                b.Glide(at, 115f, 48f, 0.09f, 0.38f, Kick);
            else
            {
                b.Noise(at, 0.12f, 0.1f, 0.045f, 0.45f, true, random);
                b.Note(at, 185f, 0.04f, 0.05f, Kick);
            }
            b.Noise(at, 0.03f, 0.025f, 0.012f, 0.95f, true, random);
            b.Noise(at + beat / 2f, 0.04f, 0.04f, 0.018f, 0.95f, true, random);
        }
    }

    private static int SamplesPerBeat(int sampleRate) => sampleRate * 60 / BeatsPerMinute;
}
