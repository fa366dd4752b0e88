namespace Engine.Cameras;

/// <summary>
/// Base of components that compute a camera pose each frame: virtual cameras and mixing cameras. The camera system
/// updates every live source once per frame in <see cref="FramePhase.PostLateUpdate"/>, after the game moved its
/// targets; a source that is a child of a <see cref="MixingCamera"/> is updated by that mixer instead.
/// </summary>
public abstract class CameraSource : Behaviour
{
    /// <summary>Among sources not under a mixer, a <see cref="CameraBrain"/> shows the live one of highest priority.</summary>
    public int Priority = 10;

    /// <summary>The pose computed by the last update (meaningful once <see cref="HasPose"/>).</summary>
    public CameraPose Pose { get; protected set; }

    /// <summary>False until the first update that produced a pose.</summary>
    public bool HasPose { get; protected set; }

    /// <summary>The frame in which <see cref="Pose"/> was last computed.</summary>
    public int PoseFrame { get; private set; } = -1;

    /// <summary>When this source last became enabled, to break priority ties in favour of the newest.</summary>
    internal long EnabledStamp { get; private set; }

    private static long enabledCounter;

    private MixingCamera? parentMixer;
    private int parentMixerVersion = -1;

    /// <summary>The mixer this source is a direct child of, or null.</summary>
    public MixingCamera? ParentMixer
    {
        get
        {
            // Asked for every source every frame: looked up again only when the hierarchy changed.
            if (parentMixerVersion != GameObject.StructureVersion)
            {
                parentMixerVersion = GameObject.StructureVersion;
                var parent = Transform.Parent;
                parentMixer = parent is null ? null : parent.GameObject.GetComponent<MixingCamera>();
            }
            return parentMixer;
        }
    }

    /// <summary>Computes <see cref="Pose"/> once per frame; later calls in the same frame keep the first result.</summary>
    internal void UpdatePoseOnce(float deltaTime, int frame)
    {
        if (PoseFrame == frame)
            return;
        PoseFrame = frame;
        ComputePose(deltaTime);
    }

    /// <summary>Computes this frame's <see cref="Pose"/>; <paramref name="deltaTime"/> is the frame's game time step.</summary>
    protected abstract void ComputePose(float deltaTime);

    protected internal override void OnEnable()
    {
        EnabledStamp = ++enabledCounter;
        if (GameRuntime.CurrentOrNull is { } rt)
            CameraSystem.Of(rt).Add(this);
    }

    protected internal override void OnDisable()
    {
        if (GameRuntime.CurrentOrNull is { } rt)
            CameraSystem.Of(rt).Remove(this);
    }
}
