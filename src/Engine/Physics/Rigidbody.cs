using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Physics;

/// <summary>
/// Puts an object under physics. A dynamic body is moved by gravity, forces and contacts and drives its transform;
/// a kinematic one follows its transform (moved by game code or tweens) and pushes dynamic bodies out of its way.
/// The colliders on the object and below it (down to another body) are its shape.
/// </summary>
/// <remarks>
/// The body exists while the component is active (created in <see cref="OnEnable"/>, removed in
/// <see cref="OnDisable"/> and on destruction). Setters may be called at any time and take effect at once unless
/// noted; forces of the continuous modes act during the next physics step.
/// </remarks>
public sealed class Rigidbody : Component
{
    [SerializeField]
    private float mass = 1f;

    [SerializeField]
    private bool useGravity = true;

    [SerializeField]
    private bool isKinematic;

    [SerializeField]
    private float drag;

    [SerializeField]
    private float angularDrag = 0.05f;

    [SerializeField]
    private RigidbodyInterpolation interpolation;

    internal JBody? body;
    internal PhysicsWorld? world;
    internal readonly List<Collider> attached = new(1);
    internal bool shapesDirty = true;
    internal Vector3 centerOfMass;
    internal Vector3 previousPosition;
    internal Quaternion previousRotation = Quaternion.Identity;
    internal Vector3 currentPosition;
    internal Quaternion currentRotation = Quaternion.Identity;
    internal int writtenVersion = -1;
    internal bool kinematicMoving;
    internal Vector3 kinematicTargetPosition;
    internal Quaternion kinematicTargetRotation = Quaternion.Identity;
    internal Vector3 pendingForce;
    internal Vector3 pendingTorque;
    internal int listIndex = -1;
    internal bool hasSimulated;
    internal bool restWritten;

