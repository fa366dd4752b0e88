using Engine;

namespace SoundDesigner;

/// <summary>
/// The game's sound effects. Each is built from notes, glides and noise bursts, scaled to its own peak level and
/// faded at its end. Noise comes from the given source, so a seed fixes every byte.
/// </summary>
public static class Effects
{
    private static readonly Voice Pop = new(new Partial[] { new(1f, 1f, 0.03f), new(2.01f, 0.25f, 0.015f) }, 0.001f, 0.01f);

    private static readonly Voice Chime = new(new Partial[] { new(1f, 1f, 0.35f), new(2f, 0.3f, 0.18f), new(3f, 0.12f, 0.08f) }, 0.002f, 0.05f);

    private static readonly Voice Bleep = new(new Partial[] { new(1f, 1f, 0.14f), new(3f, 0.18f, 0.06f), new(5f, 0.05f, 0.03f) }, 0.002f, 0.03f);

    private static readonly Voice Thud = new(new Partial[] { new(1f, 1f, 0.07f), new(1.5f, 0.2f, 0.04f) }, 0.001f, 0.02f);

    // The resonances of a struck piece of wood are inharmonic and short: a few of them at once read as "wood".
    private static readonly Voice Knock = new(new Partial[]
    {
        new(1f, 0.8f, 0.085f), new(2.47f, 0.42f, 0.05f), new(5.37f, 0.22f, 0.028f), new(9.2f, 0.1f, 0.014f),
    }, 0.001f, 0.02f);

    private static readonly Voice Crack = new(new Partial[]
    {
        new(1f, 0.7f, 0.06f), new(2.23f, 0.5f, 0.04f), new(3.95f, 0.3f, 0.022f), new(5.32f, 0.2f, 0.015f),
    }, 0.0005f, 0.02f);

    /// <summary>A short soft pop for a button press.</summary>
    public static float[] ButtonPress(RandomSource random, int sampleRate)
    {
        var b = MixBuffer.OneShot(0.09f, sampleRate);
        b.Glide(0f, 980f, 620f, 0.05f, 0.7f, Pop);
        b.Note(0f, 1960f, 0.02f, 0.12f, Pop);
        b.Noise(0f, 0.006f, 0.15f, 0.002f, 0.5f, false, random);
        return Finish(b, 0.55f, 0.02f);
    }

    /// <summary>A quick rising three-note chime over a soft breath, when a phase comes into focus.</summary>
    public static float[] PhaseEnter(RandomSource random, int sampleRate)
    {
        var b = MixBuffer.OneShot(0.56f, sampleRate);
        b.Noise(0f, 0.3f, 0.05f, 0.12f, 0.08f, false, random);
        b.Note(0.00f, 79, 0.08f, 0.5f, Chime);
        b.Note(0.07f, 84, 0.08f, 0.5f, Chime);
        b.Note(0.14f, 88, 0.3f, 0.55f, Chime);
        return Finish(b, 0.5f, 0.15f);
    }

    /// <summary>A bright two-note coin with a little sparkle after it, when the player buys an item.</summary>
    public static float[] ItemBought(RandomSource random, int sampleRate)
    {
        var b = MixBuffer.OneShot(0.62f, sampleRate);
        b.Note(0f, 83, 0.075f, 0.55f, Chime);
        b.Note(0.075f, 88, 0.4f, 0.6f, Chime);
        int[] sparkle = { 96, 100, 103, 108 };
        for (var i = 0; i < sparkle.Length; i++)
            b.Note(0.16f + 0.06f * i + random.Range(0f, 0.02f), sparkle[i], 0.05f, 0.12f, Voice.Mallet);
        return Finish(b, 0.55f, 0.15f);
    }

    /// <summary>
    /// A bright mallet note with a chime over it, when the character steps onto a tile of the staircase; played a
    /// step higher for each tile, so it is written at the bottom of the climb.
    /// </summary>
    public static float[] Tile(RandomSource random, int sampleRate)
    {
        var b = MixBuffer.OneShot(0.34f, sampleRate);
        b.Note(0f, 72, 0.3f, 0.6f, Voice.Mallet);
        b.Note(0f, 84, 0.22f, 0.3f, Chime);
        b.Noise(0f, 0.01f, 0.12f, 0.003f, 0.4f, false, random);
        return Finish(b, 0.55f, 0.08f);
    }

    /// <summary>A hollow wooden knock with a low thump, when a log is laid across a gap.</summary>
    public static float[] LogLaid(RandomSource random, int sampleRate)
    {
        var b = MixBuffer.OneShot(0.24f, sampleRate);
        b.Note(0f, 196f, 0.2f, 0.7f, Knock);
        b.Glide(0f, 120f, 70f, 0.08f, 0.5f, Thud);
        b.Noise(0f, 0.03f, 0.35f, 0.008f, 0.3f, false, random);
        return Finish(b, 0.7f, 0.06f);
    }

