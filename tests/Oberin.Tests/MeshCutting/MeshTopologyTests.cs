using System.Numerics;
using Engine.Rendering;
using Oberin.MeshCutting;
using Oberin.Tests.Support;

namespace Oberin.Tests.MeshCutting;

/// <summary>
/// The closedness check itself: it lets a cap pass over border points that lie a hair off its edges (a T-junction
/// the faces beside it run through), and still finds a half left open by a missing face or by a gap a few cutting
/// tolerances wide.
/// </summary>
public class MeshTopologyTests
{
    private const float Tolerance = 0.00001f;

    /// <summary>
    /// A unit cube whose top face is fanned from a point on its edge with the front face, which has that edge whole:
    /// the point is a T-junction, moved <paramref name="inward"/> tolerances off the edge into the top face.
    /// </summary>
    private static Mesh TJunctionCube(float inward, bool dropTopTriangle)
    {
        var corners = new List<Vector3>();
        for (var i = 0; i < 8; i++)
            corners.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
        int C(int x, int y, int z) => x | (y << 1) | (z << 2);
        var triangles = new List<int>();
        void Quad(int a, int b, int c, int d) => triangles.AddRange([a, b, c, a, c, d]);
        Quad(C(0, 0, 0), C(0, 0, 1), C(0, 1, 1), C(0, 1, 0));
        Quad(C(1, 0, 0), C(1, 1, 0), C(1, 1, 1), C(1, 0, 1));
        Quad(C(0, 0, 0), C(1, 0, 0), C(1, 0, 1), C(0, 0, 1));
        Quad(C(0, 0, 0), C(0, 1, 0), C(1, 1, 0), C(1, 0, 0));
        Quad(C(0, 0, 1), C(1, 0, 1), C(1, 1, 1), C(0, 1, 1));
        // The top, fanned from a point of its front edge (from the right corner to the left one).
        var junction = corners.Count;
        corners.Add(new Vector3(-0.3f, 0.5f, -0.5f + inward * Tolerance));
        int[] top = [C(0, 1, 0), C(0, 1, 1), C(1, 1, 1), C(1, 1, 0)];
        for (var k = 0; k < 3; k++)
            if (!dropTopTriangle || k != 1)
                triangles.AddRange([junction, top[k], top[k + 1]]);
        var mesh = new Mesh("T-junction cube") { Vertices = corners.ToArray() };
        mesh.Triangles = triangles.ToArray();
        return mesh;
    }

    public static TheoryData<string, float, bool, bool, bool> TJunctions => new()
    {
        // description, how far the junction lies off the edge (tolerances), a top triangle gone, oriented, closed
        { "on the edge", 0f, false, true, true },
        { "a sliver one tolerance high", 1f, false, true, true },
        { "a sliver one tolerance high, faces on top of one another allowed", 1f, false, false, true },
        { "a gap three tolerances wide", 3f, false, true, false },
        { "a gap three tolerances wide, faces on top of one another allowed", 3f, false, false, false },
        { "a gap ten tolerances wide", 10f, false, true, false },
        { "a top triangle gone", 0f, true, true, false },
        { "a top triangle gone, faces on top of one another allowed", 0f, true, false, false },
    };

    [Theory]
    [MemberData(nameof(TJunctions))]
    public void APointOfTheCapOffAnEdgeOfTheFaceBeside_IsAJunctionOnlyWithinTheReach(string description, float inward, bool dropTopTriangle, bool oriented, bool closed)
    {
        var plane = new PlaneMath(new Vector3(0f, 0.5f, 0f), Vector3.UnitY);
        var open = new MeshTopology([TJunctionCube(inward, dropTopTriangle)], weldPlane: plane).FindOpenEdge(plane, oriented);
        AssertClosed(closed, open, description);
    }

    public enum Fault { None, CapTriangleGone, SideTriangleGone, CapCornerOneToleranceIn, CapCornerThreeTolerancesIn }

    public static TheoryData<Fault, bool> CutFaults => new()
    {
        { Fault.None, true },
        { Fault.CapCornerOneToleranceIn, true },
        { Fault.CapTriangleGone, false },
        { Fault.SideTriangleGone, false },
        { Fault.CapCornerThreeTolerancesIn, false },
    };

    /// <summary>The upper half of the unit cube cut level at y = 0.1 (a square section), with a fault planted.</summary>
    [Theory]
    [MemberData(nameof(CutFaults))]
    public void AHalfOfACutCube_IsOpenWithAFaultPlanted(Fault fault, bool closed)
    {
        using var world = new TestWorld();
        world.Empty();
        var mesh = PrimitiveMeshes.CreateCube();
        var point = new Vector3(0f, 0.1f, 0f);
        var filter = CutHarness.Place(mesh).GetComponent<MeshFilter>()!;
        var cut = CutHarness.Cut(filter, point, Vector3.UnitY, concave: true);
        Assert.True(cut.IsSplit);
        var half = Plant(cut.Upper!, fault);
        var plane = new PlaneMath(point, Vector3.UnitY);
        var open = new MeshTopology([half], weldPlane: plane).FindOpenEdge(plane, oriented: true);
        AssertClosed(closed, open, fault.ToString());
    }

    private static void AssertClosed(bool closed, string? open, string what)
    {
        if (closed)
            Assert.True(open is null, $"{what}: {open}");
        else
            Assert.True(open is not null, $"{what}: taken for closed");
    }

    private static Mesh Plant(Mesh half, Fault fault)
    {
        var vertices = half.Vertices.ToArray();
        var triangles = half.Triangles.ToList();
        var normals = half.Normals;
        // Cap vertices face down, out of the upper half.
        bool IsCap(int i) => Vector3.Distance(normals[i], -Vector3.UnitY) < 1e-4f;
        bool OnPlane(int i) => MathF.Abs(vertices[i].Y - 0.1f) < 1e-6f;
        switch (fault)
        {
            case Fault.CapTriangleGone:
                triangles.RemoveRange(FirstTriangle(c => c.All(IsCap)), 3);
                break;
            case Fault.SideTriangleGone:
                triangles.RemoveRange(FirstTriangle(c => !c.Any(IsCap) && c.Any(OnPlane)), 3);
                break;
            case Fault.CapCornerOneToleranceIn or Fault.CapCornerThreeTolerancesIn:
            {
                // Off the side x = 0.5 into the section, along the side z = 0.5: a gap as wide as the shift there.
                var corner = Enumerable.Range(0, vertices.Length)
                    .Single(i => IsCap(i) && Vector3.Distance(vertices[i], new Vector3(0.5f, 0.1f, 0.5f)) < 1e-6f);
                vertices[corner].X -= (fault == Fault.CapCornerOneToleranceIn ? 1f : 3f) * Tolerance;
                break;
            }
        }
        var planted = new Mesh("planted") { Vertices = vertices, Normals = normals };
        planted.Triangles = triangles.ToArray();
        return planted;

        int FirstTriangle(Func<int[], bool> pick)
        {
            for (var i = 0; i + 2 < triangles.Count; i += 3)
                if (pick([triangles[i], triangles[i + 1], triangles[i + 2]]))
                    return i;
            throw new InvalidOperationException($"no triangle for {fault}");
        }
    }
}
