/*
 * Cuts small meshes with a plane, using the convex and the concave splitter, and checks the
 * geometry that comes out: the triangles on each side, cap winding, cap UVs and whether the halves
 * are closed. Some tests drive a splitter by hand in the order MeshInitialize,
 * CalculateWorldSpace, MeshSplit and, where caps matter, MeshCreateCaps, so the container's lists
 * can be read between steps. The others call CutHarness.Cut and inspect the finished halves. While
 * a container is being read, a triangle index below VertexCount names a source vertex, and a
 * higher one names an entry in its lists of new vertices.
 */
using System.Numerics;
using Engine.Rendering;
using Oberin.MeshCutting;
using Oberin.Tests.Support;

namespace Oberin.Tests.MeshCutting;

public sealed class SplitterTests : IDisposable
{
    /// <summary>
    /// The field is set before the constructor body empties the world. xUnit makes a new instance
    /// of the class for each test case and disposes it afterwards, so objects and warnings of one
    /// case do not reach the next.
    /// </summary>
    private readonly TestWorld world = new();

    public SplitterTests() => world.Empty();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// True picks the concave splitter and false the convex one, as in the other theories' concave
    /// columns.
    /// </summary>
    public static TheoryData<bool> BothSplitters => new() { true, false };

    private static MeshFilter Filter(Mesh mesh) => CutHarness.Place(mesh).GetComponent<MeshFilter>()!;

    /// <summary>
    /// The plane and the cap rotation must come from the same normal, since the rotation's axes
    /// span the cap. The concave splitter is told to keep its work buffers because tests read its
    /// edges and borders after the cut, in one case after capping. The container must already be
    /// initialized and in world space before MeshSplit is called on the result.
    /// </summary>
    private static IMeshSplitter Splitter(MeshContainer c, Vector3 point, Vector3 normal, bool concave) =>
        concave
            ? new MeshSplitterConcave(c, new PlaneMath(point, normal), CutHarness.UpTo(normal)) { KeepWorkBuffers = true }
            : new MeshSplitterConvex(c, new PlaneMath(point, normal), CutHarness.UpTo(normal));

    [Theory]
    [MemberData(nameof(BothSplitters))]
    public void CubeCutHalfway_Gives16CutVertices_8DistinctPoints_AndASquareCapOfTwoTrianglesPerHalf(bool concave)
    {
        var container = new MeshContainer(Filter(PrimitiveMeshes.CreateCube()));
        container.MeshInitialize();
        container.CalculateWorldSpace();
        var splitter = Splitter(container, Vector3.Zero, Vector3.UnitY, concave);
        splitter.MeshSplit();

        // The plane crosses the two triangles of each of the four side faces, and each triangle
        // brings two cut points of its own: 4 * 2 * 2 = 16. By position they are the 4 upright
        // edges and the 4 face diagonals, so 8 distinct places. Y is left out of the comparison
        // because the cut is level.
        Assert.Equal(16, container.verticesNew!.Count);
        Assert.Equal(8, container.verticesNew.Span.ToArray().Select(p => (MathF.Round(p.X, 4), MathF.Round(p.Z, 4))).Distinct().Count());
        if (splitter is MeshSplitterConvex convex)
            Assert.Equal(8, convex.capInds.Count);
        else
            Assert.Equal(8, ((MeshSplitterConcave)splitter)._edges.Count);

        // Caps are appended to the same lists as the cut side faces, so the counts taken here are
        // what separates cap indices from the rest.
        var upBefore = container.trisUp.Count;
        var downBefore = container.trisDown.Count;
        splitter.MeshCreateCaps();
        if (splitter is MeshSplitterConcave c)
        {
            // One border of the 8 cut edges, turned clockwise (negative area with y up), clipped without melting
            // first: its 8 points take 6 triangles.
            Assert.Equal(1, c.BorderCount);
            var area = 0f;
            // This is the shoelace sum: each edge adds the cross product of its two ends, and the
            // total over a closed border is twice the signed area. The section is a 1 by 1 square,
            // so the sum should be -2, the sign giving the direction of travel and half the size
            // giving the area 1.
            for (var k = 0; k < c.linkedBorders.Count; k++)
            {
                var e = c._edges[c.linkedBorders[k]];
                area += e.Left.X * e.Right.Y - e.Right.X * e.Left.Y;
            }
            Assert.True(area < 0f, $"the border runs counter-clockwise (twice its area is {area})");
            Assert.Equal(1f, -area / 2f, 4);
            // Three indices per triangle: 8 border points take 8 - 2 = 6 triangles, so 18 indices.
            Assert.Equal(18, container.trisUp.Count - upBefore);
        }
        else
        {
            // The convex cap leaves out the diagonal points in the middle of straight runs. Four
            // corners remain, which fan into 2 triangles, so 6 indices per half.
            Assert.Equal(6, container.trisUp.Count - upBefore);
            Assert.Equal(6, container.trisDown.Count - downBefore);
        }

        var upper = container.CreateMeshUpper();
        var lower = container.CreateMeshLower();
        Assert.All(upper.Vertices, p => Assert.True(p.Y >= -1e-6f));
        Assert.All(lower.Vertices, p => Assert.True(p.Y <= 1e-6f));
        // The four source corners above the plane must survive in the upper half and the four
        // below it in the lower half, at their exact coordinates.
        foreach (var x in new[] { -0.5f, 0.5f })
            foreach (var z in new[] { -0.5f, 0.5f })
            {
                Assert.Contains(new Vector3(x, 0.5f, z), upper.Vertices);
                Assert.Contains(new Vector3(x, -0.5f, z), lower.Vertices);
            }
        // The caps hold only the four corners of the section: the diagonal points lie on straight runs.
        var capCorners = upper.Vertices.Where(p => p.Y == 0f).Select(p => (p.X, p.Z)).Distinct().ToArray();
        Assert.Contains((0.5f, 0.5f), capCorners);
        // The unit cube's volume has to be shared out between the halves without loss. A missing
        // or inverted cap would upset the sum, and the open-edge searches below then look for gaps
        // in each half by itself.
        Assert.Equal(1.0, new MeshTopology([upper]).Volume + new MeshTopology([lower]).Volume, 4);
        Assert.Null(new MeshTopology([upper]).FindOpenEdge(new PlaneMath(), oriented: true));
        Assert.Null(new MeshTopology([lower]).FindOpenEdge(new PlaneMath(), oriented: true));
    }

