/*
 * Exercises popups in a headless host: stacking order, show and hide events, screen layout,
 * answers to pointer and keys, and the animation on showing. The test classes derive from
 * PopupTestBase, whose constructor installs new global popup and haptics settings, loads a scene
 * and runs one frame before a test body starts. Tests usually build a popup with MessagePopup,
 * whose list gains the popup's name at a click of its button, then call Show and Hide directly.
 * Input goes through TapAt, Tap and PressKey, which run the frames that deliver it, so their
 * results can be asserted at once.
 */
using System.Numerics;
using Engine;
using Engine.Facilities;
using Engine.UI;
using Oberin.Core.Utilities;
using Oberin.UI;

namespace Oberin.Tests.UI;

public class PopupStackTests : PopupTestBase
{
    [Fact]
    public void PopupsStack_FromTheStartingOrderUpwards_AndAHiddenOnesPlaceIsGivenAgain()
    {
        var a = MessagePopup("A", out _).Popup;
        var b = MessagePopup("B", out _).Popup;
        var c = MessagePopup("C", out _).Popup;

        a.Show();
        b.Show();
        Assert.Equal((100, 101), (a.Canvas!.SortingOrder, b.Canvas!.SortingOrder));
        Assert.True(a.Canvas.OverrideSorting && b.Canvas.OverrideSorting);
        Assert.Same(b, PopupManager.Instance.Top);

        // B held 101. With it hidden the top is A at 100 again, so C gets 101 and not 102: the
        // next order follows from the popups now shown, not from a running count.
        b.Hide();
        Assert.Same(a, PopupManager.Instance.Top);
        c.Show();
        Assert.Equal(101, c.Canvas!.SortingOrder);
        Assert.Equal(new[] { a, c }, PopupManager.Instance.ActivePopups);
    }

    [Fact]
    public void ShowingAShownPopup_RaisesItAndListsItTwice_AndEachHideTakesOneEntry()
    {
        var a = MessagePopup("A", out _).Popup;
        var b = MessagePopup("B", out _).Popup;
        var shows = 0;
        var hides = 0;
        // The listeners go on after the popup has been made, so the counts start from here.
        a.OnShow.AddListener(() => shows++);
        a.OnHide.AddListener(() => hides++);

        // The orders given are 100 for A, 101 for B, then 102 for A again. The third call adds a
        // second entry for A but raises no OnShow, because A is already shown.
        a.Show();
        b.Show();
        a.Show();
        Assert.Equal(102, a.Canvas!.SortingOrder);
        Assert.Equal(new[] { a, b, a }, PopupManager.Instance.ActivePopups);
        Assert.Equal(1, shows);

        // The older of A's two entries goes first: [a, b, a] becomes [b, a], and only the second
        // Hide takes A out of the list. The two calls raise OnHide once between them.
        a.Hide();
        Assert.Equal(new[] { b, a }, PopupManager.Instance.ActivePopups);
        a.Hide();
        Assert.Equal(new[] { b }, PopupManager.Instance.ActivePopups);
        Assert.Equal((1, 1), (shows, hides));
    }

    [Fact]
    public void AStackingOrderUsesTheGlobalSettings_NotThePopupsOwn()
    {
        // The popup's own settings start at 7 and are switched on, yet it gets 100. Popups share
        // one stack, so a start taken from a single popup could put it below others already shown.
        var a = MessagePopup("A", out _).Popup;
        a.OverrideGlobalSettings = true;
        a.CustomSettings = PopupSettings.Create(startingSortingLayer: 7);
        a.Show();
        Assert.Equal(100, a.Canvas!.SortingOrder);
    }

    [Fact]
    public void APopupDestroyedWhileShown_LeavesTheStack()
    {
        var a = MessagePopup("A", out _).Popup;
        a.Show();
        // The frame after Destroy lets the destruction take effect. B then gets 100 instead of
        // 101, which shows that the dead popup no longer holds a place.
        EngineObject.Destroy(a.GameObject);
        Host.Step();
        var b = MessagePopup("B", out _).Popup;
        b.Show();
        Assert.Equal(100, b.Canvas!.SortingOrder);
        Assert.Equal(new[] { b }, PopupManager.Instance.ActivePopups);
    }
}

