/*
 * Plays through the popups scene and checks which popup is on top after each input. The
 * constructor builds the scene inside a scene load and steps once, so each test begins with the
 * completed popup showing. PopupManager's Top tells which popup is in front, and the recording
 * haptics facility keeps what was played.
 */
using Engine;
using Engine.Facilities;
using Oberin.UI;
using Tarvel.Demo;
using Tarvel.Flow;

namespace Tarvel.Tests.Demo;

/// <summary>The app's popups scene on the game's content, driven headless by the Enter key.</summary>
public class PopupsSceneTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvel-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly PopupsScene scene;

    public PopupsSceneTests()
    {
        host = new HeadlessHost(GameTestOptions.For(dataDir));
        // The builder runs during LoadScene, which is why the result can be read straight after
        // it.
        PopupsScene? built = null;
        host.Runtime.Scenes.AddToBuild(new SceneDefinition("Popups", _ => built = PopupsScene.Build(host.Runtime)));
        host.Runtime.Scenes.LoadScene("Popups");
        scene = built!;
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Press and release each get a frame of their own, so the next call is seen as a new press and
    /// not as a key still held.
    /// </summary>
    private void PressEnter()
    {
        host.Input.Next(s => s.KeysHeld[(int)Key.Enter] = true);
        host.Step();
        host.Input.Next(s => s.KeysHeld[(int)Key.Enter] = false);
        host.Step();
    }

    [Fact]
    public void EachPressOfEnter_AnswersOnePopup_EvenWhenTheAnswerShowsTheNext()
    {
        Assert.Same(scene.Completed.Popup, PopupManager.Instance.Top);
        Assert.Equal(LevelEndPopups.CompletedButton, scene.Completed.ButtonLabel.Value);

        PressEnter();
        Assert.Same(scene.Failed.Popup, PopupManager.Instance.Top);
        Assert.Equal(LevelEndPopups.FailedButton, scene.Failed.ButtonLabel.Value);
        Assert.False(scene.Completed.Popup.IsShown);

        PressEnter();
        Assert.Same(scene.Confirmation.Popup, PopupManager.Instance.Top);

        PressEnter();
        Assert.Null(PopupManager.Instance.Top);
        Assert.Equal("Here we go!", scene.Message.MessageText!.Value);
        Assert.Empty(host.Runtime.LogMemory.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheQuestionIsCancelable_ItsBackgroundTapClosesItWithTheGamesHaptic()
    {
        // With the completed popup gone, the question alone is there to take the tap.
        scene.Completed.Popup.Hide();
        scene.Ask();
        // Ten pixels from the corner, which is on the background and not on the card.
        host.Input.Tap(new System.Numerics.Vector2(10f, 10f));
        host.Step();
        Assert.False(scene.Confirmation.Popup!.IsShown);
        var played = ((RecordingHapticsFacility)PlatformFacilities.Current.Haptics).Played;
        // The game's settings keep the background tap, and the cancelable question adds its own.
        Assert.Equal(new HapticType?[] { PopupSettings.GlobalInstance!.AutoDisposeHaptic, PopupSettings.GlobalInstance.AutoDisposeHaptic }, played.Select(p => p.Type));
    }
}
