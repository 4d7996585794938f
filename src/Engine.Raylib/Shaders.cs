namespace Rotorstrike.Engine.Raylib;

/// <summary>GLSL 3.30 sources: the surface shader (vertex colour, texture, one light, ambient, fog) and the sky.</summary>
internal static class Shaders
{
    public const string SurfaceVertex = """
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
            fragNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SurfaceFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 surface;      // x: lit, y: vertex colours
        uniform vec3 toLight;      // world direction toward the light
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec3 fogRange;     // x: start, y: end, z: on
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * texture(texture0, fragTexCoord);
            if (surface.y > 0.5) base *= fragColor;
            vec3 rgb = base.rgb;
            if (surface.x > 0.5)
            {
                float d = max(dot(normalize(fragNormal), toLight), 0.0);
                rgb *= ambient + lightColor * d;
            }
            if (fogRange.z > 0.5)
            {
                float dist = length(fragPosition - viewPos);
                float f = clamp((fogRange.y - dist) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                rgb = mix(fogColor.rgb, rgb, f);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 dir;
        void main()
        {
            dir = vertexPosition;
            // Pinned just inside the far plane: drawn after the opaque meshes, the depth test
            // leaves the sky only the pixels nothing else covered.
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.999999, p.w);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 dir;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec4 skyFog;       // rgb: fog colour, a: on
        out vec4 finalColor;
        void main()
        {
            float y = normalize(dir).y;
            vec3 c = mix(skyHorizon, skyTop, pow(clamp(y, 0.0, 1.0), 0.55));
            if (skyFog.a > 0.5) c = mix(skyFog.rgb, c, smoothstep(0.0, 0.3, y));
            if (y < 0.0) c = skyFog.a > 0.5 ? skyFog.rgb : skyHorizon * 0.92;
            finalColor = vec4(c, 1.0);
        }
        """;
}
