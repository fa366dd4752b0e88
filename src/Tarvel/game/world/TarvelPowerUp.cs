using Engine;

namespace Tarvel.World;

/// <summary>A pickup on the path that gives the character one more log at the bottom of its stack.</summary>
public sealed class TarvelPowerUp : Behaviour
{
    /// <summary>The log the pickup hands to the stack.</summary>
    public TarvelSplittable Log = null!;
}
