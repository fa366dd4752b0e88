using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Oberin.Core;

namespace Oberin.InteractionTool;

/// <summary>
/// How the interaction tool follows the finger: the plane it moves on, whether and how it snaps onto objects, what it
/// interacts with, the delays that start and stop an interaction, and how smoothly its body follows.
/// </summary>
/// <remarks>The values are authored in the asset; the init accessors let tools and tests make one in code.</remarks>
public sealed class InteractionToolBehaviourSettings : SettingsAsset<InteractionToolBehaviourSettings>, IValidatedContent
{
    [SerializeField] private MovingPlaneType movingPlane = MovingPlaneType.Table;
    [SerializeField] private float movingPlaneCameraDistance = 1.9f;
    [SerializeField] private float movingPlaneTableHeight = 1.9f;
    [SerializeField] private Vector3 customMovingPlaneNormal = Vector3.UnitY;
    [SerializeField] private Vector3 customMovingPlanePoint = Vector3.Zero;
    [SerializeField] private bool useSphereCast = true;
    [SerializeField] private float sphereCastRadius = 0.05f;
    [SerializeField] private ObjectInteractionType objectInteraction = ObjectInteractionType.StayOnMovingPlane;
    [SerializeField] private int snapLayer = LayerMask.AllLayers;
    [SerializeField] private bool customSnapRay;
    [SerializeField] private Vector3 customSnapRayDirection = -Vector3.UnitY;
    [SerializeField] private bool customOffset;
    [SerializeField] private Vector3 customOffsetDirection = -Vector3.UnitY;
    [SerializeField] private float snapOffset = 0.1f;
    [SerializeField] private int interactionLayer = LayerMask.AllLayers;
    [SerializeField] private bool customInteractionRay;
    [SerializeField] private Vector3 customInteractionRayDirection = -Vector3.UnitY;
    [SerializeField] private float interactionStartDelay = 0.5f;
    [SerializeField] private float interactionStopDelay = 1f;
    [SerializeField] private float movementSmoothTime = 0.2f;
    [SerializeField] private float movementMaxSpeed = 1f;
    [SerializeField] private float rotationSmoothTime = 0.2f;
    [SerializeField] private float rotationMaxSpeed = 1f;

    /// <summary>Which plane the finger is projected onto.</summary>
    public MovingPlaneType MovingPlane { get => movingPlane; init => movingPlane = value; }

    /// <summary>For the <see cref="MovingPlaneType.Camera"/> plane: its distance in front of the camera.</summary>
    public float MovingPlaneCameraDistance { get => movingPlaneCameraDistance; init => movingPlaneCameraDistance = value; }

    /// <summary>For the <see cref="MovingPlaneType.Table"/> plane: its height above the origin.</summary>
    public float MovingPlaneTableHeight { get => movingPlaneTableHeight; init => movingPlaneTableHeight = value; }

    /// <summary>For the <see cref="MovingPlaneType.Custom"/> plane: its normal.</summary>
    public Vector3 CustomMovingPlaneNormal { get => customMovingPlaneNormal; init => customMovingPlaneNormal = value; }

    /// <summary>For the <see cref="MovingPlaneType.Custom"/> plane: a point on it.</summary>
    public Vector3 CustomMovingPlanePoint { get => customMovingPlanePoint; init => customMovingPlanePoint = value; }

    /// <summary>When a snap or interaction ray misses, sweep a sphere along it.</summary>
    public bool UseSphereCast { get => useSphereCast; init => useSphereCast = value; }

    /// <summary>Radius of those sweeps.</summary>
    public float SphereCastRadius { get => sphereCastRadius; init => sphereCastRadius = value; }

    /// <summary>Whether the tool snaps onto the objects under it.</summary>
    public ObjectInteractionType ObjectInteraction { get => objectInteraction; init => objectInteraction = value; }

    /// <summary>Layers of the objects the tool can snap onto.</summary>
    public LayerMask SnapLayer { get => snapLayer; init => snapLayer = value.Value; }

    /// <summary>Cast the snap ray from the point on the plane along <see cref="CustomSnapRayDirection"/> instead of from the camera.</summary>
    public bool CustomSnapRay { get => customSnapRay; init => customSnapRay = value; }

    public Vector3 CustomSnapRayDirection { get => customSnapRayDirection; init => customSnapRayDirection = value; }

    /// <summary>Offset the snapped position along <see cref="CustomOffsetDirection"/> instead of along the surface's normal.</summary>
    public bool CustomOffset { get => customOffset; init => customOffset = value; }

    public Vector3 CustomOffsetDirection { get => customOffsetDirection; init => customOffsetDirection = value; }

    /// <summary>How far from the snapped surface the tool is held.</summary>
    public float SnapOffset { get => snapOffset; init => snapOffset = value; }

    /// <summary>Layers of the objects the tool interacts with.</summary>
    public LayerMask InteractionLayer { get => interactionLayer; init => interactionLayer = value.Value; }

