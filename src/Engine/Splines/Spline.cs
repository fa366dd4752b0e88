using System.Collections.ObjectModel;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Splines;

/// <summary>
/// A smooth path through waypoints, in the path's own space, addressed by distance along the curve or by native
/// position (native position k is waypoint k; its integer part is the span, its fraction the place in the span).
/// </summary>
/// <remarks>
/// <para>
/// The curve is a centripetal Catmull-Rom spline: it passes through every waypoint with a continuous tangent and
/// neither overshoots nor forms cusps or loops when waypoints are unevenly spaced. An open path's ends continue
/// its first and last spans in a straight line, so two waypoints give an exact straight segment. A looped path
/// closes with a span from its last waypoint back to its first.
/// </para>
/// <para>
/// Orientation: +Z follows the curve's tangent; +Y is the waypoints' up, blended by spherical interpolation of the
/// two waypoint rotations of the span and then made square to the tangent. So waypoint rotations set the roll of
/// the path, never its direction.
/// </para>
/// <para>
/// Distances come from an arc-length table built lazily after a change: queries by distance are a binary search
/// in it plus a short Newton refinement, exact to about a micrometre. Every change of shape increments
/// <see cref="Version"/>, which watchers poll. Queries clamp: distances to [0, <see cref="Length"/>], native
/// positions to [0, <see cref="MaxNativePosition"/>]. Main thread only.
/// </para>
/// <para>
/// The arc-length table and the sampling queries are compiled optimised from their first call: a level's set-up
/// samples its pieces thousands of times within a few milliseconds, before the runtime would have optimised them.
/// </para>
/// </remarks>
public sealed class Spline
{
    public const int DefaultSamplesPerSpan = 20;

    // Arc-length table steps per span; each step is integrated by 5-point Gauss-Legendre.
    private const int ArcSteps = 16;

    private static readonly double[] gaussNodes = { 0.0, -0.5384693101056831, 0.5384693101056831, -0.9061798459386640, 0.9061798459386640 };
    private static readonly double[] gaussWeights = { 0.5688888888888889, 0.4786286704993665, 0.4786286704993665, 0.2369268850561891, 0.2369268850561891 };

    [SerializeField] private List<Waypoint> waypoints = new();
    [SerializeField] private bool looped;
    [SerializeField] private int samplesPerSpan = DefaultSamplesPerSpan;

    [NonSerialized] private int version;
    [NonSerialized] private bool dirty = true;
    [NonSerialized] private int spanCount;
    [NonSerialized] private Cubic[] cubics = Array.Empty<Cubic>();
    [NonSerialized] private Quaternion[] rotations = Array.Empty<Quaternion>();
    [NonSerialized] private double[] cumulative = { 0.0 };
    [NonSerialized] private Vector3[] samples = Array.Empty<Vector3>();
    [NonSerialized] private ReadOnlyCollection<Waypoint>? readOnlyWaypoints;

    public Spline()
    {
    }

    public Spline(ReadOnlySpan<Waypoint> waypoints, bool looped = false)
    {
        this.waypoints.AddRange(waypoints);
        this.looped = looped;
    }

    /// <summary>Increments on every change of waypoints, looping or sampling resolution. Cheap change detection.</summary>
    public int Version => version;

    public int WaypointCount => waypoints.Count;

    /// <summary>The waypoints, read-only; change them through the methods of this class so the path notices.</summary>
    public IReadOnlyList<Waypoint> Waypoints => readOnlyWaypoints ??= waypoints.AsReadOnly();

    /// <summary>Whether the path closes with a span from its last waypoint back to its first.</summary>
    public bool Looped
    {
        get => looped;
        set
        {
            if (looped == value)
                return;
            looped = value;
            Changed();
        }
    }

    /// <summary>
    /// Samples per span of the closest-point search; the nearest sample is then refined. Raise it for paths whose
    /// spans bend sharply enough that a coarse sample could pick the wrong bend. At least 1.
    /// </summary>
    public int SamplesPerSpan
    {
        get => samplesPerSpan;
        set
        {
            if (value < 1)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A spline needs at least one sample per span.");
            if (samplesPerSpan == value)
                return;
            samplesPerSpan = value;
            Changed();
        }
    }

    /// <summary>Number of spans: waypoints − 1 for an open path, waypoints for a looped one, 0 below two waypoints.</summary>
    public int SpanCount
    {
        get
        {
            EnsureBuilt();
            return spanCount;
        }
    }

    /// <summary>The highest native position, the end of the path: equal to <see cref="SpanCount"/>.</summary>
    public float MaxNativePosition => SpanCount;

