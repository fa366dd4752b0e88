/*
 * Runs a selector strip of numbered buttons in a simulated UI and checks how it fills, slides,
 * scrolls, selects and clears. NumberSelector and NumberButton are minimal subclasses of the
 * generic bases, and RecordingControls stands beside them; they log the calls they get so that
 * tests can compare their order. Each test calls Build to assemble the scene, starts a coroutine
 * or calls the selector directly, and then moves time on with Host.Step or Host.RunSeconds.
 * Assertions placed before the first step therefore check what happens within the call itself.
 */
using Oberin.UI;
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Oberin.Shop;

namespace Oberin.Tests.Shop;

public sealed class NumberButton : BaseSelectorButton<int>
{
    /// <summary>
    /// Stays at -1 until Setup has run, a value that no test uses as data.
    /// </summary>
    public int Shown = -1;

    // Buttons stand 100 units apart from the holder's left edge, like a horizontal layout would put them.
    protected override void Setup(int dataPoint)
    {
        Shown = dataPoint;
        GetComponent<UIRect>()!.AnchoredPosition = new Vector2(dataPoint * 100f + 50f, 0f);
    }
}

public sealed class NumberSelector : BaseSelector<int, NumberButton>
{
    /// <summary>
    /// Read by SetupDataCoroutine through GetAvailableData, so it has to be filled before that
    /// starts. ChangeData is handed its list directly and does not need it.
    /// </summary>
    public List<int> Data = new();
    public bool Preselect = true;
    /// <summary>
    /// Clearing and selecting write to one list, so their order relative to each other can be
    /// checked.
    /// </summary>
    public readonly List<string> Journal = new();

    protected override void OnClear() => Journal.Add("clear");

    protected override List<int> GetAvailableData() => Data;

    protected override bool ShouldPreselectFirstAvailableData() => Preselect;

    protected override void OnDataSelected(int selected) => Journal.Add($"selected {selected}");
}

public sealed class RecordingControls : Behaviour, ISelectorControls
{
    public readonly List<string> Calls = new();
    public float HideSeconds = 0.3f;

    /// <summary>
    /// The two entries mark the start and the end of the wait. A caller that starts this without
    /// waiting for it would move on before "hidden" is logged.
    /// </summary>
    public IEnumerator HideCoroutine(bool keepConfirm)
    {
        Calls.Add($"hide keepConfirm={keepConfirm}");
        yield return Wait.Seconds(HideSeconds);
        Calls.Add("hidden");
    }

    public void InstantHide() => Calls.Add("instant hide");
}

public sealed class SelectorTests : ShopFixture
{
    /// <summary>
    /// The strip rests at Y = 40 and hides one full height below the edge, at -120, so a slide
    /// covers 160 units.
    /// </summary>
    private const float ShownY = 40f;
    private const float StripHeight = 120f;
    private const float StripWidth = 600f;

    private NumberSelector selector = null!;
    private UIRect strip = null!;
    private UIRect holder = null!;
    private ScrollView scroll = null!;
    private RecordingControls controls = null!;
    private int selectedEvents;

    public SelectorTests()
    {
        // The settings are global and each test case builds a new instance of this class, so every
        // test starts from quarter-second slides. A test that needs others replaces them before it
        // calls Build.
        SelectorSettings.SetGlobalInstance(SelectorSettings.Create(appearDuration: 0.25f, disappearDuration: 0.25f));
    }

    /// <summary>
    /// No layout component sizes the holder, so the caller passes a width to suit its buttons at
    /// 100 units each: 300 for three, 1000 for ten.
    /// </summary>
    private void Build(int holderWidth, bool withControls = false)
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<UIRect>();

        var prefab = new GameObject("Choice");
        var choiceRect = prefab.AddComponent<UIRect>();
        choiceRect.AnchorMin = choiceRect.AnchorMax = new Vector2(0f, 0.5f);
        choiceRect.SizeDelta = new Vector2(100f, 100f);
        var image = new GameObject("Selected", prefab.Transform);
        image.AddComponent<UIRect>();
        var choice = prefab.AddComponent<NumberButton>();
        choice.Button = prefab.AddComponent<Button>();
        choice.SelectorImage = image;

