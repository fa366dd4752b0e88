using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Oberin.Core;
using Oberin.SafeArea;
using PhysicsQueries = Engine.Physics.Physics;

namespace Oberin.InteractionTool;

/// <summary>
/// Turns the finger into a 3D target position for a tool: the finger is projected from the main camera onto a
/// moving plane and, when the settings ask, snapped onto the objects under it; a second cast tells whether the tool
/// is on a target, and an interaction starts after the start delay on a target and stops after the stop delay off
/// every target. Everything is reported through the scene events; <see cref="InteractionToolController"/> is the
/// tool's visible body.
/// </summary>
/// <remarks>
/// The finger is read through <see cref="SafeAreaInput"/>, so a touch that begins over the interface does not move the
/// tool. The delays run on the game clock and are compared strictly (a start delay of 0.5 s starts the interaction
/// on the first frame more than 0.5 s after the tool reached a target).
/// </remarks>
public class InteractionTool : SettingsAwareBehaviour<InteractionToolPositionSettings>
{
    /// <summary>The finger went down: the tool follows it from now on.</summary>
    public SceneEvent OnStartMoving = new();

    /// <summary><see cref="ToolTargetPosition"/> was updated.</summary>
    public SceneEvent OnMove = new();

    /// <summary>The finger was lifted (or the tool disabled): the tool is back at its resting place.</summary>
    public SceneEvent OnStopMoving = new();

    /// <summary>The interaction cast started hitting something.</summary>
    public SceneEvent OnEnterTarget = new();

    /// <summary>The interaction cast stopped hitting anything.</summary>
    public SceneEvent OnExitTarget = new();

    /// <summary>The interaction began, after the start delay on a target.</summary>
    public SceneEvent OnStartInteraction = new();

    /// <summary>The interaction goes on: raised every frame of it, except while the stop delay runs.</summary>
    public SceneEvent OnInteract = new();

    /// <summary>The interaction ended, after the stop delay off every target (or at once when the finger is lifted).</summary>
    public SceneEvent OnStopInteraction = new();

    [SerializeField] private Camera? mainCamera;

    // Game time at which the running start or stop delay began; 0 while none runs.
    [SerializeField] private float interactionStartTime;
    [SerializeField] private float interactionStopTime;

    private bool warnedNoInput;

    /// <summary>The behaviour settings, the global asset taken when the tool is created.</summary>
    public InteractionToolBehaviourSettings InteractionToolSettings { get; private set; } = null!;

    /// <summary>Whether a finger moves the tool.</summary>
    public bool IsMoving { get; private set; }

    /// <summary>Whether the interaction cast hits something.</summary>
    public bool IsOnTarget { get; private set; }

    /// <summary>Whether the tool interacts (from the end of the start delay to the end of the stop delay).</summary>
    public bool IsInteracting { get; private set; }

    /// <summary>Where the tool should be, in world space.</summary>
    public Vector3 ToolTargetPosition { get; private set; }

    /// <summary>
    /// The last interaction cast's hit: point, normal, distance, the texture coordinate of the hit mesh's first UV set
    /// (for a mesh collider) and the collider; empty (no collider) when nothing was hit.
    /// </summary>
    public RaycastHit InteractionHit { get; private set; }

    /// <summary>The camera the finger is projected from, taken when the tool is enabled.</summary>
    public Camera? MainCamera => mainCamera;

    protected override void Awake()
    {
        var global = InteractionToolBehaviourSettings.GlobalInstance;
        if (global is null)
        {
            Log.Warning($"No {nameof(InteractionToolBehaviourSettings)} among the resources; the interaction tool on '{Name}' uses the default behaviour.", this);
            global = new InteractionToolBehaviourSettings();
        }
        InteractionToolSettings = global;
    }

    protected override void OnEnable()
    {
        mainCamera = Camera.Main;
        Reset();
        SetIdlePosition();
    }

    protected override void OnDisable()
    {
        if (IsMoving)
            StopTool();
    }

    /// <summary>Clears the three flags and both delay times, without raising any event.</summary>
    public void Reset()
    {
        IsMoving = false;
        IsOnTarget = false;
        IsInteracting = false;
        interactionStartTime = 0f;
        interactionStopTime = 0f;
    }

    protected override void Update()
    {
        var input = SafeAreaInput.Instance;
        if (input is null)
        {
            if (!warnedNoInput)
                Log.Warning($"No {nameof(SafeAreaInput)} service; the interaction tool on '{Name}' cannot read the finger.", this);
            warnedNoInput = true;
            return;
        }
        if (input.MouseUp(false) && IsMoving)
        {
            StopTool();
            return;
        }
        if (input.MouseDown(true) && !IsMoving)
        {
            IsMoving = true;
            OnStartMoving.Invoke();
        }
        if (!IsMoving)
            return;

        var settings = InteractionToolSettings;
        var fingerRay = FingerRay(input);
        if (fingerRay is { } ray && MovingPlaneHit(ray) is { } onPlane)
            ToolTargetPosition = onPlane;

        if (settings.ObjectInteraction == ObjectInteractionType.SnapToObject)
            Snap(fingerRay);

        var onTarget = CastInteraction(fingerRay);
        OnMove.Invoke();

        if (onTarget && !IsOnTarget)
        {
            IsOnTarget = true;
            OnEnterTarget.Invoke();
        }
        var now = Time.GameTime;
        if (onTarget)
        {
            interactionStopTime = 0f;
            if (!IsInteracting)
            {
                if (interactionStartTime == 0f)
                    interactionStartTime = now;
                if (now - interactionStartTime > settings.InteractionStartDelay)
                {
                    IsInteracting = true;
                    OnStartInteraction.Invoke();
                }
            }
        }
        else
        {
            interactionStartTime = 0f;
            if (IsInteracting)
            {
                if (interactionStopTime == 0f)
                    interactionStopTime = now;
                if (now - interactionStopTime > settings.InteractionStopDelay)
                {
                    IsInteracting = false;
                    OnStopInteraction.Invoke();
                }
            }
        }
        if (IsInteracting && interactionStopTime == 0f)
            OnInteract.Invoke();
        if (IsOnTarget && !onTarget)
        {
            IsOnTarget = false;
            OnExitTarget.Invoke();
        }
    }

