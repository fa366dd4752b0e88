using Engine;

namespace Oberin.Core.Utilities;

/// <summary>A range of floats, both ends included.</summary>
public record struct FloatRange(float Min, float Max)
{
    public readonly float GetRandom() => EngineRandom.Range(Min, Max);
}
