/*
 * Exercises the confirmation popup through its Builder, which finds the popup in the scene by
 * itself, fills in the texts and actions, and shows it. Taps, clicks or the Enter key then run the
 * matching action and close the popup. The first class creates the popup before each test and
 * collects the answers in a list; the second leaves it out to check the warning. The last measures
 * allocation while several popups and a message are up.
 */
using Engine;
using Engine.Facilities;
using Engine.UI;
using Oberin.UI;

namespace Oberin.Tests.UI;

public class ConfirmationPopupTests : PopupTestBase
{
    private readonly ConfirmationPopup confirmation;
    private readonly List<string> answers = new();

    public ConfirmationPopupTests()
    {
        confirmation = PopupTemplates.CreateConfirmationPopup();
        Host.Step();
    }

    private Popup Popup => confirmation.Popup!;

    /// <summary>
    /// Returns the builder without showing it, so each test must call Show. The actions append to
    /// answers, which makes a repeated answer visible as a second entry.
    /// </summary>
    private ConfirmationPopup.Builder Question(bool cancelable = false) => new ConfirmationPopup.Builder()
        .SetMessage("Leave the level?")
        .SetCancelable(cancelable)
        .SetPositiveButton("Yes", () => answers.Add("yes"))
        .SetNegativeButton("No", () => answers.Add("no"));

