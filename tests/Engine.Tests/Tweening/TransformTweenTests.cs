/*
 * Runs tweens on transforms inside a headless engine and checks where position, rotation and scale
 * stand part-way and at the end. The constructor creates a scene in the host, each test then makes
 * its objects and tweens, advances time by stepping the host, and Dispose shuts the host down. At
 * 8 frames per second one frame is 0.125 s, so a one-second tween takes eight frames and four
 * frames reach its middle. The punch scale and shake position tests set a finer FrameStep, because
 * they judge the whole curve and not a few points.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TransformTweenTests : IDisposable
{
    /// <summary>
    /// A frame of 1/8 s is an exact binary fraction, so frame times add up without rounding error
    /// and many checks below can compare floats exactly.
    /// </summary>
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1 }, frameRate: 8);

    public TransformTweenTests() => host.Runtime.Scenes.CreateScene("Test");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Measures the angle between the two rotations instead of comparing components, since a
    /// quaternion and its negation have different components but describe the same rotation.
    /// </summary>
    private static void AssertRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.05f) =>
        Assert.True(Rotations.Angle(expected, actual) < toleranceDegrees,
            $"Expected {Rotations.ToEuler(expected)}, got {Rotations.ToEuler(actual)} ({Rotations.Angle(expected, actual)} degrees apart).");

    /// <summary>
    /// The middle yaw shows which way the turn went. From 350 to 10 the short way is 20 degrees
    /// through 0, while the long way would pass 180; from 0 to 270 it is 90 degrees backwards, so
    /// the middle is 315. The last row gives the end as a negated quaternion, which must still pass
    /// 10 and not turn the long way round.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0f, false)]
    [InlineData(10f, 350f, 0f, false)]
    [InlineData(0f, 270f, 315f, false)]
    [InlineData(170f, -170f, 180f, false)]
    [InlineData(0f, 20f, 10f, true)]
    public void RotateTo_TurnsTheShortestWay(float startYaw, float endYaw, float midYaw, bool negatedEnd)
    {
        var t = new GameObject("Turner").Transform;
        t.Rotation = Rotations.Euler(0f, startYaw, 0f);
        var end = Rotations.Euler(0f, endYaw, 0f);
        if (negatedEnd)
            end = Quaternion.Negate(end);
        t.RotateTo(end, 1f).SetEase(Ease.Linear);

        host.RunFrames(4);
        AssertRotation(Rotations.Euler(0f, midYaw, 0f), t.Rotation);

        host.RunFrames(4);
        AssertRotation(Rotations.Euler(0f, endYaw, 0f), t.Rotation);
    }

    [Fact]
    public void LocalRotateTo_EulerTarget_TurnsLocalRotationUnderTurnedParent()
    {
        var parent = new GameObject("Parent").Transform;
        // The parent is turned so that local and world rotation differ; a tween that wrote world
        // rotation would leave the child's LocalRotation off the 40 degree target.
        parent.Rotation = Rotations.Euler(0f, 90f, 0f);
        var child = new GameObject("Child", parent).Transform;
        child.LocalRotateTo(new Vector3(0f, 0f, 40f), 0.5f);

        host.RunFrames(4);

        AssertRotation(Rotations.Euler(0f, 0f, 40f), child.LocalRotation);
        AssertRotation(Rotations.Euler(0f, 90f, 0f), parent.Rotation);
    }

    [Fact]
    public void LocalRotateBy_SpinsTheWholeAngle_AboutOwnAxes()
    {
        var t = new GameObject("Spinner").Transform;
        // Pitched by 90 degrees so that the object's own Y axis no longer matches its parent's.
        // The expected values multiply the turn on the right of start, which applies it about the
        // object's own axes.
        var start = Rotations.Euler(90f, 0f, 0f);
        t.LocalRotation = start;
        // A full turn ends on the rotation it began with, so blending between the two end
        // rotations would not move at all. The checks at 90 and 180 degrees, after two and four of
        // the eight frames, prove that the angle itself is tweened.
        t.LocalRotateBy(new Vector3(0f, 360f, 0f), 1f).SetEase(Ease.Linear);

        host.RunFrames(2);
        AssertRotation(start * Rotations.Euler(0f, 90f, 0f), t.LocalRotation);
        host.RunFrames(2);
        AssertRotation(start * Rotations.Euler(0f, 180f, 0f), t.LocalRotation);
        host.RunFrames(4);
        AssertRotation(start, t.LocalRotation);
    }

    [Fact]
    public void AxisMoves_ChangeOneAxis_AndLeaveOthersToOtherCode()
    {
        var parent = new GameObject("Parent").Transform;
        parent.Position = new Vector3(0f, 10f, 0f);
        var log = new GameObject("Log", parent).Transform;
        log.LocalPosition = new Vector3(1f, 0f, 0f);
        var phase = new GameObject("Phase").Transform;
        phase.Position = new Vector3(5f, 2f, 3f);

        log.LocalMoveYTo(2f, 0.5f);
        phase.MoveXTo(0f, 0.5f);
        host.RunFrames(2);
        // Other code writes Y half-way through the X move. The 7 must survive the remaining two
        // frames, so the tween has to change X on the current position and not write back a whole
        // vector stored at its start.
        phase.Position = phase.Position with { Y = 7f };
        host.RunFrames(2);

        Assert.Equal(new Vector3(1f, 2f, 0f), log.LocalPosition);
        Assert.Equal(12f, log.Position.Y, 5);
        Assert.Equal(new Vector3(0f, 7f, 3f), phase.Position);
    }

    [Theory]
    [InlineData("MoveTo")]
    [InlineData("LocalMoveTo")]
    [InlineData("ScaleTo")]
    public void VectorMoves_ReachTheirEnd(string kind)
    {
        var parent = new GameObject("Parent").Transform;
        // The offset parent makes world and local targets differ: for MoveTo to reach world (3,
        // -2, 0.5), the local position must become (2, -3, -0.5).
        parent.Position = new Vector3(1f, 1f, 1f);
        var t = new GameObject("Mover", parent).Transform;
        var end = new Vector3(3f, -2f, 0.5f);
        Tween tween = kind switch
        {
            "MoveTo" => t.MoveTo(end, 0.25f),
            "LocalMoveTo" => t.LocalMoveTo(end, 0.25f),
            _ => t.ScaleTo(end, 0.25f),
        };

        host.RunFrames(2);

        var actual = kind switch
        {
            "MoveTo" => t.Position,
            "LocalMoveTo" => t.LocalPosition,
            _ => t.LocalScale,
        };
        Assert.True(Vector3.Distance(end, actual) < 1e-5f, $"{kind} ended at {actual}");
        Assert.False(tween.IsActive);
        // Target can still be read after the tween has ended.
        Assert.Same(t, tween.Target);
    }

    [Theory]
    [InlineData(1f, 1)]
    [InlineData(0f, 3)]
    [InlineData(0.5f, 4)]
    public void PunchScale_SwingsAroundTheStart_AndEndsThere(float elasticity, int vibrato)
    {
        // The 0.5 s punch is sampled about 120 times. At the usual 1/8 s step there would be four
        // samples, which could miss the peak that the range check needs.
        host.FrameStep = 1f / 240f;
        var t = new GameObject("Button").Transform;
        t.LocalScale = new Vector3(2f);
        var punch = new Vector3(0.3f, 0.3f, 0f);
        var tween = t.PunchScale(punch, 0.5f, vibrato, elasticity).SetEase(Ease.Linear);
        float highest = 2f, lowest = 2f;
        while (tween.IsActive)
        {
            host.Step();
            highest = MathF.Max(highest, t.LocalScale.X);
            lowest = MathF.Min(lowest, t.LocalScale.X);
            // The punch has no Z part, so Z must stay exactly 2 throughout the swing.
            Assert.Equal(2f, t.LocalScale.Z);
        }

        Assert.Equal(new Vector3(2f), t.LocalScale);
        // The first swing must come close to the full punch, 2 + 0.3. Elasticity scales the swing
        // back below the start: with 1 the lowest point lies between 1.7 and 1.95, with 0.5
        // between 1.85 and 1.975, and with 0 it does not go under 2 beyond rounding.
        Assert.InRange(highest, 2.29f, 2.3001f);
        if (elasticity == 0f)
            Assert.True(lowest >= 2f - 1e-5f, $"went down to {lowest} without elasticity");
        else
            Assert.InRange(lowest, 2f - 0.3f * elasticity, 2f - 0.05f * elasticity);
    }

    [Fact]
    public void PunchRotation_EndsAtStartRotation()
    {
        var t = new GameObject("Bell").Transform;
        t.LocalRotation = Rotations.Euler(0f, 30f, 0f);
        var tween = t.PunchRotation(new Vector3(0f, 0f, 20f), 0.5f);
        host.RunFrames(2);
        // Half-way the bell must visibly be off its start rotation; otherwise a punch that does
        // nothing would pass the final check.
        Assert.True(Rotations.Angle(Rotations.Euler(0f, 30f, 0f), t.LocalRotation) > 1f);

        host.RunFrames(3);

        Assert.False(tween.IsActive);
        AssertRotation(Rotations.Euler(0f, 30f, 0f), t.LocalRotation, 1e-3f);
    }

    /// <summary>
    /// Plays one shake on a fresh object at (1, 2, 3) and records its local position after each
    /// frame. The loop ends when the tween becomes inactive, so the last sample is the resting
    /// position.
    /// </summary>
    private static List<Vector3> SampleShake(HeadlessHost host, Func<Transform, Tween> shake)
    {
        var t = new GameObject("Shaken").Transform;
        t.LocalPosition = new Vector3(1f, 2f, 3f);
        var tween = shake(t);
        var samples = new List<Vector3>();
        while (tween.IsActive)
        {
            host.Step();
            samples.Add(t.LocalPosition);
        }
        return samples;
    }

    [Fact]
    public void ShakePosition_IsTheSameForTheSameSeed_AndStaysWithinStrength()
    {
        host.FrameStep = 1f / 60f;
        var strength = new Vector3(0.5f, 0.25f, 0f);
        host.Runtime.Random.Reseed(42);
        var first = SampleShake(host, t => t.ShakePosition(0.5f, strength, vibrato: 8));
        // Reseeding puts the runtime's random source back to the same point, so the second shake
        // draws the same numbers as the first. The third shake brings its own source with another
        // seed and must differ.
        host.Runtime.Random.Reseed(42);
        var again = SampleShake(host, t => t.ShakePosition(0.5f, strength, vibrato: 8));
        var other = SampleShake(host, t => t.ShakePosition(0.5f, strength, vibrato: 8, random: new RandomSource(7)));

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        Assert.Equal(new Vector3(1f, 2f, 3f), first[^1]);
        foreach (var p in first)
        {
            Assert.InRange(MathF.Abs(p.X - 1f), 0f, strength.X + 1e-5f);
            Assert.InRange(MathF.Abs(p.Y - 2f), 0f, strength.Y + 1e-5f);
            Assert.Equal(3f, p.Z);
        }
        // Requires at least one sample more than 0.15 away in X, as a shake that stays still would
        // meet the limits above.
        Assert.Contains(first, p => MathF.Abs(p.X - 1f) > strength.X * 0.3f);
    }

    [Fact]
    public void ShakeRotationAndScale_EndAtTheirStart()
    {
        var t = new GameObject("Model").Transform;
        t.LocalScale = new Vector3(2f);
        t.LocalRotation = Rotations.Euler(10f, 20f, 30f);
        var scale = t.ShakeScale(0.5f, 0.4f, vibrato: 6, randomness: 45f);
        // Without fade-out the shake keeps its strength to the end, yet the rotation must still
        // return to its start.
        var rotation = t.ShakeRotation(0.5f, new Vector3(0f, 15f, 0f), fadeOut: false);
        host.RunFrames(2);
        Assert.NotEqual(new Vector3(2f), t.LocalScale);

        host.RunFrames(3);

        Assert.False(scale.IsActive);
        Assert.False(rotation.IsActive);
        Assert.True(Vector3.Distance(new Vector3(2f), t.LocalScale) < 1e-5f);
        AssertRotation(Rotations.Euler(10f, 20f, 30f), t.LocalRotation, 1e-3f);
    }

    [Fact]
    public void KillAndCompleteByTransform_ReachOnlyThatTransformsTweens()
    {
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        a.MoveTo(new Vector3(4f, 0f, 0f), 1f);
        a.ScaleTo(3f, 1f);
        b.MoveTo(new Vector3(8f, 0f, 0f), 1f).SetEase(Ease.Linear);
        host.Step();
        Assert.Equal(2, Tweens.PlayingCount(a));

        // Both tweens of the first transform jump to their ends and, being killed on completion,
        // leave nothing for the later Kill, which returns 0. The other transform's tween has moved
        // 8 * 0.125 = 1 and must stay there once killed.
        Assert.Equal(2, Tweens.Complete(a));

        Assert.Equal(new Vector3(4f, 0f, 0f), a.Position);
        Assert.Equal(new Vector3(3f), a.LocalScale);
        Assert.Equal(0, Tweens.PlayingCount(a));
        Assert.Equal(1, Tweens.PlayingCount(b));
        Assert.Equal(0, Tweens.Kill(a));
        Assert.Equal(1, Tweens.Kill(b));
        host.Step();
        Assert.Equal(new Vector3(1f, 0f, 0f), b.Position);
    }

    [Fact]
    public void DestroyedTarget_StopsItsTweensSilently_AndCompletingThemDoesNothing()
    {
        var go = new GameObject("Gone");
        var other = new GameObject("Stays");
        var completed = 0;
        var killed = 0;
        var tween = go.Transform.MoveTo(new Vector3(5f, 0f, 0f), 1f).OnComplete(() => completed++).OnKill(() => killed++);
        // One sequence drives both a target that will be destroyed and one that stays, to show
        // that losing the first does not keep the second from reaching its end.
        var sequence = Tween.Sequence()
            .Append(go.Transform.ScaleTo(2f, 0.25f))
            .Join(other.Transform.ScaleTo(2f, 0.5f));
        host.Step();
        EngineObject.Destroy(go);
        host.Step();
        Assert.True(go.IsDestroyed);

        // Completing by target and through the tween itself must both be harmless once the target
        // is gone: no completion callback, a single kill callback, and nothing logged.
        Tweens.Complete(go.Transform);
        tween.Complete();
        host.RunFrames(4);

        Assert.False(tween.IsActive);
        Assert.Equal(0, completed);
        Assert.Equal(1, killed);
        Assert.False(sequence.IsActive);
        Assert.Equal(new Vector3(2f), other.Transform.LocalScale);
        Assert.Empty(host.Runtime.LogMemory.OfLevel(LogLevel.Error));
        Assert.Empty(host.Runtime.LogMemory.OfLevel(LogLevel.Warning));
    }
}
