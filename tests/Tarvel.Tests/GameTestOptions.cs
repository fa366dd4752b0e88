using Engine;
using Oberin.Core;
using Tarvel.Flow;

namespace Tarvel.Tests;

/// <summary>The runtime options the game starts with, seeded and on a data folder of the test's own.</summary>
internal static class GameTestOptions
{
    /// <summary>
    /// Options whose start-up hooks are the framework's and the game's, as in the app, so that progress, settings and
    /// the level series are loaded the way a player's launch loads them.
    /// </summary>
    public static GameRuntimeOptions For(string dataDir, string? contentRoot = null) => new()
    {
        Seed = 1,
        DataDirectory = dataDir,
        ContentRoot = contentRoot,
        HookAssemblies = new[] { typeof(BlackboardPopulator).Assembly, typeof(TarvelInventory).Assembly },
    };
}
