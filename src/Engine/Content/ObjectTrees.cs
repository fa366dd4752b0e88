namespace Engine.Content;

/// <summary>Places trees that were built detached (so nothing woke while their fields were set) into a scene.</summary>
internal static class ObjectTrees
{
    /// <summary>Makes <paramref name="root"/> a root of <paramref name="scene"/>; in an awake scene its components wake now.</summary>
    public static void AddToScene(GameObject root, Scene scene)
    {
        AssignScene(root.Transform, scene);
        scene.AddRoot(root);
        GameObject.RecomputeHierarchyActivity(root);
        if (scene.IsAwake)
            GameRuntime.SyncHierarchy(root);
    }

    private static void AssignScene(Transform t, Scene scene)
    {
        t.GameObject.Scene = scene;
        for (var i = 0; i < t.children.Count; i++)
            AssignScene(t.children[i], scene);
    }
}
