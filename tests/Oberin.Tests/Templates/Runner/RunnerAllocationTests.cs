/*
 * Measures that running frames allocate no managed memory, once on a bare fixture and once in the
 * full demo scene. Both tests run warm-up frames first, so that one-time allocations fall outside
 * the measurement, and then pass a ready-made delegate to AllocatedBytesDuring. The demo is
 * measured in short stretches, since its events may allocate and those stretches have to be left
 * out.
 */
using System.Numerics;
using Engine;
using Oberin.Runner.Demo;
using Oberin.Tests.Support;

namespace Oberin.Tests.Templates.Runner;

public class RunnerAllocationTests
{
    [Fact]
    public void ADraggedRun_OverTheGround_AllocatesNothingFrameByFrame()
    {
        using var f = new RunnerFixture();
        f.Ground(-5f, 400f);
        f.Host.Step();
        f.Controller.StartRun();
        f.Host.Runtime.Input.Source = new SwayingPointer();
        f.Host.RunFrames(10);
        var measure = () => f.Host.RunFrames(60);

        var bytes = HeadlessHost.AllocatedBytesDuring(measure);

        Assert.True(f.Movement.IsRunning);
        // Shows that the sway really steered the runner, so the dragging was part of what was
        // measured.
        Assert.NotEqual(0f, f.Position.X);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void TheDemosSecondLap_AllocatesNothing_BetweenHitsAndPickUps()
    {
        using var world = new TestWorld();
        var scene = RunnerDemoScene.Build(world.Runtime);
        var events = 0;
        scene.Runner.OnHazardHit.AddListener(_ => events++);
        scene.Runner.OnPowerUpHit.AddListener(_ => events++);
        // The first lap fills what the physics keeps for pairs of colliders that come near each other.
        var levels = LevelCount();
        // With n levels in the series, title number n + 1 is the first of the second lap. The
        // trailing space keeps a longer number with the same first digits from matching.
        world.Host.RunUntil("the second lap", () => scene.Hud.Title.Value.StartsWith($"Level {levels + 1} "), seconds: 90f);
        world.Host.RunUntil("its run", () => scene.Movement.IsRunning, seconds: 5f);
        // The run's first frames start the track's animations.
        world.Host.RunFrames(5);
        // Ten frames a stretch keeps the loss small when an event spoils one.
        var measure = () => world.Host.RunFrames(10);
        var steady = 0;
        var allocating = new List<string>();
        while (scene.Movement.IsRunning)
        {
            // Both counters are read before measuring, to tell whether an event fell within the
            // stretch and to name its frames.
            var before = events;
            var from = world.Host.FrameCount;
            var bytes = HeadlessHost.AllocatedBytesDuring(measure);
            // A hit or a pick-up starts its tweens, the finish the next phase.
            if (events != before || !scene.Movement.IsRunning)
                continue;
            steady++;
            if (bytes != 0)
                allocating.Add($"frames {from + 1}-{world.Host.FrameCount}: {bytes} B");
        }

        // Without this, a run whose stretches were all skipped would pass with nothing measured.
        Assert.True(steady > 20, $"only {steady} steady stretches were measured");
        Assert.True(allocating.Count == 0, string.Join("; ", allocating));
    }

    private static int LevelCount() => RunnerDemoLevels.Series().GetLevels().Count;

    /// <summary>Holds the pointer and sways it left and right.</summary>
    private sealed class SwayingPointer : IInputSource
    {
        public void Sample(int frame, InputSample sample)
        {
            sample.PrimaryHeld = true;
            // Swings between 340 and 940, one full sway in about 63 frames. It only writes into
            // the sample it is given, so it adds no allocations of its own.
            sample.PointerPosition = new Vector2(640f + 300f * MathF.Sin(frame * 0.1f), 360f);
        }
    }
}
