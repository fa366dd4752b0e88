/*
 * Places one saw piece in a lit scene, aims a camera at its blade and captures a frame. The
 * blade's centre and a point beside it are projected to the screen to get a circle in pixels, and
 * the share of steel-coloured pixels within that circle tells a disc from a thin line.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Desktop;
using Engine.Rendering;
using Tarvel.World;
using Tarvel.Paths;

namespace Tarvel.App.Tests;

/// <summary>Draws a shipped saw as the run's camera sees it, from behind and above, in a real window.</summary>
public class SawRenderTests
{
    private const int Width = 640;
    private const int Height = 360;

    [DisplayFact]
    public void StaticSaw_SeenFromBehindAndAbove_ShowsItsBladeAsADisc_NotALine()
    {
        SceneWindow.Run(Width, Height, (runtime, host) => Draw(runtime, host));
    }

    private static void Draw(GameRuntime runtime, DesktopHost host)
    {
        runtime.Scenes.CreateScene("Saw");
        TrackScenery.LightScene(runtime);
        var piece = Resources.Load<ProceduralPathMesh>("Paths/Pieces/BladeStatic") ?? throw new ContentException("Paths/Pieces/BladeStatic.json", "", "missing");
        EngineObject.Instantiate(piece);
        var centre = new Vector3(0f, 1.125f, 6f);
        var camera = TrackScenery.MainCamera(55f);
        camera.Transform.Position = centre + new Vector3(0f, 5f, -7f);
        // Needs the position set on the line before. The camera ends up 5 above and 7 behind the
        // centre, looking down at about 35 degrees.
        camera.Transform.Rotation = Rotations.LookRotation(centre - camera.Transform.Position);
        host.RunFrames(2);
        host.RequestCapture();
        host.Step();
        var shot = host.LastCapture!;

        var view = CameraView.Of(camera);
        var middle = view.WorldToScreen(centre, Width, Height)!.Value;
        // The camera has no sideways offset, so a step along X stays level on screen and its width
        // alone gives the radius of 0.4 units in pixels.
        var side = view.WorldToScreen(centre + new Vector3(0.4f, 0f, 0f), Width, Height)!.Value;
        var radius = MathF.Abs(side.X - middle.X);
        int inside = 0, steel = 0;
        for (var y = (int)(middle.Y - radius); y <= (int)(middle.Y + radius); y++)
        {
            for (var x = (int)(middle.X - radius); x <= (int)(middle.X + radius); x++)
            {
                // The loops cover a square; its corners outside the circle are left out of both
                // counts.
                if ((x - middle.X) * (x - middle.X) + (y - middle.Y) * (y - middle.Y) > radius * radius)
                    continue;
                inside++;
                var (r, g, b, _) = shot.GetPixel(x, y);
                // Steel is grey (the sky behind is a clear blue, the hub yellow, the slots nearly black).
                if (Math.Abs(r - g) < 30 && Math.Abs(g - b) < 40 && b > 80)
                    steel++;
            }
        }
        // A tiny circle would make the share below rest on a handful of pixels; a radius of 8
        // holds about 200.
        Assert.True(radius > 8f, $"the blade is {radius} px across on screen");
        Assert.True(steel > inside * 0.4f, $"{steel} of the {inside} pixels round the blade's centre are steel: it reads as a line, not a disc");
    }
}
