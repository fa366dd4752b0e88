using System.Numerics;
using Engine;
using Engine.Physics;
using Oberin.Levels;
using Tarvel.Flow;
using Tarvel.World;

namespace Tarvel.Tests.Levels;

/// <summary>
/// The game scene on the scripted frame loop, a shipped level held from the start: between the events of a run the
/// frames allocate nothing. The run is measured in stretches of <see cref="Stretch"/> frames. A stretch in which a
/// log is laid, cut or picked up or a distance cue starts an animation is an event; so are the stretches while a
/// cut's halves fly, land and roll. The level is played before, so that what a process makes once (compiled code,
/// the physics library's pools, the HUD's labels) is made.
/// </summary>
public sealed class HeldRunAllocationTests : IDisposable
{
    private const int Stretch = 15;

    // A cut's halves come down about a second and a half after the cut; their first contacts are part of the cut.
    private const int FramesAfterACut = 180;

    // The physics library's lists grow to the most bodies that ever fall asleep or touch at once, and level scenes
    // come anew with every attempt: a second attempt meets what the first one did not.
    private const int WarmUpAttempts = 2;

    // The tap that starts the run and the stack's first cascade.
    private const int WarmUpFrames = 30;

    private static readonly Vector2 ScreenMiddle = new(640f, 360f);

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tarvel-tests", Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly GameScene game;
    private readonly PhysicsWorld physics;

    public HeldRunAllocationTests()
    {
        host = new HeadlessHost(GameTestOptions.For(dataDir));
        game = GameScene.Build(host.Runtime);
        physics = PhysicsWorld.Of(host.Runtime);
    }

    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    private bool InPlay => game.Controller.CurrentPhaseIndex >= 0 && game.Controller.GetCurrentPhase() is PlayPhase { HasEnteredPhase: true };

    private void StartHeldRun(int index)
    {
        host.Input.Release();
        game.Controller.LoadLevel(LevelFlowSettings.GlobalInstance!.LevelSeries!.GetLevel(index), false);
        host.RunUntil("the play phase", () => InPlay);
        host.Step();
        host.Input.Hold(ScreenMiddle);
    }

    private static int Fired(IReadOnlyList<AnimationDistanceTrigger> cues)
    {
        var fired = 0;
        for (var i = 0; i < cues.Count; i++)
            if (cues[i].AlreadyPlaying)
                fired++;
        return fired;
    }

    public static TheoryData<int, int> Levels => new()
    {
        // The first level: a river between two short stretches of path.
        { 0, 90 },
        // The grand tour, held through to its staircase: spinning, sliding and sweeping saws, pickups, several rivers.
        { 14, 600 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void HeldRun_BetweenLaysCutsPickupsAndCues_AllocatesNothing(int index, int leastSteadyFrames)
    {
        for (var attempt = 0; attempt < WarmUpAttempts; attempt++)
        {
            StartHeldRun(index);
            host.RunUntil("the end of the run", () => !InPlay, 120f);
        }
        StartHeldRun(index);
        host.RunFrames(WarmUpFrames);

        var stack = game.Player.LogStack;
        var cues = game.Controller.Blackboard.Get<AnimationDistanceManager>()!.Triggers;
        var logs = stack.StackCount;
        var bodies = physics.BodyCount;
        var fired = Fired(cues);
        var lastCut = int.MinValue;
        var eventInStretch = false;
        var measure = () =>
        {
            for (var i = 0; i < Stretch; i++)
            {
                host.Step();
                if (physics.BodyCount != bodies)
                    lastCut = host.FrameCount;
                if (stack.StackCount != logs || physics.BodyCount != bodies || Fired(cues) != fired)
                    eventInStretch = true;
                logs = stack.StackCount;
                bodies = physics.BodyCount;
                fired = Fired(cues);
            }
        };
        var steadyFrames = 0;
        var allocating = new List<string>();
        while (InPlay)
        {
            var from = host.FrameCount;
            eventInStretch = false;
            var bytes = HeadlessHost.AllocatedBytesDuring(measure);
            if (eventInStretch || lastCut >= from - FramesAfterACut || !InPlay)
                continue;
            steadyFrames += Stretch;
            if (bytes != 0)
                allocating.Add($"frames {from + 1}-{host.FrameCount} (distance {game.Player.Movement.Distance:0.0}): {bytes} B");
        }

        Assert.True(allocating.Count == 0, $"Level index {index}, steady stretches that allocated: " + string.Join("; ", allocating));
        Assert.True(steadyFrames >= leastSteadyFrames, $"Level index {index}: only {steadyFrames} steady frames were measured");
    }
}
