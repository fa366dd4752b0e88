/*
 * Checks the log made in code: its mesh is a closed, outward-facing cylinder, and its template can
 * be carried and cut into two halves with bodies of their own. The mesh test works on the raw
 * vertices and triangles, using Round to match corners by position. The template test instantiates
 * the log, cuts it off centre and measures the pieces. Vector3Comparer lets vectors be compared
 * with a tolerance.
 */
using System.Numerics;
using Engine;
using Tarvel.World;

namespace Tarvel.Tests.World;

public class LogTemplateTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1 });

    public LogTemplateTests() => host.Runtime.Scenes.CreateScene("Logs");

    public void Dispose() => host.Dispose();

    [Fact]
    public void Mesh_IsAClosedCylinderAlongX_WithEveryTriangleFacingOut()
    {
        var mesh = LogTemplate.CreateMesh(0.375f, 1.5f);
        var v = mesh.Vertices;
        var t = mesh.Triangles;

        // A 14-sided prism: a full diameter from top to bottom (the stack's slot), a little less across.
        Assert.Equal(new Vector3(1.5f, 0.75f, 0.75f), mesh.Bounds.Size, new Vector3Comparer(0.02f));
        Assert.Equal(0.75f, mesh.Bounds.Size.Y, 4);
        // Outward: each face's normal points away from the axis (side) or along it (ends), like its vertex normals.
        for (var i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (v[t[i]], v[t[i + 1]], v[t[i + 2]]);
            // The cross product follows the winding order of the corners, so a triangle wound the
            // wrong way yields a normal that points inwards.
            var face = Vector3.Cross(b - a, c - a);
            var centre = (a + b + c) / 3f;
            // The ends lie at X = -0.75 and 0.75, so a centre beyond 0.7499 belongs to an end face
            // and outward is along X. For the sides, dropping X leaves the direction away from the
            // axis.
            var outward = MathF.Abs(centre.X) > 0.7499f ? new Vector3(centre.X, 0, 0) : centre with { X = 0 };
            Assert.True(Vector3.Dot(face, outward) > 0f, $"triangle {i / 3} faces in");
            Assert.True(Vector3.Dot(face, mesh.Normals[t[i]]) > 0f, $"triangle {i / 3} disagrees with its normals");
        }
        // Closed once the seam's twin vertices are merged by position: every edge is met once each way.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        for (var i = 0; i < t.Length; i += 3)
            for (var k = 0; k < 3; k++)
            {
                // An edge is stored with its direction, from corner k to the next, and the
                // remainder leads from the last corner back to the first. Two neighbouring
                // triangles wound alike run along their shared edge in opposite directions.
                var key = (Round(v[t[i + k]]), Round(v[t[i + (k + 1) % 3]]));
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        // A hole gives a reverse count of 0, and a flipped or doubled triangle upsets the count of
        // 1.
        Assert.All(edges, e => Assert.Equal(1, edges.GetValueOrDefault((e.Key.Item2, e.Key.Item1))));
    }

    /// <summary>
    /// Dictionary keys need exact equality, so tiny differences between vertices at the same place
    /// are rounded away first.
    /// </summary>
    private static Vector3 Round(Vector3 p) => new(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4));

    [Fact]
    public void Template_IsACarriableSplittable_ThatCutsIntoTwoHalvesWithTheirOwnBodies()
    {
        var template = LogTemplate.Create();
        Assert.NotNull(template.Renderer);
        Assert.True(template.PhysicsBody!.IsKinematic);
        Assert.False(template.Collider!.IsTrigger);
        // Equal counts mean that each cut colour has its own material and none appears twice.
        Assert.Equal(LogTemplate.CutColors.Length, LogTemplate.CutMaterials(template).Select(m => m.Color).Distinct().Count());

        var log = EngineObject.Instantiate(template);
        log.Transform.Position = new Vector3(0, 2, 0);
        var plane = new GameObject("Plane");
        // The log reaches from -0.75 to 0.75 along X, so this cut leaves 0.75 - 0.2 = 0.55 and 0.2
        // + 0.75 = 0.95. The plane's Up is its normal, here along the log.
        plane.Transform.Position = new Vector3(0.2f, 2, 0);
        plane.Transform.Up = Vector3.UnitX;
        log.Split(plane.Transform);
        host.Step();

        var halves = log.SplitObjects!;
        Assert.Equal(2, halves.Length);
        Assert.All(halves, h => Assert.NotNull(h.GetComponent<Engine.Physics.Rigidbody>()));
        var widths = halves.Select(h => h.GetComponent<Engine.Rendering.MeshFilter>()!.SharedMesh!.Bounds.Size.X).OrderBy(x => x).ToArray();
        Assert.Equal(0.55f, widths[0], 3);
        Assert.Equal(0.95f, widths[1], 3);
    }
}

/// <summary>Equality of vectors within a tolerance per component.</summary>
public sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => MathF.Abs(x.X - y.X) <= tolerance && MathF.Abs(x.Y - y.Y) <= tolerance && MathF.Abs(x.Z - y.Z) <= tolerance;

    /// <summary>
    /// Vectors that count as equal must share a hash, and with a tolerance no hash of the
    /// components can promise that. One constant does, at the price of slow lookups in large hashed
    /// collections.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}
