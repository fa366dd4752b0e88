using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Particles;
using Oberin.Core;
using Oberin.Core.Utilities;

namespace Oberin.InteractionTool;

/// <summary>
/// The interaction tool's visible body: follows the tool's target position smoothly, turns between the idle and the
/// interaction rotation, plays particles as the tool starts and stops moving and interacting, and sets the animation
/// flag "IsInteracting". Its position settings are the ones the tool uses too.
/// </summary>
/// <remarks>
/// The tool is set in the scene or with <see cref="SetInteractionTool"/>; the body listens to it only while enabled.
/// Every particle effect and the animator may be left unset.
/// </remarks>
public class InteractionToolController : SettingsAwareBehaviour<InteractionToolPositionSettings>
{
    /// <summary>The resource path of the body's object template.</summary>
    public const string Location = "Data/Interaction Tool/Interaction Tool Controller";

    /// <summary>The animation flag that is set while the tool interacts.</summary>
    public const string IsInteractingFlag = "IsInteracting";

    public Animator? InteractionAnimator;
    public ParticleEffect? StartMoveParticles;
    public ParticleEffect? MoveParticles;
    public ParticleEffect? StopMoveParticles;
    public ParticleEffect? StartInteractionParticles;
    public ParticleEffect? InteractionParticles;
    public ParticleEffect? StopInteractionParticles;

    [SerializeField] private InteractionTool? interactionTool;
    [SerializeField] private Vector3 movingVelocity;
    [SerializeField] private Vector3 targetPosition;
    [SerializeField] private Quaternion rotationVelocity;
    [SerializeField] private Quaternion targetRotation = Quaternion.Identity;

    // Made once, so that adding and removing them finds the same delegates.
    private readonly Action handleStartMoving;
    private readonly Action handleMove;
    private readonly Action handleStopMoving;
    private readonly Action handleStartInteraction;
    private readonly Action handleStopInteraction;

    private bool listening;

    public InteractionToolController()
    {
        handleStartMoving = HandleStartMoving;
        handleMove = HandleMove;
        handleStopMoving = HandleStopMoving;
        handleStartInteraction = HandleStartInteraction;
        handleStopInteraction = HandleStopInteraction;
    }

    /// <summary>The tool this body follows.</summary>
    public InteractionTool? Tool => interactionTool;

    /// <summary>Where the body is heading.</summary>
    public Vector3 TargetPosition => targetPosition;

    /// <summary>The local rotation the body is turning to.</summary>
    public Quaternion TargetRotation => targetRotation;

    /// <summary>
    /// Stops listening to the current tool and follows <paramref name="tool"/> instead; while the body is enabled it
    /// takes the new tool over at once, as on enabling (see <see cref="OnEnable"/>), otherwise when it is enabled.
    /// </summary>
    public void SetInteractionTool(InteractionTool? tool)
    {
        Detach();
        interactionTool = tool;
        if (IsActiveAndEnabled)
            Attach();
    }

    /// <summary>
    /// Makes the tool use this body's position settings, listens to it, and puts the body at the tool's target position
    /// in its idle rotation and scale at once.
    /// </summary>
    protected override void OnEnable() => Attach();

    protected override void OnDisable() => Detach();

    protected override void LateUpdate()
    {
        if (!interactionTool.Exists())
            return;
        var behaviour = interactionTool.InteractionToolSettings;
        var t = Transform;
        var delta = Time.DeltaTime;
        t.Position = Mathx.SmoothDamp(t.Position, targetPosition, ref movingVelocity, behaviour.MovementSmoothTime, behaviour.MovementMaxSpeed, delta);
        t.LocalRotation = t.LocalRotation.SmoothDamp(targetRotation, ref rotationVelocity, behaviour.RotationSmoothTime, behaviour.RotationMaxSpeed, delta);
        t.LocalScale = new Vector3(Scale);
    }

    private float Scale => Settings?.Scale ?? 0f;

    private Quaternion IdleRotation => Rotations.Euler(Settings?.IdleRotation ?? Vector3.Zero);

    private Quaternion InteractionRotation => Rotations.Euler(Settings?.InteractionRotation ?? Vector3.Zero);

    private void Attach()
    {
        if (listening || !interactionTool.Exists())
            return;
        var tool = interactionTool;
        tool.OverrideGlobalSettings = true;
        tool.CustomSettings = Settings;
        tool.OnStartMoving.AddListener(handleStartMoving);
        tool.OnMove.AddListener(handleMove);
        tool.OnStopMoving.AddListener(handleStopMoving);
        tool.OnStartInteraction.AddListener(handleStartInteraction);
        tool.OnStopInteraction.AddListener(handleStopInteraction);
        listening = true;
        targetPosition = tool.ToolTargetPosition;
        Transform.Position = targetPosition;
        targetRotation = IdleRotation;
        Transform.LocalRotation = targetRotation;
        Transform.LocalScale = new Vector3(Scale);
    }

    private void Detach()
    {
        if (!listening)
            return;
        listening = false;
        if (interactionTool is null)
            return;
        interactionTool.OnStartMoving.RemoveListener(handleStartMoving);
        interactionTool.OnMove.RemoveListener(handleMove);
        interactionTool.OnStopMoving.RemoveListener(handleStopMoving);
        interactionTool.OnStartInteraction.RemoveListener(handleStartInteraction);
        interactionTool.OnStopInteraction.RemoveListener(handleStopInteraction);
    }

    private void HandleStartMoving()
    {
        Play(StartMoveParticles);
        Play(MoveParticles);
    }

    private void HandleMove()
    {
        if (interactionTool.Exists())
            targetPosition = interactionTool.ToolTargetPosition;
    }

    private void HandleStopMoving()
    {
        // Only the emission stops: what was emitted plays out.
        Stop(MoveParticles);
        Play(StopMoveParticles);
    }

    private void HandleStartInteraction()
    {
        targetRotation = InteractionRotation;
        if (InteractionAnimator.Exists())
            InteractionAnimator.SetBool(IsInteractingFlag, true);
        Play(StartInteractionParticles);
        Play(InteractionParticles);
    }

    private void HandleStopInteraction()
    {
        Stop(InteractionParticles);
        Play(StopInteractionParticles);
        if (InteractionAnimator.Exists())
            InteractionAnimator.SetBool(IsInteractingFlag, false);
        targetRotation = IdleRotation;
    }

    private static void Play(ParticleEffect? effect)
    {
        if (effect.Exists())
            effect.Play(withChildren: true);
    }

    private static void Stop(ParticleEffect? effect)
    {
        if (effect.Exists())
            effect.Stop(withChildren: true, ParticleStopBehavior.StopEmitting);
    }
}
