/*
 * Checks how a paint tool applies a design to the brush tool's canvases and how it turns the
 * interaction into a texture point. A test first calls BuildWorld, which sets the global settings
 * and fills the fields with camera, surface and interaction tool, and then usually AddPaintTool,
 * which wires the paint tool and wakes it. Strokes are made directly on the surface's brush tool,
 * while pointer tests use Press, MoveTo or Interact, which turn UV into screen pixels and step the
 * host. Results are read from pixels, LastPaintPoint and the world's errors and warnings.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Oberin.InteractionTool;
using Oberin.ScratchAndPaint;
using Oberin.Tests.Support;
using static Oberin.Tests.Templates.ScratchAndPaint.PaintSurface;

namespace Oberin.Tests.Templates.ScratchAndPaint;

// Within the framework's namespaces the name alone is the template's namespace.
using InteractionTool = Oberin.InteractionTool.InteractionTool;

/// <summary>
/// A paint tool over a brush tool on small canvases and an interaction tool whose camera looks at a 2 × 2 card (UV
/// (0, 0) at its lower left) from 5 units in front of it. The design's paint is red on the left half of the texture
/// and transparent on the right, so its shape (the stencil) is the left half; its stencil texture is blue.
/// </summary>
public sealed class PaintToolTests : IDisposable
{
    private static readonly Color Green = new(0f, 1f, 0f);

    private readonly TestWorld world = new(frameworkHooks: true);
    /// <summary>
    /// Null until BuildWorld has run, as are the camera and Interaction, so each test calls it
    /// before anything else.
    /// </summary>
    private PaintSurface surface = null!;
    private Camera camera = null!;

    public void Dispose() => world.Dispose();

    private InteractionTool Interaction { get; set; } = null!;

    /// <summary>
    /// On the 32-pixel canvases this is pixel (8, 16), inside the red columns 0 to 15; Right is
    /// column 24, in the transparent half.
    /// </summary>
    private static readonly Vector2 Left = new(0.25f, 0.5f);
    private static readonly Vector2 Right = new(0.75f, 0.5f);

    /// <summary>
    /// The defaults paint at full strength in one dot and leave both canvases empty at the start,
    /// so a test names only the setting it is about.
    /// </summary>
    public static PaintToolSettings Settings(bool clean = false, bool requiresStencil = false, float radius = 0.1f, float step = 1f, float max = 1f, Texture2D? tip = null) =>
        new() { PaintingClean = clean, PaintingRequiresStencil = requiresStencil, PaintRadius = radius, PaintStepOpacity = step, PaintMaxOpacity = max, PaintBrush = tip };

    /// <summary>
    /// Red paint, blue stencil and green average are all different, so the colour of a pixel tells
    /// which part of the design put it there.
    /// </summary>
    private static PaintData Design(PaintToolSettings? settings) => new()
    {
        ToolData = new ToolData { PaintSettings = settings },
        PaintTexture = RedLeftHalf(),
        StencilTexture = Solid(new Color(0f, 0f, 1f)),
        AverageColor = Green,
    };

    /// <summary>The scene; the paint tool is made afterwards by <see cref="AddPaintTool"/>.</summary>
    private void BuildWorld(float startDelay = 0f)
    {
        // These globals are set before the load, so they are in place when the interaction tool
        // wakes in it. With the default start delay of 0 an interaction need not be waited for
        // long.
        InteractionToolBehaviourSettings.SetGlobalInstance(new InteractionToolBehaviourSettings
        {
            MovingPlane = MovingPlaneType.Camera,
            InteractionStartDelay = startDelay,
            InteractionStopDelay = 0f,
        });
        InteractionToolPositionSettings.SetGlobalInstance(new InteractionToolPositionSettings());
        world.Load(_ =>
        {
            ScratchAndPaintSettings.SetGlobalInstance(ScratchAndPaintSettings.Create(textureSize: Size));
            var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            // The card lies at the origin in the plane z = 0, so an unturned camera at z = -5
            // faces it. PixelOf relies on this placing.
            cameraObject.Transform.Position = new Vector3(0f, 0f, -5f);
            camera = cameraObject.AddComponent<Camera>();
            var card = new GameObject("Card");
            card.AddComponent<MeshCollider>().Mesh = PrimitiveMeshes.CreateQuad(2f, 2f, "Card");
            surface = Add(stencilBrushes: true, brush3D: null);
            Interaction = new GameObject("Interaction Tool").AddComponent<InteractionTool>();
        });
    }

    /// <summary>Makes the paint tool (it wakes at once, the rest of the scene being awake).</summary>
    private PaintTool AddPaintTool(PaintData? design, bool withInteraction = true, bool withBrushTool = true)
    {
        var go = new GameObject("Paint Tool");
        // Kept inactive while its fields are set; otherwise the tool would wake on AddComponent,
        // before it had a brush tool or a design. SetActive(true) then applies the design before
        // this method returns, so tests can assert without stepping.
        go.SetActive(false);
        var tool = go.AddComponent<PaintTool>();
        tool.InteractionTool = withInteraction ? Interaction : null;
        tool.BrushTool = withBrushTool ? surface.Tool : null;
        tool.PaintData = design;
        go.SetActive(true);
        return tool;
    }

    /// <summary>
    /// Maps UV to the card, which spans -1 to 1 on both axes, and on to the screen: (0.25, 0.5)
    /// becomes the world point (-0.5, 0, 0). UV outside 0 to 1 is allowed and misses the card: x =
    /// 3 becomes world x = 5.
    /// </summary>
    private Vector2 PixelOf(Vector2 uv)
    {
        var p = camera.WorldToScreenPoint(new Vector3((uv.X - 0.5f) * 2f, (uv.Y - 0.5f) * 2f, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Runs a single frame, so with a start delay the interaction has not begun on return; Interact
    /// waits for that.
    /// </summary>
    private void Press(Vector2 uv)
    {
        world.Host.Input.Hold(PixelOf(uv));
        world.Host.Step();
    }

    /// <summary>
    /// Changes only the pointer's position, so a button held by Press stays held and the
    /// interaction can go on.
    /// </summary>
    private void MoveTo(Vector2 uv)
    {
        var at = PixelOf(uv);
        world.Host.Input.Next(s => s.PointerPosition = at);
        world.Host.Step();
    }

    /// <summary>Presses on the card and steps until the interaction began.</summary>
    private void Interact(Vector2 uv)
    {
        Press(uv);
        world.Host.RunUntil("interacting", () => Interaction.IsInteracting, 2f);
    }

    public static TheoryData<bool, bool> Starts => new()
    {
        { false, false },
        { true, false },
        { false, true },
        { true, true },
    };

    /// <summary>
    /// All four pairs are run because the flags act on different canvases: clean decides Left on
    /// the paint canvas, requiresStencil decides Right on the stencil canvas, and neither may
    /// disturb the other.
    /// </summary>
    [Theory]
    [MemberData(nameof(Starts))]
    public void ADesign_FillsTheCanvasWhenClean_AndCoversTheStencilCanvasAroundItsShapeWhenItRequiresAStencil(bool clean, bool requiresStencil)
    {
        BuildWorld();
        // Left on the stencil canvas by an earlier design: a new one starts from an empty stencil canvas.
        surface.Tool.SetStencilPaint(Color.White);
        surface.Tool.PaintStencilFull();

        AddPaintTool(Design(Settings(clean, requiresStencil)));

        // Right stays clear even on a clean start, since the design's paint is transparent there.
        Assert.Equal(clean ? Color.Red : Color.Clear, At(surface.Canvas, Left));
        Assert.Equal(Color.Clear, At(surface.Canvas, Right));
        Assert.Equal(0f, AlphaAt(surface.Stencil, Left));
        // Blue comes from the design's stencil texture. Any white here or at Left would be left
        // over from the full stencil paint above.
        if (requiresStencil)
            Assert.Equal(new Color(0f, 0f, 1f), At(surface.Stencil, Right));
        else
            Assert.Equal(0f, AlphaAt(surface.Stencil, Right));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void StrokesAfterwards_PaintTheShape_AndAroundItTheAverageColourOnlyWhenTheDesignRequiresAStencil(bool requiresStencil)
    {
        BuildWorld();
        AddPaintTool(Design(Settings(requiresStencil: requiresStencil)));

        // One stroke crosses both halves, so it passes over the shape and over the area around it.
        surface.Tool.Paint(Left, Right);

        Assert.Equal(Color.Red, At(surface.Canvas, Left));
        Assert.Equal(Color.Clear, At(surface.Canvas, Right));
        Assert.Equal(Color.Clear, At(surface.Stencil, Left));
        // When a stencil is required, Right was already blue from the tool's waking, so green
        // shows that the stroke put the average colour over it.
        Assert.Equal(requiresStencil ? Green : Color.Clear, At(surface.Stencil, Right));
    }

    /// <summary>
    /// Two dots of 0.5 add up to 1, but a maximum of 0.8 stops them at 0.8. The last two rows test
    /// the radius in UV units: a dot of 0.1 does not reach 0.15 away, while one of 0.2 still covers
    /// 0.12 fully.
    /// </summary>
    [Theory]
    // radius, step opacity, max opacity, dots, probe offset from the dot, alpha expected there
    [InlineData(0.1f, 0.5f, 1f, 1, 0f, 0.5f)]
    [InlineData(0.1f, 0.5f, 1f, 2, 0f, 1f)]
    [InlineData(0.1f, 0.5f, 0.8f, 2, 0f, 0.8f)]
    [InlineData(0.1f, 1f, 1f, 1, 0.15f, 0f)]
    [InlineData(0.2f, 1f, 1f, 1, 0.12f, 1f)]
    public void TheToolsPaintSettings_ReachTheBrushes(float radius, float step, float max, int dots, float offset, float alpha)
    {
        BuildWorld();
        var tool = AddPaintTool(Design(Settings(radius: radius, step: step, max: max)));

        for (var i = 0; i < dots; i++)
            surface.Tool.Paint(Left);

        // The probe moves only up, so it stays in column 8 of the red half and a zero can only
        // come from the brush, not from the design's shape.
        Assert.Equal(alpha, AlphaAt(surface.Canvas, Left + new Vector2(0f, offset)), 3);
        Assert.Same(tool.PaintData!.ToolData!.PaintSettings, tool.PaintToolSettings);
    }

    [Fact]
    public void TheToolsBrushTip_ReachesTheBrushes()
    {
        BuildWorld();
        // A fully transparent tip makes the dot leave nothing. If the tip did not reach the brush,
        // the default full opacity would mark the canvas.
        AddPaintTool(Design(Settings(tip: Solid(Color.Clear))));

        surface.Tool.Paint(Left);

        Assert.True(IsClear(surface.Canvas));
    }

    [Fact]
    public void TheInteraction_KeepsTheTexturePointUnderTheTool_WithoutPainting()
    {
        // The delay opens a gap between reaching the card and the start of the interaction, which
        // the first assertions need.
        BuildWorld(startDelay: 0.2f);
        var tool = AddPaintTool(Design(Settings()));

        Press(new Vector2(0.2f, 0.7f));
        // On the card, but the interaction has not begun: nothing is kept yet.
        Assert.True(Interaction.IsOnTarget);
        // Zero is the point's starting value, so it shows that being on target alone stores
        // nothing.
        Assert.Equal(Vector2.Zero, tool.LastPaintPoint);
        world.Host.RunUntil("interacting", () => Interaction.IsInteracting, 2f);
        AssertNear(new Vector2(0.2f, 0.7f), tool.LastPaintPoint);

        MoveTo(new Vector2(0.8f, 0.35f));
        AssertNear(new Vector2(0.8f, 0.35f), tool.LastPaintPoint);

        // Off the card the interaction outlasts the target for its stop delay without going on: the point stays.
        MoveTo(new Vector2(3f, 0.35f));
        Assert.False(Interaction.IsOnTarget);
        AssertNear(new Vector2(0.8f, 0.35f), tool.LastPaintPoint);

        // The design starts with both canvases empty, so any mark would have come from following
        // the pointer.
        Assert.True(IsClear(surface.Canvas));
        Assert.True(IsClear(surface.Stencil));
    }

    [Fact]
    public void Disabled_TheToolNoLongerFollowsTheInteraction_AndEnabledAgainItListensOnce()
    {
        BuildWorld();
        // Counted before the paint tool exists, so the later checks compare with this baseline and
        // do not depend on who else listens.
        var before = (Interaction.OnStartInteraction.ListenerCount, Interaction.OnInteract.ListenerCount);
        var tool = AddPaintTool(Design(Settings()));
        Interact(new Vector2(0.3f, 0.3f));

        tool.Enabled = false;
        MoveTo(new Vector2(0.6f, 0.6f));

        // The interaction is still running, so the unchanged point is due to the disabled tool and
        // not to a lost press.
        Assert.True(Interaction.IsInteracting);
        AssertNear(new Vector2(0.3f, 0.3f), tool.LastPaintPoint);
        Assert.Equal(before, (Interaction.OnStartInteraction.ListenerCount, Interaction.OnInteract.ListenerCount));

        tool.Enabled = true;
        MoveTo(new Vector2(0.7f, 0.4f));
        AssertNear(new Vector2(0.7f, 0.4f), tool.LastPaintPoint);
        // One more than the baseline on each event; a second subscription on enabling would give
        // two more.
        Assert.Equal((before.Item1 + 1, before.Item2 + 1), (Interaction.OnStartInteraction.ListenerCount, Interaction.OnInteract.ListenerCount));
    }

    /// <summary>
    /// The rows leave out the interaction tool, then both tools, then the brush tool. The design is
    /// null in each, so every call below must cope with missing parts.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, false)]
    public void WithoutAnInteractionToolOrABrushTool_TheToolComesAndGoesQuietly(bool withInteraction, bool withBrushTool)
    {
        BuildWorld();
        var tool = AddPaintTool(null, withInteraction, withBrushTool);

        // Waits on the interaction tool itself, so it works even when the paint tool is not
        // connected to it.
        Interact(new Vector2(0.3f, 0.3f));
        tool.Enabled = false;
        tool.Enabled = true;
        tool.MakeCheckpoint();
        tool.RestoreCheckpoint();
        tool.Reset();
        tool.GameObject.SetActive(false);
        world.Host.Step();

        AssertNear(withInteraction ? new Vector2(0.3f, 0.3f) : Vector2.Zero, tool.LastPaintPoint);
        Assert.Equal(withBrushTool ? surface.Canvas : null, tool.GetPaintTexture());
        Assert.Equal(withBrushTool ? surface.Stencil : null, tool.GetStencilTexture());
        Assert.Empty(world.Errors);
        // Only warnings that mention PaintTool are ruled out, while no error at all is allowed.
        Assert.DoesNotContain(world.Warnings, w => w.Contains("PaintTool", StringComparison.Ordinal));
    }

    [Fact]
    public void TheCheckpointCalls_ReachTheBrushTool()
    {
        BuildWorld();
        var tool = AddPaintTool(Design(Settings(clean: true)));

        tool.MakeCheckpoint();
        // The checkpoint holds the red clean fill, so red at Left after this erase can only come
        // from the restore.
        surface.Tool.EraseFull();
        Assert.True(IsClear(surface.Canvas));
        tool.RestoreCheckpoint();
        Assert.Equal(Color.Red, At(surface.Canvas, Left));

        tool.Reset();
        // Reset must empty the checkpoint too, not just the visible canvas.
        Assert.True(IsClear(surface.Canvas) && IsClear(surface.Checkpoint));
    }

    /// <summary>
    /// False removes ToolData altogether; true keeps a ToolData whose PaintSettings was never set.
    /// Both must end in the same error.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADesignWithoutPaintSettings_IsReported_AndPaintsNothing(bool withToolData)
    {
        BuildWorld();
        var design = Design(Settings(clean: true, requiresStencil: true));
        // Replaces the settings given just above, while the textures and average colour stay in
        // the design.
        design.ToolData = withToolData ? new ToolData() : null;

        var tool = AddPaintTool(design);

        Assert.Contains(world.Errors, e => e.Contains("PaintSettings", StringComparison.Ordinal));
        Assert.True(IsClear(surface.Canvas) && IsClear(surface.Stencil));
        Assert.Null(tool.PaintToolSettings);
    }

    [Fact]
    public void ABrushToolThatWakesAfterThePaintTool_IsReported()
    {
        // Wired by hand because AddPaintTool connects the surface's brush tool, which is already
        // awake. Here the brush tool stays inactive, so it has no canvases when the paint tool
        // wakes.
        BuildWorld();
        var late = new GameObject("Late Surface");
        late.SetActive(false);
        var lateTool = late.AddComponent<BrushTool>();
        var go = new GameObject("Paint Tool");
        go.SetActive(false);
        var tool = go.AddComponent<PaintTool>();
        tool.BrushTool = lateTool;
        tool.PaintData = Design(Settings());

        go.SetActive(true);

        Assert.Contains(world.Warnings, w => w.Contains("canvases", StringComparison.Ordinal));
    }

    private static Texture2D RedLeftHalf()
    {
        // Point filtering keeps the edge between columns 15 and 16 sharp, so no sample mixes red
        // with transparent.
        var t = new Texture2D(Size, Size) { Name = "Red Left Half", FilterMode = FilterMode.Point, WrapMode = WrapMode.Clamp };
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size / 2; x++)
                t.SetPixel(x, y, Color.Red);
        t.Apply();
        return t;
    }

    /// <summary>
    /// One colour throughout, so 4 × 4 pixels are enough for any canvas size.
    /// </summary>
    private static Texture2D Solid(Color color)
    {
        var t = new Texture2D(4, 4) { Name = "Solid", FilterMode = FilterMode.Point };
        var pixels = new Color[16];
        Array.Fill(pixels, color);
        t.SetPixels(pixels);
        t.Apply();
        return t;
    }
}
