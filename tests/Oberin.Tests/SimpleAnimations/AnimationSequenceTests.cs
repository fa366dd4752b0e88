/*
 * Runs animation sequences in a headless world, frame by frame, and checks where the target stands
 * and when each run reaches a given part. Build loads the target and the sequence, each test then
 * sets the parts, and RunTo advances the world to a game time at which the position, the rotation
 * or the recorded marks are checked. Mark serves as a probe among the parts: it takes no time and
 * adds the current game time to the list it shares with the test. Build has to come first, because
 * the parts refer to the target it creates. Expected times allow for the frames lost when a run
 * moves from one part to the next.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Oberin.SimpleAnimations;
using Oberin.Tests.Support;

namespace Oberin.Tests.SimpleAnimations;

/// <summary>Writes the game time at which a run reaches it.</summary>
internal sealed class Mark(List<float> times) : IAnimationPart
{
    /// <summary>
    /// An iterator body runs when the enumerator is advanced, not when this method is called, so
    /// the time recorded is that of the run reaching the part.
    /// </summary>
    public IEnumerator DoAnimation()
    {
        times.Add(Time.GameTime);
        yield break;
    }
}

public sealed class AnimationSequenceTests : IDisposable
{
    // A part ends in the tween update of one frame and its run moves on in the routine phase of the next.
    private const float Frame = 1f / 60f;
    /// <summary>
    /// One and a half frames is 25 ms per handover, so a pass of three steps may end up to 75 ms
    /// late.
    /// </summary>
    private const float PerStepSlack = 1.5f * Frame;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no world or marks carry over
    /// between tests.
    /// </summary>
    private readonly TestWorld world = new();
    private readonly List<float> marks = new();
    /// <summary>
    /// Null until Build has loaded the world.
    /// </summary>
    private Transform target = null!;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Arguments are evaluated before the load assigns target, so parts that need it can't be
    /// passed here. Tests with such parts set AnimationParts afterwards, before the first frame is
    /// run.
    /// </summary>
    private AnimationSequence Build(bool loop, bool playOnStart, params IAnimationPart[] parts)
    {
        AnimationSequence sequence = null!;
        world.Load(_ =>
        {
            target = new GameObject("Blade").Transform;
            sequence = new GameObject("Animator").AddComponent<AnimationSequence>();
            sequence.Loop = loop;
            sequence.PlayOnStart = playOnStart;
            sequence.AnimationParts = parts;
        });
        return sequence;
    }

    /// <summary>
    /// Reads target when called, so it must follow Build. The duration is for one direction: the
    /// default 0.5 takes a full second there and back.
    /// </summary>
    private AnimationAddMovement UpAndBack(float duration = 0.5f) =>
        new() { Target = target, Movement = Vector3.UnitY, Duration = duration, Ease = Ease.Linear, PlayReverse = true };

    /// <summary>
    /// Takes an absolute game time, not a span: after RunTo(0.25f), RunTo(0.5f) runs 30 - 15 = 15
    /// more frames. Times within a test must therefore rise. Rounding keeps a float quotient just
    /// below a whole number from losing a frame.
    /// </summary>
    private void RunTo(float gameTime) => world.Host.RunFrames((int)MathF.Round(gameTime / Frame) - world.Host.FrameCount);

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private static void Near(Quaternion expected, Quaternion actual, float degrees = 0.05f) =>
        Assert.True(Rotations.Angle(expected, actual) <= degrees, $"expected {Rotations.ToEuler(expected)}, got {Rotations.ToEuler(actual)}");

    [Fact]
    public void Parts_PlayInOrder_ThereAndBackThenAWait_AndTheRunEndsWhereItStarted()
    {
        var sequence = Build(loop: false, playOnStart: true);
        sequence.AnimationParts = [UpAndBack(), new AnimationWait { Duration = 1f }, new Mark(marks)];

        RunTo(0.25f);
        Near(new Vector3(0, 0.5f, 0), target.LocalPosition);
        RunTo(0.5f);
        Near(Vector3.UnitY, target.LocalPosition);
        // The way back begins a frame after the way up ends, so its midpoint lies one frame past
        // 0.75 s.
        RunTo(0.75f + Frame);
        Assert.InRange(target.LocalPosition.Y, 0.4f, 0.6f);
        RunTo(1.5f);
        Near(Vector3.Zero, target.LocalPosition);
        RunTo(5f);

        Assert.Single(marks);
        // Half a second up, half a second back and one second of waiting make 2 s, the earliest
        // time possible for the mark.
        Assert.InRange(marks[0], 2f, 2f + 3 * PerStepSlack);
        Near(Vector3.Zero, target.LocalPosition);
    }

    [Fact]
    public void Loop_StartsAgainWithTheFirstPart_EveryPassTakingTheSameTime()
    {
        var sequence = Build(loop: true, playOnStart: true);
        sequence.AnimationParts = [new Mark(marks), UpAndBack(), new AnimationWait { Duration = 1f }];

        RunTo(7f);

        // Passes begin near 0, 2, 4 and 6 s. Even with full slack the fourth begins by 6.225 s,
        // and a fifth can't begin before 8 s.
        Assert.Equal(4, marks.Count);
        for (var i = 1; i < marks.Count; i++)
            Assert.InRange(marks[i] - marks[i - 1], 2f, 2f + 3 * PerStepSlack);
        // A movement not fully undone in each pass would add up and could leave this range.
        Assert.InRange(target.LocalPosition.Y, 0f, 1f);
    }

    [Fact]
    public void WithoutPlayOnStart_NothingMoves_UntilStartAnimation()
    {
        var sequence = Build(loop: false, playOnStart: false);
        sequence.AnimationParts = [UpAndBack(), new Mark(marks)];
        RunTo(2f);
        Assert.Empty(marks);
        Near(Vector3.Zero, target.LocalPosition);

        sequence.StartAnimation();
        // The movement takes 1 s from the start at 2 s, leaving 0.2 s for the handovers.
        RunTo(3.2f);
        Assert.Single(marks);
    }

    /// <summary>
    /// Shares of the way covered at half time: 0.5 squared is 0.25, its mirrored form gives 1 -
    /// 0.25 = 0.75, and 0.5 cubed is 0.125.
    /// </summary>
    public static TheoryData<Ease, float> EasesAtHalfTime => new()
    {
        { Ease.Linear, 0.5f },
        { Ease.InQuad, 0.25f },
        { Ease.OutQuad, 0.75f },
        { Ease.InCubic, 0.125f },
    };

    [Theory]
    [MemberData(nameof(EasesAtHalfTime))]
    public void EachPart_FollowsItsOwnEase_InBothDirections(Ease ease, float shareAtHalfTime)
    {
        var sequence = Build(loop: false, playOnStart: true);
        sequence.AnimationParts = [new AnimationMove { Target = target, EndPoint = new Vector3(0, 0, 4), Duration = 1f, Ease = ease, PlayReverse = true }];

        RunTo(0.5f);
        Near(new Vector3(0, 0, 4 * shareAtHalfTime), target.LocalPosition);
        // The backward tween starts in the frame after the forward one ended, and plays from that frame on.
        RunTo(1.5f);
        // The ease is applied afresh on the way back, not played backwards. With InQuad a quarter
        // of the return is done at half time, so z is 4 * 0.75 = 3, where a reversed curve would
        // give 1.
        Near(new Vector3(0, 0, 4 * (1 - shareAtHalfTime)), target.LocalPosition);
    }

    [Fact]
    public void AddMovement_RunTwiceWithoutReverse_EndsTwoMovementsAway()
    {
        var sequence = Build(loop: false, playOnStart: true);
        target.LocalPosition = new Vector3(1, 1, 1);
        sequence.AnimationParts = [new AnimationAddMovement { Target = target, Movement = new Vector3(2, 0, -1), Duration = 0.3f, Ease = Ease.OutQuad }];
        RunTo(0.5f);
        sequence.StartAnimation();
        RunTo(1f);

        // Each run adds to where the previous one ended: x is 1 + 2 + 2 = 5 and z is 1 - 1 - 1 =
        // -1.
        Near(new Vector3(5, 1, -1), target.LocalPosition);
    }

    [Fact]
    public void Move_WithACustomStart_SnapsThereFirst_AndComesBackToIt()
    {
        var sequence = Build(loop: false, playOnStart: true);
        target.LocalPosition = new Vector3(5, 5, 5);
        sequence.AnimationParts = [new AnimationMove { Target = target, CustomStartPoint = true, StartPoint = new Vector3(0, 1, 0), EndPoint = new Vector3(0, 3, 0), Duration = 0.5f, Ease = Ease.Linear, PlayReverse = true }];

        world.Host.Step();
        // One frame covers a thirtieth of the 2 units, so y is about 1.07. Without the snap, x and
        // y would still be close to 5.
        Assert.InRange(target.LocalPosition.Y, 1f, 1.1f);
        Assert.Equal(0f, target.LocalPosition.X);
        RunTo(0.5f);
        Near(new Vector3(0, 3, 0), target.LocalPosition);
        RunTo(1.5f);
        Near(new Vector3(0, 1, 0), target.LocalPosition);
    }

    [Fact]
    public void Move_WithoutACustomStart_ComesBackToWhereTheTargetStood()
    {
        var sequence = Build(loop: false, playOnStart: true);
        target.LocalPosition = new Vector3(5, 5, 5);
        // StartPoint is set while CustomStartPoint is not, which shows that the point alone has no
        // effect.
        sequence.AnimationParts = [new AnimationMove { Target = target, StartPoint = new Vector3(0, 1, 0), EndPoint = new Vector3(0, 3, 0), Duration = 0.5f, Ease = Ease.Linear, PlayReverse = true }];

        RunTo(0.5f);
        Near(new Vector3(0, 3, 0), target.LocalPosition);
        RunTo(1.5f);
        Near(new Vector3(5, 5, 5), target.LocalPosition);
    }

    [Fact]
    public void Rotate_TakesTheShortestWay_AndReturnsToTheCustomStart()
    {
        var sequence = Build(loop: false, playOnStart: true);
        sequence.AnimationParts = [new AnimationRotate { Target = target, CustomStartRotation = true, StartRotation = new Vector3(0, 350, 0), EndRotation = new Vector3(0, 10, 0), Duration = 1f, Ease = Ease.Linear, PlayReverse = true }];

        RunTo(0.5f);
        // From 350 to 10 degrees the short way is 20 degrees, passing through 0 at half time. The
        // long way would be at 180 here.
        Near(Quaternion.Identity, target.LocalRotation);
        RunTo(1f);
        Near(Rotations.Euler(0, 10, 0), target.LocalRotation);
        RunTo(2.5f);
        Near(Rotations.Euler(0, 350, 0), target.LocalRotation);
    }

    [Fact]
    public void AddRotation_TurnsTheWholeWayAboutItsOwnAxes()
    {
        var sequence = Build(loop: false, playOnStart: true);
        target.LocalRotation = Rotations.Euler(90, 0, 0);
        sequence.AnimationParts = [new AnimationAddRotation { Target = target, Rotation = new Vector3(0, 360, 0), Duration = 1f, Ease = Ease.Linear }];

        RunTo(0.5f);
        // A full turn starts and ends at the same rotation, so this midpoint is what proves that
        // the target turned at all. The added rotation stands on the right of the product, which
        // turns about the target's own tilted axis; the other order would give a different result.
        Near(Rotations.Euler(90, 0, 0) * Rotations.Euler(0, 180, 0), target.LocalRotation);
        RunTo(1.2f);
        Near(Rotations.Euler(90, 0, 0), target.LocalRotation);
    }

    public static TheoryData<Vector3> AddedRotations => new()
    {
        new Vector3(0, 90, 0),
        new Vector3(90, 90, 0),
        new Vector3(30, -45, 120),
    };

    [Theory]
    [MemberData(nameof(AddedRotations))]
    public void AddRotation_WithReverse_ComesBackToItsStart_EvenAboutSeveralAxes(Vector3 rotation)
    {
        var start = Rotations.Euler(10, 20, 30);
        var sequence = Build(loop: true, playOnStart: true);
        target.LocalRotation = start;
        sequence.AnimationParts = [new AnimationAddRotation { Target = target, Rotation = rotation, Duration = 0.25f, Ease = Ease.InOutSine, PlayReverse = true }, new Mark(marks), new AnimationWait { Duration = 0.5f }];

        // The mark follows the rotation and precedes the wait, so at the third mark three turns
        // there and back are complete and the next has not begun. A pass takes about 1 s, which
        // puts that mark near 2.5 s.
        world.Host.RunUntil("three passes", () => marks.Count == 3, seconds: 3f);

        Near(start, target.LocalRotation);
    }

    [Fact]
    public void StartAnimation_DuringARun_StartsASecondIndependentRun()
    {
        var sequence = Build(loop: false, playOnStart: true);
        sequence.AnimationParts = [new AnimationWait { Duration = 1f }, new Mark(marks)];
        RunTo(0.5f);
        sequence.StartAnimation();
        RunTo(3f);

        Assert.Equal(2, marks.Count);
        // Both runs meet the same handover delays, so their marks lie as far apart as their
        // starts. A restart of the first run would have left one mark.
        Assert.InRange(marks[1] - marks[0], 0.5f - Frame, 0.5f + Frame);
    }

    [Fact]
    public void SwitchingTheSequenceOff_StopsItsRuns_AndLeavesTheTargetWhereItStands()
    {
        var sequence = Build(loop: true, playOnStart: true);
        sequence.AnimationParts = [UpAndBack(1f), new Mark(marks)];
        RunTo(0.5f);
        sequence.Enabled = false;
        var stoodAt = target.LocalPosition;
        RunTo(3f);

        // Zero tolerance, since a stopped run must not move the target even slightly. The range
        // below also rules out a jump to either end when the sequence is switched off.
        Near(stoodAt, target.LocalPosition, tolerance: 0f);
        Assert.InRange(stoodAt.Y, 0.4f, 0.6f);
        Assert.Empty(marks);
    }

    [Fact]
    public void ASequenceSwitchedOffMidTween_AndStartedAgain_PlaysItsPartsAgainFromWhereTheTargetStood()
    {
        var sequence = Build(loop: false, playOnStart: true);
        sequence.AnimationParts = [new AnimationMove { Target = target, EndPoint = new Vector3(0, 0, 4), Duration = 1f, Ease = Ease.Linear, PlayReverse = true }];
        RunTo(0.5f);
        sequence.Enabled = false;
        var stoodAt = target.LocalPosition;
        sequence.Enabled = true;

        sequence.StartAnimation();
        RunTo(1f);
        // The second run starts near z = 2 and heads for 4, so it is near 3 after half a second.
        // The tolerance covers a few frames at about 0.03 each.
        Near(new Vector3(0, 0, (stoodAt.Z + 4f) / 2f), target.LocalPosition, tolerance: 0.1f);
        RunTo(3f);

        // The return goes to where the second run began, not to the zero from which the first one
        // set out.
        Near(stoodAt, target.LocalPosition);
    }

    [Fact]
    public void CompletingTheTargetsTweens_WhileAPartWaitsItsTurn_LeavesTheTargetAlone()
    {
        var sequence = Build(loop: false, playOnStart: true);
        target.LocalPosition = new Vector3(1, 1, 1);
        sequence.AnimationParts = [new AnimationWait { Duration = 0.5f }, new AnimationMove { Target = target, EndPoint = new Vector3(0, 3, 0), Duration = 0.5f, Ease = Ease.Linear }];
        RunTo(0.25f);

        // A move that had created its tween ahead of its turn would be completed here and jump to
        // its end point.
        Tweens.Complete(target);
        world.Host.Step();
        Near(new Vector3(1, 1, 1), target.LocalPosition, tolerance: 0f);

        RunTo(0.75f);
        // The move starts from y = 1 after the wait, so halfway to 3 it is near 2.
        Assert.InRange(target.LocalPosition.Y, 1.8f, 2.2f);
        RunTo(1.5f);
        Near(new Vector3(0, 3, 0), target.LocalPosition);
    }

    [Fact]
    public void StartAnimation_OnASwitchedOffSequence_IsIgnoredWithAWarning()
    {
        var sequence = Build(loop: false, playOnStart: false);
        sequence.AnimationParts = [new Mark(marks)];
        sequence.Enabled = false;
        sequence.StartAnimation();
        RunTo(0.5f);

        Assert.Empty(marks);
        Assert.Contains(world.Warnings, w => w.Contains("'Animator' is switched off", StringComparison.Ordinal));
    }

    [Fact]
    public void DestroyingTheTarget_MidTween_EndsThePart_AndTheRunGoesOn()
    {
        var sequence = Build(loop: false, playOnStart: true);
        sequence.AnimationParts = [UpAndBack(1f), new Mark(marks)];
        RunTo(0.5f);
        EngineObject.Destroy(target.GameObject);
        // Undisturbed, the part would last 2 s, so a mark by 1 s shows that losing the target
        // ended both directions early.
        RunTo(1f);

        Assert.Single(marks);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void APartWithoutATarget_IsPassedOver_WithOneErrorHoweverOftenItLoops()
    {
        var sequence = Build(loop: true, playOnStart: true);
        sequence.AnimationParts = [new AnimationMove { EndPoint = Vector3.One, Duration = 0.2f }, new Mark(marks)];
        world.Host.RunFrames(10);

        // The part's 0.2 s would fill 12 frames, so a mark in each of the 10 frames shows that its
        // duration is skipped too.
        Assert.Equal(10, marks.Count);
        Assert.Equal(["AnimationMove has no Target to animate; the part is passed over."], world.Errors);
    }

    [Fact]
    public void AnEmptyEntryAmongTheParts_IsReportedWhenTheSequenceWakes_AndPassedOver()
    {
        // These parts need no target and go in through Build, so that the empty entry is already
        // there when the sequence wakes.
        Build(loop: false, playOnStart: true, new Mark(marks), null!, new Mark(marks));
        world.Host.RunFrames(2);

        Assert.Equal(2, marks.Count);
        Assert.Equal(["AnimationSequence 'Animator': AnimationParts[1] is empty; the run passes over it."], world.Errors);
    }

    [Fact]
    public void ALoopWhosePartsTakeNoTime_GoesOnFrameByFrame_InsteadOfHangingTheFrame()
    {
        var sequence = Build(loop: true, playOnStart: true);
        sequence.AnimationParts = [new Mark(marks)];
        world.Host.RunFrames(5);

        // Mark never yields, so the loop itself has to give up the frame after each pass;
        // otherwise the first frame would not end.
        Assert.Equal(5, marks.Count);
    }

    [Fact]
    public void LoopingPasses_AfterTheFirst_AllocateNothing()
    {
        var sequence = Build(loop: true, playOnStart: true);
        sequence.AnimationParts =
        [
            new AnimationMove { Target = target, EndPoint = Vector3.UnitZ, Duration = 0.2f, Ease = Ease.InOutSine, PlayReverse = true },
            new AnimationWait { Duration = 0.1f },
            new AnimationRotate { Target = target, EndRotation = new Vector3(0, 90, 0), Duration = 0.1f, Ease = Ease.OutQuad, PlayReverse = true },
            new AnimationAddRotation { Target = target, Rotation = new Vector3(0, 0, 360), Duration = 0.1f, Ease = Ease.Linear },
            new AnimationAddMovement { Target = target, Movement = Vector3.UnitX, Duration = 0.1f, Ease = Ease.Linear, PlayReverse = true },
        ];
        // One pass takes about 1 s, so this completes the first pass, which may allocate, before
        // measuring begins. The 300 measured frames then span several passes.
        RunTo(2f);

        var passes = () => world.Host.RunFrames(300);
        var bytes = HeadlessHost.AllocatedBytesDuring(passes);

        Assert.Equal(0, bytes);
        // The two movements take turns, each reaching 1 unit from zero at most. A greater distance
        // would mean drift between passes.
        Near(Vector3.Zero, target.LocalPosition, tolerance: 1.01f);
    }

    [Fact]
    public void FramesWithinAPart_AllocateNothing()
    {
        var sequence = Build(loop: true, playOnStart: true);
        sequence.AnimationParts = [new AnimationAddRotation { Target = target, Rotation = new Vector3(0, 360, 0), Duration = 10f, Ease = Ease.InOutSine, PlayReverse = true }];
        // One direction lasts 600 frames, so the 30 warm-up frames and the 120 measured ones all
        // fall within the same tween, away from any handover.
        world.Host.RunFrames(30);

        var before = GC.GetAllocatedBytesForCurrentThread();
        world.Host.RunFrames(120);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
