/*
 * Checks that a pickup gives its log to the character once, however many carried logs touch it,
 * and ignores objects that do not belong to the character. Here the touches come from physics: the
 * character runs along a generated path into the pickup's trigger box. The log starts as a child
 * of the pickup and must be moved to the stack before the pickup is destroyed. One test builds its
 * pickup in code, another loads the piece from the game's content.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Oberin.ColliderTrigger;
using Tarvel.Tests.Paths;
using Tarvel.World;

namespace Tarvel.Tests.World;

public class TarvelPowerUpTests : IDisposable
{
    private readonly RunnerFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>A pickup standing over the path at <paramref name="z"/>, tall enough that every carried log meets it in the same step.</summary>
    private TarvelPowerUp PowerUp(float z)
    {
        var go = new GameObject("Power Up");
        go.SetActive(false);
        go.Transform.Position = new Vector3(0f, 1f, z);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Centred at height 1, the box reaches from -0.5 to 2.5, and it is 0.4 deep along the
        // path.
        box.Size = new Vector3(2f, 3f, 0.4f);
        // The colliders that enter sit on carried logs, and the controller is on an object above
        // them, so the match has to look through parents.
        go.AddComponent<ColliderTrigger>().Comparers = [new ComponentComparer { ComponentType = typeof(TarvelController), IncludeParents = true }];
        var log = EngineObject.Instantiate(RunnerFixture.LogTemplate(), go.Transform);
        log.Transform.LocalPosition = Vector3.Zero;
        var powerUp = go.AddComponent<TarvelPowerUp>();
        powerUp.Log = log;
        go.SetActive(true);
        return powerUp;
    }

    [Fact]
    public void EveryCarriedLogEnteringInOneStep_TakesThePickupOnce_ItsLogJoiningAtTheBottom()
    {
        fixture.Generate(PathNetworkFixture.Straight(40f));
        var controller = fixture.Character(logs: 3);
        var powerUp = PowerUp(10f);
        // The log is kept in a local because the pickup that refers to it will have been destroyed
        // by the time of the checks.
        var given = powerUp.Log;
        var entries = new List<int>();
        powerUp.GetComponent<ColliderTrigger>()!.OnEnter.AddListener(_ => entries.Add(fixture.Host.FrameCount));
        var hits = new List<TarvelPowerUp>();
        controller.OnPowerUpHit.AddListener(hits.Add);
        var changes = 0;
        fixture.Stack.OnStackChange.AddListener(() => changes++);

        controller.StartRun();
        fixture.Host.Input.Hold();
        // Twelve lies clear of the box, which ends at 10.2, so every entry has happened by then.
        // The run gives up after 3 seconds.
        fixture.Host.RunUntil("the character passed the pickup", () => controller.Movement.Distance > 12f, 3f);
        fixture.Settle();

        // Guards the test itself: unless at least two colliders entered in the same frame, a
        // single hit would prove nothing about repeated touches.
        Assert.True(entries.Count >= 2 && entries.Count(f => f == entries[0]) >= 2, $"colliders entering by frame: {string.Join(", ", entries)}");
        Assert.Same(powerUp, Assert.Single(hits));
        Assert.Equal(1, changes);
        Assert.Equal(4, fixture.Stack.StackCount);
        Assert.Same(given, fixture.Stack.GetLog(0));
        Assert.Same(fixture.Stack.StackPosition, given.Transform.Parent);
        Assert.True(powerUp.IsDestroyed);
        // The log outlives the pickup it was a child of, which depends on its having been moved
        // under the stack node.
        Assert.False(given.IsDestroyed);
        Assert.Equal([0f, 0.75f, 1.5f, 2.25f], fixture.Heights().Select(h => MathF.Round(h, 3)));
    }

    [Fact]
    public void PickupPiece_HandsItsBarkedLogToTheRunner_AndBurstsWhereItStood()
    {
        var piece = Engine.Content.Resources.Load<Tarvel.Paths.ProceduralPathMesh>("Paths/Pieces/Pickup")!;
        fixture.Generate(PathNetworkFixture.Straight(6f), piece, PathNetworkFixture.Straight(10f));
        var controller = fixture.Character(logs: 2);
        var powerUp = fixture.Holder.GameObject.GetComponentInChildren<TarvelPowerUp>()!;
        // Log and burst are fetched before the run, while the pickup still exists.
        var log = powerUp.Log;
        var burst = powerUp.PickupBurst!;
        // The piece's log is 1.5 long where the fixture's template is 1.6, so this is the log from
        // the content.
        Assert.Equal(1.5f, log.GetComponent<Engine.Rendering.MeshFilter>()!.SharedMesh!.Bounds.Size.X, 3);
        Assert.False(burst.IsPlaying);

        controller.StartRun();
        fixture.Host.Input.Hold();
        fixture.Host.RunUntil("the pickup was taken", () => powerUp.IsCollected, 3f);
        // The position has to be read before the next step, which completes the pickup's
        // destruction.
        var at = powerUp.Transform.Position;
        fixture.Host.Step();

        Assert.True(powerUp.IsDestroyed);
        Assert.Equal(3, fixture.Stack.StackCount);
        Assert.Same(log, fixture.Stack.GetLog(0));
        // The burst plays on although the pickup is gone, so it cannot have been destroyed along
        // with it.
        Assert.True(burst.IsPlaying);
        Assert.True(Vector3.Distance(at, burst.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void SomethingThatIsNotTheCharacter_LeavesThePickupWhereItIs()
    {
        fixture.Generate(PathNetworkFixture.Straight(40f));
        fixture.Character(logs: 1);
        var powerUp = PowerUp(10f);
        // It stands right in the pickup's box and has a collider, but no controller on itself or
        // above it.
        var stranger = TarvelSplittableTests.Log("Stray Log", new Vector3(0f, 1f, 10f));

        fixture.Host.RunFrames(5);

        Assert.False(powerUp.IsCollected);
        Assert.False(powerUp.IsDestroyed);
        Assert.Same(powerUp.Transform, powerUp.Log.Transform.Parent);
        Assert.False(stranger.IsDestroyed);
    }
}
