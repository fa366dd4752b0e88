/*
 * Runs a character over generated paths in a headless host and checks which blob shadows are in
 * the runtime's shadow list: the stack's, those of cut halves and that of a waiting pickup. Each
 * test generates its path first, because the character is then built on that network, and calls
 * Runner to put logs with shadow parts on the stack. It then starts the run, holds the input until
 * something happens and reads the list again. The fixture owns the host, and xUnit builds a new
 * test object for each case, so no shadows carry over.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Tarvel.Paths;
using Tarvel.Tests.Paths;
using Tarvel.World;

namespace Tarvel.Tests.World;

public class RunShadowTests : IDisposable
{
    private readonly RunnerFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private RenderList<BlobShadow> Shadows => RenderRegistry.Of(fixture.Host.Runtime).Shadows;

    private static ProceduralPathMesh Piece(string name) =>
        Resources.Load<ProceduralPathMesh>("Paths/Pieces/" + name) ?? throw new ContentException(name, "", "missing");

    /// <summary>The character with its stack's shadow, on the runner's own logs, which carry the shadow their halves cast.</summary>
    private (TarvelController Controller, RunnerShadow Shadow) Runner(int logs)
    {
        var controller = fixture.Character(logs);
        // Raises the stack node by half a log (0.375), so that the bottom log, at local height 0,
        // rests on the path instead of being centred on it.
        fixture.Stack.StackPosition.LocalPosition = new Vector3(0f, RunnerFixture.LogSize / 2f, 0f);
        fixture.Stack.LogPrefab = LogTemplate.Create(RunnerFixture.LogSize);
        // Character has already filled the stack from the fixture's own template, so the new
        // prefab only counts once this second reset fills it again.
        controller.Reset();
        fixture.Settle();
        return (controller, RunnerShadow.AddTo(controller));
    }

    [Fact]
    public void StackShadow_FollowsTheCharacterOnThePath_AndGoesWhenTheStackRunsEmpty_ToComeBackOnAReset()
    {
        fixture.Generate(PathNetworkFixture.Straight(30f));
        var (controller, runner) = Runner(logs: 2);
        var shadow = runner.Shadow;
        Assert.True(Shadows.Contains(shadow));

        controller.StartRun();
        fixture.Host.Input.Hold();
        fixture.Host.RunUntil("the character ran", () => controller.Movement.Distance > 6f, 3f);
        var below = fixture.Manager.GetPointAtDistance(controller.Movement.Distance).Position;
        Assert.True(Vector3.Distance(below + Vector3.UnitY * RunnerShadow.Lift, shadow.CasterPoint) < 0.05f, $"the shadow is at {shadow.CasterPoint}, the character at {below}");
        // A count of one also shows that neither of the two carried logs adds a shadow to the
        // list.
        Assert.Equal(1, Shadows.Count);

        // Index 0 is the bottom log; once it is gone the other takes that index, so the same call
        // empties the stack.
        fixture.Stack.Remove(fixture.Stack.GetLog(0));
        Assert.True(Shadows.Contains(shadow));
        fixture.Stack.Remove(fixture.Stack.GetLog(0));
        Assert.False(Shadows.Contains(shadow));

        controller.Reset();
        Assert.True(Shadows.Contains(shadow));
    }

    [Fact]
    public void CarriedLogs_CastNoShadowOfTheirOwn_TheHalvesOfACutLogBothDo()
    {
        fixture.Generate(PathNetworkFixture.Straight(6f), Piece("BladeStatic"), PathNetworkFixture.Straight(20f));
        var (controller, runner) = Runner(logs: 4);
        // Keeps the log itself, since index 1 may name a different log after the cut.
        var cut = fixture.Stack.GetLog(1);
        Assert.All(Enumerable.Range(0, 4).Select(fixture.Stack.GetLog), log => Assert.False(log.GetComponent<BlobShadow>()!.Enabled));

        controller.StartRun();
        fixture.Host.Input.Hold();
        fixture.Host.RunUntil("the saw cut a log", () => cut.SplitObjects is not null, 3f);

        var halves = cut.SplitObjects!;
        Assert.Equal(2, halves.Length);
        Assert.All(halves, h => Assert.True(Shadows.Contains(h.GetComponent<BlobShadow>()!), $"{h.Name} casts no shadow"));
        Assert.All(Enumerable.Range(0, fixture.Stack.StackCount).Select(fixture.Stack.GetLog), log => Assert.False(log.GetComponent<BlobShadow>()!.Enabled));
        // Two halves plus the runner's own shadow make three, so the logs still carried add none.
        Assert.Equal(3, Shadows.Count);
        Assert.True(Shadows.Contains(runner.Shadow));
    }

    [Fact]
    public void Pickup_CastsAShadowWhileItWaits_ThatGoesWithIt_AndItsLogJoinsTheStackWithoutOne()
    {
        fixture.Generate(PathNetworkFixture.Straight(4f), Piece("Pickup"), PathNetworkFixture.Straight(20f));
        var (controller, _) = Runner(logs: 2);
        // Pickup, shadow and log are looked up before the run, while the pickup still waits on the
        // path.
        var pickup = fixture.Holder.GameObject.GetComponentInChildren<TarvelPowerUp>()!;
        var shadow = pickup.GetComponent<BlobShadow>()!;
        var log = pickup.Log;
        Assert.True(Shadows.Contains(shadow));

        controller.StartRun();
        fixture.Host.Input.Hold();
        fixture.Host.RunUntil("the pickup was collected", () => fixture.Stack.StackCount == 3, 3f);
        fixture.Host.RunFrames(1);

        Assert.False(Shadows.Contains(shadow));
        Assert.False(log.GetComponent<BlobShadow>()!.Enabled);
        Assert.NotNull(log.GetComponent<CutHalfShadow>());
    }
}