    /// <summary>Length of the whole path in distance units of the path's own space.</summary>
    public float Length
    {
        get
        {
            EnsureBuilt();
            return (float)cumulative[^1];
        }
    }

    public Waypoint GetWaypoint(int index) => waypoints[index];

    /// <summary>Replaces every waypoint. Takes effect on the next query.</summary>
    public void SetWaypoints(ReadOnlySpan<Waypoint> newWaypoints)
    {
        waypoints.Clear();
        waypoints.AddRange(newWaypoints);
        Changed();
    }

    public void SetWaypoint(int index, Waypoint waypoint)
    {
        waypoints[index] = waypoint;
        Changed();
    }

    public void AddWaypoint(Waypoint waypoint)
    {
        waypoints.Add(waypoint);
        Changed();
    }

    public void InsertWaypoint(int index, Waypoint waypoint)
    {
        waypoints.Insert(index, waypoint);
        Changed();
    }

    public void RemoveWaypointAt(int index)
    {
        waypoints.RemoveAt(index);
        Changed();
    }

    public void ClearWaypoints()
    {
        if (waypoints.Count == 0)
            return;
        waypoints.Clear();
        Changed();
    }

    /// <summary>The distance from the start to a native position (clamped to the path).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float NativeToDistance(float native)
    {
        EnsureBuilt();
        if (spanCount == 0)
            return 0f;
        Locate(native, out var span, out var t);
        var step = Math.Min((int)(t * ArcSteps), ArcSteps - 1);
        var stepStart = (double)step / ArcSteps;
        var d = cumulative[span * ArcSteps + step] + Integrate(span, stepStart, t);
        return (float)Math.Min(d, cumulative[^1]);
    }

    /// <summary>The native position at a distance from the start (clamped to [0, <see cref="Length"/>]).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float DistanceToNative(float distance)
    {
        EnsureBuilt();
        if (spanCount == 0)
            return 0f;
        var total = cumulative[^1];
        double d = distance;
        if (!(d > 0.0))
            return 0f;
        if (d >= total)
            return spanCount;

        // Last table entry at or before d.
        int lo = 0, hi = cumulative.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (cumulative[mid] <= d)
                lo = mid;
            else
                hi = mid;
        }
        var span = lo / ArcSteps;
        var step = lo % ArcSteps;
        var t = SolveWithinStep(span, step, d - cumulative[lo]);
        return span + (float)t;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector3 GetPositionAtNative(float native)
    {
        EnsureBuilt();
        if (spanCount == 0)
            return SoleWaypointPosition();
        Locate(native, out var span, out var t);
        return cubics[span].Position((float)t);
    }

    /// <summary>Unit direction of travel at a native position.</summary>
    public Vector3 GetTangentAtNative(float native) => EvaluateAtNative(native).Tangent;

    public Quaternion GetRotationAtNative(float native) => EvaluateAtNative(native).Rotation;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public SplineSample EvaluateAtNative(float native)
    {
        EnsureBuilt();
        if (spanCount == 0)
        {
            var rotation = waypoints.Count == 0 ? Quaternion.Identity : SafeRotation(waypoints[0].Rotation);
            return new SplineSample(SoleWaypointPosition(), rotation, Vector3.Transform(Vector3.UnitZ, rotation));
        }
        Locate(native, out var span, out var t);
        return Evaluate(span, (float)t);
    }

    public Vector3 GetPositionAtDistance(float distance) => GetPositionAtNative(DistanceToNative(distance));

    public Quaternion GetRotationAtDistance(float distance) => EvaluateAtNative(DistanceToNative(distance)).Rotation;

    public Vector3 GetTangentAtDistance(float distance) => EvaluateAtNative(DistanceToNative(distance)).Tangent;

    public SplineSample EvaluateAtDistance(float distance) => EvaluateAtNative(DistanceToNative(distance));

