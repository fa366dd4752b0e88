using System.Runtime.ExceptionServices;
using Engine;
using Engine.Desktop;
using Tarvel.Paths;

namespace Tarvel.App.Tests;

/// <summary>Opens a real window for one render test, lets it draw, and closes it again.</summary>
internal static class SceneWindow
{
    /// <summary>
    /// Runs <paramref name="draw"/> with a fresh seeded runtime and a window of the given size, both disposed after.
    /// The window belongs to the thread that opens it, so all of it happens on one new thread; a failure there is
    /// rethrown on the test's own. <paramref name="options"/> replaces the runtime's (seed 1, no start hooks).
    /// </summary>
    public static void Run(int width, int height, Action<GameRuntime, DesktopHost> draw, GameRuntimeOptions? options = null)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                Tarvel.Testing.DisplayLock.Hold(() => Open(width, height, draw, options));
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null)
            ExceptionDispatchInfo.Capture(failure).Throw();
    }

    private static void Open(int width, int height, Action<GameRuntime, DesktopHost> draw, GameRuntimeOptions? options)
    {
        // The content reader finds types among the loaded assemblies: make sure the game's is loaded before a scene
        // is read.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(PathManager).TypeHandle);
        options ??= new GameRuntimeOptions { Seed = 1, HookAssemblies = [] };
        options.ScreenWidth = width;
        options.ScreenHeight = height;
        var runtime = new GameRuntime(options);
        var host = new DesktopHost(runtime, new AppOptions { WindowWidth = width, WindowHeight = height });
        try
        {
            draw(runtime, host);
        }
        finally
        {
            runtime.Dispose();
            host.Dispose();
        }
    }
}
