/*
 * Measures one frame of blended camera placement and one pass over the registered renderers, each
 * in a headless scene built by Setup. Setup assigns the mixer before it calls AddFollower, because
 * that helper parents each virtual camera to it, and runs three frames before timing starts.
 * FrameWithMixedCamera alters the scene on each call, while WalkRegisteredRenderers only reads the
 * registry.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Cameras;
using Engine.Rendering;

namespace Engine.Benchmarks.Rendering;

/// <summary>
/// One frame of the runner's camera work: a mixing camera blending a close and a far follow camera on a moving
/// target, placing the main camera after late update; and the backend's walk over the registered renderers.
/// </summary>
[MemoryDiagnoser]
public class CameraPlacementBenchmarks
{
    private HeadlessHost host = null!;
    private Transform target = null!;
    private MixingCamera mixer = null!;
    private VirtualCamera close = null!;
    private RenderRegistry registry = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Runtime.Scenes.CreateScene("Bench");
        target = new GameObject("Runner").Transform;
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        mixer = new GameObject("Mixer").AddComponent<MixingCamera>();
        mixer.OutputCamera = camera;
        close = AddFollower("Close", new Vector3(0, 3, -6));
        var far = AddFollower("Far", new Vector3(0, 8, -14));
        mixer.SetWeight(close, 0.7f);
        mixer.SetWeight(far, 0.3f);
        var cube = PrimitiveMeshes.CreateCube();
        var material = new Material(Shader.LitName);
        for (var i = 0; i < 500; i++)
        {
            var go = new GameObject("Tile " + i);
            // Five tiles to a row, each one unit further along Z than the last: tile 7 stands at
            // (2, 0, 7).
            go.Transform.Position = new Vector3(i % 5, 0, i);
            go.AddComponent<MeshFilter>().SharedMesh = cube;
            go.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
        registry = RenderRegistry.Of(host.Runtime);
        host.RunFrames(3);
    }

    private VirtualCamera AddFollower(string name, Vector3 offset)
    {
        var vc = new GameObject(name, mixer.Transform).AddComponent<VirtualCamera>();
        vc.Follow = target;
        vc.LookAt = target;
        vc.FollowOffset = offset;
        vc.PositionDamping = 0.3f;
        return vc;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public Vector3 FrameWithMixedCamera()
    {
        target.Position += new Vector3(0, 0, 0.1f);
        // The close weight swings between 0 and 1 while the far one stays at 0.3, so the blend
        // changes from call to call and the weights never sum to zero.
        mixer.SetWeight(close, 0.5f + 0.5f * MathF.Sin(target.Position.Z));
        host.Step();
        return mixer.Pose.Position;
    }

    [Benchmark]
    public Vector3 WalkRegisteredRenderers()
    {
        var sum = Vector3.Zero;
        foreach (var r in registry.Renderers)
            sum += r.Bounds.Center;
        // Returning the sum keeps the loop's work from being optimised away.
        return sum;
    }
}
