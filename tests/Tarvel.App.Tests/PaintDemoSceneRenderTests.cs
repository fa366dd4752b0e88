/*
 * Plays scripted strokes on the demo's card and compares three captures of it: untouched, painted
 * and scratched. The strokes and the sample points share the card's own coordinates, which At
 * turns into window pixels. The order matters, since each picture is judged against the first one
 * and the scratching needs the paint laid before it.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Oberin.ScratchAndPaint.Demo;

namespace Tarvel.App.Tests;

/// <summary>Draws the paint demo in a real window: strokes on the GPU change the card where they went, and only there.</summary>
public class PaintDemoSceneRenderTests
{
    private const int Width = 960;
    private const int Height = 540;

    [DisplayFact]
    public void Strokes_PaintTheCardWhereTheyWent_ThroughTheStencil_AndScratchingTakesThePaintOff()
    {
        SceneWindow.Run(Width, Height, (runtime, host) =>
        {
            var scene = PaintDemoScene.Build(runtime);
            scene.Director.StopAttract();
            var before = Capture(host);
            // The first stroke, from 0.4 to 0.6 across, passes through inside; the second, from
            // 0.07 to 0.17, passes through outside; neither comes near away.
            var inside = new Vector2(0.5f, 0.47f);
            var outside = new Vector2(0.12f, 0.88f);
            var away = new Vector2(0.85f, 0.15f);

            scene.Director.StrokeTo(new Vector2(0.4f, 0.47f));
            scene.Director.StrokeTo(new Vector2(0.6f, 0.47f));
            scene.Director.EndStroke();
            scene.Director.StrokeTo(outside - new Vector2(0.05f, 0f));
            scene.Director.StrokeTo(outside + new Vector2(0.05f, 0f));
            scene.Director.EndStroke();
            var painted = Capture(host);

            Assert.True(host.RenderTargets.GpuPassCount >= 4, $"{host.RenderTargets.GpuPassCount} passes ran on the GPU");
            var paper = At(before, scene, inside);
            var paint = At(painted, scene, inside);
            // The design is warm at its centre: orange over the grey paper.
            Assert.True(paint.R > 200 && paint.B < 130 && paint.R - paint.B > paper.R - paper.B + 80, $"the stroke inside the star shows {paint} over paper {paper}");
            // Compared exactly, with no tolerance, because no stroke went there.
            Assert.Equal(At(before, scene, away), At(painted, scene, away));
            var smudge = At(painted, scene, outside);
            var card = At(before, scene, outside);
            var average = scene.Design.AverageColor;
            // One stroke moves the card's colour towards the average by StepOpacity; at an opacity
            // of 0.5, say, a channel of 200 over an average of 100 would give 150.
            var expected = Color.Lerp(new Color(card.R / 255f, card.G / 255f, card.B / 255f), average, PaintDemoScene.StepOpacity);
            Assert.True(Near(smudge, expected, 12), $"outside the star the stroke shows {smudge}, not the design's average colour {average} over the card {card}");
            Assert.True(scene.Director.AverageColor.R > 0.5f && scene.Director.AverageColor.A == 1f, $"the painted canvas reads back as {scene.Director.AverageColor}");

            scene.Director.ToggleErase();
            // The scratch runs 0.02 past the painted stroke at both ends, along the same line.
            scene.Director.StrokeTo(new Vector2(0.38f, 0.47f));
            scene.Director.StrokeTo(new Vector2(0.62f, 0.47f));
            scene.Director.EndStroke();
            var scratched = At(Capture(host), scene, inside);
            Assert.True(Near(scratched, paper, 12), $"scratched, the card shows {scratched} again, not its paper {paper}");
        });
    }

    private static ScreenCapture Capture(DesktopHost host)
    {
        host.RunFrames(2);
        // The request must come before Step, whose frame fills LastCapture.
        host.RequestCapture();
        host.Step();
        return host.LastCapture!;
    }

    private static (byte R, byte G, byte B, byte A) At(ScreenCapture shot, PaintDemoScene scene, Vector2 uv)
    {
        var p = scene.ScreenPointOf(uv);
        return shot.GetPixel((int)p.X, (int)p.Y);
    }

    /// <summary>
    /// Each colour channel must be within the tolerance by itself; alpha is ignored.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) a, (byte R, byte G, byte B, byte A) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>
    /// Channels must lie between 0 and 1 to fit a byte, and the cast cuts off the fraction: 0.5
    /// becomes 127.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) a, Color b, int tolerance) =>
        Near(a, ((byte)(b.R * 255), (byte)(b.G * 255), (byte)(b.B * 255), 255), tolerance);
}
