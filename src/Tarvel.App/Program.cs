using Engine;
using Engine.Desktop;
using Engine.Desktop.TestScene;
using Tarvel.Demo;

namespace Tarvel.App;

internal static class Program
{
    // The first scene opens by default; the others are reached with --scene NAME.
    private static readonly AppScene[] scenes =
    [
        Drawn("paths", "a generated path network with bridges and the finish staircase", runtime => PathNetworkScene.Build(runtime)),
        new("test", "the desktop test scene", DesktopTestScene.BuildForApp),
        Drawn("cut-demo", "cut objects by dragging a line; click to push, buttons spawn new ones", runtime => CutDemoScene.Build(runtime)),
        Drawn("world-demo", "the runner on its log stack over gaps, saws and a pickup; hold the mouse button or space to run", runtime => WorldDemoScene.Build(runtime)),
        Drawn("popups", "the level end popups, the confirmation popup and the transient message", runtime => PopupsScene.Build(runtime)),
    ];

    private static int Main(string[] args) => DesktopApp.Run(args, scenes, title: TarvelInfo.Title);

    // The game's scenes are drawn by the engine's own drawers; they bring no drawer of their own.
    private static AppScene Drawn(string name, string description, Action<GameRuntime> build) =>
        new(name, description, runtime =>
        {
            build(runtime);
            return null;
        });
}
