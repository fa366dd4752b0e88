namespace Engine.Desktop.Tests;

/// <summary>The window loop's own bookkeeping: frame statistics, time steps, keys the host keeps for itself.</summary>
public class DesktopHostTests
{
    private static void WithHost(Action<GameRuntime, DesktopHost> test) => WindowThread.Run(() =>
    {
        var runtime = new GameRuntime(new GameRuntimeOptions { Seed = 1, ScreenWidth = 320, ScreenHeight = 240 });
        var host = new DesktopHost(runtime, new AppOptions { WindowWidth = 320, WindowHeight = 240 });
        try
        {
            runtime.Scenes.CreateScene("Host");
            test(runtime, host);
        }
        finally
        {
            runtime.Dispose();
            host.Dispose();
        }
    });

    [DisplayFact]
    public void Stats_KeepASlowSceneBuildOutOfTheAverages_AndCountTheLastFrame()
    {
        WithHost((runtime, host) =>
        {
            // A build pause long enough that five frames of a loaded CI machine's software renderer cannot add up to it.
            const int buildMilliseconds = 1500;
            Thread.Sleep(buildMilliseconds);
            host.RunFrames(6);

            Assert.Equal(5, host.Stats.Frames);
            Assert.True(host.Stats.StartupMilliseconds >= buildMilliseconds, $"start-up {host.Stats.StartupMilliseconds} ms");
            Assert.True(host.Stats.FrameMilliseconds * host.Stats.Frames < buildMilliseconds, $"the averages hold the scene build: {host.Stats}");
        });
    }

    [DisplayFact]
    public void FirstFrame_AfterASlowSceneBuild_AdvancesTheGameByOneNormalStep()
    {
        WithHost((runtime, host) =>
        {
            Thread.Sleep(400);
            host.Step();

            Assert.Equal(host.Pacer.NormalStep, runtime.Clock.DeltaTime, 5);
        });
    }

    [DisplayFact]
    public void F11TappedFasterThanAFrame_StillTogglesFullscreen()
    {
        WithHost((runtime, host) =>
        {
            using var x = XTestInput.Open();
            if (x is null)
                return; // no X test extension: keys cannot be pressed from here
            host.RunFrames(2);
            var at = Raylib_cs.Raylib.GetWindowPosition();
            x.MovePointer((int)at.X + 160, (int)at.Y + 120);
            host.RunFrames(2);

            x.Tap(XTestInput.F11);
            Thread.Sleep(50);
            host.RunFrames(3);

            Assert.True(Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode));
        });
    }
}
