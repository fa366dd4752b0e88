using Raylib_cs;

namespace Engine.Desktop;

/// <summary>How one mesh draw looks: base colour (times vertex colours), optional texture, blending and lighting.</summary>
/// <param name="Color">Base colour; its alpha is the opacity of transparent surfaces.</param>
/// <param name="Texture">A loaded texture, or the default (id 0) for none.</param>
/// <param name="Transparent">Alpha-blended, drawn after every opaque surface, farthest first, without writing depth.</param>
/// <param name="Unlit">Base colour as is, with fog but without sun or ambient light.</param>
/// <param name="DoubleSided">Drawn from both sides (thin surfaces such as water and quads).</param>
/// <param name="Additive">Added to what is behind instead of blended over it (with <paramref name="Transparent"/>).</param>
/// <param name="TextureScaleOffset">Texture tiling (x, y) and offset (z, w); all zero means untiled.</param>
/// <param name="Water">Animated water: swelling surface, sky reflection and sun glints.</param>
public readonly record struct SurfaceStyle(
    Color Color,
    Texture2D Texture = default,
    bool Transparent = false,
    bool Unlit = false,
    bool DoubleSided = false,
    bool Additive = false,
    System.Numerics.Vector4 TextureScaleOffset = default,
    bool Water = false)
{
    public static SurfaceStyle Lit(Color color) => new(color);
}
