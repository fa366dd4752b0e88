/*
 * Lays the game's HUD out for chosen simulated phones and compares the resulting rectangles in
 * pixels. Start picks the device, builds a host of the given screen size and runs a few frames,
 * after which the panel that holds the level text is measured. The simulated device is static
 * state shared with the game code, so each test sets it through Start and Dispose puts it back to
 * None.
 */
using Engine;
using Engine.UI;
using Oberin.SafeArea;

namespace Tarvel.Tests.Flow;

/// <summary>The game's overlay on simulated phone screens: the HUD keeps clear of the notch and the cut-out corners.</summary>
public class GameSafeAreaTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvel-tests", Guid.NewGuid().ToString("N"));
    private HeadlessHost? host;

    public void Dispose()
    {
        SafeArea.Sim = SimDevice.None;
        host?.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private GameScene Start(SimDevice device, int width, int height)
    {
        // Set before the scene is built, so the very first layout already sees the chosen device.
        SafeArea.Sim = device;
        var options = GameTestOptions.For(dataDir);
        options.ScreenWidth = width;
        options.ScreenHeight = height;
        host = new HeadlessHost(options);
        var game = GameScene.Build(host.Runtime);
        host.RunFrames(3);
        return game;
    }

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding in the layout.
    /// </summary>
    private static bool Inside(ScreenRect outer, ScreenRect inner) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// The expected rectangle is X, Y, width, height. Upright iPhoneX: 132 off the top and 2202
    /// high leaves 2436 - 132 - 2202 = 102 at the bottom. On its side it loses 132 left and right,
    /// 2436 - 264 = 2172, and 63 below.
    /// </summary>
    public static TheoryData<SimDevice, int, int, ScreenRect> Screens => new()
    {
        // Pixels from the top-left corner: a portrait notch takes the top, a landscape one a side and the bottom bar.
        { SimDevice.iPhoneX, 1125, 2436, new(0, 132, 1125, 2202) },
        { SimDevice.iPhoneX, 2436, 1125, new(132, 0, 2172, 1062) },
        { SimDevice.Pixel3XL_LSR, 2960, 1440, new(171, 0, 2789, 1440) },
        { SimDevice.None, 1280, 720, new(0, 0, 1280, 720) },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheHud_LiesInTheSimulatedPhonesSafeArea(SimDevice device, int width, int height, ScreenRect expected)
    {
        var game = Start(device, width, height);

        var panel = game.LevelText.GetComponent<UIRect>()!.ParentRect!;
        var area = panel.ScreenRect;
        Assert.Equal(expected.X, area.X, 1);
        Assert.Equal(expected.Y, area.Y, 1);
        Assert.Equal(expected.Width, area.Width, 1);
        Assert.Equal(expected.Height, area.Height, 1);
        Assert.NotNull(panel.GetComponent<SafeArea>());
        foreach (var element in new Component[] { game.LogsText, game.Hud.ProgressBar, game.Canvas.TapToStart! })
            Assert.True(Inside(area, element.GetComponent<UIRect>()!.ScreenRect), $"{element.GameObject.Name} at {element.GetComponent<UIRect>()!.ScreenRect} leaves {area}");
        // The level number's box is wider than a phone held upright; its short centred words stand below the notch.
        var level = game.LevelText.GetComponent<UIRect>()!.ScreenRect;
        Assert.True(level.Y >= area.Y && level.YMax <= area.YMax, $"the level number at {level} leaves {area}");
    }

    [Fact]
    public void TheKeyA_LaysTheHudOutAsOnTheFirstSimulatedPhone_AndAgainAsOnTheNext()
    {
        var game = Start(SimDevice.None, 1125, 2436);
        var panel = game.LevelText.GetComponent<UIRect>()!.ParentRect!;
        Assert.Equal(0f, panel.ScreenRect.Y, 1);

        for (var presses = 1; presses <= 2; presses++)
        {
            // The key goes down on the next frame and up on the one after; three frames cover both
            // and leave one for the layout to follow.
            host!.Input.KeyAt(host.FrameCount + 1, Key.A, true).KeyAt(host.FrameCount + 2, Key.A, false);
            host.RunFrames(3);
        }

        Assert.Equal(SimDevice.iPhoneXsMax, SafeArea.Sim);
        // The phone's 132 pixel inset belongs to a screen 2688 high and is scaled to this one:
        // 2436 * 132 / 2688 = 119.625.
        Assert.Equal(2436f * 132f / 2688f, panel.ScreenRect.Y, 1);
    }
}
