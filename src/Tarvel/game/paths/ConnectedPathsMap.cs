using System.Numerics;
using Engine;
using Engine.Splines;

namespace Tarvel.Paths;

/// <summary>
/// The ordered pieces of a network addressed by one distance: piece i covers [S(i), S(i) + L(i)), where L(i) is the
/// length of its spline and S(i) the sum of the lengths before it.
/// </summary>
/// <remarks>
/// Queries run every frame, so the start distances are kept in a table searched by bisection, and each piece keeps a
/// bounding sphere of its spline up to one unit before its end, which lets the closest-point search pass over most
/// pieces without searching their curves. Both are rebuilt when a spline's <see cref="SplinePath.Version"/> has
/// changed; the versions are compared at most once per frame (and on <see cref="Refresh"/>), so a spline reshaped in
/// the middle of a frame is seen from the next one. Pieces are never reshaped during play.
/// </remarks>
public sealed class ConnectedPathsMap
{
    // The closest-point search passes over a piece whose closest point lies within this distance of its end.
    private const float EndMargin = 1f;

    // Sampling step and allowance of the bounding spheres: the curve bulges out of the chord between two samples by
    // far less than the allowance for any bend a walkable piece has.
    private const float SphereStep = 0.1f;
    private const float SphereAllowance = 0.02f;

    private readonly List<SplinePath> splinePaths;
    private readonly Dictionary<SplinePath, int> indices = new(ReferenceEqualityComparer.Instance);
    private readonly float[] starts;
    private readonly int[] versions;
    private readonly Vector4[] headSpheres;
    private readonly Vector3[] localEnds;
    private int checkedFrame = -1;
    private Vector3[] sphereSamples = [];

    public ConnectedPathsMap(List<SplinePath> splinePaths)
    {
        ArgumentNullException.ThrowIfNull(splinePaths);
        if (splinePaths.Count == 0)
            throw new ArgumentException("A path network needs at least one piece.", nameof(splinePaths));
        this.splinePaths = splinePaths;
        var n = splinePaths.Count;
        starts = new float[n + 1];
        versions = new int[n];
        headSpheres = new Vector4[n];
        localEnds = new Vector3[n];
        for (var i = 0; i < n; i++)
            indices.TryAdd(splinePaths[i], i);
        Rebuild();
    }

    /// <summary>The pieces' splines in network order.</summary>
    public IReadOnlyList<SplinePath> SplinePaths => splinePaths;

    public int Count => splinePaths.Count;

    /// <summary>Compares the splines' versions now and rebuilds the tables if any has changed.</summary>
    public void Refresh()
    {
        for (var i = 0; i < versions.Length; i++)
        {
            if (versions[i] != splinePaths[i].Version)
            {
                Rebuild();
                return;
            }
        }
    }

    /// <summary>
    /// The point at a network distance: the first piece whose range holds it answers at the distance less its start
    /// (a negative distance goes to the first piece unchanged); at or beyond the full length, the end of the last piece.
    /// </summary>
    public Point GetPointAtDistance(float distance)
    {
        EnsureCurrent();
        var n = splinePaths.Count;
        if (!(distance < starts[n]))
        {
            var last = splinePaths[n - 1];
            return last.GetPointAtDistance(last.Length);
        }
        var i = PieceAt(distance);
        return splinePaths[i].GetPointAtDistance(distance - starts[i]);
    }

    /// <summary>The sum of the lengths of every piece: the finish line's distance.</summary>
    public float GetFullLength()
    {
        EnsureCurrent();
        return starts[splinePaths.Count];
    }

    /// <summary>The distance at which a piece starts: 0 for the first piece and for a spline that is not in the network.</summary>
    public float GetPathStartDistance(SplinePath path)
    {
        EnsureCurrent();
        return path is not null && indices.TryGetValue(path, out var i) ? starts[i] : 0f;
    }

    /// <summary>
    /// The network distance of a world position: the closest point of the earliest piece whose closest point lies more
    /// than one unit before its end; the full length when no piece claims the position.
    /// </summary>
    public float FindClosestPoint(Vector3 position)
    {
        EnsureCurrent();
        var result = starts[splinePaths.Count];
        for (var i = 0; i < splinePaths.Count; i++)
        {
            var path = splinePaths[i];
            var sphere = headSpheres[i];
            if (sphere.W < 0f)
                continue;
            // Every point up to one unit before the end is farther than the end itself: the piece would pass it
            // over. Tested in world space, which needs no inverse of the piece's placement.
            var toWorld = path.Transform.LocalToWorldMatrix;
            var centre = Vector3.Transform(new Vector3(sphere.X, sphere.Y, sphere.Z), toWorld);
            var nearestHead = Vector3.Distance(position, centre) - sphere.W * LargestScale(toWorld);
            if (nearestHead > Vector3.Distance(position, Vector3.Transform(localEnds[i], toWorld)))
                continue;
            var d = path.FindClosestDistance(position);
            var length = starts[i + 1] - starts[i];
            if (starts[i] + d < result && d + EndMargin < length)
                return starts[i] + d; // every later piece starts beyond this answer
        }
        return result;
    }

    private static float LargestScale(in Matrix4x4 m)
    {
        var x = m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13;
        var y = m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23;
        var z = m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33;
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    // The first piece whose range ends after the distance (the distance lies before the full length).
    private int PieceAt(float distance)
    {
        int lo = 0, hi = splinePaths.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (starts[mid + 1] > distance)
                hi = mid;
            else
                lo = mid + 1;
        }
        return lo;
    }

    private void EnsureCurrent()
    {
        // Without a runtime there are no frames to go by: every query compares the versions.
        var runtime = GameRuntime.CurrentOrNull;
        if (runtime is not null)
        {
            var frame = runtime.Clock.FrameCount;
            if (frame == checkedFrame)
                return;
            checkedFrame = frame;
        }
        Refresh();
    }

    private void Rebuild()
    {
        var sum = 0f;
        for (var i = 0; i < splinePaths.Count; i++)
        {
            var spline = splinePaths[i].Spline;
            versions[i] = spline.Version;
            starts[i] = sum;
            var length = spline.Length;
            sum += length;
            localEnds[i] = spline.GetPositionAtDistance(length);
            headSpheres[i] = HeadSphere(spline, length - EndMargin);
        }
        starts[^1] = sum;
    }

    // A sphere (centre, radius) around the curve from its start to headLength; radius −1 when there is no such part.
    // The samples are kept for the second pass, so the curve is sampled once.
    private Vector4 HeadSphere(Spline spline, float headLength)
    {
        if (!(headLength > 0f))
            return new Vector4(0f, 0f, 0f, -1f);
        var steps = Math.Max(1, (int)MathF.Ceiling(headLength / SphereStep));
        if (sphereSamples.Length < steps + 1)
            sphereSamples = new Vector3[steps + 1];
        var samples = sphereSamples.AsSpan(0, steps + 1);
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var k = 0; k <= steps; k++)
        {
            var p = spline.GetPositionAtDistance(headLength * k / steps);
            samples[k] = p;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var centre = (min + max) * 0.5f;
        var radius = 0f;
        foreach (var p in samples)
            radius = MathF.Max(radius, Vector3.Distance(centre, p));
        return new Vector4(centre, radius + SphereAllowance);
    }
}
