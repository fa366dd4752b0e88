using Engine;

namespace Oberin.Levels;

/// <summary>A scene named by a level, with its place in the build list as the authoring tools stored it.</summary>
public sealed class SceneReference
{
    public string? SceneName;

    [SerializeField]
    private int sceneIndex = -1;

    [SerializeField]
    private bool sceneEnabled;

    public SceneReference()
    {
    }

    public SceneReference(string sceneName, int sceneIndex, bool sceneEnabled)
    {
        SceneName = sceneName;
        this.sceneIndex = sceneIndex;
        this.sceneEnabled = sceneEnabled;
    }

    public int SceneIndex => sceneIndex;

    public bool SceneEnabled => sceneEnabled;

    /// <summary>
    /// Stores the scene's place in the build list and whether it is enabled there, as the authoring tools do for a
    /// level file; a name the list does not hold gets -1. Call it once the build list is complete.
    /// </summary>
    public void UpdateFromBuildList(SceneManager scenes)
    {
        var definition = string.IsNullOrEmpty(SceneName) ? null : scenes.GetDefinition(SceneName);
        sceneIndex = definition?.BuildIndex ?? -1;
        sceneEnabled = definition?.Enabled ?? false;
    }

    public void ValidateScene()
    {
        if (string.IsNullOrEmpty(SceneName))
            throw new SceneLoadException("No scene specified.");
        if (sceneIndex < 0)
            throw new SceneLoadException("Scene " + SceneName + " is not in the build settings");
        if (!sceneEnabled)
            throw new SceneLoadException("Scene " + SceneName + " is not enabled in the build settings");
    }

    /// <summary>Unloads every scene and loads this one now.</summary>
    public Scene LoadScene()
    {
        ValidateScene();
        return GameRuntime.Current.Scenes.LoadScene(SceneName!);
    }

    /// <summary>Loads this scene next to the others; done on the next frame.</summary>
    public SceneOperation LoadSceneAsync()
    {
        ValidateScene();
        return GameRuntime.Current.Scenes.LoadSceneAdditive(SceneName!);
    }
}
