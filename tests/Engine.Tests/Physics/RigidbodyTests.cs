/*
 * Covers how a Rigidbody moves and how its colliders follow: forces, kinematic and dynamic modes,
 * interpolation, ignored pairs, compound shapes and the stepping itself. Tests build objects with
 * the inherited Box helper, advance time through Host and read the result from transforms, bodies
 * or ray casts. A fixed step lasts 0.02 s, and most expected numbers derive from that and from
 * unit boxes. Changes made between steps are the usual subject, so whether a test steps before it
 * asserts is part of what it proves.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class RigidbodyTests : PhysicsFixture
{
    [Fact]
    public void DynamicBox_FallingOntoAStaticBox_ComesToRestOnTop()
    {
        Box("Ground", Vector3.Zero, size: new Vector3(10, 1, 10));
        var box = Box("Crate", new Vector3(0, 3, 0), Kind.Dynamic);
        var rb = box.GetComponent<Rigidbody>()!;

        Host.RunSeconds(4f);

        // The ground's top is at 0.5 and the crate's half height is 0.5, so it rests at 1, give or
        // take a small contact error.
        Assert.InRange(box.Transform.Position.Y, 0.97f, 1.03f);
        Assert.InRange(MathF.Abs(box.Transform.Position.X), 0f, 0.01f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"Still moving at {rb.Velocity}.");
    }

    [Fact]
    public void RestingBody_FallsAsleep_AndAForceWakesIt()
    {
        Box("Ground", Vector3.Zero, size: new Vector3(10, 1, 10));
        var rb = Box("Crate", new Vector3(0, 1.5f, 0), Kind.Dynamic).GetComponent<Rigidbody>()!;
        // Sleep has to be reached first, otherwise the wake-up below would prove nothing; the wait
        // is bounded at 6 s.
        Host.RunUntil("the crate sleeps", () => rb.IsSleeping, seconds: 6f);

        rb.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        Host.Step();

        Assert.False(rb.IsSleeping);
        // A speed of 5 over one step lifts the crate by about 0.1 from its rest at 1, less a
        // little gravity. Passing 1.05 shows that it moved in the very step that woke it.
        Assert.True(rb.Transform.Position.Y > 1.05f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(40f)]
    public void Impulse_ChangesVelocityAtOnce_ByImpulseOverMass(float mass)
    {
        var rb = Box("Half", new Vector3(0, 5, 0), Kind.Dynamic, mass: mass).GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(1, 0, 0);

        rb.AddForce(new Vector3(0, 10, 0), ForceMode.Impulse);

        // No step runs between the push and the reading, so an impulse must act on the velocity at
        // once. It also adds to it: the sideways speed of 1 stays, and for mass 2.5 the upward
        // speed becomes 10 / 2.5 = 4.
        Assert.Equal(1f, rb.Velocity.X, 5);
        Assert.Equal(10f / mass, rb.Velocity.Y, 4);
    }

    /// <summary>
    /// With a step of 0.02 s the rows come to 0.1, 0.2, 5 and 10. Mass 2 separates the modes that
    /// divide by mass from those that don't; with mass 1 they would agree in pairs.
    /// </summary>
    public static TheoryData<ForceMode, float, float> LinearModes => new()
    {
        // mode, mass, expected velocity change of a push of 10 along X
        { ForceMode.Force, 2f, 10f / 2f * 0.02f },
        { ForceMode.Acceleration, 2f, 10f * 0.02f },
        { ForceMode.Impulse, 2f, 10f / 2f },
        { ForceMode.VelocityChange, 2f, 10f },
    };

    [Theory]
    [MemberData(nameof(LinearModes))]
    public void ForceModes_ChangeVelocity_ByTheirOwnRule_OverOneStep(ForceMode mode, float mass, float expected)
    {
        var rb = Box("Body", Vector3.Zero, Kind.Dynamic, mass: mass).GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        Host.Step();
        // One step without a push proves that gravity is off, so the later change comes from the
        // force alone.
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.AddForce(new Vector3(10, 0, 0), mode);
        Host.Step();

        Assert.Equal(expected, rb.Velocity.X, 3);
        Assert.Equal(0f, rb.Velocity.Y, 5);
    }

    [Fact]
    public void ContinuousForce_ActsForOneStepOnly()
    {
        var rb = Box("Body", Vector3.Zero, Kind.Dynamic, mass: 4f).GetComponent<Rigidbody>()!;
        rb.UseGravity = false;

        rb.AddForce(new Vector3(0, 0, 8), ForceMode.Force);
        Host.RunFrames(5);

        // One step of the force gives 8 / 4 * 0.02 = 0.04. Were it kept over all five frames, the
        // speed would be 0.2.
        Assert.Equal(8f / 4f * 0.02f, rb.Velocity.Z, 3);
    }

    [Theory]
    [InlineData(ForceMode.VelocityChange)]
    [InlineData(ForceMode.Acceleration)]
    public void Torque_SpinsTheBody_AboutItsAxis(ForceMode mode)
    {
        var rb = Box("Body", Vector3.Zero, Kind.Dynamic).GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.AngularDrag = 0f;

        rb.AddTorque(new Vector3(0, 0, 3), mode);
        Host.Step();

        // Both modes ignore inertia: VelocityChange sets a spin of 3 directly, while Acceleration
        // works for one step and gives 0.06.
        var expected = mode == ForceMode.VelocityChange ? 3f : 3f * 0.02f;
        Assert.Equal(expected, rb.AngularVelocity.Z, 3);
        Assert.Equal(0f, rb.AngularVelocity.X, 4);
    }

    [Fact]
    public void AngularImpulse_ScalesWithInertia()
    {
        var small = Box("Small", Vector3.Zero, Kind.Dynamic, size: new Vector3(1)).GetComponent<Rigidbody>()!;
        var large = Box("Large", new Vector3(10, 0, 0), Kind.Dynamic, size: new Vector3(2)).GetComponent<Rigidbody>()!;

        small.AddTorque(Vector3.UnitY, ForceMode.Impulse);
        large.AddTorque(Vector3.UnitY, ForceMode.Impulse);

        // Same mass, twice the size: four times the inertia of a box (m (a² + b²) / 12).
        Assert.Equal(6f, small.AngularVelocity.Y, 2);
        Assert.Equal(1.5f, large.AngularVelocity.Y, 2);
    }

    [Fact]
    public void KinematicBody_FollowsItsTransform_AndIgnoresForces()
    {
        var go = Box("Carried", Vector3.Zero, Kind.Kinematic);
        var rb = go.GetComponent<Rigidbody>()!;

        // The impulse comes before the move, so any speed it left behind would show up as an
        // offset from the exact positions below.
        rb.AddForce(new Vector3(0, 100, 0), ForceMode.Impulse);
        go.Transform.Position = new Vector3(2, 0, 0);
        Host.Step();

        Assert.Equal(new Vector3(2, 0, 0), rb.Position);
        Assert.Equal(new Vector3(2, 0, 0), go.Transform.Position);
        Assert.True(PhysicsWorld.Of(Host.Runtime).Raycast(new Vector3(2, 5, 0), -Vector3.UnitY, out var hit));
        // The collider must have moved along with the body: from Y 5 down to the box top at 0.5 is
        // 4.5.
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Fact]
    public void KinematicBody_PushesADynamicBodyOutOfItsWay()
    {
        var pusher = Box("Pusher", new Vector3(-2, 0.5f, 0), Kind.Kinematic);
        var crate = Box("Crate", new Vector3(0, 0.5f, 0), Kind.Dynamic);
        // There is no floor here, so gravity would drop the crate out of the pusher's path.
        crate.GetComponent<Rigidbody>()!.UseGravity = false;

        for (var i = 0; i < 50; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0, 0);
            Host.Step();
        }

        // The pusher ends at 0.5, having met the crate when it reached -1. Two unit boxes that
        // just touch have centres 1 apart; 0.9 allows for some penetration.
        Assert.True(crate.Transform.Position.X > pusher.Transform.Position.X + 0.9f, $"Crate at {crate.Transform.Position}, pusher at {pusher.Transform.Position}.");
    }

    [Fact]
    public void SwitchingToDynamic_KeepsTheBodyWhereItIs_AndLetsItFall()
    {
        var go = Box("Half", new Vector3(0, 5, 0), Kind.Kinematic);
        var rb = go.GetComponent<Rigidbody>()!;
        Host.RunFrames(3);
        // While kinematic, the body must hold its height exactly, without any tolerance.
        Assert.Equal(5f, go.Transform.Position.Y);

        rb.IsKinematic = false;
        rb.AddForce(new Vector3(3, 0, 0), ForceMode.VelocityChange);
        Host.RunFrames(10);

        // Ten steps last 0.2 s: at speed 3 that is 0.6 along X, together with a fall of 0.15 to
        // 0.3. A body that jumped on switching, or took up the three kinematic frames as fall
        // time, would leave these ranges.
        Assert.InRange(go.Transform.Position.Y, 4.7f, 4.85f);
        Assert.InRange(go.Transform.Position.X, 0.55f, 0.65f);
    }

    [Fact]
    public void SwitchingAFallingBodyToKinematic_StopsItWhereItIs()
    {
        var go = Box("Log", new Vector3(0, 10, 0), Kind.Dynamic);
        var rb = go.GetComponent<Rigidbody>()!;
        Host.RunFrames(10);

        rb.IsKinematic = true;
        // Read after the switch and before the next step, so that the switch itself is the moment
        // at which motion has to end.
        var y = go.Transform.Position.Y;
        Host.RunFrames(10);

        Assert.Equal(y, go.Transform.Position.Y, 4);
        Assert.Equal(y, rb.Position.Y, 4);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void MovingADynamicBodysTransform_TeleportsTheBody()
    {
        var go = Box("Half", new Vector3(0, 5, 0), Kind.Dynamic);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Velocity = new Vector3(1, 0, 0);
        Host.RunFrames(2);

        go.Transform.Position = new Vector3(10, 10, 10);
        Host.Step();

        // The body starts from the new place and then moves for one step, 10 + 1 * 0.02. A
        // teleport therefore keeps the velocity, and the simulation must not write the old
        // position back over the transform.
        Assert.Equal(10.02f, go.Transform.Position.X, 3);
        Assert.Equal(10f, go.Transform.Position.Y, 3);
        Assert.Equal(1f, rb.Velocity.X, 3);
    }

    [Fact]
    public void OffCentreCollider_PutsTheCentreOfMassThere_SoTheBodyFallsWithoutSpinning()
    {
        var go = new GameObject("Half");
        go.Transform.Position = new Vector3(0, 5, 0);
        go.AddComponent<BoxCollider>().Center = new Vector3(2, 0, 0);
        var rb = go.AddComponent<Rigidbody>();

        Host.RunFrames(40);

        // The centre of mass is local to the object, so the height of 5 does not appear in it.
        // Were the body to turn about it, the object's origin, 2 units away, would swing and its X
        // would change.
        Assert.Equal(new Vector3(2, 0, 0), rb.CenterOfMass);
        Assert.True(rb.AngularVelocity.Length() < 1e-3f);
        Assert.Equal(0f, go.Transform.Position.X, 3);
        Assert.True(go.Transform.Position.Y < 4f);
    }

    [Theory]
    [InlineData(RigidbodyInterpolation.None, 0.04f)]
    [InlineData(RigidbodyInterpolation.Interpolate, 0.02f + 0.02f * 2f / 3f)]
    [InlineData(RigidbodyInterpolation.Extrapolate, 0.04f + 0.02f * 2f / 3f)]
    public void Interpolation_DecidesWhatTheTransformShowsBetweenSteps(RigidbodyInterpolation mode, float expectedX)
    {
        // 75 frames a second against 50 steps: after four frames two steps ran and two thirds of a step are pending.
        Host.FrameStep = 1f / 75f;
        var go = Box("Mover", Vector3.Zero, Kind.Dynamic);
        var rb = go.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.Interpolation = mode;
        rb.Velocity = new Vector3(1, 0, 0);

        Host.RunFrames(4);

        Assert.Equal(2, World.StepCount);
        // Four frames of 1/75 s make 0.0533 s: two steps reach 0.04 and 0.0133 s remains.
        // Interpolate shows two thirds of the way from 0.02 to 0.04, about 0.0333; Extrapolate
        // runs on past 0.04 to about 0.0533.
        Assert.Equal(expectedX, go.Transform.Position.X, 3);
        // The mode changes only what the transform shows; the body keeps the position of the last
        // step.
        Assert.Equal(0.04f, rb.Position.X, 3);
    }

    [Fact]
    public void DisablingTheBody_LeavesItsColliderStaticWhereItIs()
    {
        var go = Box("Crate", new Vector3(0, 5, 0), Kind.Dynamic);
        var rb = go.GetComponent<Rigidbody>()!;
        var box = go.GetComponent<BoxCollider>()!;
        Host.RunFrames(10);

        EngineObject.Destroy(rb);
        // The body is destroyed here, not merely disabled, and the step lets the world take that
        // in before the height is read.
        Host.Step();
        var y = go.Transform.Position.Y;
        Host.RunFrames(10);

        Assert.Null(box.AttachedRigidbody);
        Assert.Equal(y, go.Transform.Position.Y);
        Assert.Equal(0, World.BodyCount);
        // The body is gone, but its collider stays as one shape of its own that rays still find at
        // the height reached.
        Assert.Equal(1, World.ShapeCount);
        Assert.True(World.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var hit));
        Assert.Same(box, hit.Collider);
    }

    [Fact]
    public void ScalingAMovingKinematicBody_RebuildsItsShape_WhereTheTransformIs()
    {
        var go = Box("Carried", Vector3.Zero, Kind.Kinematic);
        Host.Step();
        go.Transform.Position = new Vector3(1, 0, 0);
        Host.Step();

        // Position and scale change within the same step, so the shape is rebuilt while the body
        // is on its way. It must end at 3, neither at the earlier 1 nor somewhere between.
        go.Transform.Position = new Vector3(3, 0, 0);
        go.Transform.LocalScale = new Vector3(1, 4, 1);
        Host.Step();

        Assert.Equal(new Vector3(3, 0, 0), go.GetComponent<Rigidbody>()!.Position);
        Assert.True(World.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, out var hit));
        // A unit box scaled by 4 in height reaches up to Y 2. A shape count of 1 then shows that
        // the old shape was taken out.
        Assert.Equal(2f, hit.Point.Y, 3);
        Assert.Equal(1, World.ShapeCount);
    }

    /// <summary>
    /// Near 5000, neighbouring floats lie about 0.0005 apart, so an offset worked out from world
    /// positions wobbles as the carrier moves and turns. Such noise must not be taken for a change
    /// of shape, since that would mean rebuilding in steady motion.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(5000f)]
    public void SteadyMotion_RebuildsNoShape_EvenFarFromTheOrigin(float distance)
    {
        var carrier = Box("Carrier", new Vector3(distance, 0, 0), Kind.Kinematic);
        carrier.Transform.EulerAngles = new Vector3(0, 33, 0);
        var part = new GameObject("Part", carrier.Transform);
        part.Transform.LocalPosition = new Vector3(0, 1.5f, 0.25f);
        part.AddComponent<BoxCollider>();
        Box("Static", new Vector3(distance, -3, 0)).Transform.EulerAngles = new Vector3(10, 20, 30);
        Host.RunFrames(2);
        // Taken after two frames, so the first builds are not counted.
        var rebuilds = World.RebuildCount;

        for (var i = 0; i < 30; i++)
        {
            carrier.Transform.Position += new Vector3(0.37f, 0, 0.11f);
            carrier.Transform.Rotate(new Vector3(0, 7, 0));
            Host.Step();
        }

        Assert.Equal(rebuilds, World.RebuildCount);
    }

    [Fact]
    public void IgnoredPair_PassesThrough_WhileOthersStillCollide()
    {
        var floor = Box("Floor", Vector3.Zero, size: new Vector3(10, 1, 10)).GetComponent<BoxCollider>()!;
        var ghost = Box("Ghost", new Vector3(-2, 2, 0), Kind.Dynamic);
        var solid = Box("Solid", new Vector3(2, 2, 0), Kind.Dynamic);
        World.IgnoreCollision(floor, ghost.GetComponent<BoxCollider>()!);

        Host.RunSeconds(1.5f);

        // The pair was registered as floor and ghost but is looked up the other way round: the
        // order must not matter. The solid crate shows that the floor still carries others.
        Assert.True(World.GetIgnoreCollision(ghost.GetComponent<BoxCollider>()!, floor));
        Assert.True(ghost.Transform.Position.Y < -2f);
        Assert.InRange(solid.Transform.Position.Y, 0.95f, 1.05f);
    }

    [Fact]
    public void IgnoredLayers_PassThrough()
    {
        Box("Floor", Vector3.Zero, size: new Vector3(10, 1, 10)).Layer = 3;
        var crate = Box("Crate", new Vector3(0, 2, 0), Kind.Dynamic);
        crate.Layer = 5;
        World.IgnoreLayerCollision(3, 5);

        Host.RunSeconds(1.5f);

        // Asked with the layers swapped, since the rule holds in both directions.
        Assert.True(World.GetIgnoreLayerCollision(5, 3));
        Assert.True(crate.Transform.Position.Y < -2f);
    }

    [Fact]
    public void TriggerFlippedToSolid_StartsCarryingTheBody()
    {
        var floor = Box("Floor", Vector3.Zero, trigger: true, size: new Vector3(10, 1, 10)).GetComponent<BoxCollider>()!;
        var crate = Box("Crate", new Vector3(0, 3, 0), Kind.Dynamic);
        // A few steps let the world take the floor in as a trigger, while the crate is still well
        // above it. Flipping it then has to change an existing shape.
        Host.RunFrames(5);

        floor.IsTrigger = false;
        Host.RunSeconds(2f);

        Assert.InRange(crate.Transform.Position.Y, 0.95f, 1.05f);
    }

    [Fact]
    public void FixedUpdate_RunsBeforeEachStep_AtTheFixedRate()
    {
        // Sixty frames of 1/60 s make one second, or 50 steps, so some frames run no step at all.
        Host.FrameStep = 1f / 60f;
        var counter = new GameObject("Counter").AddComponent<StepCounter>();
        counter.World = World;

        Host.RunFrames(60);

        Assert.Equal(50, World.StepCount);
        Assert.Equal(50, counter.Calls);
        // The listener reads the step count on each call. Seeing 0 to 49, not 1 to 50, proves that
        // FixedUpdate comes before the step it belongs to.
        Assert.Equal(Enumerable.Range(0, 50).Select(i => (long)i), counter.StepsSeen);
    }

    [Fact]
    public void ALongFrame_TakesAtMostTheCatchUpLimit()
    {
        World.MaxStepsPerFrame = 3;
        // The clock's own cap is raised so that the full second arrives and only the world's limit
        // is at work.
        Host.Runtime.Clock.MaximumDeltaTime = 10f;
        Host.FrameStep = 1f;

        Host.Step();

        Assert.Equal(3, World.StepCount);
        // A second is worth 50 steps, of which three run. The rest is dropped: if it were kept,
        // the following frames would go on running at the limit to catch up.
        Assert.True(World.PendingTime < Host.Runtime.Clock.FixedDeltaTime);
    }

    [Fact]
    public void ObjectScale_AppliesToTheColliderAndItsMass()
    {
        var floor = Box("Floor", Vector3.Zero);
        floor.Transform.LocalScale = new Vector3(10, 2, 10);
        var crate = Box("Crate", new Vector3(3, 4, 3), Kind.Dynamic);

        Host.RunSeconds(3f);

        // Scaled by 2 in height, the floor's top is at 1 and the crate rests at 1.5. At X and Z 3
        // it lands only if the width scales too, as an unscaled floor ends at 0.5.
        Assert.InRange(crate.Transform.Position.Y, 1.45f, 1.55f);
    }

    [Fact]
    public void ChangingTheBoxSizeAtRunTime_ReshapesIt()
    {
        var floor = Box("Floor", Vector3.Zero, size: new Vector3(10, 1, 10)).GetComponent<BoxCollider>()!;
        var crate = Box("Crate", new Vector3(0, 4, 0), Kind.Dynamic);
        Host.RunSeconds(2f);

        floor.Size = new Vector3(10, 3, 10);
        // Three units high and centred at -1, the floor again ends at 0.5, so the crate should
        // still rest at 1. Taking over only the size would lift it to 2, only the move would drop
        // it to 0.
        floor.Transform.Position = new Vector3(0, -1, 0);
        Host.RunSeconds(2f);

        Assert.InRange(crate.Transform.Position.Y, 0.95f, 1.05f);
    }

    [Fact]
    public void CompoundBody_FallsAsOneAndRestsOnItsLowestPart()
    {
        Box("Ground", Vector3.Zero, size: new Vector3(10, 1, 10));
        var root = new GameObject("Root");
        root.Transform.Position = new Vector3(0, 4, 0);
        root.AddComponent<BoxCollider>();
        var leg = new GameObject("Leg", root.Transform);
        leg.Transform.LocalPosition = new Vector3(0, -1, 0);
        leg.AddComponent<BoxCollider>().Size = new Vector3(3, 1, 3);
        // The body is added last and must gather the colliders already there, including the one on
        // the child.
        var rb = root.AddComponent<Rigidbody>();

        Host.RunSeconds(3f);

        Assert.Same(rb, leg.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // The leg rests with its centre at 1, and the root sits one unit above it.
        Assert.InRange(root.Transform.Position.Y, 1.95f, 2.05f);
        Assert.InRange(leg.Transform.Position.Y, 0.95f, 1.05f);
    }

    [Fact]
    public void Reparenting_MovesAColliderIntoAndOutOfABody()
    {
        var carrier = Box("Carrier", new Vector3(0, 10, 0), Kind.Kinematic);
        var part = Box("Part", new Vector3(5, 0, 0)).GetComponent<BoxCollider>()!;
        Assert.Null(part.AttachedRigidbody);

        part.Transform.SetParent(carrier.Transform);
        // The attachment changes at once on reparenting, without a step.
        Assert.Same(carrier.GetComponent<Rigidbody>(), part.AttachedRigidbody);
        carrier.Transform.Position = new Vector3(0, 30, 0);
        Host.Step();
        Assert.True(World.Raycast(new Vector3(5, 50, 0), -Vector3.UnitY, out var carried));
        // Reparenting keeps the world position, so the part hangs 10 below the carrier: at 30 it
        // lies at 20, with its top at 20.5. At X 5 the ray passes the carrier by.
        Assert.Equal(20.5f, carried.Point.Y, 3);

        part.Transform.SetParent(null);
        carrier.Transform.Position = new Vector3(0, 60, 0);
        Host.Step();

        Assert.Null(part.AttachedRigidbody);
        Assert.True(World.Raycast(new Vector3(5, 50, 0), -Vector3.UnitY, out var left));
        // Once detached, the part stays at its last height while the carrier moves on to 60.
        Assert.Equal(20.5f, left.Point.Y, 3);
    }

    /// <summary>
    /// Records the step count at each fixed update; World must be set before the first frame runs.
    /// </summary>
    private sealed class StepCounter : Behaviour
    {
        public PhysicsWorld? World;
        public int Calls;
        public readonly List<long> StepsSeen = new();

        protected internal override void FixedUpdate()
        {
            Calls++;
            StepsSeen.Add(World!.StepCount);
        }
    }
}
