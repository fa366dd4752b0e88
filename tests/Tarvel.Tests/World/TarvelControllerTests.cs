/*
 * Drives a whole character frame by frame in a headless host and checks the controller's run,
 * finish, reset, fall and power-up behaviour. Tests generate a path and build the character on it,
 * then call StartRun and hold or release the pointer, which is what changes the speed. State is
 * read back from the controller, its movement and its log stack, which the fixture shares with the
 * tests. The comparer at the end lets lists of heights be compared within a tolerance.
 */
using System.Numerics;
using Engine;
using Tarvel.Tests.Paths;
using Tarvel.World;

namespace Tarvel.Tests.World;

public class TarvelControllerTests : IDisposable
{
    private readonly RunnerFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// The path has to be generated first, because Character hands the network's manager to the
    /// controller and resets it onto the path.
    /// </summary>
    private TarvelController Straight(float length = 40f, int logs = 3)
    {
        fixture.Generate(PathNetworkFixture.Straight(length));
        return fixture.Character(logs);
    }

    [Fact]
    public void HeldPointer_RaisesTheSpeedTowardsMaxWithoutOvershoot_AndReleaseBringsItBackToRest()
    {
        var controller = Straight(400f);
        var movement = controller.Movement;
        controller.StartRun();
        var rising = new List<float>();
        var falling = new List<float>();

        fixture.Host.Input.Hold();
        // One sample is taken after each frame, so the lists hold every speed the character had
        // and a single bad frame shows up.
        for (var i = 0; i < 60; i++)
        {
            fixture.Host.Step();
            rising.Add(movement.currentSpeed);
        }
        fixture.Host.Input.Release();
        for (var i = 0; i < 60; i++)
        {
            fixture.Host.Step();
            falling.Add(movement.currentSpeed);
        }

        // Smooth: the first frame does not jump to the top speed, and nothing ever passes it or comes back below 0.
        Assert.InRange(rising[0], 0.01f, movement.MaxSpeed * 0.5f);
        // Zipping the list with itself shifted by one pairs each frame with the next, 59 pairs
        // from 60 samples. Equal neighbours pass, since the speed may level off near its limit.
        Assert.All(rising.Zip(rising.Skip(1)), p => Assert.True(p.Second >= p.First, $"{p.First} then {p.Second}"));
        Assert.All(rising, s => Assert.True(s <= movement.MaxSpeed));
        Assert.InRange(rising[^1], movement.MaxSpeed * 0.99f, movement.MaxSpeed);
        Assert.All(falling.Zip(falling.Skip(1)), p => Assert.True(p.Second <= p.First, $"{p.First} then {p.Second}"));
        Assert.All(falling, s => Assert.True(s >= 0f));
        Assert.InRange(falling[^1], 0f, 0.01f);
    }

    [Fact]
    public void Disabled_TheCharacterNeverMoves()
    {
        // StartRun is deliberately left out here: the pointer is held, yet the controller is not
        // enabled, so position and distance must stay exactly equal.
        var controller = Straight();
        var at = controller.Transform.Position;

        fixture.Host.Input.Hold();
        fixture.Host.RunFrames(30);

        Assert.Equal(controller.StartDistance, controller.Movement.Distance);
        Assert.Equal(at, controller.Transform.Position);
        Assert.Equal(0f, controller.Movement.currentSpeed);
    }

    public static TheoryData<float, int> FinishOffsets => new()
    {
        // Resting at an offset from the finish line of a 40 long path: frames of 10 that raise the finish.
        { -0.01f, 0 },
        { 0f, 0 },
        { 0.01f, 10 },
    };

    [Theory]
    [MemberData(nameof(FinishOffsets))]
    public void OnReachFinish_IsRaisedInEveryFrameThatEndsStrictlyBeyondTheLine(float offset, int expected)
    {
        var controller = Straight();
        var raised = 0;
        controller.OnReachFinish.AddListener(() => raised++);
        // The character is put at its place before the run starts and no pointer is held, so it
        // rests there for all ten frames. At 40.01 the event comes once per frame, ten times in
        // all; at exactly 40 it does not come.
        controller.Movement.MoveToDistance(40f + offset);
        controller.StartRun();

        fixture.Host.RunFrames(10);

        Assert.Equal(expected, raised);
        Assert.Equal(expected > 0, controller.isOnFinishLine);
    }

    [Fact]
    public void Reset_WhileRunning_KeepsTheLoop_AndStandsTheCharacterAtRestAtTheStartDistance()
    {
        var controller = Straight();
        var resets = 0;
        // Character has already reset the controller while building it, so listening only from
        // here makes the expected count exactly one.
        controller.OnReset.AddListener(() => resets++);
        controller.StartRun();
        fixture.Host.Input.Hold();
        fixture.Host.RunFrames(20);
        // The pointer is released before the reset, otherwise the frames run at the end would
        // speed the character up again and hide any leftover speed.
        fixture.Host.Input.Release();

        controller.Reset();

        Assert.Equal(1, resets);
        Assert.True(controller.isEnabled);
        Assert.Equal(0f, controller.Movement.currentSpeed);
        Assert.Equal(0f, controller.Movement.velocity);
        Assert.Equal(controller.StartDistance, controller.Movement.Distance);
        Assert.Equal(3, controller.LogStack.StackCount);
        // Nothing held: the character stays where it was put instead of coasting on the last run's speed.
        fixture.Host.RunFrames(30);
        Assert.Equal(controller.StartDistance, controller.Movement.Distance);
    }

