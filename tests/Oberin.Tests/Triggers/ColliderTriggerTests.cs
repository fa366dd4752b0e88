/*
 * Tests which colliders a trigger reports entering and leaving, and that StayingColliders agrees
 * with those reports. A test sets up a volume named "Blade" at the origin with comparers, lets
 * Record turn its events into strings such as "blade enter Log", and then moves objects in and out
 * with MoveTo. These setup helpers, Events and Host are inherited from TriggerFixture. The
 * comparer theory looks its cases up by name in Cases, while later tests cover changes made while
 * a collider is inside, switching off, allocation and misconfigured comparers.
 */
using System.Numerics;
using Engine;
using Oberin.ColliderTrigger;

namespace Oberin.Tests.Triggers;

using ColliderTrigger = Oberin.ColliderTrigger.ColliderTrigger;
using IComparer = Oberin.ColliderTrigger.IComparer;

public sealed class ColliderTriggerTests : TriggerFixture
{
    /// <summary>
    /// Each name maps to a factory and an action that prepares the mover, so every run gets a fresh
    /// comparer. In the layer cases, (1 &lt;&lt; 3) | (1 &lt;&lt; 8) has bit 8 set and accepts
    /// layer 8; -1 has all 32 bits set and accepts even layer 31; 0 has none and refuses even layer
    /// 0.
    /// </summary>
    private static readonly Dictionary<string, (Func<IComparer> Comparer, Action<GameObject> Dress)> Cases = new()
    {
        ["component on the object"] = (() => new ComponentComparer { ComponentType = typeof(Carried) }, m => m.AddComponent<Carried>()),
        ["component missing"] = (() => new ComponentComparer { ComponentType = typeof(Carried) }, _ => { }),
        ["component by interface"] = (() => new ComponentComparer { ComponentType = typeof(ICarriedMarker) }, m => m.AddComponent<MarkedCarried>()),
        ["no component type"] = (() => new ComponentComparer(), m => m.AddComponent<Carried>()),
        ["component on a child, children not included"] = (() => new ComponentComparer { ComponentType = typeof(Carried) }, m => Child(m).AddComponent<Carried>()),
        ["component on a child, children included"] = (() => new ComponentComparer { ComponentType = typeof(Carried), IncludeChildren = true }, m => Child(Child(m)).AddComponent<Carried>()),
        ["component on an inactive child, children included"] = (() => new ComponentComparer { ComponentType = typeof(Carried), IncludeChildren = true }, m => Inactive(Child(m)).AddComponent<Carried>()),
        ["component on a parent, parents not included"] = (() => new ComponentComparer { ComponentType = typeof(Carried), IncludeChildren = true }, m => Parent(m).AddComponent<Carried>()),
        ["component on a parent, parents included"] = (() => new ComponentComparer { ComponentType = typeof(Carried), IncludeParents = true }, m => Parent(Parent(m)).AddComponent<Carried>()),
        ["layer in the mask"] = (() => new LayerComparer { LayerMask = (1 << 3) | (1 << 8) }, m => m.Layer = 8),
        ["layer outside the mask"] = (() => new LayerComparer { LayerMask = 1 << 3 }, m => m.Layer = 4),
        ["every layer"] = (() => new LayerComparer { LayerMask = -1 }, m => m.Layer = 31),
        ["no layer"] = (() => new LayerComparer { LayerMask = 0 }, m => m.Layer = 0),
        ["tag matches"] = (() => new TagComparer { Tag = "Log" }, m => m.Tag = "Log"),
        ["tag differs"] = (() => new TagComparer { Tag = "Log" }, m => m.Tag = "Player"),
        ["tag differs in case"] = (() => new TagComparer { Tag = "Log" }, m => m.Tag = "log"),
    };

    /// <summary>
    /// The names must match the keys of Cases exactly, or the lookup throws; a new case needs an
    /// entry in both. The accepted child and parent cases put the component two levels away, so a
    /// search of the nearest level alone would fail them.
    /// </summary>
    public static TheoryData<string, bool> ComparerCases => new()
    {
        { "component on the object", true },
        { "component missing", false },
        { "component by interface", true },
        { "no component type", false },
        { "component on a child, children not included", false },
        { "component on a child, children included", true },
        { "component on an inactive child, children included", false },
        { "component on a parent, parents not included", false },
        { "component on a parent, parents included", true },
        { "layer in the mask", true },
        { "layer outside the mask", false },
        { "every layer", true },
        { "no layer", false },
        { "tag matches", true },
        { "tag differs", false },
        { "tag differs in case", false },
    };

