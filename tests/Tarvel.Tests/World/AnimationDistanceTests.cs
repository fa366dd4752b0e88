/*
 * Checks when distance cues start their animation sequences as a character moves along a path. The
 * constructor generates a straight of length 100, puts the cue manager on the path network's
 * object and gives it the character's movement. Tests then place cues below the manager, call
 * SetupAnimationTriggers, position the character through the walker and switch updating on or off.
 * A recording part in the sequence notes the frame of a start, so a list of frames shows both when
 * and how often a cue fired.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Oberin.SimpleAnimations;
using Tarvel.Tests.Paths;
using Tarvel.World;

namespace Tarvel.Tests.World;

public class AnimationDistanceTests : IDisposable
{
    private readonly PathNetworkFixture network = new();
    private readonly AnimationDistanceManager manager;
    private readonly PathMeshMovement movement;
    private readonly Walker walker;

    public AnimationDistanceTests()
    {
        network.Generate(PathNetworkFixture.Straight(100f));
        manager = network.Manager.GameObject.AddComponent<AnimationDistanceManager>();
        manager.PathManager = network.Manager;
        manager.TriggerDistance = 15f;
        var character = new GameObject("Character");
        movement = character.AddComponent<PathMeshMovement>();
        movement.PathManager = network.Manager;
        walker = character.AddComponent<Walker>();
        walker.Movement = movement;
        manager.SetPlayerMovement(movement);
    }

    public void Dispose() => network.Dispose();

    private HeadlessHost Host => network.Host;

    /// <summary>A cue at <paramref name="z"/> on the straight, below the manager, whose sequence records the frames it started in.</summary>
    private (AnimationDistanceTrigger Cue, List<int> Starts) Cue(float z, bool overrideDistance = false, float ownDistance = 0f)
    {
        var go = new GameObject("Blade", manager.Transform);
        // The straight runs from the origin along +Z, so distance along it equals z. The sideways
        // and upward offsets must not change that: a cue at z = 50 still has an own distance of
        // 50.
        go.Transform.Position = new Vector3(0.4f, 1.1f, z);
        var starts = new List<int>();
        var sequence = go.AddComponent<AnimationSequence>();
        sequence.AnimationParts = [new RecordingPart(starts)];
        var cue = go.AddComponent<AnimationDistanceTrigger>();
        cue.AnimationSequence = sequence;
        cue.OverrideDistance = overrideDistance;
        cue.TriggerDistance = ownDistance;
        return (cue, starts);
    }

    [Fact]
    public void Cue_FiresInTheFirstFrameTheCharacterIsWithinItsDistance_AndNeverAgain()
    {
        var (cue, starts) = Cue(50f);
        manager.SetupAnimationTriggers();
        walker.Distance = 30f;
        walker.Step = 0.5f;
        manager.StartUpdate();
        // The cue is due at 50 - 15 = 35. Starting at 30 with steps of 0.5, the walker gets there
        // on its 11th update and then runs on well past the cue, which would expose a second
        // start.
        var firstFrameAt35 = -1;
        for (var i = 0; i < 100; i++)
        {
            Host.Step();
            if (firstFrameAt35 < 0 && movement.Distance >= 35f)
                firstFrameAt35 = Host.FrameCount;
        }

        Assert.Equal(50f, cue.OwnDistance, 3);
        Assert.Equal(15f, cue.TriggerDistance);
        Assert.True(movement.Distance > 70f);
        // One comparison covers both claims: the list must hold exactly one entry, and it must be
        // the first frame at or beyond 35.
        Assert.Equal([firstFrameAt35], starts);
    }

    [Fact]
    public void Cue_DoesNotFireBeforeTheRunStarts_NorAfterItStops()
    {
        var (_, starts) = Cue(50f);
        manager.SetupAnimationTriggers();
        // 40 is already inside the range that begins at 35, so only the missing StartUpdate keeps
        // the cue quiet.
        walker.Distance = 40f;
        Host.RunFrames(3);
        Assert.Empty(starts);

        // Moved back out of range first, and stepped because the walker applies its distance only
        // in Update. Otherwise StartUpdate would fire the cue at once, as the end of this test
        // shows.
        walker.Distance = 20f;
        Host.Step();
        manager.StartUpdate();
        manager.StopUpdate();
        walker.Distance = 45f;
        Host.RunFrames(3);
        Assert.Empty(starts);
        Assert.False(manager.IsUpdating);

        // No frame is stepped before the assertion, so StartUpdate itself has to check the cues
        // against the current distance.
        manager.StartUpdate();
        Assert.Single(starts);
    }

    public static TheoryData<bool, float, float> OwnDistances => new()
    {
        { false, 4f, 15f },
        { true, 4f, 4f },
    };

    [Theory]
    [MemberData(nameof(OwnDistances))]
    public void SetUp_GivesEveryCueTheManagersDistance_UnlessItKeepsItsOwn(bool overrideDistance, float own, float expected)
    {
        var (cue, starts) = Cue(50f, overrideDistance, own);
        manager.SetupAnimationTriggers();
        // Half a unit short of the threshold, then just past it: 34.5 and 35.01 for the manager's
        // 15, 45.5 and 46.01 for an own distance of 4. The small margin avoids comparing floats
        // exactly at the edge.
        walker.Distance = 50f - expected - 0.5f;
        manager.StartUpdate();
        Host.Step();
        Assert.Empty(starts);

        walker.Distance = 50f - expected + 0.01f;
        Host.Step();

        Assert.Equal(expected, cue.TriggerDistance);
        Assert.Single(starts);
    }

    [Fact]
    public void CuesOnlyBelowTheManager_AreArmed_EachAtItsOwnPlace()
    {
        // With the character at 10 and a trigger distance of 15, the cue at 20 is in range and the
        // one at 80 is not.
        var (near, nearStarts) = Cue(20f);
        var (farCue, farStarts) = Cue(80f);
        var elsewhere = new GameObject("Elsewhere").AddComponent<AnimationDistanceTrigger>();
        manager.SetupAnimationTriggers();
        walker.Distance = 10f;
        manager.StartUpdate();
        Host.Step();

        Assert.Equal(2, manager.Triggers.Count);
        Assert.DoesNotContain(elsewhere, manager.Triggers);
        Assert.Equal(80f, farCue.OwnDistance, 3);
        Assert.Single(nearStarts);
        Assert.Empty(farStarts);
        Assert.True(near.AlreadyPlaying);
    }

    /// <summary>Puts the movement at <see cref="Distance"/> every frame, then steps it on by <see cref="Step"/>, as the controller's move would.</summary>
    private sealed class Walker : Behaviour
    {
        public PathMeshMovement Movement = null!;
        public float Distance;
        public float Step;

        protected override void Update()
        {
            // Moves before advancing, so a distance set by a test is the one applied on the next
            // update. With Step left at zero the character stays there.
            Movement.MoveToDistance(Distance);
            Distance += Step;
        }
    }

    private sealed class RecordingPart(List<int> starts) : IAnimationPart
    {
        public IEnumerator DoAnimation()
        {
            // An iterator's body runs only once it is advanced, so this records the frame in which
            // the sequence really plays the part, not the one in which the enumerator was made.
            starts.Add(GameRuntime.Current.Clock.FrameCount);
            yield break;
        }
    }
}