public class PopupLifecycleTests : PopupTestBase
{
    [Fact]
    public void APopupWakesHidden_RaisingOnHideOnce_AndEventsFireOnlyOnAChange()
    {
        // The object is built inactive so that the popup does not wake while its canvas,
        // background and listeners are still missing. SetActive(true) then wakes it with
        // everything in place, and the hide event raised on waking is caught.
        var root = new GameObject("Popup");
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        var background = new GameObject("Background", root.Transform).AddComponent<Image>();
        var popup = root.AddComponent<Popup>();
        popup.Canvas = canvas;
        popup.BackgroundImage = background;
        var events = new List<string>();
        popup.OnShow.AddListener(() => events.Add("show"));
        popup.OnHide.AddListener(() => events.Add("hide"));

        root.SetActive(true);
        Assert.Equal(new[] { "hide" }, events);
        // Hiding switches off the canvas and leaves the game object active, so ActiveSelf does not
        // tell whether a popup is shown.
        Assert.False(canvas.Enabled);
        Assert.True(root.ActiveSelf);
        Assert.True(background.RaycastTarget);
        Assert.Equal(PopupSettings.GlobalInstance!.BackgroundColor, background.Color);

        // Of these five calls only the first Show and the Hide after it change anything, so they
        // add one "show" and one "hide" to the "hide" from waking.
        popup.Hide();
        popup.Show();
        popup.Show();
        Assert.True(canvas.Enabled);
        popup.Hide();
        popup.Hide();
        Assert.Equal(new[] { "hide", "show", "hide" }, events);
        Assert.False(canvas.Enabled);
    }

    [Fact]
    public void AtItsStart_APopupBelowAnotherCanvas_StretchesItsCanvasAndBackgroundOverTheScreen()
    {
        var hud = new GameObject("HUD");
        hud.AddComponent<Canvas>();
        var popup = PopupTemplates.CreateMessagePopup("Below", "Title", "OK", parent: hud.Transform).Popup;
        var rect = popup.GetComponent<UIRect>()!;
        // Both rectangles are spoilt before the popup's first frame, so the full 1280 by 720
        // checked below can come only from what the popup does at its start.
        rect.SizeDelta = new Vector2(10f, 10f);
        popup.BackgroundImage!.Rect.AnchorMax = new Vector2(0.5f, 0.5f);

        Host.Step();
        Assert.Equal(new ScreenRect(0, 0, 1280, 720), rect.ScreenRect);
        Assert.Equal(new ScreenRect(0, 0, 1280, 720), popup.BackgroundImage.Rect.ScreenRect);
        Assert.Equal(2, popup.DrivenRects.Count);

        // The popup lies below the HUD's canvas, yet its effective order is its own 100: it sorts
        // by itself, not with its parent.
        popup.Show();
        Assert.Equal(100, popup.Canvas!.EffectiveSortingOrder);
        // A disabled popup must let go of the rectangles it drives, or they would still count as
        // controlled by it.
        popup.Enabled = false;
        Assert.Empty(popup.DrivenRects);
    }
}

