using Engine.Desktop;
using Engine.Desktop.TestScene;
using Tarvel.Demo;
using Tarvel;

namespace Tarvel.App;

internal static class Program
{
    // The first scene opens by default; the others are reached with --scene NAME.
    private static readonly AppScene[] scenes =
    [
        new("game", "the game: hold the mouse button or the space bar to run, from level 1 on", BuildGame),
        new("paths", "a generated path network with bridges and the finish staircase", BuildPaths),
        new("test", "the desktop test scene", DesktopTestScene.BuildForApp),
        new("cut-demo", "cut objects by dragging a line; click to push, buttons spawn new ones", BuildCutDemo),
        new("world-demo", "the runner on its log stack over gaps, saws and a pickup; hold the mouse button or space to run", BuildWorldDemo),
        new("popups", "the level end popups, the confirmation popup and the transient message", BuildPopups),
    ];

    private static IFrameDrawer? BuildGame(Engine.GameRuntime runtime)
    {
        GameScene.Build(runtime);
        return null;
    }

    private static IFrameDrawer? BuildWorldDemo(Engine.GameRuntime runtime)
    {
        WorldDemoScene.Build(runtime);
        return null;
    }

    private static IFrameDrawer? BuildCutDemo(Engine.GameRuntime runtime)
    {
        Tarvel.Demo.CutDemoScene.Build(runtime);
        return null;
    }

    private static int Main(string[] args) => DesktopApp.Run(args, scenes, title: TarvelInfo.Title);

    private static IFrameDrawer? BuildPopups(Engine.GameRuntime runtime)
    {
        PopupsScene.Build(runtime);
        return null;
    }

    private static IFrameDrawer? BuildPaths(Engine.GameRuntime runtime)
    {
        PathNetworkScene.Build(runtime);
        return null;
    }
}
