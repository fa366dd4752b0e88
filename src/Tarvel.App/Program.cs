using Engine.Desktop;
using Engine.Desktop.TestScene;

namespace Tarvel.App;

internal static class Program
{
    // Until the game's own scene is drawn, the app shows the desktop test scene.
    private static int Main(string[] args) => DesktopApp.Run(args, DesktopTestScene.BuildForApp, title: TarvelInfo.Title);
}