    [Fact]
    public void Reset_AfterTheFinishLine_SendsTheNextRunsLogsToBridgesAgain()
    {
        // Two logs of 0.75 make a gap from 8 to 9.5, so a run to 11 is past it and needs two of
        // the four logs, leaving two.
        fixture.Generate(PathNetworkFixture.Straight(20, new Tarvel.Paths.Hole(8f, 2)));
        var controller = fixture.Character(4);
        // Starting half a unit beyond the end of the path makes a single frame set the finish
        // flag, which the reset must then clear for logs to be laid again.
        controller.Movement.MoveToDistance(20.5f);
        controller.StartRun();
        fixture.Host.Step();
        Assert.True(controller.isOnFinishLine);

        controller.Reset();
        fixture.Host.Input.Hold();
        fixture.Host.RunUntil("past the gap", () => controller.Movement.Distance > 11f);

        Assert.False(controller.isOnFinishLine);
        Assert.Equal(2, fixture.Manager.Bridges.Bridges[0].CurrentLogs);
        Assert.Equal(2, controller.LogStack.StackCount);
    }

    [Fact]
    public void Fall_DropsTheBodyUnderPhysics_AndStopsEveryStackUpdate()
    {
        // A turn, so that a running stack would lean, and a gap, so that it would lay logs.
        fixture.Generate(PathNetworkFixture.Straight(6), PathNetworkFixture.Turn(60f), PathNetworkFixture.Straight(20, new Tarvel.Paths.Hole(2f, 2)));
        var controller = fixture.Character(3);
        controller.StartRun();
        fixture.Host.Input.Hold();
        fixture.Host.RunFrames(30);

        controller.FallDown();
        // Distance, lean and rolls are read after the fall, so the 120 frames that follow must
        // leave them exactly as they are.
        var distance = controller.Movement.Distance;
        var lean = controller.LogStack.StackPosition.LocalRotation;
        // ToArray copies the rotations now. A lazy query would be evaluated only in the
        // comparison, after the frames, and would match itself whatever the logs had done.
        var rolls = Enumerable.Range(0, 3).Select(i => controller.LogStack.GetLog(i).Transform.LocalRotation).ToArray();
        fixture.Host.RunFrames(120);

        Assert.False(controller.isEnabled);
        Assert.False(controller.PhysicsBody.IsKinematic);
        Assert.True(controller.PhysicsBody.UseGravity);
        Assert.Equal(distance, controller.Movement.Distance);
        Assert.Equal(lean, controller.LogStack.StackPosition.LocalRotation);
        Assert.Equal(rolls, Enumerable.Range(0, 3).Select(i => controller.LogStack.GetLog(i).Transform.LocalRotation));
        Assert.Empty(fixture.LaidLogs());
    }

    [Fact]
    public void PowerUp_AddsItsLogAtTheBottom_ThenTellsOfIt()
    {
        var controller = Straight();
        var top = controller.LogStack.GetLog(2);
        var seen = new List<int>();
        // Records the stack's size at the moment of the event; 4 instead of 3 proves the log was
        // already added when listeners are told.
        controller.OnPowerUpHit.AddListener(p => seen.Add(controller.LogStack.StackCount));
        var powerUp = new GameObject("Power Up").AddComponent<TarvelPowerUp>();
        powerUp.Log = Engine.EngineObject.Instantiate(RunnerFixture.LogTemplate());

        controller.PowerUpHit(powerUp);
        fixture.Settle();

        Assert.Equal([4], seen);
        Assert.Same(powerUp.Log, controller.LogStack.GetLog(0));
        Assert.Same(top, controller.LogStack.GetLog(3));
        // Settling lets the moves end, after which four logs stand one log size apart: 0, 0.75,
        // 1.5 and 2.25.
        Assert.Equal([0f, 0.75f, 1.5f, 2.25f], fixture.Heights(), new FloatComparer(1e-5f));
    }

    [Fact]
    public void SteadyRun_AllocatesNothingPerFrame()
    {
        var controller = Straight(4000f);
        controller.StartRun();
        fixture.Host.Input.Hold();
        // These first 120 frames are not measured, so that the speed has risen and anything
        // allocated only once at the start is out of the way.
        fixture.Host.RunFrames(120);

        var bytes = HeadlessHost.AllocatedBytesDuring(() => fixture.Host.RunFrames(120));

        Assert.Equal(0, bytes);
        // Guards against an empty success: a character that stood still might allocate nothing
        // too.
        Assert.True(controller.Movement.Distance > 50f);
    }
}

/// <summary>Equality of floats within a tolerance, for comparing lists.</summary>
public sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
{
    /// <summary>
    /// The tolerance is inclusive, and closeness does not carry over: a may equal b and b equal c
    /// while a and c differ.
    /// </summary>
    public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

    /// <summary>
    /// Values that count as equal must have equal hashes, and with a tolerance only a constant
    /// guarantees that.
    /// </summary>
    public int GetHashCode(float obj) => 0;
}
