using System.Numerics;
using Engine;

namespace Oberin.MeshCutting;

/// <summary>
/// Cuts a mesh by a plane and caps a section that is one convex polygon: the cut points are sorted by angle around
/// their middle and the polygon is filled from its lowest point. Sections of other shapes need
/// <see cref="MeshSplitterConcave"/>.
/// </summary>
public sealed partial class MeshSplitterConvex : IMeshSplitter
{
    public bool UseCapUV;
    public bool CustomUV;
    public Vector2 CapUVMin = Vector2.Zero;
    public Vector2 CapUVMax = Vector2.One;

    private readonly MeshContainer _mesh;
    private readonly PlaneMath _splitPlane;
    private readonly Quaternion _splitRotation;
    private readonly Quaternion _ownRotation;
    internal readonly CutList<int> capInds;
    private readonly PlaneSplit section;
    /// <summary>
    /// Set by CreateCap in fan order with the lowest point first; capsUV runs parallel to it and is
    /// filled just when UseCapUV is on.
    /// </summary>
    internal int[] capsSorted = [];
    internal Vector2[] capsUV = [];

    // The cap's working arrays, from the pool for the one cut: the points in the plane's frame, their order round the
    // section, and the cap's triangles as positions in that order.
    private Vector2[] capPoints = [];
    private int[] capOrder = [];
    private readonly CutList<int> capTriangles = new(0);

    /// <summary>How close, as a share of the tolerance, two copies of one cut point lie.</summary>
    private const float SameCutPoint = 0.05f;

    public MeshSplitterConvex(MeshContainer meshContainer, PlaneMath splitPlane, Quaternion splitRotation)
    {
        ArgumentNullException.ThrowIfNull(meshContainer);
        ArgumentNullException.ThrowIfNull(splitPlane);
        _mesh = meshContainer;
        _splitPlane = splitPlane;
        _splitRotation = splitRotation;
        _ownRotation = meshContainer.Node.Rotation;
        capInds = new CutList<int>(meshContainer.VertexCount / 10);
        section = new PlaneSplit();
    }

    public void SetCapUV(bool useCapUV, bool customUV, Vector2 uvMin, Vector2 uvMax)
    {
        UseCapUV = useCapUV;
        CustomUV = customUV;
        CapUVMin = uvMin;
        CapUVMax = uvMax;
    }

    public void MeshSplit()
    {
        var mesh = _mesh;
        section.Release();
        if (!section.Run(mesh, _splitPlane, out var cornerSplits))
            return;
        for (var k = 0; k < cornerSplits; k++)
            Log.Info("alt tri split");
        AddCapIndices(section.Segments);
        section.Release();
    }

    public void MeshCreateCaps()
    {
        if (capInds.Count == 0)
            return;
        try
        {
            var count = CreateCap();
            // The custom rectangle only maps planar cap UVs; without them there is nothing to map.
            if (CustomUV && UseCapUV)
            {
                var range = CapUVMax - CapUVMin;
                for (var i = 0; i < count; i++)
                    capsUV[i] = CapUVMin + range * capsUV[i];
            }

            var n = Vector3.Transform(_splitPlane.Normal, Quaternion.Inverse(_ownRotation));
            var mesh = _mesh;
            // Cap vertices come in pairs, upper then lower, so one buffer holds both: up[i] = 2i, down[i] = 2i + 1.
            var pairs = System.Buffers.ArrayPool<int>.Shared.Rent(2 * count);
            try
            {
                for (var i = 0; i < count; i++)
                {
                    if (UseCapUV)
                    {
                        pairs[2 * i] = mesh.AddCapVertex(capsSorted[i], -n, capsUV[i]);
                        pairs[2 * i + 1] = mesh.AddCapVertex(capsSorted[i], n, capsUV[i]);
                    }
                    else
                    {
                        pairs[2 * i] = mesh.AddCapVertex(capsSorted[i], -n);
                        pairs[2 * i + 1] = mesh.AddCapVertex(capsSorted[i], n);
                    }
                }
                if (count < 3)
                    return;
                FillCap(count);
                var trisUp = mesh.trisUp;
                var trisDown = mesh.trisDown;
                var tris = capTriangles.Items;
                for (var t = 0; t + 2 < capTriangles.Count; t += 3)
                {
                    int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                    trisUp.Add(pairs[2 * a]);
                    trisUp.Add(pairs[2 * b]);
                    trisUp.Add(pairs[2 * c]);
                    trisDown.Add(pairs[2 * a + 1]);
                    trisDown.Add(pairs[2 * c + 1]);
                    trisDown.Add(pairs[2 * b + 1]);
                }
            }
            finally
            {
                System.Buffers.ArrayPool<int>.Shared.Return(pairs);
            }
        }
        finally
        {
            ReleaseCap();
            capInds.Release();
        }
    }

    /// <summary>
    /// Neighbouring triangles each make their own copy of a shared cut point; the cap keeps one per place. The copies
    /// are made alike from the same two corners, and seam copies of a vertex lie where it lies up to the rounding of
    /// the mesh's own maker, so they match to a small share of the tolerance; points the tolerance apart are different
    /// points of the section (a plane passing next to a vertex cuts its edges that close together) and merging them
    /// would leave the cap short of the side faces there.
    /// </summary>
    /// <remarks>
    /// The ends are sorted along one axis of the plane, so each is compared only with those as far along it as itself:
    /// a linear search of the points kept so far made a section of a few hundred points cost more than the cut.
    /// </remarks>
    private void AddCapIndices(CutList<int> ends)
    {
        var mesh = _mesh;
        var count = ends.Count;
        var tolerance = SameCutPoint * mesh.Tolerance;
        var (across, _) = PlaneSplit.Frame(_splitRotation, 1f);
        var keys = System.Buffers.ArrayPool<float>.Shared.Rent(Math.Max(1, count));
        var order = System.Buffers.ArrayPool<int>.Shared.Rent(Math.Max(1, count));
        try
        {
            for (var k = 0; k < count; k++)
            {
                order[k] = ends[k];
                keys[k] = Vector3.Dot(across, mesh.PlacedPosition(ends[k]));
            }
            keys.AsSpan(0, count).Sort(order.AsSpan(0, count));
            capInds.Reserve(count / 2 + 1);
            // The points kept so far are the tail of capInds, in the same order along the axis.
            var first = capInds.Count;
            for (var k = 0; k < count; k++)
            {
                var p = mesh.PlacedPosition(order[k]);
                var same = false;
                for (var j = capInds.Count - 1; j >= first && !same; j--)
                {
                    var q = mesh.PlacedPosition(capInds[j]);
                    // Within the tolerance on every axis is within twice it along any one direction.
                    if (keys[k] - Vector3.Dot(across, q) > 2f * tolerance)
                        break;
                    same = SplitterHelper.CompareVector3(p, q, tolerance);
                }
                if (!same)
                    capInds.Add(order[k]);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<float>.Shared.Return(keys);
            System.Buffers.ArrayPool<int>.Shared.Return(order);
        }
    }
}
