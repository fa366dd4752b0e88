namespace SoundDesigner;

/// <summary>
/// How a note sounds: its partials, the attack and release ramps in seconds, and an optional vibrato
/// (rate in Hz, depth as a fraction of the frequency).
/// </summary>
public sealed record Voice(Partial[] Partials, float Attack = 0.003f, float Release = 0.02f, float VibratoRate = 0f, float VibratoDepth = 0f)
{
    /// <summary>A soft struck bar: a round fundamental with a touch of octave that dies quickly.</summary>
    public static readonly Voice Mallet = new(new Partial[] { new(1f, 1f, 0.32f), new(2f, 0.22f, 0.12f), new(3.98f, 0.06f, 0.05f) }, 0.002f, 0.04f);

    /// <summary>An electric-piano-like pluck for the chords: warm body, a short bright tine at the start.</summary>
    public static readonly Voice Keys = new(new Partial[] { new(1f, 1f, 0.45f), new(2f, 0.3f, 0.25f), new(7f, 0.05f, 0.02f) }, 0.004f, 0.05f);

    /// <summary>A held, slowly swelling pad that fills the space behind the chords.</summary>
    public static readonly Voice Pad = new(new Partial[] { new(1f, 1f, 0f), new(2f, 0.12f, 0f), new(3f, 0.05f, 0f) }, 0.25f, 0.3f, 4.5f, 0.002f);

    /// <summary>A round bass: sine with a little second harmonic so it carries on small speakers.</summary>
    public static readonly Voice Bass = new(new Partial[] { new(1f, 1f, 0.5f), new(2f, 0.35f, 0.2f), new(3f, 0.08f, 0.08f) }, 0.006f, 0.04f);

    /// <summary>A mellow horn for fanfares: falling harmonics, the upper ones fading first.</summary>
    public static readonly Voice Horn = new(new Partial[]
    {
        new(1f, 1f, 0f), new(2f, 0.5f, 0.9f), new(3f, 0.28f, 0.6f), new(4f, 0.14f, 0.4f), new(5f, 0.07f, 0.25f),
    }, 0.025f, 0.12f, 5.5f, 0.004f);

    /// <summary>A plain whistle-like sine.</summary>
    public static readonly Voice Whistle = new(new Partial[] { new(1f, 1f, 0f), new(2f, 0.08f, 0f) }, 0.02f, 0.08f, 6f, 0.025f);
}
