using System.Numerics;

namespace Engine.Cameras;

/// <summary>
/// A camera framing: where the real camera should stand and look, computed every frame from a follow target and a
/// look-at target. A <see cref="MixingCamera"/> blends its child virtual cameras; a <see cref="CameraBrain"/> shows
/// the live virtual camera of highest priority.
/// </summary>
/// <remarks>
/// <para>Position: with a follow target, the target's position plus <see cref="FollowOffset"/> in
/// <see cref="OffsetSpace"/>; without one, the virtual camera's own position. Rotation: looking from there at the
/// look-at target's position plus <see cref="LookAtOffset"/> (world up kept up); without a look-at target, the virtual
/// camera's own rotation. Damping eases both towards those goals (0 = no lag); the first update, and the one after
/// <see cref="SnapNextUpdate"/>, jump straight to them. With a follow target the virtual camera's object is moved to
/// the pose, so its placement shows the framing.</para>
/// <para>Targets and settings may change any time; the pose follows at the next update (this frame's
/// <see cref="FramePhase.PostLateUpdate"/>).</para>
/// </remarks>
public sealed class VirtualCamera : CameraSource
{
    public Transform? Follow;

    public Transform? LookAt;

    public Vector3 FollowOffset = new(0f, 3f, -6f);

    public FollowOffsetSpace OffsetSpace = FollowOffsetSpace.TargetHeading;

    /// <summary>Added to the look-at target's position (world axes).</summary>
    public Vector3 LookAtOffset;

    /// <summary>About the seconds the position takes to close most (95%) of a gap; 0 follows exactly.</summary>
    public float PositionDamping;

    /// <summary>About the seconds the rotation takes to close most (95%) of a turn; 0 turns at once.</summary>
    public float RotationDamping;

    /// <summary>Vertical field of view in degrees that this framing asks for.</summary>
    public float FieldOfView = 60f;

    private bool snap = true;

    /// <summary>Makes the next update jump to the goal without damping (after a teleport of the target).</summary>
    public void SnapNextUpdate() => snap = true;

    /// <summary>The position the camera heads for this frame, before damping.</summary>
    public Vector3 GoalPosition
    {
        get
        {
            if (!Follow.Exists())
                return Transform.Position;
            var offset = OffsetSpace switch
            {
                FollowOffsetSpace.Target => Vector3.Transform(FollowOffset, Follow.Rotation),
                FollowOffsetSpace.TargetHeading => Vector3.Transform(FollowOffset, Heading(Follow.Forward)),
                _ => FollowOffset,
            };
            return Follow.Position + offset;
        }
    }

    protected override void ComputePose(float deltaTime)
    {
        var goal = GoalPosition;
        var previous = Pose;
        var jump = snap || !HasPose;
        var position = jump ? goal : Vector3.Lerp(previous.Position, goal, DampFactor(PositionDamping, deltaTime));

        var rotation = Transform.Rotation;
        if (LookAt.Exists())
        {
            var dir = LookAt.Position + LookAtOffset - position;
            if (dir.LengthSquared() > 1e-10f)
                rotation = Rotations.LookRotation(dir, Vector3.UnitY);
            else if (HasPose)
                rotation = previous.Rotation;
        }
        if (!jump && RotationDamping > 0f)
            rotation = Quaternion.Normalize(Quaternion.Slerp(previous.Rotation, rotation, DampFactor(RotationDamping, deltaTime)));

        snap = false;
        Pose = new CameraPose(position, rotation, FieldOfView);
        HasPose = true;
        if (Follow.Exists() || LookAt.Exists())
            Transform.SetPositionAndRotation(position, rotation);
    }

    // Exponential approach: after "damping" seconds about 95% of the gap is closed, at any frame rate.
    private static float DampFactor(float damping, float deltaTime) =>
        damping <= 0f ? 1f : 1f - MathF.Exp(-3f * deltaTime / damping);

    private static Quaternion Heading(Vector3 forward)
    {
        var flat = new Vector3(forward.X, 0f, forward.Z);
        return flat.LengthSquared() < 1e-10f ? Quaternion.Identity : Rotations.LookRotation(flat, Vector3.UnitY);
    }
}