    /// <summary>The plane the finger is projected onto, by the settings' <see cref="MovingPlaneType"/>.</summary>
    public Plane MovingPlane()
    {
        var settings = InteractionToolSettings;
        switch (settings.MovingPlane)
        {
            case MovingPlaneType.Camera when mainCamera.Exists():
                var t = mainCamera.Transform;
                var forward = t.Forward;
                return PlaneThrough(-forward, t.Position + forward * settings.MovingPlaneCameraDistance);
            case MovingPlaneType.Custom:
                return PlaneThrough(settings.CustomMovingPlaneNormal, settings.CustomMovingPlanePoint);
            default:
                return PlaneThrough(Vector3.UnitY, new Vector3(0f, settings.MovingPlaneTableHeight, 0f));
        }
    }

    private void StopTool()
    {
        SetIdlePosition();
        OnMove.Invoke();
        if (IsInteracting)
        {
            IsInteracting = false;
            interactionStartTime = 0f;
            interactionStopTime = 0f;
            OnStopInteraction.Invoke();
        }
        if (IsOnTarget)
        {
            IsOnTarget = false;
            OnExitTarget.Invoke();
        }
        IsMoving = false;
        OnStopMoving.Invoke();
    }

    private void SetIdlePosition()
    {
        var idle = Settings?.IdlePosition ?? Vector2.Zero;
        ToolTargetPosition = mainCamera.Exists() && MovingPlaneHit(mainCamera.ViewportPointToRay(idle)) is { } onPlane
            ? onPlane
            : Vector3.Zero;
    }

    private Ray? FingerRay(SafeAreaInput input)
    {
        if (!mainCamera.Exists())
            return null;
        var pointer = input.MousePosition();
        var viewport = mainCamera.ScreenToViewport(new Vector2(pointer.X, pointer.Y)) + (Settings?.FingerOffset ?? Vector2.Zero);
        return mainCamera.ViewportPointToRay(viewport);
    }

    private void Snap(Ray? fingerRay)
    {
        var settings = InteractionToolSettings;
        if (CastRay(settings.CustomSnapRay, settings.CustomSnapRayDirection, fingerRay) is not { } ray || !Cast(ray, settings.SnapLayer, out var hit))
            return;
        var offset = settings.CustomOffset ? settings.CustomOffsetDirection * settings.SnapOffset : hit.Normal * settings.SnapOffset;
        ToolTargetPosition = hit.Point + offset;
    }

    private bool CastInteraction(Ray? fingerRay)
    {
        var settings = InteractionToolSettings;
        RaycastHit hit = default;
        var found = CastRay(settings.CustomInteractionRay, settings.CustomInteractionRayDirection, fingerRay) is { } ray
            && Cast(ray, settings.InteractionLayer, out hit);
        InteractionHit = hit;
        return found;
    }

    // The camera's ray through the finger, or with a custom direction the ray from the tool's target along it.
    private Ray? CastRay(bool custom, Vector3 direction, Ray? fingerRay) =>
        custom ? new Ray(ToolTargetPosition, direction) : fingerRay;

    // A ray without length limit, and when it misses (and the settings allow) a thin sphere swept along it, which
    // catches edges and small objects a ray slips past.
    private bool Cast(Ray ray, LayerMask layers, out RaycastHit hit)
    {
        var settings = InteractionToolSettings;
        if (PhysicsQueries.Raycast(ray.Origin, ray.Direction, out hit, float.PositiveInfinity, layers.Value))
            return true;
        return settings.UseSphereCast
            && PhysicsQueries.SphereCast(ray.Origin, settings.SphereCastRadius, ray.Direction, out hit, float.PositiveInfinity, layers.Value);
    }

    private Vector3? MovingPlaneHit(Ray ray)
    {
        var plane = MovingPlane();
        var distance = -(Vector3.Dot(plane.Normal, ray.Origin) + plane.D) / Vector3.Dot(plane.Normal, ray.Direction);
        // A ray along the plane never meets it (an infinite or undefined distance), nor one looking away from it: the
        // tool keeps where it was rather than flying off.
        return float.IsFinite(distance) && distance >= 0f ? ray.GetPoint(distance) : null;
    }

    private static Plane PlaneThrough(Vector3 normal, Vector3 point)
    {
        var n = Mathx.NormalizeSafe(normal);
        return new Plane(n, -Vector3.Dot(n, point));
    }
}
