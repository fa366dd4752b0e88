/*
 * Times one physics step, with its transform sync, on a crowded scene, once with worker threads
 * and once without. Setup scatters trigger boxes and moving crates over a floor, sets the world's
 * flags and runs some frames so that the crates are already in motion. The world is not reset
 * between calls, so each step continues from the previous one.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;

namespace Engine.Benchmarks;

/// <summary>One fixed physics step of a busy scene: 200 dynamic bodies tumbling on a floor among 50 trigger volumes.</summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private HeadlessHost host = null!;

    [Params(false, true)]
    public bool WorkerThreads { get; set; }

    private PhysicsWorld world = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new GameRuntimeOptions { Seed = 1 }, 50f);
        host.Runtime.Scenes.CreateScene("Bench");
        world = PhysicsWorld.Of(host.Runtime);
        // Seeded so that both WorkerThreads cases start from the same layout.
        var random = new RandomSource(5);

        var floor = new GameObject("Floor");
        // Reaches 30 units each way from its centre, while zones and crates are placed within 25,
        // which leaves a 5-unit margin at the edges.
        floor.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        for (var i = 0; i < 50; i++)
        {
            var zone = new GameObject("Zone" + i);
            zone.Transform.Position = new Vector3(random.Range(-25f, 25f), 1.5f, random.Range(-25f, 25f));
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(3, 2, 3);
            box.IsTrigger = true;
        }
        for (var i = 0; i < 200; i++)
        {
            var crate = new GameObject("Crate" + i);
            crate.Transform.Position = new Vector3(random.Range(-25f, 25f), random.Range(1f, 6f), random.Range(-25f, 25f));
            crate.Transform.EulerAngles = new Vector3(random.Range(0f, 90f), random.Range(0f, 90f), 0f);
            crate.AddComponent<BoxCollider>();
            var rb = crate.AddComponent<Rigidbody>();
            rb.Velocity = new Vector3(random.Range(-3f, 3f), 0f, random.Range(-3f, 3f));
        }
        // Nothing may sleep: every measured step does the full work of a busy moment.
        world.AllowSleeping = false;
        // Set before the frames below, so they already run in the mode being measured.
        world.UseWorkerThreads = WorkerThreads;
        host.RunFrames(25);
    }

    [Benchmark]
    public void Step()
    {
        // The world is stepped directly instead of through a host frame, which keeps the rest of
        // the frame's work out of the figure.
        world.Simulate(0.02f);
        world.SyncTransforms();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
