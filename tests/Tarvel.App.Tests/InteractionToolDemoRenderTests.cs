using System.Numerics;
using Engine;
using Engine.Desktop;
using Oberin.InteractionTool.Demo;

namespace Tarvel.App.Tests;

/// <summary>Draws the interaction tool's demo in a real window (a virtual display in CI) once the brush scrubs by itself.</summary>
public class InteractionToolDemoRenderTests
{
    private const int Width = 640;
    private const int Height = 360;

    [DisplayFact]
    public void Frame_ShowsTheBrushScrubbingTheCube_InAPuffOfFoam()
    {
        SceneWindow.Run(Width, Height, (runtime, host) => Draw(runtime, host));
    }

    private static void Draw(GameRuntime runtime, DesktopHost host)
    {
        var demo = InteractionToolDemoScene.Build(runtime);
        // At a fixed 60 Hz until the demo's own pointer has rested on the cube past the start delay, and a little
        // longer for the foam to gather, then drawn.
        while (!demo.Tool.IsInteracting && runtime.Clock.FrameCount < 600)
            runtime.Frame(1f / 60f);
        for (var i = 0; i < 20; i++)
            runtime.Frame(1f / 60f);
        host.RunFrames(2);
        host.RequestCapture();
        host.Step();
        var shot = host.LastCapture!;

        Assert.True(demo.Tool.IsInteracting, "the brush should scrub by itself");
        Assert.Equal("Cube", demo.Tool.InteractionHit.Collider?.Name);
        var view = CameraView.Of(demo.Camera);
        Vector2 ScreenOf(Vector3 world)
        {
            var screen = view.WorldToScreen(world, Width, Height);
            Assert.True(screen is { } s && s.X >= 0 && s.X < Width && s.Y >= 0 && s.Y < Height, $"{world} is off screen");
            return screen!.Value;
        }

        // The brush's head is yellow where it sits on the cube; the cube below it is blue.
        var head = ScreenOf(demo.Head.Position);
        var yellow = shot.GetPixel((int)head.X, (int)head.Y);
        Assert.True(yellow.R > 180 && yellow.G > 150 && yellow.B < 110, $"the brush's head should be drawn yellow, found {yellow}");
        var cubeCentre = ScreenOf(demo.Objects[0].Transform.Position - new Vector3(0f, 0.2f, 0f));
        var cube = shot.GetPixel((int)cubeCentre.X, (int)cubeCentre.Y);
        Assert.True(cube.B > cube.R + 40 && cube.B > cube.G, $"the cube should be drawn blue, found {cube}");

        // Foam: white specks around the head, whiter than anything else in the picture.
        var foam = 0;
        for (var y = Math.Max(0, (int)head.Y - 40); y < Math.Min(Height, (int)head.Y + 40); y++)
        {
            for (var x = Math.Max(0, (int)head.X - 40); x < Math.Min(Width, (int)head.X + 40); x++)
            {
                var p = shot.GetPixel(x, y);
                if (p.R > 225 && p.G > 225 && p.B > 225)
                    foam++;
            }
        }
        Assert.True(foam >= 10, $"foam should be drawn around the brush's head, found {foam} white pixels");
    }
}
