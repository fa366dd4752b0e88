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
/// recorded material values as uniforms of the same names, and textures among them bound to further samplers.</para>
/// </remarks>
public sealed class GpuRenderTargets : IDisposable
{
    private readonly Dictionary<RenderTexture, Target> targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, PassShader> passShaders = new(StringComparer.Ordinal);
    private readonly List<RenderTexture> gone = new();
    private readonly Logger log;

    internal GpuRenderTargets(Logger log) => this.log = log;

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
                Copy(sourceGpu, target.Width, target.Height);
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
        BeginDraw(target);
        pass.Apply(c.Values, this);
        Raylib.BeginShaderMode(pass.Shader);
        if (source.Id != 0)
            Copy(source, target.Width, target.Height);
        else
            Raylib.DrawRectangle(0, 0, target.Width, target.Height, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        EndDraw(target);
        GpuPassCount++;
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
        var seed = Uploads is not null && Uploads.TryGetUploaded(texture, out var uploaded) ? uploaded : default;
        t = new Target { Gpu = Raylib.LoadRenderTexture(texture.Width, texture.Height) };
        if (t.Gpu.Id == 0)
            log.Write(LogLevel.Error, $"Render texture '{texture.Name}' ({texture.Width}x{texture.Height}) could not get a GPU target.", texture);
        Raylib.SetTextureFilter(t.Gpu.Texture, texture.FilterMode == Rendering.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        targets[texture] = t;
        // A new target starts from the texture's engine pixels.
        Raylib.BeginTextureMode(t.Gpu);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        if (seed.Id != 0)
            Copy(seed, texture.Width, texture.Height);
        Raylib.EndTextureMode();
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
    }

    private sealed class Target
    {
        public RenderTexture2D Gpu;
        public bool GpuCurrent;
        public int VersionSeen;
    }

    private sealed class PassShader(Raylib_cs.Shader shader)
    {
        private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

        public Raylib_cs.Shader Shader { get; } = shader;

        public void Apply(MaterialProperties values, GpuRenderTargets owner)
        {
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
                if (values.TryGetTexture(name, out var t) && t is not null && Location(name) is var loc and >= 0)
                {
                    var gpu = owner.Resolve(t);
                    if (gpu.Id != 0)
                        Raylib.SetShaderValueTexture(Shader, loc, gpu);
                }
            }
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
