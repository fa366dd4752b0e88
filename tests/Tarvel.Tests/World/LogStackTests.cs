/*
 * Follows the stack of carried logs through what changes it: bridges and finish tiles that take
 * the bottom log, cuts that remove any log, and the rolling and leaning of the logs on the way.
 * Most tests generate a path, build a character with a given number of logs, attach a Journal to
 * the stack's events and step the host until a distance or a state is reached. The stack itself
 * only reports a missing log; the tests' listeners answer with FallDown or FinishRun, which ends
 * the run. Path and character must exist before the run is started and the input held.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Tarvel.Paths;
using Tarvel.Tests.Paths;
using Tarvel.World;

namespace Tarvel.Tests.World;

public class LogStackTests : IDisposable
{
    private readonly RunnerFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private static readonly FloatComparer close = new(1e-4f);

    // Frame of every stack change (with the count after it) and of every missing-log event; the logs laid (with their
    // bridge's count then), the tiles reached and the cut logs (with whether their halves were there when told).
    private sealed class Journal
    {
        public readonly List<(int Frame, int Count)> Changes = [];
        public readonly List<int> Missing = [];
        public readonly List<(int Frame, TarvelSplittable Log, int BridgeLogs)> Laid = [];
        public readonly List<FinishTile> Tiles = [];
        public readonly List<(TarvelSplittable Log, bool Halved)> Cuts = [];

        /// <summary>
        /// Records from its construction on, so a test that makes it late sees just the later
        /// events. What may change afterwards, such as the stack's count or the halves, is read
        /// inside the listener.
        /// </summary>
        public Journal(LogStack stack)
        {
            stack.OnStackChange.AddListener(() => Changes.Add((Time.FrameCount, stack.StackCount)));
            stack.OnMissingLog.AddListener(() => Missing.Add(Time.FrameCount));
            stack.OnLogLaid.AddListener(l => Laid.Add((Time.FrameCount, l.Log, l.Bridge.CurrentLogs)));
            stack.OnTileReached.AddListener(Tiles.Add);
            stack.OnLogCut.AddListener(log => Cuts.Add((log, log.SplitObjects is { Length: 2 })));
        }
    }

    public static TheoryData<int, int, bool> BridgeCrossings => new()
    {
        // logs carried, logs left after the bridge of 3, missing-log event
        { 5, 2, false },
        { 4, 1, false },
        { 3, 0, true },
    };

    [Theory]
    [MemberData(nameof(BridgeCrossings))]
    public void Bridge_TakesOneBottomLogPerLength_LaidFlushWithThePath(int logs, int left, bool missing)
    {
        // A gap of 3 log lengths: [8, 10.25].
        var manager = fixture.Generate(PathNetworkFixture.Straight(30, new Hole(8f, 3)));
        var controller = fixture.Character(logs);
        var journal = new Journal(controller.LogStack);
        // With three logs for three places the stack empties on the bridge, and this listener is
        // what disables the controller and ends the wait below.
        controller.LogStack.OnMissingLog.AddListener(controller.FallDown);
        // Taken before the run, because the indices shift down each time the bottom log leaves.
        var bottom = Enumerable.Range(0, 3).Select(i => controller.LogStack.GetLog(i)).ToArray();
        controller.StartRun();
        fixture.Host.Input.Hold();

        fixture.Host.RunUntil("past the bridge or fallen", () => controller.Movement.Distance > 12f || !controller.isEnabled);

        Assert.Equal(left, controller.LogStack.StackCount);
        var laid = fixture.LaidLogs();
        Assert.Equal(bottom, laid);
        Assert.Equal(3, manager.Bridges.Bridges[0].CurrentLogs);
        for (var i = 0; i < 3; i++)
        {
            // The centre of each log's place: with a log size of 0.75 the first lies at 8 + 0.375
            // = 8.375 and the third at 8 + 1.875 = 9.875.
            var point = manager.GetPointAtDistance(8f + RunnerFixture.LogSize * (i + 0.5f));
            // Half a log below the path's surface, which brings the top of the log level with it.
            var expected = point.Position - Vector3.UnitY * (RunnerFixture.LogSize * 0.5f);
            Assert.True(Vector3.Distance(expected, laid[i].Transform.Position) < 1e-4f, $"log {i} at {laid[i].Transform.Position}, expected {expected}");
        }
        // One log at a time, each in its own frame, the bottom one first.
        Assert.Equal(Enumerable.Range(1, 3).Select(k => logs - k), journal.Changes.Select(c => c.Count));
        Assert.Equal(3, journal.Changes.Select(c => c.Frame).Distinct().Count());
        // Each laid log is told of in the frame it leaves the stack, once it is the bridge's.
        Assert.Equal(journal.Changes.Select((c, i) => (c.Frame, bottom[i], i + 1)), journal.Laid);
        // The event belongs to the frame in which the last log leaves, not to a later one that
        // finds the stack empty.
        if (missing)
            Assert.Equal([journal.Changes[^1].Frame], journal.Missing);
        else
            Assert.Empty(journal.Missing);
        Assert.Equal(!missing, controller.isEnabled);
    }

    [Fact]
    public void LaidLog_CutLater_IsNoLongerTheStacks()
    {
        // A gap of 2 log lengths: [8, 9.5].
        var manager = fixture.Generate(PathNetworkFixture.Straight(30, new Hole(8f, 2)));
        var controller = fixture.Character(3);
        controller.StartRun();
        fixture.Host.Input.Hold();
        fixture.Host.RunUntil("past the bridge", () => controller.Movement.Distance > 11f);
        fixture.Host.Input.Release();
        // Made only after the bridge is crossed, so the two logs laid there are not in it and its
        // lists must stay empty.
        var journal = new Journal(controller.LogStack);
        var laid = fixture.LaidLogs()[1];

        laid.Split(TarvelSplittableTests.Plane(laid.Transform.Position, Vector3.UnitX));
        fixture.Host.RunFrames(3);

        Assert.NotNull(laid.SplitObjects);
        Assert.Same(fixture.Holder, laid.Transform.Parent);
        Assert.Equal(1, controller.LogStack.StackCount);
        // Cutting a laid log does not take it off the bridge's count.
        Assert.Equal(2, manager.Bridges.Bridges[0].CurrentLogs);
        Assert.Empty(journal.Changes);
        Assert.Empty(journal.Missing);
        Assert.Empty(journal.Cuts);
        // A log cut out of the stack is moved under a node of this name, so finding none shows
        // that the stack did not react.
        Assert.DoesNotContain(GameRuntime.Current.FindObjectsOfType<Transform>(), t => t.GameObject.Name == "Splittable Parent");
    }

    public static TheoryData<int, int, int, float> FinishRuns => new()
    {
        // logs carried, tiles given a log, logs left when the run ends (5 tiles of 2), frame step: at a third of a
        // second the runner crosses three tiles in a frame.
        { 2, 2, 0, 1f / 60f },
        { 4, 4, 0, 1f / 60f },
        { 10, 4, 6, 1f / 60f },
        { 2, 2, 0, 1f / 3f },
        { 4, 4, 0, 1f / 10f },
        { 10, 4, 6, 1f / 3f },
    };

    [Theory]
    [MemberData(nameof(FinishRuns))]
    public void FinishTiles_TakeOneLogEach_UntilTheLogsOrTheTilesRunOut(int logs, int covered, int left, float step)
    {
        fixture.Manager.FinishTiles.Multiplier = 5;
        var manager = fixture.Generate(PathNetworkFixture.Straight(10));
        var controller = fixture.Character(logs);
        fixture.Host.FrameStep = step;
        var journal = new Journal(controller.LogStack);
        var endedAt = -1f;
        // The distance is noted before FinishRun, so it is where the runner was when the stack
        // reported.
        controller.LogStack.OnMissingLog.AddListener(() =>
        {
            endedAt = controller.Movement.Distance;
            controller.FinishRun();
        });
        controller.StartRun();
        fixture.Host.Input.Hold();

        fixture.Host.RunUntil("the run's end", () => !controller.isEnabled);

        var tiles = manager.FinishTiles.Tiles;
        // With ten logs the fifth tile still stays bare: the run ends on it, so four are laid and
        // six are left.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < covered), tiles.Select(t => t.HasLog));
        Assert.Equal(left, controller.LogStack.StackCount);
        Assert.Single(journal.Missing);
        // A tile is reached with logs in hand: each one covered, and the last one when logs are left for it.
        Assert.Equal(tiles.Take(covered + (left > 0 ? 1 : 0)), journal.Tiles);
        // Out of logs: the run ends at the first tile without one; with logs to spare, at the last tile.
        var endTile = Math.Min(covered, 4);
        // Tiles are 2 long from distance 10, so two logs end the run at tile index 2, from 14 on,
        // and four or ten at index 4, from 18 on. The end is noticed only in a frame, so the
        // runner may be up to one frame's travel past that point.
        Assert.InRange(endedAt, 10f + 2f * endTile, 10f + 2f * endTile + controller.Movement.MaxSpeed * step + 0.01f);
        // The log given to a tile is looked for as the tile's last child; it must still be a log
        // and hang directly on the tile.
        for (var i = 0; i < covered; i++)
            Assert.Same(tiles[i].Transform, tiles[i].Transform.GetChild(tiles[i].Transform.ChildCount - 1).GetComponent<TarvelSplittable>()!.Transform.Parent);
    }

    [Fact]
    public void CutMiddleLog_LeavesTheStack_TheTopDropsOnePlace_AndTheHalvesFlyToEitherSide()
    {
        var manager = fixture.Generate(PathNetworkFixture.Straight(30));
        var controller = fixture.Character(3);
        var stack = controller.LogStack;
        var journal = new Journal(stack);
        // Held by reference, since after the cut index 1 means the former top log.
        var (bottom, middle, top) = (stack.GetLog(0), stack.GetLog(1), stack.GetLog(2));

        // A plane whose normal points to the left of the path: the upper half (index 0) is the left one.
        middle.Split(TarvelSplittableTests.Plane(middle.Transform.Position, -Vector3.UnitX));
        fixture.Host.Step();
        // The stack must have handled the cut within this one step, so its change is expected
        // under this frame number.
        var cutFrame = Time.FrameCount;
        fixture.Host.RunFrames(6);

        Assert.Equal(2, stack.StackCount);
        Assert.Same(bottom, stack.GetLog(0));
        Assert.Same(top, stack.GetLog(1));
        // The top log has come down from 1.5 to 0.75, closing the gap; the six frames above give
        // it time to do so.
        Assert.Equal([0f, RunnerFixture.LogSize], fixture.Heights(), close);
        Assert.Equal([(cutFrame, 2)], journal.Changes);
        Assert.Empty(journal.Missing);
        Assert.Equal([(middle, true)], journal.Cuts);

        var holder = middle.Transform.Parent!;
        Assert.Equal("Splittable Parent", holder.GameObject.Name);
        Assert.False(middle.Collider!.IsTrigger);
        // Sideways is taken from the path at the runner's distance, so that left and right are the
        // path's and not the world's.
        var right = Vector3.Transform(Vector3.UnitX, manager.GetPointAtDistance(controller.Movement.Distance).Orientation);
        var halves = middle.SplitObjects!;
        var bodies = halves.Select(h => h.GetComponent<Rigidbody>()!).ToArray();
        Assert.All(bodies, b => Assert.False(b.IsKinematic));
        Assert.All(bodies, b => Assert.True(b.UseGravity));
        // Half 0 leftwards, half 1 rightwards, both thrown up, both spinning.
        Assert.True(Vector3.Dot(bodies[0].Velocity, right) < -0.5f, bodies[0].Velocity.ToString());
        Assert.True(Vector3.Dot(bodies[1].Velocity, right) > 0.5f, bodies[1].Velocity.ToString());
        Assert.All(bodies, b => Assert.True(b.AngularVelocity.Length() > 0.1f, b.AngularVelocity.ToString()));
    }

    [Fact]
    public void Cut_LetsTheCarriedLogsPassThroughForTheDisableTime_AndAFreshCutRestartsIt()
    {
        fixture.Generate(PathNetworkFixture.Straight(30));
        var controller = fixture.Character(4);
        var stack = controller.LogStack;
        // Reads the stack anew at each call, so the list gets shorter with each cut: three entries
        // after the first, two after the second.
        bool[] Triggers() => [.. Enumerable.Range(0, stack.StackCount).Select(i => stack.GetLog(i).Collider!.IsTrigger)];

        var first = stack.GetLog(3);
        first.Split(TarvelSplittableTests.Plane(first.Transform.Position, Vector3.UnitX));
        fixture.Host.Step();
        Assert.Equal([true, true, true], Triggers());
        fixture.Host.RunSeconds(0.3f);
        var second = stack.GetLog(2);
        second.Split(TarvelSplittableTests.Plane(second.Transform.Position, Vector3.UnitX));
        fixture.Host.Step();
        fixture.Host.RunSeconds(0.4f);
        // 0.7 s after the first cut but only 0.4 s after the second: still passing through.
        Assert.Equal([true, true], Triggers());
        // Now 0.6 s after the second cut, so the logs are solid again. The disable time therefore
        // lies between 0.4 and 0.6 s, and without a restart it would already have run out at the
        // check before.
        fixture.Host.RunSeconds(0.2f);
        Assert.Equal([false, false], Triggers());
    }

    [Fact]
    public void CuttingTheOnlyLog_TellsOfTheMissingLog()
    {
        fixture.Generate(PathNetworkFixture.Straight(30));
        var controller = fixture.Character(1);
        var journal = new Journal(controller.LogStack);
        var log = controller.LogStack.GetLog(0);

        log.Split(TarvelSplittableTests.Plane(log.Transform.Position, Vector3.UnitX));
        fixture.Host.Step();

        Assert.Equal(0, controller.LogStack.StackCount);
        // The report comes in the very frame that handles the cut.
        Assert.Equal([Time.FrameCount], journal.Missing);
        // With no log the model stands where the stack's own node is.
        controller.LogStack.UpdateModelPosition();
        Assert.Equal(controller.LogStack.Transform.Position, controller.LogStack.ModelHolder.Position);
    }

    [Fact]
    public void CutColours_AreAllUsedOnce_BeforeAnyRepeats()
    {
        fixture.Generate(PathNetworkFixture.Straight(30));
        var colours = Enumerable.Range(0, 3).Select(i => new Material(Shader.LitName) { Name = "Colour " + i }).ToList();
        var controller = fixture.Character(6, colours: colours);
        var stack = controller.LogStack;
        var used = new List<Material>();

        // Four cuts against three colours make exactly one repeat; six logs leave enough on the
        // stack for all of them.
        for (var cut = 0; cut < 4; cut++)
        {
            var log = stack.GetLog(stack.StackCount - 1);
            log.Split(TarvelSplittableTests.Plane(log.Transform.Position, Vector3.UnitX));
            fixture.Host.Step();
            // Read after the step, when the cut has been handled and the log has its colour.
            used.Add(log.Renderer!.SharedMaterial!);
        }

        Assert.Equal(3, used.Take(3).Distinct().Count());
        Assert.Contains(used[3], colours);
        // Using up the colours must not remove them from the list the caller handed in.
        Assert.Equal(3, colours.Count);
    }

    [Fact]
    public void Rolling_ByPiTimesTheLogSize_TurnsNeighboursAFullTurnInOppositeDirections()
    {
        fixture.Generate(PathNetworkFixture.Straight(30));
        var controller = fixture.Character(3);
        var stack = controller.LogStack;
        var start = Enumerable.Range(0, 3).Select(i => stack.GetLog(i).Transform.LocalRotation).ToArray();
        // An eighth of the circumference of a log 0.75 across: about 0.295 units, or 45° of roll.
        var step = MathF.PI * RunnerFixture.LogSize / 8f;

        for (var k = 1; k <= 8; k++)
        {
            // The runner is placed without running a frame, so the rotation has to be updated by
            // hand.
            controller.Movement.MoveToDistance(controller.StartDistance + step * k);
            stack.UpdateRotation();
            for (var i = 0; i < 3; i++)
            {
                // Logs that touch roll against each other like gears: even indices turn forwards,
                // odd ones backwards.
                var sign = i % 2 == 0 ? 1f : -1f;
                var expected = start[i] * Rotations.AngleAxis(sign * 45f * k, Vector3.UnitX);
                Assert.True(Rotations.Angle(expected, stack.GetLog(i).Transform.LocalRotation) < 0.05f, $"log {i} after {k} eighths");
            }
        }
        // Eight times 45° is a full turn, so each log is back at its starting rotation.
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(Rotations.Angle(start[i], stack.GetLog(i).Transform.LocalRotation) < 0.05f));
    }

    [Fact]
    public void Lean_FollowsTheHeadingChangeOfTheLastInclinationSeconds_AndReturnsOnTheStraight()
    {
        // Straight, a 90° turn to the right, then a long straight.
        var manager = fixture.Generate(PathNetworkFixture.Straight(4), PathNetworkFixture.Turn(90f), PathNetworkFixture.Straight(60));
        var controller = fixture.Character(2, inclination: 0.5f);
        var stack = controller.LogStack;
        controller.StartRun();
        fixture.Host.Input.Hold();
        // The third piece begins where the turn ends.
        var turnEnd = manager.GetPathStartDistance(manager.SplinePaths[2]);

        float Heading(float d) => Mathx.SignedAngle(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, manager.GetPointAtDistance(d).Orientation), Vector3.UnitY);
        // Euler angles may come back as 0 to 360; DeltaAngle makes them signed, so 350° reads as a
        // lean of -10°.
        float Lean() => Mathx.DeltaAngle(0f, stack.StackPosition.LocalEulerAngles.Z);

        // The samples of the lag's window; the lean changes only in a frame in which one of them grows too old.
        var window = new Queue<(float Time, float Distance)>();
        var expected = 0f;
        var maxLean = 0f;
        while (controller.Movement.Distance < turnEnd)
        {
            fixture.Host.Step();
            var now = Time.GameTime;
            var distance = controller.Movement.Distance;
            window.Enqueue((now, distance));
            // Samples older than half a second are dropped, and the last one dropped sets the
            // expected lean: heading 60° now against 20° then gives 40°. In a frame where none is
            // dropped the former value stands.
            while (window.Count > 0 && window.Peek().Time + 0.5f < now)
                expected = Mathx.DeltaAngle(0f, Heading(distance) - Heading(window.Dequeue().Distance));
            Assert.True(MathF.Abs(expected - Lean()) < 0.05f, $"lean {Lean()}, expected {expected} at {distance}");
            maxLean = MathF.Max(maxLean, MathF.Abs(Lean()));
        }
        // Keeps the comparison above from passing on a stack that never leans.
        Assert.True(maxLean > 20f, $"the stack leaned at most {maxLean}°");

        // Slightly longer than the half second window, so each sample still in use was taken on
        // the straight.
        fixture.Host.RunSeconds(0.55f);
        Assert.True(MathF.Abs(Lean()) < 0.01f, $"still leaning {Lean()}° half a second after the turn");
    }

    [Fact]
    public void Reset_AfterAFallInATurn_LeavesNoLeanForTheNextRun()
    {
        var manager = fixture.Generate(PathNetworkFixture.Straight(4), PathNetworkFixture.Turn(90f), PathNetworkFixture.Straight(60));
        var controller = fixture.Character(2, inclination: 0.5f);
        var stack = controller.LogStack;
        float Lean() => Mathx.DeltaAngle(0f, stack.StackPosition.LocalEulerAngles.Z);
        controller.StartRun();
        fixture.Host.Input.Hold();
        var turnEnd = manager.GetPathStartDistance(manager.SplinePaths[2]);
        // The end of the turn also stops the wait, so a stack that does not lean fails at the
        // assertion below, with its angle in the message.
        fixture.Host.RunUntil("leaning in the turn", () => MathF.Abs(Lean()) > 20f || controller.Movement.Distance > turnEnd);
        Assert.True(MathF.Abs(Lean()) > 20f, $"the stack leans {Lean()}° in the turn");
        controller.FallDown();
        fixture.Host.Input.Release();
        fixture.Host.RunSeconds(1f);

        // Samples left from the turn would be too old by now and would be compared with the
        // start's heading at once, giving a lean in the first frame.
        controller.Reset();
        controller.StartRun();
        fixture.Host.Input.Hold();

        // The start is straight: the lean of the new run's first frames is that of the straight, none.
        for (var i = 0; i < 10; i++)
        {
            fixture.Host.Step();
            Assert.True(MathF.Abs(Lean()) < 0.01f, $"leaning {Lean()}° in frame {i + 1} of the new run");
        }
    }
}
