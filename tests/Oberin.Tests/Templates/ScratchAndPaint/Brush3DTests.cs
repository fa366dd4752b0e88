/*
 * Checks the 3D brush, which sets props on a model as faint hints and reveals those the brush
 * comes close to. Build loads a scene with a model, a parent for the props, the brush and an
 * inactive prop template, plus a paint surface when the brush is to be driven through the tool.
 * Setup has to come first: it fills TelegraphObjects, from which painting moves props to
 * PaintedObjects and Reset moves them back. The two lists, the material each prop carries and its
 * particle effect show which state a prop is in.
 */
using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Oberin.ScratchAndPaint;
using Oberin.Tests.Support;
using static Oberin.Tests.Templates.ScratchAndPaint.PaintSurface;

namespace Oberin.Tests.Templates.ScratchAndPaint;

public sealed class Brush3DTests : IDisposable
{
    // The props are cubes of this size: their faces lie half of it from their points.
    private const float PropSize = 0.2f;

    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    private (Brush3D Brush, GameObject Template) Build(Action<Transform>? placeModel = null) => Build(placeModel, out _, withTool: false);

    /// <summary>
    /// The objects are created inside the load callback. A lambda cannot capture an out parameter,
    /// so the surface goes through the local made and is handed over after the load.
    /// </summary>
    private (Brush3D Brush, GameObject Template) Build(Action<Transform>? placeModel, out PaintSurface? surface, bool withTool)
    {
        Brush3D brush = null!;
        GameObject template = null!;
        PaintSurface? made = null;
        world.Load(_ =>
        {
            // The settings are installed before the brush and the surface are created, so both
            // find this instance and its texture size.
            ScratchAndPaintSettings.SetGlobalInstance(ScratchAndPaintSettings.Create(textureSize: PaintSurface.Size));
            var model = new GameObject("Model");
            placeModel?.Invoke(model.Transform);
            var props = new GameObject("Props");
            brush = new GameObject("Brush 3D").AddComponent<Brush3D>();
            brush.MeshTransform = model.Transform;
            brush.PropsTransform = props.Transform;
            template = PropTemplate();
            // The tool comes last because it is given the finished brush.
            if (withTool)
                made = PaintSurface.Add(stencilBrushes: true, brush);
        });
        surface = made;
        return (brush, template);
    }

    /// <summary>
    /// Builds a cube whose mesh also serves as its convex collider. The effect does not play on
    /// awake, so an emitting effect proves a reveal. The opacity of 0.9 differs from the 1 expected
    /// of the paint material, so that value cannot simply have been copied. The template ends up
    /// inactive, while the props made from it must be active.
    /// </summary>
    private static GameObject PropTemplate()
    {
        var prop = new GameObject("Prop");
        var mesh = PrimitiveMeshes.CreateBox(new Vector3(PropSize), "Prop");
        prop.AddComponent<MeshFilter>().SharedMesh = mesh;
        var material = new Material(Shader.LitName) { Name = "Prop" };
        material.SetFloat(Brush3D.OpacityName, 0.9f);
        prop.AddComponent<MeshRenderer>().SharedMaterial = material;
        var sparks = new GameObject("Sparks");
        sparks.Transform.SetParent(prop.Transform);
        var effect = sparks.AddComponent<ParticleEffect>();
        effect.PlayOnAwake = false;
        var collider = new GameObject("Collider");
        collider.Transform.SetParent(prop.Transform);
        var shape = collider.AddComponent<MeshCollider>();
        shape.Mesh = mesh;
        shape.Convex = true;
        prop.SetActive(false);
        return prop;
    }

    /// <summary>
    /// Gives each prop the same facing, for tests where the direction does not matter.
    /// </summary>
    private static Vector3[] Normals(int count) => Enumerable.Repeat(Vector3.UnitZ, count).ToArray();

    /// <summary>
    /// Distances count from a prop's surface, 0.1 from its centre. A brush at 0.115 is 0.015 from
    /// the first prop's face and reveals nothing; at 0.105 it is 0.005 away and does. With props at
    /// 0 and 0.21, a brush at 0.105 is 0.005 from both and reveals the pair. A brush inside a prop
    /// reveals it as well.
    /// </summary>
    public static TheoryData<float[], float, int[]> Reveals => new()
    {
        // Props at these x; the brush at x (y = z = 0); the props it reveals.
        { [0f, 1f], 0.5f, [] },
        { [0f, 1f], 0.1f + 0.015f, [] },
        { [0f, 1f], 0.1f + 0.005f, [0] },
        { [0f, 1f], 0f, [0] },
        { [0f, 1f], 0.9f - 0.005f, [1] },
        { [0f, 0.21f], 0.105f, [0, 1] },
        { [0f, 0.21f, 0.6f], 0.105f, [0, 1] },
    };

