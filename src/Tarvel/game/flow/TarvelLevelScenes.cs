using Engine;
using Engine.Content;
using Oberin.Levels;

namespace Tarvel.Flow;

/// <summary>
/// The levels' own scenes: every scene file under <see cref="Folder"/> joins the build list, and every level of the
/// series learns where its scene stands there, so the level scene loading phase finds it by name.
/// </summary>
public static class TarvelLevelScenes
{
    /// <summary>The content folder of the level scenes.</summary>
    public const string Folder = "Scenes/Levels";

    /// <summary>
    /// Logs the character's stack starts every level with (the stack's <c>StartLogCount</c> in the game scene). The
    /// level scenes are laid out for it: the level checks add it to the pickups a run meets.
    /// </summary>
    public const int StartLogCount = 12;

    /// <summary>
    /// Adds the level scenes to the runtime's build list (once: when the scene of the series' first level is in the
    /// list already, nothing is added) and updates the scene reference of every level in <paramref name="series"/>,
    /// by default the flow settings' series. Answers how many scenes were added.
    /// </summary>
    public static int Register(GameRuntime runtime, LevelSeries? series = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var scenes = runtime.Scenes;
        series ??= LevelFlowSettings.GlobalInstance?.LevelSeries;
        var levels = series?.GetLevels() ?? [];
        // A game scene built again (a restart of the app's scene) must not add the level scenes a second time.
        var first = levels.Count > 0 ? levels[0].LevelScene?.SceneName : null;
        var added = !string.IsNullOrEmpty(first) && scenes.GetDefinition(first) is not null
            ? 0
            : SceneFiles.AddFolderToBuild(scenes, Folder);
        foreach (var level in levels)
            level.LevelScene?.UpdateFromBuildList(scenes);
        return added;
    }
}