    /// <summary>
    /// The native position of the point of the path closest to <paramref name="point"/> (path space). Every span is
    /// sampled <see cref="SamplesPerSpan"/> times from the first span on, the nearest sample wins (the earliest on a
    /// tie), and its neighbourhood is then searched to the precision of a float.
    /// </summary>
    public float FindClosestNative(Vector3 point)
    {
        EnsureBuilt();
        if (spanCount == 0)
            return 0f;
        var best = 0;
        var bestSq = float.PositiveInfinity;
        for (var i = 0; i < samples.Length; i++)
        {
            var sq = Vector3.DistanceSquared(samples[i], point);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = i;
            }
        }
        var h = 1f / samplesPerSpan;
        var u = (float)best / samplesPerSpan;
        var found = Refine(point, Math.Max(0f, u - h), Math.Min(spanCount, u + h), u);
        if (looped && (best == 0 || best == samples.Length - 1))
        {
            // The start and end of a loop are one place: the true closest point may lie across the seam.
            var other = best == 0 ? Refine(point, spanCount - h, spanCount, spanCount) : Refine(point, 0f, h, 0f);
            var foundSq = DistanceSquaredAt(found, point);
            var otherSq = DistanceSquaredAt(other, point);
            if (otherSq < foundSq || (otherSq == foundSq && other < found))
                found = other;
        }
        return found;
    }

    /// <summary>The distance from the start of the point of the path closest to <paramref name="point"/> (path space).</summary>
    public float FindClosestDistance(Vector3 point) => NativeToDistance(FindClosestNative(point));

    private void Changed()
    {
        dirty = true;
        version++;
    }

    private Vector3 SoleWaypointPosition() => waypoints.Count == 0 ? Vector3.Zero : waypoints[0].Position;

    private void Locate(float native, out int span, out double t)
    {
        if (!(native > 0f))
        {
            span = 0;
            t = 0.0;
            return;
        }
        if (native >= spanCount)
        {
            span = spanCount - 1;
            t = 1.0;
            return;
        }
        span = (int)native;
        t = native - span;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private SplineSample Evaluate(int span, float t)
    {
        ref readonly var c = ref cubics[span];
        var position = c.Position(t);
        var velocity = c.Velocity(t);
        var next = span + 1 == rotations.Length ? 0 : span + 1;
        var blended = Quaternion.Slerp(rotations[span], rotations[next], t);
        var speedSq = velocity.LengthSquared();
        if (speedSq < 1e-18f)
            return new SplineSample(position, blended, Vector3.Transform(Vector3.UnitZ, blended));
        var tangent = velocity / MathF.Sqrt(speedSq);
        var up = Vector3.Transform(Vector3.UnitY, blended);
        if (Vector3.Cross(up, tangent).LengthSquared() < 1e-8f)
        {
            // Travelling along the waypoints' up: lean the up back against their forward, as a pitch would.
            up = -Vector3.Transform(Vector3.UnitZ, blended);
        }
        return new SplineSample(position, Rotations.LookRotation(tangent, up), tangent);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private double Integrate(int span, double from, double to)
    {
        if (to <= from)
            return 0.0;
        ref readonly var c = ref cubics[span];
        var half = (to - from) * 0.5;
        var mid = (to + from) * 0.5;
        var sum = 0.0;
        for (var i = 0; i < gaussNodes.Length; i++)
            sum += gaussWeights[i] * c.Velocity((float)(mid + half * gaussNodes[i])).Length();
        return sum * half;
    }

    // The parameter within a table step at which the length from the step's start reaches remaining.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private double SolveWithinStep(int span, int step, double remaining)
    {
        var start = (double)step / ArcSteps;
        var end = (double)(step + 1) / ArcSteps;
        var index = span * ArcSteps + step;
        var stepLength = cumulative[index + 1] - cumulative[index];
        if (stepLength <= 1e-12)
            return start;
        double lo = start, hi = end;
        var t = start + (end - start) * Math.Clamp(remaining / stepLength, 0.0, 1.0);
        for (var i = 0; i < 16; i++)
        {
            var error = Integrate(span, start, t) - remaining;
            if (Math.Abs(error) < 1e-7)
                break;
            if (error > 0.0)
                hi = t;
            else
                lo = t;
            double speed = cubics[span].Velocity((float)t).Length();
            var next = speed > 1e-9 ? t - error / speed : double.NaN;
            t = next > lo && next < hi ? next : (lo + hi) * 0.5;
        }
        return t;
    }

    // The minimum of the distance near a sample u within [lo, hi], found as the zero of its derivative: squared
    // distances are too flat near the minimum to compare in float precision, the derivative crosses zero steeply.
    private float Refine(Vector3 point, float lo, float hi, float u)
    {
        var gu = DistanceSlopeAt(u, point, out _);
        if (gu == 0f)
            return u;
        float a, b;
        if (gu > 0f)
        {
            a = lo;
            b = u;
            if (a >= b || DistanceSlopeAt(a, point, out _) >= 0f)
                return a;
        }
        else
        {
            a = u;
            b = hi;
            if (a >= b || DistanceSlopeAt(b, point, out _) <= 0f)
                return b;
        }

        // Safeguarded Newton: the bracket [a, b] keeps the slope negative at a and positive at b.
        var x = (a + b) * 0.5f;
        for (var i = 0; i < 60; i++)
        {
            var g = DistanceSlopeAt(x, point, out var curvature);
            if (g == 0f)
                return x;
            if (g < 0f)
                a = x;
            else
                b = x;
            var next = curvature > 0f ? x - g / curvature : float.NaN;
            if (!(next > a && next < b))
                next = a + (b - a) * 0.5f;
            if (next == x || next <= a || next >= b)
                break;
            x = next;
        }
        return x;
    }

    // Half the derivative of the squared distance to point at a native position, and half its second derivative.
    private float DistanceSlopeAt(float native, Vector3 point, out float curvature)
    {
        Locate(native, out var span, out var t);
        ref readonly var c = ref cubics[span];
        var tf = (float)t;
        var offset = c.Position(tf) - point;
        var velocity = c.Velocity(tf);
        curvature = velocity.LengthSquared() + Vector3.Dot(offset, c.Acceleration(tf));
        return Vector3.Dot(offset, velocity);
    }

    private float DistanceSquaredAt(float native, Vector3 point)
    {
        Locate(native, out var span, out var t);
        return Vector3.DistanceSquared(cubics[span].Position((float)t), point);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void EnsureBuilt()
    {
        if (!dirty)
            return;
        dirty = false;
        var n = waypoints.Count;
        spanCount = n < 2 ? 0 : looped ? n : n - 1;

        if (rotations.Length != n)
            rotations = new Quaternion[n];
        for (var i = 0; i < n; i++)
            rotations[i] = SafeRotation(waypoints[i].Rotation);

        if (cubics.Length != spanCount)
            cubics = new Cubic[spanCount];
        for (var k = 0; k < spanCount; k++)
            cubics[k] = BuildSpan(k, n);

        var entries = spanCount * ArcSteps + 1;
        if (cumulative.Length != entries)
            cumulative = new double[entries];
        cumulative[0] = 0.0;
        for (var k = 0; k < spanCount; k++)
        {
            for (var j = 0; j < ArcSteps; j++)
            {
                var index = k * ArcSteps + j;
                cumulative[index + 1] = cumulative[index] + Integrate(k, (double)j / ArcSteps, (double)(j + 1) / ArcSteps);
            }
        }

        var sampleCount = spanCount == 0 ? 0 : spanCount * samplesPerSpan + 1;
        if (samples.Length != sampleCount)
            samples = new Vector3[sampleCount];
        for (var k = 0; k < spanCount; k++)
            for (var i = 0; i < samplesPerSpan; i++)
                samples[k * samplesPerSpan + i] = cubics[k].Position((float)i / samplesPerSpan);
        if (sampleCount > 0)
            samples[^1] = cubics[spanCount - 1].Position(1f);
    }

    private Cubic BuildSpan(int k, int n)
    {
        var p1 = waypoints[k].Position;
        var p2 = waypoints[(k + 1) % n].Position;
        Vector3 p0, p3;
        if (looped)
        {
            p0 = waypoints[(k - 1 + n) % n].Position;
            p3 = waypoints[(k + 2) % n].Position;
        }
        else
        {
            p0 = k > 0 ? waypoints[k - 1].Position : 2f * p1 - p2;
            p3 = k + 2 < n ? waypoints[k + 2].Position : 2f * p2 - p1;
        }

        // Centripetal knot spacing (square root of chord length), written as a Hermite span with its two tangents
        // scaled to the span's own [0, 1] parameter.
        var d01 = Knot(p0, p1);
        var d12 = Knot(p1, p2);
        var d23 = Knot(p2, p3);
        var m1 = d12 * ((p1 - p0) / d01 - (p2 - p0) / (d01 + d12) + (p2 - p1) / d12);
        var m2 = d12 * ((p2 - p1) / d12 - (p3 - p1) / (d12 + d23) + (p3 - p2) / d23);
        return new Cubic(
            2f * p1 - 2f * p2 + m1 + m2,
            -3f * p1 + 3f * p2 - 2f * m1 - m2,
            m1,
            p1);
    }

    private static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-5f);

    private static Quaternion SafeRotation(Quaternion q)
    {
        var lengthSq = q.LengthSquared();
        return lengthSq < 1e-12f || !float.IsFinite(lengthSq) ? Quaternion.Identity : Quaternion.Normalize(q);
    }

    // One span as a cubic polynomial ((a t + b) t + c) t + d, t in [0, 1].
    private readonly struct Cubic(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        private readonly Vector3 a = a;
        private readonly Vector3 b = b;
        private readonly Vector3 c = c;
        private readonly Vector3 d = d;

        public Vector3 Position(float t) => ((a * t + b) * t + c) * t + d;

        public Vector3 Velocity(float t) => (3f * a * t + 2f * b) * t + c;

        public Vector3 Acceleration(float t) => 6f * a * t + 2f * b;
    }
}