public class PopupPointerTests : PopupTestBase
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATapOnTheBackground_HidesThePopupWithTheAutoDisposeHaptic_AndReachesNothingBelow(bool belowAnotherCanvas)
    {
        Transform? parent = null;
        if (belowAnotherCanvas)
        {
            var hud = new GameObject("HUD");
            hud.AddComponent<Canvas>();
            parent = hud.Transform;
        }
        var below = MessagePopup("Below", out var belowClicks, parent);
        var top = MessagePopup("Top", out _, parent);
        below.Popup.Show();
        top.Popup.Show();

        // The tap misses both cards and lands on the top popup's background. One tap closes one
        // popup: the one below stays shown, and a single haptic is played.
        TapAt(Corner);
        Assert.False(top.Popup.IsShown);
        Assert.True(below.Popup.IsShown);
        Assert.Equal(new HapticType?[] { HapticType.MediumImpact }, Haptics.Select(h => h.Type));
        Assert.Empty(belowClicks);
    }

    [Fact]
    public void ATapOnAButton_ReachesTheTopPopupOnly_ThenTheOneBelowOnceTheTopIsHidden()
    {
        var below = MessagePopup("Below", out var belowClicks);
        var top = MessagePopup("Top", out var topClicks);
        below.Popup.Show();
        top.Popup.Show();
        // Both cards have the same layout, so the two buttons share one screen point. Stacking
        // alone decides which of them a tap reaches.
        Assert.Equal(CenterOf(below.Button), CenterOf(top.Button));

        Tap(top.Button);
        Assert.Equal(new[] { "Top" }, topClicks);
        Assert.Empty(belowClicks);

        top.Popup.Hide();
        Tap(below.Button);
        Assert.Equal(new[] { "Top" }, topClicks);
        Assert.Equal(new[] { "Below" }, belowClicks);
        // Neither a button tap nor a Hide called from code plays the haptic; it belongs to the tap
        // on the background.
        Assert.Empty(Haptics);
    }

    [Fact]
    public void TheInterfaceBelow_GetsTapsWhileNoPopupIsShown_AndNoneThroughAShownOne()
    {
        var hud = new GameObject("HUD");
        hud.AddComponent<Canvas>();
        var hudButton = new GameObject("Button", hud.Transform).AddComponent<Image>().GameObject.AddComponent<Button>();
        // The button fills the screen, so a tap at Corner hits it whenever nothing lies above.
        hudButton.GetComponent<UIRect>()!.StretchFullScreen();
        var hudClicks = 0;
        hudButton.OnClick.AddListener(() => hudClicks++);
        var popup = MessagePopup("Popup", out _).Popup;

        TapAt(Corner);
        popup.Show();
        // This tap meets the popup's background, which hides the popup and keeps the tap from the
        // HUD, so the count stays at 1.
        TapAt(Corner);
        Assert.Equal(1, hudClicks);
        Assert.False(popup.IsShown);
    }
}

public class PopupAutoDisposeOffTests : PopupTestBase
{
    /// <summary>
    /// The setting goes through the base constructor so that it is in force before a test makes its
    /// popup.
    /// </summary>
    public PopupAutoDisposeOffTests() : base(autoDispose: false)
    {
    }

    [Fact]
    public void WithAutoDisposeOff_ABackgroundTapKeepsThePopup_AndPlaysNothing()
    {
        var popup = MessagePopup("Popup", out var clicks).Popup;
        popup.Show();
        TapAt(Corner);
        Assert.True(popup.IsShown);
        Assert.Empty(Haptics);
        Assert.Empty(clicks);
    }
}

public class PopupKeyTests : PopupTestBase
{
    [Fact]
    public void Enter_PressesTheShownPopupsMainButtonOnce_HoweverLongItIsHeld()
    {
        var popup = MessagePopup("Popup", out var clicks);
        // The popup exists but is not shown, so Enter must not reach its button.
        PressKey(Key.Enter);
        Assert.Empty(clicks);

        popup.Popup.Show();
        // Twenty frames with the key down give one click: the press counts, not the frames it
        // lasts. Space afterwards adds none.
        PressKey(Key.Enter, frames: 20);
        Assert.Equal(new[] { "Popup" }, clicks);
        PressKey(Key.Space);
        Assert.Single(clicks);
    }

    [Fact]
    public void OnePressOfEnter_AnswersTheTopPopupOnly_AndTheNextPressTheOneBelow()
    {
        var below = MessagePopup("Below", out var belowClicks);
        var top = MessagePopup("Top", out var topClicks);
        // Hiding is added after the logging listener from MessagePopup, so a click is both
        // recorded and closes its popup.
        below.Button.OnClick.AddListener(below.Popup.Hide);
        top.Button.OnClick.AddListener(top.Popup.Hide);
        below.Popup.Show();
        top.Popup.Show();

        // The top popup hides during this press, which makes the lower one the top while Enter may
        // still be down. Counts of (1, 1) here would mean that one press had answered both.
        PressKey(Key.Enter);
        Assert.Equal((1, 0), (topClicks.Count, belowClicks.Count));
        Assert.True(below.Popup.IsShown);
        PressKey(Key.Enter);
        Assert.Equal((1, 1), (topClicks.Count, belowClicks.Count));
        Assert.False(below.Popup.IsShown);
    }

