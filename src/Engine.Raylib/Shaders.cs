namespace Rotorstrike.Engine.Raylib;

/// <summary>GLSL 3.30 sources: the surface shaders (vertex colour, texture, one light, ambient, fog) and the sky.</summary>
internal static class Shaders
{
    // Light and fog are worked out per vertex: the software rasteriser pays per fragment, and one
    // directional light with linear fog interpolates across a triangle without visible loss. The
    // untextured program (nearly every world mesh) leaves a fragment nothing but the interpolated
    // colour; the textured one a fetch, a multiply and an add (the fog's share is added, not mixed).
    private const string SurfaceVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        // One draw, many copies of a mesh: each copy brings its matrices and colour (locations
        // past those of the mesh's own vertex arrays).
        layout(location = 4) in mat4 instanceMvp;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in mat3 instanceNormal;
        layout(location = 15) in vec4 instanceColor;
        #define MVP instanceMvp
        #define MODEL instanceModel
        #define NORMAL instanceNormal
        #define DIFFUSE instanceColor
        #else
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        #define MVP mvp
        #define MODEL matModel
        #define NORMAL mat3(matNormal)
        #define DIFFUSE colDiffuse
        #endif
        uniform vec4 surface;      // x: lit, y: vertex colours
        uniform vec3 toLight;      // world direction toward the light
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec3 fogRange;     // x: start, y: end, z: on
        out vec4 fragColor;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        out vec3 fragFog;
        #endif
        void main()
        {
            vec4 base = surface.y > 0.5 ? DIFFUSE * vertexColor : DIFFUSE;
            vec3 light = vec3(1.0);
            if (surface.x > 0.5)
            {
                vec3 n = normalize(NORMAL * vertexNormal);
                light = ambient + lightColor * max(dot(n, toLight), 0.0);
            }
            float fog = 1.0;
            if (fogRange.z > 0.5)
            {
                vec3 world = vec3(MODEL * vec4(vertexPosition, 1.0));
                fog = clamp((fogRange.y - length(world - viewPos)) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            }
        #ifdef TEXTURED
            fragColor = vec4(base.rgb * light * fog, base.a);
            fragFog = fogColor.rgb * (1.0 - fog);
            fragTexCoord = vertexTexCoord;
        #else
            fragColor = vec4(mix(fogColor.rgb, base.rgb * light, fog), base.a);
        #endif
            gl_Position = MVP * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SurfaceVertex = "#version 330\n" + SurfaceVertexBody;
    public const string TexturedSurfaceVertex = "#version 330\n#define TEXTURED\n" + SurfaceVertexBody;
    /// <summary>The untextured surface drawn as instances (<see cref="InstanceBuffer"/> feeds the per-copy inputs).</summary>
    public const string InstancedSurfaceVertex = "#version 330\n#define INSTANCED\n" + SurfaceVertexBody;

    public const string SurfaceFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    public const string TexturedSurfaceFragment = """
        #version 330
        in vec4 fragColor;
        in vec2 fragTexCoord;
        in vec3 fragFog;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            finalColor = vec4(t.rgb * fragColor.rgb + fragFog, t.a * fragColor.a);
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
