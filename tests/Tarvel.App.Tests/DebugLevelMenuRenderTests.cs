/*
 * Builds the game in a real window, opens the level menu and checks a captured frame. Layout is
 * judged from the interface rectangles and colour from single pixels, so the menu needs frames to
 * lay itself out before the capture.
 */
using Engine;
using Engine.Desktop;
using Engine.UI;
using Oberin.Core;
using Tarvel.Flow;

namespace Tarvel.App.Tests;

/// <summary>Draws the developer's level menu over the game in a real window, on a desktop and an upright phone screen.</summary>
public class DebugLevelMenuRenderTests : IDisposable
{
    /// <summary>
    /// A fresh folder for each test, so no saved progress carries over.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvel-app-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created raises an IOException too, so that case passes quietly.
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [DisplayTheory]
    [InlineData(640, 360)]
    [InlineData(375, 812)]
    public void TheOpenMenu_DrawsItsCardAndGreenLevelButtons_WithinTheWindow(int width, int height)
    {
        SceneWindow.Run(width, height, (runtime, host) => Draw(runtime, host, width, height), new GameRuntimeOptions
        {
            Seed = 1,
            DataDirectory = dataDir,
            HookAssemblies = new[] { typeof(BlackboardPopulator).Assembly, typeof(TarvelInventory).Assembly },
        });
    }

    private static void Draw(GameRuntime runtime, DesktopHost host, int width, int height)
    {
        var game = GameScene.Build(runtime);
        host.RunFrames(3);
        game.DebugLevels.DevMenu!.SetActive(true);
        host.RunFrames(2);
        // The request is met by the next Step, so LastCapture is read only after it.
        host.RequestCapture();
        host.Step();
        var shot = host.LastCapture!;

        // The card is two rectangles above the holder of the level buttons.
        var card = game.DebugLevels.Holder!.GetComponent<UIRect>()!.ParentRect!.ParentRect!.ScreenRect;
        Assert.True(card.X >= 0 && card.Y >= 0 && card.XMax <= width && card.YMax <= height, $"the card at {card} leaves the {width}x{height} window");
        var paper = shot.GetPixel((int)(card.X + 8), (int)(card.Center.Y));
        Assert.True(paper.R > 225 && paper.G > 220 && paper.B > 210, $"the card is a light panel, found {paper}");
        var first = game.DebugLevels.Holder!.GetChild(0).GameObject.GetComponent<UIRect>()!.ScreenRect;
        // Samples a tenth of the width in from the left: 20 pixels on a button 200 wide.
        var face = shot.GetPixel((int)(first.X + first.Width * 0.1f), (int)first.Center.Y);
        Assert.True(face.G > face.R + 60 && face.G > face.B + 60, $"a level button is green, found {face}");
    }
}
