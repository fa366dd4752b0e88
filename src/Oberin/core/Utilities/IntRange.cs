using Engine;

namespace Oberin.Core.Utilities;

/// <summary>A range of integers, both ends included.</summary>
public record struct IntRange(int Min, int Max)
{
    public readonly int GetRandom() => EngineRandom.Range(Min, Max + 1);
}
