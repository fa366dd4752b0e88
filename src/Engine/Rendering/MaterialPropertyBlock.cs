using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Values that one renderer draws with instead of its materials' own ("_BaseColor" of one tile...), without copying
/// or changing the shared material. Fill it and hand it to <see cref="Renderer.SetPropertyBlock"/>, which takes a copy
/// of its values; they take effect on the next drawn frame.
/// </summary>
public sealed class MaterialPropertyBlock : ICopyOnInstantiate
{
    private readonly MaterialProperties values = new();

    public MaterialProperties Values => values;

    public bool IsEmpty => values.IsEmpty;

    public void SetColor(string name, Color value) => values.SetColor(name, value);

    public void SetVector(string name, Vector4 value) => values.SetVector(name, value);

    public void SetFloat(string name, float value) => values.SetFloat(name, value);

    public void SetTexture(string name, Texture? value) => values.SetTexture(name, value);

    public Color GetColor(string name) => values.TryGetColor(name, out var c) ? c : default;

    public Vector4 GetVector(string name) => values.TryGetVector(name, out var v) ? v : default;

    public float GetFloat(string name) => values.TryGetFloat(name, out var f) ? f : 0f;

    public Texture? GetTexture(string name) => values.TryGetTexture(name, out var t) ? t : null;

    public bool HasProperty(string name) => values.Has(name);

    public void Clear() => values.Clear();

    object ICopyOnInstantiate.CopyForInstantiate(Func<object?, object?> copyValue)
    {
        var copy = new MaterialPropertyBlock();
        copy.values.SetFrom(values);
        return copy;
    }
}
