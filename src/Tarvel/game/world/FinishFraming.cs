using System.Numerics;
using Engine;
using Engine.Cameras;
using Engine.Content;
using Engine.Rendering;
using Engine.Tweening;

namespace Tarvel.World;

/// <summary>
/// Frames the staircase and the cheer: once the character passes the finish line, the rig's camera glides over
/// <see cref="BlendTime"/> from the run's framing (the mixer's blend of the close and far cameras) to
/// <see cref="FinishCamera"/>, which follows the figure on top of the stack and looks at it from in front, beside and
/// above, so that it and, once the stack is laid, the tile under it stand in the middle of the picture. The character's reset gives the camera back to the run's framing at once,
/// the run's cameras jumping to the character's new place rather than gliding there.
/// </summary>
/// <remarks>
/// <para>The finish camera is no child of the mixer, so the run's blend by stack size is never touched: this
/// component places the camera after the mixer has, and keeps the finish camera switched off until the line. On the way it moves the camera's position and the point it looks
/// at from the one framing's to the other's, so the character stays in the picture all along; blending the two
/// rotations alone would swing the view off it between framings that look from such different sides.</para>
/// </remarks>
public sealed class FinishFraming : Behaviour, IValidatedContent
{
    public MixingCamera? MixingCamera;

    /// <summary>The finish framing: a virtual camera following and looking at the character, under no mixer.</summary>
    public VirtualCamera? FinishCamera;

    /// <summary>Seconds the glide into the finish framing takes.</summary>
    public float BlendTime = 0.9f;

    [NonSerialized]
    private TarvelController? watched;

    [NonSerialized]
    private bool finishing;

    [NonSerialized]
    private float elapsed;

    [NonSerialized]
    private GameRuntime? runtime;

    private readonly Action begin;
    private readonly Action end;
    private readonly Action place;

    public FinishFraming()
    {
        begin = Begin;
        end = End;
        place = Place;
    }

    /// <summary>How far the camera has come from the run's framing to the finish's: 0 during the run, 1 once there.</summary>
    public float Share { get; private set; }

    /// <summary>Frames <paramref name="controller"/>'s finish; none stops watching.</summary>
    public void Watch(TarvelController? controller)
    {
        if (watched is { } old)
        {
            old.OnReachFinish.RemoveListener(begin);
            old.OnReset.RemoveListener(end);
        }
        watched = controller;
        if (FinishCamera.Exists())
        {
            // The figure's node rides on top of the stack: a tall stack reaching the staircase stays in the picture,
            // and at the cheer, the stack laid, the node stands on the tile.
            var subject = controller is null ? null : controller.LogStack?.ModelHolder ?? controller.Transform;
            FinishCamera.Follow = subject;
            FinishCamera.LookAt = subject;
        }
        End();
        if (controller is null)
            return;
        controller.OnReachFinish.AddListener(begin);
        controller.OnReset.AddListener(end);
    }

    // Raised in every frame past the line: the glide starts at the first.
    private void Begin()
    {
        if (finishing)
            return;
        finishing = true;
        elapsed = 0f;
        if (FinishCamera.Exists())
        {
            // Switched on only now (see End), it starts right where the character is, not where it waited.
            FinishCamera.Enabled = true;
            FinishCamera.SnapNextUpdate();
        }
    }

    private void End()
    {
        finishing = false;
        elapsed = 0f;
        Share = 0f;
        // Nothing looks through the finish camera during the run, and its glide starts from a jump to the
        // character: it is switched off until then rather than following the run frame by frame for nothing.
        if (FinishCamera.Exists())
            FinishCamera.Enabled = false;
        // The character has been put back at the start: the run's framings are there at once, not after a swoop
        // across the level from where the last run ended.
        if (MixingCamera.Exists())
            for (var i = 0; i < MixingCamera.ChildCameraCount; i++)
                if (MixingCamera.GetChildCamera(i) is VirtualCamera child)
                    child.SnapNextUpdate();
    }

    protected override void OnEnable()
    {
        runtime = GameRuntime.CurrentOrNull;
        if (runtime is null)
            return;
        // The camera system's own placement is made first, so this one comes after it in the same phase.
        CameraSystem.Of(runtime);
        runtime.AddFrameCallback(FramePhase.PostLateUpdate, place);
    }

    protected override void OnDisable()
    {
        runtime?.RemoveFrameCallback(FramePhase.PostLateUpdate, place);
        runtime = null;
    }

    protected override void OnDestroy() => Watch(null);

    private void Place()
    {
        if (!finishing)
            return;
        elapsed += Time.DeltaTime;
        var t = BlendTime > 0f ? Math.Clamp(elapsed / BlendTime, 0f, 1f) : 1f;
        Share = EaseCurves.Evaluate(Ease.InOutSine, t);
        if (!MixingCamera.Exists() || MixingCamera.Output is not { } camera || !FinishCamera.Exists() || !FinishCamera.HasPose
            || FinishCamera.LookAt is not { } subject)
            return;
        var run = CameraPose.Of(camera);
        var finish = FinishCamera.Pose;
        var focus = subject.Position + FinishCamera.LookAtOffset;
        // Each framing's point of interest: where its line of sight passes the character.
        var runLook = run.Position + Vector3.Transform(Vector3.UnitZ, run.Rotation) * Vector3.Distance(run.Position, focus);
        var finishLook = finish.Position + Vector3.Transform(Vector3.UnitZ, finish.Rotation) * Vector3.Distance(finish.Position, focus);
        var position = Vector3.Lerp(run.Position, finish.Position, Share);
        var look = Vector3.Lerp(runLook, finishLook, Share);
        var rotation = (look - position).LengthSquared() > 1e-8f ? Rotations.LookRotation(look - position, Vector3.UnitY) : finish.Rotation;
        new CameraPose(position, rotation, run.FieldOfView + (finish.FieldOfView - run.FieldOfView) * Share).ApplyTo(camera);
    }

    public string? Validate(out string field)
    {
        field = nameof(MixingCamera);
        if (MixingCamera is null)
            return "is not set; its camera is the one framed.";
        field = nameof(FinishCamera);
        if (FinishCamera is null)
            return "is not set.";
        if (FinishCamera.ParentMixer is { } mixer)
            return $"'{FinishCamera.GameObject.Name}' is a child camera of the mixing camera '{mixer.GameObject.Name}'; the finish framing must leave the run's blend alone.";
        field = nameof(BlendTime);
        if (!(BlendTime >= 0f) || !float.IsFinite(BlendTime))
            return $"is {BlendTime}; a glide takes 0 seconds or more.";
        field = "";
        return null;
    }
}
