/*
 * Measures a full engine frame of a layered interface under a held, moving pointer. Setup builds a
 * back canvas with a grid of button panels and a front canvas with a scroll view, adds a behaviour
 * that draws debug controls, and presses the pointer before 120 warm-up frames. Frame works out
 * the next pointer position, queues it as input and then steps the host, and that order is what
 * makes the move part of the measured frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.UI;

namespace Engine.Benchmarks.UI;

/// <summary>
/// One frame of a shop-like overlay: two canvases with 300 images, 100 buttons and a clipped scroll view, the
/// pointer held and dragging over it, and a debug menu of 20 buttons. Shows the cost of building the drawing order,
/// routing the pointer and recording debug commands, and that a steady frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class OverlayFrameBenchmarks
{
    private HeadlessHost host = null!;
    private Action<InputSample> sway = null!;
    private int frame;
    private float pointerX;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new GameRuntimeOptions { Seed = 1, ScreenWidth = 720, ScreenHeight = 1280 });
        host.Runtime.Scenes.CreateScene("Bench");
        var back = NewCanvas("Back", 0);
        var front = NewCanvas("Front", 10);
        for (var i = 0; i < 100; i++)
        {
            // Ten columns 70 apart and ten rows 120 apart, centred on zero: panel 23 is at (-105,
            // -300).
            var panel = Rect(back.Transform, $"Panel {i}", new Vector2(i % 10 * 70 - 315, i / 10 * 120 - 540), new Vector2(60, 100));
            panel.GameObject.AddComponent<Image>();
            var label = Rect(panel.Transform, "Label", Vector2.Zero, new Vector2(50, 20)).GameObject.AddComponent<Text>();
            label.Value = "Item";
            Rect(panel.Transform, "Icon", new Vector2(0, 20), new Vector2(40, 40)).GameObject.AddComponent<Image>();
            panel.GameObject.AddComponent<Button>();
        }
        var viewport = Rect(front.Transform, "Viewport", Vector2.Zero, new Vector2(600, 200));
        viewport.GameObject.AddComponent<Image>();
        var view = viewport.GameObject.AddComponent<ScrollView>();
        var content = Rect(viewport.Transform, "Content", Vector2.Zero, new Vector2(3000, 200));
        view.Content = content;
        for (var i = 0; i < 100; i++)
            Rect(content.Transform, $"Entry {i}", new Vector2(i * 30 - 1500, 0), new Vector2(25, 150)).GameObject.AddComponent<Image>();
        new GameObject("Debug menu").AddComponent<DebugMenu>();

        // The delegate is created once and reads pointerX when it runs, so Frame allocates no new
        // closure for each step.
        sway = s => s.PointerPosition = new Vector2(pointerX, 640);
        host.Input.Hold(new Vector2(360, 640));
        host.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "Frame: 300 graphics, 100 buttons, a dragged scroll view, 20 debug buttons")]
    public void Frame()
    {
        // Sway the held pointer so the drag moves every frame.
        frame++;
        // Sweeps from 280 to 436 in steps of 4, then jumps back every 40 frames; frame 10 gives
        // 320.
        pointerX = 360f + (frame % 40 - 20) * 4f;
        host.Input.Next(sway);
        host.Step();
    }

    private static Canvas NewCanvas(string name, int order)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = order;
        canvas.GameObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        return canvas;
    }

    private static UIRect Rect(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var rect = new GameObject(name, parent).AddComponent<UIRect>();
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    private sealed class DebugMenu : Behaviour
    {
        /// <summary>
        /// Built once, so that drawing the buttons formats no strings per frame.
        /// </summary>
        private static readonly string[] Labels = Enumerable.Range(1, 20).Select(i => $"Level {i}").ToArray();
        private float scroll;

        protected internal override void Update()
        {
            for (var i = 0; i < Labels.Length; i++)
                DebugGui.Button(new ScreenRect(10, 10 + i * 40, 160, 36), Labels[i]);
            // The returned position is kept and passed in again on the next frame.
            scroll = DebugGui.VerticalScrollbar(new ScreenRect(180, 10, 20, 400), scroll, 5, 0, 20);
        }
    }
}
