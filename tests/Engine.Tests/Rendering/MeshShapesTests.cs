/*
 * Builds the tube, L-prism, torus and bending bar and checks their geometry by calculation instead
 * of against stored data. One theory runs each shape through the same tests for closed surface,
 * outward faces and volume, with the expected volume supplied beside the shape's name. A separate
 * test covers the bar's skinning data.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshShapesTests
{
    /// <summary>
    /// The angle of one of 32 segments, about 0.196 radians. Its sine, about 0.195, gives the tube
    /// a volume of 16 * 0.16 * 0.195, or about 0.5.
    /// </summary>
    private const float Segment = MathF.Tau / 32f;

    /// <summary>Each shape with its exact volume as built from flat faces.</summary>
    public static TheoryData<string, double> Shapes => new()
    {
        // A 32-gon of radius r has area 16·r²·sin(2π/32).
        { "tube", 16 * (0.25 - 0.09) * Math.Sin(Segment) * 1.0 },
        { "L-prism", (1.0 - 0.6 * 0.6) * 0.5 },
        { "torus", double.NaN },
        { "bar", 0.3 * 0.3 * 2.0 },
    };

    /// <summary>
    /// The sizes here must match the volume formulas above: the tube's radii 0.5 and 0.3 appear
    /// there squared, as 0.25 and 0.09. The bar is the default arm, so a misspelt name would build
    /// a bar.
    /// </summary>
    private static Mesh Make(string kind) => kind switch
    {
        "tube" => MeshShapes.CreateTube(0.5f, 0.3f, 1f, 32),
        "L-prism" => MeshShapes.CreateLPrism(1f, 0.4f, 0.5f),
        "torus" => MeshShapes.CreateTorus(0.5f, 0.2f, 32, 16),
        _ => MeshShapes.CreateBendingBar(0.3f, 2f, 8, 3),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryShapeIsClosed_FacesOutward_AndHoldsItsVolume(string kind, double volume)
    {
        var mesh = Make(kind);
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        // Weld vertices at one place (faces keep their own where normals or UVs differ).
        var ids = new int[v.Length];
        var places = new List<Vector3>();
        for (var i = 0; i < v.Length; i++)
        {
            // The limit is on the squared distance, so points closer than 1e-5 count as one place.
            var found = places.FindIndex(p => Vector3.DistanceSquared(p, v[i]) < 1e-10f);
            ids[i] = found >= 0 ? found : places.Count;
            if (found < 0)
                places.Add(v[i]);
        }
        // Counts each edge by direction. Neighbouring triangles with the same winding run along
        // their common edge in opposite directions.
        var edges = new Dictionary<(int, int), int>();
        double sum = 0;
        for (var i = 0; i < t.Length; i += 3)
        {
            int a = ids[t[i]], b = ids[t[i + 1]], c = ids[t[i + 2]];
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
                edges[(p, q)] = edges.GetValueOrDefault((p, q)) + 1;
            // Signed volume of the tetrahedron from the origin to this triangle. Over a closed
            // surface the parts outside the shape cancel, leaving its volume.
            sum += Vector3.Dot(v[t[i]], Vector3.Cross(v[t[i + 1]], v[t[i + 2]])) / 6.0;
            // Front faces outward: the face normal agrees with the vertex normals.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, mesh.Normals[t[i]] + mesh.Normals[t[i + 1]] + mesh.Normals[t[i + 2]]) > 0f, $"{kind} triangle {i / 3} faces inward");
        }
        // A hole or a flipped triangle leaves an edge without its reverse; the lookup then gives 0
        // and the counts differ.
        foreach (var ((p, q), count) in edges)
            Assert.Equal(count, edges.GetValueOrDefault((q, p)));
        Assert.True(sum > 0);
        // NaN marks the torus, which has no expected figure and only needs a positive volume.
        if (!double.IsNaN(volume))
            Assert.Equal(volume, sum, 4);
        Assert.Equal(v.Length, mesh.Tangents.Length);
        Assert.Equal(v.Length, mesh.UV.Length);
    }

    [Fact]
    public void TheBar_IsSkinnedToItsBones_WithEveryAttribute()
    {
        var bar = MeshShapes.CreateBendingBar(0.3f, 2f, 8, 3);
        Assert.Equal(3, bar.BindPoses.Length);
        Assert.Equal(bar.VertexCount, bar.BoneWeights.Length);
        Assert.Equal(bar.VertexCount, bar.Colors.Length);
        Assert.Equal(bar.VertexCount, bar.UV2.Length);
        for (var i = 0; i < bar.VertexCount; i++)
        {
            var w = bar.BoneWeights[i];
            Assert.Equal(1f, w.Weight0 + w.Weight1, 5);
            // The bone placed at the vertex's height carries it fully: bone 1 stands at y = 1.
            if (MathF.Abs(bar.Vertices[i].Y - 1f) < 1e-5f)
                Assert.True((w.BoneIndex0 == 1 && w.Weight0 > 0.999f) || (w.BoneIndex1 == 1 && w.Weight1 > 0.999f));
        }
        // M42 is the Y translation of the matrix. A bone standing at y = 1 needs -1 to bring its
        // vertices into its own space.
        Assert.Equal(-1f, bar.BindPoses[1].M42, 5);
    }
}
