/*
 * Checks the generated shapes of the test scene: which way their triangles wind, whether the
 * normals agree, and how many triangles a plane has.
 */
using System.Numerics;
using Engine.Desktop.TestScene;
using Engine.Rendering;

namespace Engine.Desktop.Tests;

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
            // In these left-handed axes a triangle that looks clockwise has its cross product
            // pointing at the viewer: (0,0,0), (0,1,0), (1,0,0) seen along +Z gives (0,0,-1).
            var winding = Vector3.Cross(b - a, c - a);
            // Away from the centre means outward here because the box, cylinder and cone are
            // convex.
            var outward = (a + b + c) / 3f - centre;
            Assert.True(Vector3.Dot(winding, outward) > 0f, $"{name}: triangle {i / 3} faces inward");
            Assert.True(Vector3.Dot(mesh.Normals[tris[i]], winding) > 0f, $"{name}: triangle {i / 3} normal disagrees with its winding");
        }
    }

    [Fact]
    public void Plane_FacesUp()
    {
        var plane = LowPolyShapes.Plane(4, 4, cells: 2);

        Assert.Equal(8, plane.Triangles.Length / 3);
        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }
}
