/*
 * Checks what EngineObject.Instantiate copies, what it shares and when the copy wakes. Most of the
 * tests that need a rich source call BuildTemplate, which wires a Holder with references inside
 * its tree, outside it and to an asset, then compare source and copy by identity. Holder counts
 * its Awake calls and records what it could see at that moment, so the order of copying and waking
 * shows up as plain numbers. The smaller tests build live objects for placement, component and
 * asset copies. A headless host with an active scene must exist before objects are made, and the
 * constructor arranges that.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Serialization;

public class InstantiateTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// xUnit constructs the class anew for each test, and the host field is initialised before this
    /// body runs, so a test starts with its own host and scene, and Dispose ends that host
    /// afterwards.
    /// </summary>
    public InstantiateTests() => host.Runtime.Scenes.CreateScene("Test");

    public void Dispose() => host.Dispose();

    private sealed class Settings : Asset
    {
        public int Value = 1;
    }

    private abstract class Part
    {
        public float Duration;
    }

    /// <summary>
    /// Stored in a List&lt;Part&gt;, so the copy has to keep the runtime type, not just the
    /// declared one, or End and Target would be lost.
    /// </summary>
    private sealed class MovePart : Part
    {
        public Vector3 End;
        public Transform? Target;
    }

    /// <summary>
    /// Each field stands for one case of copying: a reference inside the tree, one to another
    /// component, one outside, an asset, a polymorphic list, a dictionary, an event and a private
    /// serialized field.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public Transform? Inside;
        public Holder? Peer;
        public GameObject? Outside;
        public Settings? Config;
        public List<Part> Parts = new();
        public Dictionary<string, Transform> Named = new();
        public SceneEvent OnThing = new();
        [SerializeField] private int secret;
        public int RuntimeOnly;
        public int AwakeCount;

        public int Secret { get => secret; set => secret = value; }

        protected internal override void Awake()
        {
            AwakeCount++;
            // The copy must already carry its copied fields when it wakes.
            RuntimeOnly = Parts.Count;
        }
    }

    /// <summary>
    /// Builds the source tree: root "Log" with a Holder, and child "Model" with a second Holder as
    /// its peer. "Outside" is a separate object that is not under the root, so a reference to it
    /// must survive copying unchanged.
    /// </summary>
    private (GameObject root, Holder holder, GameObject child, GameObject outside, Settings settings) BuildTemplate()
    {
        var outside = new GameObject("Outside");
        var settings = new Settings { Value = 7 };
        var root = GameObject.CreateTemplate("Log");
        var child = new GameObject("Model", root.Transform);
        var holder = root.AddComponent<Holder>();
        var peer = child.AddComponent<Holder>();
        holder.Inside = child.Transform;
        holder.Peer = peer;
        holder.Outside = outside;
        holder.Config = settings;
        holder.Parts.Add(new MovePart { Duration = 2, End = Vector3.One, Target = child.Transform });
        holder.Named["model"] = child.Transform;
        holder.Secret = 42;
        // Differs on purpose from Parts.Count, which is 1. A copy that reads 1 has run Awake after
        // its list was filled; 99 would mean Awake did not run, and 0 that it ran too early.
        holder.RuntimeOnly = 99;
        holder.OnThing.AddListener(() => { });
        return (root, holder, child, outside, settings);
    }

    [Fact]
    public void Template_NeverWakes_AndItsCopyWakesWithCopiedFields()
    {
        var (root, holder, _, _, _) = BuildTemplate();
        Assert.Equal(0, holder.AwakeCount);

        var copy = EngineObject.Instantiate(root);
        var h = copy.GetComponent<Holder>()!;

        // Copying must not wake the source either, so its count is checked again after
        // Instantiate.
        Assert.Equal(0, holder.AwakeCount);
        Assert.Equal(1, h.AwakeCount);
        Assert.Equal(1, h.RuntimeOnly);
        Assert.Equal(42, h.Secret);
        Assert.Same(host.Runtime.Scenes.ActiveScene, copy.Scene);
        Assert.Contains(copy, host.Runtime.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void ReferencesInsideTheTree_PointToTheCopy_OutsideAndAssetsStay()
    {
        var (root, holder, child, outside, settings) = BuildTemplate();
        var copy = EngineObject.Instantiate(root);
        var h = copy.GetComponent<Holder>()!;
        var copiedChild = copy.Transform.GetChild(0);

        Assert.Same(copiedChild, h.Inside);
        Assert.Same(copiedChild.GameObject.GetComponent<Holder>(), h.Peer);
        Assert.NotSame(holder.Peer, h.Peer);
        Assert.Same(outside, h.Outside);
        Assert.Same(settings, h.Config);
        // The list gets new elements: same runtime type and Duration, but a different instance
        // whose Target is redirected to the copied child.
        var part = Assert.IsType<MovePart>(Assert.Single(h.Parts));
        Assert.NotSame(holder.Parts[0], part);
        Assert.Same(copiedChild, part.Target);
        Assert.Equal(2, part.Duration);
        Assert.Same(copiedChild, h.Named["model"]);
        // The listener added in BuildTemplate is not carried over to the copy's event.
        Assert.Equal(0, h.OnThing.ListenerCount);
        // Redirecting references must touch only the copy; the source still points to its own
        // child.
        Assert.Same(child.Transform, holder.Inside);
    }

    [Fact]
    public void CopyUnderParent_KeepsWorldOrLocalPlacement()
    {
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(0, 10, 0);
        var live = new GameObject("Live");
        live.Transform.Position = new Vector3(1, 2, 3);

        // With the world position kept, the copy stays at (1, 2, 3). Otherwise (1, 2, 3) is taken
        // as local, and the parent's (0, 10, 0) is added to give (1, 12, 3).
        var keptWorld = EngineObject.Instantiate(live, parent.Transform, worldPositionStays: true);
        var keptLocal = EngineObject.Instantiate(live, parent.Transform, worldPositionStays: false);

        Assert.Equal(new Vector3(1, 2, 3), keptWorld.Transform.Position);
        Assert.Equal(new Vector3(1, 12, 3), keptLocal.Transform.Position);
        Assert.Same(parent.Transform, keptLocal.Transform.Parent);
    }

    [Fact]
    public void CopyOfAComponent_AnswersTheSameComponentOfTheCopiedObject()
    {
        var live = new GameObject("Live");
        var child = new GameObject("Child", live.Transform);
        var h = child.AddComponent<Holder>();
        // Copying a component copies the object that carries it, and the result is the matching
        // component there. The copy does not inherit the source's parent, so "Child" comes out as
        // a root.
        var copy = EngineObject.Instantiate(h);
        Assert.NotSame(h, copy);
        Assert.Equal("Child", copy.GameObject.Name);
        Assert.Null(copy.Transform.Parent);
    }

    [Fact]
    public void InactiveTemplateRoot_GivesAnInactiveCopyThatWakesWhenActivated()
    {
        var (root, _, _, _, _) = BuildTemplate();
        // The root's inactive state is copied too, which puts off Awake until SetActive(true) on
        // the copy.
        root.SetActive(false);
        var copy = EngineObject.Instantiate(root);
        var h = copy.GetComponent<Holder>()!;
        Assert.False(copy.ActiveSelf);
        Assert.Equal(0, h.AwakeCount);
        copy.SetActive(true);
        Assert.Equal(1, h.AwakeCount);
    }

    [Fact]
    public void CopyOfAnAsset_IsANewAssetWithTheSameFields()
    {
        var settings = new Settings { Value = 5 };
        var copy = EngineObject.Instantiate(settings);
        Assert.NotSame(settings, copy);
        Assert.Equal(5, copy.Value);
    }
}
