namespace Engine.Rendering;

/// <summary>Runs a full-target pass on the CPU, for shaders whose effect headless runs need (clears, tests).</summary>
public delegate void SoftwarePass(Texture? source, RenderTexture target, Material material, int pass);

/// <summary>A backend that keeps render textures on the GPU and can read them back into their engine pixels.</summary>
public interface IRenderTextureReadback
{
    /// <summary>Runs the passes recorded so far, then copies what the GPU holds of <paramref name="texture"/> into its pixels.</summary>
    void ReadBack(RenderTexture texture);
}

/// <summary>
/// The per-runtime list of full-target passes recorded this frame (<see cref="Graphics.Blit(Texture?, RenderTexture, Material?, int)"/>,
/// <see cref="RenderTexture.Clear"/>), and the software passes that emulate shaders headless.
/// </summary>
/// <remarks>
/// The desktop backend reads <see cref="Commands"/> after each frame, executes them in order and calls
/// <see cref="Clear"/>. Without a backend, the list is emptied when the first pass of a later frame is recorded, so
/// it never grows; commands are pooled and recording allocates nothing in steady state.
/// </remarks>
public sealed class GraphicsCommands
{
    private readonly GameRuntime runtime;
    private readonly List<BlitCommand> commands = new();
    private readonly List<BlitCommand> pool = new();
    private readonly Dictionary<string, SoftwarePass> softwarePasses = new(StringComparer.Ordinal);
    private int recordedFrame = -1;

    private GraphicsCommands(GameRuntime runtime)
    {
        this.runtime = runtime;
        softwarePasses[Shader.ClearName] = static (_, target, material, _) =>
        {
            target.PixelData.Fill(material.GetColor(Material.ColorName));
            target.MarkChanged();
        };
        softwarePasses[Shader.BrushPaintName] = BrushPasses.Paint;
        softwarePasses[Shader.BrushEraseName] = BrushPasses.Erase;
    }

    /// <summary>
    /// Set by a backend whose passes run on the GPU (and that then usually drops the software passes it replaces), so
    /// that <see cref="Graphics.ReadBack"/> can bring a render texture's pixels up to date; none headless.
    /// </summary>
    public IRenderTextureReadback? Readback { get; set; }

    public static GraphicsCommands Of(GameRuntime runtime) => runtime.GetModule(static rt => new GraphicsCommands(rt));

    /// <summary>The passes recorded since the last <see cref="Clear"/> (or this frame, headless), in order.</summary>
    public IReadOnlyList<BlitCommand> Commands => commands;

    /// <summary>Hands every recorded command back to the pool. The backend calls it after executing them.</summary>
    public void Clear()
    {
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            c.Source = null;
            c.Material = null;
            c.Target = null!;
            pool.Add(c);
        }
        commands.Clear();
    }

    /// <summary>Makes passes of materials with that shader run on the CPU too (headless). Any time; from the next pass.</summary>
    public void SetSoftwarePass(string shaderName, SoftwarePass? pass)
    {
        if (pass is null)
            softwarePasses.Remove(shaderName);
        else
            softwarePasses[shaderName] = pass;
    }

    public bool TryGetSoftwarePass(string shaderName, out SoftwarePass pass) => softwarePasses.TryGetValue(shaderName, out pass!);

    internal BlitCommand Record(BlitKind kind, Texture? source, RenderTexture target, Material? material, int pass)
    {
        var frame = runtime.Clock.FrameCount;
        if (frame != recordedFrame)
        {
            if (recordedFrame >= 0 && frame > recordedFrame)
                Clear();
            recordedFrame = frame;
        }
        BlitCommand c;
        if (pool.Count > 0)
        {
            c = pool[^1];
            pool.RemoveAt(pool.Count - 1);
        }
        else
        {
            c = new BlitCommand();
        }
        c.Kind = kind;
        c.Source = source;
        c.Target = target;
        c.Material = material;
        c.Pass = pass;
        if (material is null)
            c.Values.Clear();
        else
            c.Values.SetFrom(material.Values);
        commands.Add(c);
        return c;
    }

    internal static void RecordClear(RenderTexture target, Color color)
    {
        var runtime = GameRuntime.CurrentOrNull;
        if (runtime is null)
            return;
        var c = Of(runtime).Record(BlitKind.Clear, null, target, null, 0);
        c.ClearColor = color;
    }
}
