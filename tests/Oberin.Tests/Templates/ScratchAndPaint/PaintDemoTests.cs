using System.Numerics;
using Engine;
using Oberin.ScratchAndPaint.Demo;
using Oberin.Tests.Support;
using static Oberin.Tests.Templates.ScratchAndPaint.PaintSurface;

namespace Oberin.Tests.Templates.ScratchAndPaint;

/// <summary>The paint demo headless: the held pointer reaches the card through the interaction tool and the paint tool.</summary>
public sealed class PaintDemoTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void ADrag_PaintsTheStarAlongItsWay_AndLeavesTheAverageColourWhereItStrays()
    {
        var scene = PaintDemoScene.Build(world.Runtime);
        world.Host.Step();
        var canvas = scene.Tool.GetPaintTexture()!;
        var stencil = scene.Tool.GetStencilTexture()!;

        // The interaction begins on the frame after the press (its start delay is over once a frame has passed).
        world.Host.Input.Hold(scene.ScreenPointOf(new Vector2(0.35f, 0.47f)));
        world.Host.RunFrames(2);
        // A quick drag: frame to frame the pointer moves farther than the brush is wide.
        for (var i = 1; i <= 4; i++)
        {
            var at = scene.ScreenPointOf(new Vector2(0.35f + 0.08f * i, 0.47f));
            world.Host.Input.Next(s => s.PointerPosition = at);
            world.Host.Step();
        }
        world.Host.Input.Release();
        world.Host.Step();

        AssertNear(new Vector2(0.67f, 0.47f), scene.Painter.LastPaintPoint, 2e-3f);
        // Painted all along and evenly, not only where the segments meet; untouched above and below the line.
        for (var u = 0.38f; u <= 0.62f; u += 0.02f)
            Assert.True(AlphaAt(canvas, new Vector2(u, 0.47f)) > 0.99f, $"the drag left the star unpainted at u = {u}");
        Assert.Equal(0f, AlphaAt(canvas, new Vector2(0.5f, 0.6f)));

        // A stroke past the star's tips leaves the design's average colour on the paper around it.
        scene.Director.StrokeTo(new Vector2(0.1f, 0.9f));
        scene.Director.EndStroke();
        var stray = At(stencil, new Vector2(0.1f, 0.9f));
        var average = scene.Design.AverageColor;
        Assert.True(MathF.Abs(stray.R - average.R) + MathF.Abs(stray.G - average.G) + MathF.Abs(stray.B - average.B) < 0.02f, $"the stray stroke left {stray}, not {average}");
        Assert.Equal(0f, AlphaAt(canvas, new Vector2(0.1f, 0.9f)));
        Assert.Empty(world.Errors);
    }
}
