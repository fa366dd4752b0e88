/*
 * Checks how ConfirmCancelControls slides a reset button in from the left and a confirm button in
 * from the right, and out again. The constructor builds one set of controls in an empty world;
 * waking them records the buttons' scene positions as the shown ones and moves both to the hide
 * distance. Tests start the show and hide coroutines through Start, advance time on the headless
 * host, and compare positions with AssertAt. The flag that Start returns tells whether the
 * coroutine has run to its end.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Oberin.Tests.Support;
using Oberin.UI;

namespace Oberin.Tests.UI;

public class ConfirmCancelControlsTests : IDisposable
{
    private readonly TestWorld world = new();
    private readonly ConfirmCancelControls controls;
    private readonly UIRect reset;
    private readonly UIRect confirm;

    public ConfirmCancelControlsTests()
    {
        world.Empty();
        // The global settings are static, so every test puts in a fresh default instance; the
        // distance of 300 expected below comes from it.
        ConfirmCancelControlsSettings.SetGlobalInstance(new ConfirmCancelControlsSettings());
        var root = new GameObject("Controls");
        // Waking reads the buttons and their positions, so the root stays inactive until both are
        // assigned.
        root.SetActive(false);
        controls = root.AddComponent<ConfirmCancelControls>();
        controls.ResetButton = MakeButton("Reset", root, new Vector2(-80f, 40f));
        controls.ConfirmButton = MakeButton("Confirm", root, new Vector2(120f, 40f));
        reset = controls.ResetButton.GetComponent<UIRect>()!;
        confirm = controls.ConfirmButton.GetComponent<UIRect>()!;
        root.SetActive(true);
    }

    private static Button MakeButton(string name, GameObject parent, Vector2 at)
    {
        var obj = new GameObject(name, parent.Transform);
        obj.AddComponent<UIRect>().AnchoredPosition = at;
        return obj.AddComponent<Button>();
    }

    /// <summary>
    /// Iterators can't have ref or out parameters, so the finished flag travels in an object that
    /// the routine and the test share.
    /// </summary>
    private sealed class StrongBox<T>
    {
        public T? Value;
    }

    /// <summary>
    /// Wraps the routine in another that yields it and sets the flag afterwards, so the flag stays
    /// false for as long as the inner routine is waiting.
    /// </summary>
    private StrongBox<bool> Start(IEnumerator routine)
    {
        var done = new StrongBox<bool>();
        controls.StartRoutine(Then(routine, done));
        return done;

        static IEnumerator Then(IEnumerator routine, StrongBox<bool> done)
        {
            yield return routine;
            done.Value = true;
        }
    }

    /// <summary>
    /// X is compared to three decimals because a slide computes it; Y must still be exactly the
    /// authored 40, as slides are horizontal.
    /// </summary>
    private void AssertAt(float resetX, float confirmX)
    {
        Assert.Equal(resetX, reset.AnchoredPosition.X, 3);
        Assert.Equal(confirmX, confirm.AnchoredPosition.X, 3);
        Assert.Equal(40f, reset.AnchoredPosition.Y);
        Assert.Equal(40f, confirm.AnchoredPosition.Y);
    }

    [Fact]
    public void TheControls_StartHidden_AtTheHideDistanceOnEitherSide()
    {
        AssertAt(-300f, 300f);
        Assert.Equal(-80f, controls.ResetButtonShownX);
        Assert.Equal(120f, controls.ConfirmButtonShownX);
    }

    [Fact]
    public void Show_SlidesBothInOverTheAppearDuration_ToExactlyTheirScenePositions_ThenTheRoutineEnds()
    {
        var done = Start(controls.ShowCoroutine(showReset: true));
        // At 0.15 s both buttons must be strictly between hidden and shown, and by 0.35 s in all
        // they have arrived, so the appear duration lies between the two.
        world.Host.RunSeconds(0.15f);
        Assert.False(done.Value);
        Assert.InRange(confirm.AnchoredPosition.X, 121f, 299f);
        Assert.InRange(reset.AnchoredPosition.X, -299f, -81f);

        world.Host.RunSeconds(0.2f);

        Assert.True(done.Value);
        AssertAt(-80f, 120f);
    }

    [Fact]
    public void ShowWithoutReset_BringsOnlyTheConfirm_AndHideKeepingConfirm_MovesOnlyTheReset()
    {
        Start(controls.ShowCoroutine(showReset: false));
        world.Host.RunSeconds(0.4f);
        AssertAt(-300f, 120f);

        // Reset never came in, so this hide ends with both buttons where they were; the flag shows
        // that its routine finishes all the same.
        var done = Start(controls.HideCoroutine(keepConfirm: true));
        world.Host.RunSeconds(0.4f);

        Assert.True(done.Value);
        AssertAt(-300f, 120f);
    }

    [Fact]
    public void Hide_ReturnsAtOnce_AndSlidesBothOut()
    {
        Start(controls.ShowCoroutine(showReset: true));
        world.Host.RunSeconds(0.4f);

        controls.Hide();
        // No frame has run since the call, so nothing has moved yet.
        AssertAt(-80f, 120f);
        world.Host.RunSeconds(0.4f);

        AssertAt(-300f, 300f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASlideCompletedEarly_LandsTheButtons_AndEndsTheWaitingRoutine(bool showing)
    {
        // A hide needs shown buttons to start from. The 0.4 s let that first show finish, so its
        // tween isn't counted below.
        if (!showing)
        {
            Start(controls.ShowCoroutine(showReset: true));
            world.Host.RunSeconds(0.4f);
        }
        var done = Start(showing ? controls.ShowCoroutine(showReset: true) : controls.HideCoroutine(keepConfirm: false));
        world.Host.RunFrames(2);
        Assert.False(done.Value);

        // One tween, found by the controls as its key, carries both buttons. Completing it lands
        // them at once, while the waiting routine notices only in the next frame.
        Assert.Equal(1, Tweens.Complete(controls));
        if (showing)
            AssertAt(-80f, 120f);
        else
            AssertAt(-300f, 300f);
        world.Host.Step();

        Assert.True(done.Value);
    }

    [Fact]
    public void AShowStartedDuringAHide_WinsWhereItEndsLater()
    {
        Start(controls.ShowCoroutine(showReset: true));
        world.Host.RunSeconds(0.4f);
        Start(controls.HideCoroutine(keepConfirm: false));
        world.Host.RunSeconds(0.1f);

        // The show begins 0.1 s after the hide. If the hide were the last to write, the buttons
        // would end at -300 and 300 instead.
        var done = Start(controls.ShowCoroutine(showReset: true));
        world.Host.RunSeconds(0.4f);

        Assert.True(done.Value);
        AssertAt(-80f, 120f);
    }

    [Fact]
    public void ControlsWithTheirOwnSettings_HideAtTheirOwnDistance()
    {
        var root = new GameObject("Own");
        root.SetActive(false);
        var own = root.AddComponent<ConfirmCancelControls>();
        // The override has to be set before waking, since that is when the buttons are moved out.
        // The global instance still says 300, so 500 can only come from the custom settings.
        own.OverrideGlobalSettings = true;
        own.CustomSettings = new ConfirmCancelControlsSettings { ControlsHideDistance = 500f };
        own.ResetButton = MakeButton("Reset", root, new Vector2(-10f, 0f));
        own.ConfirmButton = MakeButton("Confirm", root, new Vector2(10f, 0f));
        root.SetActive(true);

        Assert.Equal(-500f, own.ResetButton.GetComponent<UIRect>()!.AnchoredPosition.X);
        Assert.Equal(500f, own.ConfirmButton.GetComponent<UIRect>()!.AnchoredPosition.X);
    }

    public void Dispose() => world.Dispose();
}