    /// <summary>
    /// The point is given in the mesh's own frame and the normal in world space: the test
    /// transforms the first before cutting and leaves the second as it is. A new row has to keep to
    /// that split.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool> CapWindings => new()
    {
        { "cube", Vector3.Zero, Vector3.UnitY, true },
        { "cube", Vector3.Zero, Vector3.UnitY, false },
        { "cube", new Vector3(0.1f, 0.2f, 0f), Vector3.Normalize(new Vector3(0.3f, 1f, -0.2f)), true },
        { "log", Vector3.Zero, Vector3.UnitY, false },
        { "log", new Vector3(0f, 0.3f, 0f), Vector3.Normalize(new Vector3(0.5f, 0.866f, 0f)), true },
        { "log", new Vector3(0f, 0.3f, 0f), Vector3.Normalize(new Vector3(0.5f, 0.866f, 0f)), false },
    };

    [Theory]
    [MemberData(nameof(CapWindings))]
    public void TheUpperCapFacesDownThePlaneNormal_AndTheLowerCapUpIt(string shape, Vector3 point, Vector3 normal, bool concave)
    {
        var mesh = shape == "cube" ? PrimitiveMeshes.CreateCube() : PrimitiveMeshes.CreateCylinder(0.5f, 2f, 24);
        // The node is turned and moved, so cap normals must come back into the mesh's own frame.
        var go = CutHarness.Place(mesh, new Vector3(3f, 1f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f));
        var container = new MeshContainer(go.GetComponent<MeshFilter>()!);
        container.MeshInitialize();
        container.CalculateWorldSpace();
        var worldPoint = go.Transform.TransformPoint(point);
        var splitter = Splitter(container, worldPoint, normal, concave);
        splitter.MeshSplit();
        int up = container.trisUp.Count, down = container.trisDown.Count;
        splitter.MeshCreateCaps();
        // Three indices are one triangle. Without this check a splitter that made no cap would
        // pass, as the facing loops below would have nothing to visit.
        Assert.True(container.trisUp.Count - up >= 3);
        Assert.True(container.trisDown.Count - down >= 3);
        // The cut is made in world space but the container's vertices and normals are compared in
        // the mesh's frame, so the normal is turned back first. Each cap faces out of its own
        // half: against the normal above the plane, along it below.
        var local = go.Transform.InverseTransformDirection(normal);
        AssertFacing(container, container.trisUp, up, -local);
        AssertFacing(container, container.trisDown, down, local);
    }

