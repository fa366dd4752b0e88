/*
 * Supplies GLSL 3.30 text for the two stages of one program. The vertex stage passes world-space
 * position and normal, texture coordinate and colour to the fragment stage, which matches them by
 * name, so an `out` renamed in one string must be renamed as an `in` in the other. Both stages
 * read the same `waterTime` uniform, and a value above zero turns on the swell in the first and
 * the ripples and highlights in the second. Uniforms start at zero, which here means still, lit,
 * unfogged, without blob shadows and with texture coordinates unchanged.
 */
namespace Engine.Desktop;

/// <summary>The GLSL of the one lit surface shader: sun, sky/ground ambient, vertex colours, texture, fog, blob shadows, moving water.</summary>
internal static class LitShaderSource
{
    /// <summary>
    /// The shader text is not interpolated, so this must be kept equal to the literal size of
    /// `shadowBlobs[16]` in `Fragment`. The loop there runs to `shadowCount` and does not check it
    /// against the array, so the count has to stay within 0 to 16.
    /// </summary>
    public const int MaxShadowBlobs = 16;

    /// <summary>
    /// Wave phase comes from the undisplaced world position, so neighbouring water meshes move in
    /// step, while the height is added to the local y before `matModel` applies. The normal's
    /// factors are amplitude times frequency (0.06 * 0.9 = 0.054, 0.05 * 1.3 = 0.065) and must
    /// change with the waves. A `texScaleOffset` whose scale is 0 on both axes counts as unset and
    /// becomes scale 1, offset 0.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texScaleOffset;
        uniform float waterTime;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            vec3 position = vertexPosition;
            vec3 normal = vertexNormal;
            if (waterTime > 0.0)
            {
                // Gentle swell for water: two crossing waves, normals from their slopes.
                vec3 w = vec3(matModel * vec4(position, 1.0));
                float a = sin(w.x * 0.9 + waterTime * 1.6) * 0.06;
                float b = sin(w.z * 1.3 - waterTime * 2.1) * 0.05;
                position.y += a + b;
                normal = normalize(vec3(-0.054 * cos(w.x * 0.9 + waterTime * 1.6), 1.0, -0.065 * cos(w.z * 1.3 - waterTime * 2.1)));
            }
            fragPosition = vec3(matModel * vec4(position, 1.0));
            vec4 st = (texScaleOffset.x == 0.0 && texScaleOffset.y == 0.0) ? vec4(1.0, 1.0, 0.0, 0.0) : texScaleOffset;
            fragTexCoord = vertexTexCoord * st.xy + st.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(normal, 0.0)));
            gl_Position = mvp * vec4(position, 1.0);
        }
        """;

    /// <summary>
    /// Order matters: ripples bend `n` before lighting uses it, and fog comes last so it also
    /// covers water highlights; `unlit` skips only the lighting. `sunDirection` points the way
    /// light travels and needs unit length. Diffuse is 1 facing the sun, 0.2 side-on and 0 from a
    /// dot product of -0.25 down. A blob is a centre in xyz and a radius in w: right beneath it
    /// sunlight drops to 0.55, fading to no effect six radii below, and ambient is untouched.
    /// Linear fog over 10 to 50 gives 0.5 at distance 30; the 0.001 floor prevents division by
    /// zero.
    /// </summary>
    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform int fogMode;
        uniform float fogDensity;
        uniform float waterTime;
        uniform float unlit;
        uniform int shadowCount;
        uniform vec4 shadowBlobs[16];
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor * texture(texture0, fragTexCoord);
            vec3 n = normalize(fragNormal);
            float crest = 0.0;
            if (waterTime > 0.0)
            {
                // Ripples drawn per pixel, so a river of two triangles moves too: three trains of small waves
                // running different ways, their slopes bending the normal and their crests catching light.
                vec2 p = fragPosition.xz;
                float t = waterTime;
                vec2 d1 = vec2(0.80, 0.60);
                vec2 d2 = vec2(-0.50, 0.87);
                vec2 d3 = vec2(0.20, -0.98);
                float p1 = dot(p, d1) * 2.4 - t * 2.2;
                float p2 = dot(p, d2) * 3.7 - t * 2.9;
                float p3 = dot(p, d3) * 6.1 - t * 3.6;
                vec2 slope = d1 * (2.4 * 0.10 * cos(p1)) + d2 * (3.7 * 0.06 * cos(p2)) + d3 * (6.1 * 0.03 * cos(p3));
                n = normalize(n + vec3(-slope.x, 0.0, -slope.y));
                crest = smoothstep(1.2, 2.1, sin(p1) + sin(p2) + 0.5 * sin(p3));
            }
            vec3 rgb = base.rgb;
            if (unlit < 0.5)
            {
                // Wrapped diffuse keeps the shaded side readable: the casual look has no black shadows.
                float ndl = dot(n, -sunDirection);
                float diffuse = clamp(ndl * 0.8 + 0.2, 0.0, 1.0);
                vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
                float shade = 1.0;
                for (int i = 0; i < shadowCount; i++)
                {
                    vec4 blob = shadowBlobs[i];
                    float below = blob.y - fragPosition.y;
                    if (below > -0.05 && n.y > 0.3)
                    {
                        float d = length(fragPosition.xz - blob.xz) / blob.w;
                        float fade = clamp(1.0 - below / (blob.w * 6.0), 0.0, 1.0);
                        shade *= 1.0 - 0.45 * fade * (1.0 - smoothstep(0.55, 1.0, d));
                    }
                }
                rgb = base.rgb * (ambient + sunColor * diffuse * shade);
            }
            if (waterTime > 0.0)
            {
                vec3 v = normalize(cameraPosition - fragPosition);
                float fresnel = pow(1.0 - max(dot(n, v), 0.0), 3.0);
                float glint = pow(max(dot(reflect(sunDirection, n), v), 0.0), 48.0);
                rgb = mix(rgb, skyAmbient * 1.6, fresnel * 0.5) + sunColor * glint * 0.8 + vec3(0.16) * crest;
            }
            float dist = length(fragPosition - cameraPosition);
            float fog = 0.0;
            if (fogMode == 1)
                fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            else if (fogMode == 2)
                fog = 1.0 - exp(-fogDensity * dist);
            else if (fogMode == 3)
                fog = 1.0 - exp(-(fogDensity * dist) * (fogDensity * dist));
            rgb = mix(rgb, fogColor, fog);
            finalColor = vec4(rgb, base.a);
        }
        """;
}