    [Theory]
    [MemberData(nameof(Reveals))]
    public void Paint_RevealsTheHintPropsCloserThanTheErrorRadius(float[] xs, float brushX, int[] revealed)
    {
        var (brush, template) = Build();
        brush.Setup(xs.Select(x => new Vector3(x, 0f, 0f)).ToArray(), Normals(xs.Length), template, telegraph: true);
        // A copy is needed because revealed props leave TelegraphObjects, which would shift the
        // indices used below.
        var props = brush.TelegraphObjects.ToArray();

        brush.Paint(new Vector3(brushX, 0f, 0f));

        // Both sides are sorted by x, so the order in which props are revealed is not part of the
        // check.
        Assert.Equal(revealed.Select(i => props[i]).OrderBy(p => p.Transform.Position.X), brush.PaintedObjects.OrderBy(p => p.Transform.Position.X));
        Assert.Equal(xs.Length - revealed.Length, brush.TelegraphObjects.Count);
        foreach (var i in revealed)
        {
            Assert.Same(brush.PaintMaterial, props[i].GetComponent<MeshRenderer>()!.SharedMaterial);
            Assert.True(props[i].GetComponentInChildren<ParticleEffect>()!.IsEmitting);
        }
    }

    [Fact]
    public void Setup_PlacesPropsOnTheModel_FacingAlongItsNormals_AllSharingOnePulsingMaterial()
    {
        var (brush, template) = Build(model =>
        {
            // A quarter turn about Y takes the model's +Z to the world's +X, so the local point
            // (0, 0, 1) lands at (11, 0, 0) and its normal points along X. The +Y normal is
            // unchanged by the turn.
            model.Position = new Vector3(10f, 0f, 0f);
            model.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        });

        brush.Setup([new Vector3(0f, 0f, 1f), new Vector3(0f, 1f, 0f)], [Vector3.UnitZ, Vector3.UnitY], template, telegraph: true);

        var props = brush.TelegraphObjects;
        Assert.Equal(2, props.Count);
        Assert.True(Vector3.Distance(new Vector3(11f, 0f, 0f), props[0].Transform.Position) < 1e-4f, $"{props[0].Transform.Position}");
        Assert.True(Vector3.Distance(Vector3.UnitX, props[0].Transform.Forward) < 1e-4f, $"{props[0].Transform.Forward}");
        Assert.True(Vector3.Distance(Vector3.UnitY, props[1].Transform.Forward) < 1e-4f, $"{props[1].Transform.Forward}");
        Assert.All(props, p => Assert.Same(brush.PropsTransform, p.Transform.Parent));
        Assert.All(props, p => Assert.True(p.ActiveInHierarchy));
        var shared = brush.TelegraphMaterial!;
        // With one material shared by the hints, a single tween pulses them together. It must not
        // be the template's own, or the pulse would alter the template too.
        Assert.All(props, p => Assert.Same(shared, p.GetComponent<MeshRenderer>()!.SharedMaterial));
        Assert.NotSame(template.GetComponent<MeshRenderer>()!.SharedMaterial, shared);
        Assert.Equal(1f, brush.PaintMaterial!.GetFloat(Brush3D.OpacityName));

        var settings = ScratchAndPaintSettings.GlobalInstance!;
        Assert.Equal(settings.MinTelegraphOpacity, shared.GetFloat(Brush3D.OpacityName));
        // At 60 frames a second, the delay plus one loop time takes the opacity from its minimum
        // to its maximum, and one more loop time takes it back. One decimal of precision absorbs
        // the rounding to whole frames.
        world.Host.RunFrames((int)MathF.Round((settings.TelegraphLoopDelay + settings.TelegraphLoopTime) * 60f));
        Assert.Equal(settings.MaxTelegraphOpacity, shared.GetFloat(Brush3D.OpacityName), 1);
        world.Host.RunFrames((int)MathF.Round(settings.TelegraphLoopTime * 60f));
        Assert.Equal(settings.MinTelegraphOpacity, shared.GetFloat(Brush3D.OpacityName), 1);
        Assert.True(brush.TelegraphTween!.IsPlaying);
    }

