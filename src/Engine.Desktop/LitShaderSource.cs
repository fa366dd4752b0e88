namespace Engine.Desktop;

/// <summary>The GLSL of the one lit surface shader: sun, sky/ground ambient, vertex colours, texture, fog, blob shadows.</summary>
internal static class LitShaderSource
{
    public const int MaxShadowBlobs = 8;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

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
        uniform float unlit;
        uniform int shadowCount;
        uniform vec4 shadowBlobs[8];
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor * texture(texture0, fragTexCoord);
            vec3 n = normalize(fragNormal);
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
            float dist = length(fragPosition - cameraPosition);
            float fog = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            rgb = mix(rgb, fogColor, fog);
            finalColor = vec4(rgb, base.a);
        }
        """;
}
