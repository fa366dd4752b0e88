using Engine;

namespace Oberin.Core.Utilities;

public static class GeneralUtils
{
    /// <summary>
    /// Every <typeparamref name="T"/> in the active scene, inactive objects included: roots in order, parents before
    /// children. Empty when no scene is active (nothing loaded yet, or no runtime), as for a scene without any.
    /// </summary>
    public static List<T> FindObjectsOfTypeAll<T>() where T : class
    {
        var scene = GameRuntime.CurrentOrNull?.Scenes.ActiveSceneOrNull;
        return scene is null ? new List<T>() : FindObjectsOfTypeAll<T>(scene);
    }

    public static List<T> FindObjectsOfTypeAll<T>(Scene scene) where T : class => scene.FindComponents<T>(includeInactive: true);
}
