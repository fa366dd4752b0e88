using Engine;

namespace Oberin.Core.Utilities;

public static class CollectionsExtensions
{
    public static T GetLast<T>(this IList<T> list) => list[list.Count - 1];

    /// <summary>An element at a uniformly random index, drawn from the engine's seedable random source.</summary>
    public static T GetRandom<T>(this IList<T> list) => list[EngineRandom.Range(0, list.Count)];

    /// <summary>
    /// The sequence ordered by one random key per element, drawn when first enumerated: from the given generator, or
    /// from the engine's seedable random source when none is given.
    /// </summary>
    public static IEnumerable<T> Shuffle<T>(this IEnumerable<T> sequence, Random? random = null) =>
        random is null ? sequence.OrderBy(_ => EngineRandom.Range(0, int.MaxValue)) : sequence.OrderBy(_ => random.Next());
}
