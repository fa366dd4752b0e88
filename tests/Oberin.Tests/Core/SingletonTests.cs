/*
 * Exercises the single-instance helpers: scene components, plain objects, and settings assets with
 * the behaviours that use them. The nested types are minimal subclasses with counters or values
 * that make construction and waking visible. Instances are held in static state, so tests of
 * components and settings run inside a TestWorld of their own, and the second class checks that
 * this state does not carry over from one runtime to the next.
 */
using Engine;
using Oberin.Core;
using Oberin.Tests.Support;

namespace Oberin.Tests.Core;

public class SingletonTests : IDisposable
{
    private readonly TestWorld world = new();

    public void Dispose() => world.Dispose();

    public sealed class Service : SingletonBehaviour<Service>
    {
        public int Wakes;

        protected override void Awake()
        {
            // The base call comes first, since that is where the instance is settled; the counter
            // then shows how often this component woke.
            base.Awake();
            Wakes++;
        }
    }

    /// <summary>
    /// A base that is itself the singleton type: instances of derived classes are registered and
    /// named under it.
    /// </summary>
    public abstract class Facade : SingletonBehaviour<Facade>;

    public sealed class GameFacade : Facade;

    public sealed class Counter : Singleton<Counter>
    {
        public static int Constructed;

        /// <summary>
        /// Interlocked because the constructor could be entered by several threads at once, and a
        /// lost increment would hide exactly the failure the test looks for.
        /// </summary>
        public Counter() => Interlocked.Increment(ref Constructed);
    }

    public sealed class ToolSettings : SettingsAsset<ToolSettings>
    {
        public int Value;
    }

    public sealed class Tool : SettingsAwareBehaviour<ToolSettings>;

    [Fact]
    public void CreateIfDoesntExist_MakesTheHolderAndBracketedObject_Once()
    {
        world.Empty();
        // Reading Instance does not create anything; only CreateIfDoesntExist does.
        Assert.Null(Service.Instance);

        var first = Service.CreateIfDoesntExist();
        var second = Service.CreateIfDoesntExist();

        Assert.Same(first, second);
        Assert.Same(first, Service.Instance);
        var holder = GameObject.Find("Singletons");
        Assert.NotNull(holder);
        // Single also proves that the second call added no further child under the holder.
        var obj = Assert.Single(holder!.Transform.Children).GameObject;
        Assert.Equal("[Service]", obj.Name);
        Assert.Equal(1, first.Wakes);
    }

    [Fact]
    public void DerivedFacade_IsNamedAfterTheBase_AndFoundThroughIt()
    {
        world.Empty();
        var created = Facade.CreateIfDoesntExist<GameFacade>();
        Assert.IsType<GameFacade>(created);
        // The name comes from the singleton type Facade, not from the GameFacade type that was
        // created.
        Assert.Equal("[Facade]", created.GameObject.Name);
        Assert.Same(created, Facade.Instance);
    }

    [Fact]
    public void SecondComponent_RemovesItselfButNotItsObject()
    {
        world.Empty();
        var a = new GameObject("A").AddComponent<Service>();
        var bObject = new GameObject("B");
        var b = bObject.AddComponent<Service>();
        // The removal is checked after a step, when destruction has been carried out.
        world.Host.Step();

        Assert.True(a.Exists());
        Assert.True(b.IsDestroyed);
        // Only the duplicate component goes. Its object may carry other components, so it has to
        // survive.
        Assert.False(bObject.IsDestroyed);
        Assert.Same(a, Service.Instance);
    }

    [Fact]
    public void DestroyedInstance_IsLookedUpAgain()
    {
        world.Empty();
        var first = Service.CreateIfDoesntExist();
        EngineObject.Destroy(first.GameObject);
        world.Host.Step();
        // A destroyed component must read as none, or the next create call would hand back the
        // dead one.
        Assert.Null(Service.Instance);
        Assert.NotSame(first, Service.CreateIfDoesntExist());
    }

    [Fact]
    public void PlainSingleton_IsConstructedOnce_UnderConcurrentFirstAccess()
    {
        // Sixteen slots filled in parallel, so the first access may be contended. No other test
        // here touches Counter, as its count is never reset.
        var seen = new Counter[16];
        Parallel.For(0, seen.Length, i => seen[i] = Counter.Instance);
        Assert.Equal(1, Counter.Constructed);
        Assert.All(seen, c => Assert.Same(seen[0], c));
    }

    [Fact]
    public void SettingsAwareBehaviour_UsesItsOwnSettingsOnlyWhenOverriddenAndSet()
    {
        world.Empty();
        Assert.Null(ToolSettings.GlobalInstance);
        var global = new ToolSettings { Value = 1 };
        ToolSettings.SetGlobalInstance(global);
        var own = new ToolSettings { Value = 2 };
        var tool = new GameObject("T").AddComponent<Tool>();

        Assert.Same(global, tool.Settings);
        tool.CustomSettings = own;
        // A custom asset alone changes nothing; the override flag must be set as well.
        Assert.Same(global, tool.Settings);
        tool.OverrideGlobalSettings = true;
        Assert.Same(own, tool.Settings);
        tool.CustomSettings = null;
        // With the flag set but no custom asset, the global settings are used instead of null.
        Assert.Same(global, tool.Settings);
        Assert.False(tool.ValidateSettings(null));
        Assert.True(tool.ValidateSettings(own));
    }

    [Fact]
    public void GlobalInstance_IsLoadedFromTheResourcesByTypeName()
    {
        var content = Path.Combine(world.DataDirectory, "content");
        Directory.CreateDirectory(content);
        // The file name is the type name, which is how the global asset is found when none has
        // been set.
        File.WriteAllText(Path.Combine(content, "ToolSettings.json"), """{ "$type": "ToolSettings", "Value": 5 }""");
        Assert.Equal(5, ToolSettings.GlobalInstance!.Value);
        // Two reads give one object, so the asset is kept after the first load and not parsed
        // again.
        Assert.Same(ToolSettings.GlobalInstance, ToolSettings.GlobalInstance);
    }
}

public class SingletonRuntimeTests
{
    [Fact]
    public void Instance_NeverAnswersAComponentOfAnotherRuntime()
    {
        using var first = new TestWorld();
        first.Empty();
        var old = SingletonTests.Service.CreateIfDoesntExist();
        // The first world is still undisposed here, so the old component was not destroyed; it
        // must be ruled out because it belongs to another runtime.
        using var second = new TestWorld();
        second.Empty();
        Assert.Null(SingletonTests.Service.Instance);
        Assert.NotSame(old, SingletonTests.Service.CreateIfDoesntExist());
    }

    [Fact]
    public void MissingSettingsAsset_IsLookedForOncePerRuntime()
    {
        using var world = new TestWorld();
        // The failed lookup is remembered: five reads leave one message, where a repeated search
        // would leave five.
        for (var i = 0; i < 5; i++)
            Assert.Null(SingletonTests.ToolSettings.GlobalInstance);
        Assert.Single(world.Log.Messages(Engine.LogLevel.Info), m => m.Contains("ToolSettings"));
    }
}
