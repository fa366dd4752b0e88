/*
 * Opens a real window on the shop in two ways: through the program's command line, checking the
 * exit status and the saved screenshot, and through SceneWindow, which hands the running game to
 * Draw for pixel checks. Both tests create the data directory themselves before the game starts,
 * and Dispose deletes it afterwards.
 */
using Engine;
using Engine.Desktop;
using Engine.UI;
using Oberin.Core;
using Tarvel.Flow;
using Tarvel.Shop;

namespace Tarvel.App.Tests;

/// <summary>Draws the shop in a real window: the app's --scene shop, and what its buy button and room look like.</summary>
public class ShopSceneRenderTests : IDisposable
{
    private const int Width = 640;
    private const int Height = 360;

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvel-app-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [DisplayFact]
    public void TheAppsShopScene_DrawsAFrame_AndSavesIt()
    {
        Directory.CreateDirectory(dataDir);
        var shot = Path.Combine(dataDir, "shop.png");
        var errors = new StringWriter();

        var status = Program.Run(["--scene", "shop", "--frames", "30", "--window", $"{Width}x{Height}", "--screenshot", shot, "--data-dir", dataDir],
            new StringWriter(), errors);

        Assert.True(status == 0, errors.ToString());
        Assert.True(new FileInfo(shot).Length > 1000, "the screenshot holds a picture");
    }

    [DisplayFact]
    public void TheShop_DrawsItsRoom_AndABuyButtonThatShinesGreenWhenTheMoneySuffices()
    {
        Directory.CreateDirectory(dataDir);
        // The saved money has to be on disk before the runtime starts on this directory, because
        // the green button that Draw checks depends on it.
        File.WriteAllText(Path.Combine(dataDir, PrefsStore.FileName), "{\"keshkolica\":1000}");
        SceneWindow.Run(Width, Height, Draw, new GameRuntimeOptions
        {
            Seed = 1,
            DataDirectory = dataDir,
            HookAssemblies = new[] { typeof(BlackboardPopulator).Assembly, typeof(TarvelInventory).Assembly },
        });
    }

    private static void Draw(GameRuntime runtime, DesktopHost host)
    {
        var shop = ShopScene.Build(runtime);
        host.RunFrames(20);
        // The capture comes from a frame run after the request, so LastCapture is read only once
        // Step has returned.
        host.RequestCapture();
        host.Step();
        var capture = host.LastCapture!;

        var face = shop.UI.Categories[0].BuyButton!.GetComponent<UIRect>()!.ScreenRect;
        // The point lies off centre but inside the face, both offsets being under half its size: a
        // face 100 by 40 centred at (300, 200) is read at (280, 212).
        var button = capture.GetPixel((int)(face.Center.X - face.Width * 0.2f), (int)(face.Center.Y + face.Height * 0.3f));
        Assert.True(button.G > button.R + 40 && button.G > button.B + 40, $"the affordable buy button is green, found {button}");
        var wall = capture.GetPixel(Width / 2, 4);
        Assert.True(wall.R > 150 && wall.R >= wall.B, $"the room's warm wall is behind the displays, found {wall}");
    }
}
