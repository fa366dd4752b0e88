using Engine;

namespace Oberin.Core.Utilities;

/// <summary>A range of integers, both ends included.</summary>
public record struct IntRange(int Min, int Max)
{
    // Fields rather than the record's properties, so content files can hold ranges.
    public int Min = Min;

    public int Max = Max;

    public readonly int GetRandom() => EngineRandom.Range(Min, Max + 1);
}
