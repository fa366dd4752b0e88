/*
 * Checks the flat brushes of the brush tool by painting and then reading pixels back from its
 * canvases. Surface builds a tool with a given radius, step and maximum opacity; strokes and
 * probes use coordinates from 0 to 1 across the canvas. Paint lands on the paint canvas and, when
 * stencil brushes are present, on the stencil canvas as well. A checkpoint copies the paint canvas
 * and clears the stencil canvas, so the state left by earlier calls decides what later ones show.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Oberin.Core.Utilities;
using Oberin.ScratchAndPaint;
using Oberin.Tests.Support;
using static Oberin.Tests.Templates.ScratchAndPaint.PaintSurface;

namespace Oberin.Tests.Templates.ScratchAndPaint;

public sealed class BrushToolTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The defaults let one stroke paint its core fully, so a test changes only the setting it is
    /// about. It can be called more than once in a world to compare two tools.
    /// </summary>
    private PaintSurface Surface(bool stencilBrushes = true, float radius = 0.1f, float step = 1f, float max = 1f)
    {
        var s = Build(world, stencilBrushes);
        s.Tool.SetPaintRadius(radius);
        s.Tool.SetPaintStepOpacity(step);
        s.Tool.SetPaintMaxOpacity(max);
        return s;
    }

    /// <summary>
    /// Each row gives the stroke's ends, the probed point and whether paint is expected. The probe
    /// at y = 0.56 is 0.06 off the line and inside the radius of 0.1. Those at x = 0.95 and 0.05
    /// are 0.15 beyond an end, so they show that the stroke does not run on past its segment.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, bool> Strokes => new()
    {
        // A stroke along the middle row, radius 0.1.
        { new(0.2f, 0.5f), new(0.8f, 0.5f), new(0.5f, 0.5f), true },
        { new(0.2f, 0.5f), new(0.8f, 0.5f), new(0.21f, 0.5f), true },
        { new(0.2f, 0.5f), new(0.8f, 0.5f), new(0.5f, 0.56f), true },
        { new(0.2f, 0.5f), new(0.8f, 0.5f), new(0.5f, 0.8f), false },
        { new(0.2f, 0.5f), new(0.8f, 0.5f), new(0.95f, 0.5f), false },
        { new(0.2f, 0.5f), new(0.8f, 0.5f), new(0.05f, 0.5f), false },
        // A diagonal: the middle of the segment is painted, the corner it points away from is not.
        { new(0.1f, 0.1f), new(0.9f, 0.9f), new(0.5f, 0.5f), true },
        { new(0.1f, 0.1f), new(0.9f, 0.9f), new(0.9f, 0.1f), false },
        // A dot: the ends coincide.
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), true },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.7f, 0.5f), false },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.3f, 0.5f), false },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.35f), false },
    };

    [Theory]
    [MemberData(nameof(Strokes))]
    public void Stroke_PaintsThePixelsNearTheSegment_AndLeavesTheOthersUntouched(Vector2 from, Vector2 to, Vector2 probe, bool painted)
    {
        var s = Surface();
        s.Tool.SetPaint(Color.Red);

        s.Tool.Paint(from, to);

        // An unpainted pixel must equal Clear exactly, so even a faint trace of the soft rim
        // counts as a failure.
        var pixel = At(s.Canvas, probe);
        if (painted)
            Assert.True(pixel.A > 0.99f && pixel.R > 0.99f && pixel.G == 0f, $"at {probe} the stroke left {pixel}");
        else
            Assert.Equal(Color.Clear, pixel);
    }

    [Fact]
    public void PaintAtAPoint_IsADot_RoundAndSoftAtItsRim()
    {
        var s = Surface(radius: 0.2f);

        s.Tool.Paint(new Vector2(0.5f, 0.5f));

        // Pixel centres 0.5/32 apart: the core is full, the rim fades, beyond it nothing; the same every way round.
        var core = AlphaAt(s.Canvas, new Vector2(0.5f, 0.5f));
        // 0.175 from the centre is inside the radius of 0.2 but near its edge, where the opacity
        // has to be partial.
        var rim = AlphaAt(s.Canvas, new Vector2(0.5f + 0.175f, 0.5f));
        var rimUp = AlphaAt(s.Canvas, new Vector2(0.5f, 0.5f + 0.175f));
        Assert.Equal(1f, core);
        Assert.InRange(rim, 0.05f, 0.95f);
        Assert.Equal(rim, rimUp, 3);
        Assert.Equal(0f, AlphaAt(s.Canvas, new Vector2(0.5f + 0.22f, 0.5f)));
        // Offsets of 0.16 both ways lie about 0.226 from the centre, outside the circle; a square
        // dot would have painted this pixel.
        Assert.Equal(0f, AlphaAt(s.Canvas, new Vector2(0.5f + 0.16f, 0.5f + 0.16f)));
    }

    /// <summary>
    /// The expected opacity is the number of strokes times the step, capped by the maximum: two
    /// strokes of 0.3 give 0.6, three would give 0.9 but stop at 0.5, and eight of 0.25 stop at 1.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1f, 1, 0.3f)]
    [InlineData(0.3f, 1f, 2, 0.6f)]
    [InlineData(0.3f, 0.5f, 3, 0.5f)]
    [InlineData(1f, 0.4f, 1, 0.4f)]
    [InlineData(0.25f, 1f, 8, 1f)]
    public void Strokes_AddTheirStepOpacity_UpToTheMaxOpacity(float step, float max, int strokes, float expected)
    {
        var s = Surface(step: step, max: max);

        for (var i = 0; i < strokes; i++)
            s.Tool.Paint(new Vector2(0.5f, 0.5f));

        Assert.Equal(expected, AlphaAt(s.Canvas, new Vector2(0.5f, 0.5f)), 4);
    }

    [Fact]
    public void AStrokeBelowTheMaxOpacity_NeverLowersWhatIsAlreadyMorePainted()
    {
        var s = Surface(step: 0.2f, max: 0.3f);
        // PaintFull reaches 1 even though the maximum is 0.3, which gives the stroke something
        // higher than its own limit to leave alone.
        s.Tool.PaintFull();

        s.Tool.Paint(new Vector2(0.5f, 0.5f));

        Assert.Equal(1f, AlphaAt(s.Canvas, new Vector2(0.5f, 0.5f)));
    }

    /// <summary>
    /// The stroke crosses both halves, and the stencil lets it erase only the left one, or only the
    /// right one when inverted. The last probe, at y = 0.95, is 0.45 from the stroke and outside
    /// its radius, so it stays at 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 1f)]
    [InlineData(true, 1f, 0f)]
    public void Erase_ThroughTheStencil_LowersTheOpacityOnlyWhereTheStencilLets(bool inverse, float leftAfter, float rightAfter)
    {
        var s = Surface(radius: 0.2f);
        s.Tool.PaintFull();
        // The stencil is set on the erase brush alone, so the PaintFull before it is not masked.
        s.Erase!.SetStencil(LeftHalf(), inverse);

        s.Tool.Erase(new Vector2(0.1f, 0.5f), new Vector2(0.9f, 0.5f));

        Assert.Equal(leftAfter, AlphaAt(s.Canvas, new Vector2(0.25f, 0.5f)));
        Assert.Equal(rightAfter, AlphaAt(s.Canvas, new Vector2(0.75f, 0.5f)));
        Assert.Equal(1f, AlphaAt(s.Canvas, new Vector2(0.25f, 0.95f)));
    }

    [Fact]
    public void Erase_LowersTheOpacityByItsStep_AndKeepsTheColour()
    {
        var s = Surface(step: 0.25f);
        s.Tool.SetPaint(new Color(0.2f, 0.6f, 1f));
        s.Tool.PaintFull();

        // Two steps of 0.25 leave half of the opacity. Green stays at 0.6 because only alpha is
        // lowered. EraseFull below clears everything in one call, whatever the step.
        s.Tool.Erase(new Vector2(0.5f, 0.5f));
        s.Tool.Erase(new Vector2(0.5f, 0.5f));

        var pixel = At(s.Canvas, new Vector2(0.5f, 0.5f));
        Assert.Equal(0.5f, pixel.A, 4);
        Assert.Equal(0.6f, pixel.G, 4);
        s.Tool.EraseFull();
        Assert.True(IsClear(s.Canvas));
    }

    /// <summary>
    /// One stencil serves both brushes in opposite senses: the paint brush fills its inside on the
    /// paint canvas, the stencil paint brush its outside on the stencil canvas.
    /// </summary>
    [Fact]
    public void ToolStencil_LetsThePaintBrushPaintInside_AndTheStencilPaintBrushOutside()
    {
        var s = Surface();
        s.Tool.SetStencil(LeftHalf());
        s.Tool.SetStencilPaint(Color.Blue);

        s.Tool.PaintFull();
        s.Tool.PaintStencilFull();

        Assert.Equal(1f, AlphaAt(s.Canvas, new Vector2(0.25f, 0.5f)));
        Assert.Equal(0f, AlphaAt(s.Canvas, new Vector2(0.75f, 0.5f)));
        Assert.Equal(0f, AlphaAt(s.Stencil, new Vector2(0.25f, 0.5f)));
        Assert.Equal(Color.Blue, At(s.Stencil, new Vector2(0.75f, 0.5f)));
    }

    [Fact]
    public void Paint_TakesTheColoursOfThePaintTexture()
    {
        var s = Surface();
        // Red follows the column and green the row, so each pixel has its own colour and a shifted
        // or flipped lookup would fail the comparison. Point filtering keeps neighbouring pixels
        // from mixing.
        var design = new Texture2D(PaintSurface.Size, PaintSurface.Size) { FilterMode = FilterMode.Point };
        for (var y = 0; y < PaintSurface.Size; y++)
            for (var x = 0; x < PaintSurface.Size; x++)
                design.SetPixel(x, y, new Color(x / 31f, y / 31f, 0.5f));
        design.Apply();
        s.Tool.SetPaint(design);

        s.Tool.PaintFull();

        Assert.Equal(design.GetPixels(), s.Canvas.GetPixels());
    }

    [Fact]
    public void TheTip_ShapesStrokes_ButNotFullFills()
    {
        var s = Surface(radius: 0.3f);
        // The mask is now the shape of the brush itself: of a dot at 0.5 only the left side is
        // painted, so 0.4 is filled and 0.6 is not, though both lie within the radius.
        s.Tool.SetBrush(LeftHalf());

        s.Tool.Paint(new Vector2(0.5f, 0.5f));

        Assert.Equal(1f, AlphaAt(s.Canvas, new Vector2(0.4f, 0.5f)));
        Assert.Equal(0f, AlphaAt(s.Canvas, new Vector2(0.6f, 0.5f)));
        s.Tool.PaintFull();
        Assert.Equal(1f, AlphaAt(s.Canvas, new Vector2(0.6f, 0.5f)));
    }

    [Fact]
    public void WithoutStencilBrushes_ThePaintCanvasIsPainted_AndTheStencilCanvasStaysClear()
    {
        // This first surface is the control: with stencil brushes, an ordinary stroke also marks
        // the stencil canvas.
        var with = Surface();
        with.Tool.Paint(new Vector2(0.5f, 0.5f));
        Assert.Equal(1f, AlphaAt(with.Stencil, new Vector2(0.5f, 0.5f)));

        var s = Surface(stencilBrushes: false);

        s.Tool.SetStencil(LeftHalf());
        s.Tool.SetStencilPaint(Color.Blue);
        s.Tool.Paint(new Vector2(0.25f, 0.5f));
        s.Tool.Erase(new Vector2(0.75f, 0.5f));
        // Surface supplies neither stencil brushes nor a 3D brush here, so these calls must do
        // nothing and log no error.
        s.Tool.PaintStencilFull();
        s.Tool.EraseStencilFull();
        s.Tool.Paint3D(Vector3.Zero);
        s.Tool.Paint3DFull();

        Assert.Equal(1f, AlphaAt(s.Canvas, new Vector2(0.25f, 0.5f)));
        Assert.True(IsClear(s.Stencil));
        Assert.True(IsClear(s.Checkpoint));
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void RestoreCheckpoint_BringsBackThePaintOfTheCheckpoint_AndBothClearTheStencilCanvas()
    {
        var s = Surface();
        var a = new Vector2(0.25f, 0.25f);
        var b = new Vector2(0.75f, 0.75f);
        s.Tool.Paint(a);

        // The checkpoint takes over the paint so far and empties the stencil canvas, which from
        // then on shows only what was painted since.
        s.Tool.MakeCheckpoint();
        Assert.True(IsClear(s.Stencil));
        Assert.Equal(1f, AlphaAt(s.Checkpoint, a));
        // One change adds paint and the other removes it, so the restore has to undo both kinds.
        s.Tool.Paint(b);
        s.Tool.Erase(a);
        Assert.Equal(1f, AlphaAt(s.Stencil, b));

        s.Tool.RestoreCheckpoint();

        Assert.Equal(1f, AlphaAt(s.Canvas, a));
        Assert.Equal(0f, AlphaAt(s.Canvas, b));
        Assert.True(IsClear(s.Stencil));
        Assert.Equal(s.Checkpoint.GetPixels(), s.Canvas.GetPixels());
    }

    /// <summary>
    /// The two dots are the same size, so red and blue weigh equally and each averages 0.5. An
    /// alpha of 1 shows that the empty pixels are left out of the mean. With nothing painted at
    /// all, as on the checkpoint, the result is black.
    /// </summary>
    [Fact]
    public void AverageColor_OfThePaintedCanvas_IsTheMeanOfThePaintedPixels()
    {
        var s = Surface(radius: 0.2f);
        s.Tool.SetPaint(Color.Red);
        s.Tool.Paint(new Vector2(0.25f, 0.5f));
        s.Tool.SetPaint(Color.Blue);
        s.Tool.Paint(new Vector2(0.75f, 0.5f));

        var average = TextureUtils.AverageColor(s.Canvas);

        Assert.Equal(0.5f, average.R, 2);
        Assert.Equal(0f, average.G);
        Assert.Equal(0.5f, average.B, 2);
        Assert.Equal(1f, average.A);
        Assert.Equal(Color.Black, TextureUtils.AverageColor(s.Checkpoint));
    }

    [Fact]
    public void ABrushWithoutAShader_DrawsNothing_AndSaysSoOnce()
    {
        var s = Surface();
        s.Paint!.PaintShader = null;
        // This brush is given a canvas but no shader. Both the stroke and the full fill run into
        // that, yet only one warning may be logged.
        var bare = s.Paint.GameObject.AddComponent<Brush>();
        bare.SetCanvas(s.Canvas);

        bare.SetPaintRadius(0.2f);
        bare.Paint(new Vector2(0.5f, 0.5f), new Vector2(0.6f, 0.5f));
        bare.PaintFull();

        Assert.True(IsClear(s.Canvas));
        Assert.Single(world.Warnings, w => w.Contains("no paint shader"));
    }

    [Fact]
    public void DestroyingTheTool_ReleasesItsCanvases()
    {
        var s = Surface();
        // The reference is taken beforehand because the destroyed tool no longer gives out its
        // canvas: GetPaintTexture then returns null.
        var canvas = s.Canvas;

        EngineObject.Destroy(s.Tool.GameObject);
        // Destroy is given a frame to take effect before the canvas is checked.
        world.Host.RunFrames(1);

        Assert.False(canvas.IsCreated);
        Assert.Null(s.Tool.GetPaintTexture());
    }
}
