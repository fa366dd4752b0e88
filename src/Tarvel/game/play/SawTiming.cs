using System.Numerics;
using Engine;
using Tarvel.Paths;
using Tarvel.World;

namespace Tarvel.Play;

/// <summary>
/// When a careful player holds on a generated network: always, except just before a saw that moves. There the
/// runner stops and waits until the saw has swept off the path and is moving away, then sets off; once under the
/// saw it goes on whatever the saw does, and a saw that never leaves the path is passed after a wait of
/// <see cref="MaxWait"/>. Build one per generated network.
/// </summary>
public sealed class SawTiming
{
    /// <summary>How far from the path's centre a saw misses the carried logs (1.5 across) with its own width.</summary>
    public const float ClearOffset = 0.9f;

    /// <summary>How far before a saw the runner lets go, so that it comes to a stop short of it.</summary>
    public const float LookAhead = 4f;

    /// <summary>Nearer than this to the saw and still moving, the runner is committed and goes on.</summary>
    public const float Committed = 1.2f;

    /// <summary>Longest wait at one saw, in seconds: longer than a sweep there and back.</summary>
    public const float MaxWait = 4f;

    private readonly (float Distance, Transform Saw)[] saws;
    private float lastOffset;
    private float waited;
    private int waitingAt = -1;

    private SawTiming(PathManager manager, (float, Transform)[] saws)
    {
        Manager = manager;
        this.saws = saws;
    }

    /// <summary>The network the saws were found on.</summary>
    public PathManager Manager { get; }

    /// <summary>The moving saws of the network, by distance: the hazards that move with a distance-started animation.</summary>
    public int SawCount => saws.Length;

    public static SawTiming For(PathManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var saws = manager.PathHolder.GameObject.GetComponentsInChildren<TarvelHazard>()
            .Where(h => h.IsMoving)
            .Select(h => (manager.FindClosestPoint(h.Transform.Position), h.Transform))
            .OrderBy(s => s.Item1)
            .ToArray();
        return new SawTiming(manager, saws);
    }

    /// <summary>Whether to hold in this frame, the runner being at <paramref name="distance"/> going at <paramref name="speed"/>.</summary>
    public bool ShouldHold(float distance, float speed, float deltaTime)
    {
        for (var i = 0; i < saws.Length; i++)
        {
            var (at, saw) = saws[i];
            if (distance > at + 1f)
                continue;
            if (distance < at - LookAhead)
                return true;
            var point = Manager.GetPointAtDistance(at);
            var right = Vector3.Transform(Vector3.UnitX, point.Orientation);
            var offset = MathF.Abs(Vector3.Dot(saw.Position - point.Position, right));
            // The wait and the saw's last offset belong to the saw ahead: a saw passed before must not start them
            // afresh each frame, or a saw that never leaves the path would be waited at for good.
            if (i != waitingAt)
            {
                waitingAt = i;
                waited = 0f;
                lastOffset = offset;
            }
            var leaving = offset > lastOffset;
            lastOffset = offset;
            if ((distance > at - Committed && speed > 1f) || waited > MaxWait || (offset > ClearOffset && leaving))
                return true;
            waited += deltaTime;
            return false;
        }
        return true;
    }
}
