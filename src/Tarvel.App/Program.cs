using Engine;

namespace Tarvel.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Until the desktop window lands, the app runs a short headless smoke scene.
        using var host = new HeadlessHost(new GameRuntimeOptions { Seed = 1, EchoInfoToConsole = true });
        host.Runtime.Scenes.CreateScene("Smoke");
        var frames = 120;
        for (var i = 0; i < args.Length - 1; i++)
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out var n))
                frames = n;
        host.RunFrames(frames);
        Console.WriteLine($"{TarvelInfo.Title}: ran {host.FrameCount} headless frames (no window yet).");
        return 0;
    }
}
