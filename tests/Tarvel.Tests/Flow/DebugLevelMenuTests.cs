/*
 * Drives the developer's level menu through scripted keys and pointer taps, then checks which
 * level the controller ends up playing. The constructor builds the game scene and runs it to an
 * entered play phase, so each test starts inside a running level. Keys and clicks are scheduled
 * for coming frames and take effect as the helpers run those frames. The helpers look up the menu
 * and its buttons afresh on each use.
 */
using Engine;
using Engine.UI;
using Oberin.Levels;
using Tarvel.Flow;

namespace Tarvel.Tests.Flow;

/// <summary>The developer's level menu of the game scene, opened with F1 and clicked as a person clicks it.</summary>
public class DebugLevelMenuTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvel-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly GameScene game;

    public DebugLevelMenuTests()
    {
        host = new HeadlessHost(GameTestOptions.For(dataDir));
        game = GameScene.Build(host.Runtime);
        host.RunUntil("the play phase", InPlay);
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private GameObject Menu => game.DebugLevels.DevMenu!;

    /// <summary>
    /// Follows the order of the holder's children, which is what lets a test use a level's index as
    /// its button's index.
    /// </summary>
    private List<Button> Buttons => game.DebugLevels.Holder!.Children.Select(c => c.GameObject.GetComponent<Button>()!).ToList();

    private bool InPlay() =>
        game.Controller.CurrentPhaseIndex >= 0 && game.Controller.GetCurrentPhase() is PlayPhase { HasEnteredPhase: true };

    private void PressF1()
    {
        // Input is scripted ahead: at frame 10 the key goes down in frame 11 and up in frame 12,
        // and the two frames run next cover both.
        host.Input.KeyAt(host.FrameCount + 1, Key.F1, true).KeyAt(host.FrameCount + 2, Key.F1, false);
        host.RunFrames(2);
    }

    /// <summary>Scrolls the list until the button is inside its viewport, then clicks it where it is drawn.</summary>
    private void Click(Button button)
    {
        var viewport = game.DebugLevels.Holder!.GetComponent<UIRect>()!.ParentRect!;
        var scroll = viewport.GetComponent<ScrollView>()!;
        // Each pass scrolls one notch with the pointer over the viewport and runs a frame, so the
        // next check sees the moved button. The limit of 200 keeps an unreachable button from
        // looping forever.
        for (var i = 0; i < 200 && !Inside(viewport.ScreenRect, button.GetComponent<UIRect>()!.ScreenRect); i++)
        {
            host.Input.Next(s => { s.ScrollDelta = -1f; s.PointerPosition = viewport.ScreenRect.Center; });
            host.Step();
        }
        Assert.True(scroll.VerticalNormalizedPosition <= 1f);
        host.Input.Tap(button.GetComponent<UIRect>()!.ScreenRect.Center);
        host.Step();
        host.RunFrames(2);
    }

    private static bool Inside(ScreenRect outer, ScreenRect inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;

    [Fact]
    public void F1_OpensTheMenuWithOneButtonPerLevelOfTheSeries_NamedAfterIt_AndF1ClosesItAgain()
    {
        Assert.False(Menu.ActiveSelf);

        PressF1();

        Assert.True(Menu.ActiveInHierarchy);
        var levels = LevelFlowSettings.GlobalInstance!.LevelSeries!.GetLevels();
        // Compares the two sequences in order, so a missing, extra or misplaced button fails as
        // well as a wrong name.
        Assert.Equal(levels.Select(l => l.Name), Buttons.Select(b => b.GetComponentInChildren<Engine.UI.Text>()!.Value));
        Assert.Equal("Level_01", Buttons[0].GetComponentInChildren<Engine.UI.Text>()!.Value);

        PressF1();
        Assert.False(Menu.ActiveSelf);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(29)]
    public void ClickingALevelsButton_PlaysThatLevel_AndClosesTheMenu(int index)
    {
        PressF1();

        Click(Buttons[index]);
        // InPlay does not look at which level is playing, so the index check below is what ties
        // the result to the chosen button.
        host.RunUntil("the chosen level's play phase", InPlay);

        Assert.Equal(index, game.Controller.GetCurrentGlobalLevelIndex());
        Assert.False(game.Controller.IsSpecial);
        Assert.False(Menu.ActiveSelf);
        Assert.Empty(host.Runtime.LogMemory.Messages(LogLevel.Error));
    }

    [Fact]
    public void OverTheCompletedPopup_TheMenuTakesTheClick_AndTheChosenLevelTakesThePopupAway()
    {
        // Reaching the finish and then running out of logs completes the level without playing it.
        game.Player.OnReachFinish.Invoke();
        game.Player.LogStack.OnMissingLog.Invoke();
        host.RunUntil("the completed popup", () => game.CompletedPopup.Popup.IsShown, 5f);

        PressF1();
        Click(Buttons[2]);
        host.RunUntil("the chosen level's play phase", InPlay);

        Assert.Equal(2, game.Controller.GetCurrentGlobalLevelIndex());
        Assert.False(game.CompletedPopup.Popup.IsShown);
    }
}
