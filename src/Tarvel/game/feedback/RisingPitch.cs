using Engine.Content;

namespace Tarvel.Feedback;

/// <summary>
/// A sound that climbs as a streak goes on: the first of a row plays at its own pitch, each next one
/// <see cref="StepSemitones"/> higher, up to <see cref="MaxFactor"/> times the first.
/// </summary>
public sealed class RisingPitch : IValidatedContent
{
    /// <summary>Semitones between two sounds of a row; 12 is an octave.</summary>
    public float StepSemitones = 1f;

    /// <summary>The highest pitch of a row, as a factor of the first sound's.</summary>
    public float MaxFactor = 2f;

    /// <summary>The pitch factor of the <paramref name="n"/>-th sound of a row (1 for the first, and for anything before it).</summary>
    public float FactorFor(int n)
    {
        if (n <= 1)
            return 1f;
        return MathF.Min(MaxFactor, MathF.Pow(2f, StepSemitones * (n - 1) / 12f));
    }

    public string? Validate(out string field)
    {
        field = nameof(StepSemitones);
        if (!(StepSemitones >= 0f) || !float.IsFinite(StepSemitones))
            return $"is {StepSemitones}; a row's sounds climb by 0 semitones or more.";
        field = nameof(MaxFactor);
        if (!(MaxFactor >= 1f) || !float.IsFinite(MaxFactor))
            return $"is {MaxFactor}; the highest pitch is the first one's or above (1 or more).";
        field = "";
        return null;
    }
}