        var stripObject = new GameObject("Strip", canvasObject.Transform);
        // The strip stays inactive while its parts are added and wired, so that the selector
        // becomes active only once its holder, scroll view and button prefab are set. It also gets
        // its resting position before that.
        stripObject.SetActive(false);
        strip = stripObject.AddComponent<UIRect>();
        strip.AnchorMin = strip.AnchorMax = new Vector2(0.5f, 0f);
        strip.Pivot = new Vector2(0.5f, 0f);
        strip.SizeDelta = new Vector2(StripWidth, StripHeight);
        strip.AnchoredPosition = new Vector2(0f, ShownY);
        var holderObject = new GameObject("Holder", stripObject.Transform);
        holder = holderObject.AddComponent<UIRect>();
        // Anchored and pivoted at its left edge, the holder grows to the right, which matches the
        // button positions counted from that edge.
        holder.AnchorMin = holder.AnchorMax = holder.Pivot = new Vector2(0f, 0.5f);
        holder.SizeDelta = new Vector2(holderWidth, 100f);
        scroll = stripObject.AddComponent<ScrollView>();
        scroll.Content = holder;
        scroll.Vertical = false;
        // Without inertia the content does not coast on after a scroll, so the position can be
        // compared exactly.
        scroll.Inertia = false;
        selector = stripObject.AddComponent<NumberSelector>();
        selector.Holder = holder;
        selector.ScrollRect = scroll;
        selector.ButtonPrefab = choice;
        if (withControls)
        {
            controls = new GameObject("Controls", canvasObject.Transform).AddComponent<RecordingControls>();
            selector.Controls = controls;
        }
        selector.ItemSelected.AddListener(() => selectedEvents++);
        stripObject.SetActive(true);
        Host.Step();
    }

    private Routine Run(IEnumerator routine) => selector.StartRoutine(routine);

    /// <summary>
    /// Reads the selection from the images that are switched on and not from the selector's own
    /// state, so two buttons lit at once would show up.
    /// </summary>
    private List<int> SelectedImages() =>
        selector.Buttons.Where(b => b.SelectorImage!.ActiveSelf).Select(b => b.Shown).ToList();

    [Fact]
    public void SettingUp_HidesTheStripBelowTheEdge_FillsIt_PreselectsTheFirst_AndSlidesItUpToItsScenePosition()
    {
        Build(holderWidth: 300);
        selector.Data = new List<int> { 0, 1, 2 };

        var routine = Run(selector.SetupDataCoroutine());

        // No frame has passed yet: hiding, clearing and filling take place as the routine starts.
        // The preselection comes only with the next step.
        Assert.Equal(-StripHeight, strip.AnchoredPosition.Y);
        Assert.Equal(new[] { "clear" }, selector.Journal);
        Assert.Equal(new[] { 0, 1, 2 }, selector.Buttons.Select(b => b.Shown));
        Assert.All(selector.Buttons, b => Assert.Same(holder.Transform, b.Transform.Parent));
        Assert.Empty(SelectedImages());

        Host.Step();
        Assert.Equal(new[] { "clear", "selected 0" }, selector.Journal);
        Assert.Equal(new[] { 0 }, SelectedImages());
        Assert.Equal(1, selectedEvents);

        Host.RunSeconds(0.25f);
        // The extra step lets the routine notice that the slide has ended and finish.
        Host.Step();
        Assert.True(routine.IsDone);
        Assert.Equal(ShownY, strip.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void TheSlideUp_FollowsTheSettingsCurve_AndTakesTheirDuration()
    {
        SelectorSettings.SetGlobalInstance(SelectorSettings.Create(appearDuration: 1f, appearEase: Ease.InQuad));
        Build(holderWidth: 300);
        var routine = Run(selector.SetupDataCoroutine());
        Host.Step();

        Host.RunSeconds(0.5f);
        // Half-way in time an ease-in has covered a quarter of the way, far short of the linear half.
        var quarter = -StripHeight + (ShownY + StripHeight) * 0.25f;
        Assert.Equal(quarter, strip.AnchoredPosition.Y, 0.05f * (ShownY + StripHeight));
        Assert.False(routine.IsDone);

        Host.RunSeconds(0.5f);
        Host.Step();
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void AnEmptyList_ShowsAnEmptyStripSlidingUp_WithNothingSelected()
    {
        Build(holderWidth: 0);
        var routine = Run(selector.SetupDataCoroutine());
        Host.RunSeconds(0.3f);

        Assert.True(routine.IsDone);
        Assert.Equal(ShownY, strip.AnchoredPosition.Y, 3);
        Assert.Empty(selector.Buttons);
        Assert.Equal(0, selectedEvents);
        // Preselect is on by default, so this shows that an empty list skips the selection and
        // does not ask for a first item that isn't there.
        Assert.Equal(new[] { "clear" }, selector.Journal);
    }

    [Fact]
    public void WithoutPreselection_NothingIsSelectedWhenTheStripFills()
    {
        Build(holderWidth: 300);
        selector.Data = new List<int> { 0, 1, 2 };
        selector.Preselect = false;
        Run(selector.SetupDataCoroutine());
        Host.RunSeconds(0.3f);

        Assert.Empty(SelectedImages());
        Assert.Equal(0, selectedEvents);
    }

    /// <summary>
    /// The strip shows 600 of 1000 units, which leaves 400 to scroll. Button 5 has its middle at
    /// 550, and bringing that to the strip's middle at 300 takes 250, or 250 / 400 = 0.625. Button
    /// 2 would need -50 and is held at 0; button 7 would need 450 and is held at 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(2, 0f)]
    [InlineData(5, 0.625f)]
    [InlineData(7, 1f)]
    [InlineData(9, 1f)]
    public void SelectingScrollsTheButtonTowardsTheMiddle_ClampedToTheScrollRange(int index, float expected)
    {
        Build(holderWidth: 1000);
        selector.ChangeData(Enumerable.Range(0, 10).ToList());
        Host.Step();

        selector.Buttons[index].Button!.Click();
        Host.RunSeconds(BaseSelector<int, NumberButton>.ScrollToSelectedDuration);
        Host.Step();

        Assert.Equal(expected, scroll.HorizontalNormalizedPosition, 3);
        Assert.Equal(new[] { index }, SelectedImages());
        Assert.Equal(1, selectedEvents);
    }

    /// <summary>
    /// Content of 600 units in a strip of 600 leaves a scroll range of zero, so there is no
    /// fraction to scroll to. The last button is chosen because it would ask for the longest
    /// scroll, and the tween count is read before any frame could end a tween.
    /// </summary>
    [Fact]
    public void ContentNoWiderThanTheStrip_IsNeverScrolled()
    {
        Build(holderWidth: (int)StripWidth);
        selector.ChangeData(Enumerable.Range(0, 6).ToList());
        Host.Step();

        selector.SelectData(5);

        Assert.Equal(0, Tweens.PlayingCount(scroll));
        Assert.Equal(new[] { 5 }, SelectedImages());
    }

    [Fact]
    public void ChangeData_ReplacesTheButtonsAtOnce_KeepsTheStripWhereItIs_AndSelectsNothing()
    {
        Build(holderWidth: 300);
        selector.Data = new List<int> { 0, 1, 2 };
        Run(selector.SetupDataCoroutine());
        Host.RunSeconds(0.3f);
        // The setup has already preselected an item and raised the event, so the counter starts
        // again to count only what ChangeData causes.
        selectedEvents = 0;

        selector.ChangeData(new List<int> { 1, 2 });

        Assert.Equal(ShownY, strip.AnchoredPosition.Y, 3);
        // No frame runs between the call and this check, so the old buttons must leave the holder
        // at once. If they lingered until the next frame, the count would be 5.
        Assert.Equal(2, holder.Transform.ChildCount);
        Assert.Equal(new[] { 1, 2 }, selector.Buttons.Select(b => b.Shown));
        Assert.Empty(SelectedImages());
        Assert.Equal(0, selectedEvents);
    }

    [Fact]
    public void Clearing_WaitsForTheControlsToHide_ThenSlidesTheStripDown_ThenRemovesTheButtons()
    {
        Build(holderWidth: 300, withControls: true);
        selector.Data = new List<int> { 0, 1, 2 };
        Run(selector.SetupDataCoroutine());
        Host.RunSeconds(0.3f);

        var routine = Run(selector.ClearDataCoroutine());
        Assert.Equal(new[] { "hide keepConfirm=False" }, controls.Calls);
        // The controls take 0.3 seconds to hide. After 0.2 the strip must not have moved; after
        // 0.35 they are hidden and the slide has begun, but the buttons are still there. A further
        // 0.25 seconds and one step complete the slide and the removal.
        Host.RunSeconds(0.2f);
        Assert.Equal(ShownY, strip.AnchoredPosition.Y, 3);

        Host.RunSeconds(0.15f);
        Assert.Equal("hidden", controls.Calls[^1]);
        Assert.Equal(3, holder.Transform.ChildCount);

        Host.RunSeconds(0.25f);
        Host.Step();
        Assert.True(routine.IsDone);
        Assert.Equal(-StripHeight, strip.AnchoredPosition.Y, 3);
        Assert.Equal(0, holder.Transform.ChildCount);
        Assert.Empty(selector.Buttons);
        // Clearing removes the buttons but keeps the data they were made from.
        Assert.Equal(new[] { 0, 1, 2 }, selector.AvailableData);
    }

    [Fact]
    public void Reset_RemovesTheButtons_AndHidesTheControls_AtOnce()
    {
        Build(holderWidth: 1000, withControls: true);
        selector.ChangeData(Enumerable.Range(0, 10).ToList());
        Host.Step();
        // Scrolled to the far end first, so that the final check shows Reset moving the content
        // back to its start.
        scroll.HorizontalNormalizedPosition = 1f;

        selector.Reset();

        // The list must hold this single entry: Reset takes the immediate way and does not start
        // HideCoroutine. No step follows the call, so nothing here may depend on a later frame.
        Assert.Equal(new[] { "instant hide" }, controls.Calls);
        Assert.Equal(0, holder.Transform.ChildCount);
        Assert.Empty(selector.Buttons);
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 3);
    }
}