    /// <summary>A woody chop: a sharp splintering attack, the crack of the wood and the blade's dull thud.</summary>
    public static float[] Cut(RandomSource random, int sampleRate)
    {
        var b = MixBuffer.OneShot(0.3f, sampleRate);
        b.Noise(0f, 0.05f, 0.6f, 0.012f, 0.7f, true, random);
        b.Note(0f, 610f, 0.1f, 0.55f, Crack);
        b.Glide(0f, 210f, 85f, 0.1f, 0.6f, Thud);
        b.Note(0.002f, 165f, 0.2f, 0.35f, Knock);
        b.Noise(0.028f, 0.06f, 0.3f, 0.02f, 0.7f, true, random);
        return Finish(b, 0.75f, 0.08f);
    }

    /// <summary>A quick rising arpeggio over an upward glide, when a log is added to the stack.</summary>
    public static float[] PowerUp(RandomSource random, int sampleRate)
    {
        var b = MixBuffer.OneShot(0.52f, sampleRate);
        b.Glide(0f, 330f, 990f, 0.35f, 0.12f, Voice.Whistle);
        int[] notes = { 72, 76, 79, 84, 88 };
        for (var i = 0; i < notes.Length; i++)
            b.Note(0.05f * i, notes[i], i == notes.Length - 1 ? 0.2f : 0.05f, 0.45f, Bleep);
        b.Note(0.25f, 100, 0.05f, 0.1f, Voice.Mallet);
        b.Noise(0f, 0.25f, 0.015f, 0.2f, 0.9f, true, random);
        return Finish(b, 0.55f, 0.15f);
    }

    /// <summary>A falling slide whistle that lands on a soft thud, when the character falls.</summary>
    public static float[] Fall(RandomSource random, int sampleRate)
    {
        var b = MixBuffer.OneShot(0.92f, sampleRate);
        b.Glide(0f, 900f, 190f, 0.7f, 0.45f, Voice.Whistle);
        b.Glide(0.74f, 130f, 50f, 0.1f, 0.7f, Thud);
        b.Noise(0.74f, 0.12f, 0.25f, 0.04f, 0.12f, false, random);
        return Finish(b, 0.55f, 0.12f);
    }

    /// <summary>A short, warm fanfare ending on a held major chord with sparkle, when the level is won.</summary>
    public static float[] Cheer(RandomSource random, int sampleRate)
    {
        var b = MixBuffer.OneShot(1.42f, sampleRate);
        int[] run = { 67, 72, 76 };
        for (var i = 0; i < run.Length; i++)
            b.Note(0.11f * i, run[i], 0.09f, 0.35f, Voice.Horn);
        int[] chord = { 60, 67, 72, 76, 79 };
        foreach (var n in chord)
            b.Note(0.33f, n, 0.85f, 0.22f, Voice.Horn);
        int[] sparkle = { 96, 100, 103, 105, 108, 103, 100 };
        for (var i = 0; i < sparkle.Length; i++)
            b.Note(0.36f + 0.1f * i + random.Range(0f, 0.04f), sparkle[i], 0.04f, 0.07f, Voice.Mallet);
        return Finish(b, 0.6f, 0.3f);
    }

    /// <summary>
    /// A shower of small coin clinks, closer and closer together and then a last bright one, as a level's coins count
    /// up into the money counter; it lasts about as long as the count.
    /// </summary>
    public static float[] Coins(RandomSource random, int sampleRate)
    {
        var b = MixBuffer.OneShot(1.05f, sampleRate);
        int[] clinks = { 88, 91, 93, 95, 96, 98, 100, 100, 103 };
        var at = 0f;
        for (var i = 0; i < clinks.Length; i++)
        {
            b.Note(at + random.Range(0f, 0.012f), clinks[i], 0.05f, 0.28f, Chime);
            b.Note(at, clinks[i] + 12, 0.03f, 0.08f, Voice.Mallet);
            at += 0.11f - 0.008f * i;
        }
        b.Note(at + 0.02f, 96, 0.3f, 0.45f, Chime);
        b.Note(at + 0.02f, 103, 0.3f, 0.3f, Chime);
        return Finish(b, 0.5f, 0.15f);
    }

    private static float[] Finish(MixBuffer b, float peak, float fade)
    {
        b.Normalize(peak);
        b.FadeOut(fade);
        return b.Samples;
    }
}
