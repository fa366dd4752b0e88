using System.Numerics;

namespace Engine.Rendering;

/// <summary>The kind of value a shader property holds.</summary>
public enum ShaderPropertyType
{
    Color,
    Float,
    Vector,
    Texture,
}

/// <summary>A property a shader declares, with the value a new material starts from.</summary>
public sealed record ShaderProperty(string Name, ShaderPropertyType Type, Vector4 DefaultValue = default, Texture? DefaultTexture = null)
{
    public static ShaderProperty Color(string name, Engine.Color value) => new(name, ShaderPropertyType.Color, value.ToVector4());

    public static ShaderProperty Float(string name, float value) => new(name, ShaderPropertyType.Float, new Vector4(value, 0, 0, 0));

    public static ShaderProperty Vector(string name, Vector4 value) => new(name, ShaderPropertyType.Vector, value);

    public static ShaderProperty Texture(string name) => new(name, ShaderPropertyType.Texture);
}
