using System.Numerics;
using Engine;
using Engine.Desktop;
using Tarvel.Demo;
using Tarvel.Paths;

namespace Tarvel.App.Tests;

/// <summary>Draws the app's path scene in a real window (a virtual display in CI) and reads the pixels back.</summary>
public class PathNetworkSceneRenderTests
{
    private const int Width = 640;
    private const int Height = 360;

    [DisplayFact]
    public void Frame_ShowsTheDeckWhereTheNetworkRuns_AndWaterInABridgeGap()
    {
        SceneWindow.Run(Width, Height, (runtime, host) => Draw(runtime, host));
    }

    private static void Draw(GameRuntime runtime, DesktopHost host)
    {
        var scene = PathNetworkScene.Build(runtime);
        var manager = scene.Manager;
        // The widest gap, seen from close enough that its far half is open to the view down into the river.
        var bridge = manager.Bridges.Bridges.MaxBy(b => b.EndDistance - b.StartDistance)!;
        scene.Rig.Speed = 0f;
        scene.Rig.Distance = bridge.StartDistance - 3f;
        scene.Rig.Place();

        host.RunFrames(2);
        host.RequestCapture();
        host.Step();
        var shot = host.LastCapture!;

        var view = CameraView.Of(scene.Camera);
        (byte R, byte G, byte B, byte A) PixelAt(float distance, float below = 0f)
        {
            var screen = view.WorldToScreen(manager.GetPointAtDistance(distance).Position - Vector3.UnitY * below, Width, Height);
            Assert.True(screen is { } s && s.X >= 0 && s.X < Width && s.Y >= 0 && s.Y < Height, $"distance {distance} is off screen");
            return shot.GetPixel((int)screen!.Value.X, (int)screen.Value.Y);
        }

        // The deck is warm wood (its planks and rims), the meadow green, the sky and the river blue.
        static bool IsDeck((byte R, byte G, byte B, byte A) p) => p.R > 90 && p.R > p.G && p.G > p.B + 10;
        static bool IsWater((byte R, byte G, byte B, byte A) p) => p.B > p.R + 40 && p.B > p.G;

        foreach (var distance in new[] { bridge.StartDistance - 2f, bridge.StartDistance - 0.5f, bridge.EndDistance + 1f })
        {
            var p = PixelAt(distance);
            Assert.True(IsDeck(p), $"at distance {distance} the deck should be drawn, found {p}");
        }
        // The river's surface lies 0.3 below the deck.
        var gap = PixelAt(bridge.StartDistance + (bridge.EndDistance - bridge.StartDistance) * 0.75f, below: 0.3f);
        Assert.True(IsWater(gap), $"the middle of {bridge} should show water, found {gap}");
    }
}
