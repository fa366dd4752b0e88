using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Rendering;
using Oberin.MeshCutting;

namespace Engine.Benchmarks.MeshCutting;

/// <summary>
/// One whole cut as a splittable object runs it: read the mesh, place it in the world, split it, cap both halves and
/// build the two output meshes. The log is the game's 24-sided capped cylinder (96 triangles); the sphere and torus
/// have 10,000 triangles each.
/// </summary>
[MemoryDiagnoser]
public class CutBenchmarks
{
    public enum Case { LogAcross, LogSlant30, Sphere10k, TorusThroughRings, TorusEquator }

    private HeadlessHost host = null!;
    private MeshFilter filter = null!;
    private PlaneMath plane = null!;
    private Quaternion rotation;

    [Params(Case.LogAcross, Case.LogSlant30, Case.Sphere10k, Case.TorusThroughRings, Case.TorusEquator)]
    public Case Shape;

    [Params(false, true)]
    public bool Concave;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Runtime.Scenes.CreateScene("Bench");
        var (mesh, point, normal) = Shape switch
        {
            Case.LogAcross => (PrimitiveMeshes.CreateCylinder(0.5f, 2f, 24), Vector3.Zero, Vector3.UnitY),
            Case.LogSlant30 => (PrimitiveMeshes.CreateCylinder(0.5f, 2f, 24), new Vector3(0f, 0.1f, 0f), new Vector3(MathF.Sin(MathF.PI / 6f), MathF.Cos(MathF.PI / 6f), 0f)),
            Case.Sphere10k => (PrimitiveMeshes.CreateSphere(0.5f, 100, 51), Vector3.Zero, Vector3.Normalize(new Vector3(0.2f, 1f, 0.1f))),
            // A hair off the rings of vertices that lie exactly in these planes, so the sections are clean loops.
            Case.TorusThroughRings => (MeshShapes.CreateTorus(0.5f, 0.2f, 100, 50), Vector3.Zero, Vector3.Normalize(new Vector3(1f, 0f, 0.01f))),
            _ => (MeshShapes.CreateTorus(0.5f, 0.2f, 100, 50), new Vector3(0f, 0.001f, 0f), Vector3.UnitY),
        };
        var go = new GameObject(Shape.ToString());
        filter = go.AddComponent<MeshFilter>();
        filter.Mesh = mesh;
        plane = new PlaneMath(point, normal);
        rotation = UpTo(normal);
        if (Cut() == 0)
            throw new InvalidOperationException($"The {Shape} case does not divide its mesh.");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Both halves with their caps; answers their vertex count so that nothing is optimised away.</summary>
    [Benchmark]
    public int Cut()
    {
        using var container = new MeshContainer(filter);
        container.MeshInitialize();
        container.CalculateWorldSpace();
        IMeshSplitter splitter = Concave
            ? new MeshSplitterConcave(container, plane, rotation)
            : new MeshSplitterConvex(container, plane, rotation);
        splitter.MeshSplit();
        if (!container.IsMeshSplit())
            return 0;
        splitter.MeshCreateCaps();
        return container.CreateMeshUpper().VertexCount + container.CreateMeshLower().VertexCount;
    }

    private static Quaternion UpTo(Vector3 normal)
    {
        var d = Vector3.Dot(Vector3.UnitY, normal);
        if (d > 0.999999f)
            return Quaternion.Identity;
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, normal));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }
}
