using Engine;

namespace Oberin.Core.Utilities;

/// <summary>A range of floats, both ends included.</summary>
public record struct FloatRange(float Min, float Max)
{
    // Fields rather than the record's properties, so content files can hold ranges.
    public float Min = Min;

    public float Max = Max;

    public readonly float GetRandom() => EngineRandom.Range(Min, Max);
}
