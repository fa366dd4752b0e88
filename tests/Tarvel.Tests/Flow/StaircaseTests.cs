/*
 * Runs the game scene through the end of level 1 and checks the climb up the finish tiles, the
 * camera framing of the cheer and the return to normal framing on level 2. The tests hold the
 * pointer from the start of the play phase and step the host until a distance, a flag or a phase
 * is reached, with time limits on the longer waits. The player, the finish tiles and the camera
 * rig are read from the scene and the controller's blackboard. Framing is judged in viewport
 * coordinates, so the same limits serve a wide and a tall screen.
 */
using System.Numerics;
using Engine;
using Oberin.Levels;
using Tarvel.Flow;
using Tarvel.Paths;
using Tarvel.World;

namespace Tarvel.Tests.Flow;

/// <summary>The end of level 1 in the game scene: the staircase climbed, the cheer framed, on a data folder of its own.</summary>
public class StaircaseTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvel-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly GameScene game;

    public StaircaseTests()
    {
        host = new HeadlessHost(GameTestOptions.For(dataDir));
        game = GameScene.Build(host.Runtime);
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private BasePhase Current => game.Controller.GetCurrentPhase();

    private IReadOnlyList<FinishTile> Tiles => game.Controller.Blackboard.Get<PathManager>()!.FinishTiles.Tiles;

    /// <summary>
    /// The press is queued after the phase has been entered, since a button already held at that
    /// moment starts no run. It stays down until a test releases it.
    /// </summary>
    private void HoldFromTheStart()
    {
        host.RunUntil("the play phase", () => game.Controller.CurrentPhaseIndex >= 0 && Current is PlayPhase { HasEnteredPhase: true });
        host.Input.HoldAt(host.FrameCount + 1, new Vector2(host.Runtime.Screen.Width / 2f, host.Runtime.Screen.Height / 2f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OnTheStaircase_TheCharacterRunsOnByItself_ToItsLastLog_WhetherHeldOrLetGo(bool letGo)
    {
        HoldFromTheStart();
        var finish = game.Controller.Blackboard.Get<PathManager>()!.GetFinishLineDistance();
        // The logs are counted shortly before the line, because beyond it they are laid on the
        // tiles and the stack shrinks.
        host.RunUntil("the run's last stretch", () => game.Player.Movement.Distance > finish - 2f, 60f);
        var carried = game.Player.LogStack.StackCount;
        host.RunUntil("the finish line", () => game.Player.isOnFinishLine, 5f);
        // The release comes after the finish line was reached, where it should no longer stop the
        // character.
        if (letGo)
            host.Input.ReleaseAt(host.FrameCount + 1);

        host.RunUntil("the completed phase", () => Current is LevelCompletedPhase, 10f);

        Assert.False(game.Controller.Blackboard.Get<LevelEndData>()!.HasFailed);
        Assert.Equal(0, game.Player.LogStack.StackCount);
        // Level 1 carries 10 logs over its 11 tiles: every log is laid, the last tile stays free.
        Assert.Equal(carried, Tiles.Count(t => t.HasLog));
        // With 10 logs and 11 tiles this is Min(10, 10), the same 10 as above. Together the two
        // assertions also require that the stack does not fill the whole staircase.
        Assert.Equal(Math.Min(carried, Tiles.Count - 1), Tiles.Count(t => t.HasLog));
    }

    [Fact]
    public void BeforeTheFinishLine_LettingGo_StillStopsTheCharacter()
    {
        HoldFromTheStart();
        host.RunUntil("a run under way", () => game.Player.Movement.Distance > 6f);
        host.Input.ReleaseAt(host.FrameCount + 1);
        // The first second lets the remaining speed die away; the next one must then add nothing,
        // to two decimals.
        host.RunSeconds(1f);
        var stopped = game.Player.Movement.Distance;

        host.RunSeconds(1f);

        Assert.Equal(stopped, game.Player.Movement.Distance, 2);
        Assert.False(game.Player.isOnFinishLine);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(480, 800)]
    public void TheCheer_ShowsTheCharacterAndItsTileInTheMiddleThird(int width, int height)
    {
        // Resized before the run, so the whole approach and the climb are framed for this picture
        // shape.
        host.Runtime.Screen.Resize(width, height);
        HoldFromTheStart();
        var rig = game.Controller.Blackboard.Get<CameraController>()!;
        var framing = rig.GetComponent<FinishFraming>()!;
        host.RunUntil("half way", () => game.Player.Movement.Distance > 10f);
        // A share of 0 is the plain run framing and 1 is the finish framing in full.
        Assert.Equal(0f, framing.Share);

        host.RunUntil("the finish line", () => game.Player.isOnFinishLine, 60f);
        var camera = rig.GetComponent<Engine.Rendering.Camera>()!;
        // On the way up the figure rides a stack still many logs tall: it stays well inside the picture.
        var climbing = 0;
        // Steps frame by frame to check the picture all the way up, not just at the end. Frames
        // still blending towards the finish framing are skipped, and the phase is tested again
        // after the step because that step may have completed the level.
        while (Current is not LevelCompletedPhase)
        {
            host.Step();
            if (framing.Share < 1f || Current is LevelCompletedPhase)
                continue;
            climbing++;
            // The point lies 0.9 above the model holder, so that the body is measured and not the
            // feet. In the viewport X and Y run from 0 to 1 across the picture, and a positive Z
            // means in front of the camera.
            var up = camera.WorldToViewportPoint(game.Player.LogStack.ModelHolder.Position + Vector3.UnitY * 0.9f);
            Assert.True(up.Z > 0f && up.X > 0.15f && up.X < 0.85f && up.Y > 0.15f && up.Y < 0.85f, $"the climbing figure is at {up} of the {width}x{height} picture");
            Assert.True(climbing < 600, "the staircase never ends");
        }
        // Without this the checks inside the loop could pass by never having run.
        Assert.True(climbing > 10, $"{climbing} frames of the climb were framed");
        // Gives the camera time to settle on the cheer before the stricter middle-third check.
        host.RunSeconds(1.5f);

        Assert.Equal(1f, framing.Share, 3);
        var figure = game.Player.LogStack.ModelHolder.Position + Vector3.UnitY * 0.9f;
        var at = game.Player.Transform.Position;
        // Finds the tile under the character by comparing X and Z alone, since their heights
        // differ.
        var tile = Tiles.OrderBy(t => Vector2.Distance(new Vector2(t.Transform.Position.X, t.Transform.Position.Z), new Vector2(at.X, at.Z))).First();
        // Half the height is added to the tile's position, which takes that position as the tile's
        // centre.
        var tileTop = tile.Transform.Position + Vector3.UnitY * (tile.Height * 0.5f);
        foreach (var (what, point) in new[] { ("the character", figure), ("its tile", tileTop) })
        {
            var viewport = camera.WorldToViewportPoint(point);
            Assert.True(viewport.Z > 0f && viewport.X > 1f / 3f && viewport.X < 2f / 3f && viewport.Y > 1f / 3f && viewport.Y < 2f / 3f,
                $"{what} is at {viewport} of the {width}x{height} picture");
        }
        // The tile's number stands beside the figure, not behind it: one of its labels is well inside the picture.
        var labels = tile.MultiplierText.Select(label => camera.WorldToViewportPoint(label.Position)).ToList();
        // One label in view is enough, so labels on sides turned away from the camera do not
        // matter.
        Assert.Contains(labels, v => v.Z > 0f && v.X > 0.1f && v.X < 0.9f && v.Y > 0.2f && v.Y < 0.8f);
        // The run's blend by stack size is left as the stack gave it: the framing is laid over it.
        Assert.Equal(1f, rig.MixingCamera!.GetWeight(rig.CloseCamera!) + rig.MixingCamera.GetWeight(rig.FarCamera!), 3);
    }

    [Fact]
    public void TheNextLevel_StartsOnTheRunsFraming_Again()
    {
        HoldFromTheStart();
        var rig = game.Controller.Blackboard.Get<CameraController>()!;
        var framing = rig.GetComponent<FinishFraming>()!;
        host.RunUntil("the completed popup", () => game.CompletedPopup.Popup.IsShown, 60f);
        // The pointer is let go one frame before Enter goes down, so level 2 does not begin with
        // the old press still held.
        host.Input.ReleaseAt(host.FrameCount + 1);
        host.Input.KeyAt(host.FrameCount + 2, Key.Enter, true).KeyAt(host.FrameCount + 3, Key.Enter, false);

        // Level indices count from zero, so index 1 is level 2.
        host.RunUntil("level 2", () => game.Controller.GetCurrentGlobalLevelIndex() == 1 && Current is PlayPhase);
        host.RunFrames(2);

        Assert.Equal(0f, framing.Share);
        var camera = rig.GetComponent<Engine.Rendering.Camera>()!;
        // The positions must be equal exactly: with a share of 0 the framing may add nothing to
        // the pose the run's cameras give.
        Assert.Equal(rig.MixingCamera!.Pose.Position, camera.Transform.Position);
        // Behind the character again, looking the way it runs.
        Assert.True(Vector3.Dot(camera.Transform.Forward, game.Player.Transform.Forward) > 0.3f);
    }
}
