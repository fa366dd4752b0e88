using System.Numerics;
using Engine;
using Tarvel.Paths;
using Tarvel.Tests.Paths;
using Tarvel.World;

namespace Tarvel.Tests.World;

/// <summary>
/// A run at frame steps from the slowest the window allows (a third of a second) to a fast display, and runners fast
/// enough to cross a whole river, or a saw's volume, within one slow frame: what the run meets is the same. (A third
/// of a second holds more physics steps than the physics takes in a frame; the saw meets a runner of the game's
/// speed there.)
/// </summary>
public class FrameStepTests : IDisposable
{
    private readonly RunnerFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    public static TheoryData<float, float> Runs => new()
    {
        // Frame step (s), top speed (distance units per second): the game's runner, and one of 2 units a frame.
        { 1f / 144f, 8f },
        { 1f / 60f, 8f },
        { 1f / 8f, 8f },
        { 1f / 10f, 20f },
        { 1f / 3f, 8f },
    };

    private TarvelController Run(float step, float speed, int logs, params ProceduralPathMesh[] pieces)
    {
        fixture.Generate(pieces);
        var controller = fixture.Character(logs);
        controller.Movement.MaxSpeed = speed;
        controller.Movement.AccelerationSmoothing = 0.1f;
        fixture.Host.FrameStep = step;
        return controller;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    [InlineData(1f / 3f, 20f)]
    public void River_TakesALogForEveryPlaceOverIt_LaidInOrder(float step, float speed)
    {
        // A river of six log lengths: [8, 12.5].
        var controller = Run(step, speed, 8, PathNetworkFixture.Straight(30, new Hole(8f, 6)));
        var missing = 0;
        controller.LogStack.OnMissingLog.AddListener(() => missing++);
        controller.StartRun();
        fixture.Host.Input.Hold();

        fixture.Host.RunUntil("past the river", () => controller.Movement.Distance > 16f);

        Assert.Equal(6, fixture.Manager.Bridges.Bridges[0].CurrentLogs);
        Assert.Equal(2, controller.LogStack.StackCount);
        Assert.Equal(0, missing);
        var laid = fixture.LaidLogs();
        Assert.Equal(6, laid.Count);
        for (var i = 0; i < 6; i++)
        {
            var expected = fixture.Manager.GetPointAtDistance(8f + RunnerFixture.LogSize * (i + 0.5f)).Position - Vector3.UnitY * (RunnerFixture.LogSize * 0.5f);
            Assert.True(Vector3.Distance(expected, laid[i].Transform.Position) < 1e-4f, $"log {i} at {laid[i].Transform.Position}, expected {expected}");
        }
    }

    [Theory]
    [MemberData(nameof(Runs))]
    [InlineData(1f / 3f, 20f)]
    public void River_LongerThanTheStack_TellsOfTheMissingLogWithTheLastOneLaid(float step, float speed)
    {
        var controller = Run(step, speed, 4, PathNetworkFixture.Straight(30, new Hole(8f, 6)));
        var missing = 0;
        controller.LogStack.OnMissingLog.AddListener(() =>
        {
            missing++;
            controller.FallDown();
        });
        controller.StartRun();
        fixture.Host.Input.Hold();

        fixture.Host.RunUntil("the fall", () => !controller.isEnabled);

        Assert.Equal(1, missing);
        Assert.Equal(4, fixture.Manager.Bridges.Bridges[0].CurrentLogs);
        Assert.Equal(0, controller.LogStack.StackCount);
    }

    [Theory]
    [MemberData(nameof(Runs))]
    [InlineData(1f / 3f, 20f)]
    public void FinishTiles_TakeALogEach_UpToTheLastTile(float step, float speed)
    {
        fixture.Manager.FinishTiles.Multiplier = 5;
        var controller = Run(step, speed, 10, PathNetworkFixture.Straight(10));
        var endedAt = -1f;
        controller.LogStack.OnMissingLog.AddListener(() =>
        {
            endedAt = controller.Movement.Distance;
            controller.FinishRun();
        });
        controller.StartRun();
        fixture.Host.Input.Hold();

        fixture.Host.RunUntil("the run's end", () => !controller.isEnabled);

        Assert.Equal([true, true, true, true, false], fixture.Manager.FinishTiles.Tiles.Select(t => t.HasLog));
        Assert.Equal(6, controller.LogStack.StackCount);
        Assert.True(endedAt >= 18f, $"ended at {endedAt}, before the last tile");
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void SawAndPickup_MeetTheRunner_HoweverFarItMovesInAFrame(float step, float speed)
    {
        var blade = Engine.Content.Resources.Load<ProceduralPathMesh>("Paths/Pieces/BladeStatic")!;
        var pickup = Engine.Content.Resources.Load<ProceduralPathMesh>("Paths/Pieces/Pickup")!;
        var controller = Run(step, speed, 3, PathNetworkFixture.Straight(6f), blade, pickup, PathNetworkFixture.Straight(30f));
        var powerUps = 0;
        controller.OnPowerUpHit.AddListener(_ => powerUps++);
        controller.StartRun();
        fixture.Host.Input.Hold();

        fixture.Host.RunUntil("past the pickup", () => controller.Movement.Distance > 30f);
        fixture.Host.RunSeconds(0.5f);

        Assert.Equal(1, powerUps);
        Assert.Equal(1, GameRuntime.Current.FindObjectsOfType<Transform>().Count(t => t.GameObject.Name == "Splittable Parent"));
        Assert.Equal(3, controller.LogStack.StackCount);
    }
}
