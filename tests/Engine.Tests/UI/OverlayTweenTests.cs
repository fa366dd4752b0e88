/*
 * Checks tweens on overlay rectangles and scroll views against a host running at 10 frames per
 * second. Tweens advance only while the host runs, and the run times go slightly past each
 * duration so that the final value is reached despite frame rounding.
 */
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.UI;

public class OverlayTweenTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1, ScreenWidth = 800, ScreenHeight = 600 }, frameRate: 10);
    private readonly Canvas canvas;

    public OverlayTweenTests()
    {
        host.Runtime.Scenes.CreateScene("Test");
        canvas = Overlay.Canvas("Canvas");
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void AnchoredSlide_MovesOnlyX_AndEndsExactly_AndKillByRectStopsIt()
    {
        var rect = Overlay.Centered(canvas, "Confirm", new(300, -40), new(100, 50));

        rect.AnchorPosXTo(120, 1f).SetEase(Ease.Linear);
        host.RunSeconds(0.5f);
        // Halfway the linear slide should be near 210; the wide range only asks that it is under
        // way.
        Assert.InRange(rect.AnchoredPosition.X, 121f, 299f);
        host.RunSeconds(0.6f);
        Assert.Equal(new Vector2(120, -40), rect.AnchoredPosition);
        // The centre is (400 + 120, 300 + 40), since a negative anchored y lies lower on screen.
        Assert.Equal(new ScreenRect(470, 315, 100, 50), rect.ScreenRect);

        rect.AnchorPosYTo(0, 1f);
        host.RunSeconds(0.3f);
        var stopped = rect.AnchoredPosition;
        // Returns the number of tweens stopped. It is 1 because the finished x slide on the same
        // rectangle no longer counts.
        Assert.Equal(1, Tweens.Kill(rect));
        host.RunSeconds(1f);
        Assert.Equal(stopped, rect.AnchoredPosition);
    }

    [Fact]
    public void ScrollTween_ReachesNormalisedPosition()
    {
        var viewport = Overlay.Image(canvas, "View", Vector2.Zero, new(200, 100));
        var view = viewport.GameObject.AddComponent<ScrollView>();
        var content = Overlay.Rect(viewport, "Content", new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(1000, 100));
        view.Content = content;

        view.HorizontalNormalizedPosTo(0.75f, 0.4f);
        host.RunSeconds(0.5f);

        Assert.Equal(0.75f, view.HorizontalNormalizedPosition, 4);
        // The content overflows the view by 1000 - 200 = 800, and 0.75 of that shifts it left by
        // 600.
        Assert.Equal(-600f, content.AnchoredPosition.X, 3);
    }
}
