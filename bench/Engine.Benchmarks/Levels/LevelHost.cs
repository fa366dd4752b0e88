using Oberin.Levels;
using Tarvel.Flow;

namespace Engine.Benchmarks.Levels;

/// <summary>A seeded headless runtime with an empty game scene and the level scenes in its build list.</summary>
internal static class LevelHost
{
    /// <summary>The host, and the name of the scene that the series' level at <paramref name="level"/> brings.</summary>
    public static HeadlessHost Create(int level, out string sceneName)
    {
        // The series asset is found among the loaded assemblies: make sure the game's is loaded.
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(TarvelLevel).TypeHandle);
        var host = new HeadlessHost(new GameRuntimeOptions { Seed = 1, HookAssemblies = Array.Empty<System.Reflection.Assembly>() });
        host.Runtime.Scenes.CreateScene("Game");
        TarvelLevelScenes.Register(host.Runtime);
        sceneName = LevelFlowSettings.GlobalInstance!.LevelSeries!.GetLevel(level).LevelScene.SceneName!;
        return host;
    }
}