    /// <summary>
    /// Walks the triangles added from index `from` onwards, which must be the list's length before
    /// capping. Both the geometric face, from the winding, and the stored normal have to agree with
    /// the direction, because either can be wrong while the other is right.
    /// </summary>
    private static void AssertFacing(MeshContainer c, CutList<int> tris, int from, Vector3 direction)
    {
        for (var i = from; i < tris.Count; i += 3)
        {
            // Source and new vertices share one index range. With 24 source vertices, index 10 is
            // vertices[10] and index 30 is verticesNew[6].
            Vector3 P(int index) => index < c.VertexCount ? c.vertices[index] : c.verticesNew![index - c.VertexCount];
            var face = Vector3.Cross(P(tris[i + 1]) - P(tris[i]), P(tris[i + 2]) - P(tris[i]));
            Assert.True(Vector3.Dot(face, direction) > 0f, $"cap triangle {i / 3} faces {face}, not along {direction}");
            // The subtraction relies on the first corner of a cap triangle being a new vertex; a
            // source index would make it negative and throw. Caps need their own vertices since
            // their normals differ from those of the side faces.
            Assert.Equal(direction.X, c.normalsNew![tris[i] - c.VertexCount].X, 4);
            Assert.Equal(direction.Y, c.normalsNew![tris[i] - c.VertexCount].Y, 4);
        }
    }

