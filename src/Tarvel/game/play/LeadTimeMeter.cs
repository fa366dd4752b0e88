using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Tarvel.Paths;
using Tarvel.World;

namespace Tarvel.Play;

/// <summary>
/// How long before the character reaches it the player can see what is coming: every bridge start, blade and pickup
/// of a track is watched from the first frame of the run, and the time it was first in the picture and not hidden by
/// the runner is kept until the character reaches it. <see cref="LeastLead"/> is the shortest of those leads: the
/// thing the player had the least warning of.
/// </summary>
/// <remarks>
/// <para>"In the picture" is inside the camera's view volume as it would be on a screen of the given shape (width
/// over height), so a headless run measures a phone's tall screen as well as a wide window: the camera's pose does
/// not depend on the shape, only the volume does, and each shape gets its own volume here.</para>
/// <para>"Not hidden" is a ray from the camera to the thing that passes clear of the boxes of the carried logs and of
/// the figure. Boxes are larger than the meshes they hold, so the measure errs on the side of a thing hidden.</para>
/// <para>A thing never seen before it is reached has a lead of 0. Moving blades are watched where they are in each
/// frame.</para>
/// </remarks>
public sealed class LeadTimeMeter
{
    /// <summary>The least warning a shipped level may give of anything on its track, in seconds.</summary>
    public const float LeastShippable = 1.5f;

    // Where on a thing the eye goes: the middle of a log lying on the deck at a bridge's start.
    private const float DeckLift = 0.375f;

    private readonly TarvelController runner;
    private readonly float[] aspects;
    private readonly List<Target> targets = [];
    private readonly List<Renderer> figure = [];
    private readonly List<Renderer> logParts = [];
    private readonly Plane[] planes = new Plane[6];
    private PathManager? track;

    /// <param name="runner">The character whose stack and figure may hide things.</param>
    /// <param name="aspects">The screen shapes (width over height) to measure at, one lead each.</param>
    public LeadTimeMeter(TarvelController runner, params float[] aspects)
    {
        this.runner = runner ?? throw new ArgumentNullException(nameof(runner));
        if (aspects.Length == 0 || aspects.Any(a => !(a > 0f) || !float.IsFinite(a)))
            throw new ArgumentException("Each screen shape is a positive width over height.", nameof(aspects));
        this.aspects = aspects;
    }

    /// <summary>The track being watched, or null before <see cref="Watch"/>.</summary>
    public PathManager? Track => track;

    /// <summary>Things of the track the character has reached so far.</summary>
    public int Reached => targets.Count(t => t.ReachedAt is not null);

    /// <summary>Things of the track watched.</summary>
    public int Count => targets.Count;

    /// <summary>
    /// Starts watching the generated network <paramref name="manager"/>: its bridge starts, blades and pickups. Any
    /// track watched before is dropped.
    /// </summary>
    public void Watch(PathManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        track = manager;
        targets.Clear();
        foreach (var bridge in manager.Bridges.Bridges)
        {
            var point = manager.GetPointAtDistance(bridge.StartDistance).Position + Vector3.UnitY * DeckLift;
            targets.Add(new Target(bridge.ToString(), bridge.StartDistance, null, point, aspects.Length));
        }
        foreach (var hazard in manager.PathHolder.GameObject.GetComponentsInChildren<TarvelHazard>())
        {
            var at = manager.FindClosestPoint(hazard.Transform.Position);
            targets.Add(new Target("Blade at " + at.ToString("0.#", CultureInfo.InvariantCulture), at, hazard.Transform, hazard.Transform.Position, aspects.Length));
        }
        foreach (var pickup in manager.PathHolder.GameObject.GetComponentsInChildren<TarvelPowerUp>())
        {
            var at = manager.FindClosestPoint(pickup.Transform.Position);
            targets.Add(new Target("Pickup at " + at.ToString("0.#", CultureInfo.InvariantCulture), at, pickup.Transform, pickup.Transform.Position, aspects.Length));
        }
    }

