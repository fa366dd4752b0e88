/*
 * Plays the runner demo scene on a headless host and checks what a viewer would see: a level
 * running to its finish, steering, a knocked block and the ghost's fading. Each test builds the
 * scene on the world held by the class, hooks the runner's events where it needs them, and runs
 * frames until a condition holds or a limit in seconds is reached. xUnit creates a new instance of
 * the class for each test, so no test inherits another's level progress or input.
 */
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Oberin.Levels;
using Oberin.Runner;
using Oberin.Runner.Demo;
using Oberin.Tests.Support;

namespace Oberin.Tests.Templates.Runner;

public class RunnerDemoTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void ALevelRunsToItsFinish_ShowsTheResult_AndTheNextLevelStarts_WithoutWritingTheGamesProgress()
    {
        var scene = RunnerDemoScene.Build(world.Runtime);
        var finishes = new List<float>();
        // The position is taken inside the listener because the second level is already running
        // when RunUntil returns, and the runner's z then says nothing about the first finish.
        scene.Runner.OnFinishRun.AddListener(() => finishes.Add(scene.Movement.Transform.Position.Z));
        var bannerSeen = false;
        world.Host.RunUntil("the second level's run", () =>
        {
            // The banner shows only between the levels, so it is sampled each time the condition
            // is evaluated, and the |= keeps a sighting once made.
            bannerSeen |= scene.Hud.IsBannerShown;
            return scene.Levels.CurrentLevel?.Name == "Sliders" && scene.Movement.IsRunning;
        }, seconds: 20f);

        var first = (RunnerDemoLevel)Oberin.Levels.LevelFlowSettings.GlobalInstance!.LevelSeries!.GetLevel(0);
        // The finish lies one tile short of the track's full length: with 10 tiles it would be at
        // nine tile sizes. The range below allows 2 units beyond it.
        var finishZ = RunnerDemoTrack.TileSize * (first.Tiles - 1);
        var z = Assert.Single(finishes);
        Assert.InRange(z, finishZ, finishZ + 2f);
        Assert.True(bannerSeen, "the result banner should show between the levels");
        Assert.False(scene.Hud.IsBannerShown);
        Assert.True(scene.Reactions.Gems + scene.Reactions.Hits == 0, "the next run counts from nothing");
        Assert.Equal("Level 2  ·  Sliders", scene.Hud.Title.Value);
        Assert.Empty(world.Errors);
        Assert.False(File.Exists(Path.Combine(world.DataDirectory, PrefsStore.FileName)));
        Assert.Empty(Directory.GetFiles(world.DataDirectory, "*prefs*"));
    }

    [Fact]
    public void Steering_ThePilotPicksUpGems_AndTheViewersDragTakesOver()
    {
        var scene = RunnerDemoScene.Build(world.Runtime);
        world.Host.RunUntil("a gem picked up", () => scene.Reactions.Gems > 0, seconds: 10f);
        Assert.False(scene.Autopilot.HandedOver);

        world.Host.Input.Hold(new System.Numerics.Vector2(640f, 360f));
        world.Host.Step();
        Assert.True(scene.Autopilot.HandedOver);
        Assert.Equal(RunnerDemoHud.SteerHint, scene.Hud.Hint.Value);
        // Forty frames of 40 units to the left make a drag of 1600, and the target must stop at
        // the left edge, minus half of SteerWidth, instead of following it.
        for (var i = 0; i < 40; i++)
        {
            world.Host.Input.Next(s => s.PointerPosition -= new System.Numerics.Vector2(40f, 0f));
            world.Host.Step();
        }
        Assert.Equal(-RunnerDemoTrack.SteerWidth * 0.5f, scene.Movement.TargetHorizontal, 3);
    }

    [Fact]
    public void LeftAlone_ThePilotRunsIntoABlock_WhichTumblesOffTheTrack()
    {
        var scene = RunnerDemoScene.Build(world.Runtime);
        Hazard? hit = null;
        // The ??= keeps the first block hit, so a later collision cannot change which block is
        // examined.
        scene.Runner.OnHazardHit.AddListener(h => hit ??= h);
        world.Host.RunUntil("a block hit", () => hit is not null, seconds: 10f);
        // Read as soon as the hit ends the wait, this is the reference for the sideways distance
        // measured after the tumble.
        var standing = hit!.Transform.Position;
        Assert.Equal(1, scene.Reactions.Hits);
        Assert.Equal($"Gems {scene.Reactions.Gems}    Hits 1", scene.Hud.Score.Value);

        world.Host.RunSeconds(1.2f);
        Assert.False(hit.GameObject.ActiveSelf);
        Assert.True(MathF.Abs(hit.Transform.Position.X - standing.X) > 3f, "the block should be knocked off to the side");
    }

    [Fact]
    public void TheGhost_FadesTheBlocksOfItsLane_AheadOfTheRunner()
    {
        var scene = RunnerDemoScene.Build(world.Runtime);
        world.Host.Step();
        var ghostLevel = LevelFlowSettings.GlobalInstance!.LevelSeries!.GetLevels().First(l => l.Name == "Ghost lane");
        scene.Levels.LoadLevel(ghostLevel, isSpecial: false);
        world.Host.RunUntil("the ghost level's run", () => scene.Movement.IsRunning, seconds: 5f);
        // Long enough for the ghost to rush past the last row, not for the runner to reach it.
        world.Host.RunSeconds(3.6f);

        var blocks = scene.Levels.LevelObjects!.InteractableObjects.Where(o => o.GetComponent<Hazard>() is not null).ToList();
        // Blocks within 0.1 of x = 0 count as the ghost's lane. NotEmpty has to come before
        // Assert.All, which passes on an empty list.
        var centre = blocks.Where(b => MathF.Abs(b.Transform.Position.X) < 0.1f).ToList();
        Assert.NotEmpty(centre);
        Assert.All(centre, b =>
        {
            Assert.True(b.AlreadyHitFader, $"{b.Name} at {b.Transform.Position} should have been met by the ghost");
            Assert.False(b.GetComponent<Collider>()!.Enabled);
            Assert.All(b.GameObject.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.SharedMaterial!.IsTransparent));
        });
        // A slider may cross the ghost's lane; the blocks standing in the other lanes never meet it.
        Assert.All(blocks.Except(centre).Where(b => b.GetComponent<Rigidbody>() is null), b => Assert.False(b.AlreadyHitFader));
    }
}