    [Fact]
    public void Setup_WithoutTelegraph_HidesTheHints_AndASecondSetupReplacesTheHintsButKeepsTheRevealed()
    {
        var (brush, template) = Build();
        brush.Setup([Vector3.Zero, Vector3.UnitX], Normals(2), template, telegraph: true);
        brush.Paint(Vector3.Zero);
        var revealed = brush.PaintedObjects[0];
        var hint = brush.TelegraphObjects[0];

        // At this point one prop is revealed and one is still a hint, so the second Setup shows
        // what happens to each.
        brush.Setup([new Vector3(5f, 0f, 0f)], Normals(1), template, telegraph: false);
        world.Host.RunFrames(1);

        Assert.Null(brush.TelegraphTween);
        // Without telegraphing the hints still exist and can be found by the brush; they are
        // merely drawn at zero opacity.
        Assert.Equal(0f, brush.TelegraphMaterial!.GetFloat(Brush3D.OpacityName));
        Assert.True(hint.IsDestroyed);
        Assert.False(revealed.IsDestroyed);
        Assert.Single(brush.TelegraphObjects);
        Assert.Same(revealed, Assert.Single(brush.PaintedObjects));
    }

    [Fact]
    public void Setup_WithNoPositions_LeavesNoMaterialAndNoPulse()
    {
        var (brush, template) = Build();

        // With empty arrays no material or tween is made, and PaintAll must cope with having
        // nothing to reveal.
        brush.Setup([], [], template, telegraph: true);
        brush.PaintAll();
        world.Host.RunFrames(2);

        Assert.Null(brush.TelegraphMaterial);
        Assert.Null(brush.TelegraphTween);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Show_PopsTheProp_FromHalfSizeOverItsFullSize_BackToOne()
    {
        var (brush, template) = Build();
        brush.Setup([Vector3.Zero], Normals(1), template, telegraph: true);
        var prop = brush.TelegraphObjects[0];

        brush.PaintAll();

        // No frame has run yet, so the half size is set by the reveal itself and not by the first
        // step of its animation.
        Assert.Equal(new Vector3(0.5f), prop.Transform.LocalScale);
        // Twelve frames are 0.2 seconds, when the prop overshoots its full size; after 42 frames,
        // 0.7 seconds, it must have settled at exactly 1.
        world.Host.RunFrames(12);
        Assert.True(prop.Transform.LocalScale.X > 1.1f, $"{prop.Transform.LocalScale}");
        world.Host.RunFrames(30);
        Assert.Equal(new Vector3(1f), prop.Transform.LocalScale);
    }

    [Fact]
    public void Reset_LeavesEveryCanvasTransparent_AndEveryRevealedPropAHintAgain()
    {
        var (brush, template) = Build(null, out var surface, withTool: true);
        var s = surface!;
        brush.Setup([Vector3.Zero, Vector3.UnitX, new Vector3(2f, 0f, 0f)], Normals(3), template, telegraph: true);
        // MakeCheckpoint clears the stencil canvas, so the second stroke is needed to put paint
        // there again. All three canvases then hold something for Reset to clear.
        s.Tool.Paint(new Vector2(0.3f, 0.3f));
        s.Tool.MakeCheckpoint();
        s.Tool.Paint(new Vector2(0.7f, 0.7f));
        // The first call reveals only the prop at x = 1 and the second the remaining two, which
        // gives the three counted below.
        s.Tool.Paint3D(Vector3.UnitX);
        s.Tool.Paint3DFull();
        Assert.Equal(3, brush.PaintedObjects.Count);

        s.Tool.Reset();

        Assert.True(IsClear(s.Canvas));
        Assert.True(IsClear(s.Stencil));
        Assert.True(IsClear(s.Checkpoint));
        Assert.Empty(brush.PaintedObjects);
        Assert.Equal(3, brush.TelegraphObjects.Count);
        foreach (var prop in brush.TelegraphObjects)
        {
            // A prop that is a hint again must carry the pulsing material, not the paint material,
            // and its effect must have stopped.
            Assert.Same(brush.TelegraphMaterial, prop.GetComponent<MeshRenderer>()!.SharedMaterial);
            Assert.False(prop.GetComponentInChildren<ParticleEffect>()!.IsEmitting);
        }
        // Hints again, they are revealed again by a brush passing.
        s.Tool.Paint3D(Vector3.UnitX);
        Assert.Single(brush.PaintedObjects);
    }
}
