/*
 * Pins down when the moments of a Behaviour run, from Awake to OnDestroy, as objects are switched,
 * nested, changed and destroyed. Recorder components write entries such as "r.Awake" to a shared
 * static list, and tests compare that list after advancing frames with host.Step. Hooks on the
 * recorders act in the middle of a moment to provoke the harder orders. The second class uses the
 * same method for the order of updates among several objects.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1 });
    private readonly List<string> calls = new();

    public LifecycleTests()
    {
        host.Runtime.Scenes.CreateScene("Test");
        // The sink is static, so it must point at this test's own list before a recorder is added.
        Recorder.Sink = calls;
    }

    public void Dispose()
    {
        host.Dispose();
        // Cleared after the host is disposed, because a static field would otherwise keep the list
        // alive and collect entries beyond this test.
        Recorder.Sink = null;
    }

    private sealed class Recorder : Behaviour
    {
        public static List<string>? Sink;
        public string Id = "r";
        public Action<Recorder>? OnAwake;
        public Action<Recorder>? OnEnabled;
        public Action<Recorder>? OnStarted;

        private void Add(string what) => Sink?.Add($"{Id}.{what}");

        /// <summary>
        /// The entry is written before the hook runs, so whatever the hook sets off stands after
        /// its own moment in the list.
        /// </summary>
        protected internal override void Awake() { Add("Awake"); OnAwake?.Invoke(this); }
        protected internal override void OnEnable() { Add("OnEnable"); OnEnabled?.Invoke(this); }
        protected internal override void Start() { Add("Start"); OnStarted?.Invoke(this); }
        protected internal override void Update() => Add("Update");
        protected internal override void LateUpdate() => Add("LateUpdate");
        protected internal override void OnDisable() => Add("OnDisable");
        protected internal override void OnDestroy() => Add("OnDestroy");
    }

    [Fact]
    public void Moments_RunInOrder_FromAddToDestroy()
    {
        var go = new GameObject("A");
        go.AddComponent<Recorder>();
        // Awake and OnEnable run inside AddComponent on an active object; Start waits for the
        // first frame.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, calls);

        host.Step();
        host.Step();
        Object_Destroy(go);
        // Destroy only marks the object. The third frame still updates it, and OnDisable and
        // OnDestroy follow after LateUpdate.
        Assert.False(go.IsDestroyed);
        host.Step();

        Assert.Equal(new[]
        {
            "r.Awake", "r.OnEnable",
            "r.Start", "r.Update", "r.LateUpdate",
            "r.Update", "r.LateUpdate",
            "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy",
        }, calls);
        Assert.True(go.IsDestroyed);
        Assert.False(go.Exists());
    }

    private static void Object_Destroy(EngineObject o) => EngineObject.Destroy(o);

    [Fact]
    public void InactiveObject_WakesOnlyWhenFirstActivated_AndDisableEnableFollowActivity()
    {
        var parent = new GameObject("P");
        var child = new GameObject("C", parent.Transform);
        // Only the parent is switched; the child follows through the hierarchy. Its component
        // wakes at the first activation and not again at the second, which brings OnEnable alone.
        parent.SetActive(false);
        child.AddComponent<Recorder>();
        Assert.Empty(calls);

        parent.SetActive(true);
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.OnDisable", "r.OnEnable" }, calls);
    }

    [Fact]
    public void DisabledComponent_StillWakes_ButStartsOnlyOnceEnabled()
    {
        var go = new GameObject("A");
        // With the object off, AddComponent does not wake the recorder, which leaves room to clear
        // Enabled before Awake.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Enabled = false;
        go.SetActive(true);
        host.Step();
        // Awake depends on the object being active, while OnEnable, Start and the updates also
        // need the component to be enabled.
        Assert.Equal(new[] { "r.Awake" }, calls);

        r.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.Update", "r.LateUpdate" }, calls);
    }

    [Fact]
    public void DeactivatingInsideAwake_SkipsEnable_AndLaterComponentsStayAsleep()
    {
        var go = new GameObject("A");
        go.SetActive(false);
        go.AddComponent<Recorder>().OnAwake = r => r.GameObject.SetActive(false);
        go.AddComponent<Recorder>().Id = "second";
        go.SetActive(true);

        // The first recorder switches its object off during Awake, so its own OnEnable is skipped
        // and the second recorder is not reached.
        Assert.Equal(new[] { "r.Awake" }, calls);
        Assert.False(go.ActiveSelf);

        go.SetActive(true);
        // Activation picks up where it broke off: the first recorder gets the OnEnable it missed,
        // without a second Awake, and only then does the second wake.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "second.Awake", "second.OnEnable" }, calls);
    }

    [Fact]
    public void ActivatingAnotherObjectInsideOnEnable_RunsItsMomentsInsideTheCall()
    {
        var other = new GameObject("B");
        other.SetActive(false);
        other.AddComponent<Recorder>().Id = "b";
        var go = new GameObject("A");
        go.SetActive(false);
        go.AddComponent<Recorder>().OnEnabled = _ => other.SetActive(true);
        go.SetActive(true);

        // The moments of B run nested in the SetActive call made by A's hook and are not put off
        // to a later frame.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "b.Awake", "b.OnEnable" }, calls);
    }

    [Fact]
    public void ComponentAddedDuringUpdate_StartsAndUpdatesFromTheNextFrame()
    {
        var go = new GameObject("A");
        var spawner = go.AddComponent<Spawner>();
        host.Step();
        Assert.NotNull(spawner.Spawned);
        // The counter was added in the middle of the update pass, and that pass must not take it
        // in; its first update comes with the next step.
        Assert.Equal(0, spawner.Spawned!.Updates);
        host.Step();
        Assert.Equal(1, spawner.Spawned.Updates);
    }

    private sealed class Counter : Behaviour
    {
        public int Updates;
        public bool Started;
        protected internal override void Start() => Started = true;
        protected internal override void Update() => Updates++;
    }

    private sealed class Spawner : Behaviour
    {
        public Counter? Spawned;
        /// <summary>
        /// The ??= keeps it to one counter, however many frames run.
        /// </summary>
        protected internal override void Update() => Spawned ??= GameObject.AddComponent<Counter>();
    }

    [Fact]
    public void DestroyedComponent_KeepsItsObject_AndLeavesAtEndOfFrame()
    {
        var go = new GameObject("A");
        var r = go.AddComponent<Recorder>();
        EngineObject.Destroy(r);
        // A second Destroy on the same component changes nothing: OnDestroy is still expected
        // exactly once.
        EngineObject.Destroy(r);
        // Until the end of the frame the marked component can still be found on its object.
        Assert.Same(r, go.GetComponent<Recorder>());
        host.Step();
        Assert.Null(go.GetComponent<Recorder>());
        Assert.True(r.IsDestroyed);
        Assert.False(go.IsDestroyed);
        Assert.Single(calls, "r.OnDestroy");
    }

    [Fact]
    public void DestroyingParent_DestroysChildren_AndLeavesTheSceneRoots()
    {
        var parent = new GameObject("P");
        var child = new GameObject("C", parent.Transform);
        child.AddComponent<Recorder>();
        EngineObject.Destroy(parent);
        host.Step();
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(parent, host.Runtime.Scenes.ActiveScene.RootObjects);
        Assert.Contains("r.OnDestroy", calls);
    }

    // Ways for "r" to be on its way out before its first frame; "first" is a neighbour queued before it.
    public static TheoryData<string> DestroyedBeforeFirstFrame => new()
    {
        "itself in its wake", "its object in its wake", "its parent object", "by a neighbour's start",
    };

    [Theory]
    [MemberData(nameof(DestroyedBeforeFirstFrame))]
    public void ComponentDestroyedBeforeItsFirstFrame_NeverStartsNorUpdates(string how)
    {
        var parent = new GameObject("P");
        // Made before "r", so that its Start comes earlier in the same frame. In the last case it
        // destroys "r" when that one is already waiting for its own Start.
        var first = new GameObject("First").AddComponent<Recorder>();
        first.Id = "first";
        calls.Clear();
        var go = new GameObject("A", parent.Transform);
        // Keeps "r" asleep until the hooks are in place; it wakes in the SetActive call below.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        switch (how)
        {
            case "itself in its wake":
                r.OnAwake = self => EngineObject.Destroy(self);
                break;
            case "its object in its wake":
                r.OnAwake = self => EngineObject.Destroy(self.GameObject);
                break;
            case "its parent object":
                // The parent is already marked when the object is activated. It still wakes as
                // usual, since destruction takes effect at the end of the frame.
                EngineObject.Destroy(parent);
                break;
            default:
                first.OnStarted = _ => EngineObject.Destroy(r);
                break;
        }
        go.SetActive(true);

        host.Step();
        host.Step();

        // The same four entries hold for each way of leaving: OnEnable still runs after a Destroy
        // during Awake, but Start and Update must not appear. The "r." filter leaves the
        // neighbour's entries out.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.OnDisable", "r.OnDestroy" }, calls.Where(c => c.StartsWith("r.")));
        // Shows that the frame did run, so the missing Start of "r" is not just a frame that never
        // happened.
        Assert.Contains("first.Start", calls);
        Assert.True(r.IsDestroyed);
    }

    [Fact]
    public void StartedComponent_SwitchedOffAndOnOverSeveralFrames_StartsOnce_AndUpdatesOnlyWhileOn()
    {
        var r = new GameObject("A").AddComponent<Recorder>();
        host.Step();
        r.Enabled = false;
        host.Step();
        host.Step();
        r.Enabled = true;
        host.Step();
        r.GameObject.SetActive(false);
        host.Step();
        r.GameObject.SetActive(true);
        host.Step();

        Assert.Single(calls, "r.Start");
        // Of the seven moments of switching and stepping, three frames find the recorder on: the
        // first, the one after Enabled returns, and the last. Disabling the component and
        // deactivating its object each give one OnDisable.
        Assert.Equal(3, calls.Count(c => c == "r.Update"));
        Assert.Equal(2, calls.Count(c => c == "r.OnDisable"));
    }

    [Fact]
    public void ExceptionInUpdate_IsLogged_AndOtherComponentsStillUpdate()
    {
        var go = new GameObject("A");
        go.AddComponent<Thrower>();
        var counter = go.AddComponent<Counter>();
        host.Step();
        // The thrower is added first and so is due before the counter; its exception must not end
        // the pass.
        Assert.Equal(1, counter.Updates);
        Assert.Contains(host.Runtime.LogMemory.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Lookups_FollowHierarchyOrder_AndRespectInactive()
    {
        var root = new GameObject("Root");
        var a = new GameObject("A", root.Transform);
        var a1 = new GameObject("A1", a.Transform);
        var b = new GameObject("B", root.Transform);
        var ca = a.AddComponent<Counter>();
        var ca1 = a1.AddComponent<Counter>();
        var cb = b.AddComponent<Counter>();
        a1.SetActive(false);

        Assert.Equal(new[] { ca, cb }, root.GetComponentsInChildren<Counter>());
        // The order is depth first: A, then its child A1, then B. Going level by level would put B
        // before A1.
        Assert.Equal(new[] { ca, ca1, cb }, root.GetComponentsInChildren<Counter>(includeInactive: true));
        Assert.Same(ca1, a1.GetComponentInParent<Counter>(includeInactive: true));
        // A1 is inactive, so without includeInactive the search passes over its own counter and
        // climbs to the one on A.
        Assert.Same(ca, a1.GetComponentInParent<Counter>());
        Assert.Equal(new[] { ca, cb }, host.Runtime.FindObjectsOfType<Counter>());
        Assert.Same(b, GameObject.Find("B"));
        Assert.Null(GameObject.Find("A1"));
    }
}

public class UpdateOrderTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> order = new();

    public UpdateOrderTests() => host.Runtime.Scenes.CreateScene("Test");

    public void Dispose() => host.Dispose();

    private sealed class Named : Behaviour
    {
        public List<string>? Order;
        public Action? DuringUpdate;

        protected internal override void Update()
        {
            // The entry is written before the hook runs, so the list shows the order of turns and
            // not the effects of the hook.
            Order!.Add(Name);
            DuringUpdate?.Invoke();
        }
    }

    private Named Make(string name)
    {
        var n = new GameObject(name).AddComponent<Named>();
        n.Order = order;
        return n;
    }

    [Fact]
    public void ComponentSwitchedOffAndOnDuringThePass_KeepsItsUpdateAndItsPlace()
    {
        var a = Make("A");
        var b = Make("B");
        var c = Make("C");
        // Runs during A's turn, while B is still waiting for its own. If switching took B out of
        // the pass and appended it again, B would lose its turn or come after C.
        a.DuringUpdate = () => { b.Enabled = false; b.Enabled = true; };
        host.Step();
        // Drops the first frame, in which the components also start, and compares two later ones.
        order.Clear();

        host.Step();
        host.Step();

        Assert.Equal(new[] { "A", "B", "C", "A", "B", "C" }, order);
    }
}
