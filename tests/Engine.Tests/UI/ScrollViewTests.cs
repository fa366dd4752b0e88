/*
 * Drives ScrollView inside a headless 800 x 600 runtime. Some tests write a normalized position
 * and read back the content's screen rectangle or anchored position; others script a pointer
 * through host.Input and call host.Step or RunFrames to let the view react. xUnit creates a new
 * instance for each test case, so the canvas, viewport and content built in the constructor start
 * fresh and Dispose ends the host. Most expected numbers follow from the content overhanging the
 * viewport by 400 units across and 800 down.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ScrollViewTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1, ScreenWidth = 800, ScreenHeight = 600 });
    private readonly Canvas canvas;
    private readonly ScrollView view;
    private readonly UIRect content;

    // Viewport: 200 x 200 pixels at (300, 200); content 600 x 1000 starting at its top-left corner.
    public ScrollViewTests()
    {
        host.Runtime.Scenes.CreateScene("Test");
        canvas = Overlay.Canvas("Canvas");
        var viewport = Overlay.Image(canvas, "View", Vector2.Zero, new(200, 200));
        view = viewport.GameObject.AddComponent<ScrollView>();
        content = Overlay.Rect(viewport, "Content", new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(600, 1000));
        content.With<Image>();
        view.Content = content;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Travel is content size minus viewport size, 400 x 800. Horizontal 0 is the left end, so h =
    /// 1 puts the content at 300 - 400 = -100. Vertical 1 is the top and 0 the bottom, so v = 0
    /// gives 200 - 800 = -600 and v = 0.75 gives 200 - 0.25 * 800 = 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 300f, 200f)]
    [InlineData(1f, 1f, -100f, 200f)]
    [InlineData(0.5f, 0f, 100f, -600f)]
    [InlineData(0.25f, 0.75f, 200f, 0f)]
    public void NormalizedPosition_MapsToContentOffset_AndBack(float h, float v, float contentX, float contentY)
    {
        view.NormalizedPosition = new Vector2(h, v);

        var r = content.ScreenRect;
        Assert.Equal(contentX, r.X, 3);
        Assert.Equal(contentY, r.Y, 3);
        Assert.Equal(h, view.HorizontalNormalizedPosition, 4);
        Assert.Equal(v, view.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void NormalizedPosition_AccountsForCanvasScale()
    {
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = 2f;

        // Travel stays in canvas units, 600 - 200 = 400, although each unit now covers two pixels;
        // an offset worked out in pixels would give -800.
        view.HorizontalNormalizedPosition = 1f;

        Assert.Equal(-400f, content.AnchoredPosition.X, 3);
        Assert.Equal(1f, view.HorizontalNormalizedPosition, 4);
    }

    [Fact]
    public void ContentNoLargerThanViewport_ReadsZero_AndIgnoresWrites()
    {
        content.SizeDelta = new Vector2(150, 150);

        // At 150 against 200 there is no travel on either axis, so the write must neither shift
        // the content nor produce NaN.
        view.NormalizedPosition = new Vector2(0.7f, 0.7f);

        Assert.Equal(Vector2.Zero, content.AnchoredPosition);
        Assert.Equal(Vector2.Zero, view.NormalizedPosition);
    }

    [Fact]
    public void Drag_MovesContentWithPointer_AlongEnabledAxes_AndClamps()
    {
        view.Vertical = false;
        view.Inertia = false;
        var start = new Vector2(400, 300);

        host.Input.Hold(start);
        host.Step();
        host.Input.Next(s => s.PointerPosition = start + new Vector2(-50, -40));
        host.Step();
        host.Input.Next(s => s.PointerPosition = start + new Vector2(-100, -80));
        host.Step();
        Assert.True(view.IsDragging);
        // The whole 100 pixels count, the first 50 included, so no distance is lost to a drag
        // threshold. The 80 vertical pixels are dropped because Vertical is off.
        Assert.Equal(100f / 400f, view.HorizontalNormalizedPosition, 4);
        Assert.Equal(0f, content.AnchoredPosition.Y);

        host.Input.Next(s => s.PointerPosition = start + new Vector2(2000, 0));
        host.Step();
        Assert.Equal(0f, view.HorizontalNormalizedPosition, 4);
        host.Input.Release();
        host.Step();
        Assert.False(view.IsDragging);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReleasedDrag_CoastsOnlyWithInertia(bool inertia)
    {
        view.Inertia = inertia;
        view.Vertical = false;
        var start = new Vector2(450, 300);
        host.Input.Hold(start);
        host.Step();
        for (var i = 1; i <= 4; i++)
        {
            // Declared inside the loop so that each lambda captures its own value. Four moves of
            // 15 pixels scroll about 60 of the 400 units, which leaves room to coast.
            var x = start.X - 15 * i;
            host.Input.Next(s => s.PointerPosition = new Vector2(x, 300));
            host.Step();
        }
        host.Input.Release();
        host.Step();
        var atRelease = content.AnchoredPosition.X;

        host.RunFrames(30);

        if (inertia)
            Assert.True(content.AnchoredPosition.X < atRelease - 1f, $"{content.AnchoredPosition.X} vs {atRelease}");
        else
            Assert.Equal(atRelease, content.AnchoredPosition.X);
        host.RunFrames(600);
        Assert.Equal(Vector2.Zero, view.Velocity);
    }

    [Fact]
    public void Clip_HidesContentOutsideViewport_FromThePointer()
    {
        var clicks = 0;
        var inside = Overlay.Rect(content, "Inside", new(0, 1), new(0, 1), new(0, 1), new(10, -10), new(50, 50)).With<Button>();
        inside.OnClick.AddListener(() => clicks++);
        // Starts 300 units into the content, so it spans 600 to 650 on screen, past the viewport's
        // right edge at 500.
        var outside = Overlay.Rect(content, "Outside", new(0, 1), new(0, 1), new(0, 1), new(300, -10), new(50, 50)).With<Button>();
        outside.GameObject.AddComponent<Image>();
        inside.GameObject.AddComponent<Image>();
        // Adding 100 here and 1 above lets one counter tell which button fired.
        outside.OnClick.AddListener(() => clicks += 100);

        void Click(Vector2 at)
        {
            host.Input.Hold(at);
            host.Step();
            host.Input.Release();
            host.Step();
        }

        Click(new Vector2(320, 220));
        Click(new Vector2(620, 220));
        Assert.Equal(1, clicks);

        var items = UISystem.Current.DrawItems;
        // Without this flag the clip checks would pass unnoticed if the outer button had no draw
        // item at all.
        var found = false;
        foreach (var item in items)
        {
            if (item.Graphic.GameObject == outside.GameObject)
            {
                found = true;
                Assert.True(item.Clipped);
                Assert.Equal(new ScreenRect(300, 200, 200, 200), item.Clip);
            }
        }
        Assert.True(found);

        view.Clip = false;
        Click(new Vector2(620, 220));
        Assert.Equal(101, clicks);
    }

    [Fact]
    public void ValueChanged_IsRaisedWhenContentMoves()
    {
        var seen = new List<Vector2>();
        view.OnValueChanged.AddListener(seen.Add);
        host.Step();

        view.HorizontalNormalizedPosition = 0.5f;
        host.Step();
        // A further step without movement must not raise the event again.
        host.Step();

        Assert.Single(seen);
        Assert.Equal(0.5f, seen[0].X, 4);
    }
}
