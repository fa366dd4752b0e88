/*
 * Checks the camera's projection and the winding of the generated shapes without opening a window.
 * The camera tests share one view at the origin looking along +Z, and those that project to the
 * screen use 800 by 600 pixels, with the centre at (400, 300) and y growing downward. The shape
 * tests compare each triangle's winding with the direction from the mesh centre and with its
 * stored normal.
 */
using System.Numerics;
using Engine.Desktop.TestScene;
using Engine.Rendering;

namespace Engine.Desktop.Tests;

public class CameraViewTests
{
    private static readonly CameraView LookingAlongZ = new(Vector3.Zero, Quaternion.Identity, 60f, 0.1f, 100f);

    [Theory]
    [InlineData(2f, 0f, 10f, 1, 0)]
    [InlineData(-2f, 0f, 10f, -1, 0)]
    [InlineData(0f, 2f, 10f, 0, -1)]
    [InlineData(0f, -2f, 10f, 0, 1)]
    public void WorldToScreen_PutsPlusXRight_AndPlusYUp_WhenLookingAlongPlusZ(float x, float y, float z, int sideX, int sideY)
    {
        var screen = LookingAlongZ.WorldToScreen(new Vector3(x, y, z), 800, 600);

        Assert.NotNull(screen);
        // x = 2 at depth 10 lands about 104 pixels right of the centre: 300 / tan 30° · 0.2.
        // Rounding first turns a tiny float error on the other axis into 0.
        Assert.Equal(sideX, Math.Sign(MathF.Round(screen.Value.X - 400f)));
        Assert.Equal(sideY, Math.Sign(MathF.Round(screen.Value.Y - 300f)));
    }

    [Fact]
    public void WorldToScreen_IsNull_BehindTheCamera()
    {
        Assert.Null(LookingAlongZ.WorldToScreen(new Vector3(0, 0, -5), 800, 600));
    }

    [Fact]
    public void ProjectionMatrix_MapsNearAndFarPlanesToGlDepthRange()
    {
        var p = LookingAlongZ.ProjectionMatrix(4f / 3f);

        // z goes in positive because the view looks along +Z; the planes reach -1 and 1 only after
        // the division by w.
        var near = Vector4.Transform(new Vector4(0, 0, 0.1f, 1), p);
        var far = Vector4.Transform(new Vector4(0, 0, 100f, 1), p);

        Assert.Equal(-1f, near.Z / near.W, 3);
        Assert.Equal(1f, far.Z / far.W, 3);
    }

    [Fact]
    public void WorldToScreen_FollowsTheCamerasTurn()
    {
        var turnedRight = LookingAlongZ with { Rotation = Rotations.Euler(0, 90, 0) };

        // A 90-degree turn about Y swings the view from +Z to +X, so this point lies dead ahead.
        var ahead = turnedRight.WorldToScreen(new Vector3(10, 0, 0), 800, 600);

        Assert.NotNull(ahead);
        Assert.Equal(400f, ahead.Value.X, 1);
    }
}

public class LowPolyShapesTests
{
    public static TheoryData<string, Mesh> Shapes => new()
    {
        { "box", LowPolyShapes.Box(new Vector3(1, 2, 3)) },
        { "cylinder", LowPolyShapes.Cylinder(0.5f, 2f, 7) },
        { "cone", LowPolyShapes.Cone(1f, 2f, 6) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Faces_WindClockwiseFromOutside_SoCullingKeepsThem(string name, Mesh mesh)
    {
        var centre = mesh.Bounds.Center;
        var tris = mesh.Triangles;
        for (var i = 0; i < tris.Length; i += 3)
        {
            var a = mesh.Vertices[tris[i]];
            var b = mesh.Vertices[tris[i + 1]];
            var c = mesh.Vertices[tris[i + 2]];
            var winding = Vector3.Cross(b - a, c - a);
            var outward = (a + b + c) / 3f - centre;
            // The dot must be above zero, so a triangle without area, whose cross product is zero,
            // fails too.
            Assert.True(Vector3.Dot(winding, outward) > 0f, $"{name}: triangle {i / 3} faces inward");
            Assert.True(Vector3.Dot(mesh.Normals[tris[i]], winding) > 0f, $"{name}: triangle {i / 3} normal disagrees with its winding");
        }
    }

    [Fact]
    public void Plane_FacesUp()
    {
        var plane = LowPolyShapes.Plane(4, 4, cells: 2);

        // 2 × 2 cells of two triangles each make 8.
        Assert.Equal(8, plane.Triangles.Length / 3);
        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }
}
