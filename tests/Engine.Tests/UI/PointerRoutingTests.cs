/*
 * Checks how mouse and touch input is routed to UI objects: which object is hit, which handlers
 * are called and in what order. Tests build overlapping canvases with Overlay, queue input on the
 * headless host and step frames, as routing takes place during a step. Handlers write into lists
 * or counters that are compared afterwards. On the 800 by 600 screen, elements placed at
 * Vector2.Zero lie under Middle.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerRoutingTests : IDisposable
{
    private static readonly Vector2 Middle = new(400, 300);
    private static readonly Vector2 Outside = new(10, 10);

    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1, ScreenWidth = 800, ScreenHeight = 600 });

    public PointerRoutingTests() => host.Runtime.Scenes.CreateScene("Test");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Handles each kind of press, hover and drag event, so Calls gives the exact order in which
    /// they reached one object.
    /// </summary>
    private sealed class Recorder : Behaviour,
        IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Calls = new();

        public void OnPointerDown(PointerEventData e) => Calls.Add("down");
        public void OnPointerUp(PointerEventData e) => Calls.Add("up");
        public void OnPointerClick(PointerEventData e) => Calls.Add("click");
        public void OnPointerEnter(PointerEventData e) => Calls.Add("enter");
        public void OnPointerExit(PointerEventData e) => Calls.Add("exit");
        public void OnBeginDrag(PointerEventData e) => Calls.Add("begindrag");
        public void OnDrag(PointerEventData e) => Calls.Add("drag");
        public void OnEndDrag(PointerEventData e) => Calls.Add("enddrag");
    }

    /// <summary>
    /// Samples the pointer state inside Update, so it shows what game code sees during the frame
    /// rather than after it.
    /// </summary>
    private sealed class OverUiProbe : Behaviour
    {
        public bool OverMouse;
        public bool OverFinger0;
        /// <summary>
        /// Copied from the running count in Update; it includes a click of the current frame only
        /// if the click was raised before Update ran.
        /// </summary>
        public int ClicksSeenInUpdate;
        private int clicks;

        public void Count() => clicks++;

        protected internal override void Update()
        {
            OverMouse = Input.IsPointerOverUi(-1);
            OverFinger0 = Input.IsPointerOverUi(0);
            ClicksSeenInUpdate = clicks;
        }
    }

    /// <summary>
    /// Spreads press and release over two frames, unlike Tap, which puts both into one.
    /// </summary>
    private void Click(Vector2 at)
    {
        host.Input.Hold(at);
        host.Step();
        host.Input.Release();
        host.Step();
    }

    /// <summary>
    /// Canvas A is created first in each case, so its win with order 5 against 1 shows that sorting
    /// order outweighs creation order.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "B")]
    [InlineData(5, 1, "A")]
    [InlineData(-3, 10, "B")]
    public void Press_GoesToCanvasWithHigherSortingOrder_WhateverTheCreationOrder(int orderA, int orderB, string winner)
    {
        var a = Overlay.Canvas("CanvasA", orderA);
        var b = Overlay.Canvas("CanvasB", orderB);
        var clicked = new List<string>();
        Overlay.Button(a, "A", Vector2.Zero, new(200, 200)).OnClick.AddListener(() => clicked.Add("A"));
        Overlay.Button(b, "B", Vector2.Zero, new(200, 200)).OnClick.AddListener(() => clicked.Add("B"));

        Click(Middle);

        Assert.Equal(new[] { winner }, clicked);
    }

    [Fact]
    public void LaterSibling_IsOnTop_AndNestedOverrideCanvasRisesAboveIt()
    {
        var canvas = Overlay.Canvas("Canvas");
        var clicked = new List<string>();
        var first = Overlay.Button(canvas, "First", Vector2.Zero, new(200, 200));
        first.OnClick.AddListener(() => clicked.Add("First"));
        Overlay.Button(canvas, "Second", Vector2.Zero, new(200, 200)).OnClick.AddListener(() => clicked.Add("Second"));

        Click(Middle);
        // Both buttons are siblings under a canvas of order 0, where the later one is on top.
        // Giving the first its own canvas with order 1 lifts it above its sibling without changing
        // the hierarchy.
        var nested = first.GameObject.AddComponent<Canvas>();
        nested.OverrideSorting = true;
        nested.SortingOrder = 1;
        Click(Middle);

        Assert.Equal(new[] { "Second", "First" }, clicked);
    }

    [Fact]
    public void NonRaycastImage_LetsThePressThrough_ToTheButtonBelow()
    {
        var low = Overlay.Canvas("Low", 0);
        var high = Overlay.Canvas("High", 1);
        var clicks = 0;
        Overlay.Button(low, "Button", Vector2.Zero, new(200, 200)).OnClick.AddListener(() => clicks++);
        var cover = Overlay.Image(high, "Cover", Vector2.Zero, new(400, 400), raycastTarget: false);

        Click(Middle);
        Assert.Equal(1, clicks);

        // With raycasts on, the cover takes the second click although it has no handler, so the
        // count below stays at 1.
        cover.RaycastTarget = true;
        Click(Middle);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData("disabled canvas")]
    [InlineData("inactive cover")]
    [InlineData("disabled image")]
    [InlineData("group without raycasts")]
    public void HiddenOrPassThroughCover_DoesNotBlock(string how)
    {
        var low = Overlay.Canvas("Low", 0);
        var high = Overlay.Canvas("High", 1);
        var clicks = 0;
        Overlay.Button(low, "Button", Vector2.Zero, new(200, 200)).OnClick.AddListener(() => clicks++);
        // Larger than the button and on a higher canvas, so it would swallow the click unless the
        // chosen case takes it out of the raycast.
        var cover = Overlay.Image(high, "Cover", Vector2.Zero, new(400, 400));
        switch (how)
        {
            case "disabled canvas": high.Enabled = false; break;
            case "inactive cover": cover.GameObject.SetActive(false); break;
            case "disabled image": cover.Enabled = false; break;
            // The group sits on the canvas object and affects the image below it in the hierarchy.
            case "group without raycasts": high.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
        }

        Click(Middle);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Click_NeedsDownAndUpOnTheSameTarget()
    {
        var canvas = Overlay.Canvas("Canvas");
        var left = Overlay.Image(canvas, "Left", new(-150, 0), new(100, 100)).GameObject.AddComponent<Recorder>();
        var right = Overlay.Image(canvas, "Right", new(150, 0), new(100, 100)).GameObject.AddComponent<Recorder>();
        var leftPoint = new Vector2(250, 300);
        var rightPoint = new Vector2(550, 300);
        // Recorder also handles drags, and the 300 pixel move would start one at a normal
        // threshold, adding drag calls and cancelling the press.
        UISystem.Current.DragThreshold = 10_000f;

        host.Input.Hold(leftPoint);
        host.Step();
        host.Input.Next(s => s.PointerPosition = rightPoint);
        host.Step();
        host.Input.Release();
        host.Step();
        // The release is reported to the object that was pressed, even though the pointer has left
        // it. The object under the pointer gets no "up" and neither gets a click.
        Assert.Equal(new[] { "enter", "down", "exit", "up" }, left.Calls);
        Assert.Equal(new[] { "enter" }, right.Calls);

        host.Input.Hold(rightPoint);
        host.Step();
        host.Input.Release();
        host.Step();
        // There is only one "enter", left over from the first gesture, because the pointer has
        // stayed over the right image since then.
        Assert.Equal(new[] { "enter", "down", "up", "click" }, right.Calls);
    }

    [Fact]
    public void TapWithinOneFrame_Clicks()
    {
        var canvas = Overlay.Canvas("Canvas");
        var clicks = 0;
        Overlay.Button(canvas, "B", Vector2.Zero, new(100, 100)).OnClick.AddListener(() => clicks++);

        // Press and release arrive in the same frame and must still count as a full click.
        host.Input.Tap(Middle);
        host.Step();

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Events_BubbleFromChildGraphic_ToNearestHandlerAbove()
    {
        var canvas = Overlay.Canvas("Canvas");
        var button = Overlay.Button(canvas, "Button", Vector2.Zero, new(200, 100));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var label = Overlay.Centered(button, "Label", Vector2.Zero, new(150, 80)).With<Text>();
        // Text is not a raycast target by default; switched on, the label becomes the topmost hit
        // instead of the button's image.
        label.RaycastTarget = true;

        Click(Middle);

        Assert.Equal(1, clicks);
        // The raycast result names the object that was hit, not the ancestor that handled the
        // event.
        Assert.Equal(label.GameObject, UISystem.Current.MousePointer.PointerCurrentRaycast);
    }

    [Fact]
    public void Button_WhenNotInteractable_IgnoresClicksButStillBlocks()
    {
        var low = Overlay.Canvas("Low", 0);
        var high = Overlay.Canvas("High", 1);
        var below = 0;
        var clicks = 0;
        Overlay.Button(low, "Below", Vector2.Zero, new(200, 200)).OnClick.AddListener(() => below++);
        var button = Overlay.Button(high, "Button", Vector2.Zero, new(200, 200));
        button.OnClick.AddListener(() => clicks++);

        button.Interactable = false;
        Click(Middle);
        // Neither count moves: the disabled button ignores the click but still keeps it from the
        // button below.
        Assert.Equal((0, 0), (clicks, below));
        Assert.Equal(ButtonState.Disabled, button.State);

        button.Interactable = true;
        // The button's own flag is on again, so here the group alone blocks it. Click() called
        // from code obeys the group as well.
        high.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        Click(Middle);
        button.Click();
        Assert.Equal((0, 0), (clicks, below));

        high.GameObject.GetComponent<CanvasGroup>()!.Interactable = true;
        Click(Middle);
        Assert.Equal((1, 0), (clicks, below));
    }

    [Fact]
    public void ClickRaised_BeforeUpdate_AndPointerOverUiAnswersInSameFrame()
    {
        var canvas = Overlay.Canvas("Canvas");
        var button = Overlay.Button(canvas, "B", Vector2.Zero, new(100, 100));
        var probe = new GameObject("Probe").AddComponent<OverUiProbe>();
        button.OnClick.AddListener(probe.Count);

        // Pressing outside first means the later release over the button has no matching press on
        // it.
        host.Input.Hold(Outside);
        host.Step();
        Assert.False(probe.OverMouse);

        host.Input.Next(s => s.PointerPosition = Middle);
        host.Step();
        Assert.True(probe.OverMouse);
        // With no touches present, finger 0 gets the same answer as the mouse pointer -1.
        Assert.True(probe.OverFinger0);
        Assert.True(host.Runtime.Input.IsPointerOverUi(-1));

        host.Input.Release();
        host.Step();
        // The press began outside, so letting go over the button gives no click.
        Assert.Equal(0, probe.ClicksSeenInUpdate);
        host.Input.Hold(Middle);
        host.Step();
        host.Input.Release();
        host.Step();
        // The count is already 1 in the Update of the release frame, which shows that clicks are
        // raised before behaviours update.
        Assert.Equal(1, probe.ClicksSeenInUpdate);

        host.Input.Next(s => s.PointerPosition = Outside);
        host.Step();
        Assert.False(probe.OverMouse);
        Assert.False(Input.IsPointerOverUi());
    }

    [Fact]
    public void Touches_AreRoutedByFingerId_AndMouseFollowsFirstFinger()
    {
        var canvas = Overlay.Canvas("Canvas");
        var clicks = 0;
        Overlay.Button(canvas, "B", Vector2.Zero, new(100, 100)).OnClick.AddListener(() => clicks++);
        // Replaces the touch list with a single finger of id 3. The id differs from its list index
        // 0, so looking touches up by index would fail the checks.
        void Touch(TouchPhase phase, Vector2 at) => host.Input.Next(s =>
        {
            s.Touches.Clear();
            s.Touches.Add(new Touch(3, at, phase));
        });

        Touch(TouchPhase.Began, Middle);
        host.Step();
        Assert.True(Input.IsPointerOverUi(3));
        Assert.True(Input.IsPointerOverUi(-1));
        Touch(TouchPhase.Ended, Middle);
        host.Step();
        // The mouse pointer follows the finger, yet the tap counts once and not once per pointer.
        Assert.Equal(1, clicks);
        // The list is emptied by hand so that the ended finger is gone in the next frame, after
        // which its id is over nothing.
        host.Input.Next(s => s.Touches.Clear());
        host.Step();
        Assert.False(Input.IsPointerOverUi(3));

        Touch(TouchPhase.Began, Middle);
        host.Step();
        // A cancelled touch releases the press without a click, so the count stays at 1.
        Touch(TouchPhase.Canceled, Middle);
        host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void PointerEventTarget_RaisesEntriesOfTheEventType_WithPointerData()
    {
        var canvas = Overlay.Canvas("Canvas");
        var target = Overlay.Image(canvas, "Tap", Vector2.Zero, new(800, 600)).GameObject.AddComponent<PointerEventTarget>();
        var seen = new List<string>();
        var down = new PointerEventEntry(PointerEventType.PointerDown);
        down.Callback.AddListener(e => seen.Add($"down {e.PointerId} {e.Position}"));
        var click = new PointerEventEntry(PointerEventType.PointerClick);
        click.Callback.AddListener(_ => seen.Add("click"));
        var selfRemoving = new PointerEventEntry(PointerEventType.PointerClick);
        // Removes its own entry while entries are being raised. This must not disturb the current
        // click, and "once" must be missing from the second one.
        selfRemoving.Callback.AddListener(_ => { seen.Add("once"); target.Entries.Remove(selfRemoving); });
        target.Entries.AddRange(new[] { down, click, selfRemoving });

        Click(Middle);
        Click(Middle);

        // Entries of the same type run in list order, and the mouse reports pointer id -1.
        Assert.Equal(new[] { $"down -1 {Middle}", "click", "once", $"down -1 {Middle}", "click" }, seen);
    }

    [Fact]
    public void Drag_BeginsPastThreshold_AndCancelsThePressOfAnotherObject()
    {
        var canvas = Overlay.Canvas("Canvas");
        // The area has no graphic, so the press hits the button inside it and the drag has to
        // bubble up to DragOnly.
        var area = Overlay.Centered(canvas, "Area", Vector2.Zero, new(400, 400));
        var dragger = area.GameObject.AddComponent<DragOnly>();
        var button = Overlay.Button(area, "Button", Vector2.Zero, new(100, 100));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        host.Input.Hold(Middle);
        host.Step();
        host.Input.Next(s => s.PointerPosition = Middle + new Vector2(5, 0));
        host.Step();
        // A move of 5 pixels stays below the default drag threshold; the next one, to 30 pixels,
        // passes it.
        Assert.Empty(dragger.Calls);
        host.Input.Next(s => s.PointerPosition = Middle + new Vector2(30, 0));
        host.Step();
        // Coming back to 10 pixels from the start still counts as dragging.
        host.Input.Next(s => s.PointerPosition = Middle + new Vector2(10, 0));
        host.Step();
        host.Input.Release();
        host.Step();

        // The frame that passes the threshold raises both "begin" and the first "drag".
        Assert.Equal(new[] { "begin", "drag", "drag", "end" }, dragger.Calls);
        Assert.Equal(0, clicks);
        // The pointer ends 10 pixels from the centre, still within the button's half width of 50,
        // so it is hovered but no longer pressed.
        Assert.Equal(ButtonState.Highlighted, button.State);
    }

    /// <summary>
    /// Has no press or click handlers, so presses go to the button while drags come here.
    /// </summary>
    private sealed class DragOnly : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Calls = new();

        public void OnBeginDrag(PointerEventData e) => Calls.Add("begin");
        public void OnDrag(PointerEventData e) => Calls.Add("drag");
        public void OnEndDrag(PointerEventData e) => Calls.Add("end");
    }

    private sealed class Thrower : Behaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerEventData e) => throw new InvalidOperationException("handler failed");
    }

    [Fact]
    public void FailingHandler_IsLogged_AndOtherHandlersOnTheObjectStillRun()
    {
        var canvas = Overlay.Canvas("Canvas");
        var image = Overlay.Image(canvas, "B", Vector2.Zero, new(100, 100));
        // Added to the same object as the button, so both handle one click and the exception of
        // one must not stop the other.
        image.GameObject.AddComponent<Thrower>();
        var button = image.GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Click(Middle);

        Assert.Equal(1, clicks);
        var error = Assert.Single(host.Runtime.LogMemory.OfLevel(LogLevel.Error));
        Assert.Contains("handler failed", error.Message);
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("deactivated")]
    public void PressedTargetGone_BeforeRelease_GivesNoClick(string how)
    {
        var canvas = Overlay.Canvas("Canvas");
        var button = Overlay.Button(canvas, "B", Vector2.Zero, new(100, 100));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        host.Input.Hold(Middle);
        host.Step();
        if (how == "destroyed")
            EngineObject.Destroy(button.GameObject);
        else
            button.GameObject.SetActive(false);
        // Runs a frame with the pointer still held, so the system meets the missing target before
        // the release arrives.
        host.Step();
        host.Input.Release();
        host.Step();

        Assert.Equal(0, clicks);
        // Losing the target must not raise errors either, and nothing may still count as being
        // under the pointer.
        Assert.Empty(host.Runtime.LogMemory.OfLevel(LogLevel.Error));
        Assert.False(Input.IsPointerOverUi());
    }

    [Fact]
    public void Wheel_ScrollsTheViewUnderThePointer_ButNotThroughACover()
    {
        var canvas = Overlay.Canvas("Canvas");
        var viewport = Overlay.Image(canvas, "View", Vector2.Zero, new(200, 200));
        var view = viewport.GameObject.AddComponent<ScrollView>();
        view.Horizontal = false;
        view.ScrollSensitivity = 100f;
        view.Content = Overlay.Rect(viewport, "Content", new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(200, 600));
        host.Input.Next(s => s.PointerPosition = Middle);
        host.Step();
        // A vertical position of 1 is the top of the content.
        Assert.Equal(1f, view.VerticalNormalizedPosition, 4);

        host.Input.Next(s => s.ScrollDelta = -1f);
        host.Step();
        // One wheel step moves 1 * 100 units of the 600 - 200 = 400 that can scroll, a quarter, so
        // 1 becomes 0.75.
        Assert.Equal(0.75f, view.VerticalNormalizedPosition, 4);

        var cover = Overlay.Canvas("Cover", 1);
        // The sheet has no scroll handler, but it is the topmost hit and the view is not among its
        // ancestors, so the wheel step goes nowhere.
        Overlay.Image(cover, "Sheet", Vector2.Zero, new(800, 600));
        host.Input.Next(s => s.ScrollDelta = -1f);
        host.Step();
        Assert.Equal(0.75f, view.VerticalNormalizedPosition, 4);
    }

    [Fact]
    public void FingerLostWithoutEnd_IsReleasedWithoutClick()
    {
        var canvas = Overlay.Canvas("Canvas");
        var button = Overlay.Button(canvas, "B", Vector2.Zero, new(100, 100));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        host.Input.Next(s => { s.Touches.Clear(); s.Touches.Add(new Touch(2, Middle, TouchPhase.Began)); });
        host.Step();
        Assert.Equal(ButtonState.Pressed, button.State);
        // The finger vanishes without an Ended or Canceled phase. The press must still be let go,
        // or the button would stay in its pressed state.
        host.Input.Next(s => s.Touches.Clear());
        host.Step();

        Assert.Equal(0, clicks);
        Assert.Equal(ButtonState.Normal, button.State);
        Assert.False(Input.IsPointerOverUi(2));
    }
}
