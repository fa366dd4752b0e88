/*
 * Checks the built-in primitive meshes for properties that rendering depends on: winding, normals,
 * tangents, UVs and bounds. The theories pass a primitive's name to one factory method, so a
 * primitive is added by listing its name and giving it an arm there. The remaining tests cover
 * cylinder caps as a submesh, combining meshes and deep copies.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class PrimitiveMeshTests
{
    /// <summary>
    /// Each name needs an arm in Make, which throws for an unknown one.
    /// </summary>
    public static TheoryData<string> Primitives => new() { "box", "cylinder", "cylinder-caps", "sphere", "capsule", "plane", "quad" };

    private static Mesh Make(string kind) => kind switch
    {
        "box" => PrimitiveMeshes.CreateBox(new Vector3(2, 1, 3)),
        "cylinder" => PrimitiveMeshes.CreateCylinder(0.5f, 2f, 12),
        "cylinder-caps" => PrimitiveMeshes.CreateCylinder(0.5f, 2f, 12, capsAsSubMesh: true),
        "sphere" => PrimitiveMeshes.CreateSphere(1f, 12, 8),
        "capsule" => PrimitiveMeshes.CreateCapsule(0.5f, 3f, 12, 4),
        "plane" => PrimitiveMeshes.CreatePlane(4f, 2f, 3, 2),
        "quad" => PrimitiveMeshes.CreateQuad(2f, 1f),
        _ => throw new ArgumentException(kind),
    };

    // The direction a face of a closed primitive must point: away from its centre; flat ones have one front side.
    private static Vector3 Outward(string kind, Vector3 centroid) => kind switch
    {
        "plane" => Vector3.UnitY,
        "quad" => -Vector3.UnitZ,
        _ => centroid,
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Triangles_WindClockwiseFromOutside_AndAgreeWithVertexNormals(string kind)
    {
        var mesh = Make(kind);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var tris = mesh.Triangles;
        Assert.NotEmpty(tris);
        for (var i = 0; i < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            // The length of this cross product is twice the triangle's area, and its direction
            // follows the winding, so one vector serves both checks. Collapsed triangles, such as
            // a sphere could have at its poles, fail here before the vector is normalised below.
            var face = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            Assert.True(face.Length() > 1e-6f, $"{kind}: triangle {i / 3} has no area");
            // The closed shapes are convex and centred on the origin, so the direction from the
            // origin to a face's centre points outwards.
            var centroid = (v[a] + v[b] + v[c]) / 3f;
            Assert.True(Vector3.Dot(face, Outward(kind, centroid)) > 0f, $"{kind}: triangle {i / 3} faces inwards");
            // Smooth normals differ from the flat face normal, so the limit is loose: a cosine of
            // 0.2 allows roughly 78 degrees.
            foreach (var k in new[] { a, b, c })
                Assert.True(Vector3.Dot(Vector3.Normalize(face), n[k]) > 0.2f, $"{kind}: normal of vertex {k} disagrees with triangle {i / 3}");
        }
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void EveryAttribute_IsPresent_UnitLength_AndTangentsLieInTheSurface(string kind)
    {
        var mesh = Make(kind);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Tangents.Length);
        Assert.Equal(mesh.VertexCount, mesh.UV.Length);
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            // XYZ is the tangent direction and W its sign, which must be exactly 1 or -1.
            var t = mesh.Tangents[i];
            var dir = new Vector3(t.X, t.Y, t.Z);
            Assert.Equal(1f, mesh.Normals[i].Length(), 3);
            Assert.Equal(1f, dir.Length(), 3);
            // A dot product near zero means the tangent is perpendicular to the normal.
            Assert.True(MathF.Abs(Vector3.Dot(dir, mesh.Normals[i])) < 1e-3f, $"{kind}: tangent {i} leaves the surface");
            Assert.True(t.W is 1f or -1f);
            Assert.InRange(mesh.UV[i].X, 0f, 1f);
            Assert.InRange(mesh.UV[i].Y, 0f, 1f);
        }
    }

    [Fact]
    public void Tangents_RunAlongIncreasingU()
    {
        var quad = PrimitiveMeshes.CreateQuad();
        foreach (var t in quad.Tangents)
            Assert.Equal(Vector3.UnitX, new Vector3(t.X, t.Y, t.Z));
    }

    /// <summary>
    /// The expected corners are half the sizes used in Make: the box of 2, 1, 3 reaches 1, 0.5 and
    /// 1.5. The capsule of height 3 ends at 1.5, so its height includes the round ends.
    /// </summary>
    [Theory]
    [InlineData("box", -1f, -0.5f, -1.5f, 1f, 0.5f, 1.5f)]
    [InlineData("cylinder", -0.5f, -1f, -0.5f, 0.5f, 1f, 0.5f)]
    [InlineData("sphere", -1f, -1f, -1f, 1f, 1f, 1f)]
    [InlineData("capsule", -0.5f, -1.5f, -0.5f, 0.5f, 1.5f, 0.5f)]
    [InlineData("plane", -2f, 0f, -1f, 2f, 0f, 1f)]
    public void Bounds_AreCentredOnTheOrigin_WithTheRequestedSize(string kind, float x0, float y0, float z0, float x1, float y1, float z1)
    {
        var b = Make(kind).Bounds;
        Assert.True(Vector3.Distance(new Vector3(x0, y0, z0), b.Min) < 1e-3f, $"min {b.Min}");
        Assert.True(Vector3.Distance(new Vector3(x1, y1, z1), b.Max) < 1e-3f, $"max {b.Max}");
    }

    [Fact]
    public void Cylinder_WithCapsAsSubMesh_PutsOnlyCapTrianglesInSubMeshOne()
    {
        var mesh = PrimitiveMeshes.CreateCylinder(0.5f, 2f, 10, capsAsSubMesh: true);
        Assert.Equal(2, mesh.SubMeshCount);
        // Ten sides of two triangles each need 10 * 2 * 3 = 60 indices.
        Assert.Equal(10 * 6, mesh.GetTriangles(0).Length);
        // Two caps of ten triangles each also make 60 indices.
        Assert.Equal(10 * 6, mesh.GetTriangles(1).Length);
        // Cap normals point straight up or down and side normals are level, so the two parts
        // cannot share vertices along the rim.
        foreach (var i in mesh.GetTriangles(1))
            Assert.Equal(1f, MathF.Abs(mesh.Normals[i].Y));
        foreach (var i in mesh.GetTriangles(0))
            Assert.Equal(0f, mesh.Normals[i].Y);
    }

    [Fact]
    public void Combine_PlacesPartsByTheirMatrices_AndShiftsTheirIndices()
    {
        var a = PrimitiveMeshes.CreateQuad();
        var b = PrimitiveMeshes.CreateCube();
        var combined = Mesh.Combine(
        [
            new CombineInstance(a, Matrix4x4.Identity),
            new CombineInstance(b, Matrix4x4.CreateTranslation(10, 0, 0)),
        ]);
        Assert.Equal(a.VertexCount + b.VertexCount, combined.VertexCount);
        Assert.Equal(a.Triangles.Length + b.Triangles.Length, combined.Triangles.Length);
        // The cube's triangles follow the quad's, and its indices are raised by the quad's vertex
        // count so that they still point at its own vertices.
        Assert.Equal(b.Triangles[0] + a.VertexCount, combined.Triangles[a.Triangles.Length]);
        // The unit cube reaches 0.5 from its centre, which is moved to x = 10; the lower bound of
        // -0.5 comes from the quad left in place.
        Assert.Equal(10.5f, combined.Bounds.Max.X, 4);
        Assert.Equal(-0.5f, combined.Bounds.Min.X, 4);

        // Without merging, each one-submesh part keeps a submesh of its own.
        var separate = Mesh.Combine([new CombineInstance(a, Matrix4x4.Identity), new CombineInstance(b, Matrix4x4.Identity)], mergeSubMeshes: false);
        Assert.Equal(2, separate.SubMeshCount);
    }

    [Fact]
    public void Copy_IsDeep_SoEditingTheCopyLeavesTheOriginal()
    {
        var original = PrimitiveMeshes.CreateCube();
        var copy = original.Copy("Copy");
        copy.Vertices[0] = new Vector3(99, 99, 99);
        // GetTriangles returns the mesh's own index array, so this write would reach the original
        // if the copy shared it.
        copy.GetTriangles(0)[0] = 5;
        Assert.NotEqual(new Vector3(99, 99, 99), original.Vertices[0]);
        Assert.NotEqual(5, original.GetTriangles(0)[0]);
        // The bounds still match although a vertex of the copy was set to 99, so writing an array
        // element does not update them.
        Assert.Equal(original.Bounds, copy.Bounds);
        Assert.Equal("Copy", copy.Name);
    }
}
