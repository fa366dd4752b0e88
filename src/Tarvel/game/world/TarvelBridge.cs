using System.Globalization;
using System.Numerics;
using Engine;
using Tarvel.Paths;

namespace Tarvel.World;

/// <summary>
/// One gap of the network, filled log after log as the character crosses it: it keeps count of the logs laid and
/// says where the next one goes.
/// </summary>
public sealed class TarvelBridge
{
    private readonly float startDistance;
    private readonly float endDistance;
    private readonly float logSize;
    private int currentLogs;

    public TarvelBridge(float startDistance, float endDistance, float logSize)
    {
        this.startDistance = startDistance;
        this.endDistance = endDistance;
        this.logSize = logSize;
    }

    /// <summary>Network distance where the gap begins.</summary>
    public float StartDistance => startDistance;

    /// <summary>Network distance where the gap ends.</summary>
    public float EndDistance => endDistance;

    /// <summary>Length one log takes along the path.</summary>
    public float LogSize => logSize;

    /// <summary>Logs laid so far.</summary>
    public int CurrentLogs => currentLogs;

    /// <summary>The network distance of the centre of the next log.</summary>
    public float NextLogDistance => startDistance + logSize * currentLogs + logSize * 0.5f;

    /// <summary>Whether a carrier at <paramref name="distance"/> is over the gap: from half a log past its start to half a log past its end.</summary>
    public bool IsWithinDistance(float distance)
    {
        var lead = distance - logSize * 0.5f;
        return startDistance <= lead && lead <= endDistance;
    }

    /// <summary>Whether a carrier at <paramref name="distance"/> has gone past the logs laid so far.</summary>
    public bool NeedLogAtDistance(float distance) => distance - logSize * 0.5f - startDistance > logSize * currentLogs;

    /// <summary>Counts a log and lays it with its top flush with the path at <paramref name="point"/>; its rotation stays.</summary>
    public void SetLogAtPoint(Component log, Point point)
    {
        ArgumentNullException.ThrowIfNull(log);
        currentLogs++;
        log.Transform.Position = point.Position + Vector3.Transform(-Vector3.UnitY, point.Orientation) * logSize * 0.5f;
    }

    public override string ToString() =>
        "Bridge [" + startDistance.ToString(CultureInfo.InvariantCulture) + ", " + endDistance.ToString(CultureInfo.InvariantCulture) + "]";
}
