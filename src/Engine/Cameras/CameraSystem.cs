namespace Engine.Cameras;

/// <summary>
/// The per-runtime placement of cameras: once per frame, in <see cref="FramePhase.PostLateUpdate"/> (after the game
/// moved its targets in its updates and late updates), every live camera source computes its pose (mixers compute
/// their children's first) and every <see cref="CameraBrain"/> places its camera.
/// </summary>
public sealed class CameraSystem
{
    private readonly GameRuntime runtime;
    private readonly List<CameraSource> sources = new();
    private readonly List<CameraBrain> brains = new();

    private CameraSystem(GameRuntime runtime)
    {
        this.runtime = runtime;
        runtime.AddFrameCallback(FramePhase.PostLateUpdate, PlaceCameras);
    }

    public static CameraSystem Of(GameRuntime runtime) => runtime.GetModule(static rt => new CameraSystem(rt));

    /// <summary>The enabled camera sources, in the order they were enabled.</summary>
    public IReadOnlyList<CameraSource> Sources => sources;

    /// <summary>
    /// Computes every pose and places the cameras now. The frame loop calls it; call it yourself only to place
    /// cameras outside a frame (a pose is computed once per frame, so a second call in one frame changes nothing).
    /// </summary>
    public void PlaceCameras()
    {
        var dt = runtime.Clock.DeltaTime;
        var frame = runtime.Clock.FrameCount;
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.ParentMixer is { IsActiveAndEnabled: true })
                continue;
            s.UpdatePoseOnce(dt, frame);
        }
        for (var i = 0; i < brains.Count; i++)
            brains[i].Place(this, dt);
    }

    /// <summary>The live source of highest priority not under a live mixer (ties: the one enabled last), or null.</summary>
    public CameraSource? HighestPriority()
    {
        CameraSource? best = null;
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.ParentMixer is { IsActiveAndEnabled: true })
                continue;
            if (best is null || s.Priority > best.Priority || (s.Priority == best.Priority && s.EnabledStamp > best.EnabledStamp))
                best = s;
        }
        return best;
    }

    internal void Add(CameraSource source)
    {
        if (!sources.Contains(source))
            sources.Add(source);
    }

    internal void Remove(CameraSource source) => sources.Remove(source);

    internal void AddBrain(CameraBrain brain)
    {
        if (!brains.Contains(brain))
            brains.Add(brain);
    }

    internal void RemoveBrain(CameraBrain brain) => brains.Remove(brain);
}
