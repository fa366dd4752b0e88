using Engine.Rendering;

namespace Engine.Desktop;

/// <summary>
/// The GPU programs of the engine's brush passes ("Brush Paint", "Brush Erase"): the same stroke as
/// <see cref="BrushPasses"/> computes on the CPU, read from the target's copy and written without blending.
/// </summary>
public static class BrushPassShaders
{
    private const string Common = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D _Destination;
        uniform sampler2D _Brush;
        uniform sampler2D _Paint;
        uniform sampler2D _Stencil;
        uniform vec4 _From;
        uniform vec4 _To;
        uniform float _Radius;
        uniform float _Opacity;
        uniform float _StepOpacity;
        uniform float _MaxOpacity;
        uniform vec4 _PaintColor;
        uniform float _InverseStencil;
        out vec4 finalColor;

        // The brush's strength at uv: the rim of the radius fades, the tip's alpha shapes it.
        float strength(vec2 uv)
        {
            if (_Radius <= 0.0) return 0.0;
            vec2 from = _From.xy;
            vec2 segment = _To.xy - from;
            float lengthSquared = dot(segment, segment);
            float t = lengthSquared > 0.0 ? clamp(dot(uv - from, segment) / lengthSquared, 0.0, 1.0) : 0.0;
            vec2 offset = uv - (from + t * segment);
            float q = length(offset) / _Radius;
            if (q >= 1.0) return 0.0;
            float falloff = 1.0 - smoothstep(0.75, 1.0, q);
            return falloff * texture(_Brush, vec2(0.5) + offset / (2.0 * _Radius)).a;
        }

        float mask(vec2 uv)
        {
            float m = texture(_Stencil, uv).a;
            return _InverseStencil > 0.5 ? 1.0 - m : m;
        }
        """;

    /// <summary>"Brush Paint": the opacity rises by the step towards the max, the colour moves towards the paint.</summary>
    public const string Paint = Common + """

        void main()
        {
            ivec2 texel = ivec2(gl_FragCoord.xy);
            vec4 old = texelFetch(_Destination, texel, 0);
            vec2 uv = (vec2(texel) + 0.5) / vec2(textureSize(_Destination, 0));
            float k = strength(uv);
            vec4 paint = texture(_Paint, uv) * _PaintColor;
            float s = clamp(_Opacity * _StepOpacity * k * mask(uv) * paint.a, 0.0, 1.0);
            if (s <= 0.0) { finalColor = old; return; }
            float a = max(old.a, min(old.a + s, _MaxOpacity));
            float w = old.a <= 0.0 ? 1.0 : s;
            finalColor = vec4(mix(old.rgb, paint.rgb, w), a);
        }
        """;

    /// <summary>"Brush Erase": the opacity falls by the step, not below one minus the max; the colour stays.</summary>
    public const string Erase = Common + """

        void main()
        {
            ivec2 texel = ivec2(gl_FragCoord.xy);
            vec4 old = texelFetch(_Destination, texel, 0);
            vec2 uv = (vec2(texel) + 0.5) / vec2(textureSize(_Destination, 0));
            float s = clamp(_Opacity * _StepOpacity * strength(uv) * mask(uv), 0.0, 1.0);
            if (s <= 0.0) { finalColor = old; return; }
            finalColor = vec4(old.rgb, min(old.a, max(old.a - s, 1.0 - _MaxOpacity)));
        }
        """;

    /// <summary>
    /// Runs the runtime's brush passes on the GPU from now on: compiles both programs and drops the CPU passes
    /// they replace, so the canvases' engine pixels are only brought up to date by <see cref="Graphics.ReadBack"/>.
    /// </summary>
    public static void Install(GpuRenderTargets targets, GraphicsCommands commands)
    {
        targets.RegisterPassShader(Shader.BrushPaintName, Paint);
        targets.RegisterPassShader(Shader.BrushEraseName, Erase);
        commands.SetSoftwarePass(Shader.BrushPaintName, null);
        commands.SetSoftwarePass(Shader.BrushEraseName, null);
    }

    /// <summary>Hands the brush passes back to the CPU (the window closes while the runtime goes on).</summary>
    public static void Uninstall(GraphicsCommands commands)
    {
        commands.SetSoftwarePass(Shader.BrushPaintName, BrushPasses.Paint);
        commands.SetSoftwarePass(Shader.BrushEraseName, BrushPasses.Erase);
    }
}
