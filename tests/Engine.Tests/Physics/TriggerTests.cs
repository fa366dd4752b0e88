/*
 * Checks the enter and exit moments that overlapping colliders send when at least one of the two
 * is a trigger. A test attaches TriggerLog to the objects of interest, moves or changes a
 * collider, runs frames and compares the recorded list as a whole, so repeated, missing and
 * misordered moments all fail. Entries have the form "enter:Name", with the name of the other
 * collider's object. The small behaviours at the end react inside an enter moment, to test changes
 * made while moments are being delivered.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class TriggerTests : PhysicsFixture
{
    /// <summary>
    /// No row has a dynamic body, and two pair static with static, so overlaps must be found even
    /// where no body moves by simulation. In each row at least one side is a trigger.
    /// </summary>
    public static TheoryData<Kind, bool, Kind, bool> MovingPairs => new()
    {
        // mover kind, mover is trigger, volume kind, volume is trigger
        { Kind.Kinematic, true, Kind.Static, true },
        { Kind.Kinematic, true, Kind.Static, false },
        { Kind.Kinematic, false, Kind.Static, true },
        { Kind.Static, true, Kind.Static, false },
        { Kind.Static, false, Kind.Static, true },
        { Kind.Kinematic, true, Kind.Kinematic, true },
    };

    [Theory]
    [MemberData(nameof(MovingPairs))]
    public void EnterAndExit_FireOnceEach_WhenMovedThroughAVolume(Kind moverKind, bool moverTrigger, Kind volumeKind, bool volumeTrigger)
    {
        var volume = Box("Volume", new Vector3(0, 0, 0), volumeKind, volumeTrigger);
        var mover = Box("Mover", new Vector3(-5, 0, 0), moverKind, moverTrigger, size: new Vector3(0.5f));
        var volumeLog = volume.AddComponent<TriggerLog>();
        var moverLog = mover.AddComponent<TriggerLog>();
        Host.RunFrames(3);

        // Half sizes of 0.5 and 0.25 mean that the two overlap while X is within 0.75 of zero,
        // which holds for several steps in a row. A quarter is exact in binary, so the loop does
        // reach 5.
        for (var x = -5f; x <= 5f; x += 0.25f)
        {
            mover.Transform.Position = new Vector3(x, 0, 0);
            Host.Step();
        }

        // Both sides are told, whichever of them is the trigger.
        Assert.Equal(["enter:Mover", "exit:Mover"], volumeLog.Events);
        Assert.Equal(["enter:Volume", "exit:Volume"], moverLog.Events);
    }

    [Fact]
    public void DynamicBody_FallingThroughATrigger_EntersExitsAndIsNotStopped()
    {
        var trigger = Box("Hazard", Vector3.Zero, trigger: true, size: new Vector3(4, 1, 4));
        var log = trigger.AddComponent<TriggerLog>();
        var falling = Box("Log", new Vector3(0, 3, 0), Kind.Dynamic);

        Host.RunSeconds(2f);

        Assert.Equal(["enter:Log", "exit:Log"], log.Events);
        // Having passed -3, the body was reported but not held up by the trigger.
        Assert.True(falling.Transform.Position.Y < -3f, $"The body stopped at {falling.Transform.Position}.");
    }

    /// <summary>
    /// The collider sits on the child and the body on its parent, so the moment has two receivers
    /// on the moving side.
    /// </summary>
    [Fact]
    public void Moments_ReachTheBodysObject_WhenTheColliderIsOnAChild()
    {
        var volume = Box("Volume", Vector3.Zero, trigger: true);
        var carrier = new GameObject("Carrier");
        carrier.Transform.Position = new Vector3(-5, 0, 0);
        var rb = carrier.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var child = new GameObject("Part", carrier.Transform);
        child.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        var carrierLog = carrier.AddComponent<TriggerLog>();
        var childLog = child.AddComponent<TriggerLog>();
        var volumeLog = volume.AddComponent<TriggerLog>();
        Host.Step();

        carrier.Transform.Position = Vector3.Zero;
        Host.RunFrames(3);

        Assert.Same(rb, child.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Equal(["enter:Volume"], carrierLog.Events);
        Assert.Equal(["enter:Volume"], childLog.Events);
        // The volume is given the collider that entered, so it sees the child's name and not that
        // of the body's object.
        Assert.Equal(["enter:Part"], volumeLog.Events);
    }

    /// <summary>
    /// Public because the public theory method below takes it as a parameter.
    /// </summary>
    public enum Removal
    {
        DisableCollider,
        DeactivateObject,
        DestroyObject,
    }

    [Theory]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateObject)]
    [InlineData(Removal.DestroyObject)]
    public void Exit_FiresOnce_WhenAColliderInsideGoesAway(Removal removal)
    {
        var volume = Box("Volume", Vector3.Zero, trigger: true, size: new Vector3(3));
        var log = volume.AddComponent<TriggerLog>();
        var inside = Box("Inside", Vector3.Zero, Kind.Kinematic);
        Host.RunFrames(2);
        // The overlap must be on record before the removal; otherwise there would be nothing to
        // end.
        Assert.Equal(["enter:Inside"], log.Events);

        switch (removal)
        {
            case Removal.DisableCollider:
                inside.GetComponent<BoxCollider>()!.Enabled = false;
                break;
            case Removal.DeactivateObject:
                inside.SetActive(false);
                break;
            case Removal.DestroyObject:
                EngineObject.Destroy(inside);
                break;
        }
        // Several frames run, so an exit sent again while the collider is absent would be noticed.
        // With DestroyObject, the exit must still be able to name the object that went away.
        Host.RunFrames(5);

        Assert.Equal(["enter:Inside", "exit:Inside"], log.Events);
    }

    [Fact]
    public void Reenabling_AColliderStillInside_EntersAgain()
    {
        var volume = Box("Volume", Vector3.Zero, trigger: true, size: new Vector3(3));
        var log = volume.AddComponent<TriggerLog>();
        var inside = Box("Inside", Vector3.Zero, Kind.Kinematic).GetComponent<BoxCollider>()!;
        Host.RunFrames(2);

        inside.Enabled = false;
        Host.RunFrames(2);
        inside.Enabled = true;
        Host.RunFrames(2);

        // Disabling forgets the overlap, so enabling in the same place counts as a new entry
        // although nothing has moved.
        Assert.Equal(["enter:Inside", "exit:Inside", "enter:Inside"], log.Events);
    }

    [Fact]
    public void FlippingTheOnlyTrigger_ToSolid_EndsTheOverlap_AndBackStartsIt()
    {
        var solid = Box("Ground", Vector3.Zero, size: new Vector3(3));
        var log = solid.AddComponent<TriggerLog>();
        var carried = Box("Carried", Vector3.Zero, Kind.Kinematic, trigger: true).GetComponent<BoxCollider>()!;
        Host.RunFrames(2);

        // With this flag off neither collider is a trigger, so the overlap ends although the two
        // still share the same space.
        carried.IsTrigger = false;
        Host.RunFrames(2);
        carried.IsTrigger = true;
        Host.RunFrames(2);

        Assert.Equal(["enter:Carried", "exit:Carried", "enter:Carried"], log.Events);
    }

    [Fact]
    public void Enter_IsNotRepeated_WhileTheOverlapLasts()
    {
        var volume = Box("Volume", Vector3.Zero, trigger: true, size: new Vector3(3));
        var log = volume.AddComponent<TriggerLog>();
        var inside = Box("Inside", Vector3.Zero, Kind.Kinematic);

        for (var i = 0; i < 30; i++)
        {
            // The sine keeps X within 0.5, so the inner box reaches at most 1.0 in a volume that
            // ends at 1.5. It moves at nearly every step but does not leave.
            inside.Transform.Position = new Vector3(MathF.Sin(i * 0.3f) * 0.5f, 0, 0);
            Host.Step();
        }

        Assert.Equal(["enter:Inside"], log.Events);
    }

    [Fact]
    public void ACutPlaneCreatedInsideAnEnterMoment_ReportsTheColliderAlreadyThere()
    {
        var hazard = Box("Hazard", Vector3.Zero, trigger: true, size: new Vector3(2));
        var spawner = hazard.AddComponent<SpawnsCutPlane>();
        var log = Box("Log", new Vector3(-5, 0, 0), Kind.Kinematic, trigger: true);
        Host.Step();

        log.Transform.Position = Vector3.Zero;
        // The plane comes into being during delivery of the first overlap, and further frames give
        // the world time to find its own overlaps.
        Host.RunFrames(3);

        Assert.NotNull(spawner.Plane);
        // The plane overlaps both the hazard and the log. Which of them is reported first is left
        // open, so the events are sorted before comparing.
        Assert.Equal(["enter:Hazard", "enter:Log"], spawner.Plane!.GetComponent<TriggerLog>()!.Events.Order());
    }

    [Fact]
    public void IgnoredPair_ReportsNoOverlap()
    {
        var volume = Box("Volume", Vector3.Zero, trigger: true, size: new Vector3(3));
        var log = volume.AddComponent<TriggerLog>();
        var inside = Box("Inside", new Vector3(5, 0, 0), Kind.Kinematic);
        // Set while the two are still apart, so that no overlap is on record when the box moves
        // in.
        World.IgnoreCollision(volume.GetComponent<BoxCollider>()!, inside.GetComponent<BoxCollider>()!);

        inside.Transform.Position = Vector3.Zero;
        Host.RunFrames(3);

        Assert.Empty(log.Events);
    }

    [Fact]
    public void AThrowingListener_IsLogged_AndTheOthersStillHear_EvenWhenOneDestroysTheIntruder()
    {
        var volume = Box("Volume", Vector3.Zero, trigger: true, size: new Vector3(3));
        var thrower = volume.AddComponent<Throws>();
        volume.AddComponent<DestroysIntruder>();
        // The log is added last, behind the listener that throws and the one that destroys the
        // intruder, to show that neither keeps the moment from it.
        var log = volume.AddComponent<TriggerLog>();
        var intruder = Box("Intruder", new Vector3(5, 0, 0), Kind.Kinematic);
        Host.Step();

        intruder.Transform.Position = Vector3.Zero;
        Host.RunFrames(4);

        Assert.True(intruder.IsDestroyed);
        // The exit follows because the intruder was destroyed, and it still carries its name.
        Assert.Equal(["enter:Intruder", "exit:Intruder"], log.Events);
        // Exactly one error is expected: the thrower overrides only the enter moment, so the exit
        // adds none. The entry's context points to the component that failed.
        var error = Assert.Single(Host.Runtime.LogMemory.Entries, e => e.Level == LogLevel.Error);
        Assert.Same(thrower, error.Context);
    }

    [Fact]
    public void DisabledListener_HearsNothing()
    {
        var volume = Box("Volume", Vector3.Zero, trigger: true, size: new Vector3(3));
        var log = volume.AddComponent<TriggerLog>();
        // Switched off before the other box exists, so it is disabled when the overlap begins.
        log.Enabled = false;

        Box("Inside", Vector3.Zero, Kind.Kinematic);
        Host.RunFrames(3);

        Assert.Empty(log.Events);
    }

    private sealed class Throws : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("listener failed");
    }

    private sealed class DestroysIntruder : Behaviour
    {
        /// <summary>
        /// Destroys the other object in the middle of delivery, while listeners after this one are
        /// still waiting for the same moment.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => EngineObject.Destroy(other.GameObject);
    }

    private sealed class SpawnsCutPlane : Behaviour
    {
        public GameObject? Plane;

        protected internal override void OnTriggerEnter(Collider other)
        {
            // The new plane is a trigger inside this very volume, so its own arrival can raise
            // another enter here. Without this check each plane could spawn the next.
            if (Plane is not null)
                return;
            // As a child without an offset, the plane lies at the centre of the volume, where the
            // log has just arrived.
            Plane = new GameObject("Cut Plane", Transform);
            Plane.AddComponent<BoxCollider>().IsTrigger = true;
            Plane.AddComponent<TriggerLog>();
        }
    }
}
