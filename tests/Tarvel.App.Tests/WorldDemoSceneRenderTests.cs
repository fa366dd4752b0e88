using System.Numerics;
using Engine;
using Engine.Desktop;
using Tarvel.Demo;
using Tarvel.Paths;
using Tarvel.World;

namespace Tarvel.App.Tests;

/// <summary>Draws the world demo in a real window (a virtual display in CI) after it ran by itself for a while.</summary>
public class WorldDemoSceneRenderTests
{
    private const int Width = 640;
    private const int Height = 360;

    [DisplayFact]
    public void Frame_ShowsTheCharacterOnItsStack_PastTheFirstGap()
    {
        SceneWindow.Run(Width, Height, (runtime, host) => Draw(runtime, host));
    }

    private static void Draw(GameRuntime runtime, DesktopHost host)
    {
        var scene = WorldDemoScene.Build(runtime);
        var bridge = scene.Manager.Bridges.Bridges[0];
        // At a fixed 60 Hz until the runner is a few units past the first gap, then drawn.
        while (scene.Controller.Movement.Distance < bridge.EndDistance + 3f && runtime.Clock.FrameCount < 600)
            runtime.Frame(1f / 60f);
        scene.Controller.isEnabled = false;
        host.RunFrames(2);
        host.RequestCapture();
        host.Step();
        var shot = host.LastCapture!;

        var camera = Engine.Rendering.Camera.Main!;
        var view = CameraView.Of(camera);
        (byte R, byte G, byte B, byte A) PixelAt(Vector3 world)
        {
            var screen = view.WorldToScreen(world, Width, Height);
            Assert.True(screen is { } s && s.X >= 0 && s.X < Width && s.Y >= 0 && s.Y < Height, $"{world} is off screen");
            return shot.GetPixel((int)screen!.Value.X, (int)screen.Value.Y);
        }

        // The shirt is red, the bark and the laid logs warm brown.
        var figure = scene.Controller.LogStack.ModelHolder;
        var shirt = PixelAt(figure.Position + figure.Up * 0.8f);
        Assert.True(shirt.R > 120 && shirt.R > shirt.G * 2 && shirt.R > shirt.B * 2, $"the character's shirt should be drawn red, found {shirt}");
        var top = PixelAt(scene.Controller.LogStack.GetLog(scene.Controller.LogStack.StackCount - 1).Transform.Position);
        Assert.True(top.R > top.B + 20 && top.G > top.B, $"the top log should be drawn brown, found {top}");
        Assert.Equal(2, bridge.CurrentLogs);
    }
}
