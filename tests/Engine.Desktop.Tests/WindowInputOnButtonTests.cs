/*
 * Runs WindowInputSource on a scripted window while the mouse rests on the test scene's button,
 * and counts the resulting taps. The constructor builds the scene, installs the input source,
 * places the mouse and steps once, so a test only has to switch flags and run frames.
 */
using System.Numerics;
using Engine.Desktop.Tests.Fixtures;

namespace Engine.Desktop.Tests;

/// <summary>The window's input against a real overlay button (the test scene's), as a player's mouse and keys reach it.</summary>
public class WindowInputOnButtonTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1, ScreenWidth = 1280, ScreenHeight = 720 });
    private readonly DesktopTestScene scene;
    private readonly Window window = new();

    public WindowInputOnButtonTests()
    {
        scene = DesktopTestScene.Build(host.Runtime);
        host.Runtime.Input.Source = new WindowInputSource(window);
        window.MousePosition = scene.ButtonRect.Center;
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private sealed class Window : IWindowInput
    {
        /// <summary>
        /// LeftDown is the state at the moment of polling, LeftPressed tells of a press since the
        /// last poll. Keeping them apart lets a test show a click that only the second one caught.
        /// </summary>
        public bool LeftDown;
        public bool LeftPressed;
        public bool SpaceDown;

        public Vector2 MousePosition { get; set; }
        public float MouseWheel => 0;
        public bool IsMouseButtonDown(int button) => button == WindowInputSource.LeftButton && LeftDown;
        public bool IsMouseButtonPressed(int button) => button == WindowInputSource.LeftButton && LeftPressed;
        public bool IsKeyDown(Key key) => key == Key.Space && SpaceDown;
        public bool WasKeyPressed(Key key) => false;
        public int TouchCount => 0;
        /// <summary>
        /// TouchCount is 0, so no index is valid and a stray call fails the test.
        /// </summary>
        public (int Id, Vector2 Position) GetTouch(int index) => throw new ArgumentOutOfRangeException(nameof(index));
    }

    [Fact]
    public void HoldingTheSpaceBarToRun_DoesNotClickTheButtonUnderTheIdleMouse()
    {
        window.SpaceDown = true;
        host.RunFrames(5);
        // Proves that the space bar did reach the game; without this, zero taps could just mean
        // that the key was ignored.
        Assert.True(host.Runtime.Input.PrimaryHeld);
        window.SpaceDown = false;
        host.RunFrames(2);

        Assert.Equal(0, scene.Taps);
    }

    [Fact]
    public void AClickShorterThanAFrame_OnTheButton_ClicksItOnce()
    {
        window.LeftPressed = true;
        host.Step();
        // The fake does not reset itself. Left set, the flag would report a new press each frame
        // and the release that completes the click would not come.
        window.LeftPressed = false;
        host.RunFrames(2);

        Assert.Equal(1, scene.Taps);
    }

    [Fact]
    public void AnOrdinaryClick_OnTheButton_ClicksItOnce()
    {
        window.LeftDown = true;
        host.RunFrames(3);
        window.LeftDown = false;
        host.RunFrames(2);

        Assert.Equal(1, scene.Taps);
    }
}
