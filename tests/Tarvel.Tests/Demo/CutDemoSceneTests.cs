/*
 * Drives the cutting demo headless, with input scheduled by frame number. Each test builds the
 * scene on its own runtime, runs a fixed number of frames and reads the director's or the
 * controllers' state. Finished cuts are counted through Holders, which looks in the current
 * runtime for the parent objects that hold the halves.
 */
using System.Numerics;
using Engine;
using Oberin.MeshCutting;
using Tarvel.Demo;

namespace Tarvel.Tests.Demo;

public class CutDemoSceneTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1, ScreenWidth = 1280, ScreenHeight = 720 });

    public void Dispose() => host.Dispose();

    private static int Holders() => GameRuntime.Current.FindObjectsOfType<Engine.Transform>().Count(t => t.GameObject.Name.StartsWith("Parent: ", StringComparison.Ordinal));

    [Fact]
    public void Untouched_CutsEachObjectByItself()
    {
        var scene = CutDemoScene.Build(host.Runtime);
        Assert.Equal(5, GameRuntime.Current.FindObjectsOfType<Splitable>().Count);

        host.RunFrames(150);

        Assert.Equal(5, scene.Director.AutomaticCuts);
        Assert.Empty(host.Runtime.LogMemory.Messages(LogLevel.Error));
        // One line for each object: every one of them now lies in two halves under its holder.
        Assert.Equal(5, Holders());
        Assert.Empty(GameRuntime.Current.FindObjectsOfType<Splitable>());
    }

    [Fact]
    public void FirstTouch_StopsTheAutomaticCuts()
    {
        var scene = CutDemoScene.Build(host.Runtime);
        // The tap must come before the first automatic cut is due, since the test expects none at
        // all.
        host.Input.TapAt(10, new Vector2(640, 700));

        host.RunFrames(150);

        Assert.True(scene.Director.Touched);
        Assert.Equal(0, scene.Director.AutomaticCuts);
        Assert.Equal(0, Holders());
    }

    [Fact]
    public void Tab_SwitchesBetweenTheSwipeAndTheSpaceBarController()
    {
        var scene = CutDemoScene.Build(host.Runtime);
        // The key is released between the presses, so the second counts as new. The first six
        // frames cover one press, and the next three cover the other.
        host.Input.KeyAt(5, Key.Tab, true).KeyAt(6, Key.Tab, false).KeyAt(8, Key.Tab, true);

        host.RunFrames(6);
        Assert.False(scene.Mobile.Enabled);
        Assert.True(scene.Desktop.Enabled);
        host.RunFrames(3);
        Assert.True(scene.Mobile.Enabled);
        Assert.False(scene.Desktop.Enabled);
    }
}