    private static GameObject Child(GameObject go) => new(go.Name + " child", go.Transform);

    /// <summary>
    /// The parent is first moved to the object's place and the object then keeps its world
    /// position, so adding it moves nothing. It returns the new parent, so Parent(Parent(m))
    /// returns the grandparent of m.
    /// </summary>
    private static GameObject Parent(GameObject go)
    {
        var parent = new GameObject(go.Name + " parent");
        parent.Transform.Position = go.Transform.Position;
        go.Transform.SetParent(parent.Transform, worldPositionStays: true);
        return parent;
    }

    /// <summary>
    /// Returns the same object so that the component can be added in one expression, after the
    /// object has been switched off.
    /// </summary>
    private static GameObject Inactive(GameObject go)
    {
        go.SetActive(false);
        return go;
    }

    [Theory]
    [MemberData(nameof(ComparerCases))]
    public void Comparer_DecidesWhetherAColliderIsReported_OnEnterAndOnExit(string name, bool accepted)
    {
        var (comparer, dress) = Cases[name];
        var trigger = Trigger(Volume("Blade", Vector3.Zero), comparer());
        Record(trigger, "blade");
        var log = Mover();
        // The mover is prepared before it enters, so the comparer sees its final tag, layer and
        // family on entry.
        dress(log);
        Host.RunFrames(3);

        MoveTo(log, Vector3.Zero);
        Assert.Equal(accepted ? ["blade enter Log"] : [], Events);
        // Membership must match the verdict: a refused collider is neither reported nor kept, even
        // while it is inside the volume.
        Assert.Equal(accepted, trigger.StayingColliders.Contains(log.GetComponent<Engine.Physics.Collider>()!));
        MoveTo(log, Far);
        // The event list is checked whole, so a repeated enter or an exit without an enter would
        // fail as well.
        Assert.Equal(accepted ? ["blade enter Log", "blade exit Log"] : [], Events);
        Assert.Empty(trigger.StayingColliders);
    }

    [Fact]
    public void AnEmptyListOfComparers_ReportsNothing()
    {
        // No comparers are passed. An empty list accepts nothing, rather than letting everything
        // through.
        var trigger = Trigger(Volume("Blade", Vector3.Zero));
        Record(trigger, "blade");
        var log = Mover();

        MoveTo(log, Vector3.Zero);
        MoveTo(log, Far);

        Assert.Empty(Events);
        Assert.Empty(trigger.StayingColliders);
    }

    [Fact]
    public void TheFirstAcceptingComparer_Decides_AndTheRestAreNotAsked()
    {
        var refusing = new ScriptedComparer(false);
        var first = new ScriptedComparer(true);
        var second = new ScriptedComparer(true);
        // The order matters: the refusing one is asked and passed over, the first accepting one
        // ends the search, and the second is never reached, giving the counts 1, 1 and 0.
        var trigger = Trigger(Volume("Blade", Vector3.Zero), refusing, first, second);
        Record(trigger, "blade");
        var log = Mover();

        MoveTo(log, Vector3.Zero);

        Assert.Equal(["blade enter Log"], Events);
        Assert.Equal(1, refusing.Calls);
        Assert.Equal(1, first.Calls);
        Assert.Equal(0, second.Calls);
        // One entry although two of the comparers would have accepted the collider.
        Assert.Single(trigger.StayingColliders);
    }

    public static TheoryData<string> ChangesInside => new() { "retagged", "taken off its carrier" };

