/*
 * Follows a timed message through the alpha of its canvas group: 0 before Show, 1 half a second
 * after it, and 0 again once MessageSeconds more have passed.
 */
using Engine.UI;
using Oberin.UI;

namespace Oberin.Tests.UI;

public class AutoDisposeMessageTests : PopupTestBase
{
    [Fact]
    public void AMessageAppears_ThenGoesAwayAfterItsTime_AndCanBeShownAgain()
    {
        var message = PopupTemplates.CreateAutoDisposeMessage();
        var group = message.MessageText!.GetComponentInParent<CanvasGroup>()!;
        Host.RunFrames(3);
        Assert.Equal(0f, group.Alpha);

        message.Show("Not enough coins");
        Assert.Equal("Not enough coins", message.MessageText.Value);
        Host.RunSeconds(0.5f);
        Assert.Equal(1f, group.Alpha);
        Host.RunSeconds(PopupTemplates.MessageSeconds);
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksRaycasts);

        message.Show("Still not enough");
        Host.RunSeconds(0.5f);
        Assert.Equal(1f, group.Alpha);
        Assert.DoesNotContain(World.Warnings, w => w.Contains("Animator"));
    }

    [Fact]
    public void ShowingAgainWhileShown_StartsTheMessagesTimeAfresh()
    {
        var message = PopupTemplates.CreateAutoDisposeMessage();
        var group = message.MessageText!.GetComponentInParent<CanvasGroup>()!;
        message.Show("One");
        // "Two" is shown 0.4 seconds before the time of "One" ends and checked 0.6 seconds later.
        // That is 0.2 seconds past the end of the first time, so a message still timed from "One"
        // would have begun to go.
        Host.RunSeconds(PopupTemplates.MessageSeconds - 0.4f);
        message.Show("Two");
        Host.RunSeconds(0.6f);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal("Two", message.MessageText.Value);
    }
}
