/*
 * Plays scripted pointer input to the test scene's button in a headless host and checks which
 * presses count as taps. The constructor builds the scene and steps once; each test then sets up
 * input, steps the host to have it processed, and reads the scene or the input state.
 */
using System.Numerics;
using Engine.Desktop.Tests.Fixtures;

namespace Engine.Desktop.Tests;

public class TestSceneButtonTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1, ScreenWidth = 1280, ScreenHeight = 720 });
    private readonly DesktopTestScene scene;
    private readonly Vector2 centre;
    private readonly Vector2 outside = new(20, 20);

    public TestSceneButtonTests()
    {
        scene = DesktopTestScene.Build(host.Runtime);
        centre = scene.ButtonRect.Center;
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Tap_OnTheButton_CountsOnce_AndRelabelsIt()
    {
        host.Input.Tap(centre);
        host.Step();
        host.Step();

        Assert.Equal(1, scene.Taps);
        Assert.Equal("Tapped once", scene.ButtonLabel.Value);
    }

    [Theory]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    [InlineData(true, true, 1)]
    public void Press_CountsOnlyWhenItStartsAndEndsOnTheButton(bool downOnButton, bool upOnButton, int expectedTaps)
    {
        host.Input.Hold(downOnButton ? centre : outside);
        host.Step();
        // Moves the pointer while it is still held, so that press and release can fall in
        // different places. Starting at (20, 20) and sliding onto the button must count 0.
        host.Input.Next(s => s.PointerPosition = upOnButton ? centre : outside);
        host.Step();
        host.Input.Release();
        host.Step();

        Assert.Equal(expectedTaps, scene.Taps);
    }

    [Fact]
    public void PointerOverButton_IsReportedAsOverTheInterface()
    {
        host.Input.Next(s => s.PointerPosition = centre);
        host.Step();
        Assert.True(host.Runtime.Input.IsPointerOverUi());

        host.Input.Next(s => s.PointerPosition = outside);
        host.Step();
        Assert.False(host.Runtime.Input.IsPointerOverUi());
    }
}
