/*
 * Checks Dugme, which adds press feedback, wobbling and visual effects to a Button. DugmeTestBase
 * supplies a known press sound and haptic through the global ButtonSettings and builds buttons
 * that wake only after their values are set. The press tests click and then count tweens, sounds
 * and haptics; the wobble tests sample the scale at chosen times; the effect tests switch
 * grayscale and shine and look at flags, components and logged errors. Time moves only when a test
 * runs the host, so what is asserted straight after a call happened within that call.
 */
using System.Numerics;
using Engine;
using Engine.Facilities;
using Engine.Tweening;
using Engine.UI;
using Oberin.SFX;
using Oberin.Tests.Feedback;
using Oberin.UI;

namespace Oberin.Tests.UI;

/// <summary>Buttons made in code with the framework's feedback services and button settings of the tests' own.</summary>
public abstract class DugmeTestBase : FeedbackTestBase
{
    protected readonly SFXClip PressSound;
    protected readonly ButtonSettings ButtonSettings;

    protected DugmeTestBase()
    {
        PressSound = Sfx(Clip("press", 0.05f));
        ButtonSettings = new ButtonSettings { PressSFX = new SFXPlay(PressSound), PressHaptic = HapticType.RigidImpact };
        // Set before any button is made, so a Dugme that doesn't override its settings picks these
        // up.
        ButtonSettings.SetGlobalInstance(ButtonSettings);
    }

    /// <summary>A button with a <see cref="Dugme"/>, its authored values set by <paramref name="author"/> before it wakes.</summary>
    protected Dugme MakeButton(Action<Dugme>? author = null, Vector3? scale = null)
    {
        var obj = new GameObject("Button");
        obj.SetActive(false);
        obj.Transform.LocalScale = scale ?? Vector3.One;
        obj.AddComponent<Button>();
        var dugme = obj.AddComponent<Dugme>();
        author?.Invoke(dugme);
        obj.SetActive(true);
        return dugme;
    }

    /// <summary>
    /// Counts only entries for PressSound, so other sounds in the shared history don't matter.
    /// </summary>
    protected int PressSoundsPlayed()
    {
        var history = SFXManager.Instance!.History;
        return Enumerable.Range(0, history.Count).Count(i => history[i].Sfx == PressSound);
    }

    /// <summary>
    /// Relies on RigidImpact being the press haptic chosen in the constructor; a button with its
    /// own settings may play another type and isn't counted.
    /// </summary>
    protected int PressHapticsFelt() => HapticsDevice.Played.Count(p => p.Type == HapticType.RigidImpact);

    /// <summary>
    /// Precision is in decimal places. Wobble tests pass 2 because they sample a moving scale at
    /// whole frames, which may fall slightly beside the peak.
    /// </summary>
    protected static void AssertScale(Vector3 expected, Dugme dugme, int precision = 4)
    {
        var s = dugme.Transform.LocalScale;
        Assert.Equal(expected.X, s.X, precision);
        Assert.Equal(expected.Y, s.Y, precision);
        Assert.Equal(expected.Z, s.Z, precision);
    }
}

public class DugmePressTests : DugmeTestBase
{
    /// <summary>Notes, at each haptic, whether the punch had begun and how many press sounds had played.</summary>
    private sealed class OrderProbe(IHapticsFacility inner, Func<string> snapshot) : IHapticsFacility
    {
        public readonly List<string> Seen = new();
        public bool IsInitialized => inner.IsInitialized;
        public bool IsActive => inner.IsActive;
        public void Initialize() => inner.Initialize();
        public void SetActive(bool active) => inner.SetActive(active);
        public void Vibrate() => inner.Vibrate();
        public void Release() => inner.Release();

        public void Play(HapticType type, bool fallBackToVibrate)
        {
            // The snapshot comes before forwarding, so it shows what had already happened when the
            // haptic was asked for. The inner device still records the call.
            Seen.Add(snapshot());
            inner.Play(type, fallBackToVibrate);
        }
    }

