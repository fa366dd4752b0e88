/*
 * Checks that horizontal and vertical layout groups place and size their children, alone and
 * inside a ScrollView. No test steps a frame: rectangles are read right after a change, so the
 * layout has to be current whenever it is asked for. Expected values are in screen pixels with y
 * pointing down, while anchored positions count y upwards.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutGroupTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1, ScreenWidth = 800, ScreenHeight = 600 });
    private readonly Canvas canvas;

    public LayoutGroupTests()
    {
        host.Runtime.Scenes.CreateScene("Test");
        canvas = Overlay.Canvas("Canvas");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Adds one square child per size. The odd position (123, 45) differs from the expected
    /// results, so a group that failed to move its children would be noticed.
    /// </summary>
    private static UIRect[] Children(UIRect parent, params float[] sizes)
    {
        var list = new UIRect[sizes.Length];
        for (var i = 0; i < sizes.Length; i++)
            list[i] = Overlay.Centered(parent, $"C{i}", new(123, 45), new(sizes[i], sizes[i]));
        return list;
    }

    [Fact]
    public void Row_LinesUpChildrenLeftToRight_AndFitsItsWidth()
    {
        // Anchored and pivoted at the top left, so (100, -50) puts the corner at screen (100, 50).
        // With height 80 the middle line is y 90, and a child of 50 starts at 90 - 25 = 65.
        var holder = Overlay.Rect(canvas, "Holder", new(0, 1), new(0, 1), new(0, 1), new(100, -50), new(10, 80));
        var row = holder.With<HorizontalLayoutGroup>();
        row.PaddingLeft = 5;
        row.PaddingRight = 7;
        row.Spacing = 10;
        row.FitContent = true;
        row.ChildAlignment = TextAlignment.MiddleLeft;
        var c = Children(holder, 50, 60, 20);

        Assert.Equal(5 + 50 + 10 + 60 + 10 + 20 + 7, holder.Width, 3);
        Assert.Equal(new ScreenRect(105, 65, 50, 50), c[0].ScreenRect);
        Assert.Equal(new ScreenRect(165, 60, 60, 60), c[1].ScreenRect);
        Assert.Equal(new ScreenRect(235, 80, 20, 20), c[2].ScreenRect);

        // An inactive child gives up both its width and one spacing, so the last child moves from
        // x 235 to 165 and the row shrinks from 162 to 92.
        c[1].GameObject.SetActive(false);
        Assert.Equal(new ScreenRect(165, 80, 20, 20), c[2].ScreenRect);
        Assert.Equal(5 + 50 + 10 + 20 + 7, holder.Width, 3);
    }

    [Fact]
    public void Column_CentresChildren_AndStretchesThemAcross()
    {
        var holder = Overlay.Centered(canvas, "Holder", Vector2.Zero, new(200, 300));
        var column = holder.With<VerticalLayoutGroup>();
        column.ChildAlignment = TextAlignment.MiddleCenter;
        column.Spacing = 20;
        var c = Children(holder, 40, 40);

        // The children and the gap take 40 + 20 + 40 = 100, so centring on y 300 starts them at
        // 250.
        Assert.Equal(new ScreenRect(380, 250, 40, 40), c[0].ScreenRect);
        Assert.Equal(new ScreenRect(380, 310, 40, 40), c[1].ScreenRect);

        // Stretching acts across the column only: the width becomes 200 - 10 - 10 = 180 and the
        // height stays 40.
        column.StretchChildren = true;
        column.PaddingLeft = 10;
        column.PaddingRight = 10;
        Assert.Equal(new ScreenRect(310, 250, 180, 40), c[0].ScreenRect);
    }

    [Fact]
    public void RowInsideScrollView_GrowsContent_SoTheStripScrolls()
    {
        var viewport = Overlay.Image(canvas, "View", Vector2.Zero, new(300, 100));
        var view = viewport.GameObject.AddComponent<ScrollView>();
        view.Vertical = false;
        var holder = Overlay.Rect(viewport, "Holder", new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, new(0, 0));
        holder.With<HorizontalLayoutGroup>().FitContent = true;
        view.Content = holder;
        var buttons = Children(holder, 100, 100, 100, 100, 100);

        Assert.Equal(500f, holder.Width, 3);
        view.HorizontalNormalizedPosition = 1f;
        // The 500 wide content overflows the 300 wide view by 200; at position 1 the right edges
        // meet.
        Assert.Equal(viewport.Rect.ScreenRect.XMax, buttons[4].ScreenRect.XMax, 3);
        Assert.Equal(450f, buttons[4].LocalPosition.X, 3);
    }
}
