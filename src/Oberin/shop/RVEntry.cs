namespace Oberin.Shop;

/// <summary>
/// How one shop category offers its next item: for a rewarded video or for money, and when that was last set (ticks
/// of 100 ns since 0001-01-01 of the device's local time).
/// </summary>
public sealed class RVEntry
{
    public bool WatchRv;

    public long LastUpdatedTicks;
}