    [Fact]
    public void EachClick_PunchesThenPlaysTheHapticThenTheSound_OnceEach()
    {
        var dugme = MakeButton();
        var recorder = HapticsDevice;
        var probe = new OrderProbe(recorder, () => $"punches {Tweens.Manager.ActiveCount}, sounds {PressSoundsPlayed()}");
        // The facilities are shared by the whole process, so the recorder is put back in the
        // finally block even if an assertion fails.
        PlatformFacilities.Current.Haptics = probe;
        try
        {
            dugme.Button!.Click();
            // At the haptic the punch is already running and no sound has played, which gives the
            // order punch, haptic, sound.
            Assert.Equal(new[] { "punches 1, sounds 0" }, probe.Seen);
            Assert.Equal(1, PressSoundsPlayed());
            // Long enough for the first punch to end; otherwise the second snapshot would show two
            // punches.
            World.Host.RunSeconds(0.5f);

            dugme.Button.Click();
            Assert.Equal(new[] { "punches 1, sounds 0", "punches 1, sounds 1" }, probe.Seen);
            Assert.Equal(2, PressSoundsPlayed());
            Assert.Equal(2, recorder.Played.Count(p => p.Type == HapticType.RigidImpact));
        }
        finally
        {
            PlatformFacilities.Current.Haptics = recorder;
        }
    }

    [Fact]
    public void Creation_TurnsOffTheButtonsOwnPressLook_AndKeepsTheScenesListeners()
    {
        var clicks = 0;
        // This listener is added before the Dugme wakes, so it would be lost if waking replaced
        // the button's listeners instead of adding to them.
        var dugme = MakeButton(d => d.GetComponent<Button>()!.OnClick.AddListener(() => clicks++));

        dugme.Button!.Click();

        Assert.Equal(ButtonTransition.None, dugme.Button.Transition);
        Assert.Equal(1, clicks);
        Assert.Equal(1, PressSoundsPlayed());
    }

    /// <summary>
    /// Four ways in which a button can refuse a click; "object inactive" is handled by the default
    /// branch of the switch.
    /// </summary>
    public static TheoryData<string> NotInteractableCases => new() { "button not interactable", "group forbids", "button disabled", "object inactive" };

    [Theory]
    [MemberData(nameof(NotInteractableCases))]
    public void AButtonThatCannotBeClicked_GivesNoFeedback(string why)
    {
        var dugme = MakeButton();
        var button = dugme.Button!;
        switch (why)
        {
            case "button not interactable":
                button.Interactable = false;
                break;
            case "group forbids":
                var group = new GameObject("Group");
                group.AddComponent<CanvasGroup>().Interactable = false;
                // The button joins the group after waking, so the ban must be looked up at the
                // click and not remembered from creation.
                dugme.Transform.SetParent(group.Transform);
                break;
            case "button disabled":
                button.Enabled = false;
                break;
            default:
                dugme.GameObject.SetActive(false);
                break;
        }

        button.Click();
        // Gives feedback that starts late the time to show up before the counts are taken.
        World.Host.RunSeconds(0.3f);

        Assert.Equal(0, PressSoundsPlayed());
        Assert.Equal(0, PressHapticsFelt());
        Assert.Equal(0, Tweens.ActiveCount);
        AssertScale(Vector3.One, dugme);
    }

    [Fact]
    public void TwoQuickPresses_OverlapTwoPunches_AndTheScaleEndsAtItsOwn()
    {
        // Three different factors, none of them shared with a plain button on all axes, so a
        // return to a uniform or default scale would be noticed.
        var own = new Vector3(1.5f, 2f, 1f);
        var dugme = MakeButton(scale: own);

        dugme.Button!.Click();
        // Three frames in, the scale is off its rest value. If the second punch took this midway
        // scale as its base, the button would end there and not at its own scale.
        World.Host.RunFrames(3);
        var midway = dugme.Transform.LocalScale;
        dugme.Button.Click();
        Assert.Equal(2, Tweens.ActiveCount);
        World.Host.RunSeconds(0.5f);

        Assert.NotEqual(own, midway);
        AssertScale(own, dugme);
        Assert.Equal(2, PressSoundsPlayed());
        Assert.Equal(2, PressHapticsFelt());
    }

