using System.Numerics;

namespace Engine.Rendering;

/// <summary>How a material's colour is combined with what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Replaces what is behind; writes depth; casts shadows.</summary>
    Opaque,

    /// <summary>Source alpha over the background; no depth writes; no shadows.</summary>
    Alpha,

    /// <summary>Premultiplied colour over the background; no depth writes; no shadows.</summary>
    Premultiplied,

    /// <summary>Adds to the background; no depth writes; no shadows.</summary>
    Additive,
}

/// <summary>
/// A shader and the values it draws with: named colours, floats, vectors and textures, a render queue, keywords, tags
/// and switched-off passes. Shared by reference between renderers; a renderer's <see cref="Renderer.Material"/> makes
/// it a copy of its own.
/// </summary>
/// <remarks>
/// Names follow two conventions: the main colour is "_BaseColor" (lit and unlit shaders) or "_Color" (sprites,
/// lines, text), the main texture "_MainTex" (or "_BaseMap"). A name of one convention that the shader does not
/// declare reads and writes the other, so code written for either works with both. Changes take effect on the next
/// drawn frame; <see cref="Version"/> increments on every change so the backend knows when to re-read.
/// </remarks>
public sealed class Material : Asset
{
    public const string BaseColorName = "_BaseColor";
    public const string ColorName = "_Color";
    public const string MainTexName = "_MainTex";
    public const string BaseMapName = "_BaseMap";
    public const string AlphaPremultiplyKeyword = "_ALPHAPREMULTIPLY_ON";
    public const string ShadowCasterPass = "ShadowCaster";

    [SerializeField]
    private string shaderName;

    // The shader itself once resolved (or given in code). Content files and copies made by the object copier carry
    // only the name and find the shader again by it.
    private Shader? shader;

    [SerializeField]
    private MaterialProperties properties = new();

    // Negative: the shader's own queue.
    [SerializeField]
    private int renderQueue = -1;

    [SerializeField]
    private List<string> keywords = new();

    [SerializeField]
    private Dictionary<string, string> tags = new(StringComparer.Ordinal);

    [SerializeField]
    private List<string> disabledPasses = new();

    private int ownVersion;

