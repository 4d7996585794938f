namespace Rotorstrike.Engine.Raylib;

/// <summary>GLSL 3.30 sources: the surface shader (vertex colour, texture, one light, ambient, fog) and the sky.</summary>
internal static class Shaders
{
    // Light and fog are worked out per vertex: the software rasteriser pays per fragment, and one
    // directional light with linear fog interpolates across a triangle without visible loss.
    public const string SurfaceVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 surface;      // x: lit, y: vertex colours
        uniform vec3 toLight;      // world direction toward the light
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogRange;     // x: start, y: end, z: on
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out float fragFog;
        void main()
        {
            vec3 world = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = surface.y > 0.5 ? vertexColor : vec4(1.0);
            fragLight = vec3(1.0);
            if (surface.x > 0.5)
            {
                vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
                fragLight = ambient + lightColor * max(dot(n, toLight), 0.0);
            }
            fragFog = 1.0;
            if (fogRange.z > 0.5)
                fragFog = clamp((fogRange.y - length(world - viewPos)) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SurfaceFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * texture(texture0, fragTexCoord) * fragColor;
            finalColor = vec4(mix(fogColor.rgb, base.rgb * fragLight, fragFog), base.a);
        }
        """;

    // The sky's colour is worked out per vertex of a finely divided dome; each fragment only interpolates.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec4 skyFog;       // rgb: fog colour, a: on
        out vec3 skyColor;
        void main()
        {
            float y = normalize(vertexPosition).y;
            vec3 c = mix(skyHorizon, skyTop, pow(clamp(y, 0.0, 1.0), 0.55));
            if (skyFog.a > 0.5) c = mix(skyFog.rgb, c, smoothstep(0.0, 0.3, y));
            if (y < 0.0) c = skyFog.a > 0.5 ? skyFog.rgb : skyHorizon * 0.92;
            skyColor = c;
            // Pinned just inside the far plane: drawn after the opaque meshes, the depth test
            // leaves the sky only the pixels nothing else covered.
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.999999, p.w);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec3 skyColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(skyColor, 1.0);
        }
        """;
}
