/*
 * Checks how UIRect turns anchors, pivot, position and size into screen pixels, alone, under
 * parents, under scaled canvases and without a canvas. Layout space has Y pointing up from the
 * bottom-left corner, while ScreenRect has Y pointing down from the top-left, so many expected
 * values contain a flip such as 600 - y. Each test builds objects in a fresh 800 x 600 host,
 * changes a property or the screen size, and reads the rectangle straight away; no host step is
 * run, so results must follow changes at once. The Near helpers absorb float rounding.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class UIRectLayoutTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1, ScreenWidth = 800, ScreenHeight = 600 });

    public UIRectLayoutTests() => host.Runtime.Scenes.CreateScene("Test");

    public void Dispose() => host.Dispose();

    private static void Near(ScreenRect expected, ScreenRect actual)
    {
        const float eps = 1e-3f;
        Assert.True(MathF.Abs(expected.X - actual.X) < eps && MathF.Abs(expected.Y - actual.Y) < eps &&
                    MathF.Abs(expected.Width - actual.Width) < eps && MathF.Abs(expected.Height - actual.Height) < eps,
            $"expected {expected}, got {actual}");
    }

    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Size is added to the span between the anchors, and position moves the pivot from the
    /// matching point in that span. In the last row, the anchors span 100..300 on both axes of a
    /// 1000 x 500 screen, so the size is 200 + 10 = 210. The pivot is the top-right corner, at (300
    /// - 5, 300 + 5) = (295, 305), which gives left = 295 - 210 = 85 and top = 500 - 305 = 195.
    /// </summary>
    public static TheoryData<string, int, int, Vector2, Vector2, Vector2, Vector2, Vector2, ScreenRect> Placements => new()
    {
        { "centred", 800, 600, new(0.5f), new(0.5f), new(0.5f), Vector2.Zero, new(100, 100), new(350, 250, 100, 100) },
        { "centred, moved right and up", 800, 600, new(0.5f), new(0.5f), new(0.5f), new(50, 20), new(100, 100), new(400, 230, 100, 100) },
        { "stretched over the screen", 800, 600, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, new(0, 0, 800, 600) },
        { "stretched over a wide window", 1280, 720, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, new(0, 0, 1280, 720) },
        { "stretched, 20 inset", 800, 600, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, new(-40, -40), new(20, 20, 760, 560) },
        { "top-left corner", 800, 600, new(0, 1), new(0, 1), new(0, 1), new(5, -5), new(50, 20), new(5, 5, 50, 20) },
        { "bottom-right corner", 800, 600, new(1, 0), new(1, 0), new(1, 0), new(-10, 10), new(40, 30), new(750, 560, 40, 30) },
        { "top bar", 1280, 720, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(-20, 100), new(10, 0, 1260, 100) },
        { "left column, pivot off centre", 800, 600, new(0, 0), new(0, 1), new(0.25f, 0.5f), new(30, 0), new(80, 0), new(10, 0, 80, 600) },
        { "anchors apart, pivot at a corner", 1000, 500, new(0.1f, 0.2f), new(0.3f, 0.6f), new(1, 1), new(-5, 5), new(10, 10), new(85, 195, 210, 210) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void ScreenRect_MatchesAnchorsPivotAndSize_OnScreen(string because, int width, int height, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 pivot, Vector2 position, Vector2 size, ScreenRect expected)
    {
        host.Runtime.Screen.Resize(width, height);
        var canvas = Overlay.Canvas("Canvas");
        var rect = Overlay.Rect(canvas, because, anchorMin, anchorMax, pivot, position, size);

        Near(expected, rect.ScreenRect);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 0f)]
    [InlineData(0.2f, 0.9f)]
    public void Offsets_AreTheCornersOfPositionAndSize_ForAnyPivot(float px, float py)
    {
        var canvas = Overlay.Canvas("Canvas");
        var rect = Overlay.Rect(canvas, "R", new(0.2f, 0.1f), new(0.6f, 0.9f), new(px, py), new(12, -7), new(30, 40));
        var before = rect.ScreenRect;

        // The lower corner is position minus size times pivot, and the upper one adds the size.
        // With pivot (0.2, 0.9) that is (12 - 6, -7 - 36) = (6, -43) and (36, -3).
        Near(new Vector2(12, -7) - new Vector2(30, 40) * new Vector2(px, py), rect.OffsetMin);
        Near(rect.OffsetMin + new Vector2(30, 40), rect.OffsetMax);

        var keptMax = rect.OffsetMax;
        // Writing one corner must leave the other in place, so position and size both have to
        // change, in a proportion that depends on the pivot.
        rect.OffsetMin = new Vector2(-3, 4);
        Near(new Vector2(-3, 4), rect.OffsetMin);
        Near(keptMax, rect.OffsetMax);

        var keptMin = rect.OffsetMin;
        rect.OffsetMax = new Vector2(8, -2);
        Near(keptMin, rect.OffsetMin);
        Near(new Vector2(8, -2), rect.OffsetMax);

        // The corners alone decide where the rectangle is: the lower-left moved by (-3,4) - old offset min.
        var after = rect.ScreenRect;
        Assert.NotEqual(before, after);
        var parentMin = new Vector2(0.2f * 800, 0.1f * 600);
        // The screen position is the top-left corner, so X comes from the new lower offset, 160 -
        // 3 = 157, and Y from the upper one, 600 - (540 - 2) = 62.
        Near(new Vector2(parentMin.X - 3, 600 - (0.9f * 600 - 2)), after.Position);
    }

    [Fact]
    public void Rect_IsRelativeToPivot_AndSizeFollowsParent()
    {
        var canvas = Overlay.Canvas("Canvas");
        var rect = Overlay.Rect(canvas, "R", new(0, 0), new(0.5f, 1), new(0.25f, 1), Vector2.Zero, new(10, -100));

        // The anchors span 400 x 600, and the size delta makes that 410 x 500. The pivot is the
        // origin of this rectangle: a quarter of the width lies to its left and, as it sits on the
        // top edge, the full height lies below.
        Assert.Equal(new LayoutRect(-0.25f * 410, -500, 410, 500), rect.Rect);

        // Axis 0 is horizontal. The anchors must stay as they are, so the size delta has to absorb
        // the 400 unit span: 50 - 400 = -350.
        rect.SetSizeWithCurrentAnchors(0, 50);
        Assert.Equal(50, rect.Width, 3);
        Assert.Equal(0.5f, rect.AnchorMax.X);
    }

    [Fact]
    public void Child_IsLaidOutAgainstParent_AndFollowsItsChanges()
    {
        var canvas = Overlay.Canvas("Canvas");
        var panel = Overlay.Centered(canvas, "Panel", Vector2.Zero, new(200, 100));
        var child = Overlay.Rect(panel, "Child", new(1, 1), new(1, 1), new(1, 1), Vector2.Zero, new(20, 10));
        // The panel covers 300..500 by 250..350, and the child hangs in its top-right corner, so
        // its left edge is 500 - 20 = 480.
        Near(new ScreenRect(480, 250, 20, 10), child.ScreenRect);

        panel.AnchoredPosition = new Vector2(100, 0);
        panel.SizeDelta = new Vector2(300, 100);
        // The panel's centre moves to 500 and half its width is now 150, so its right edge is 650
        // and the child starts at 630. Widening the screen by 200 then moves the centre, and the
        // child, by another 100.
        Near(new ScreenRect(630, 250, 20, 10), child.ScreenRect);

        host.Runtime.Screen.Resize(1000, 600);
        Near(new ScreenRect(730, 250, 20, 10), child.ScreenRect);
    }

    [Fact]
    public void LocalScale_ScalesAroundPivot_AndCarriesToChildren()
    {
        var canvas = Overlay.Canvas("Canvas");
        var panel = Overlay.Rect(canvas, "Panel", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(200, 100));
        var child = Overlay.Stretched(panel, "Child");
        Near(new ScreenRect(100, 400, 200, 100), panel.ScreenRect);

        panel.Transform.LocalScale = new Vector3(2, 0.5f, 1);

        // Bottom-left pivot stays put at (100, 500) in screen pixels.
        Near(new ScreenRect(100, 450, 400, 50), panel.ScreenRect);
        Near(panel.ScreenRect, child.ScreenRect);
        // The child has no scale of its own; this is the panel's scale carried down.
        Near(new Vector2(2, 0.5f), child.PixelScale);
        Near(Vector2.Zero, panel.ScreenToLocal(new Vector2(100, 500)));
        // Converting back divides the scale out: the scaled panel's top-right screen corner maps
        // to its unscaled size, 200 x 100.
        Near(new Vector2(200, 100), panel.ScreenToLocal(new Vector2(500, 450)));
    }

    [Fact]
    public void RectWithoutCanvas_LiesAgainstScreen_AndPlainObjectsInBetweenAreSkipped()
    {
        var root = new GameObject("Root").AddComponent<UIRect>();
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.SizeDelta = Vector2.Zero;
        // Has no UIRect, so the leaf's parent search must pass over it and reach the root.
        var plain = new GameObject("Plain", root.Transform);
        var leaf = Overlay.Rect(plain.Transform, "Leaf", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10));

        Assert.Same(root, leaf.ParentRect);
        Near(new ScreenRect(0, 590, 10, 10), leaf.ScreenRect);
    }

    /// <summary>
    /// The match value blends the width and height ratios geometrically, not by a plain average.
    /// For 0.5, sqrt(1.185 * 0.375) = 0.667, whereas the average would be 0.78.
    /// </summary>
    public static TheoryData<float, float> Matches => new()
    {
        { 0f, 1280f / 1080f },
        { 1f, 720f / 1920f },
        { 0.5f, MathF.Sqrt(1280f / 1080f * (720f / 1920f)) },
    };

    [Theory]
    [MemberData(nameof(Matches))]
    public void Scaler_AdaptsPortraitLayoutToWideWindow(float match, float expectedFactor)
    {
        host.Runtime.Screen.Resize(1280, 720);
        var canvas = Overlay.Canvas("Canvas");
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = match;
        var bottomButton = Overlay.Rect(canvas, "Bottom", new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 50), new(400, 100));

        Assert.Equal(expectedFactor, canvas.ScaleFactor, 4);
        // The canvas measures itself in scaled units, so its size times the factor gives the
        // window again. At factor 0.667 it is 1920 x 1080 units.
        Assert.Equal(1280 / expectedFactor, canvas.Rect.Width, 2);
        Assert.Equal(720 / expectedFactor, canvas.Rect.Height, 2);
        var r = bottomButton.ScreenRect;
        Assert.Equal(400 * expectedFactor, r.Width, 2);
        Assert.Equal(640f, r.Center.X, 2);
        // The button's 50 unit gap from the bottom edge scales as well, so at factor 0.667 it is
        // about 33 pixels.
        Assert.Equal(720 - 50 * expectedFactor, r.YMax, 2);
    }

    [Fact]
    public void Scaler_WithConstantPixelSize_UsesItsFactor_AndDisabledScalerUsesOne()
    {
        var canvas = Overlay.Canvas("Canvas");
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = 2f;
        var rect = Overlay.Centered(canvas, "R", Vector2.Zero, new(10, 10));
        Near(new ScreenRect(390, 290, 20, 20), rect.ScreenRect);

        // With the scaler off the factor falls back to 1, and the rectangle shrinks about its
        // centre from 20 to 10 pixels.
        scaler.Enabled = false;
        Near(new ScreenRect(395, 295, 10, 10), rect.ScreenRect);
    }

    [Fact]
    public void NestedCanvas_IsLaidOutLikeAnyRectangle()
    {
        var canvas = Overlay.Canvas("Canvas");
        canvas.GameObject.AddComponent<CanvasScaler>().ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var inner = Overlay.Centered(canvas, "Inner", Vector2.Zero, new(100, 100));
        var nested = inner.With<Canvas>();

        Assert.False(nested.IsRootCanvas);
        Assert.Same(canvas, nested.RootCanvas);
        // The nested canvas keeps the rectangle it was given; only a root canvas takes over the
        // screen, as the next test shows.
        Near(new ScreenRect(350, 250, 100, 100), inner.ScreenRect);
    }

    [Fact]
    public void AddingCanvasToTopLevelRect_MakesItTheScreen()
    {
        var rect = new GameObject("Root").AddComponent<UIRect>();
        Near(new ScreenRect(350, 250, 100, 100), rect.ScreenRect);

        rect.GameObject.AddComponent<Canvas>();

        Near(new ScreenRect(0, 0, 800, 600), rect.ScreenRect);
    }
}
