using Engine;
using Oberin.Core;
using Tarvel.Paths;

namespace Tarvel.World;

/// <summary>
/// Moves the character by one scalar, its network distance: the held pointer sets a target speed that the speed
/// follows by critically damped smoothing, and the node is placed at the point of the distance reached.
/// </summary>
public sealed class PathMeshMovement : StoredBehaviour
{
    /// <summary>Target speed while the pointer is held, in distance units per second.</summary>
    public float MaxSpeed = 20f;

    /// <summary>Smoothing time of the speed, in seconds.</summary>
    public float AccelerationSmoothing = 0.1f;

    /// <summary>Raised in every frame that ends beyond the finish line.</summary>
    public SceneEvent OnReachFinish = new();

    public float currentSpeed;

    public float currentDistance;

    public float velocity;

    /// <summary>
    /// Runs on at top speed whatever the pointer does: the staircase past the finish is climbed to its end once
    /// reached, so a player who lets go there does not stand still with logs left. Cleared by <see cref="Reset"/>.
    /// </summary>
    public bool RunsOnItsOwn;

    /// <summary>While set, a held pointer does not run: it is held on a menu or on one of the HUD's buttons.</summary>
    public bool HoldIgnored;

    /// <summary>The network queried for points.</summary>
    public PathManager PathManager { get; set; } = null!;

    public float Distance => currentDistance;

    public void Move()
    {
        UpdateSpeed();
        UpdatePositionAndRotation();
    }

    public void MoveToDistance(float distance)
    {
        currentDistance = distance;
        var point = PathManager.GetPointAtDistance(distance);
        Transform.SetPositionAndRotation(point.Position, point.Orientation);
    }

    /// <summary>Stops and returns to the network's start; the smoothing's rate of change goes too, or the next run would set off with it.</summary>
    public void Reset()
    {
        currentSpeed = 0f;
        currentDistance = 0f;
        velocity = 0f;
        RunsOnItsOwn = false;
    }

    private void UpdateSpeed()
    {
        var target = (Input.PrimaryHeld && !HoldIgnored) || RunsOnItsOwn ? MaxSpeed : Input.SecondaryHeld ? -MaxSpeed : 0f;
        currentSpeed = Mathx.SmoothDamp(currentSpeed, target, ref velocity, AccelerationSmoothing, float.PositiveInfinity, Time.DeltaTime);
    }

    private void UpdatePositionAndRotation()
    {
        MoveToDistance(currentDistance + currentSpeed * Time.DeltaTime);
        if (currentDistance > PathManager.GetFinishLineDistance())
            OnReachFinish.Invoke();
    }
}
