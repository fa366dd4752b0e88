using System.Numerics;
using Engine.Rendering;
using Oberin.MeshCutting;
using Oberin.Tests.Support;

namespace Oberin.Tests.MeshCutting;

/// <summary>
/// Planes that hold mesh edges or lie on faces: the section then runs along the mesh rather than across it, and both
/// halves must still be closed by a whole cap.
/// </summary>
public sealed class PlaneAlongMeshTests : IDisposable
{
    private readonly TestWorld world = new();

    public PlaneAlongMeshTests() => world.Empty();

    public void Dispose() => world.Dispose();

    private static Mesh Shape(string name) => name switch
    {
        "cube" => PrimitiveMeshes.CreateCube(),
        "cylinder" => PrimitiveMeshes.CreateCylinder(0.5f, 2f, 24),
        "sphere 100 x 51" => PrimitiveMeshes.CreateSphere(0.5f, 100, 51),
        "torus 100 x 50" => MeshShapes.CreateTorus(0.5f, 0.2f, 100, 50),
        _ => MeshShapes.CreateLPrism(1f, 0.4f, 0.5f),
    };

    /// <summary>The area of a regular polygon of <paramref name="sides"/> corners on a circle of radius <paramref name="r"/>.</summary>
    private static double Polygon(int sides, double r) => 0.5 * sides * r * r * Math.Sin(2 * Math.PI / sides);

    /// <summary>Ring 25 of the 100 x 51 sphere: its vertices all lie at one height, the plane through them holds the ring's edges.</summary>
    private static readonly float SphereRing = PrimitiveMeshes.CreateSphere(0.5f, 100, 51).Vertices[25 * 101].Y;

    public static TheoryData<string, string, Vector3, Vector3, bool, double, double> Planes => new()
    {
        // shape, what the plane holds, point, normal, nested borders, the area in the plane that faces out of the
        // upper half and of the lower half: the cap, and a face of the mesh in the plane on the side it closes
        { "cube", "two opposite side edges (x = z)", Vector3.Zero, Vector3.Normalize(new Vector3(1f, 0f, -1f)), false, Math.Sqrt(2), Math.Sqrt(2) },
        { "cylinder", "its seam, the opposite side edge and the caps' diameters", Vector3.Zero, Vector3.UnitZ, false, 2.0, 2.0 },
        { "sphere 100 x 51", "a ring of its vertices", new Vector3(0f, SphereRing, 0f), Vector3.UnitY, false, SphereCap, SphereCap },
        { "torus 100 x 50", "its outer and inner equator", Vector3.Zero, Vector3.UnitY, true, TorusDiscs, TorusDiscs },
        { "torus 100 x 50", "two rings of its tube", Vector3.Zero, Vector3.UnitZ, false, 2 * Polygon(50, 0.2), 2 * Polygon(50, 0.2) },
        // The step's top (0.6 by 0.5) closes the lower arm, under the upper arm's section (0.4 by 0.5).
        { "L-prism", "the face of the step, its front along the normal", new Vector3(0f, -0.1f, 0f), Vector3.UnitY, false, 0.2, 0.5 },
        { "L-prism", "the face of the step, its front against the normal", new Vector3(0f, -0.1f, 0f), -Vector3.UnitY, false, 0.5, 0.2 },
    };

    private static readonly double SphereCap = Polygon(100, Math.Sqrt(0.25 - SphereRing * SphereRing));

    /// <summary>Both borders are filled: the outer disc over the hole and the inner disc again.</summary>
    private static readonly double TorusDiscs = Polygon(100, 0.7) + Polygon(100, 0.3);

    [Theory]
    [MemberData(nameof(Planes))]
    public void APlaneAlongTheMesh_ClosesBothHalvesWithAWholeCap(string shape, string holds, Vector3 point, Vector3 normal, bool nested, double upperArea, double lowerArea)
    {
        var mesh = Shape(shape);
        var convexToo = shape is "cube" or "cylinder" or "sphere 100 x 51";
        foreach (var concave in convexToo ? new[] { true, false } : new[] { true })
        {
            var which = $"{shape} along {holds}, {(concave ? "concave" : "convex")} splitter";
            var cut = CutHarness.Cut(CutHarness.Place(mesh).GetComponent<MeshFilter>()!, point, normal, concave);
            Assert.True(cut.IsSplit, which);
            var upper = HalfCheck.Find(mesh, cut.Upper!, point, normal, upper: true, nested);
            var lower = HalfCheck.Find(mesh, cut.Lower!, point, normal, upper: false, nested);
            Assert.True(upper is null && lower is null, $"{which}: {upper ?? lower}");
            var plane = new PlaneMath(point, normal);
            Assert.Equal(upperArea, AreaInPlane(cut.Upper!, plane, -normal), 4);
            Assert.Equal(lowerArea, AreaInPlane(cut.Lower!, plane, normal), 4);
        }
    }

    public static TheoryData<Vector3, bool> CubeFaces => new()
    {
        // The plane on the cube's top face, its normal out of the cube or into it; the convex splitter too.
        { Vector3.UnitY, true },
        { -Vector3.UnitY, true },
        { Vector3.UnitY, false },
        { -Vector3.UnitY, false },
    };

    [Theory]
    [MemberData(nameof(CubeFaces))]
    public void APlaneOnAFaceOfTheSolid_DoesNotCutTheFaceOff(Vector3 normal, bool concave)
    {
        var cut = CutHarness.Cut(CutHarness.Place(PrimitiveMeshes.CreateCube()).GetComponent<MeshFilter>()!, new Vector3(0f, 0.5f, 0f), normal, concave);

        Assert.False(cut.IsSplit);
        Assert.Equal(12, (normal.Y < 0f ? cut.Upper : cut.Lower)!.Triangles.Length / 3);
    }

    /// <summary>The area of the half's triangles in the plane whose winding faces along <paramref name="outward"/>.</summary>
    private static double AreaInPlane(Mesh half, PlaneMath plane, Vector3 outward)
    {
        double area = 0;
        var t = half.Triangles;
        var v = half.Vertices;
        for (var i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            if (MathF.Abs(plane.PointSide(a)) > 1e-4f || MathF.Abs(plane.PointSide(b)) > 1e-4f || MathF.Abs(plane.PointSide(c)) > 1e-4f)
                continue;
            area += Vector3.Dot(Vector3.Cross(b - a, c - a), outward) / 2;
        }
        return area;
    }
}
