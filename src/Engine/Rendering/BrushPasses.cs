using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The brush strokes of the built-in "Brush Paint" and "Brush Erase" shaders, run on the CPU: what a backend's
/// programs for them must match (see RenderingConventions.md, "Brush passes").
/// </summary>
/// <remarks>
/// A stroke is a full-target pass without a source: every pixel within "_Radius" of the segment from "_From" to
/// "_To" (texture space, x and y of 4-vectors) is changed, every other pixel keeps its value exactly. Only the
/// pixels in the stroke's bounding box are visited, so a small stroke on a large canvas stays cheap.
/// </remarks>
public static class BrushPasses
{
    public const string FromName = "_From";
    public const string ToName = "_To";
    public const string RadiusName = "_Radius";
    public const string OpacityName = "_Opacity";
    public const string StepOpacityName = "_StepOpacity";
    public const string MaxOpacityName = "_MaxOpacity";
    public const string BrushName = "_Brush";
    public const string PaintName = "_Paint";
    public const string PaintColorName = "_PaintColor";
    public const string StencilName = "_Stencil";
    public const string InverseStencilName = "_InverseStencil";

    /// <summary>The share of the radius, from the centre line out, painted at full strength; the rim beyond fades.</summary>
    public const float SolidCore = 0.75f;

    /// <summary>What both brush shaders declare, with the values a new material starts from.</summary>
    public static IReadOnlyList<ShaderProperty> Properties { get; } =
    [
        ShaderProperty.Vector(FromName, Vector4.Zero),
        ShaderProperty.Vector(ToName, Vector4.Zero),
        ShaderProperty.Float(RadiusName, 0.05f),
        ShaderProperty.Float(OpacityName, 1f),
        ShaderProperty.Float(StepOpacityName, 1f),
        ShaderProperty.Float(MaxOpacityName, 1f),
        ShaderProperty.Texture(BrushName),
        ShaderProperty.Texture(PaintName),
        ShaderProperty.Color(PaintColorName, Color.White),
        ShaderProperty.Texture(StencilName),
        ShaderProperty.Float(InverseStencilName, 0f),
    ];

    /// <summary>The software pass of "Brush Paint": raises the opacity along the stroke towards "_MaxOpacity".</summary>
    public static void Paint(Texture? source, RenderTexture target, Material material, int pass) => Run(target, material, erase: false);

    /// <summary>The software pass of "Brush Erase": lowers the opacity along the stroke, keeping the colour.</summary>
    public static void Erase(Texture? source, RenderTexture target, Material material, int pass) => Run(target, material, erase: true);

    /// <summary>
    /// How strongly the brush acts at <paramref name="uv"/>: the falloff of the distance from the segment against the
    /// radius, times the tip's alpha there (the tip's square spans the stroke's width, centred on the nearest point of
    /// the segment). 0 at and beyond the radius.
    /// </summary>
    public static float Strength(Vector2 uv, Vector2 from, Vector2 to, float radius, Texture? tip)
    {
        if (radius <= 0f)
            return 0f;
        var segment = to - from;
        var lengthSquared = segment.LengthSquared();
        var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(uv - from, segment) / lengthSquared, 0f, 1f) : 0f;
        var offset = uv - (from + t * segment);
        var q = offset.Length() / radius;
        if (q >= 1f)
            return 0f;
        var falloff = 1f - SmoothStep(SolidCore, 1f, q);
        if (tip is null)
            return falloff;
        var tipUv = new Vector2(0.5f, 0.5f) + offset / (2f * radius);
        return falloff * Graphics.Sample(tip, tipUv.X, tipUv.Y).A;
    }

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Mathx.Clamp01((x - edge0) / (edge1 - edge0));
        return t * t * (3f - 2f * t);
    }

    private static void Run(RenderTexture target, Material material, bool erase)
    {
        var from = V2(material.GetVector(FromName));
        var to = V2(material.GetVector(ToName));
        var radius = material.GetFloat(RadiusName);
        if (radius <= 0f)
            return;
        var step = material.GetFloat(OpacityName) * material.GetFloat(StepOpacityName);
        var max = material.GetFloat(MaxOpacityName);
        var tip = material.GetTexture(BrushName);
        var paint = material.GetTexture(PaintName);
        var paintColor = material.GetColor(PaintColorName);
        var stencil = material.GetTexture(StencilName);
        var inverse = material.GetFloat(InverseStencilName) > 0.5f;

        int w = target.Width, h = target.Height;
        var x0 = Math.Max(0, (int)MathF.Floor((MathF.Min(from.X, to.X) - radius) * w));
        var x1 = Math.Min(w - 1, (int)MathF.Ceiling((MathF.Max(from.X, to.X) + radius) * w));
        var y0 = Math.Max(0, (int)MathF.Floor((MathF.Min(from.Y, to.Y) - radius) * h));
        var y1 = Math.Min(h - 1, (int)MathF.Ceiling((MathF.Max(from.Y, to.Y) + radius) * h));
        var pixels = target.PixelData;
        var changed = false;
        for (var y = y0; y <= y1; y++)
        {
            var v = (y + 0.5f) / h;
            for (var x = x0; x <= x1; x++)
            {
                var u = (x + 0.5f) / w;
                var strength = Strength(new Vector2(u, v), from, to, radius, tip);
                if (strength <= 0f)
                    continue;
                var mask = stencil is null ? 1f : Graphics.Sample(stencil, u, v).A;
                if (inverse)
                    mask = 1f - mask;
                ref var pixel = ref pixels[y * w + x];
                if (erase)
                {
                    var s = Mathx.Clamp01(step * strength * mask);
                    if (s <= 0f)
                        continue;
                    pixel = pixel with { A = MathF.Min(pixel.A, MathF.Max(pixel.A - s, 1f - max)) };
                }
                else
                {
                    var colour = (paint is null ? Color.White : Graphics.Sample(paint, u, v)) * paintColor;
                    var s = Mathx.Clamp01(step * strength * mask * colour.A);
                    if (s <= 0f)
                        continue;
                    pixel = Painted(pixel, colour, s, max);
                }
                changed = true;
            }
        }
        if (changed)
            target.MarkChanged();
    }

    /// <summary>
    /// One paint step of strength <paramref name="s"/>: the opacity rises by it up to <paramref name="max"/> (never
    /// falling), the colour moves towards the paint by it (or takes it where the pixel was transparent).
    /// </summary>
    public static Color Painted(Color pixel, Color paint, float s, float max)
    {
        var a = MathF.Max(pixel.A, MathF.Min(pixel.A + s, max));
        var k = pixel.A <= 0f ? 1f : s;
        return new Color(pixel.R + (paint.R - pixel.R) * k, pixel.G + (paint.G - pixel.G) * k, pixel.B + (paint.B - pixel.B) * k, a);
    }

    private static Vector2 V2(Vector4 v) => new(v.X, v.Y);
}