    [Theory]
    [MemberData(nameof(ChangesInside))]
    public void AColliderThatNoLongerMatchesInside_StillGetsItsExit(string change)
    {
        // Two ways in, one for each change: the tag lets in a retagged log, and the search through
        // parents lets in a log carried by the stack.
        var trigger = Trigger(Volume("Blade", Vector3.Zero), new TagComparer { Tag = "Log" }, new ComponentComparer { ComponentType = typeof(Carried), IncludeParents = true });
        Record(trigger, "blade");
        var log = Mover();
        var stack = new GameObject("Stack");
        stack.AddComponent<Carried>();
        if (change == "retagged")
            log.Tag = "Log";
        else
            log.Transform.SetParent(stack.Transform);
        MoveTo(log, Vector3.Zero);

        // After this neither comparer accepts the log: "Cut" is not the wanted tag, and the new
        // parent carries no component. The exit must therefore rest on the collider having been
        // let in, not on asking again.
        if (change == "retagged")
            log.Tag = "Cut";
        else
            log.Transform.SetParent(new GameObject("Splittable Parent").Transform);
        MoveTo(log, Far);

        Assert.Equal(["blade enter Log", "blade exit Log"], Events);
        Assert.Empty(trigger.StayingColliders);
    }

    [Fact]
    public void AColliderLetInOnlyAfterItEntered_GetsNoExitWithoutAnEnter()
    {
        var trigger = Trigger(Volume("Blade", Vector3.Zero), new TagComparer { Tag = "Log" });
        Record(trigger, "blade");
        var log = Mover();
        MoveTo(log, Vector3.Zero);

        // The log would match from here on, but it was refused on entry, so its leaving must stay
        // silent.
        log.Tag = "Log";
        MoveTo(log, Far);

        Assert.Empty(Events);
    }

    [Fact]
    public void AColliderDestroyedInside_IsReportedLeaving()
    {
        var trigger = Trigger(Volume("Blade", Vector3.Zero), new ComponentComparer { ComponentType = typeof(Carried) });
        Record(trigger, "blade");
        var log = Mover();
        log.AddComponent<Carried>();
        MoveTo(log, Vector3.Zero);

        EngineObject.Destroy(log);
        // The object never moves out, so the exit has to come from its removal, within these
        // frames.
        Host.RunFrames(3);

        Assert.Equal(["blade enter Log", "blade exit Log"], Events);
        Assert.Empty(trigger.StayingColliders);
    }

    [Fact]
    public void ASwitchedOffTrigger_ReportsNothing()
    {
        var trigger = Trigger(Volume("Blade", Vector3.Zero), new ScriptedComparer(true));
        Record(trigger, "blade");
        // Switched off before the mover arrives, so even a comparer that accepts everything leads
        // to no report.
        trigger.Enabled = false;
        var log = Mover();

        MoveTo(log, Vector3.Zero);

        Assert.Empty(Events);
    }

    // A blade wide enough for two, which "First" and then "Second" enter.
    private (ColliderTrigger Trigger, GameObject First, GameObject Second) TwoEnteringAWideBlade()
    {
        // A width of 3 spans x from -1.5 to 1.5, so movers at -1 and 1 are inside together. They
        // enter one after the other, which fixes the order of the events.
        var trigger = Trigger(Volume("Blade", Vector3.Zero, size: new Vector3(3, 1, 1)), new ScriptedComparer(true));
        Record(trigger, "blade");
        var first = Mover("First");
        var second = Mover("Second");
        MoveTo(first, new Vector3(-1, 0, 0));
        MoveTo(second, new Vector3(1, 0, 0));
        return (trigger, first, second);
    }

    public static TheoryData<string> SwitchesOff => new() { "component", "object" };

    /// <summary>
    /// "component" disables only the trigger; any other value deactivates its whole object. Both
    /// ways must lead to the same reports.
    /// </summary>
    internal static void Switch(ColliderTrigger trigger, string how, bool on)
    {
        if (how == "component")
            trigger.Enabled = on;
        else
            trigger.GameObject.SetActive(on);
    }

    [Theory]
    [MemberData(nameof(SwitchesOff))]
    public void SwitchingOffWithCollidersInside_ReportsThemLeaving_SoTheNextEntryIsAFirstOne(string how)
    {
        var (trigger, first, second) = TwoEnteringAWideBlade();

        Switch(trigger, how, on: false);
        // Checked without stepping a frame: the exits are reported during the switch itself, in
        // the order in which the colliders entered.
        Assert.Equal(["blade enter First", "blade enter Second", "blade exit First", "blade exit Second"], Events);
        Assert.Empty(trigger.StayingColliders);
        // Both leave while the trigger is off, so it is empty when switched on again and their
        // leaving adds no second exit.
        MoveTo(first, Far);
        MoveTo(second, Far);
        Switch(trigger, how, on: true);
        MoveTo(first, Vector3.Zero);
        MoveTo(first, Far);

        Assert.Equal(["blade enter First", "blade enter Second", "blade exit First", "blade exit Second", "blade enter First", "blade exit First"], Events);
        Assert.Empty(trigger.StayingColliders);
    }

