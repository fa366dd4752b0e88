/*
 * Fills one looping emitter until births and deaths balance, then times its update alone. The
 * effect keeps its particles between calls, so each measurement continues from the state the last
 * one left.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Particles;

namespace Engine.Benchmarks.Particles;

/// <summary>One frame of a confetti effect holding about a thousand particles under gravity and drag.</summary>
[MemoryDiagnoser]
public class ParticleEffectBenchmark
{
    private HeadlessHost host = null!;
    private ParticleEffect effect = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new GameRuntimeOptions { Seed = 1 });
        host.Runtime.Scenes.CreateScene("Bench");
        var go = new GameObject("Confetti");
        // Kept inactive while it is configured, so the effect is activated with all its settings
        // in place.
        go.SetActive(false);
        effect = go.AddComponent<ParticleEffect>();
        effect.Loop = true;
        effect.EmissionRate = 500f;
        effect.LifetimeMin = 1.5f;
        effect.LifetimeMax = 2.5f;
        effect.GravityModifier = 0.5f;
        effect.Drag = 0.3f;
        effect.MaxParticles = 2000;
        effect.StartColors = new[] { Color.Red, Color.Yellow, Color.Blue, Color.Green };
        go.SetActive(true);
        // Three seconds outlast the longest lifetime of 2.5 s. At 500 births a second, lifetimes
        // averaging 2 s leave about 1000 alive, below the cap of 2000.
        host.RunSeconds(3f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int SimulateOneFrame()
    {
        effect.Update();
        return effect.ParticleCount;
    }
}
