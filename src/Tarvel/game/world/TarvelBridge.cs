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

    /// <summary>
    /// Whether a carrier that went from <paramref name="from"/> to <paramref name="to"/> (either way) has gone past a
    /// place over the gap that has no log yet: judged where it stood farthest on the gap, so that a long step over it
    /// asks as many logs as many short ones would, and never more than the gap holds.
    /// </summary>
    public bool NeedLogPassing(float from, float to)
    {
        var half = logSize * 0.5f;
        var near = MathF.Min(from, to) - half;
        var far = MathF.Max(from, to) - half;
        if (far < startDistance || near > endDistance)
            return false;
        var lead = MathF.Min(far, endDistance);
        return lead - startDistance > logSize * currentLogs && currentLogs < Capacity;
    }

    // Logs the gap takes end to end: a carrier still on it at its far end has needed one for every place it passed.
    private int Capacity => (int)MathF.Ceiling((endDistance - startDistance) / logSize - 1e-4f);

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
