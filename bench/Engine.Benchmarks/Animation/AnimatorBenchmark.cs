/*
 * Times a single animation advance on one character held in a blend. Setup builds the skeleton and
 * a two-state controller in a headless scene, raises the bool that starts the transition and runs
 * a few frames. The benchmark then advances that same animator, so its clip and fade times carry
 * over from call to call.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Animation;

namespace Engine.Benchmarks.Animation;

/// <summary>One advance of a character animator in a crossfade between two states, posing a handful of bones.</summary>
[MemoryDiagnoser]
public class AnimatorBenchmark
{
    private HeadlessHost host = null!;
    private IAnimationPlayer player = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new GameRuntimeOptions { Seed = 1 });
        host.Runtime.Scenes.CreateScene("Bench");
        var character = new GameObject("Character");
        // The clips below name this bone by the string "Body", so rename both together.
        var body = new GameObject("Body", character.Transform).Transform;
        new GameObject("LeftArm", body);
        new GameObject("RightArm", body);

        var controller = new AnimatorController { Name = "Character" };
        controller.AddBool("Cheer");
        controller.AddState("Surf", new CompositeClip
        {
            Clips = { new BobClip { Bone = "Body" }, new LeanClip { Bone = "Body", Axis = System.Numerics.Vector3.UnitZ } },
        });
        controller.AddState("Cheer", new CompositeClip
        {
            Clips = { new JumpClip { Bone = "Body", Hops = 4 }, new WaveArmsClip() },
        });
        // A crossfade that never ends keeps both states sampled on every advance.
        controller.AddAnyStateTransition("Cheer").WhenTrue("Cheer").WithDuration(1e9f);

        var animator = character.AddComponent<Animator>();
        animator.Controller = controller;
        animator.SetBool("Cheer", true);
        host.RunFrames(3);
        player = animator;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// Each call adds 1/60 s, so even a billion calls cover about 1.7e7 s, under 2% of the 1e9 s
    /// fade.
    /// </summary>
    [Benchmark]
    public void AdvanceOneFrame() => player.Advance(1f / 60f);
}
