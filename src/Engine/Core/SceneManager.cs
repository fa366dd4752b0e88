namespace Engine;

/// <summary>One entry of the build list: a scene that can be loaded by name.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<Scene> build, bool enabled = true)
    {
        Name = name;
        Build = build;
        Enabled = enabled;
    }

    public string Name { get; }

    /// <summary>Creates the scene's objects; they wake only after it returns.</summary>
    public Action<Scene> Build { get; }

    public bool Enabled { get; set; }

    /// <summary>Position in the build list.</summary>
    public int BuildIndex { get; internal set; } = -1;
}

/// <summary>An additive load or an unload that finishes on a later frame.</summary>
public sealed class SceneOperation : IWait
{
    internal SceneOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    public bool IsDone { get; private set; }

    /// <summary>The scene loaded (for a load), once done.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Called when the operation finishes.</summary>
    public event Action<SceneOperation>? Completed;

    internal Action? Work { get; set; }

    internal void Finish()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }

    bool IWait.KeepWaiting => !IsDone;
}

/// <summary>
/// Loaded scenes, the active scene, the build list, and loading and unloading by name.
/// </summary>
public sealed class SceneManager
{
    private readonly GameRuntime runtime;
    private readonly List<Scene> loaded = new();
    private readonly List<SceneDefinition> buildList = new();
    private readonly List<SceneOperation> pending = new();
    private Scene? active;
    private bool firstSceneLoaded;

    internal SceneManager(GameRuntime runtime) => this.runtime = runtime;

    public int SceneCount => loaded.Count;

    public Scene GetSceneAt(int index) => loaded[index];

    public IReadOnlyList<Scene> LoadedScenes => loaded;

    /// <summary>The scene that new objects are created in.</summary>
    public Scene ActiveScene => active ?? throw new InvalidOperationException("No scene is loaded.");

    public Scene? ActiveSceneOrNull => active;

    public IReadOnlyList<SceneDefinition> BuildList => buildList;

    /// <summary>Appends a scene to the build list and answers its index.</summary>
    public int AddToBuild(SceneDefinition definition)
    {
        if (buildList.Any(d => d.Name == definition.Name))
            throw new InvalidOperationException($"The build list already has a scene named '{definition.Name}'.");
        definition.BuildIndex = buildList.Count;
        buildList.Add(definition);
        return definition.BuildIndex;
    }

    public SceneDefinition? GetDefinition(string name) => buildList.FirstOrDefault(d => d.Name == name);

    public Scene? GetSceneByName(string name)
    {
        for (var i = 0; i < loaded.Count; i++)
            if (loaded[i].Name == name)
                return loaded[i];
        return null;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!loaded.Contains(scene))
            throw new InvalidOperationException($"{scene} is not loaded.");
        active = scene;
    }

    /// <summary>
    /// Creates an empty loaded scene and makes it active when none is. Used by tests and tools that build objects
    /// in code; objects added to it wake at once.
    /// </summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(name, -1) { IsLoaded = true, IsAwake = true };
        loaded.Add(scene);
        active ??= scene;
        return scene;
    }

    /// <summary>
    /// Unloads every scene and loads one from the build list now. Its objects are built, then (for the first scene
    /// of the application) the before-scene-load hooks run, then the objects wake, roots in order.
    /// </summary>
    public Scene LoadScene(string name)
    {
        var definition = RequireDefinition(name);
        for (var i = loaded.Count - 1; i >= 0; i--)
            UnloadNow(loaded[i]);
        active = null;
        return LoadNow(definition, makeActive: true);
    }

    /// <summary>Builds the scene from its definition and loads it next to the others. The load finishes on the next frame.</summary>
    public SceneOperation LoadSceneAdditive(string name)
    {
        var definition = RequireDefinition(name);
        var op = new SceneOperation(name);
        op.Work = () => op.Scene = LoadNow(definition, makeActive: false);
        pending.Add(op);
        return op;
    }

    /// <summary>Unloads a loaded scene by name; its objects are destroyed. Finishes on the next frame.</summary>
    public SceneOperation UnloadSceneAsync(string name)
    {
        var op = new SceneOperation(name);
        op.Work = () =>
        {
            var scene = GetSceneByName(name);
            if (scene is null)
            {
                Log.Warning($"Can't unload scene '{name}': it isn't loaded.");
                return;
            }
            UnloadNow(scene);
        };
        pending.Add(op);
        return op;
    }

    internal Scene LoadNow(SceneDefinition definition, bool makeActive)
    {
        var scene = new Scene(definition.Name, definition.BuildIndex);
        loaded.Add(scene);
        var previousActive = active;
        // New objects made while the scene is built belong to it.
        active = scene;
        try
        {
            definition.Build(scene);
        }
        catch
        {
            // A scene that fails to build is not loaded: what was built goes, and the active scene is as it was.
            loaded.Remove(scene);
            foreach (var root in scene.RootObjects.ToArray())
                root.DestroyNow();
            active = previousActive;
            throw;
        }
        active = makeActive || previousActive is null ? scene : previousActive;
        scene.IsLoaded = true;
        // From here on objects added to the scene wake at once: services made by the hooks are awake before
        // any of the scene's own objects.
        scene.IsAwake = true;
        if (!firstSceneLoaded)
        {
            firstSceneLoaded = true;
            runtime.RunBeforeSceneLoadHooks();
        }
        foreach (var root in scene.RootObjects.ToArray())
            GameRuntime.SyncHierarchy(root);
        return scene;
    }

    private void UnloadNow(Scene scene)
    {
        // The scene stops being a place where objects wake before its objects go, so anything their destruction
        // moments create (a service found again by type, say) neither wakes there nor lands in it.
        loaded.Remove(scene);
        if (active == scene)
            active = loaded.Count > 0 ? loaded[0] : null;
        scene.IsAwake = false;
        var guard = 0;
        while (scene.RootObjects.Count > 0 && guard++ < 100_000)
        {
            var root = scene.RootObjects[scene.RootObjects.Count - 1];
            root.DestroyNow();
            scene.RemoveRoot(root);
        }
        scene.IsLoaded = false;
    }

    internal void ProcessPending()
    {
        if (pending.Count == 0)
            return;
        var ops = pending.ToArray();
        pending.Clear();
        foreach (var op in ops)
        {
            try
            {
                op.Work?.Invoke();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            try
            {
                op.Finish();
            }
            catch (Exception e)
            {
                // A failing completion handler must not keep the other operations from finishing.
                Log.Exception(e);
            }
        }
    }

    internal GameObject? FindObject(string name)
    {
        for (var i = 0; i < loaded.Count; i++)
        {
            var roots = loaded[i].RootObjects;
            for (var r = 0; r < roots.Count; r++)
            {
                var found = FindIn(roots[r], name);
                if (found is not null)
                    return found;
            }
        }
        return null;
    }

    private static GameObject? FindIn(GameObject obj, string name)
    {
        if (!obj.ActiveInHierarchy)
            return null;
        if (obj.Name == name)
            return obj;
        var children = obj.Transform.children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindIn(children[i].GameObject, name);
            if (found is not null)
                return found;
        }
        return null;
    }

    internal void DestroyAll()
    {
        for (var i = loaded.Count - 1; i >= 0; i--)
            UnloadNow(loaded[i]);
        active = null;
    }

    private SceneDefinition RequireDefinition(string name)
    {
        var definition = GetDefinition(name) ?? throw new InvalidOperationException($"Scene '{name}' is not in the build list.");
        if (!definition.Enabled)
            throw new InvalidOperationException($"Scene '{name}' is disabled in the build list.");
        return definition;
    }
}
