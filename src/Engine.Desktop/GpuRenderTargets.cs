using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using EngineTexture = Engine.Rendering.Texture;
using RaylibTexture = Raylib_cs.Texture2D;
using RenderTexture = Engine.Rendering.RenderTexture;
using Material = Engine.Rendering.Material;

namespace Engine.Desktop;

/// <summary>
/// GPU render targets for the engine's render textures: cameras with a target texture draw into them, and
/// full-target passes whose shader has GLSL registered here (<see cref="RegisterPassShader"/>) run on the GPU.
/// </summary>
/// <remarks>
/// <para>A render texture shows either its engine pixels (uploaded like any texture) or its GPU target, whichever
/// changed last: a camera or a GPU pass makes the GPU target current; a copy, a clear or a software pass that the
/// engine already ran on its pixels, or any later change of those pixels, makes the pixels current again. The engine
/// pixels are not read back from the GPU.</para>
/// <para>Rows keep the engine's order (bottom first), so a target samples with the same texture coordinates as an
/// uploaded texture. Passes see the source as <c>texture0</c> at <c>fragTexCoord</c> (0, 0 at the bottom-left), the
/// recorded material values as uniforms of the same names (the shader's defaults for those not set), textures
/// among them bound to further samplers (a texture not set reads as opaque white), and, when the program declares
/// <c>sampler2D _Destination</c>, a copy of the target as it was before the pass. Passes and copies replace the
/// target's pixels (no blending), as the engine's own passes do.</para>
/// <para>As the <see cref="IRenderTextureReadback"/> of its runtime, it runs the recorded passes on demand and reads
/// a target back into the texture's engine pixels (<see cref="Graphics.ReadBack"/>).</para>
/// </remarks>
public sealed class GpuRenderTargets : IDisposable, IRenderTextureReadback
{
    /// <summary>The sampler a pass program declares to read the target as it was before the pass.</summary>
    public const string DestinationName = "_Destination";

    private const int GlOne = 1;
    private const int GlZero = 0;
    private const int GlFuncAdd = 0x8006;

    private readonly Dictionary<RenderTexture, Target> targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, PassShader> passShaders = new(StringComparer.Ordinal);
    private readonly List<RenderTexture> gone = new();
    private readonly Dictionary<(int, int), RenderTexture2D> scratch = new();
    private readonly Logger log;
    private byte[] readBytes = [];

    internal GpuRenderTargets(Logger log) => this.log = log;

    /// <summary>The runtime's recorded passes, which a read-back runs first; set by the host.</summary>
    internal GraphicsCommands? Commands { get; set; }

    /// <summary>The texture cache that uploads engine pixels; set by the host.</summary>
    internal GpuTextureCache? Uploads { get; set; }

    /// <summary>Passes run on the GPU so far.</summary>
    public int GpuPassCount { get; private set; }

    /// <summary>
    /// Compiles <paramref name="fragmentGlsl"/> (GLSL 330 reading <c>fragTexCoord</c>, <c>fragColor</c>,
    /// <c>texture0</c>, writing <c>finalColor</c>) as the program for passes of materials with that shader name.
    /// Call after the window opened; takes effect from the next frame's passes.
    /// </summary>
    /// <exception cref="ArgumentException">The GLSL does not compile; the message names the shader.</exception>
    public void RegisterPassShader(string shaderName, string fragmentGlsl)
    {
        var shader = Raylib.LoadShaderFromMemory(null, fragmentGlsl);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new ArgumentException($"The pass shader '{shaderName}' did not compile; see the GL messages above.", nameof(fragmentGlsl));
        if (passShaders.Remove(shaderName, out var old))
            Raylib.UnloadShader(old.Shader);
        passShaders[shaderName] = new PassShader(shader);
    }

    public bool HasPassShader(string shaderName) => passShaders.ContainsKey(shaderName);

    /// <summary>The GPU target's texture when it, not the engine pixels, is what the render texture shows now.</summary>
    internal bool TryGetCurrent(RenderTexture texture, out RaylibTexture gpu)
    {
        gpu = default;
        if (!targets.TryGetValue(texture, out var t) || !t.GpuCurrent)
            return false;
        if (t.VersionSeen != texture.Version)
        {
            // The engine's pixels changed after the GPU drew: they are what shows now.
            t.GpuCurrent = false;
            return false;
        }
        gpu = t.Gpu.Texture;
        return true;
    }

    /// <summary>Starts drawing into a render texture's GPU target (its current content kept); end with <see cref="EndDraw"/>.</summary>
    internal void BeginDraw(RenderTexture texture)
    {
        var target = Acquire(texture);
        if (!TryGetCurrent(texture, out _))
            Seed(target, texture);
        Raylib.BeginTextureMode(target.Gpu);
    }

    internal void EndDraw(RenderTexture texture)
    {
        Raylib.EndTextureMode();
        var t = targets[texture];
        t.GpuCurrent = true;
        t.VersionSeen = texture.Version;
    }

