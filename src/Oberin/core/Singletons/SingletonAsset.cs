using Engine;
using Engine.Content;

namespace Oberin.Core;

/// <summary>A configuration asset with one global instance, loaded from the resources under its type's simple name.</summary>
public abstract class SingletonAsset<T> : Asset where T : SingletonAsset<T>
{
    private static T? instance;

    // The cache belongs to the runtime that loaded it: a new runtime (a test, a restarted host) loads its own content.
    private static GameRuntime? instanceRuntime;

    // A missing asset is looked for once per runtime, not on every access (some users read their settings every frame).
    private static bool looked;

    /// <summary>The asset named like <typeparamref name="T"/> among the resources, loaded once; none when there is no such resource.</summary>
    public static T? GlobalInstance
    {
        get
        {
            var runtime = GameRuntime.CurrentOrNull;
            if (!ReferenceEquals(instanceRuntime, runtime))
            {
                instance = null;
                looked = false;
                instanceRuntime = runtime;
            }
            if (!instance.Exists() && !looked && runtime is not null)
            {
                instance = Resources.Load<T>(GetAssetName());
                looked = instance is null;
            }
            return instance.Exists() ? instance : null;
        }
    }

    /// <summary>
    /// Makes <paramref name="asset"/> the global instance for the current runtime, in place of the resource (settings
    /// made in code by a tool, a headless run or a test). Takes effect at once.
    /// </summary>
    public static void SetGlobalInstance(T? asset)
    {
        instance = asset;
        looked = asset is null;
        instanceRuntime = GameRuntime.CurrentOrNull;
    }

    private static string GetAssetName() => typeof(T).Name;
}
