using Engine;
using Engine.Desktop;
using Engine.UI;
using Oberin.Core;
using Tarvel.Flow;
using Tarvel.Play;

namespace Tarvel.App.Tests;

/// <summary>
/// The completed popup's payout drawn in a real window, wide and tall: the tile reached and the coins, counted up
/// into the HUD's money counter, which stands clear of the log count and of the level number. With
/// <c>TARVEL_SHOTS</c> set to a folder, the frames looked at are saved there as PNGs.
/// </summary>
public class CompletedPopupRenderTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvel-app-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [DisplayFact]
    public void Wide_ThePayout_IsDrawnOnThePopup_AndCountedIntoAMoneyCounterThatClashesWithNothing() => Play(1280, 720);

    [DisplayFact]
    public void Tall_ThePayout_IsDrawnOnThePopup_AndCountedIntoAMoneyCounterThatClashesWithNothing() => Play(480, 800);

    private void Play(int width, int height)
    {
        SceneWindow.Run(width, height, (runtime, host) => Draw(runtime, host, width, height), new GameRuntimeOptions
        {
            Seed = 1,
            DataDirectory = dataDir,
            HookAssemblies = new[] { typeof(BlackboardPopulator).Assembly, typeof(TarvelInventory).Assembly },
        });
    }

    private static ScreenCapture Capture(DesktopHost host)
    {
        host.RequestCapture();
        host.Step();
        return host.LastCapture!;
    }

    private static void Save(ScreenCapture shot, string name, int width, int height)
    {
        if (Environment.GetEnvironmentVariable("TARVEL_SHOTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            shot.SavePng(Path.Combine(folder, $"payout-{name}-{width}x{height}.png"));
        }
    }

    private static ScreenRect RectOf(Component c) => c.GameObject.GetComponent<UIRect>()!.ScreenRect;

    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    // The payout line is drawn in a deep gold: count such pixels inside the element's rectangle.
    private static int GoldIn(ScreenCapture shot, Component c)
    {
        var r = RectOf(c);
        var gold = 0;
        for (var y = Math.Max(0, (int)r.Y); y < Math.Min(shot.Height, (int)(r.Y + r.Height)); y++)
            for (var x = Math.Max(0, (int)r.X); x < Math.Min(shot.Width, (int)(r.X + r.Width)); x++)
            {
                var p = shot.GetPixel(x, y);
                if (p.R > 140 && p.G > 80 && p.G < 160 && p.B < 60)
                    gold++;
            }
        return gold;
    }

    private static void Draw(GameRuntime runtime, DesktopHost host, int width, int height)
    {
        var game = GameScene.Build(runtime);
        var player = runtime.Input.Source;
        runtime.Input.Source = new HoldAutoplay(game, player);
        for (var i = 0; i < 20_000 && !game.CompletedPopup.Popup.IsShown; i++)
            host.Step();
        Assert.True(game.CompletedPopup.Popup.IsShown, "the first level was not completed");
        // Nobody presses the popup's button: the count runs to its end.
        runtime.Input.Source = player;
        var paid = TarvelInventory.Instance!.GetCurrentMoney();
        Assert.True(paid > 0);

        var midway = Capture(host);
        for (var i = 0; i < 10 && game.Money.ShownMoney == 0; i++)
            midway = Capture(host);
        Save(midway, "counting", width, height);
        for (var i = 0; i < 5_000 && (game.Money.IsCounting || game.Hud.LogsPunch.IsPunching); i++)
            host.Step();
        // Let the card's grow-in and the counter's punch settle.
        for (var i = 0; i < 60; i++)
            host.Step();
        var landed = Capture(host);
        Save(landed, "landed", width, height);

        Assert.StartsWith("x", game.CompletedPopup.Message.Value);
        Assert.True(GoldIn(landed, game.CompletedPopup.Message) > 100, "the payout line is drawn on the popup");
        Assert.Equal(paid.ToString(System.Globalization.CultureInfo.InvariantCulture), game.MoneyText.Value);
        var money = RectOf(game.MoneyText);
        Assert.True(money.X >= 0 && money.Y >= 0 && money.X + money.Width <= width && money.Y + money.Height <= height,
            $"the money counter {money} leaves the {width}x{height} window");
        Assert.False(Overlap(money, RectOf(game.LogsText)), "the money counter covers the log count");
        Assert.False(Overlap(money, RectOf(game.Hud.ProgressBar)), "the money counter covers the progress bar");
    }
}
