/*
 * Sorts a mesh's triangles into an upper and a lower index list, cutting those the plane crosses,
 * and closes both halves with a cap. MeshSplit runs first: it sends crossed triangles to one of
 * two split methods, which add new vertices and pass the cut points to AddCapIndex. MeshCreateCaps
 * then has CreateCap order the points gathered in capInds and builds the fan twice, once per half.
 * Cap UV settings must be in place before that second call.
 */
using System.Numerics;
using Engine;

namespace Oberin.MeshCutting;

/// <summary>
/// Cuts a mesh by a plane and caps a section that is one convex polygon: the cut points are sorted by angle around
/// their lowest point and fanned from it. Sections of other shapes need <see cref="MeshSplitterConcave"/>.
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
    /// <summary>
    /// Distinct cut points as vertex indices: below VertexCount an existing mesh corner, from
    /// VertexCount on a vertex made by the cut.
    /// </summary>
    internal readonly CutList<int> capInds;
    /// <summary>
    /// Scratch for the current triangle: MeshSplit refills these arrays before a split method reads
    /// them, so one instance can't split on two threads at once.
    /// </summary>
    private readonly int[] triIndicies = new int[3];
    private readonly float[] lineLerp = new float[3];
    private readonly bool[] lineHit = new bool[3];
    private readonly Vector3[] triVertices = new Vector3[3];
    private readonly int[] smallTri = new int[3];
    private readonly int[] bigTri = new int[6];
    /// <summary>
    /// Set by CreateCap in fan order with the lowest point first; capsUV runs parallel to it and is
    /// filled just when UseCapUV is on.
    /// </summary>
    internal int[] capsSorted = [];
    internal Vector2[] capsUV = [];

    /// <summary>
    /// CreateCap's sort keys measure directions against this axis: seen from the lowest point,
    /// right gives 0, straight up 900 and left (2 - 0) * 900 = 1800.
    /// </summary>
    private static readonly Vector2 Vector2Up = Vector2.UnitY;

    public MeshSplitterConvex(MeshContainer meshContainer, PlaneMath splitPlane, Quaternion splitRotation)
    {
        ArgumentNullException.ThrowIfNull(meshContainer);
        ArgumentNullException.ThrowIfNull(splitPlane);
        _mesh = meshContainer;
        _splitPlane = splitPlane;
        _splitRotation = splitRotation;
        _ownRotation = meshContainer.Node.Rotation;
        capInds = new CutList<int>(meshContainer.VertexCount / 10);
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
        var plane = _splitPlane;
        var tris = mesh.triangles;
        var ws = mesh.wsVerts;
        var up = mesh.trisUp;
        var down = mesh.trisDown;
        // The bound skips an incomplete last triple: with 7 indices, i takes 0 and 3.
        for (var i = 0; i < tris.Length - 2; i += 3)
        {
            int i0 = tris[i], i1 = tris[i + 1], i2 = tris[i + 2];
            triIndicies[0] = i0;
            triIndicies[1] = i1;
            triIndicies[2] = i2;
            Vector3 p0 = ws[i0], p1 = ws[i1], p2 = ws[i2];
            SplitterHelper.CrossEdges(plane, p0, p1, p2, lineLerp, lineHit);
            bool h0 = lineHit[0], h1 = lineHit[1], h2 = lineHit[2];

            // Edge k runs from corner k to corner k + 1, wrapping round. Two crossed edges share
            // the corner to cut off: edges 0 and 2 share corner 0, which is offset + 1 for offset
            // 2. With one edge crossed, the corner opposite must lie on the plane: p2 for edge 0.
            if (h0 && h1)
                SplitTriangle(0);
            else if (h1 && h2)
                SplitTriangle(1);
            else if (h0 && h2)
                SplitTriangle(2);
            else if (h0 && SplitterHelper.OnPlane(plane, p2))
                SplitTriangleAlternative(0);
            else if (h1 && SplitterHelper.OnPlane(plane, p0))
                SplitTriangleAlternative(1);
            else if (h2 && SplitterHelper.OnPlane(plane, p1))
                SplitTriangleAlternative(2);
            else
            {
                // Left whole: no edge was crossed, or one was but the opposite corner is off the
                // plane. A side value of exactly 0 goes down.
                triVertices[0] = p0;
                triVertices[1] = p1;
                triVertices[2] = p2;
                var list = SplitterHelper.GetPlaneSide(plane, triVertices) > 0f ? up : down;
                list.Add(i0);
                list.Add(i1);
                list.Add(i2);
            }
        }
    }

    public void MeshCreateCaps()
    {
        if (capInds.Count == 0)
            return;
        var count = CreateCap();
        try
        {
            // The custom rectangle only maps planar cap UVs; without them there is nothing to map.
            if (CustomUV && UseCapUV)
            {
                // CreateCap gives UVs from 0 to 1; with min (0.5, 0) and max (1, 0.5), the UV
                // (0.5, 1) becomes (0.75, 0.5).
                var range = CapUVMax - CapUVMin;
                for (var i = 0; i < count; i++)
                    capsUV[i] = CapUVMin + range * capsUV[i];
            }

            // Undoes the node's rotation, as read at construction, to bring the plane normal into
            // the mesh's own space. A direction needs no shift by position.
            var n = Vector3.Transform(_splitPlane.Normal, Quaternion.Inverse(_ownRotation));
            var mesh = _mesh;
            // Cap vertices come in pairs, upper then lower, so one buffer holds both: up[i] = 2i, down[i] = 2i + 1.
            var pairs = System.Buffers.ArrayPool<int>.Shared.Rent(2 * count);
            try
            {
                // Two copies per point, because the upper cap's normal is -n and the lower cap's
                // is n. The rented buffer may be longer than asked for, so count sets the bound,
                // not its length.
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
                // One or two points enclose no area; this return still passes through both finally
                // blocks.
                if (count < 3)
                    return;
                var trisUp = mesh.trisUp;
                var trisDown = mesh.trisDown;
                // Gives count - 2 triangles: 5 points make (0,1,2), (0,2,3) and (0,3,4).
                for (var i = 0; i <= count - 3; i++)
                {
                    trisUp.Add(pairs[0]);
                    trisUp.Add(pairs[2 * (i + 1)]);
                    trisUp.Add(pairs[2 * (i + 2)]);
                    // The last two corners are swapped against the upper cap, so the lower one
                    // winds the other way and faces the opposite side.
                    trisDown.Add(pairs[1]);
                    trisDown.Add(pairs[2 * (i + 2) + 1]);
                    trisDown.Add(pairs[2 * (i + 1) + 1]);
                }
            }
            finally
            {
                System.Buffers.ArrayPool<int>.Shared.Return(pairs);
            }
        }
        finally
        {
            capInds.Release();
        }
    }

    /// <summary>The plane separates corner c1 = offset + 1 from the other two: one small and two big triangles.</summary>
    private void SplitTriangle(int offset)
    {
        int c0 = offset, c1 = (offset + 1) % 3, c2 = (offset + 2) % 3;
        var mesh = _mesh;
        // lineLerp[c0] is the fraction along the edge from c0 to c1, so the corners must be passed
        // in that order.
        var a = mesh.AddLerpVertex(triIndicies[c0], triIndicies[c1], lineLerp[c0]);
        var b = mesh.AddLerpVertex(triIndicies[c1], triIndicies[c2], lineLerp[c1]);
        AddCapIndex(a);
        AddCapIndex(b);
        // All three pieces keep the turning order c0, c1, c2, so their faces still point the way
        // the source triangle did.
        smallTri[0] = a;
        smallTri[1] = triIndicies[c1];
        smallTri[2] = b;
        bigTri[0] = triIndicies[c0];
        bigTri[1] = a;
        bigTri[2] = b;
        bigTri[3] = triIndicies[c0];
        bigTri[4] = b;
        bigTri[5] = triIndicies[c2];
        // Corner c1 alone decides, since c0 and c2 lie across the plane from it.
        var smallUp = _splitPlane.PointSide(mesh.wsVerts[triIndicies[c1]]) > 0f;
        var small = smallUp ? mesh.trisUp : mesh.trisDown;
        var big = smallUp ? mesh.trisDown : mesh.trisUp;
        small.Add(smallTri[0]);
        small.Add(smallTri[1]);
        small.Add(smallTri[2]);
        for (var k = 0; k < 6; k++)
            big.Add(bigTri[k]);
    }

    /// <summary>The plane runs through the corner opposite the one crossed edge: two triangles through that corner.</summary>
    private void SplitTriangleAlternative(int offset)
    {
        Log.Info("alt tri split");
        int c0 = offset, c1 = (offset + 1) % 3, c2 = (offset + 2) % 3;
        var mesh = _mesh;
        var a = mesh.AddLerpVertex(triIndicies[c0], triIndicies[c1], lineLerp[offset]);
        AddCapIndex(a);
        // The section runs through corner c2 as well; without it the cap would leave a notch open at that corner.
        AddCapIndex(triIndicies[c2]);
        smallTri[0] = triIndicies[c0];
        smallTri[1] = a;
        smallTri[2] = triIndicies[c2];
        bigTri[0] = a;
        bigTri[1] = triIndicies[c1];
        bigTri[2] = triIndicies[c2];
        // Tested at c0 because c2 lies on the plane and can't tell the sides apart.
        var smallUp = _splitPlane.PointSide(mesh.wsVerts[triIndicies[c0]]) > 0f;
        var small = smallUp ? mesh.trisUp : mesh.trisDown;
        var big = smallUp ? mesh.trisDown : mesh.trisUp;
        small.Add(smallTri[0]);
        small.Add(smallTri[1]);
        small.Add(smallTri[2]);
        big.Add(bigTri[0]);
        big.Add(bigTri[1]);
        big.Add(bigTri[2]);
    }

    /// <summary>Neighbouring triangles each make their own copy of a shared cut point; the cap keeps one per place.</summary>
    private void AddCapIndex(int index)
    {
        var local = _mesh.verticesNew!;
        var source = _mesh.vertices;
        var vertexCount = _mesh.VertexCount;
        // With a VertexCount of 100, index 103 is the new vertex local[3].
        var p = index < vertexCount ? source[index] : local[index - vertexCount];
        var inds = capInds.Items;
        // The first copy within tolerance stays. A second one could give CreateCap a side of zero
        // length, by which it would divide.
        for (var k = 0; k < capInds.Count; k++)
        {
            var other = inds[k];
            var q = other < vertexCount ? source[other] : local[other - vertexCount];
            if (SplitterHelper.CompareVector3(p.X, p.Y, p.Z, q.X, q.Y, q.Z))
                return;
        }
        capInds.Add(index);
    }
}