    /// <summary>Cast the interaction ray from the tool along <see cref="CustomInteractionRayDirection"/> instead of from the camera.</summary>
    public bool CustomInteractionRay { get => customInteractionRay; init => customInteractionRay = value; }

    public Vector3 CustomInteractionRayDirection { get => customInteractionRayDirection; init => customInteractionRayDirection = value; }

    /// <summary>Seconds on a target before the interaction starts.</summary>
    public float InteractionStartDelay { get => interactionStartDelay; init => interactionStartDelay = value; }

    /// <summary>Seconds off every target before the interaction stops.</summary>
    public float InteractionStopDelay { get => interactionStopDelay; init => interactionStopDelay = value; }

    /// <summary>Smoothing time of the body's movement, in seconds.</summary>
    public float MovementSmoothTime { get => movementSmoothTime; init => movementSmoothTime = value; }

    /// <summary>Speed limit of the body's movement, in world units per second.</summary>
    public float MovementMaxSpeed { get => movementMaxSpeed; init => movementMaxSpeed = value; }

    /// <summary>Smoothing time of the body's rotation, in seconds.</summary>
    public float RotationSmoothTime { get => rotationSmoothTime; init => rotationSmoothTime = value; }

    /// <summary>Speed limit of the body's rotation (of each component of its quaternion, per second).</summary>
    public float RotationMaxSpeed { get => rotationMaxSpeed; init => rotationMaxSpeed = value; }

    public string? Validate(out string field)
    {
        field = nameof(movingPlaneCameraDistance);
        if (!float.IsFinite(movingPlaneCameraDistance))
            return $"is {movingPlaneCameraDistance}; the camera plane lies a finite distance in front of the camera.";
        field = nameof(movingPlaneTableHeight);
        if (!float.IsFinite(movingPlaneTableHeight))
            return $"is {movingPlaneTableHeight}; the table lies at a finite height.";
        field = nameof(customMovingPlaneNormal);
        if (movingPlane == MovingPlaneType.Custom && !IsDirection(customMovingPlaneNormal))
            return $"is {customMovingPlaneNormal}; the custom plane needs a finite normal of some length.";
        field = nameof(customMovingPlanePoint);
        if (!InteractionToolPositionSettings.IsFinite(customMovingPlanePoint))
            return $"is {customMovingPlanePoint}; a point on the plane is finite.";
        field = nameof(sphereCastRadius);
        if (useSphereCast && !(sphereCastRadius > 0f && float.IsFinite(sphereCastRadius)))
            return $"is {sphereCastRadius}; the sphere swept where a ray misses has a radius above 0.";
        field = nameof(customSnapRayDirection);
        if (customSnapRay && !IsDirection(customSnapRayDirection))
            return $"is {customSnapRayDirection}; the snap ray needs a finite direction of some length.";
        field = nameof(customOffsetDirection);
        if (customOffset && !InteractionToolPositionSettings.IsFinite(customOffsetDirection))
            return $"is {customOffsetDirection}; the offset direction is finite.";
        field = nameof(snapOffset);
        if (!float.IsFinite(snapOffset))
            return $"is {snapOffset}; the offset from the surface is finite.";
        field = nameof(customInteractionRayDirection);
        if (customInteractionRay && !IsDirection(customInteractionRayDirection))
            return $"is {customInteractionRayDirection}; the interaction ray needs a finite direction of some length.";
        field = nameof(interactionStartDelay);
        if (!(interactionStartDelay >= 0f) || !float.IsFinite(interactionStartDelay))
            return $"is {interactionStartDelay}; a delay is 0 seconds or more.";
        field = nameof(interactionStopDelay);
        if (!(interactionStopDelay >= 0f) || !float.IsFinite(interactionStopDelay))
            return $"is {interactionStopDelay}; a delay is 0 seconds or more.";
        field = nameof(movementSmoothTime);
        if (!(movementSmoothTime >= 0f) || !float.IsFinite(movementSmoothTime))
            return $"is {movementSmoothTime}; a smoothing time is 0 seconds or more.";
        field = nameof(movementMaxSpeed);
        if (!(movementMaxSpeed > 0f))
            return $"is {movementMaxSpeed}; the body needs a speed limit above 0 to move at all.";
        field = nameof(rotationSmoothTime);
        if (!(rotationSmoothTime >= 0f) || !float.IsFinite(rotationSmoothTime))
            return $"is {rotationSmoothTime}; a smoothing time is 0 seconds or more.";
        field = nameof(rotationMaxSpeed);
        if (!(rotationMaxSpeed > 0f))
            return $"is {rotationMaxSpeed}; the body needs a speed limit above 0 to turn at all.";
        field = "";
        return null;
    }

    private static bool IsDirection(Vector3 v) => InteractionToolPositionSettings.IsFinite(v) && v.LengthSquared() > 1e-12f;
}
