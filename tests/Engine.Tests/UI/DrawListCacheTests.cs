/*
 * Tests that the interface's kept drawing order is renewed when something it depends on changes.
 * The constructor builds one small layout of two overlapping images, a clip, a group and a nested
 * canvas. The theory runs it for two frames, applies one named change, holds the pointer at the
 * screen's middle and steps once more, then compares both who was pressed and what was drawn.
 * Recorders on the images collect the presses, and the draw list is turned into text for
 * comparison.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// The drawing order is kept from one walk to the next while nothing it is made of changes; every change between two
/// frames must show in the very next frame's routing and drawing.
/// </summary>
public class DrawListCacheTests : IDisposable
{
    /// <summary>
    /// The centre of the 800 by 600 screen. It lies inside the back image and, without the clip,
    /// inside the front one.
    /// </summary>
    private static readonly Vector2 Middle = new(400, 300);

    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1, ScreenWidth = 800, ScreenHeight = 600 });
    private readonly Canvas canvas;
    private readonly Image back;
    private readonly UIRect clip;
    private readonly Image front;
    private readonly CanvasGroup group;
    private readonly Canvas backCanvas;
    private readonly GameObject hidden;
    private readonly List<string> pressed = new();

    public DrawListCacheTests()
    {
        host.Runtime.Scenes.CreateScene("Test");
        canvas = Overlay.Canvas("Canvas");
        back = Overlay.Image(canvas, "Back", Vector2.Zero, new(400, 400));
        // A nested canvas with its own sorting, so the back image can be reordered against the
        // rest and can go on drawing when the outer canvas is disabled.
        backCanvas = back.GameObject.AddComponent<Canvas>();
        backCanvas.OverrideSorting = true;
        group = back.GameObject.AddComponent<CanvasGroup>();
        // The clip lies right of the pressed point; the front image below it reaches over the point but is clipped there.
        clip = Overlay.Centered(canvas, "Clip", new(250, 0), new(300, 300));
        clip.With<RectClip>();
        front = Overlay.Image(clip, "Front", Vector2.Zero, new(600, 600));
        // Inactive from the start, so whatever is moved under it stops being drawn without being
        // switched off itself.
        hidden = new GameObject("Hidden", canvas.Transform);
        hidden.SetActive(false);
        Record(back);
        Record(front);
    }

    public void Dispose() => host.Dispose();

    private sealed class PressRecorder : Behaviour, IPointerDownHandler
    {
        public Action? Pressed;

        public void OnPointerDown(PointerEventData e) => Pressed?.Invoke();
    }

    private void Record(Graphic g) => g.GameObject.AddComponent<PressRecorder>().Pressed = () => pressed.Add(g.Name);

    /// <summary>
    /// Writes the draw list in drawing order as name and alpha, for example "Back:0.25 Front:1", so
    /// order, presence and fading are compared in a single string.
    /// </summary>
    private static string Drawn()
    {
        var items = UISystem.Current.DrawItems;
        var parts = new string[items.Length];
        for (var i = 0; i < items.Length; i++)
            parts[i] = $"{items[i].Graphic.Name}:{items[i].Alpha:0.##}";
        return string.Join(" ", parts);
    }

    /// <summary>
    /// Each row holds the change, the expected draw list and the name pressed. The two results can
    /// differ: with the group letting the pointer through, both images are still drawn, but nobody
    /// is pressed, because the front one is clipped at that point. The topmost hit gets the press,
    /// so once the clip no longer covers the point's side of it, Front takes over from Back.
    /// </summary>
    public static TheoryData<string, string, string> Changes => new()
    {
        { "nothing", "Back:1 Front:1", "Back" },
        { "front switched off", "Back:1", "Back" },
        { "front graphic disabled", "Back:1", "Back" },
        { "clip made first sibling", "Front:1 Back:1", "Back" },
        { "clip moved under a hidden object", "Back:1", "Back" },
        { "clip removed", "Back:1 Front:1", "Front" },
        { "group lets the pointer through", "Back:1 Front:1", "" },
        { "group faded", "Back:0.25 Front:1", "Back" },
        { "back canvas sorted on top", "Front:1 Back:1", "Back" },
        { "canvas object switched off", "", "" },
        { "canvas disabled", "Back:1", "Back" },
        { "image added on top", "Back:1 Front:1 New:1", "New" },
        { "clip rectangle moved over the point", "Back:1 Front:1", "Front" },
        { "screen narrowed", "Back:1 Front:1", "Front" },
    };

    private void Apply(string change)
    {
        switch (change)
        {
            case "nothing": break;
            case "front switched off": front.GameObject.SetActive(false); break;
            case "front graphic disabled": front.Enabled = false; break;
            case "clip made first sibling": clip.Transform.SetAsFirstSibling(); break;
            case "clip moved under a hidden object": clip.Transform.SetParent(hidden.Transform, false); break;
            case "clip removed": clip.GetComponent<RectClip>()!.Enabled = false; break;
            case "group lets the pointer through": group.BlocksRaycasts = false; break;
            case "group faded": group.Alpha = 0.25f; break;
            case "back canvas sorted on top": backCanvas.SortingOrder = 5; break;
            case "canvas object switched off": canvas.GameObject.SetActive(false); break;
            // The back image's own canvas then stands alone.
            case "canvas disabled": canvas.Enabled = false; break;
            // The new image gets a recorder too, otherwise its press would go unnoticed.
            case "image added on top": Record(Overlay.Image(canvas, "New", Vector2.Zero, new(50, 50))); break;
            // Both bring the clip over the pressed point: only the rectangle's layout changed.
            case "clip rectangle moved over the point": clip.AnchoredPosition = Vector2.Zero; break;
            // The middle of the screen moves from X 400 to 200 and the clip's centre from 650 to
            // 450. The clip then spans 300 to 600 and contains the pressed point at 400.
            case "screen narrowed": host.Runtime.Screen.Resize(400, 600); break;
            // A misspelt row fails here instead of passing as a change that did nothing.
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void ChangeBetweenFrames_IsDrawnAndRoutedInTheNextFrame(string change, string drawn, string pressedName)
    {
        // The first frame builds the order and the second runs with nothing changed, so the change
        // meets an order that is already kept.
        host.RunFrames(2);
        Assert.Equal("Back:1 Front:1", Drawn());

        Apply(change);
        // The hold is set before the step, so the one frame after the change has to both route the
        // press and draw.
        host.Input.Hold(Middle);
        host.Step();

        Assert.Equal(pressedName, string.Join(" ", pressed));
        Assert.Equal(drawn, Drawn());
    }

    [Fact]
    public void ChangeDuringAFrame_IsInThatFramesDrawing()
    {
        var switcher = canvas.GameObject.AddComponent<SwitchInUpdate>();
        switcher.Target = front.GameObject;
        host.Step();

        Assert.Equal("Back:1", Drawn());
    }

    private sealed class SwitchInUpdate : Behaviour
    {
        public GameObject? Target;

        /// <summary>
        /// Runs in the middle of the frame, so the drawing at its end must already lack the target.
        /// </summary>
        protected internal override void Update() => Target?.SetActive(false);
    }
}
