using System.Globalization;
using Engine.Content;
using Oberin.Levels;

namespace Tarvel.Flow;

/// <summary>A level of the game.</summary>
public sealed class TarvelLevel : Level, IValidatedContent
{
    /// <summary>
    /// Most coins a level may pay before its multiplier: times the tallest staircase (<see cref="World.FinishTiles.MaxMultiplier"/>)
    /// it still fits the money's whole numbers.
    /// </summary>
    public const int MaxBaseReward = 1_000_000;

    /// <summary>Coins a completed attempt pays, times the multiplier of the last tile a log was laid on.</summary>
    public int BaseReward;

    /// <summary>The coins a completion on a tile of <paramref name="multiplier"/> pays (a staircase with no log on it counts as its first tile).</summary>
    public int CoinsFor(int multiplier) => (int)Math.Min(int.MaxValue, (long)BaseReward * Math.Max(1, multiplier));

    public string? Validate(out string field)
    {
        field = nameof(BaseReward);
        if (BaseReward is < 0 or > MaxBaseReward)
            return string.Format(CultureInfo.InvariantCulture,
                "is {0}; a completed level pays 0 to {1} coins before its multiplier.", BaseReward, MaxBaseReward);
        field = "";
        return null;
    }
}