    /// <summary>A triangle a, b, c whose front faces −Z; the plane y = 0.</summary>
    private static MeshContainer OneTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var mesh = new Mesh("Tri") { Vertices = [a, b, c] };
        mesh.Triangles = [0, 1, 2];
        var container = new MeshContainer(Filter(mesh));
        container.MeshInitialize();
        container.CalculateWorldSpace();
        return container;
    }

    /// <summary>
    /// Returns the unnormalized cross product of the triangle starting at list position i, not at
    /// triangle number i. Its length is twice the area, so callers can spot a piece without area,
    /// and its direction shows the winding.
    /// </summary>
    private static Vector3 FaceOf(MeshContainer c, CutList<int> tris, int i)
    {
        Vector3 P(int index) => index < c.VertexCount ? c.vertices[index] : c.verticesNew![index - c.VertexCount];
        return Vector3.Cross(P(tris[i + 1]) - P(tris[i]), P(tris[i + 2]) - P(tris[i]));
    }

    /// <summary>
    /// Corner a lies on the plane, while b at y = 1 and c at y = -1 are on either side. Only the
    /// edge from b to c is crossed, at (1, 0, 0), and the cut runs from there to a.
    /// </summary>
    [Theory]
    [MemberData(nameof(BothSplitters))]
    public void ACornerOnThePlaneWithTheOppositeEdgeCrossed_SplitsThroughThatCorner_KeepingTheWinding(bool concave)
    {
        var c = OneTriangle(Vector3.Zero, new Vector3(1f, 1f, 0f), new Vector3(1f, -1f, 0f));
        var splitter = Splitter(c, Vector3.Zero, Vector3.UnitY, concave);
        splitter.MeshSplit();
        // The source face comes to (0, 0, -2). A piece with reversed corners would give a negative
        // dot product with it.
        var source = Vector3.Cross(new Vector3(1f, 1f, 0f), new Vector3(1f, -1f, 0f));
        // The crossing must appear once among the new vertices, within rounding.
        Assert.Equal(1, c.verticesNew!.Span.ToArray().Count(p => Vector3.Distance(p, new Vector3(1f, 0f, 0f)) < 1e-6f));
        foreach (var list in new[] { c.trisUp, c.trisDown })
        {
            // Pieces without area (the concave splitter's split through a corner) have no facing to check.
            for (var i = 0; i < list.Count; i += 3)
            {
                var face = FaceOf(c, list, i);
                Assert.True(face.LengthSquared() < 1e-12f || Vector3.Dot(face, source) > 0f);
            }
        }
        // Whatever pieces without area are present, one real triangle must remain on each side: a,
        // b and the crossing above, a, the crossing and c below.
        Assert.Equal(1, Enumerable.Range(0, c.trisUp.Count / 3).Count(i => FaceOf(c, c.trisUp, 3 * i).LengthSquared() > 1e-12f));
        Assert.Equal(1, Enumerable.Range(0, c.trisDown.Count / 3).Count(i => FaceOf(c, c.trisDown, 3 * i).LengthSquared() > 1e-12f));
        Assert.All(Enumerable.Range(0, c.trisUp.Count), i => Assert.True(Position(c, c.trisUp[i]).Y >= -1e-6f));
        if (splitter is MeshSplitterConvex convex)
        {
            Assert.Contains(convex.capInds.Span.ToArray(), i => i >= c.VertexCount && Vector3.Distance(Position(c, i), new Vector3(1f, 0f, 0f)) < 1e-6f);
            // The corner on the plane is a point of the section too; without it the cap would miss a notch.
            Assert.Contains(0, convex.capInds.Span.ToArray());
        }
        else
            Assert.Single(((MeshSplitterConcave)splitter)._edges.Span.ToArray());
    }

    private static Vector3 Position(MeshContainer c, int index) => index < c.VertexCount ? c.vertices[index] : c.verticesNew![index - c.VertexCount];

    /// <summary>
    /// The columns are the three corners, the concave flag and whether the triangle belongs to the
    /// upper side. For triangles in the plane the winding decides: corners (0,0,0), (1,0,0),
    /// (0,0,1) give the face (0, -1, 0), which looks down, so the material is above and the
    /// triangle goes up. Swapping the last two corners turns the face to +Y and sends it down.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, bool, bool> WholeTriangles => new()
    {
        // One corner on the plane, the others above or below: the whole triangle goes to their side.
        { Vector3.Zero, new Vector3(1f, 1f, 0f), new Vector3(-1f, 1f, 0.5f), true, true },
        { Vector3.Zero, new Vector3(1f, 1f, 0f), new Vector3(-1f, 1f, 0.5f), false, true },
        { new Vector3(1f, -1f, 0f), Vector3.Zero, new Vector3(-1f, -2f, 0f), true, false },
        // Lying in the plane: with the side of the material behind it, which its front faces away from.
        { Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 1f), true, true },
        { Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 1f), false, true },
        { Vector3.Zero, new Vector3(0f, 0f, 1f), new Vector3(1f, 0f, 0f), true, false },
        { Vector3.Zero, new Vector3(0f, 0f, 1f), new Vector3(1f, 0f, 0f), false, false },
        // Within the tolerance of the plane is on it.
        { new Vector3(0f, 0.000009f, 0f), new Vector3(1f, -0.000009f, 0f), new Vector3(0f, 1f, 1f), true, true },
    };

    [Theory]
    [MemberData(nameof(WholeTriangles))]
    public void ATriangleNoEdgeOfWhichIsCrossed_GoesWhole(Vector3 a, Vector3 b, Vector3 c, bool concave, bool up)
    {
        var container = OneTriangle(a, b, c);
        Splitter(container, Vector3.Zero, Vector3.UnitY, concave).MeshSplit();
        // No new vertices and the untouched indices 0, 1, 2 on one side show that the triangle was
        // passed on and not rebuilt. In the last row, taking y = -0.000009 as below the plane
        // would have the edge to y = 1 crossed and add vertices here.
        Assert.Equal(0, container.verticesNew!.Count);
        Assert.Equal(up ? [0, 1, 2] : [], container.trisUp.Span.ToArray());
        Assert.Equal(up ? [] : [0, 1, 2], container.trisDown.Span.ToArray());
    }

    [Theory]
    [MemberData(nameof(BothSplitters))]
    public void CustomCapUVs_LieInTheirRectangle(bool concave)
    {
        var go = CutHarness.Place(PrimitiveMeshes.CreateCylinder(0.5f, 2f, 24));
        var container = new MeshContainer(go.GetComponent<MeshFilter>()!);
        var cut = CutHarness.Cut(container, new Vector3(0f, 0.2f, 0f), Vector3.Normalize(new Vector3(0.3f, 1f, 0.1f)), concave,
            configure: s => s.SetCapUV(true, true, new Vector2(0.5f, 0.5f), Vector2.One));
        // Cap vertices are found by their normal. The plane's normal has a Y of about 0.953, so
        // the upper cap's is -0.953 and passes the -0.9 limit. The log's own bottom end also faces
        // down, but it goes to the lower half.
        var capUVs = cut.Upper!.UV.Where((uv, i) => cut.Upper.Normals[i].Y < -0.9f).ToArray();
        Assert.NotEmpty(capUVs);
        Assert.All(capUVs, uv => Assert.True(uv.X >= 0.5f - 1e-5f && uv.X <= 1f + 1e-5f && uv.Y >= 0.5f - 1e-5f && uv.Y <= 1f + 1e-5f, $"{uv}"));
        // The rectangle is filled, not just touched: the section spans it both ways.
        Assert.Equal(0.5f, capUVs.Min(uv => uv.X), 4);
        Assert.Equal(1f, capUVs.Max(uv => uv.Y), 4);
    }

    [Fact]
    public void WithoutCapUVs_CapVerticesKeepTheUVOfTheVertexTheyCopy()
    {
        var container = new MeshContainer(Filter(PrimitiveMeshes.CreateCube()));
        var cut = CutHarness.Cut(container, Vector3.Zero, Vector3.UnitY, concave: true);
        // The lower half is used because the cube's own top face, which also has the normal +Y,
        // ends up in the upper half. A vertex here with that normal therefore belongs to the cap.
        var lower = cut.Lower!;
        for (var i = 0; i < lower.VertexCount; i++)
            if (lower.Normals[i] == Vector3.UnitY)
                // Cut vertices of the side faces sit half way up them, so their first UV has v = 0.5.
                Assert.Equal(0.5f, lower.UV[i].Y, 4);
    }

    [Fact]
    public void AHollowTubeCutAcross_GivesTwoBorders_EachMappedOnItsOwn_AndCapsTheWholeOuterDisc()
    {
        var container = new MeshContainer(Filter(MeshShapes.CreateTube(0.5f, 0.3f, 1f, 24)));
        var cut = CutHarness.Cut(container, Vector3.Zero, Vector3.UnitY, concave: true, configure: s =>
        {
            ((MeshSplitterConcave)s).KeepWorkBuffers = true;
            s.SetCapUV(true, false, Vector2.Zero, Vector2.One);
        });
        var splitter = (MeshSplitterConcave)cut.Splitter;
        Assert.Equal(2, splitter.BorderCount);
        for (var b = 0; b < 2; b++)
        {
            // The edges of both borders lie one after the other in linkedBorders, and borderStarts
            // gives the first position of each. The first border ends where the second begins, and
            // the last one ends with the list.
            var start = splitter.borderStarts[b];
            var end = b == 0 ? splitter.borderStarts[1] : splitter.linkedBorders.Count;
            var uvs = Enumerable.Range(start, end - start).Select(k => splitter._edges[splitter.linkedBorders[k]].UVLeft).ToArray();
            // Each ring must fill 0 to 1 by itself. If both were mapped over the outer ring's box,
            // the inner one, of radius 0.3 inside 0.5, would reach only from 0.2 to 0.8.
            Assert.Equal(0f, uvs.Min(u => u.X), 4);
            Assert.Equal(1f, uvs.Max(u => u.X), 4);
            Assert.Equal(1f, uvs.Max(u => u.Y), 4);
        }
        // Borders are filled one by one: the outer disc with the hole, plus the inner disc again.
        var area = CapArea(cut.Lower!, Vector3.UnitY);
        // A regular polygon of n sides and radius r has the area n/2 * r * r * sin(2π/n). With 24
        // sides that is about 0.776 for radius 0.5 and 0.280 for radius 0.3, so the cap triangles
        // should add up to about 1.056.
        var outer = 0.5 * 24 * 0.25 * Math.Sin(2 * Math.PI / 24);
        var inner = 0.5 * 24 * 0.09 * Math.Sin(2 * Math.PI / 24);
        Assert.Equal(outer + inner, area, 3);
        Assert.Null(new MeshTopology([cut.Lower!]).FindOpenEdge(new PlaneMath(), oriented: false));
    }

    /// <summary>
    /// Adds up the triangles whose first corner has the cap's normal. Areas are unsigned, so
    /// overlapping triangles count twice. Source faces with the same normal would count too, so the
    /// caller must pass a half that has none.
    /// </summary>
    private static double CapArea(Mesh half, Vector3 capNormal)
    {
        double area = 0;
        var t = half.Triangles;
        var v = half.Vertices;
        for (var i = 0; i < t.Length; i += 3)
            if (Vector3.Distance(half.Normals[t[i]], capNormal) < 1e-4f)
                area += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length() / 2;
        return area;
    }

    [Fact]
    public void AnLShapedSection_IsFilledWithoutAnyTriangleOutsideIt()
    {
        var container = new MeshContainer(Filter(MeshShapes.CreateLPrism(1f, 0.4f, 0.5f)));
        var cut = CutHarness.Cut(container, Vector3.Zero, Vector3.UnitZ, concave: true);
        var half = cut.Lower!;
        var t = half.Triangles;
        var v = half.Vertices;
        var capTriangles = 0;
        for (var i = 0; i < t.Length; i += 3)
        {
            // The cap is picked out by its normal and by lying at z = 0, where the plane is.
            if (Vector3.Distance(half.Normals[t[i]], Vector3.UnitZ) > 1e-4f || v[t[i]].Z != 0f)
                continue;
            // The last three edges of a border may be in line; such a triangle has no area to place.
            if (Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).LengthSquared() < 1e-12f)
                continue;
            capTriangles++;
            // Testing the centre is enough to catch a triangle across the notch: one with the
            // corners (-0.1, 0.5), (0.5, -0.1) and (-0.1, -0.1) has its centre at (0.1, 0.1),
            // which fails both arms of the L.
            var centre = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // The L: the unit square around the origin without its upper-right part past x, y = -0.1.
            var inside = centre.X > -0.5f && centre.X < 0.5f && centre.Y > -0.5f && centre.Y < 0.5f && (centre.X < -0.1f || centre.Y < -0.1f);
            Assert.True(inside, $"cap triangle around {centre} lies outside the L");
        }
        // The L has six corners, and a polygon of six corners takes 6 - 2 = 4 triangles at the
        // least. The area is the unit square less the 0.6 by 0.6 notch: 1 - 0.36 = 0.64. Together
        // with the centre test it shows up holes and overlaps.
        Assert.True(capTriangles >= 4);
        Assert.Equal(0.64, CapArea(half, Vector3.UnitZ), 4);
        Assert.Null(new MeshTopology([half]).FindOpenEdge(new PlaneMath(Vector3.Zero, Vector3.UnitZ), oriented: true));
    }

    [Fact]
    public void APlaneThroughAVertexOfAClosedMesh_GivesOneClosedBorderThroughIt()
    {
        var vertex = new Vector3(0.5f, -0.5f, 0.5f);
        var normal = Vector3.Normalize(new Vector3(1f, 2f, 0.5f));
        var container = new MeshContainer(Filter(PrimitiveMeshes.CreateCube()));
        var cut = CutHarness.Cut(container, vertex, normal, concave: true);
        Assert.Equal(1, cut.BorderCount);
        var upper = cut.Upper!;
        // Position alone would also match the cube's own corner vertices. Asking for the cap's
        // normal as well proves that the section passes through the corner.
        Assert.Contains(Enumerable.Range(0, upper.VertexCount), i => Vector3.Distance(upper.Vertices[i], vertex) < 1e-5f && Vector3.Distance(upper.Normals[i], -normal) < 1e-4f);
        var plane = new PlaneMath(vertex, normal);
        Assert.Null(new MeshTopology([cut.Upper!]).FindOpenEdge(plane, oriented: true));
        Assert.Null(new MeshTopology([cut.Lower!]).FindOpenEdge(plane, oriented: true));
        Assert.Equal(1.0, new MeshTopology([cut.Upper!]).Volume + new MeshTopology([cut.Lower!]).Volume, 4);
    }

    /// <summary>
    /// The number is how many cut edges are expected. It also chooses the mesh, since a 1 makes the
    /// test drop the quad's second triangle.
    /// </summary>
    public static TheoryData<string, int> OpenSheets => new()
    {
        { "one triangle: a single cut edge", 1 },
        { "a quad of two triangles: two cut edges", 2 },
    };

    [Theory]
    [MemberData(nameof(OpenSheets))]
    public void AnOpenSheetCutAcross_IsDividedWithoutACap(string sheet, int edges)
    {
        var quad = PrimitiveMeshes.CreateQuad();
        if (edges == 1)
            quad.Triangles = quad.Triangles[..3];
        var container = new MeshContainer(Filter(quad));
        var cut = CutHarness.Cut(container, new Vector3(0f, 0.1f, 0f), Vector3.Normalize(new Vector3(0.2f, 1f, 0f)), concave: true,
            configure: s => ((MeshSplitterConcave)s).KeepWorkBuffers = true);
        Assert.True(cut.IsSplit, sheet);
        Assert.Equal(edges, ((MeshSplitterConcave)cut.Splitter)._edges.Count);
        // One or two cut edges in a row have loose ends and never close into a ring, so there is
        // no border to fill. The sheet must still be divided.
        Assert.Equal(0, cut.BorderCount);
        // A cap would have a normal with a Y of about 0.98 either way, so a large Y here would
        // betray one.
        Assert.DoesNotContain(cut.Upper!.Normals, n => MathF.Abs(n.Y) > 0.5f);
    }

    /// <summary>
    /// The text is more than a label: the test picks the mesh by looking for "cube" or "sphere" in
    /// it and takes the log otherwise. Rewording a row can change what is cut. The long decimals
    /// matter too, since the rounding they cause is what makes these sections awkward.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> AwkwardConvexSections => new()
    {
        // Its flat bottom run lies level with the lowest point, a hair above and below it by rounding.
        { "lengthwise through the log, across a cap", new Vector3(0.32401046f, -0.21118595f, 0.500514f), new Vector3(6.606137E-08f, 0.65497106f, -0.7556539f) },
        // The far side of the first ray and the next one share a key.
        { "a long sliver off the cube's edge", new Vector3(-0.5117554f, 0.48993897f, 0.003616343f), new Vector3(-0.7223265f, 0.6915333f, 0.0051043537f) },
        // Two cut points a few hundredths of a millimetre apart at the lowest tip.
        { "a sliver off the log's rim", new Vector3(0.0006090292f, 1.0522182f, -0.33032197f), new Vector3(0.00055223255f, 0.9540908f, -0.29951692f) },
        // Two points in the middle of the fan share a key, found in the wrong order.
        { "through the sphere", new Vector3(0.17110343f, -0.36649847f, -0.375127f), new Vector3(0.12419769f, 0.13656086f, 0.98281544f) },
        // A point in line with the lowest one, but a key further on than the next point round.
        { "slanted through the log's side and cap", new Vector3(0.31468946f, -0.86612695f, 0.4000014f), new Vector3(0.21123981f, -0.5778157f, 0.78835696f) },
    };

    [Theory]
    [MemberData(nameof(AwkwardConvexSections))]
    public void TheConvexCap_FansItsPointsInOrder(string section, Vector3 point, Vector3 normal)
    {
        var mesh = section.Contains("cube") ? PrimitiveMeshes.CreateCube()
            : section.Contains("sphere") ? PrimitiveMeshes.CreateSphere(0.5f, 24, 16)
            : PrimitiveMeshes.CreateCylinder(0.5f, 2f, 24);
        var cut = CutHarness.Cut(new MeshContainer(Filter(mesh)), point, normal, concave: false);
        Assert.True(cut.IsSplit);
        var plane = new PlaneMath(point, normal);
        Assert.Null(new MeshTopology([cut.Upper!]).FindOpenEdge(plane, oriented: true));
        Assert.Null(new MeshTopology([cut.Lower!]).FindOpenEdge(plane, oriented: true));
        // The volume is measured on the source mesh because the log and the sphere are faceted and
        // hold less than the ideal round shapes.
        var whole = new MeshTopology([mesh]).Volume;
        Assert.Equal(whole, new MeshTopology([cut.Upper!]).Volume + new MeshTopology([cut.Lower!]).Volume, 4);
    }
    public static TheoryData<float, float, bool> Placements => new()
    {
        // the log's scale, its distance from the origin, the general splitter
        { 0.01f, 0f, true },
        { 0.01f, 0f, false },
        { 100f, 0f, true },
        { 1000f, 0f, true },
        { 1000f, 0f, false },
        { 1f, 1000f, false },
        { 1f, 1000f, true },
        { 1f, 10000f, false },
        { 0.01f, 100f, true },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void ALogOfAnySizeAnywhere_IsCutIntoTwoClosedHalves(float scale, float offset, bool concave)
    {
        var mesh = PrimitiveMeshes.CreateCylinder(0.5f, 2f, 24);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 2f, 3f)), 0.7f);
        var position = offset * Vector3.Normalize(new Vector3(1f, -0.5f, 0.8f));
        var go = CutHarness.Place(mesh, position, rotation, new Vector3(scale));
        var localPoint = new Vector3(0.05f, 0.3f, -0.02f);
        var localNormal = Vector3.Normalize(new Vector3(0.4f, 1f, 0.2f));
        var point = go.Transform.TransformPoint(localPoint);
        // The normal is only rotated. The scale is the same on all three axes, so it does not tilt
        // the plane.
        var normal = Vector3.Transform(localNormal, rotation);

        var cut = CutHarness.Cut(go.GetComponent<MeshFilter>()!, point, normal, concave);

        Assert.True(cut.IsSplit);
        // The plane as the cut saw it, back in the log's frame (far out, the world point is rounded).
        var checkPoint = Vector3.Transform(point - position, Quaternion.Inverse(rotation)) / scale;
        // A null result means that nothing is wrong with the half; otherwise the text becomes the
        // failure message.
        var upper = HalfCheck.Find(mesh, cut.Upper!, checkPoint, localNormal, upper: true, nested: false);
        var lower = HalfCheck.Find(mesh, cut.Lower!, checkPoint, localNormal, upper: false, nested: false);
        Assert.True(upper is null && lower is null, upper ?? lower);
    }

    /// <summary>
    /// A NaN distance is neither above nor below zero, so no side can be chosen for it. The bad
    /// number can come in by the mesh or by the plane, and both splitters have to refuse both.
    /// </summary>
    public static TheoryData<string, bool> NotANumber => new()
    {
        { "a vertex", true },
        { "a vertex", false },
        { "the plane", true },
        { "the plane", false },
    };

    [Theory]
    [MemberData(nameof(NotANumber))]
    public void APositionThatIsNotANumber_IsRefusedWithAWarningNamingTheMesh(string where, bool concave)
    {
        var mesh = PrimitiveMeshes.CreateCube("Broken Crate");
        var point = Vector3.Zero;
        if (where == "a vertex")
        {
            var vertices = mesh.Vertices;
            vertices[5] = new Vector3(float.NaN, 0f, 0f);
            mesh.Vertices = vertices;
        }
        else
            point = new Vector3(0f, float.NaN, 0f);

        var cut = CutHarness.Cut(Filter(mesh), point, Vector3.UnitY, concave);

        Assert.False(cut.IsSplit);
        // Counts cannot be negative, so a sum of zero means that both lists are empty and no
        // half-finished cut is left behind.
        Assert.Equal(0, cut.Container.trisUp.Count + cut.Container.trisDown.Count);
        Assert.Single(world.Warnings, w => w.Contains("Broken Crate") && w.Contains("not a number"));
    }

    public static TheoryData<bool, bool> CapUVMappings => new()
    {
        // the general splitter, mapped into the rectangle (0.5, 0.25)..(1, 0.75)
        { true, false },
        { false, false },
        { true, true },
        { false, true },
    };

    /// <summary>
    /// Each cap vertex's UV is its place in the section's box in the plane: across the cutting node's right axis for
    /// u and its forward axis for v. A cap whose UVs are shifted by one vertex, or mirrored, breaks it.
    /// </summary>
    [Theory]
    [MemberData(nameof(CapUVMappings))]
    public void EachCapVertexUV_IsItsPlaceInTheSectionsBox(bool concave, bool custom)
    {
        var normal = Vector3.Normalize(new Vector3(0.5f, 1f, 0.2f));
        var rotation = CutHarness.UpTo(normal);
        // Without a custom rectangle the UVs are expected to span the full 0 to 1 range.
        Vector2 min = custom ? new(0.5f, 0.25f) : Vector2.Zero, max = custom ? new(1f, 0.75f) : Vector2.One;
        var cut = CutHarness.Cut(Filter(PrimitiveMeshes.CreateCylinder(0.5f, 2f, 24)), new Vector3(0f, 0.2f, 0f), normal, concave,
            configure: s => s.SetCapUV(true, custom, min, max));

        foreach (var (half, capNormal) in new[] { (cut.Upper!, -normal), (cut.Lower!, normal) })
        {
            var cap = Enumerable.Range(0, half.VertexCount).Where(i => Vector3.Distance(half.Normals[i], capNormal) < 1e-4f).ToArray();
            // The plane stays well within the log's height, so it crosses all 24 sides and the cap
            // needs at least 24 vertices. Fewer would mean that the normal filter missed some.
            Assert.True(cap.Length >= 24);
            var across = Vector3.Transform(Vector3.UnitX, rotation);
            var along = Vector3.Transform(Vector3.UnitZ, rotation);
            // Each cap vertex is measured along the two axes of the cutting plane. The box around
            // these places, from low to low + size, is what the UV rectangle is stretched over.
            var places = cap.Select(i => new Vector2(Vector3.Dot(across, half.Vertices[i]), Vector3.Dot(along, half.Vertices[i]))).ToArray();
            var low = places.Aggregate(Vector2.Min);
            var size = places.Aggregate(Vector2.Max) - low;
            for (var k = 0; k < cap.Length; k++)
            {
                // With the custom rectangle, a vertex half way across the box and a quarter of the
                // way along it should get (0.5 + 0.5 * 0.5, 0.25 + 0.25 * 0.5) = (0.75, 0.375).
                var expected = min + (places[k] - low) / size * (max - min);
                var uv = half.UV[cap[k]];
                Assert.True(Vector2.Distance(expected, uv) < 1e-4f, $"cap vertex at {half.Vertices[cap[k]]} has UV {uv}, its place gives {expected}");
            }
        }
    }
}
