using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Named shader values (colours, floats, vectors, textures): the storage behind <see cref="Material"/> and
/// <see cref="MaterialPropertyBlock"/>.
/// </summary>
/// <remarks>
/// Colours and vectors are both four floats: a colour set by name reads back as a vector and the other way round, as
/// shaders see no difference (setting one kind replaces the other of the same name). Names are compared exactly
/// ("_BaseColor" is not "_basecolor"). In content files the four maps are the fields "colors", "vectors", "floats"
/// and "textures".
/// </remarks>
public sealed class MaterialProperties
{
    [SerializeField]
    private Dictionary<string, Color> colors = new(StringComparer.Ordinal);

    [SerializeField]
    private Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);

    [SerializeField]
    private Dictionary<string, float> floats = new(StringComparer.Ordinal);

    [SerializeField]
    private Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);

    /// <summary>Increments on every change.</summary>
    public int Version { get; private set; }

    public bool IsEmpty => colors.Count == 0 && vectors.Count == 0 && floats.Count == 0 && textures.Count == 0;

    public void SetColor(string name, Color value)
    {
        colors[name] = value;
        vectors.Remove(name);
        Version++;
    }

    public void SetVector(string name, Vector4 value)
    {
        vectors[name] = value;
        colors.Remove(name);
        Version++;
    }

    public void SetFloat(string name, float value)
    {
        floats[name] = value;
        Version++;
    }

    public void SetTexture(string name, Texture? value)
    {
        textures[name] = value;
        Version++;
    }

    /// <summary>The colour of that name, or the vector of that name read as a colour.</summary>
    public bool TryGetColor(string name, out Color value)
    {
        if (colors.TryGetValue(name, out value))
            return true;
        if (vectors.TryGetValue(name, out var v))
        {
            value = Color.FromVector4(v);
            return true;
        }
        return false;
    }

    /// <summary>The vector of that name, or the colour of that name read as a vector.</summary>
    public bool TryGetVector(string name, out Vector4 value)
    {
        if (vectors.TryGetValue(name, out value))
            return true;
        if (colors.TryGetValue(name, out var c))
        {
            value = c.ToVector4();
            return true;
        }
        return false;
    }

    public bool TryGetFloat(string name, out float value) => floats.TryGetValue(name, out value);

    /// <summary>True when a texture slot of that name was set, even to none.</summary>
    public bool TryGetTexture(string name, out Texture? value) => textures.TryGetValue(name, out value);

    /// <summary>True for a colour or a vector of that name.</summary>
    public bool HasColor(string name) => colors.ContainsKey(name) || vectors.ContainsKey(name);

    public bool HasFloat(string name) => floats.ContainsKey(name);

    public bool HasTexture(string name) => textures.ContainsKey(name);

    public bool Has(string name) => HasColor(name) || floats.ContainsKey(name) || textures.ContainsKey(name);

    /// <summary>Whether the four-float value of that name was last set as a colour.</summary>
    public bool IsColor(string name) => colors.ContainsKey(name);

    public void Clear()
    {
        colors.Clear();
        vectors.Clear();
        floats.Clear();
        textures.Clear();
        Version++;
    }

    /// <summary>Copies every value of <paramref name="source"/> over this one's (values only in this one stay).</summary>
    public void CopyFrom(MaterialProperties source)
    {
        foreach (var (k, v) in source.colors)
            SetColor(k, v);
        foreach (var (k, v) in source.vectors)
            SetVector(k, v);
        foreach (var (k, v) in source.floats)
            floats[k] = v;
        foreach (var (k, v) in source.textures)
            textures[k] = v;
        Version++;
    }

    /// <summary>Replaces every value by those of <paramref name="source"/>.</summary>
    public void SetFrom(MaterialProperties source)
    {
        colors.Clear();
        vectors.Clear();
        floats.Clear();
        textures.Clear();
        CopyFrom(source);
    }

    /// <summary>The names of the colours set; enumerating allocates nothing.</summary>
    public Dictionary<string, Color>.KeyCollection ColorNames => colors.Keys;

    /// <summary>The names of the vectors set (not colours); enumerating allocates nothing.</summary>
    public Dictionary<string, Vector4>.KeyCollection VectorNames => vectors.Keys;

    public Dictionary<string, float>.KeyCollection FloatNames => floats.Keys;

    public Dictionary<string, Texture?>.KeyCollection TextureNames => textures.Keys;
}
