/*
 * Checks how a mixer blends its child virtual cameras into one output camera, using a headless
 * host that advances frames only when a test asks. Each test starts from the same rig: a main
 * camera on its own object and a mixer with two children whose positions, yaws and fields of view
 * differ, so a blended pose reveals the share each child had. Tests set weights or targets, step
 * the host, then read the camera. Those that leave out a step on purpose check what changes at
 * once and what waits for the frame.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Rendering;

namespace Engine.Tests.Cameras;

public class MixingCameraTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Camera camera;
    private readonly MixingCamera mixer;
    private readonly VirtualCamera a;
    private readonly VirtualCamera b;

    public MixingCameraTests()
    {
        host.Runtime.Scenes.CreateScene("Test");
        camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        mixer = new GameObject("Mixer").AddComponent<MixingCamera>();
        // The main camera sits on another object, so it is assigned here; tests that set this to
        // null use a camera on the mixer's own object.
        mixer.OutputCamera = camera;
        // Creation order fixes the indices: this child is 0 and the next is 1, which the tests
        // that set weights by index rely on.
        a = AddChild("Close", new Vector3(0, 0, 0), 0f, 40f);
        b = AddChild("Far", new Vector3(4, 8, 0), 90f, 80f);
    }

    public void Dispose() => host.Dispose();

    private VirtualCamera AddChild(string name, Vector3 position, float yaw, float fov)
    {
        var go = new GameObject(name, mixer.Transform);
        go.Transform.Position = position;
        go.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var vc = go.AddComponent<VirtualCamera>();
        vc.FieldOfView = fov;
        return vc;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Weights are divided by their sum, and negative ones count as zero. For 0.25 and 0.75 the
    /// pose is three quarters of the way to the far child: x 0.75 * 4 = 3, y 0.75 * 8 = 6, yaw
    /// 67.5, field of view 40 + 0.75 * 40 = 70. Weights 2 and 2 become one half each, and -1 with 1
    /// leaves the far child alone.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.75f, 3f, 6f, 67.5f, 70f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 40f)]
    [InlineData(2f, 2f, 2f, 4f, 45f, 60f)]
    [InlineData(-1f, 1f, 4f, 8f, 90f, 80f)]
    public void Blend_PlacesCameraAtNormalisedWeightedPose(float wa, float wb, float x, float y, float yaw, float fov)
    {
        mixer.SetWeight(a, wa);
        mixer.SetWeight(b, wb);
        host.Step();

        Near(new Vector3(x, y, 0), camera.Transform.Position);
        Assert.Equal(fov, camera.FieldOfView, 3);
        // Compares the angle between rotations, since different Euler angles can describe the same
        // rotation.
        Assert.True(Rotations.Angle(Rotations.Euler(0, yaw, 0), camera.Transform.Rotation) < 0.05f, $"{camera.Transform.EulerAngles}");
    }

    [Theory]
    [InlineData("moved out", null)]
    [InlineData("moved under another mixer", "Other")]
    [InlineData("moved under a plain object that then gets a mixer", "Plain")]
    [InlineData("moved out and back", "Mixer")]
    public void ParentMixer_FollowsTheHierarchyAtOnce(string change, string? mixerName)
    {
        // The only step in this test comes before the change, so the later answers cannot depend
        // on a frame having passed.
        host.Step();
        Assert.Same(mixer, a.ParentMixer);
        var other = new GameObject("Other").AddComponent<MixingCamera>();
        var plain = new GameObject("Plain");

        switch (change)
        {
            case "moved out": a.Transform.SetParent(null); break;
            case "moved under another mixer": a.Transform.SetParent(other.Transform); break;
            case "moved under a plain object that then gets a mixer":
                a.Transform.SetParent(plain.Transform);
                // Asking while there is no mixer matters: a remembered null would make the last
                // assertion fail once the component is added.
                Assert.Null(a.ParentMixer);
                plain.AddComponent<MixingCamera>();
                break;
            case "moved out and back":
                a.Transform.SetParent(null);
                Assert.Null(a.ParentMixer);
                a.Transform.SetParent(mixer.Transform);
                break;
        }

        Assert.Equal(mixerName, a.ParentMixer?.GameObject.Name);
    }

    [Fact]
    public void WeightChange_MovesCameraOnlyWithTheNextFrame()
    {
        mixer.SetWeight(a, 1f);
        mixer.SetWeight(b, 0f);
        host.Step();
        Near(Vector3.Zero, camera.Transform.Position);

        mixer.SetWeight(a, 0f);
        mixer.SetWeight(b, 1f);
        // No step has run since the weights changed, so the camera still shows the old pose while
        // GetWeight already returns the new values.
        Near(Vector3.Zero, camera.Transform.Position);
        Assert.Equal(0f, mixer.GetWeight(a));
        Assert.Equal(1f, mixer.GetWeight(b));

        host.Step();
        Near(new Vector3(4, 8, 0), camera.Transform.Position);
        Assert.Equal(80f, camera.FieldOfView, 3);
    }

    [Fact]
    public void ZeroTotalWeight_KeepsTheLastPose()
    {
        mixer.SetWeight(0, 0.5f);
        mixer.SetWeight(1, 0.5f);
        host.Step();
        var pose = CameraPose.Of(camera);

        mixer.SetWeight(0, 0f);
        // The negative weight counts as zero, so the total is zero and there is nothing to divide
        // by.
        mixer.SetWeight(1, -2f);
        // Moves a child far away so that recomputing the pose from it would show; the exact
        // equality below allows no drift at all.
        b.Transform.Position = new Vector3(100, 0, 0);
        host.RunFrames(3);

        Assert.Equal(pose, CameraPose.Of(camera));
        Assert.Equal(pose.Position, mixer.Pose.Position);
    }

    [Fact]
    public void DisabledOrInactiveChildren_TakeNoPart()
    {
        mixer.SetWeight(a, 1f);
        mixer.SetWeight(b, 1f);
        // With equal weights a child still taking part would pull the camera to the midpoint (2,
        // 4, 0); the camera at the origin shows its weight left the sum as well.
        b.Enabled = false;
        host.Step();
        Near(Vector3.Zero, camera.Transform.Position);

        b.Enabled = true;
        a.GameObject.SetActive(false);
        host.Step();
        Near(new Vector3(4, 8, 0), camera.Transform.Position);
    }

    [Fact]
    public void Weights_ByIndexAndByChild_AreTheSame_AndStrangersAreRefused()
    {
        // A child without a virtual camera takes no index: the count stays 2 and index 2 is out of
        // range, though the mixer has three child objects.
        new GameObject("Not a camera", mixer.Transform);
        mixer.SetWeight(1, 0.3f);
        Assert.Equal(2, mixer.ChildCameraCount);
        Assert.Same(b, mixer.GetChildCamera(1));
        Assert.Equal(0.3f, mixer.GetWeight(b));
        Assert.Equal(mixer.DefaultWeight, mixer.GetWeight(0));

        var stranger = new GameObject("Stranger").AddComponent<VirtualCamera>();
        var e = Assert.Throws<ArgumentException>(() => mixer.SetWeight(stranger, 1f));
        Assert.Contains("Stranger", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => mixer.GetWeight(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => mixer.SetWeight(a, float.NaN));
    }

    /// <summary>
    /// The target moves one unit per LateUpdate and stands at z = 5 after five frames. The mean
    /// offset is (0, 4, -8), which puts the camera at z = -3; a mixer that read the target before
    /// its move would leave it at -4.
    /// </summary>
    [Fact]
    public void Children_FollowAndLookAtTargetsMovedInLateUpdate_WithinTheSameFrame()
    {
        var target = new GameObject("Runner");
        target.AddComponent<MoveForward>();
        foreach (var vc in new[] { a, b })
        {
            vc.Follow = target.Transform;
            vc.LookAt = target.Transform;
            vc.OffsetSpace = FollowOffsetSpace.World;
        }
        a.FollowOffset = new Vector3(0, 2, -4);
        // Three times the other offset, so both children see the target along the same line and
        // the blended rotation still points straight at it.
        b.FollowOffset = new Vector3(0, 6, -12);
        mixer.SetWeight(a, 0.5f);
        mixer.SetWeight(b, 0.5f);

        host.RunFrames(5);

        Near(new Vector3(0, 0, 5), target.Transform.Position);
        Near(new Vector3(0, 4, 5 - 8), camera.Transform.Position);
        var toTarget = Vector3.Normalize(target.Transform.Position - camera.Transform.Position);
        Assert.True(Vector3.Dot(toTarget, camera.Transform.Forward) > 0.9999f);
    }

    [Fact]
    public void TargetOffset_TurnsWithTheTargetHeading_ButNotWithItsPitch()
    {
        var target = new GameObject("Runner");
        // At yaw 90 an offset of five units back along z becomes five back along x, giving (-5, 1,
        // 0). The pitch of 30 would also change the height, which happens only in Target space.
        target.Transform.EulerAngles = new Vector3(30, 90, 0);
        a.Follow = target.Transform;
        a.FollowOffset = new Vector3(0, 1, -5);
        mixer.SetWeight(a, 1f);
        mixer.SetWeight(b, 0f);

        a.OffsetSpace = FollowOffsetSpace.TargetHeading;
        host.Step();
        Near(new Vector3(-5, 1, 0), camera.Transform.Position);

        a.OffsetSpace = FollowOffsetSpace.Target;
        host.Step();
        Near(target.Transform.TransformPoint(new Vector3(0, 1, -5)), camera.Transform.Position);
    }

    [Fact]
    public void PositionDamping_LagsBehindAMovedTarget_ThenCatchesUp()
    {
        var target = new GameObject("Runner");
        a.Follow = target.Transform;
        a.FollowOffset = Vector3.Zero;
        a.PositionDamping = 0.5f;
        mixer.SetWeight(a, 1f);
        mixer.SetWeight(b, 0f);
        // Settles the camera on the target at the origin first, so the lag measured next starts
        // from a known place.
        host.Step();
        Near(Vector3.Zero, camera.Transform.Position);

        target.Transform.Position = new Vector3(10, 0, 0);
        host.Step();
        // One frame must move the camera, but not all the way; the two seconds that follow are
        // four times the damping value.
        Assert.InRange(camera.Transform.Position.X, 0.1f, 9f);

        host.RunSeconds(2f);
        Near(new Vector3(10, 0, 0), camera.Transform.Position, 0.01f);
    }

    [Fact]
    public void DroppingTheTargets_KeepsTheLastFraming()
    {
        var target = new GameObject("Runner");
        target.AddComponent<MoveForward>();
        a.Follow = target.Transform;
        a.LookAt = target.Transform;
        a.OffsetSpace = FollowOffsetSpace.World;
        mixer.SetWeight(a, 1f);
        mixer.SetWeight(b, 0f);
        host.RunFrames(3);
        var framing = CameraPose.Of(camera);

        a.Follow = null;
        a.LookAt = null;
        // The target keeps moving for these three frames, so a camera still following it would end
        // three units away.
        host.RunFrames(3);

        Assert.True(Vector3.Distance(framing.Position, camera.Transform.Position) < 1e-4f);
        Assert.True(Rotations.Angle(framing.Rotation, camera.Transform.Rotation) < 0.01f);
    }

    [Fact]
    public void CameraOnTheMixersOwnObject_FollowsWithoutDrifting()
    {
        var own = mixer.GameObject.AddComponent<Camera>();
        mixer.OutputCamera = null;
        var target = new GameObject("Runner");
        target.AddComponent<MoveForward>();
        foreach (var vc in new[] { a, b })
        {
            vc.Follow = target.Transform;
            vc.LookAt = target.Transform;
            vc.OffsetSpace = FollowOffsetSpace.World;
            // Equal offsets for both children make the expected pose independent of how the
            // default weights split.
            vc.FollowOffset = new Vector3(0, 2, -4);
        }

        host.RunFrames(10);

        Assert.Same(own, mixer.Output);
        Near(target.Transform.Position + new Vector3(0, 2, -4), own.Transform.Position);
        // The child is parented to the object the camera moves, so its world position must be
        // right after that move too: target z = 10 less 4 gives 6.
        Near(new Vector3(0, 2, 6), a.Transform.Position);
    }

    [Fact]
    public void CameraOnTheMixersOwnObject_LeavesChildrenWithoutTargetsWhereTheyStand()
    {
        var own = mixer.GameObject.AddComponent<Camera>();
        mixer.OutputCamera = null;
        mixer.SetWeight(a, 0.5f);
        mixer.SetWeight(b, 0.5f);

        // Several frames expose feedback: if moving the mixer to (2, 4, 0) dragged the children
        // along, their midpoint would become (4, 8, 0) on the next frame and keep growing.
        host.RunFrames(5);

        Near(new Vector3(2, 4, 0), own.Transform.Position);
        Near(Vector3.Zero, a.Transform.Position);
        Near(new Vector3(4, 8, 0), b.Transform.Position);
    }

    private sealed class MoveForward : Component
    {
        /// <summary>
        /// Moves by a whole unit per frame without scaling by time, so the frame count alone gives
        /// the target's position.
        /// </summary>
        protected internal override void LateUpdate() => Transform.Position += Vector3.UnitZ;
    }
}
