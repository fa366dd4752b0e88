namespace Engine.Rendering;

/// <summary>Full-target passes: running a material over every pixel of a render texture.</summary>
public static class Graphics
{
    /// <summary>
    /// Runs <paramref name="material"/> (pass <paramref name="pass"/>, or all its passes for -1) over the whole of
    /// <paramref name="target"/>, with <paramref name="source"/> bound as "_MainTex"; without a material, copies
    /// <paramref name="source"/> into <paramref name="target"/> (resampled when the sizes differ). May be called any
    /// time on the main thread; the pass is recorded for the backend, which executes it before drawing the frame.
    /// </summary>
    /// <remarks>
    /// Headless, a copy and the passes of shaders with a software pass (<see cref="GraphicsCommands.SetSoftwarePass"/>;
    /// "Clear", "Brush Paint" and "Brush Erase" have one built in) change the target's pixels at once; other passes only keep the target as it was.
    /// </remarks>
    public static void Blit(Texture? source, RenderTexture target, Material? material = null, int pass = -1)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (material is null && source is null)
            throw new ArgumentException($"A pass into '{target.Name}' needs a source texture or a material.", nameof(source));
        if (material is not null && pass >= material.Shader.PassCount)
            throw new ArgumentOutOfRangeException(nameof(pass), $"Shader '{material.ShaderName}' of material '{material.Name}' has {material.Shader.PassCount} passes, not pass {pass}.");
        target.Create();
        var runtime = GameRuntime.CurrentOrNull;
        GraphicsCommands? commands = null;
        if (runtime is not null)
        {
            commands = GraphicsCommands.Of(runtime);
            commands.Record(BlitKind.Blit, source, target, material, pass);
        }
        if (material is null)
        {
            Copy(source!, target);
            return;
        }
        if (commands is not null && commands.TryGetSoftwarePass(material.ShaderName, out var software))
            software(source, target, material, pass);
    }

    /// <summary>Copies <paramref name="source"/> into <paramref name="target"/>.</summary>
    public static void Blit(Texture source, RenderTexture target) => Blit(source, target, null, -1);

    /// <summary>
    /// Reads the pixels of a render texture into a readable texture of the same size (then call Apply to upload):
    /// what was drawn into it so far, on the GPU too (see <see cref="ReadBack"/>).
    /// </summary>
    public static void CopyToTexture(RenderTexture source, Texture2D target)
    {
        if (source.Width != target.Width || source.Height != target.Height)
            throw new ArgumentException($"Can't copy render texture '{source.Name}' ({source.Width}x{source.Height}) into texture '{target.Name}' ({target.Width}x{target.Height}).", nameof(target));
        ReadBack(source);
        target.SetPixels(source.PixelData);
    }

    /// <summary>
    /// Brings the render texture's own pixels up to what has been drawn into it: with a backend that runs passes on
    /// the GPU (<see cref="GraphicsCommands.Readback"/>), the passes recorded so far run now and the GPU's pixels are
    /// read into the texture; headless the pixels already are. Costly on the GPU (it waits for the drawing): read
    /// back when a result is needed, not every frame.
    /// </summary>
    public static void ReadBack(RenderTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        texture.Create();
        var runtime = GameRuntime.CurrentOrNull;
        if (runtime?.TryGetModule<GraphicsCommands>()?.Readback is { } readback)
            readback.ReadBack(texture);
    }

    private static void Copy(Texture source, RenderTexture target)
    {
        var dst = target.PixelData;
        if (source is RenderTexture rt && rt.Width == target.Width && rt.Height == target.Height)
        {
            rt.PixelData.CopyTo(dst);
        }
        else if (source is Texture2D t2 && t2.Width == target.Width && t2.Height == target.Height && t2.IsReadable)
        {
            t2.PixelData.CopyTo(dst);
        }
        else
        {
            for (var y = 0; y < target.Height; y++)
            {
                var v = (y + 0.5f) / target.Height;
                for (var x = 0; x < target.Width; x++)
                {
                    var u = (x + 0.5f) / target.Width;
                    dst[y * target.Width + x] = Sample(source, u, v);
                }
            }
        }
        target.MarkChanged();
    }

    /// <summary>A texture's colour at (u, v) as a pass sees it (its filter and wrap modes); clear for unreadable pixels.</summary>
    internal static Color Sample(Texture source, float u, float v) => source switch
    {
        Texture2D t when t.IsReadable => t.FilterMode == FilterMode.Point
            ? t.GetPixel((int)(u * t.Width), (int)(v * t.Height))
            : t.GetPixelBilinear(u, v),
        RenderTexture r => r.FilterMode == FilterMode.Point
            ? r.GetPixel((int)(u * r.Width), (int)(v * r.Height))
            : r.GetPixelBilinear(u, v),
        _ => Color.Clear,
    };
}
