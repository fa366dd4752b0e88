using Engine.Desktop;
using Engine.Desktop.TestScene;

namespace Tarvel.App;

internal static class Program
{
    // The first scene opens by default; the others are reached with --scene NAME.
    private static readonly AppScene[] scenes =
    [
        new("test", "the desktop test scene", DesktopTestScene.BuildForApp),
    ];

    private static int Main(string[] args) => DesktopApp.Run(args, scenes, title: TarvelInfo.Title);
}
