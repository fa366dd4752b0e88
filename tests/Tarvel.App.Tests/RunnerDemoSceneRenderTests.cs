using System.Numerics;
using Engine;
using Engine.Desktop;
using Oberin.Runner.Demo;

namespace Tarvel.App.Tests;

/// <summary>Draws the runner demo in a real window (a virtual display in CI) a second into its first run.</summary>
public class RunnerDemoSceneRenderTests
{
    private const int Width = 640;
    private const int Height = 360;

    [DisplayFact]
    public void Frame_ShowsTheRunnerOnItsTileTrack_WithABlockAndAGemAhead()
    {
        SceneWindow.Run(Width, Height, Draw);
    }

    private static void Draw(GameRuntime runtime, DesktopHost host)
    {
        var scene = RunnerDemoScene.Build(runtime);
        // At a fixed 60 Hz until the runner is well on its way but short of the first gem, then drawn.
        while (scene.Movement.Transform.Position.Z < 5f && runtime.Clock.FrameCount < 600)
            runtime.Frame(1f / 60f);
        scene.Movement.Enabled = false;
        host.RunFrames(2);
        host.RequestCapture();
        host.Step();
        var shot = host.LastCapture!;

        var view = CameraView.Of(scene.Camera);
        (byte R, byte G, byte B, byte A) PixelAt(Vector3 world)
        {
            var screen = view.WorldToScreen(world, Width, Height);
            Assert.True(screen is { } s && s.X >= 0 && s.X < Width && s.Y >= 0 && s.Y < Height, $"{world} is off screen");
            return shot.GetPixel((int)screen!.Value.X, (int)screen.Value.Y);
        }

        var runner = scene.Movement.Transform.Position;
        var shirt = PixelAt(runner + new Vector3(0f, 0.75f, 0f));
        Assert.True(shirt.B > 150 && shirt.B > shirt.R * 2, $"the runner's shirt should be drawn blue, found {shirt}");
        // The first block stands in the middle lane of the second row, the first gem in the right lane of the first.
        var block = PixelAt(new Vector3(0f, 0.3f, RunnerDemoTrack.RowZ(1)));
        Assert.True(block.R > 150 && block.R > block.G * 2 && block.R > block.B * 2, $"the block should be drawn red, found {block}");
        var gem = PixelAt(new Vector3(RunnerDemoTrack.LaneX(2), 0.7f, RunnerDemoTrack.RowZ(0)));
        Assert.True(gem.R > 170 && gem.G > 130 && gem.B < 90, $"the gem should be drawn yellow, found {gem}");
        var tile = PixelAt(new Vector3(-1.5f, 0f, runner.Z + 3f));
        Assert.True(tile.R > 170 && tile.G > 120 && tile.B < tile.G, $"the track should be drawn in its sand colours, found {tile}");
        var meadow = PixelAt(new Vector3(-6f, -0.55f, runner.Z + 6f));
        Assert.True(meadow.G > meadow.R + 40 && meadow.G > meadow.B + 40, $"the meadow should be drawn green, found {meadow}");
    }
}
