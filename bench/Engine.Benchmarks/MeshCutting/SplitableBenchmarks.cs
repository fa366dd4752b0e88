using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Physics;
using Engine.Rendering;
using Oberin.MeshCutting;

namespace Engine.Benchmarks.MeshCutting;

/// <summary>
/// The frame in which a log object becomes two physical halves: a fresh log (mesh, renderer, mesh collider, body and
/// splittable) is placed, asked to split across its middle and stepped one frame, then cleared away. The baseline
/// does the same without the cut, so the difference is what the split adds to its frame: the cut and caps, the copy of
/// the object, the new meshes, colliders and bodies.
/// </summary>
[MemoryDiagnoser]
public class SplitableBenchmarks
{
    private HeadlessHost host = null!;
    private GameObject template = null!;
    private Transform plane = null!;
    private readonly List<Transform> roots = new();

    [Params(false, true)]
    public bool Convex;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new GameRuntimeOptions { Seed = 1 });
        host.Runtime.Scenes.CreateScene("Bench");
        var mesh = PrimitiveMeshes.CreateCylinder(0.3f, 1.7f, 24, false, "Log");
        template = GameObject.CreateTemplate("Log");
        template.AddComponent<MeshFilter>().SharedMesh = mesh;
        template.AddComponent<MeshRenderer>();
        var collider = template.AddComponent<MeshCollider>();
        collider.Mesh = mesh;
        collider.Convex = true;
        template.AddComponent<Rigidbody>().UseGravity = false;
        var splitable = template.AddComponent<Splitable>();
        splitable.Convex = Convex;
        splitable.SplitForce = 1f;
        var planeObject = new GameObject("Plane");
        planeObject.Transform.Position = new Vector3(0f, 0.05f, 0f);
        plane = planeObject.Transform;
        if (SplitFrame() != 2)
            throw new InvalidOperationException("The log was not cut in two.");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public int PlaceAndStep() => Frame(split: false);

    /// <summary>Answers the number of pieces the frame left, so that nothing is optimised away.</summary>
    [Benchmark]
    public int SplitFrame() => Frame(split: true);

    private int Frame(bool split)
    {
        var log = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        if (split)
            log.GetComponent<Splitable>()!.Split(plane);
        host.Step();
        var pieces = 0;
        roots.Clear();
        var sceneRoots = host.Runtime.Scenes.GetSceneAt(0).RootObjects;
        for (var i = 0; i < sceneRoots.Count; i++)
            roots.Add(sceneRoots[i].Transform);
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i].GameObject;
            if (root.Name == "Log")
                pieces++;
            else if (root.Name == "Parent: Log")
                pieces += root.Transform.ChildCount;
            else
                continue;
            EngineObject.DestroyImmediate(root);
        }
        return pieces;
    }
}
