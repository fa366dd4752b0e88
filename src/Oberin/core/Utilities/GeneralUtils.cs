using Engine;

namespace Oberin.Core.Utilities;

public static class GeneralUtils
{
    /// <summary>Every <typeparamref name="T"/> in the active scene, inactive objects included: roots in order, parents before children.</summary>
    public static List<T> FindObjectsOfTypeAll<T>() where T : class =>
        FindObjectsOfTypeAll<T>(GameRuntime.Current.Scenes.ActiveScene);

    public static List<T> FindObjectsOfTypeAll<T>(Scene scene) where T : class => scene.FindComponents<T>(includeInactive: true);
}
