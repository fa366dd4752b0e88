using Tarvel.World;

namespace Tarvel.Paths;

/// <summary>The bridges of a network, one per hole of its pieces, in network order (by piece, then by hole).</summary>
public sealed class ConnectedPathsBridges
{
    /// <summary>Length of one log along the path, the same for every bridge.</summary>
    public const float LogSize = 0.75f;

    private readonly PathManager manager;
    private readonly List<TarvelBridge> bridges = [];

    // Bridges in order along the network without overlaps can be found by bisection; otherwise the list is walked.
    private readonly bool ordered;

    public ConnectedPathsBridges(PathManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        this.manager = manager;
        foreach (var piece in manager.Paths)
        {
            var start = manager.GetPathStartDistance(piece.Path);
            foreach (var hole in piece.Holes)
            {
                var bridgeStart = start + hole.Start;
                bridges.Add(new TarvelBridge(bridgeStart, bridgeStart + hole.TileCount * LogSize, LogSize));
            }
        }
        ordered = true;
        for (var i = 1; i < bridges.Count && ordered; i++)
            ordered = bridges[i - 1].EndDistance <= bridges[i].StartDistance && bridges[i - 1].StartDistance <= bridges[i - 1].EndDistance;
    }

    public IReadOnlyList<TarvelBridge> Bridges => bridges;

    /// <summary>
    /// The first bridge whose window holds the distance: from half a log past the gap's start to half a log past its
    /// end; null when the carrier is over no gap.
    /// </summary>
    public TarvelBridge? GetBridgeAtDistance(float distance)
    {
        if (!ordered)
        {
            foreach (var bridge in bridges)
                if (bridge.IsWithinDistance(distance))
                    return bridge;
            return null;
        }

        // The first bridge whose window has not ended yet; where two windows touch, the earlier one wins.
        var lead = distance - LogSize * 0.5f;
        int lo = 0, hi = bridges.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (bridges[mid].EndDistance >= lead)
                hi = mid;
            else
                lo = mid + 1;
        }
        return lo < bridges.Count && bridges[lo].IsWithinDistance(distance) ? bridges[lo] : null;
    }
}
