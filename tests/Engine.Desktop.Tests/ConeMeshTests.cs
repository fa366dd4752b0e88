/*
 * Checks that every triangle of the test cone faces outwards and that its normal agrees, by
 * comparing the cross product of its edges with the direction from the centre of the bounds.
 */
using System.Numerics;
using Engine.Desktop.Tests.Fixtures;
using Engine.Rendering;

namespace Engine.Desktop.Tests;

public class ConeMeshTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    public void Faces_WindClockwiseFromOutside_SoCullingKeepsThem(int sides)
    {
        var mesh = ConeMesh.Create(1f, 2f, sides);
        var centre = mesh.Bounds.Center;
        var tris = mesh.Triangles;
        // Each side adds a flank and a wedge of the base, two triangles or six indices: 3 sides
        // give 18.
        Assert.Equal(sides * 6, tris.Length);
        for (var i = 0; i < tris.Length; i += 3)
        {
            var a = mesh.Vertices[tris[i]];
            var b = mesh.Vertices[tris[i + 1]];
            var c = mesh.Vertices[tris[i + 2]];
            var winding = Vector3.Cross(b - a, c - a);
            // The centre of the bounds lies inside the cone, so the line from it to the middle of
            // a face points out through that face.
            var outward = (a + b + c) / 3f - centre;
            Assert.True(Vector3.Dot(winding, outward) > 0f, $"triangle {i / 3} faces inward");
            Assert.True(Vector3.Dot(mesh.Normals[tris[i]], winding) > 0f, $"triangle {i / 3} normal disagrees with its winding");
        }
    }
}
