/*
 * Runs the blade pieces loaded from content against a real log stack and checks what is cut, what
 * is left alone and when the sliding saw sets off. A test generates a path containing a blade
 * piece and, where a character is needed, builds one with a stack. It wires a cue manager onto the
 * holder of the placed pieces, then drives the run through held input until a path distance is
 * reached. Results are read from the stack, the cues and the names of objects in the runtime.
 */
using Engine;
using Engine.Content;
using Tarvel.Paths;
using Tarvel.Tests.Paths;
using Tarvel.World;

namespace Tarvel.Tests.World;

public class BladePieceTests : IDisposable
{
    private readonly RunnerFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// A piece that cannot be loaded stops the test here with its name, instead of passing null on
    /// to generation.
    /// </summary>
    private static ProceduralPathMesh Piece(string name) =>
        Resources.Load<ProceduralPathMesh>("Paths/Pieces/" + name) ?? throw new ContentException(name, "", "missing");

    /// <summary>The character on a stack of the runner's round logs whose bottom log rests on the deck, as the character figure carries it.</summary>
    private TarvelController Runner(int logs)
    {
        var controller = fixture.Character(logs);
        fixture.Stack.StackPosition.LocalPosition = new System.Numerics.Vector3(0f, RunnerFixture.LogSize / 2f, 0f);
        // Round: a rolling box's corners would reach into the band of the log above.
        fixture.Stack.LogPrefab = LogTemplate.Create(RunnerFixture.LogSize);
        controller.Reset();
        fixture.Settle();
        return controller;
    }

    /// <summary>
    /// Matches exact names across the whole runtime, which lets a test recognise a cut by the
    /// objects it leaves: one Splittable Parent after a single cut, and no Cut Plane where nothing
    /// was cut.
    /// </summary>
    private int Count(string name) => fixture.Host.Runtime.FindObjectsOfType<Transform>().Count(t => t.GameObject.Name == name);

    public static TheoryData<string, float, bool> Blades => new()
    {
        // The lead-in before the blade piece sets how far the logs have rolled when they reach the blade.
        // A sliding saw whose cue is armed is on its way across the path when the stack arrives.
        { "BladeStatic", 6f, false },
        { "BladeStatic", 6.3f, false },
        { "BladeStatic", 6.55f, false },
        { "BladeMoving", 6f, false },
        { "BladeMoving", 6.4f, true },
        { "BladeMoving", 7.1f, true },
    };

    [Theory]
    [MemberData(nameof(Blades))]
    public void RunningThroughABlade_CutsTheSecondLogOnce_TheOnesAboveDropAPlace(string blade, float leadIn, bool armed)
    {
        fixture.Generate(PathNetworkFixture.Straight(leadIn), Piece(blade), PathNetworkFixture.Straight(20f));
        var controller = Runner(logs: 4);
        var cues = fixture.Holder.GameObject.AddComponent<AnimationDistanceManager>();
        cues.PathManager = fixture.Manager;
        cues.TriggerDistance = 6f;
        cues.SetPlayerMovement(controller.Movement);
        cues.SetupAnimationTriggers();
        // Cues are set up for all rows but updated only in armed ones, so an unarmed sliding saw
        // stays at its end of the track.
        if (armed)
            cues.StartUpdate();
        // Index 1 is the second log from the bottom. It is held before the run because, once it is
        // cut, the same index refers to the log that dropped into its place.
        var second = fixture.Stack.GetLog(1);
        var missing = 0;
        fixture.Stack.OnMissingLog.AddListener(() => missing++);

        controller.StartRun();
        fixture.Host.Input.Hold();
        // The sliding saw's cue lies about 6 into its piece, so even the longest lead-in of 7.1
        // puts it near 13.1, short of the 15 awaited here.
        fixture.Host.RunUntil("the character passed the blade", () => controller.Movement.Distance > 15f, 3f);
        fixture.Host.Input.Release();
        fixture.Settle();

        Assert.Equal(3, fixture.Stack.StackCount);
        Assert.DoesNotContain(second, Enumerable.Range(0, 3).Select(fixture.Stack.GetLog));
        Assert.Equal(1, Count("Splittable Parent"));
        Assert.NotNull(second.SplitObjects);
        // Three logs at even spacing from 0 show that the ones above closed the gap; without the
        // drop there would be a hole at 0.75.
        Assert.Equal([0f, 0.75f, 1.5f], fixture.Heights().Select(h => MathF.Round(h, 3)));
        Assert.Equal(0, missing);
        Assert.Equal(armed, cues.Triggers.Any(c => c.AlreadyPlaying));
    }

    [Fact]
    public void LogThatNobodyCarries_PassesThroughTheBladeUncut()
    {
        fixture.Generate(PathNetworkFixture.Straight(6f), Piece("BladeStatic"), PathNetworkFixture.Straight(20f));
        var blade = fixture.Holder.GameObject.GetComponentInChildren<TarvelHazard>()!;
        var loose = EngineObject.Instantiate(LogTemplate.Create(RunnerFixture.LogSize));
        // Starts 2 before the blade and moves 40 times by 0.1, ending 2 beyond it. The path is
        // straight along +Z, so world Z is the running direction, and a frame is stepped after
        // each move to let contact be noticed.
        loose.Transform.Position = blade.Transform.Position - new System.Numerics.Vector3(0f, 0f, 2f);

        for (var i = 0; i < 40; i++)
        {
            loose.Transform.Position += new System.Numerics.Vector3(0f, 0f, 0.1f);
            fixture.Host.Step();
        }

        Assert.Null(loose.SplitObjects);
        // Not cooling down, together with the missing cut plane, shows that the hazard did not
        // react at all, rather than reacting without splitting the log.
        Assert.False(blade.IsCoolingDown);
        Assert.Equal(0, Count("Cut Plane"));
    }

    [Fact]
    public void MovingBlade_WaitsAtItsEnd_UntilTheCharacterComesWithinItsCue()
    {
        fixture.Generate(PathNetworkFixture.Straight(30f), Piece("BladeMoving"));
        var controller = Runner(logs: 1);
        var cues = fixture.Holder.GameObject.AddComponent<AnimationDistanceManager>();
        cues.PathManager = fixture.Manager;
        cues.TriggerDistance = 15f;
        cues.SetPlayerMovement(controller.Movement);
        cues.SetupAnimationTriggers();
        var cue = Assert.Single(cues.Triggers);
        var saw = cue.Transform;
        // Read before updating starts, as the reference for both the waiting and the sliding
        // check.
        var rest = saw.LocalPosition;
        // The lead-in of 30 plus about 6 within the blade piece gives 36, so a trigger distance of
        // 15 makes the cue due at 21, the distance awaited below.
        Assert.Equal(36f, cue.OwnDistance, 1);

        cues.StartUpdate();
        controller.StartRun();
        // These frames pass before the input is held, with the character still far short of 21, so
        // the saw must not have moved.
        fixture.Host.RunFrames(30);
        Assert.Equal(rest, saw.LocalPosition);

        fixture.Host.Input.Hold();
        fixture.Host.RunUntil("the character came within the cue", () => controller.Movement.Distance >= 21f, 3f);
        fixture.Host.Input.Release();
        fixture.Host.RunSeconds(0.4f);

        Assert.True(cue.AlreadyPlaying);
        Assert.True(saw.LocalPosition.X > rest.X + 0.2f, $"the saw slid from {rest} to {saw.LocalPosition}");
        // The slide runs across the path along local X, so the position along the piece has to
        // stay as it was.
        Assert.Equal(rest.Z, saw.LocalPosition.Z, 4);
    }
}
