/*
 * Plays the game scene in a headless host and checks what the pause menu and the settings panel do
 * to the clock, the runner and the saved settings. The constructor starts a host on a fresh data
 * folder and waits for the play phase; the tests then queue taps, holds and keys at real screen
 * positions and run frames so that the input takes effect. The host and the scene are replaced
 * together when a test restarts the game on the same folder. Time and the manager instances are
 * reached statically, so they have to be read again after such a restart.
 */
using System.Numerics;
using Engine;
using Engine.Facilities;
using Engine.UI;
using Oberin.GameplaySettings;
using Oberin.Music;
using Oberin.SFX;
using Oberin.UI;
using Tarvel.Flow;

namespace Tarvel.Tests.Flow;

/// <summary>The pause menu and the settings panel of the game scene, clicked as a person clicks them.</summary>
public class PauseMenuTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID keeps settings saved by one test
    /// away from the next. Within a test the path stays the same, which is what lets a second host
    /// find what the first one saved.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvel-tests", Guid.NewGuid().ToString("N"));
    private HeadlessHost host;
    private GameScene game;

    public PauseMenuTests()
    {
        (host, game) = Start();
    }

    public void Dispose()
    {
        // The host goes before the folder, so that files are not deleted under a running game. A
        // folder that was never made raises DirectoryNotFoundException, which is an IOException
        // and is swallowed too.
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private (HeadlessHost, GameScene) Start()
    {
        var started = new HeadlessHost(GameTestOptions.For(dataDir));
        var built = GameScene.Build(started.Runtime);
        // The index is tested first, so the current phase is not asked for while the index is
        // still negative.
        started.RunUntil("the play phase", () => built.Controller.CurrentPhaseIndex >= 0
            && built.Controller.GetCurrentPhase() is PlayPhase { HasEnteredPhase: true });
        return (started, built);
    }

    private PauseMenu Pause => game.Pause;

    private float Distance => game.Player.Movement.Distance;

    private static Vector2 Centre(Component c) => c.GetComponent<UIRect>()!.ScreenRect.Center;

    /// <summary>The card's title: on the card, clear of its buttons.</summary>
    private static Engine.UI.Text Title(GameObject screen) => screen.GetComponentsInChildren<Engine.UI.Text>().Single(t => t.GameObject.Name == "Title");

    private void Click(Component button)
    {
        // Three frames pass before the method returns, so callers can assert the effect of the
        // click straight away.
        host.Input.Tap(Centre(button));
        host.Step();
        host.RunFrames(2);
    }

    private void PressEscape()
    {
        // The key goes down on the next frame and up on the one after. Running both frames leaves
        // it released, so a second call is a new press and not a continued one.
        host.Input.KeyAt(host.FrameCount + 1, Key.Escape, true).KeyAt(host.FrameCount + 2, Key.Escape, false);
        host.RunFrames(2);
    }

    /// <summary>Runs a little way from the start, then lets go and waits until the character stands.</summary>
    private void RunAWay()
    {
        host.Input.Hold(new Vector2(host.Runtime.Screen.Width * 0.5f, host.Runtime.Screen.Height * 0.7f));
        host.RunFrames(30);
        host.Input.Release();
        host.RunFrames(120);
        // Guards the tests that call this: comparing distances later would prove nothing if the
        // character had not moved. It measures from the start of the level, so a second run in one
        // test needs its own comparison.
        Assert.True(Distance > game.Player.StartDistance + 1f, $"the run went {Distance}");
    }

    [Fact]
    public void PauseButton_DuringARun_StopsTheClock_AndAPointerHeldOnTheButtonOrTheMenuDoesNotMoveTheRunner()
    {
        RunAWay();
        var distance = Distance;

        // Held down on the HUD's pause button: the track lies under it, but the press is the button's.
        host.Input.Hold(Centre(Pause.PauseButton!));
        host.RunFrames(20);
        // The speed let go of before dies away over a few thousandths of a unit still.
        Assert.InRange(Distance, distance, distance + 0.01f);
        // Letting go over the button completes the click, and the menu is expected open after
        // that.
        host.Input.Release();
        host.RunFrames(2);

        Assert.True(Pause.IsOpen);
        Assert.True(Pause.Menu!.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);
        // Taken once the menu is open. Frames go on being stepped below, but with a time scale of
        // 0 the game time has to stay exactly here.
        var clock = Time.GameTime;
        // The title is a spot on the card without a button, so this hold can neither resume nor
        // restart the game.
        host.Input.Hold(Centre(Title(Pause.Menu)));
        host.RunFrames(40);
        Assert.Equal(clock, Time.GameTime);
        Assert.InRange(Distance, distance, distance + 0.01f);
        host.Input.Release();
        host.RunFrames(2);

        Click(Pause.ResumeButton!);
        Assert.False(Pause.IsOpen);
        Assert.False(Pause.Menu.ActiveInHierarchy);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Time.GameTime > clock);

        // The menu gives the pointer back: a hold on the track runs again.
        RunAWay();
        // RunAWay compares with the start of the level, which the first run already left behind;
        // this line shows that the second run added distance.
        Assert.True(Distance > distance);
    }

    [Fact]
    public void Escape_OpensTheMenuAndClosesItAgain_TheClockStandingStillBetween_EvenBeforeTheRun()
    {
        PressEscape();
        Assert.True(Pause.Menu!.ActiveInHierarchy);
        var clock = Time.GameTime;
        host.RunFrames(30);
        Assert.Equal(clock, Time.GameTime);

        // The tap-to-start area lies under the menu: a tap on the menu's card starts no run.
        Click(Title(Pause.Menu));
        // The tap area closes when a run starts, so its still being active shows that the tap did
        // not get through the menu.
        Assert.True(game.Canvas.TapToStart!.GameObject.ActiveInHierarchy);

        PressEscape();
        Assert.False(Pause.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        host.RunFrames(5);
        Assert.True(Time.GameTime > clock);
    }

    [Fact]
    public void RestartFromTheMenu_PlaysTheLevelFromItsStart_WithTheClockGoingAgain()
    {
        var level = game.Controller.GetCurrentGlobalLevelIndex();
        RunAWay();
        PressEscape();

        Click(Pause.RestartButton!);
        host.RunUntil("the play phase again", () => game.Controller.GetCurrentPhase() is PlayPhase { HasEnteredPhase: true });
        host.RunFrames(2);

        Assert.False(Pause.IsOpen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(level, game.Controller.GetCurrentGlobalLevelIndex());
        // The distance is compared to three decimals, which is enough to tell a fresh start from
        // the unit or more that RunAWay covered.
        Assert.Equal(game.Player.StartDistance, Distance, 3);
        Assert.Equal(GameScene.StartLogs, game.Player.LogStack.StackCount);
        Assert.True(game.Canvas.TapToStart!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void QuitButton_AsksTheAppToEnd()
    {
        var asked = 0;
        // The listener just counts, so the test sees the request itself, and the assertion on
        // exactly 1 also catches a click that is reported twice.
        Pause.OnQuit.AddListener(() => asked++);
        PressEscape();

        Click(Pause.QuitButton!);

        Assert.Equal(1, asked);
    }

    [Fact]
    public void SettingsFromTheMenu_BackReturnsToTheMenu_FromTheGear_BackReturnsToTheGame()
    {
        PressEscape();
        Click(Pause.SettingsButton!);
        Assert.True(Pause.SettingsPanel!.ActiveInHierarchy);
        Assert.False(Pause.Menu!.ActiveInHierarchy);
        Click(Pause.BackButton!);
        Assert.True(Pause.Menu.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);
        Click(Pause.ResumeButton!);

        // The gear opens the same panel straight from the game. There is no menu to go back to
        // this time, so Back has to close everything and set the clock going.
        Click(Pause.GearButton!);
        Assert.True(Pause.SettingsPanel.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);
        Click(Pause.BackButton!);
        Assert.False(Pause.IsOpen);
        Assert.False(Pause.Menu.ActiveInHierarchy);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Single throws when no toggle or more than one carries the name, so a renamed setting fails
    /// here.
    /// </summary>
    private GameplaySettingsButton Toggle(string name) => Pause.Toggles.Single(t => t.SettingName == name);

    /// <summary>
    /// Reads the state from the sprite on display, so the picture is tested apart from the stored
    /// setting.
    /// </summary>
    private static bool ShowsOn(GameplaySettingsButton toggle) =>
        toggle.GetComponent<Image>()!.Sprite == toggle.GetComponent<ToggleButton>()!.OnImage;

    [Fact]
    public void TheThreeToggles_SilenceAtOnce_AndAreKeptAcrossARestartOfTheGameOnTheSameDataFolder()
    {
        var settings = GameplaySettingsManager.Instance!;
        // This history and the haptics recorder belong to the first host. After the restart the
        // history is fetched from the new instance.
        var sounds = SFXManager.Instance!.History;
        var haptics = (RecordingHapticsFacility)PlatformFacilities.Current.Haptics;
        Assert.True(MusicManager.Instance!.AudioSource!.IsPlaying);

        Click(Pause.GearButton!);
        Assert.All(Pause.Toggles, t => Assert.True(ShowsOn(t), t.SettingName));
        // A button's press is heard and felt while both are on.
        var heard = sounds.TotalCount;
        var felt = haptics.Played.Count;
        Click(Toggle("MusicManager"));
        Assert.True(sounds.TotalCount > heard);
        Assert.True(haptics.Played.Count > felt);
        Assert.False(MusicManager.Instance.AudioSource!.IsPlaying);

        Click(Toggle("SFXManager"));
        Click(Toggle("HapticsManager"));
        // Counted again, because the clicks that switch sound and haptics off may themselves still
        // be heard or felt. The two music clicks that follow cancel out and leave music off, while
        // giving two chances for a wrong sound.
        heard = sounds.TotalCount;
        felt = haptics.Played.Count;
        Click(Toggle("MusicManager"));
        Click(Toggle("MusicManager"));
        Assert.Equal(heard, sounds.TotalCount);
        Assert.Equal(felt, haptics.Played.Count);
        Assert.False(settings.IsEnabled("SFXManager"));
        Assert.False(settings.IsEnabled("MusicManager"));
        Assert.False(settings.IsEnabled("HapticsManager"));
        Assert.All(Pause.Toggles, t => Assert.False(ShowsOn(t), t.SettingName));

        // The old host is closed before the new one opens the same folder, so the settings can
        // reach the second game through the saved files.
        host.Dispose();
        (host, game) = Start();

        settings = GameplaySettingsManager.Instance!;
        Assert.False(settings.IsEnabled("SFXManager"));
        Assert.False(settings.IsEnabled("MusicManager"));
        Assert.False(settings.IsEnabled("HapticsManager"));
        Assert.False(MusicManager.Instance!.AudioSource!.IsPlaying);
        Click(Pause.GearButton!);
        Assert.All(Pause.Toggles, t => Assert.False(ShowsOn(t), t.SettingName));
        // The gear has just been clicked in the new game, so a count of zero means the saved
        // setting already silenced that first press.
        Assert.Equal(0, SFXManager.Instance!.History.TotalCount);

        Click(Toggle("MusicManager"));
        Assert.True(MusicManager.Instance.AudioSource!.IsPlaying);
        Assert.True(ShowsOn(Toggle("MusicManager")));
    }
}
