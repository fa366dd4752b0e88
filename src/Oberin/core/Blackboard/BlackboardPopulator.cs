using Engine;

namespace Oberin.Core;

/// <summary>Refills the level's blackboard from the scene's stored components and the configured assets.</summary>
public sealed class BlackboardPopulator : SingletonBehaviour<BlackboardPopulator>
{
    [SerializeField]
    private SceneObjectsBlackboard? sceneObjectsBlackboard;

    [SerializeField]
    private List<StoredBehaviour> storedBehaviours = new();

    [SerializeField]
    private List<StoredComponent> storedComponents = new();

    [RunBeforeSceneLoad]
    public static void OnBeforeSceneLoad() => CreateIfDoesntExist();

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyPending)
            return;
        // Taken once: the populator wakes before the first scene's objects, which are all there by then.
        CollectStored();
    }

    /// <summary>
    /// Takes the stored components of the loaded scenes anew. The populator takes them once, as it wakes before the
    /// first scene's objects; a game that swaps that scene's objects for others in place calls this once they are built.
    /// </summary>
    public void CollectStored()
    {
        storedBehaviours = Utilities.GeneralUtils.FindObjectsOfTypeAll<StoredBehaviour>();
        storedComponents = Utilities.GeneralUtils.FindObjectsOfTypeAll<StoredComponent>();
    }

    internal void PopulateBlackboard(Blackboard blackboard)
    {
        blackboard.Reset();
        if (sceneObjectsBlackboard.Exists())
            sceneObjectsBlackboard.CopyToBlackboard(blackboard);
        AssetsBlackboardSettings.GlobalInstance?.CopyToBlackboard(blackboard);
        Save(blackboard, storedBehaviours, storedComponents);
    }

    internal void PopulateBlackboardFromScene(Blackboard blackboard, Scene scene) =>
        Save(blackboard, Utilities.GeneralUtils.FindObjectsOfTypeAll<StoredBehaviour>(scene), Utilities.GeneralUtils.FindObjectsOfTypeAll<StoredComponent>(scene));

    private static void Save(Blackboard blackboard, List<StoredBehaviour> behaviours, List<StoredComponent> components)
    {
        // The cached lists may hold components destroyed since Awake, which are skipped.
        foreach (var b in behaviours)
            if (b.Exists())
                b.SaveToBlackboard(blackboard);
        foreach (var c in components)
            if (c.Exists())
                c.SaveToBlackboard(blackboard);
    }
}