    /// <summary>A material of the registered shader of that name (see <see cref="Shader.Find"/>).</summary>
    public Material(string shaderName)
        : this(Shader.Find(shaderName))
    {
    }

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        this.shader = shader;
        shaderName = shader.Name;
        Name = shader.Name;
    }

    /// <summary>A copy of <paramref name="source"/>: same shader, values, queue, keywords, tags and passes.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.Shader;
        shaderName = source.shaderName;
        Name = source.Name;
        CopyPropertiesFrom(source);
    }

    // For the copier and content files, which fill the fields afterwards.
    private Material()
    {
        shaderName = Shader.LitName;
        Name = "Material";
    }

    /// <summary>The shader; a material loaded from content finds it by <see cref="ShaderName"/> on first use.</summary>
    public Shader Shader
    {
        get
        {
            if (shader is null || shader.Name != shaderName)
                shader = Shader.Find(shaderName);
            return shader;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            shader = value;
            shaderName = value.Name;
            Changed();
        }
    }

    public string ShaderName => shaderName;

    /// <summary>Increments on every change of any value, queue, keyword, tag or pass.</summary>
    public int Version => ownVersion + properties.Version;

    /// <summary>The values set on this material (without the shader's defaults). The backend reads them.</summary>
    public MaterialProperties Values => properties;

    /// <summary>
    /// Draw order: lower first; <see cref="Rendering.RenderQueue.TransparentThreshold"/> and up are transparent. The
    /// shader's queue until set; a negative value goes back to it.
    /// </summary>
    public int RenderQueue
    {
        get => renderQueue < 0 ? Shader.RenderQueue : renderQueue;
        set { renderQueue = value < 0 ? -1 : value; Changed(); }
    }

    /// <summary>True when drawn in the transparent queues (blended, sorted back to front).</summary>
    public bool IsTransparent => RenderQueue >= Rendering.RenderQueue.TransparentThreshold;

    /// <summary>The main colour ("_BaseColor" or "_Color").</summary>
    public Color Color
    {
        get => GetColor(BaseColorName);
        set => SetColor(BaseColorName, value);
    }

    /// <summary>The main texture ("_MainTex" or "_BaseMap").</summary>
    public Texture? MainTexture
    {
        get => GetTexture(MainTexName);
        set => SetTexture(MainTexName, value);
    }

    /// <summary>The main texture's tiling (scale) and offset, stored as "_MainTex_ST" (x, y scale; z, w offset).</summary>
    public Vector4 MainTextureScaleOffset
    {
        get => HasProperty(MainTexName + "_ST") ? GetVector(MainTexName + "_ST") : new Vector4(1, 1, 0, 0);
        set => SetVector(MainTexName + "_ST", value);
    }

    /// <summary>The name under which a property is stored for this material's shader (see the remarks on conventions).</summary>
    public string ResolveName(string name)
    {
        if (Shader.HasProperty(name) || properties.Has(name))
            return name;
        var other = AlternateName(name);
        if (other is not null && (Shader.HasProperty(other) || properties.Has(other)))
            return other;
        return name;
    }

    /// <summary>The other convention's name for the main colour or texture, or null.</summary>
    public static string? AlternateName(string name) => name switch
    {
        BaseColorName => ColorName,
        ColorName => BaseColorName,
        MainTexName => BaseMapName,
        BaseMapName => MainTexName,
        _ => null,
    };

    /// <summary>True when the shader declares the property or a value was set for it.</summary>
    public bool HasProperty(string name)
    {
        var n = ResolveName(name);
        return Shader.HasProperty(n) || properties.Has(n);
    }

    public bool HasColor(string name)
    {
        var n = ResolveName(name);
        return properties.HasColor(n)
            || (Shader.TryGetProperty(n, out var p) && p.Type is ShaderPropertyType.Color or ShaderPropertyType.Vector);
    }

    public bool HasFloat(string name)
    {
        var n = ResolveName(name);
        return properties.HasFloat(n) || (Shader.TryGetProperty(n, out var p) && p.Type == ShaderPropertyType.Float);
    }

    public bool HasTexture(string name)
    {
        var n = ResolveName(name);
        return properties.HasTexture(n) || (Shader.TryGetProperty(n, out var p) && p.Type == ShaderPropertyType.Texture);
    }

    public void SetColor(string name, Color value) => properties.SetColor(ResolveName(name), value);

    public void SetVector(string name, Vector4 value) => properties.SetVector(ResolveName(name), value);

    public void SetFloat(string name, float value) => properties.SetFloat(ResolveName(name), value);

    public void SetInt(string name, int value) => properties.SetFloat(ResolveName(name), value);

    public void SetTexture(string name, Texture? value) => properties.SetTexture(ResolveName(name), value);

    /// <summary>The colour set, else the shader's default, else transparent black.</summary>
    public Color GetColor(string name) => Color.FromVector4(GetVector(name));

    public Vector4 GetVector(string name)
    {
        var n = ResolveName(name);
        if (properties.TryGetVector(n, out var v))
            return v;
        return Shader.TryGetProperty(n, out var p) ? p.DefaultValue : default;
    }

    public float GetFloat(string name)
    {
        var n = ResolveName(name);
        if (properties.TryGetFloat(n, out var f))
            return f;
        return Shader.TryGetProperty(n, out var p) ? p.DefaultValue.X : 0f;
    }

    public int GetInt(string name) => (int)MathF.Round(GetFloat(name));

    public Texture? GetTexture(string name)
    {
        var n = ResolveName(name);
        if (properties.TryGetTexture(n, out var t))
            return t;
        return Shader.TryGetProperty(n, out var p) ? p.DefaultTexture : null;
    }

    public void EnableKeyword(string keyword)
    {
        if (keywords.Contains(keyword))
            return;
        keywords.Add(keyword);
        Changed();
    }

    public void DisableKeyword(string keyword)
    {
        if (keywords.Remove(keyword))
            Changed();
    }

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>The enabled keywords, in the order they were enabled.</summary>
    public IReadOnlyList<string> EnabledKeywords => keywords;

    /// <summary>Sets a tag ("RenderType" = "Transparent"...) for this material, overriding the shader's; an empty value removes it.</summary>
    public void SetOverrideTag(string tag, string value)
    {
        if (string.IsNullOrEmpty(value))
            tags.Remove(tag);
        else
            tags[tag] = value;
        Changed();
    }

    /// <summary>The tag's value, or <paramref name="defaultValue"/> when it was never set.</summary>
    public string GetTag(string tag, string defaultValue = "") => tags.TryGetValue(tag, out var v) ? v : defaultValue;

    /// <summary>Switches a shader pass by name ("ShadowCaster"...); a disabled pass is not drawn.</summary>
    public void SetShaderPassEnabled(string passName, bool enabled)
    {
        var has = disabledPasses.Contains(passName);
        if (enabled && has)
            disabledPasses.Remove(passName);
        else if (!enabled && !has)
            disabledPasses.Add(passName);
        else
            return;
        Changed();
    }

    public bool GetShaderPassEnabled(string passName) => !disabledPasses.Contains(passName);

    /// <summary>True unless the "ShadowCaster" pass is switched off or the shader has none.</summary>
    public bool CastsShadows => Shader.FindPass(ShadowCasterPass) >= 0 && GetShaderPassEnabled(ShadowCasterPass);

    public BlendFactor SourceBlend => HasFloat("_SrcBlend") ? (BlendFactor)GetInt("_SrcBlend") : IsTransparent ? BlendFactor.SrcAlpha : BlendFactor.One;

    public BlendFactor DestinationBlend => HasFloat("_DstBlend") ? (BlendFactor)GetInt("_DstBlend") : IsTransparent ? BlendFactor.OneMinusSrcAlpha : BlendFactor.Zero;

    /// <summary>Whether drawing writes depth: "_ZWrite" when present, else opaque materials only.</summary>
    public bool WritesDepth => HasFloat("_ZWrite") ? GetFloat("_ZWrite") != 0f : !IsTransparent;

    /// <summary>
    /// Switches the material to a blend mode at once: the render queue, the "RenderType" tag, "_SrcBlend",
    /// "_DstBlend" and "_ZWrite" (only where the material has them), the premultiply keyword and the shadow pass.
    /// </summary>
    public void SetBlendMode(BlendMode mode)
    {
        var (src, dst) = mode switch
        {
            BlendMode.Opaque => (BlendFactor.One, BlendFactor.Zero),
            BlendMode.Alpha => (BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha),
            BlendMode.Premultiplied => (BlendFactor.One, BlendFactor.OneMinusSrcAlpha),
            _ => (BlendFactor.One, BlendFactor.One),
        };
        var opaque = mode == BlendMode.Opaque;
        RenderQueue = opaque ? Rendering.RenderQueue.Geometry : Rendering.RenderQueue.Transparent;
        SetOverrideTag("RenderType", opaque ? "Opaque" : "Transparent");
        if (HasProperty("_SrcBlend"))
            SetFloat("_SrcBlend", (float)src);
        if (HasProperty("_DstBlend"))
            SetFloat("_DstBlend", (float)dst);
        if (HasProperty("_ZWrite"))
            SetFloat("_ZWrite", opaque ? 1f : 0f);
        if (mode == BlendMode.Premultiplied)
            EnableKeyword(AlphaPremultiplyKeyword);
        else
            DisableKeyword(AlphaPremultiplyKeyword);
        SetShaderPassEnabled(ShadowCasterPass, opaque);
    }

    /// <summary>Takes the shader's queue and every value, keyword, tag and pass switch of <paramref name="source"/>.</summary>
    public void CopyPropertiesFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        properties.SetFrom(source.properties);
        renderQueue = source.renderQueue;
        keywords.Clear();
        keywords.AddRange(source.keywords);
        tags.Clear();
        foreach (var (k, v) in source.tags)
            tags[k] = v;
        disabledPasses.Clear();
        disabledPasses.AddRange(source.disabledPasses);
        Changed();
    }

    private void Changed() => ownVersion++;
}
