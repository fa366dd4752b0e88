/*
 * Checks scene loading, additive loading and unloading, the build list, and the hooks that run
 * before the first scene. AddScene registers a definition whose callback creates the named objects
 * on load, each with a Marker that records its name on waking. Hooks and Marker write to static
 * lists, which outlive a test instance, so the constructor clears both before each test. The host
 * is told to look for hooks in this assembly, where it finds the two in Hooks by their attribute.
 */
using Engine;

namespace Engine.Tests.Scenes;

public class SceneManagerTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { HookAssemblies = new[] { typeof(SceneManagerTests).Assembly } });

    public SceneManagerTests()
    {
        Hooks.Calls.Clear();
        Marker.Woken.Clear();
    }

    public void Dispose() => host.Dispose();

    private sealed class Marker : Behaviour
    {
        public static readonly List<string> Woken = new();
        protected internal override void Awake() => Woken.Add(Name);
    }

    public static class Hooks
    {
        public static readonly List<string> Calls = new();

        /// <summary>
        /// Declared ahead of AHook so that running hooks in source order would fail the test. Its
        /// Marker wakes as soon as it is added, so if this hook ran first, AHook would report 1
        /// woken instead of 0.
        /// </summary>
        [RunBeforeSceneLoad]
        public static void ZHook()
        {
            Calls.Add($"Z sees {Marker.Woken.Count} woken");
            new GameObject("Service").AddComponent<Marker>();
        }

        [RunBeforeSceneLoad]
        public static void AHook() => Calls.Add($"A sees {Marker.Woken.Count} woken");
    }

    /// <summary>
    /// The callback runs when the scene is loaded, not here, so registering a scene wakes nothing.
    /// With no names given, the scene is simply empty.
    /// </summary>
    private void AddScene(string name, params string[] objects) =>
        host.Runtime.Scenes.AddToBuild(new SceneDefinition(name, _ =>
        {
            foreach (var o in objects)
                new GameObject(o).AddComponent<Marker>();
        }));

    [Fact]
    public void FirstLoad_RunsHooksInStableOrder_BeforeTheScenesObjectsWake()
    {
        AddScene("Main", "Controller", "Player");
        AddScene("Second", "Other");

        var scene = host.Runtime.Scenes.LoadScene("Main");

        Assert.Equal(new[] { "A sees 0 woken", "Z sees 0 woken" }, Hooks.Calls);
        // The hook's object wakes before the scene's own objects, yet it ends up last among the
        // scene's roots.
        Assert.Equal(new[] { "Service", "Controller", "Player" }, Marker.Woken);
        Assert.Equal(new[] { "Controller", "Player", "Service" }, scene.RootObjects.Select(o => o.Name));

        host.Runtime.Scenes.LoadScene("Second");
        // A second load must not run the hooks again, so the count stays at two.
        Assert.Equal(2, Hooks.Calls.Count);
    }

    [Fact]
    public void AdditiveLoadAndUnload_FinishOnTheNextFrame()
    {
        AddScene("Main", "Controller");
        AddScene("Level", "Piece");
        host.Runtime.Scenes.LoadScene("Main");

        var load = host.Runtime.Scenes.LoadSceneAdditive("Level");
        // An additive load only queues the work: the scene count stays at 1 until the next step.
        // Even then the first scene remains the active one.
        Assert.False(load.IsDone);
        Assert.Equal(1, host.Runtime.Scenes.SceneCount);
        host.Step();
        Assert.True(load.IsDone);
        Assert.Equal(2, host.Runtime.Scenes.SceneCount);
        Assert.Equal("Level", host.Runtime.Scenes.GetSceneAt(1).Name);
        Assert.Equal("Main", host.Runtime.Scenes.ActiveScene.Name);
        // The object is fetched before unloading, because the scene can no longer be asked for it
        // afterwards.
        var piece = host.Runtime.Scenes.GetSceneAt(1).RootObjects[0];

        var unload = host.Runtime.Scenes.UnloadSceneAsync("Level");
        host.Step();
        Assert.True(unload.IsDone);
        Assert.True(piece.IsDestroyed);
        Assert.Equal(1, host.Runtime.Scenes.SceneCount);
    }

    [Theory]
    [InlineData("load")]
    [InlineData("unload")]
    public void AdditiveOperation_ChangesNothingWithinTheCall_AndAHandlerAddedAfterItStillRuns(string kind)
    {
        AddScene("Main", "Controller");
        AddScene("Level", "Piece");
        var scenes = host.Runtime.Scenes;
        scenes.LoadScene("Main");
        // The unload case needs the level loaded first, and that load itself takes a frame to
        // finish.
        if (kind == "unload")
        {
            scenes.LoadSceneAdditive("Level");
            host.Step();
        }
        // False in the load case, where the scene may be null, and true in the unload case. The
        // pattern covers null, so the same checks serve both cases: unchanged right after the
        // call, reversed after the step.
        var loadedBefore = scenes.GetSceneByName("Level") is { IsLoaded: true };
        var piece = scenes.GetSceneByName("Level")?.RootObjects[0];

        var op = kind == "load" ? scenes.LoadSceneAdditive("Level") : scenes.UnloadSceneAsync("Level");

        Assert.False(op.IsDone);
        Assert.Equal(loadedBefore, scenes.GetSceneByName("Level") is { IsLoaded: true });
        Assert.False(piece?.IsDestroyed ?? false);
        var heard = new List<string>();
        // Subscribing after the call is only useful because completion waits for the step. The
        // handler must see IsDone already true, and the further step below checks that it is not
        // called again.
        op.Completed += o => heard.Add($"{o.SceneName} done {o.IsDone}");
        host.Step();
        Assert.Equal(new[] { "Level done True" }, heard);
        Assert.Equal(!loadedBefore, scenes.GetSceneByName("Level") is { IsLoaded: true });
        host.Step();
        Assert.Single(heard);
    }

    [Fact]
    public void BuildList_GivesIndices_AndRefusesUnknownOrDisabledScenes()
    {
        AddScene("Main");
        AddScene("Shop");
        // Indices follow the order of registration, counting from 0, so the second scene gets 1.
        Assert.Equal(1, host.Runtime.Scenes.GetDefinition("Shop")!.BuildIndex);
        host.Runtime.Scenes.GetDefinition("Shop")!.Enabled = false;
        Assert.Throws<InvalidOperationException>(() => host.Runtime.Scenes.LoadScene("Shop"));
        Assert.Throws<InvalidOperationException>(() => host.Runtime.Scenes.LoadSceneAdditive("Nope"));
    }

    [Fact]
    public void DefaultHookDiscovery_FindsHooksOfLoadedAssembliesThatUseTheEngine_InStableOrder()
    {
        // Passing null searches the loaded assemblies instead of a given list. That may turn up
        // hooks from elsewhere, so the result is narrowed to this class before the names are
        // compared.
        var hooks = GameRuntime.DiscoverHooks(null);
        var mine = hooks.Where(h => h.DeclaringType == typeof(Hooks)).Select(h => h.Name);
        Assert.Equal(new[] { "AHook", "ZHook" }, mine);
        // Compares the two results element by element, so discovery must return the same hooks in
        // the same order on a repeated call.
        Assert.Equal(hooks, GameRuntime.DiscoverHooks(null));
    }
}