    /// <summary>Mass in kilograms (more than zero).</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The mass of the Rigidbody on '{Name}' must be a positive number.");
            mass = value;
            shapesDirty = true;
        }
    }

    /// <summary>Whether world gravity pulls the body.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (body is not null)
                body.AffectedByGravity = value;
        }
    }

    /// <summary>
    /// A kinematic body follows its transform and is not moved by forces or contacts. Switching to dynamic keeps the
    /// velocities the body had; its shapes are rebuilt for the new kind before the next step or force.
    /// </summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
                return;
            isKinematic = value;
            if (body is null)
                return;
            var velocity = body.Velocity;
            var angular = body.AngularVelocity;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            kinematicMoving = false;
            if (!value)
            {
                body.Velocity = velocity;
                body.AngularVelocity = angular;
                writtenVersion = Transform.Version;
                currentPosition = previousPosition = Transform.Position;
                currentRotation = previousRotation = Transform.Rotation;
            }
            else
            {
                // The library keeps a dynamic body's velocity when it turns kinematic; a kinematic body here only
                // follows its transform, so it first settles where the transform shows it.
                body.Velocity = Jitter2.LinearMath.JVector.Zero;
                body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
                writtenVersion = -1;
                hasSimulated = false;
            }
            shapesDirty = true;
        }
    }

    /// <summary>Linear drag per second (0 = none).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = MathF.Max(0f, value);
            world?.ApplyDamping(this);
        }
    }

    /// <summary>Angular drag per second (0 = none).</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = MathF.Max(0f, value);
            world?.ApplyDamping(this);
        }
    }

    /// <summary>What the transform of a dynamic body shows between steps. Takes effect on the next frame.</summary>
    public RigidbodyInterpolation Interpolation
    {
        get => interpolation;
        set => interpolation = value;
    }

    /// <summary>Velocity of the body's centre in world space (length / s). Setting it on a kinematic body does nothing.</summary>
    public Vector3 Velocity
    {
        get => body is null ? Vector3.Zero : body.Velocity.ToV();
        set
        {
            if (body is null || isKinematic)
                return;
            body.Velocity = value.ToJ();
            body.SetActivationState(true);
        }
    }

    /// <summary>Angular velocity in world space (radians / s). Setting it on a kinematic body does nothing.</summary>
    public Vector3 AngularVelocity
    {
        get => body is null ? Vector3.Zero : body.AngularVelocity.ToV();
        set
        {
            if (body is null || isKinematic)
                return;
            body.AngularVelocity = value.ToJ();
            body.SetActivationState(true);
        }
    }

    /// <summary>The world position of the transform's origin as of the last physics step (not interpolated).</summary>
    public Vector3 Position => body is null ? Transform.Position : body.Position.ToV() - Vector3.Transform(centerOfMass, body.Orientation.ToQ());

    /// <summary>The world rotation as of the last physics step (not interpolated).</summary>
    public Quaternion Rotation => body is null ? Transform.Rotation : body.Orientation.ToQ();

    /// <summary>The centre of mass in the object's frame (unscaled axes), as computed from the colliders.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            world?.EnsureBody(this);
            return centerOfMass;
        }
    }

    /// <summary>True while the library has put the body to sleep (it stopped moving); forces and contacts wake it.</summary>
    public bool IsSleeping => body is not null && !body.IsActive;

    /// <summary>Puts the body to sleep at the start of the next step.</summary>
    public void Sleep() => body?.SetActivationState(false);

    /// <summary>Wakes the body at the start of the next step.</summary>
    public void WakeUp() => body?.SetActivationState(true);

    /// <summary>
    /// Applies a force at the centre of mass. <see cref="ForceMode.Force"/> and <see cref="ForceMode.Acceleration"/>
    /// act during the next physics step; <see cref="ForceMode.Impulse"/> and <see cref="ForceMode.VelocityChange"/>
    /// change the velocity at once. Kinematic bodies ignore forces.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (body is null || isKinematic || !IsFinite(force))
            return;
        world!.EnsureBody(this);
        switch (mode)
        {
            case ForceMode.Force:
                pendingForce += force / mass;
                break;
            case ForceMode.Acceleration:
                pendingForce += force;
                break;
            case ForceMode.Impulse:
                body.Velocity = (body.Velocity.ToV() + force / mass).ToJ();
                break;
            case ForceMode.VelocityChange:
                body.Velocity = (body.Velocity.ToV() + force).ToJ();
                break;
        }
        body.SetActivationState(true);
    }

    /// <summary>
    /// Applies a torque. <see cref="ForceMode.Force"/> (a torque) and <see cref="ForceMode.Acceleration"/> (an angular
    /// acceleration) act during the next step; <see cref="ForceMode.Impulse"/> (an angular impulse) and
    /// <see cref="ForceMode.VelocityChange"/> (an angular velocity change) act at once. Kinematic bodies ignore torques.
    /// </summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (body is null || isKinematic || !IsFinite(torque))
            return;
        world!.EnsureBody(this);
        switch (mode)
        {
            case ForceMode.Force:
                pendingTorque += InverseInertiaTimes(torque);
                break;
            case ForceMode.Acceleration:
                pendingTorque += torque;
                break;
            case ForceMode.Impulse:
                body.AngularVelocity = (body.AngularVelocity.ToV() + InverseInertiaTimes(torque)).ToJ();
                break;
            case ForceMode.VelocityChange:
                body.AngularVelocity = (body.AngularVelocity.ToV() + torque).ToJ();
                break;
        }
        body.SetActivationState(true);
    }

    /// <summary>Applies a force at a world point: the force at the centre plus the torque of its lever arm.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (body is null || isKinematic)
            return;
        world!.EnsureBody(this);
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - body.Position.ToV(), force), mode);
    }

    private Vector3 InverseInertiaTimes(Vector3 v)
    {
        // The library keeps the world-space inverse inertia with the body's state.
        var m = body!.Data.InverseInertiaWorld;
        return new Vector3(
            m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
            m.M12 * v.X + m.M22 * v.Y + m.M23 * v.Z,
            m.M13 * v.X + m.M23 * v.Y + m.M33 * v.Z);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected internal override void OnEnable() => PhysicsWorld.Of(GameRuntime.Current).AddBody(this);

    protected internal override void OnDisable() => world?.RemoveBody(this);
}