    /// <summary>
    /// Looks through <paramref name="camera"/> as it stands after this frame's placement, at game time
    /// <paramref name="time"/>: things newly in sight are noted, things the character has now reached are closed.
    /// </summary>
    public void Sample(Camera camera, float time)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (track is null)
            return;
        var distance = runner.Movement.Distance;
        var eye = camera.Transform.Position;
        GatherRunner();
        var view = camera.ViewMatrix;
        for (var s = 0; s < aspects.Length; s++)
        {
            var projection = camera.Orthographic
                ? Camera.CreateOrthographic(camera.OrthographicSize, aspects[s], camera.NearClipPlane, camera.FarClipPlane)
                : Camera.CreatePerspective(camera.FieldOfView, aspects[s], camera.NearClipPlane, camera.FarClipPlane);
            Camera.GetFrustumPlanes(view * projection, planes);
            foreach (var target in targets)
            {
                if (target.ReachedAt is not null || target.SeenAt[s] is not null)
                    continue;
                var point = target.Point;
                if (InView(planes, point) && !HiddenByRunner(eye, point))
                    target.SeenAt[s] = time;
            }
        }
        foreach (var target in targets)
            if (target.ReachedAt is null && distance >= target.Distance)
                target.ReachedAt = time;
    }

    /// <summary>
    /// The shortest lead at screen shape <paramref name="shape"/> (its index among the shapes given) over the
    /// things reached so far, with the thing it belongs to; null when none was reached.
    /// </summary>
    public (float Seconds, string What)? LeastLead(int shape = 0)
    {
        if ((uint)shape >= (uint)aspects.Length)
            throw new ArgumentOutOfRangeException(nameof(shape));
        (float, string)? least = null;
        foreach (var target in targets)
        {
            if (target.ReachedAt is not { } reached)
                continue;
            var lead = target.SeenAt[shape] is { } seen ? reached - seen : 0f;
            if (least is null || lead < least.Value.Item1)
                least = (lead, target.What);
        }
        return least;
    }

    private void GatherRunner()
    {
        figure.Clear();
        logParts.Clear();
        var stack = runner.LogStack;
        if (stack.ModelHolder is { } model)
            model.GameObject.GetComponentsInChildren(false, figure);
        for (var i = 0; i < stack.StackCount; i++)
        {
            stack.GetLog(i).GameObject.GetComponentsInChildren(false, logParts);
            figure.AddRange(logParts);
            logParts.Clear();
        }
    }

    private bool HiddenByRunner(Vector3 eye, Vector3 point)
    {
        var towards = point - eye;
        foreach (var renderer in figure)
            if (renderer.Enabled && SegmentMeetsBox(eye, towards, renderer.Bounds))
                return true;
        return false;
    }

    // Slab test of the segment eye + t·towards, t in [0, 1), against the box.
    private static bool SegmentMeetsBox(Vector3 eye, Vector3 towards, Bounds box)
    {
        var min = box.Min;
        var max = box.Max;
        var enter = 0f;
        // A thing touching the box (a pickup at the character's feet) still counts as seen: stop just short of it.
        var leave = 0.999f;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = eye[axis];
            var d = towards[axis];
            if (MathF.Abs(d) < 1e-7f)
            {
                if (o < min[axis] || o > max[axis])
                    return false;
                continue;
            }
            var t1 = (min[axis] - o) / d;
            var t2 = (max[axis] - o) / d;
            if (t1 > t2)
                (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            leave = MathF.Min(leave, t2);
            if (enter > leave)
                return false;
        }
        return true;
    }

    private static bool InView(Plane[] planes, Vector3 point)
    {
        foreach (var plane in planes)
            if (Plane.DotCoordinate(plane, point) < 0f)
                return false;
        return true;
    }

    private sealed class Target(string what, float distance, Transform? moving, Vector3 fixedPoint, int shapes)
    {
        // A pickup taken a little before its distance is gone from the scene: it stays where it was last seen.
        private Vector3 last = moving is null ? fixedPoint : moving.Position;

        public string What { get; } = what;

        public float Distance { get; } = distance;

        public Vector3 Point => moving.Exists() ? last = moving.Position : last;

        public float?[] SeenAt { get; } = new float?[shapes];

        public float? ReachedAt { get; set; }
    }
}
