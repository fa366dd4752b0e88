namespace SoundDesigner;

/// <summary>
/// One sine component of a note: its frequency as a multiple of the note's, its level, and how fast it dies away
/// (seconds for the level to fall to 1/e; 0 holds it for the whole note).
/// </summary>
public readonly record struct Partial(float Ratio, float Gain, float Decay);
