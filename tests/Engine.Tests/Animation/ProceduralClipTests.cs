/*
 * Tests the ready-made procedural clips and the AnimationPose they write to, without running
 * frames. A clip is sampled at a chosen normalized time into a pose, and applying the pose moves
 * the bones of a small Root, Body and two-arm hierarchy. Offsets are added to each bone's rest, so
 * heights are expected relative to Body's rest height of 1. The last tests use the pose directly
 * to check bone lookup and the return to rest.
 */
using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Animation;

public class ProceduralClipTests : IDisposable
{
    private readonly HeadlessHost host = new(new GameRuntimeOptions { Seed = 1 });
    private readonly Transform root;
    private readonly Transform body;
    private readonly Transform left;
    private readonly Transform right;

    public ProceduralClipTests()
    {
        host.Runtime.Scenes.CreateScene("Test");
        root = new GameObject("Root").Transform;
        body = new GameObject("Body", root).Transform;
        body.LocalPosition = new Vector3(0f, 1f, 0f);
        left = new GameObject("LeftArm", body).Transform;
        right = new GameObject("RightArm", body).Transform;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Begin opens a round, the weight is set before the clip samples so that its offsets are
    /// scaled, and Apply comes last to write the result to the bones.
    /// </summary>
    private void Pose(ProceduralClip clip, float t, float weight = 1f)
    {
        var pose = new AnimationPose(root);
        pose.Begin();
        pose.Weight = weight;
        clip.Sample(pose, t);
        pose.Apply();
    }

    /// <summary>
    /// For a unit quaternion turning about the axis, the vector part along it is sin(angle/2) and W
    /// is cos(angle/2), so doubling the arctangent gives a signed angle. A quarter turn about Y has
    /// 0.707 in both, hence 2 × 45 = 90.
    /// </summary>
    private static float AngleAbout(Quaternion q, Vector3 axis)
    {
        var angle = 2f * MathF.Atan2(Vector3.Dot(new Vector3(q.X, q.Y, q.Z), axis), q.W);
        return angle * 180f / MathF.PI;
    }

    /// <summary>
    /// Expected heights are 1 plus the offset. A bob follows a sine, so two cycles reach the first
    /// peak at 0.125 instead of 0.25. Two hops each take half the time, putting the top at 0.25 and
    /// a landing at 0.5.
    /// </summary>
    public static TheoryData<ProceduralClip, float, float> Lifts => new()
    {
        { new BobClip { Bone = "Body", Amplitude = 0.2f }, 0.25f, 1.2f },
        { new BobClip { Bone = "Body", Amplitude = 0.2f, Cycles = 2f }, 0.125f, 1.2f },
        { new BobClip { Bone = "Body", Amplitude = 0.2f }, 0.75f, 0.8f },
        { new JumpClip { Bone = "Body", Height = 2f }, 0.5f, 3f },
        { new JumpClip { Bone = "Body", Height = 2f }, 1f, 1f },
        { new JumpClip { Bone = "Body", Height = 2f, Hops = 2 }, 0.25f, 3f },
        { new JumpClip { Bone = "Body", Height = 2f, Hops = 2 }, 0.5f, 1f },
    };

    [Theory]
    [MemberData(nameof(Lifts))]
    public void LiftingClips_MoveTheBoneFromItsRest(ProceduralClip clip, float t, float expectedY)
    {
        Pose(clip, t);
        Assert.Equal(expectedY, body.LocalPosition.Y, 4);
    }

    /// <summary>
    /// A spin turns evenly: 2 turns × 0.25 × 360 = 180 degrees. A lean with one cycle swings to
    /// either side, 30 and then -30, while zero cycles means a single ramp up to the angle, 40 of
    /// 80 degrees at the halfway point.
    /// </summary>
    public static TheoryData<ProceduralClip, float, Vector3, float> Turns => new()
    {
        { new SpinClip { Bone = "Body" }, 0.25f, Vector3.UnitY, 90f },
        { new SpinClip { Bone = "Body", Turns = 2f }, 0.25f, Vector3.UnitY, 180f },
        { new LeanClip { Bone = "Body", Angle = 30f, Cycles = 1f }, 0.25f, Vector3.UnitX, 30f },
        { new LeanClip { Bone = "Body", Angle = 30f, Cycles = 1f }, 0.75f, Vector3.UnitX, -30f },
        { new LeanClip { Bone = "Body", Angle = 80f, Cycles = 0f }, 1f, Vector3.UnitX, 80f },
        { new LeanClip { Bone = "Body", Angle = 80f, Cycles = 0f }, 0.5f, Vector3.UnitX, 40f },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void TurningClips_RotateTheBoneAboutTheirAxis(ProceduralClip clip, float t, Vector3 axis, float expectedDegrees)
    {
        Pose(clip, t);
        Assert.Equal(expectedDegrees, AngleAbout(body.LocalRotation, axis), 2);
    }

    [Fact]
    public void WaveArms_RaisesBothArmsMirrored()
    {
        // At a quarter of its single wave the swing is at its full 20, added to the raise of 120.
        // The left arm turns the opposite way about Z.
        Pose(new WaveArmsClip { RaiseAngle = 120f, WaveAngle = 20f, Waves = 1f }, 0.25f);
        Assert.Equal(-140f, AngleAbout(left.LocalRotation, Vector3.UnitZ), 2);
        Assert.Equal(140f, AngleAbout(right.LocalRotation, Vector3.UnitZ), 2);
    }

    [Fact]
    public void Weight_ScalesTheOffset()
    {
        // The jump's peak offset of 2 shrinks to 0.5 at a quarter weight.
        Pose(new JumpClip { Bone = "Body", Height = 2f }, 0.5f, weight: 0.25f);
        Assert.Equal(1.5f, body.LocalPosition.Y, 4);
    }

    [Fact]
    public void Composite_SamplesEveryPart()
    {
        Pose(new CompositeClip { Clips = { new JumpClip { Bone = "Body", Height = 1f }, new SpinClip { Bone = "LeftArm" } } }, 0.5f);
        Assert.Equal(2f, body.LocalPosition.Y, 4);
        // At half a turn W is nearly 0, so rounding may give either 180 or -180; the absolute
        // value accepts both.
        Assert.Equal(180f, MathF.Abs(AngleAbout(left.LocalRotation, Vector3.UnitY)), 2);
    }

    [Fact]
    public void Bones_AreFoundByPath_OrDeepName_AndAMissingOneWarnsOnce()
    {
        var pose = new AnimationPose(root);
        pose.Begin();
        // The first name is a path from the root and the second a bare name found deeper down.
        // Both arms rest at zero, so their positions equal the offsets.
        pose.Move("Body/LeftArm", Vector3.UnitX);
        pose.Move("RightArm", Vector3.UnitZ);
        pose.Move("Tail", Vector3.UnitZ);
        pose.Move("Tail", Vector3.UnitZ);
        pose.Apply();

        Assert.Equal(Vector3.UnitX, left.LocalPosition);
        Assert.Equal(Vector3.UnitZ, right.LocalPosition);
        Assert.Contains("'Tail'", Assert.Single(host.Runtime.LogMemory.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void UntouchedBones_ReturnToRest_OnTheNextApply()
    {
        var pose = new AnimationPose(root);
        pose.Begin();
        pose.Move("Body", Vector3.UnitX);
        pose.Scale("Body", new Vector3(2f, 2f, 2f));
        pose.Apply();
        Assert.Equal(new Vector3(1f, 1f, 0f), body.LocalPosition);
        Assert.Equal(new Vector3(2f, 2f, 2f), body.LocalScale);

        // An empty round on the same pose object must undo the last one, so a bone that no clip
        // touches any more does not stay displaced or scaled.
        pose.Begin();
        pose.Apply();
        Assert.Equal(new Vector3(0f, 1f, 0f), body.LocalPosition);
        Assert.Equal(Vector3.One, body.LocalScale);
    }
}