    public static TheoryData<string, bool, string[], bool> Answers => new()
    {
        // where the tap falls, cancelable, answers given, popup still shown
        { "positive", false, new[] { "yes" }, false },
        { "negative", false, new[] { "no" }, false },
        { "positive", true, new[] { "yes" }, false },
        { "background", false, Array.Empty<string>(), true },
        { "background", true, Array.Empty<string>(), false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void ATap_AnswersWithItsButtonsAction_OrCancelsOnTheBackgroundOnlyWhenCancelable(string where, bool cancelable, string[] expected, bool stillShown)
    {
        Question(cancelable).Show();
        Assert.True(Popup.IsShown);
        Assert.Equal("Leave the level?", confirmation.MessageText!.Value);

        if (where == "background")
            TapAt(Corner);
        else
            Tap(where == "positive" ? confirmation.PositiveButton! : confirmation.NegativeButton!);

        Assert.Equal(expected, answers);
        Assert.Equal(stillShown, Popup.IsShown);
    }

    /// <summary>
    /// An empty string counts as a text, so the positive button stays visible with a blank label,
    /// while the negative one, never set, is hidden. A null action still closes the popup. The
    /// second question brings both buttons back, so nothing hidden may carry over from the question
    /// before.
    /// </summary>
    [Fact]
    public void TheButtonsShowTheBuildersTexts_AndOnlyAMissingTextHidesAButton()
    {
        new ConfirmationPopup.Builder().SetMessage("Saved").SetPositiveButton("", null).Show();
        Host.Step();
        Assert.True(confirmation.PositiveButton!.GameObject.ActiveSelf);
        Assert.False(confirmation.NegativeButton!.GameObject.ActiveSelf);
        Assert.Equal("", confirmation.PositiveButton.GetComponentInChildren<Text>()!.Value);

        Tap(confirmation.PositiveButton);
        Assert.False(Popup.IsShown);
        Question().Show();
        Assert.True(confirmation.NegativeButton.GameObject.ActiveSelf);
        Assert.Equal(("Yes", "No"), (confirmation.PositiveButton.GetComponentInChildren<Text>()!.Value, confirmation.NegativeButton.GetComponentInChildren<Text>()!.Value));
    }

    [Fact]
    public void AQuestionThatIsNotCancelable_ClearsTheBackgroundTapTheSettingsGaveThePopup()
    {
        Question(cancelable: false).Show();
        TapAt(Corner);
        Assert.True(Popup.IsShown);
        // A background handler that ran without hiding the popup would go unnoticed by IsShown;
        // the empty haptic list rules it out.
        Assert.Empty(Haptics);
    }

    [Fact]
    public void ACancelableQuestionOverTheSettingsAutoDispose_HidesOnceButPlaysTheHapticTwice()
    {
        Question(cancelable: true).Show();
        TapAt(Corner);
        Assert.False(Popup.IsShown);
        Assert.Empty(PopupManager.Instance.ActivePopups);
        // One tap is expected to give two entries, so handling it in a single place would change
        // this result.
        Assert.Equal(new HapticType?[] { HapticType.MediumImpact, HapticType.MediumImpact }, Haptics.Select(h => h.Type));
    }

    [Fact]
    public void AButtonPressedTwice_AnswersOnce()
    {
        Question().Show();
        var yes = confirmation.PositiveButton!;
        // The position is taken while the button is still on screen, then used for both taps.
        var at = CenterOf(yes);
        TapAt(at);
        TapAt(at);
        Assert.Equal(new[] { "yes" }, answers);

        Question().Show();
        // A scripted press and the confirm key can land in the frame that already answered.
        yes.Click();
        // No frame runs between the two clicks, so the second must be ignored at once. The list
        // still holds the "yes" of the first question, so two entries mean one answer per
        // question.
        yes.Click();
        Assert.Equal(new[] { "yes", "yes" }, answers);
    }

    [Fact]
    public void EnterAnswersYes()
    {
        Question().Show();
        PressKey(Key.Enter);
        Assert.Equal(new[] { "yes" }, answers);
        Assert.False(Popup.IsShown);
    }

    /// <summary>
    /// Both questions use the same popup object, and the second is shown from inside the first
    /// one's action. Hiding the popup after that action would close the new question. The hidden
    /// negative button shows that the new question's settings replaced the old ones.
    /// </summary>
    [Fact]
    public void AnAnswerThatAsksANewQuestion_LeavesTheNewQuestionShown()
    {
        new ConfirmationPopup.Builder()
            .SetMessage("Buy the hat?")
            .SetPositiveButton("Yes", () => new ConfirmationPopup.Builder().SetMessage("Not enough coins").SetPositiveButton("OK", null).Show())
            .Show();
        Tap(confirmation.PositiveButton!);
        Assert.True(Popup.IsShown);
        Assert.Equal("Not enough coins", confirmation.MessageText!.Value);
        Assert.False(confirmation.NegativeButton!.GameObject.ActiveSelf);
    }
}

public class ConfirmationPopupMissingTests : PopupTestBase
{
    /// <summary>
    /// No popup is created here, so Show has none to find and must warn instead of throwing.
    /// </summary>
    [Fact]
    public void ABuilderShownWithoutAConfirmationPopupInTheScene_WarnsAndShowsNothing()
    {
        new ConfirmationPopup.Builder().SetMessage("?").Show();
        Assert.Contains(World.Warnings, w => w.Contains("ConfirmationPopup"));
        Assert.Empty(PopupManager.Instance.ActivePopups);
    }
}

public class PopupFrameTests : PopupTestBase
{
    [Fact]
    public void FramesWithPopupsShownAndAMessagePlaying_AllocateNothing()
    {
        var completed = MessagePopup("Completed", out _);
        var confirmation = PopupTemplates.CreateConfirmationPopup();
        var message = PopupTemplates.CreateAutoDisposeMessage();
        completed.Popup.Show();
        Host.RunFrames(2);
        new ConfirmationPopup.Builder().SetMessage("Sure?").SetPositiveButton("Yes", null).SetNegativeButton("No", null).Show();
        message.Show("Not enough coins");
        // These frames let the popups and the message get past their first-time work before the
        // count is read.
        Host.RunFrames(10);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.RunFrames(60);
        // The counter covers the current thread alone, so allocations elsewhere do not disturb the
        // comparison.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // Confirms that a popup was still up during the measured frames, so the result is not that
        // of an idle scene.
        Assert.True(confirmation.Popup!.IsShown);
    }
}
