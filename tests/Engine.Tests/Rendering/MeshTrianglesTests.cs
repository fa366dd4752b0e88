using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshTrianglesTests
{
    /// <summary>Vertex count, triangle list, and the index the error names (null: the list is taken).</summary>
    public static TheoryData<int, int[], int?> TriangleLists => new()
    {
        { 3, [0, 1, 2], null },
        { 4, [0, 1, 2, 2, 3, 0], null },
        { 3, [0, 1, 3], 3 },
        { 3, [0, -1, 2], -1 },
        { 0, [], null },
        { 0, [0, 0, 0], 0 },
        // The first index outside, in list order, is the one named.
        { 4, [0, 1, 2, 2, 3, 5, 7, 0, 0], 5 },
        // Long enough for a vectorised search to look in blocks; the stray index sits in the tail after the last block.
        { 40, [.. Enumerable.Range(0, 39).SelectMany(i => new[] { i, (i + 1) % 40, 39 }), 0, 40, 1], 40 },
    };

    [Theory]
    [MemberData(nameof(TriangleLists))]
    public void SetTriangles_TakesIndicesOfItsVertices_AndNamesTheFirstOneOutside(int vertexCount, int[] triangles, int? outside)
    {
        var mesh = new Mesh("Strip") { Vertices = new Vector3[vertexCount] };

        if (outside is null)
        {
            mesh.SetTriangles(triangles, 0);
            Assert.Same(triangles, mesh.GetTriangles(0));
            return;
        }
        var error = Assert.Throws<ArgumentException>(() => mesh.SetTriangles(triangles, 0));
        Assert.StartsWith($"Triangle index {outside} is outside the {vertexCount} vertices of mesh 'Strip'.", error.Message);
        Assert.Empty(mesh.GetTriangles(0));
    }
}
