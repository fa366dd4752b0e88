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
/// speed there.) The staircase at slow frames is in <see cref="LogStackTests"/>.
/// </summary>
public class FrameStepTests : IDisposable
{
    private readonly RunnerFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    // Frame step (s), top speed (distance units per second): the game's runner, and one of 2 units a frame.
    private static readonly (float Step, float Speed)[] Paces =
    [
        (1f / 144f, 8f),
        (1f / 60f, 8f),
        (1f / 8f, 8f),
        (1f / 10f, 20f),
        (1f / 3f, 8f),
    ];

    public static TheoryData<float, float> Runs()
    {
        var data = new TheoryData<float, float>();
        foreach (var (step, speed) in Paces)
            data.Add(step, speed);
        return data;
    }

    public static TheoryData<float, float, int> Crossings()
    {
        // Logs carried onto a river of six: enough, and two short (the last one laid is the fall). A third of a
        // second at 20 units a second crosses the whole river in one frame.
        var data = new TheoryData<float, float, int>();
        foreach (var (step, speed) in Paces.Append((1f / 3f, 20f)))
        {
            data.Add(step, speed, 8);
            data.Add(step, speed, 4);
        }
        return data;
    }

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
    [MemberData(nameof(Crossings))]
    public void River_TakesALogForEveryPlaceOverIt_LaidInOrder(float step, float speed, int logs)
    {
        // A river of six log lengths: [8, 12.5].
        var controller = Run(step, speed, logs, PathNetworkFixture.Straight(30, new Hole(8f, 6)));
        var missing = 0;
        controller.LogStack.OnMissingLog.AddListener(() =>
        {
            missing++;
            controller.FallDown();
        });
        controller.StartRun();
        fixture.Host.Input.Hold();

        fixture.Host.RunUntil("past the river or fallen", () => controller.Movement.Distance > 16f || !controller.isEnabled);

        var laid = fixture.LaidLogs();
        var expectedLaid = Math.Min(logs, 6);
        Assert.Equal(expectedLaid, fixture.Manager.Bridges.Bridges[0].CurrentLogs);
        Assert.Equal(expectedLaid, laid.Count);
        Assert.Equal(logs - expectedLaid, controller.LogStack.StackCount);
        Assert.Equal(logs > 6 ? 0 : 1, missing);
        for (var i = 0; i < laid.Count; i++)
        {
            var expected = fixture.Manager.GetPointAtDistance(8f + RunnerFixture.LogSize * (i + 0.5f)).Position - Vector3.UnitY * (RunnerFixture.LogSize * 0.5f);
            Assert.True(Vector3.Distance(expected, laid[i].Transform.Position) < 1e-4f, $"log {i} at {laid[i].Transform.Position}, expected {expected}");
        }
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