    [Fact]
    public void WithTheGamesClockStopped_APunchAndAWobbleStillPlay()
    {
        var dugme = MakeButton(d => d.IsWobble = true);
        var still = MakeButton();
        // The time scale is static, hence the reset in the finally block. With it at zero, only
        // tweens that run on unscaled time can advance.
        Time.TimeScale = 0f;
        try
        {
            still.Button!.Click();
            World.Host.RunSeconds(0.05f);
            Assert.NotEqual(Vector3.One, still.Transform.LocalScale);
            // Half a second has passed in all: the wobble is at its peak of 1.08, while the punch
            // is over and its button is back at 1.
            World.Host.RunSeconds(0.45f);

            AssertScale(new Vector3(1.08f), dugme, 2);
            AssertScale(Vector3.One, still);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void APunchKilledMidway_PutsTheScaleBack()
    {
        var dugme = MakeButton();
        dugme.Button!.Click();
        World.Host.RunFrames(3);
        Assert.NotEqual(Vector3.One, dugme.Transform.LocalScale);

        // The punch is found by the button's transform. The scale is checked with no frame in
        // between, so killing the tween must itself restore it.
        Tweens.Kill(dugme.Transform);

        AssertScale(Vector3.One, dugme);
    }

    [Fact]
    public void ButtonWithItsOwnSettings_UsesThemInsteadOfTheGlobalOnes()
    {
        var own = Sfx(Clip("own", 0.05f));
        var dugme = MakeButton(d =>
        {
            d.OverrideGlobalSettings = true;
            d.CustomSettings = new ButtonSettings { PressSFX = new SFXPlay(own), PressHaptic = HapticType.Warning };
        });

        dugme.Button!.Click();

        Assert.Equal(0, PressSoundsPlayed());
        // The last history entry is the newest sound, so the click played the button's own clip.
        Assert.Same(own, SFXManager.Instance!.History[SFXManager.Instance.History.Count - 1].Sfx);
        Assert.Equal(HapticType.Warning, HapticsDevice.Played[^1].Type);
    }
}

/// <summary>
/// Covers the two idle animations: the endless wobble, whose cycle takes one second with its peak
/// at half a second, and the wobble once, which is over within 0.45 seconds. Both move between
/// absolute scales and the button's own scale.
/// </summary>
public class DugmeWobbleTests : DugmeTestBase
{
    [Fact]
    public void Wobble_RisesToTheAbsoluteScaleUp_AndBackToTheButtonsOwn_WithoutEnd()
    {
        // With an own scale of 2 the "up" scale of 1.08 is in fact smaller, which shows that it is
        // a fixed target and not a factor; a factor would give 2.16.
        var own = new Vector3(2f, 2f, 2f);
        var dugme = MakeButton(d => d.IsWobble = true, own);

        World.Host.RunSeconds(0.5f);
        AssertScale(new Vector3(1.08f), dugme, 2);
        World.Host.RunSeconds(0.5f);
        AssertScale(own, dugme, 2);
        // Now 3.5 s in all, three full cycles and a half, so the scale is at the peak again.
        World.Host.RunSeconds(2.5f);
        AssertScale(new Vector3(1.08f), dugme, 2);
        Assert.True(dugme.WobbleTween!.IsPlaying);
    }

    [Fact]
    public void DisablingAndEnablingAWobblingButton_ResumesFromTheStartOfACycle()
    {
        var dugme = MakeButton(d => d.IsWobble = true);
        World.Host.RunSeconds(0.3f);
        dugme.Enabled = false;
        // Disabling freezes the scale where it is, about 0.3 s into the cycle, rather than
        // resetting it.
        var paused = dugme.Transform.LocalScale;
        World.Host.RunSeconds(0.5f);
        Assert.Equal(paused, dugme.Transform.LocalScale);
        Assert.NotEqual(Vector3.One, paused);

        dugme.Enabled = true;
        // Enabling sets the scale back to the start at once. Had the cycle gone on from 0.3 s,
        // another 0.5 s would bring it to 0.8 s, past the peak, and the last check would fail.
        AssertScale(Vector3.One, dugme);
        World.Host.RunSeconds(0.5f);

        AssertScale(new Vector3(1.08f), dugme, 2);
    }

    [Fact]
    public void WobbleOnce_StartsSquashed_GrowsAndSettles_InNineTenthsOfItsDuration()
    {
        var own = new Vector3(1.2f);
        var dugme = MakeButton(d => d.IsWobbleOnce = true, own);

        World.Host.Step();
        // The squash is absolute as well: with an own scale of 1.2, the first frame already shows
        // little more than 0.8.
        Assert.InRange(dugme.Transform.LocalScale.X, 0.8f, 0.85f);
        // One frame has already run, so it is taken off to land at 0.3 s, the peak. Another 0.15 s
        // brings it to 0.45 s, when the scale has settled and the tween has ended.
        World.Host.RunSeconds(0.3f - World.Host.FrameStep);
        AssertScale(new Vector3(1.08f), dugme, 2);
        World.Host.RunSeconds(0.15f);
        AssertScale(own, dugme);
        Assert.False(dugme.WobbleOnceTween!.IsActive);
    }

    [Fact]
    public void BothFlagsAtCreation_StartTheWobbleAndTheWobbleOnce()
    {
        var dugme = MakeButton(d => { d.IsWobble = true; d.IsWobbleOnce = true; });

        Assert.True(dugme.IsWobble);
        Assert.True(dugme.IsWobbleOnce);
        Assert.NotNull(dugme.WobbleTween);
        Assert.NotNull(dugme.WobbleOnceTween);
    }

    [Fact]
    public void SetWobble_OnAButtonPlayingAWobbleOnce_ForgetsItWhileItPlaysOut_AndWobbles()
    {
        var dugme = MakeButton(d => d.IsWobbleOnce = true);
        // Kept here because the button drops its own reference below, and the test must still see
        // whether the tween is running.
        var once = dugme.WobbleOnceTween!;
        World.Host.RunFrames(2);

        dugme.SetWobble(true);

        Assert.False(dugme.IsWobbleOnce);
        Assert.Null(dugme.WobbleOnceTween);
        // Forgetting doesn't kill: the tween goes on beside the new wobble, and 0.6 s is more than
        // it needs to finish.
        Assert.True(once.IsActive);
        Assert.NotNull(dugme.WobbleTween);
        World.Host.RunSeconds(0.6f);
        Assert.False(once.IsActive);
        Assert.True(dugme.WobbleTween!.IsPlaying);

        // Forgotten, the wobble once does not come back with the next enabling.
        dugme.Enabled = false;
        dugme.Enabled = true;
        Assert.Null(dugme.WobbleOnceTween);
    }

    [Fact]
    public void SetWobbleOff_EndsAndForgetsTheWobble_SoEnablingDoesNotBringItBack()
    {
        var dugme = MakeButton(d => d.IsWobble = true);
        World.Host.RunSeconds(0.3f);

        dugme.SetWobble(false);
        // Unlike disabling, switching the wobble off ends its tween and restores the scale within
        // the call.
        AssertScale(Vector3.One, dugme);
        Assert.Equal(0, Tweens.ActiveCount);
        dugme.Enabled = false;
        dugme.Enabled = true;
        World.Host.RunSeconds(0.5f);

        Assert.Null(dugme.WobbleTween);
        AssertScale(Vector3.One, dugme);
    }

    [Fact]
    public void AWobbleOnceKept_PlaysAgainOnEveryEnabling()
    {
        var dugme = MakeButton(d => d.IsWobbleOnce = true);
        World.Host.RunSeconds(1f);
        // Finished after one second, but still referenced, so it can be told apart from the tween
        // that the next enabling creates.
        var first = dugme.WobbleOnceTween;

        dugme.Enabled = false;
        dugme.Enabled = true;
        World.Host.Step();

        Assert.NotSame(first, dugme.WobbleOnceTween);
        Assert.InRange(dugme.Transform.LocalScale.X, 0.8f, 0.85f);
    }
}

/// <summary>
/// Covers the grayscale and shine effects, of which a button may have one at a time. Switching one
/// on while the other is active logs an error and removes the other. Tests step the host before
/// looking for a removed component, since removal takes effect at the end of the frame.
/// </summary>
public class DugmeEffectTests : DugmeTestBase
{
    private const string CoexistenceError =
        "New effect component can't coexist with GrayscaleEffect component which is already set on this button. Removing the GrayscaleEffect.";

    [Fact]
    public void SetGrayscale_AddsTheEffectInGrayscaleModeWithTheFactor_AndReusesAPresentOne()
    {
        var dugme = MakeButton(d => d.GrayscaleSettings.m_EffectFactor = 0.7f);
        var present = dugme.GameObject.AddComponent<GrayscaleEffect>();
        // Starts in another mode, so the check below proves that a component found on the button
        // is reconfigured and not merely kept.
        present.Mode = ColorEffectMode.Sepia;

        dugme.SetGrayscale(true);

        Assert.Same(present, dugme.GetComponent<GrayscaleEffect>());
        Assert.Single(dugme.GameObject.GetComponents<GrayscaleEffect>());
        Assert.Equal(ColorEffectMode.Grayscale, present.Mode);
        Assert.Equal(0.7f, present.EffectFactor);
        Assert.True(dugme.IsGrayscale);
    }

    [Fact]
    public void SetShiny_OnAGrayscaleButton_LogsTheErrorAndLeavesTheShineOnly()
    {
        var dugme = MakeButton(d =>
        {
            // Values set here must reach the ShineEffect that SetShiny creates, the nested
            // player's loop and duration included.
            d.ShinySettings.m_Width = 0.4f;
            d.ShinySettings.m_Rotation = 45f;
            d.ShinySettings.m_EffectArea = ShineArea.Fit;
            d.ShinySettings.m_Player.Loop = true;
            d.ShinySettings.m_Player.Duration = 2f;
        });
        dugme.SetGrayscale(true);

        dugme.SetShiny(true);
        World.Host.Step();

        Assert.Contains(CoexistenceError, World.Errors);
        Assert.False(dugme.IsGrayscale);
        Assert.True(dugme.IsShiny);
        Assert.Null(dugme.GetComponent<GrayscaleEffect>());
        var shine = dugme.GetComponent<ShineEffect>()!;
        Assert.Equal(0.4f, shine.Width);
        Assert.Equal(45f, shine.Rotation);
        Assert.Equal(ShineArea.Fit, shine.EffectArea);
        Assert.True(shine.Player.Loop);
        Assert.Equal(2f, shine.Player.Duration);
    }

    [Fact]
    public void SetGrayscale_OnAShinyButton_LogsTheErrorNamingTheShine()
    {
        var dugme = MakeButton();
        dugme.SetShiny(true);

        dugme.SetGrayscale(true);
        World.Host.Step();

        // Matches only the part of the message that names the effect in the way, which is the
        // shine this time.
        Assert.Contains(World.Errors, e => e.Contains("coexist with ShineEffect component"));
        Assert.False(dugme.IsShiny);
        Assert.Null(dugme.GetComponent<ShineEffect>());
        Assert.NotNull(dugme.GetComponent<GrayscaleEffect>());
    }

    [Fact]
    public void SwitchingAnEffectOff_WithoutOne_OnlyClearsTheFlag()
    {
        var dugme = MakeButton();

        // With no component to remove, both calls must pass without an error and leave the flags
        // false.
        dugme.SetGrayscale(false);
        dugme.SetShiny(false);
        World.Host.Step();

        Assert.False(dugme.IsGrayscale);
        Assert.False(dugme.IsShiny);
        Assert.Empty(World.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OneEffectOff_AndTheOtherOn_InTheSameFrame_IsNoClash(bool shineToGrey)
    {
        var dugme = MakeButton();
        if (shineToGrey)
            dugme.SetShiny(true);
        else
            dugme.SetGrayscale(true);
        World.Host.Step();

        if (shineToGrey)
        {
            // The effect just switched off may still have its component until the frame ends, so
            // the second call must not take that leftover for an active effect and log a clash.
            dugme.SetShiny(false);
            dugme.SetGrayscale(true);
        }
        else
        {
            dugme.SetGrayscale(false);
            dugme.SetShiny(true);
        }
        World.Host.Step();

        Assert.Empty(World.Errors);
        Assert.Equal(shineToGrey, dugme.IsGrayscale);
        Assert.Equal(!shineToGrey, dugme.IsShiny);
        Assert.Equal(shineToGrey, dugme.GetComponent<GrayscaleEffect>() is not null);
        Assert.Equal(!shineToGrey, dugme.GetComponent<ShineEffect>() is not null);
    }

    [Fact]
    public void AnEffectSwitchedOffAndOnAgain_InOneFrame_StaysOn()
    {
        var dugme = MakeButton();
        dugme.SetShiny(true);
        World.Host.Step();

        // The removal asked for by the first call must not take away the effect that the second
        // call wants, nor may a second component be left beside it.
        dugme.SetShiny(false);
        dugme.SetShiny(true);
        World.Host.Step();

        Assert.True(dugme.IsShiny);
        Assert.Single(dugme.GameObject.GetComponents<ShineEffect>());
        Assert.Empty(World.Errors);
    }

    [Fact]
    public void EffectsSwitchedOff_AreRemovedAtTheEndOfTheFrame()
    {
        var dugme = MakeButton();
        dugme.SetShiny(true);
        dugme.SetShiny(false);
        World.Host.Step();

        Assert.Null(dugme.GetComponent<ShineEffect>());
        Assert.Empty(World.Errors);
    }
}
