namespace Engine.Rendering;

/// <summary>
/// Everything the backend draws this frame, per runtime: the enabled renderers, lines, labels, lights, blob shadows and cameras of
/// live objects. Components add themselves when enabled and remove themselves when disabled or destroyed, so a
/// change is visible from the next drawn frame.
/// </summary>
public sealed class RenderRegistry
{
    private RenderRegistry()
    {
    }

    /// <summary>The registry of <paramref name="runtime"/>, created on first use.</summary>
    public static RenderRegistry Of(GameRuntime runtime) => runtime.GetModule(static _ => new RenderRegistry());

    /// <summary>The registry of the current runtime, or null when none runs.</summary>
    public static RenderRegistry? Current => GameRuntime.CurrentOrNull is { } rt ? Of(rt) : null;

    /// <summary>Mesh and skinned mesh renderers.</summary>
    public RenderList<Renderer> Renderers { get; } = new();

    public RenderList<LineRenderer> Lines { get; } = new();

    public RenderList<TextLabel> Labels { get; } = new();

    public RenderList<DirectionalLight> Lights { get; } = new();

    /// <summary>Blob shadows, in the order they were enabled.</summary>
    public RenderList<BlobShadow> Shadows { get; } = new();

    /// <summary>Enabled cameras, in the order they were enabled (draw order is by <see cref="Camera.Depth"/>).</summary>
    public RenderList<Camera> Cameras { get; } = new();
}