    [Fact]
    public void SeveralColliders_AreTrackedEachOnItsOwn()
    {
        var (trigger, first, second) = TwoEnteringAWideBlade();

        MoveTo(first, Far);

        Assert.Equal(["blade enter First", "blade enter Second", "blade exit First"], Events);
        // First's exit must not take Second out of the set.
        Assert.Equal([second.GetComponent<Engine.Physics.Collider>()!], trigger.StayingColliders);
    }

    [Fact]
    public void CollidersPassingInAndOut_AllocateNothingOnceWarm()
    {
        // The tag comparer is listed first, so a mover not tagged "Player" makes the search
        // through parents run too and both comparers are measured.
        var trigger = Trigger(Volume("Blade", Vector3.Zero), new TagComparer { Tag = "Player" }, new ComponentComparer { ComponentType = typeof(Carried), IncludeParents = true });
        var entered = 0;
        // Counts instead of calling Record, whose strings would allocate by themselves.
        trigger.OnEnter.AddListener(_ => entered++);
        var log = Mover();
        log.AddComponent<Carried>();
        // One pass in and out before measuring, so that allocations made only on first use are not
        // counted.
        MoveTo(log, Vector3.Zero);
        MoveTo(log, Far);

        var bytes = HeadlessHost.AllocatedBytesDuring(() =>
        {
            for (var i = 0; i < 10; i++)
            {
                MoveTo(log, Vector3.Zero);
                MoveTo(log, Far);
            }
        });
        Assert.Equal(0, bytes);
        // One entry from the warm-up and ten from the loop. This proves that the measured moves
        // really reached the trigger.
        Assert.Equal(11, entered);
    }

    /// <summary>
    /// The messages name Comparers[1] because the test puts the comparer in the middle of three.
    /// The rows are a null entry, one with no type, and one whose type is not a component.
    /// </summary>
    public static TheoryData<IComparer?, string> MisconfiguredComparers => new()
    {
        { null, "ColliderTrigger 'Blade': Comparers[1] is empty; it accepts nothing." },
        { new ComponentComparer(), "ColliderTrigger 'Blade': Comparers[1] (ComponentComparer) names no ComponentType; it accepts nothing." },
        { new ComponentComparer { ComponentType = typeof(string) }, "ColliderTrigger 'Blade': Comparers[1] (ComponentComparer) names String, which is not a component type; it accepts nothing." },
    };

    [Theory]
    [MemberData(nameof(MisconfiguredComparers))]
    public void AMisconfiguredComparer_IsReportedWhenTheTriggerWakes_AndTheOthersStillWork(IComparer? comparer, string error)
    {
        var volume = Volume("Blade", Vector3.Zero);
        // Switched off while the list is filled, because the comparers are checked when the
        // trigger wakes.
        volume.SetActive(false);
        var trigger = volume.AddComponent<ColliderTrigger>();
        // The log matches only the last entry, so it is reported only if the search gets past the
        // bad one.
        trigger.Comparers.AddRange([new TagComparer { Tag = "Player" }, comparer, new TagComparer { Tag = "Log" }]);
        volume.SetActive(true);
        Record(trigger, "blade");
        var log = Mover();
        log.Tag = "Log";

        MoveTo(log, Vector3.Zero);

        // Exactly one error in all: using the bad comparer on entry must not report it again.
        Assert.Equal([error], World.Errors);
        Assert.Equal(["blade enter Log"], Events);
    }

    [Fact]
    public void WellFormedComparers_WakeWithoutComplaint()
    {
        var volume = Volume("Blade", Vector3.Zero);
        volume.SetActive(false);
        var trigger = volume.AddComponent<ColliderTrigger>();
        // An interface is a valid ComponentType, and layer and tag comparers left at their
        // defaults are not reported either.
        trigger.Comparers.AddRange([new ComponentComparer { ComponentType = typeof(ICarriedMarker) }, new ComponentComparer { ComponentType = typeof(Carried) }, new LayerComparer(), new TagComparer()]);
        volume.SetActive(true);

        Assert.Empty(World.Errors);
    }
}
