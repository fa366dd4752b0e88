/*
 * Plays the demo scene headless and checks a whole run, the handover to the pointer, the restart
 * key and repeatability. WorldDemoScene.Build puts a run into the host's runtime, and scripted
 * input and frame stepping then drive it. A new run brings a new director, so a test that crosses
 * a restart looks the director up again instead of using the one Build returned. The shared host
 * has a fixed seed; Snapshot makes hosts of its own.
 */
using Engine;
using Tarvel.Demo;
using Tarvel.World;

namespace Tarvel.Tests.Demo;

public class WorldDemoSceneTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1, ScreenWidth = 1280, ScreenHeight = 720 });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Assert.Single makes this a check as well: it fails if a restart leaves the old director
    /// beside the new one, or none at all.
    /// </summary>
    private static WorldDemoDirector Director() => Assert.Single(GameRuntime.Current.FindObjectsOfType<WorldDemoDirector>());

    private static int Holders() => GameRuntime.Current.FindObjectsOfType<Transform>().Count(t => t.GameObject.Name == "Splittable Parent");

    [Fact]
    public void Untouched_AFullRunCutsAtBothSawsTakesThePickupAndClimbsTheStaircase_ThenAShortRunFalls()
    {
        var scene = WorldDemoScene.Build(host.Runtime);
        var stack = scene.Controller.LogStack;
        host.Step();
        Assert.Equal(WorldDemoScene.FullStack, stack.StackCount);

        host.RunUntil("the full run's end", () => scene.Director.Ended, 40f);

        Assert.False(scene.Director.Fell);
        Assert.True(scene.Controller.isOnFinishLine);
        Assert.False(scene.Controller.isEnabled);
        Assert.Equal(2, Holders());
        Assert.True(scene.PowerUp.IsCollected);
        // Each covered finish tile took one log, so the count shows how many logs reached the
        // staircase.
        var covered = scene.Manager.FinishTiles.Tiles.Count(t => t.HasLog);
        // The staircase gets what is left after the 12 laid in gaps and the 2 cut: the start, plus the pickup.
        Assert.Equal(WorldDemoScene.FullStack + 1 - 12 - 2, covered);
        Assert.Empty(host.Runtime.LogMemory.Messages(LogLevel.Error));

        host.RunUntil("the next run", () => Director().Run == 1, 5f);
        // The director in scene belongs to the finished run, so the second run has to be followed
        // through a new lookup.
        var next = Director();
        Assert.True(next.Attracting);
        host.RunUntil("the short run's fall", () => next.Ended, 40f);
        Assert.True(next.Fell);
        // Fails only when the body is kinematic while still above -0.5. A body that is still
        // falling passes, and so does one that has come to rest lower down.
        Assert.False(next.Controller.PhysicsBody.IsKinematic && next.Controller.Transform.Position.Y > -0.5f);
        host.RunSeconds(2f);
        Assert.True(next.Controller.PhysicsBody.IsKinematic, "the fallen character comes to rest");
        Assert.Empty(host.Runtime.LogMemory.Messages(LogLevel.Error));
    }

    [Fact]
    public void FirstTouch_HandsTheRunToThePointer_AndReleasingStops()
    {
        var scene = WorldDemoScene.Build(host.Runtime);
        // Frames are counted from the host's start: after 20 the touch is still ahead, and after
        // 220 it has been over for 160, so the runner should already stand still.
        host.Input.HoldAt(30).ReleaseAt(60);

        host.RunFrames(20);
        Assert.True(scene.Director.Attracting);
        host.RunFrames(200);
        var stopped = scene.Controller.Movement.Distance;
        host.RunFrames(60);

        Assert.False(scene.Director.Attracting);
        Assert.Equal(stopped, scene.Controller.Movement.Distance, 0.01f);
        Assert.InRange(stopped, 3f, 12f);
        Assert.Equal(WorldDemoDirector.RunningHint, ((Engine.UI.Text)scene.Director.Hint).Value);
    }

    [Fact]
    public void R_StartsAFreshRunOnANewNetwork_LeavingWhatStoodBefore()
    {
        host.Runtime.Scenes.CreateScene("Demo");
        // Made outside the demo's Build, this object must outlive the restart, which may clear
        // only what belongs to the run.
        var service = new GameObject("Singletons");
        WorldDemoScene.Build(host.Runtime);
        host.RunFrames(120);
        host.Input.KeyAt(121, Key.R, true).KeyAt(122, Key.R, false);

        host.RunFrames(5);

        var director = Director();
        Assert.Equal(1, director.Run);
        Assert.Equal(director.Controller.StartDistance, director.Controller.Movement.Distance, 0.5f);
        Assert.Single(GameRuntime.Current.FindObjectsOfType<TarvelController>());
        Assert.Single(GameRuntime.Current.FindObjectsOfType<Tarvel.Paths.PathManager>());
        Assert.False(service.IsDestroyed);
    }

    // Where everything of a run stands after some seconds of it: the runner, its logs, the laid ones, the cut halves and their colours.
    private static string Snapshot(int frames)
    {
        // Each snapshot needs a fresh host, so that both start from the same seed and frame zero.
        // The lookup below goes through GameRuntime.Current and therefore relies on this host
        // being the current one.
        using var run = new HeadlessHost(new GameRuntimeOptions { Seed = 7, ScreenWidth = 1280, ScreenHeight = 720 });
        var scene = WorldDemoScene.Build(run.Runtime);
        run.RunFrames(frames);
        // The logs are not sorted, so the order in which the lookup returns them is part of what
        // must repeat.
        var logs = GameRuntime.Current.FindObjectsOfType<TarvelSplittable>()
            .Select(l => $"{l.Transform.Position.X:F3},{l.Transform.Position.Y:F3},{l.Transform.Position.Z:F3} {l.Renderer?.SharedMaterial?.Name}");
        return $"{scene.Controller.Movement.Distance:F4} {scene.Controller.LogStack.StackCount} " + string.Join(";", logs);
    }

    [Fact]
    public void TwoRunsOfOneSeed_EndAlike()
    {
        Assert.Equal(Snapshot(420), Snapshot(420));
    }
}