    [Fact]
    public void AnAnswerThatShowsTheNextPopup_LeavesItForTheNextPress()
    {
        var first = MessagePopup("First", out var firstClicks);
        var next = MessagePopup("Next", out var nextClicks);
        // Next becomes the top popup inside the click handler, during the very press that answered
        // First. It must wait for a new press, or the player would answer a popup never seen.
        first.Button.OnClick.AddListener(() =>
        {
            first.Popup.Hide();
            next.Popup.Show();
        });
        first.Popup.Show();

        PressKey(Key.Enter);
        Assert.Equal((1, 0), (firstClicks.Count, nextClicks.Count));
        Assert.True(next.Popup.IsShown);
        PressKey(Key.Enter);
        Assert.Equal((1, 1), (firstClicks.Count, nextClicks.Count));
    }

    [Theory]
    [InlineData(Key.LeftAlt)]
    [InlineData(Key.RightAlt)]
    [InlineData(Key.LeftControl)]
    public void EnterWithAModifierHeld_IsAWindowCommand_AndPressesNothing(Key modifier)
    {
        var popup = MessagePopup("Popup", out var clicks);
        popup.Popup.Show();
        Host.Input.Next(s => s.KeysHeld[(int)modifier] = true);
        PressKey(Key.Enter);
        Assert.Empty(clicks);
        Host.Input.Next(s => s.KeysHeld[(int)modifier] = false);
        // PressKey has already let Enter go, so this is a fresh press. Its click shows that the
        // held modifier was what blocked the first one.
        PressKey(Key.Enter);
        Assert.Single(clicks);
    }

    [Fact]
    public void TheSpaceBarHeldOverTheButton_ClicksNothing()
    {
        var popup = MessagePopup("Popup", out var clicks);
        popup.Popup.Show();
        var over = CenterOf(popup.Button);
        // The pointer rests on the button's centre while a key holds the primary input, so press
        // and release both fall on the button. No click may follow, since the hold comes from a
        // key.
        Host.Input.Next(s => { s.PrimaryHeldByKey = true; s.PointerPosition = over; });
        Host.RunFrames(5);
        Host.Input.Next(s => s.PrimaryHeldByKey = false);
        Host.RunFrames(2);
        Assert.Empty(clicks);
        Assert.True(popup.Popup.IsShown);
    }
}

public class PopupShowAnimationTests : PopupTestBase
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void AShownPopupsCardGrowsIn_AndTheBackgroundFadesIn_EvenWhileTheGameIsPaused(float timeScale)
    {
        var popup = MessagePopup("Popup", out _).Popup;
        var animation = popup.GetComponent<PopupShowAnimation>()!;
        var rest = PopupSettings.GlobalInstance!.BackgroundColor;
        // At a scale of 0 game time stands still, and an animation running on it would never leave
        // its start. Passing both cases needs time that ignores the scale.
        Time.TimeScale = timeScale;

        popup.Show();
        Host.Step();
        // One frame in, scale and alpha must lie strictly short of rest, which shows that the
        // popup neither appears at once nor stays at alpha 0.
        Assert.InRange(animation.Card!.LocalScale.X, animation.StartScale, 0.999f);
        Assert.InRange(popup.BackgroundImage!.Color.A, 0.001f, rest.A - 0.001f);

        Host.RunSeconds(0.3f);
        // The comparison is exact, so the animation has to set its end values and not merely come
        // near them.
        Assert.Equal(Vector3.One, animation.Card.LocalScale);
        Assert.Equal(rest, popup.BackgroundImage.Color);
    }

    [Fact]
    public void ShownAgainWhileComingIn_ThePopupStillComesToRest()
    {
        var popup = MessagePopup("Popup", out _).Popup;
        var animation = popup.GetComponent<PopupShowAnimation>()!;
        popup.Show();
        Host.RunFrames(3);
        // Hide and Show follow each other with no frame between, while the background is still
        // partly faded. Were that faded colour taken as the one to return to, the popup would end
        // too transparent.
        popup.Hide();
        popup.Show();
        Host.Step();
        Assert.True(animation.Card!.LocalScale.X < 0.95f);
        Host.RunSeconds(0.3f);
        Assert.Equal(Vector3.One, animation.Card.LocalScale);
        Assert.Equal(PopupSettings.GlobalInstance!.BackgroundColor, popup.BackgroundImage!.Color);
    }
}
