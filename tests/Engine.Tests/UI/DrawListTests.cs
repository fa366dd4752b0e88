/*
 * Checks the flat list of draw items that the UI system builds from nested canvases, groups and
 * clips. Each test builds a hierarchy with Overlay, steps the host once so the list is refreshed,
 * then reads UISystem.Current. The 800 by 600 screen puts the overlay centre at (400, 300), on
 * which the expected rectangles depend.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class DrawListTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1, ScreenWidth = 800, ScreenHeight = 600 });

    public DrawListTests() => host.Runtime.Scenes.CreateScene("Test");

    public void Dispose() => host.Dispose();

    private static string[] Names()
    {
        var items = UISystem.Current.DrawItems;
        var names = new string[items.Length];
        for (var i = 0; i < items.Length; i++)
            names[i] = items[i].Graphic.Name;
        return names;
    }

    [Fact]
    public void DrawOrder_IsBySortingOrder_ThenParentsBeforeChildren_ThenSiblings()
    {
        // Created before the lower canvas on purpose, so creation order alone would give the wrong
        // result.
        var top = Overlay.Canvas("Top", 5);
        var bottom = Overlay.Canvas("Bottom", -1);
        var panel = Overlay.Image(bottom, "Panel", Vector2.Zero, new(100, 100));
        Overlay.Image(panel, "PanelChild", Vector2.Zero, new(10, 10));
        Overlay.Image(bottom, "After", Vector2.Zero, new(100, 100));
        Overlay.Image(top, "TopImage", Vector2.Zero, new(100, 100));
        var raised = Overlay.Image(bottom, "Raised", Vector2.Zero, new(10, 10));
        var nested = raised.GameObject.AddComponent<Canvas>();
        // Without the override this canvas would sort along with its parent; with it, order 9
        // lifts Raised above TopImage, whose canvas has order 5.
        nested.OverrideSorting = true;
        nested.SortingOrder = 9;
        var hidden = Overlay.Image(bottom, "Hidden", Vector2.Zero, new(10, 10));
        hidden.Enabled = false;

        host.Step();

        Assert.Equal(new[] { "Panel", "PanelChild", "After", "TopImage", "Raised" }, Names());
    }

    [Fact]
    public void DisabledNestedCanvas_HidesItsBranch_AndGroupsMultiplyAlpha()
    {
        var canvas = Overlay.Canvas("Canvas");
        var outer = Overlay.Stretched(canvas, "Outer");
        outer.With<CanvasGroup>().Alpha = 0.5f;
        var inner = Overlay.Stretched(outer, "Inner");
        inner.With<CanvasGroup>().Alpha = 0.5f;
        var image = Overlay.Image(inner, "Image", Vector2.Zero, new(10, 10));
        image.Color = new Color(1, 1, 1, 0.8f);
        var branch = Overlay.Stretched(canvas, "Branch");
        branch.With<Canvas>().Enabled = false;
        Overlay.Image(branch, "InBranch", Vector2.Zero, new(10, 10));

        host.Step();

        var items = UISystem.Current.DrawItems;
        Assert.Equal(1, items.Length);
        // The two groups multiply to 0.5 * 0.5 = 0.25, and the image's own alpha of 0.8 then gives
        // 0.8 * 0.25 = 0.2 in the item's colour.
        Assert.Equal(0.25f, items[0].Alpha, 5);
        Assert.Equal(0.2f, items[0].Color.A, 5);

        // Cuts the outer group out of the product, leaving only the inner 0.5.
        inner.GetComponent<CanvasGroup>()!.IgnoreParentGroups = true;
        host.Step();
        Assert.Equal(0.5f, UISystem.Current.DrawItems[0].Alpha, 5);
    }

    [Fact]
    public void NestedRectClips_Intersect_AndHidePartsFromThePointer()
    {
        var canvas = Overlay.Canvas("Canvas");
        // Spans x 300 to 500 and y 200 to 400 on screen. The inner clip spans x 400 to 600 and y
        // 250 to 350, so the two share x 400 to 500 and y 250 to 350.
        var outer = Overlay.Centered(canvas, "Outer", Vector2.Zero, new(200, 200));
        outer.With<RectClip>();
        var inner = Overlay.Centered(outer, "Inner", new(100, 0), new(200, 100));
        inner.With<RectClip>();
        var wide = Overlay.Image(inner, "Wide", Vector2.Zero, new(600, 600));

        host.Step();

        var item = UISystem.Current.DrawItems[0];
        Assert.Same(wide, item.Graphic);
        Assert.True(item.Clipped);
        Assert.Equal(new ScreenRect(400, 250, 100, 100), item.Clip);
        Assert.Same(wide, UISystem.Current.Raycast(new Vector2(450, 300)));
        // x 350 is inside the outer clip only and x 550 inside the inner clip only. The image
        // covers both points, so it is the clipping that makes the raycast miss.
        Assert.Null(UISystem.Current.Raycast(new Vector2(350, 300)));
        Assert.Null(UISystem.Current.Raycast(new Vector2(550, 300)));
    }
}
