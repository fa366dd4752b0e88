using System.Globalization;
using Tarvel.Paths;
using Tarvel.World;

namespace Tarvel.Flow;

/// <summary>
/// What a generated level asks of the stack, walked along the path in order: every bridge takes one log per log
/// length of its gap, every blade may cut one log, every pickup gives one. The run falls the moment its last log is
/// laid or cut, so a run that every blade cuts needs a log after each bridge and blade. That is the designer's view
/// of where a level asks for a stop, not a rule: a sweeping saw is there to cut the runner who does not wait for it.
/// </summary>
public sealed class TarvelLevelCheck
{
    private readonly List<string> shortfalls = [];

    private TarvelLevelCheck(int startLogs) => StartLogs = startLogs;

    public int StartLogs { get; }

    public int Pieces { get; private set; }

    /// <summary>Network length up to the finish line.</summary>
    public float Length { get; private set; }

    public int Bridges { get; private set; }

    /// <summary>Logs all bridges take together.</summary>
    public int BridgeLogs { get; private set; }

    public int Hazards { get; private set; }

    public int PowerUps { get; private set; }

    public int FinishTiles { get; private set; }

    /// <summary>Logs left at the finish line when every blade cuts one; at least 1 in a completable level.</summary>
    public int LogsAtFinish { get; private set; }

    /// <summary>Fewest logs carried right after a bridge or a blade, every blade cutting one.</summary>
    public int LeastCarried { get; private set; }

    /// <summary>Where the stack can run out when every blade cuts, one line per bridge or blade; empty when every play that holds on finishes.</summary>
    public IReadOnlyList<string> Shortfalls => shortfalls;

    /// <summary>Walks the generated network of <paramref name="manager"/> with a stack of <paramref name="startLogs"/>.</summary>
    public static TarvelLevelCheck Of(PathManager manager, int startLogs)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var check = new TarvelLevelCheck(startLogs)
        {
            Pieces = manager.Paths.Count,
            Length = manager.GetFinishLineDistance(),
            FinishTiles = manager.FinishTiles.Tiles.Count,
        };

        // Kind 0 a pickup, 1 a blade, 2 a bridge: at one distance the pickup counts first.
        var events = new List<(float Distance, int Kind, int Logs, string What)>();
        foreach (var bridge in manager.Bridges.Bridges)
        {
            var logs = (int)MathF.Round((bridge.EndDistance - bridge.StartDistance) / bridge.LogSize);
            events.Add((bridge.StartDistance, 2, logs, bridge.ToString()));
            check.Bridges++;
            check.BridgeLogs += logs;
        }
        foreach (var hazard in manager.PathHolder.GameObject.GetComponentsInChildren<TarvelHazard>())
        {
            var at = manager.FindClosestPoint(hazard.Transform.Position);
            events.Add((at, 1, 1, "Blade at " + at.ToString("0.#", CultureInfo.InvariantCulture)));
            check.Hazards++;
        }
        foreach (var pickup in manager.PathHolder.GameObject.GetComponentsInChildren<TarvelPowerUp>())
        {
            events.Add((manager.FindClosestPoint(pickup.Transform.Position), 0, 1, "Pickup"));
            check.PowerUps++;
        }
        events.Sort((a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Kind.CompareTo(b.Kind));

        var carried = startLogs;
        var least = startLogs;
        foreach (var (_, kind, logs, what) in events)
        {
            if (kind == 0)
            {
                carried++;
                continue;
            }
            var before = carried;
            carried -= logs;
            least = Math.Min(least, carried);
            if (carried < 1)
                check.shortfalls.Add(kind == 2
                    ? $"{what} takes {logs} logs; at most {before} are carried there, and laying the last one is a fall."
                    : $"{what} may cut the last log; at most {before} are carried there.");
        }
        check.LogsAtFinish = carried;
        check.LeastCarried = least;
        return check;
    }
}
