/*
 * Checks that a CompositeColliderTrigger reports several trigger volumes as one: an object enters
 * when the first volume takes it in and exits when the last one lets it go. Composite builds a
 * root with two child volumes, and its listeners write to the fixture's Events list. The tests
 * place movers by hand with MoveTo, which also runs the physics, and compare the list, order
 * included, with what they expect. Volumes are unit cubes and movers 0.2 cubes, so along x they
 * overlap when their centres are less than 0.6 apart.
 */
using System.Numerics;
using Engine;
using Oberin.ColliderTrigger;

namespace Oberin.Tests.Triggers;

using ColliderTrigger = Oberin.ColliderTrigger.ColliderTrigger;

public sealed class CompositeColliderTriggerTests : TriggerFixture
{
    /// <summary>
    /// The root is inactive while it is put together, so the composite wakes only once both
    /// volumes, their comparers and its own listeners are in place. Both volumes let in only what
    /// is tagged "Log".
    /// </summary>
    private CompositeColliderTrigger Composite(out ColliderTrigger left, out ColliderTrigger right, Vector3 rightAt)
    {
        var root = new GameObject("Saw");
        root.SetActive(false);
        left = Trigger(Volume("Left", Vector3.Zero, root.Transform), new TagComparer { Tag = "Log" });
        right = Trigger(Volume("Right", rightAt, root.Transform), new TagComparer { Tag = "Log" });
        var composite = root.AddComponent<CompositeColliderTrigger>();
        composite.OnEnter.AddListener(c => Events.Add($"saw enter {c.GameObject.Name}"));
        composite.OnExit.AddListener(c => Events.Add($"saw exit {c.GameObject.Name}"));
        root.SetActive(true);
        return composite;
    }

    [Fact]
    public void EnteringTwoOverlappingVolumes_IsOneEnter_AndLeavingTheLastIsOneExit()
    {
        // Left reaches a mover with x between -0.6 and 0.6, right one between 0.2 and 1.4, so the
        // stops at -0.4, 0.4 and 1.2 are left only, both, and right only.
        var composite = Composite(out _, out _, rightAt: new Vector3(0.8f, 0, 0));
        var log = Mover();
        log.Tag = "Log";
        Host.RunFrames(3);

        MoveTo(log, new Vector3(-0.4f, 0, 0));
        MoveTo(log, new Vector3(0.4f, 0, 0));
        Assert.Equal(["saw enter Log"], Events);
        // Two volumes hold the log here, yet it is listed once.
        Assert.Single(composite.StayingColliders);
        MoveTo(log, new Vector3(1.2f, 0, 0));
        Assert.Equal(["saw enter Log"], Events);
        MoveTo(log, Far);

        Assert.Equal(["saw enter Log", "saw exit Log"], Events);
        Assert.Empty(composite.StayingColliders);
    }

    [Fact]
    public void CrossingStraightFromOneVolumeIntoATouchingOne_NeitherLeavesNorEntersAgain()
    {
        // The composite stays silent during the crossing because the right volume's enter arrives
        // before the left one's exit, so at no moment is the log in neither.
        Composite(out var left, out var right, rightAt: new Vector3(1.1f, 0, 0));
        Record(left, "left");
        Record(right, "right");
        var log = Mover();
        log.Tag = "Log";

        MoveTo(log, new Vector3(0.2f, 0, 0));
        // One physics step sees it in the left volume only, the next in the right only.
        MoveTo(log, new Vector3(1.1f, 0, 0));
        MoveTo(log, Far);

        // The composite listens first: it woke before the recorders were added.
        Assert.Equal(["saw enter Log", "left enter Log", "right enter Log", "left exit Log", "saw exit Log", "right exit Log"], Events);
    }

    [Theory]
    [MemberData(nameof(ColliderTriggerTests.SwitchesOff), MemberType = typeof(ColliderTriggerTests))]
    public void AVolumeSwitchedOffWithALogInside_LetsTheCompositeReportItLeaving_AndEnteringAgain(string how)
    {
        // The right volume is 3 away and out of reach, so switching off the left one leaves the
        // log in no volume.
        var composite = Composite(out var left, out _, rightAt: new Vector3(3f, 0, 0));
        var log = Mover();
        log.Tag = "Log";
        MoveTo(log, Vector3.Zero);

        ColliderTriggerTests.Switch(left, how, on: false);
        Assert.Equal(["saw enter Log", "saw exit Log"], Events);
        // The log moves away while the volume is off, so the second enter comes from a new
        // arrival, not from a log already inside at switching on.
        MoveTo(log, Far);
        ColliderTriggerTests.Switch(left, how, on: true);
        MoveTo(log, Vector3.Zero);
        MoveTo(log, Far);

        Assert.Equal(["saw enter Log", "saw exit Log", "saw enter Log", "saw exit Log"], Events);
        Assert.Empty(composite.StayingColliders);
    }

    [Fact]
    public void AVolumeSwitchedOff_WhileTheLogIsAlsoInAnother_IsNoExitOfTheComposite()
    {
        var composite = Composite(out var left, out _, rightAt: new Vector3(0.8f, 0, 0));
        var log = Mover();
        log.Tag = "Log";
        // At 0.4 both volumes hold the log, so the right one still has it when the left is
        // disabled.
        MoveTo(log, new Vector3(0.4f, 0, 0));

        left.Enabled = false;
        Assert.Equal(["saw enter Log"], Events);
        MoveTo(log, Far);

        Assert.Equal(["saw enter Log", "saw exit Log"], Events);
        Assert.Empty(composite.StayingColliders);
    }

    [Fact]
    public void OnlyWhatAVolumeLetsIn_ReachesTheComposite()
    {
        Composite(out _, out _, rightAt: new Vector3(0.8f, 0, 0));
        var player = Mover("Player");
        player.Tag = "Player";

        MoveTo(player, new Vector3(0.4f, 0, 0));
        MoveTo(player, Far);

        Assert.Empty(Events);
    }

    [Fact]
    public void TwoCollidersInTheComposite_EachLeaveOnTheirOwn()
    {
        Composite(out _, out _, rightAt: new Vector3(3f, 0, 0));
        var first = Mover("First");
        var second = Mover("Second");
        first.Tag = second.Tag = "Log";

        MoveTo(first, Vector3.Zero);
        MoveTo(second, new Vector3(3f, 0, 0));
        // First joins Second in the right volume, 0.3 aside in z so the two 0.2 boxes don't
        // overlap. Second's exit must then leave First inside.
        MoveTo(first, new Vector3(3f, 0, 0.3f));
        MoveTo(second, Far);
        MoveTo(first, Far);

        Assert.Equal(["saw enter First", "saw enter Second", "saw exit Second", "saw exit First"], Events);
    }

    [Fact]
    public void TheVolumes_AreTheTriggersOnItsObjectAndBelowIt_SwitchedOffOnesIncluded()
    {
        var root = Volume("Saw", Vector3.Zero);
        root.SetActive(false);
        var own = Trigger(root);
        var child = Trigger(Volume("Child", Vector3.Zero, root.Transform));
        var offChild = Volume("Off", Vector3.Zero, root.Transform);
        var off = Trigger(offChild);
        // This child stays inactive even after the root is switched on, so finding its trigger in
        // the list shows that inactive objects are searched too.
        offChild.SetActive(false);
        var composite = root.AddComponent<CompositeColliderTrigger>();
        var outsider = Trigger(Volume("Elsewhere", Vector3.Zero));
        root.SetActive(true);

        Assert.Equal([own, child, off], composite.ColliderTriggers);
        Assert.DoesNotContain(outsider, composite.ColliderTriggers);
    }
}
