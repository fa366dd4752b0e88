using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Named shader values (colours, floats, vectors, textures): the storage behind <see cref="Material"/> and
/// <see cref="MaterialPropertyBlock"/>.
/// </summary>
/// <remarks>
/// Colours and vectors are both four floats: a colour set by name reads back as a vector and the other way round, as
/// shaders see no difference. Names are compared exactly ("_BaseColor" is not "_basecolor").
/// </remarks>
public sealed class MaterialProperties
{
    [SerializeField]
    private Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);

    [SerializeField]
    private Dictionary<string, bool> isColor = new(StringComparer.Ordinal);

    [SerializeField]
    private Dictionary<string, float> floats = new(StringComparer.Ordinal);

    [SerializeField]
    private Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);

    /// <summary>Increments on every change.</summary>
    public int Version { get; private set; }

    public bool IsEmpty => vectors.Count == 0 && floats.Count == 0 && textures.Count == 0;

    public void SetColor(string name, Color value)
    {
        vectors[name] = value.ToVector4();
        isColor[name] = true;
        Version++;
    }

    public void SetVector(string name, Vector4 value)
    {
        vectors[name] = value;
        isColor.TryAdd(name, false);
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

    public bool TryGetColor(string name, out Color value)
    {
        if (vectors.TryGetValue(name, out var v))
        {
            value = Color.FromVector4(v);
            return true;
        }
        value = default;
        return false;
    }

    public bool TryGetVector(string name, out Vector4 value) => vectors.TryGetValue(name, out value);

    public bool TryGetFloat(string name, out float value) => floats.TryGetValue(name, out value);

    /// <summary>True when a texture slot of that name was set, even to none.</summary>
    public bool TryGetTexture(string name, out Texture? value) => textures.TryGetValue(name, out value);

    public bool HasColor(string name) => vectors.ContainsKey(name);

    public bool HasFloat(string name) => floats.ContainsKey(name);

    public bool HasTexture(string name) => textures.ContainsKey(name);

    public bool Has(string name) => vectors.ContainsKey(name) || floats.ContainsKey(name) || textures.ContainsKey(name);

    /// <summary>Whether the four-float value of that name was last set as a colour.</summary>
    public bool IsColor(string name) => isColor.TryGetValue(name, out var c) && c;

    public void Clear()
    {
        vectors.Clear();
        isColor.Clear();
        floats.Clear();
        textures.Clear();
        Version++;
    }

    /// <summary>Copies every value of <paramref name="source"/> over this one's (values only in this one stay).</summary>
    public void CopyFrom(MaterialProperties source)
    {
        foreach (var (k, v) in source.vectors)
            vectors[k] = v;
        foreach (var (k, v) in source.isColor)
            isColor[k] = v;
        foreach (var (k, v) in source.floats)
            floats[k] = v;
        foreach (var (k, v) in source.textures)
            textures[k] = v;
        Version++;
    }

    /// <summary>Replaces every value by those of <paramref name="source"/>.</summary>
    public void SetFrom(MaterialProperties source)
    {
        vectors.Clear();
        isColor.Clear();
        floats.Clear();
        textures.Clear();
        CopyFrom(source);
    }

    /// <summary>The names of the four-float values (colours and vectors); enumerating allocates nothing.</summary>
    public Dictionary<string, Vector4>.KeyCollection VectorNames => vectors.Keys;

    public Dictionary<string, float>.KeyCollection FloatNames => floats.Keys;

    public Dictionary<string, Texture?>.KeyCollection TextureNames => textures.Keys;
}
