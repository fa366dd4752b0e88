using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The description of a shader: its name, the properties a material of it has, its passes and its default render
/// queue. Headless, a shader is only this description; the desktop backend maps the name to a program.
/// </summary>
/// <remarks>
/// Built-in shaders: <see cref="LitName"/> (lit by the directional lights and the ambient colour, with fog),
/// <see cref="UnlitName"/>, <see cref="SpriteName"/> (overlay images), <see cref="LineName"/>, <see cref="TextName"/>
/// <see cref="ClearName"/> (a full-target pass that fills its target with "_Color"), and <see cref="BrushPaintName"/>
/// and <see cref="BrushEraseName"/> (full-target passes that paint or erase a soft stroke, see <see cref="BrushPasses"/>). Shaders of other names can be
/// registered with <see cref="Register"/>; <see cref="Find"/> of an unknown name answers a shader without declared
/// properties, so a material of it only has the properties set on it. Materials loaded from content files, and
/// material copies made by <see cref="EngineObject.Instantiate{T}(T, Transform?, bool)"/>, find their shader by name:
/// register a shader made in code before such materials use it.
/// </remarks>
public sealed class Shader : Asset
{
    public const string LitName = "Lit";
    public const string UnlitName = "Unlit";
    public const string SpriteName = "Sprite";
    public const string LineName = "Line";
    public const string TextName = "Text";
    public const string ClearName = "Clear";
    public const string BrushPaintName = "Brush Paint";
    public const string BrushEraseName = "Brush Erase";

    private static readonly object gate = new();
    private static readonly Dictionary<string, Shader> registered = new(StringComparer.Ordinal);

    private readonly Dictionary<string, ShaderProperty> properties = new(StringComparer.Ordinal);
    private readonly List<ShaderProperty> propertyList = new();
    private readonly List<string> passes = new();

    static Shader()
    {
        var blendOpaque = new[]
        {
            ShaderProperty.Float("_SrcBlend", (float)BlendFactor.One),
            ShaderProperty.Float("_DstBlend", (float)BlendFactor.Zero),
            ShaderProperty.Float("_ZWrite", 1f),
            ShaderProperty.Float("_Cull", (float)CullMode.Back),
        };
        Register(new Shader(LitName, Rendering.RenderQueue.Geometry, ["Forward", "ShadowCaster"],
        [
            ShaderProperty.Color("_BaseColor", Color.White),
            ShaderProperty.Texture("_MainTex"),
            ShaderProperty.Vector("_MainTex_ST", new Vector4(1, 1, 0, 0)),
            ShaderProperty.Color("_EmissionColor", Color.Black),
            ShaderProperty.Float("_Smoothness", 0.5f),
            ShaderProperty.Float("_Metallic", 0f),
            .. blendOpaque,
        ]));
        Register(new Shader(UnlitName, Rendering.RenderQueue.Geometry, ["Forward"],
        [
            ShaderProperty.Color("_BaseColor", Color.White),
            ShaderProperty.Texture("_MainTex"),
            ShaderProperty.Vector("_MainTex_ST", new Vector4(1, 1, 0, 0)),
            .. blendOpaque,
        ]));
        Register(new Shader(SpriteName, Rendering.RenderQueue.Transparent, ["Forward"],
        [
            ShaderProperty.Color("_Color", Color.White),
            ShaderProperty.Texture("_MainTex"),
        ]));
        Register(new Shader(LineName, Rendering.RenderQueue.Transparent, ["Forward"], [ShaderProperty.Color("_Color", Color.White)]));
        Register(new Shader(TextName, Rendering.RenderQueue.Transparent, ["Forward"],
        [
            ShaderProperty.Color("_Color", Color.White),
            ShaderProperty.Texture("_MainTex"),
        ]));
        Register(new Shader(ClearName, Rendering.RenderQueue.Overlay, ["Clear"], [ShaderProperty.Color("_Color", Color.Clear)]));
        Register(new Shader(BrushPaintName, Rendering.RenderQueue.Overlay, ["Paint"], BrushPasses.Properties));
        Register(new Shader(BrushEraseName, Rendering.RenderQueue.Overlay, ["Erase"], BrushPasses.Properties));
    }

    /// <summary>A shader description; register it with <see cref="Register"/> to find it by name.</summary>
    public Shader(string name, int renderQueue, IEnumerable<string> passes, IEnumerable<ShaderProperty> properties)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        RenderQueue = renderQueue;
        this.passes.AddRange(passes);
        foreach (var p in properties)
        {
            if (!this.properties.TryAdd(p.Name, p))
                throw new ArgumentException($"Shader '{name}' declares the property '{p.Name}' twice.", nameof(properties));
            propertyList.Add(p);
        }
    }

    /// <summary>The render queue a new material of this shader starts with.</summary>
    public int RenderQueue { get; }

    public IReadOnlyList<ShaderProperty> Properties => propertyList;

    /// <summary>The pass names, in drawing order; index = pass number for full-target passes.</summary>
    public IReadOnlyList<string> Passes => passes;

    public int PassCount => passes.Count;

    /// <summary>False for a shader that <see cref="Find"/> made up for an unknown name.</summary>
    public bool IsRegistered { get; private set; }

    public bool HasProperty(string name) => properties.ContainsKey(name);

    public bool TryGetProperty(string name, out ShaderProperty property) => properties.TryGetValue(name, out property!);

    public int FindPass(string passName) => passes.IndexOf(passName);

    /// <summary>Makes a shader findable by its name, replacing one registered before under that name. Any time.</summary>
    public static void Register(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        lock (gate)
        {
            shader.IsRegistered = true;
            registered[shader.Name] = shader;
        }
    }

    /// <summary>The shader registered under <paramref name="name"/>, or null.</summary>
    public static Shader? TryFind(string name)
    {
        lock (gate)
            return registered.TryGetValue(name, out var s) ? s : null;
    }

    /// <summary>
    /// The shader registered under <paramref name="name"/>; for an unknown name, a shader with no declared properties
    /// and a single "Forward" pass (logged as a warning, as the backend will draw it with its fallback program).
    /// </summary>
    public static Shader Find(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var found = TryFind(name);
        if (found is not null)
            return found;
        if (GameRuntime.CurrentOrNull is not null)
            Log.Warning($"Shader '{name}' is not registered; its materials only have the properties set on them.");
        return new Shader(name, Rendering.RenderQueue.Geometry, ["Forward"], []);
    }
}
