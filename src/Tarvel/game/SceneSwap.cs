using Engine;
using Oberin.Core;
using Tarvel.Flow;

namespace Tarvel;

/// <summary>
/// Swaps what the app shows, the game for the shop and back: everything but the services under "Singletons" (the
/// inventory, the sound, the camera manager) goes at the end of this frame with every level scene, and the next
/// scene is built at the next frame, once the old one's cameras, overlays and listeners are gone. The clock runs at
/// its normal speed again, whatever stopped it, and the blackboard is filled from the new scene's stored components.
/// </summary>
public sealed class SceneSwap : Behaviour
{
    private const string Services = SingletonBehaviour<TarvelInventory>.SingletonsRootObject;

    private Action? build;
    private int requestedFrame;

    /// <summary>Whether a swap waits for its next frame.</summary>
    public bool IsPending => build is not null;

    public static SceneSwap To(GameRuntime runtime, Action build)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(build);
        var scenes = runtime.Scenes;
        var host = HostScene(runtime);
        for (var i = scenes.SceneCount - 1; i >= 0; i--)
        {
            var scene = scenes.GetSceneAt(i);
            if (!ReferenceEquals(scene, host))
                scenes.UnloadSceneAsync(scene.Name);
        }
        foreach (var root in host.RootObjects.ToArray())
            if (root.Name != Services)
                EngineObject.Destroy(root);
        scenes.SetActiveScene(host);
        Time.TimeScale = 1f;
        var swap = new GameObject("Scene Swap").AddComponent<SceneSwap>();
        swap.build = build;
        swap.requestedFrame = Time.FrameCount;
        return swap;
    }

    /// <summary>The scene that holds the services: the first one the app loaded.</summary>
    private static Scene HostScene(GameRuntime runtime)
    {
        var scenes = runtime.Scenes;
        for (var i = 0; i < scenes.SceneCount; i++)
            foreach (var root in scenes.GetSceneAt(i).RootObjects)
                if (root.Name == Services)
                    return scenes.GetSceneAt(i);
        return scenes.ActiveScene;
    }

    protected override void Update()
    {
        if (build is null || Time.FrameCount <= requestedFrame)
            return;
        var next = build;
        build = null;
        Destroy(GameObject);
        next();
        // The level controller fills its blackboard from the stored components the populator knows, at its set-up.
        BlackboardPopulator.Instance?.CollectStored();
    }
}
