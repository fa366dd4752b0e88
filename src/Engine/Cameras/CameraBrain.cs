using Engine.Rendering;

namespace Engine.Cameras;

/// <summary>
/// Puts the <see cref="Camera"/> on its object in the pose of the live camera source of highest priority that is not
/// under a mixer (ties go to the one enabled last), every frame in <see cref="FramePhase.PostLateUpdate"/>. When the
/// chosen source changes, the camera blends from where it stood over <see cref="BlendTime"/> seconds (0 = a cut).
/// With no live source the camera stays where it is.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    public float BlendTime = 0.5f;

    private CameraSource? active;
    private CameraPose blendFrom;
    private float blendElapsed;
    private bool blending;

    /// <summary>The source shown since the last placement, or null.</summary>
    public CameraSource? ActiveSource => active.Exists() ? active : null;

    /// <summary>True while blending from the previous source to the active one.</summary>
    public bool IsBlending => blending;

    internal void Place(CameraSystem system, float deltaTime)
    {
        var camera = GetComponent<Camera>();
        if (camera is null)
            return;
        var best = system.HighestPriority();
        if (best is null || !best.HasPose)
            return;
        if (!ReferenceEquals(best, active))
        {
            var first = active is null;
            active = best;
            blending = !first && BlendTime > 0f;
            blendElapsed = 0f;
            blendFrom = CameraPose.Of(camera);
        }
        var pose = best.Pose;
        if (blending)
        {
            blendElapsed += deltaTime;
            var t = Mathx.Clamp01(blendElapsed / BlendTime);
            pose = CameraPose.Lerp(blendFrom, pose, t * t * (3f - 2f * t));
            if (t >= 1f)
                blending = false;
        }
        pose.ApplyTo(camera);
    }

    protected internal override void OnEnable()
    {
        if (GameRuntime.CurrentOrNull is { } rt)
            CameraSystem.Of(rt).AddBrain(this);
    }

    protected internal override void OnDisable()
    {
        if (GameRuntime.CurrentOrNull is { } rt)
            CameraSystem.Of(rt).RemoveBrain(this);
    }
}