    /// <summary>Runs the recorded passes in order; then the host clears the list.</summary>
    internal void Execute(IReadOnlyList<BlitCommand> commands)
    {
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            var target = c.Target;
            if (target is null || target.IsDestroyed)
                continue;
            if (c.Kind == BlitKind.Clear)
            {
                if (targets.TryGetValue(target, out var t))
                {
                    Raylib.BeginTextureMode(t.Gpu);
                    Raylib.ClearBackground(GpuMeshCache.ToBytes(c.ClearColor));
                    Raylib.EndTextureMode();
                    t.GpuCurrent = true;
                    t.VersionSeen = target.Version;
                }
                continue;
            }
            if (c.Material is { } material && passShaders.TryGetValue(material.ShaderName, out var pass))
            {
                RunPass(c, pass);
                continue;
            }
            if (c.Material is null && c.Source is RenderTexture source && TryGetCurrent(source, out var sourceGpu))
            {
                // A copy of what only the GPU holds: copy it there too.
                BeginDraw(target);
                BeginReplace();
                Copy(sourceGpu, target.Width, target.Height);
                Raylib.EndBlendMode();
                EndDraw(target);
                continue;
            }
            // The engine already ran this one on its pixels (or kept them): those show now.
            if (targets.TryGetValue(target, out var cpu))
                cpu.GpuCurrent = false;
        }
    }

    private void RunPass(BlitCommand c, PassShader pass)
    {
        var target = c.Target;
        var source = c.Source is null ? default : Resolve(c.Source);
        var destination = default(RaylibTexture);
        if (pass.ReadsDestination)
        {
            // GL cannot sample the target it draws into: the pass reads a copy of it.
            var gpu = Acquire(target);
            if (!TryGetCurrent(target, out _))
                Seed(gpu, target);
            destination = Scratch(target.Width, target.Height).Texture;
            Raylib.BeginTextureMode(Scratch(target.Width, target.Height));
            BeginReplace();
            Copy(gpu.Gpu.Texture, target.Width, target.Height);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
        }
        BeginDraw(target);
        BeginReplace();
        // Each of these flushes the batch and forgets its samplers: set the values after them.
        Raylib.BeginShaderMode(pass.Shader);
        pass.Apply(c, this, destination);
        if (source.Id != 0)
            Copy(source, target.Width, target.Height);
        else
            Raylib.DrawRectangle(0, 0, target.Width, target.Height, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        EndDraw(target);
        GpuPassCount++;
    }

    /// <summary>Runs the passes recorded so far, then reads the GPU's pixels of <paramref name="texture"/> into its engine pixels.</summary>
    public void ReadBack(RenderTexture texture)
    {
        if (Commands is { } commands && commands.Commands.Count > 0)
        {
            Execute(commands.Commands);
            commands.Clear();
        }
        if (!targets.TryGetValue(texture, out var t) || !TryGetCurrent(texture, out var gpu))
            return;
        int w = texture.Width, h = texture.Height;
        if (readBytes.Length != w * h * 4)
            readBytes = new byte[w * h * 4];
        unsafe
        {
            var data = Rlgl.ReadTexturePixels(gpu.Id, w, h, PixelFormat.UncompressedR8G8B8A8);
            if (data is null)
                return;
            new ReadOnlySpan<byte>(data, readBytes.Length).CopyTo(readBytes);
            Raylib.MemFree(data);
        }
        // GL hands the rows over first row first, which is the engine's bottom row: no flip.
        var pixels = texture.PixelData;
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = new Color(readBytes[i * 4] / 255f, readBytes[i * 4 + 1] / 255f, readBytes[i * 4 + 2] / 255f, readBytes[i * 4 + 3] / 255f);
        texture.MarkChanged();
        // Both hold the same now: the GPU target stays what the texture shows.
        t.VersionSeen = texture.Version;
    }

    private static void BeginReplace()
    {
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(Raylib_cs.BlendMode.Custom);
    }

    private RenderTexture2D Scratch(int width, int height)
    {
        if (!scratch.TryGetValue((width, height), out var s))
        {
            s = Raylib.LoadRenderTexture(width, height);
            Raylib.SetTextureFilter(s.Texture, TextureFilter.Point);
            scratch[(width, height)] = s;
        }
        return s;
    }

    // The engine's pixels changed since the GPU drew: the target starts over from them.
    private void Seed(Target target, RenderTexture texture)
    {
        var seed = Uploads is not null && Uploads.TryGetUploaded(texture, out var uploaded) ? uploaded : default;
        Raylib.BeginTextureMode(target.Gpu);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        if (seed.Id != 0)
        {
            BeginReplace();
            Copy(seed, texture.Width, texture.Height);
            Raylib.EndBlendMode();
        }
        Raylib.EndTextureMode();
        target.GpuCurrent = true;
        target.VersionSeen = texture.Version;
    }

    /// <summary>The GPU texture of any engine texture: a render target when current, else its uploaded pixels.</summary>
    internal RaylibTexture Resolve(EngineTexture texture)
    {
        if (texture is RenderTexture rt && TryGetCurrent(rt, out var gpu))
            return gpu;
        return Uploads is not null && Uploads.TryGetUploaded(texture, out var uploaded) ? uploaded : default;
    }

    // Rows stay bottom first: in texture mode raylib's y runs down from the top row, so the copy reads the source
    // with a negative height (flipped), which puts source row k on target row k.
    private static void Copy(RaylibTexture source, int width, int height) =>
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);

    private Target Acquire(RenderTexture texture)
    {
        if (targets.TryGetValue(texture, out var t) && t.Gpu.Texture.Width == texture.Width && t.Gpu.Texture.Height == texture.Height)
            return t;
        if (t is not null)
            Raylib.UnloadRenderTexture(t.Gpu);
        t = new Target { Gpu = Raylib.LoadRenderTexture(texture.Width, texture.Height) };
        if (t.Gpu.Id == 0)
            log.Write(LogLevel.Error, $"Render texture '{texture.Name}' ({texture.Width}x{texture.Height}) could not get a GPU target.", texture);
        Raylib.SetTextureFilter(t.Gpu.Texture, texture.FilterMode == Rendering.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        targets[texture] = t;
        // A new target starts from the texture's engine pixels.
        Seed(t, texture);
        return t;
    }

    /// <summary>Drops targets of destroyed or released render textures.</summary>
    internal void EndFrame()
    {
        gone.Clear();
        foreach (var (texture, _) in targets)
            if (texture.IsDestroyed || !texture.IsCreated)
                gone.Add(texture);
        foreach (var texture in gone)
        {
            Raylib.UnloadRenderTexture(targets[texture].Gpu);
            targets.Remove(texture);
        }
        gone.Clear();
    }

    public void Dispose()
    {
        foreach (var t in targets.Values)
            Raylib.UnloadRenderTexture(t.Gpu);
        targets.Clear();
        foreach (var p in passShaders.Values)
            Raylib.UnloadShader(p.Shader);
        passShaders.Clear();
        foreach (var s in scratch.Values)
            Raylib.UnloadRenderTexture(s);
        scratch.Clear();
    }

    private sealed class Target
    {
        public RenderTexture2D Gpu;
        public bool GpuCurrent;
        public int VersionSeen;
    }

    private sealed class PassShader
    {
        private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
        private readonly int destination;

        public PassShader(Raylib_cs.Shader shader)
        {
            Shader = shader;
            destination = Raylib.GetShaderLocation(shader, DestinationName);
        }

        public Raylib_cs.Shader Shader { get; }

        public bool ReadsDestination => destination >= 0;

        public void Apply(BlitCommand command, GpuRenderTargets owner, RaylibTexture destinationTexture)
        {
            var values = command.Values;
            // A uniform keeps the value of the program's last pass: every declared property gets its default first.
            if (command.Material is { } material)
            {
                var declared = material.Shader.Properties;
                for (var i = 0; i < declared.Count; i++)
                {
                    var p = declared[i];
                    if (values.Has(p.Name))
                        continue;
                    var loc = Location(p.Name);
                    if (loc < 0)
                        continue;
                    switch (p.Type)
                    {
                        case ShaderPropertyType.Float:
                            Raylib.SetShaderValue(Shader, loc, p.DefaultValue.X, ShaderUniformDataType.Float);
                            break;
                        case ShaderPropertyType.Texture:
                            SetTexture(loc, p.DefaultTexture is null ? default : owner.Resolve(p.DefaultTexture));
                            break;
                        default:
                            Raylib.SetShaderValue(Shader, loc, p.DefaultValue, ShaderUniformDataType.Vec4);
                            break;
                    }
                }
            }
            foreach (var name in values.ColorNames)
                if (values.TryGetColor(name, out var c) && Location(name) is var loc and >= 0)
                    Raylib.SetShaderValue(Shader, loc, c.ToVector4(), ShaderUniformDataType.Vec4);
            foreach (var name in values.VectorNames)
                if (values.TryGetVector(name, out var v) && Location(name) is var loc and >= 0)
                    Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4);
            foreach (var name in values.FloatNames)
                if (values.TryGetFloat(name, out var f) && Location(name) is var loc and >= 0)
                    Raylib.SetShaderValue(Shader, loc, f, ShaderUniformDataType.Float);
            foreach (var name in values.TextureNames)
            {
                if (name is Material.MainTexName or Material.BaseMapName)
                    continue;
                if (values.TryGetTexture(name, out var t) && Location(name) is var loc and >= 0)
                    SetTexture(loc, t is null ? default : owner.Resolve(t));
            }
            if (destination >= 0)
                SetTexture(destination, destinationTexture);
        }

        // A texture that is not there reads as the default white one, never as whatever a sampler held last.
        private void SetTexture(int location, RaylibTexture texture)
        {
            if (texture.Id == 0)
                texture = new RaylibTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetShaderValueTexture(Shader, location, texture);
        }

        private int Location(string name)
        {
            if (!locations.TryGetValue(name, out var loc))
            {
                loc = Raylib.GetShaderLocation(Shader, name);
                locations[name] = loc;
            }
            return loc;
        }
    }
}
