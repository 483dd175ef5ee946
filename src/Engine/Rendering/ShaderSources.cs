namespace Engine;

/// <summary>
/// Our GLSL 3.30 programs. raylib binds the attribute and matrix names used here (vertexPosition, mvp, matModel,
/// matNormal) by itself; the u_ uniforms are ours and are set per draw.
/// </summary>
internal static class ShaderSources
{
    // Faces are flat, so light and fog are worked out per vertex; the fragment only blends the material's
    // colour at the top of each primitive with its dim colour at the foot.
    public static string MeshVertex(bool lit) => (lit ? "#version 330\n#define LIT 1\n" : "#version 330\n#define LIT 0\n") + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 u_cameraPos;
        uniform vec3 u_lightDir;
        uniform vec3 u_lightColor;
        uniform vec3 u_ambient;
        uniform vec3 u_fog;
        uniform float u_twoSided;
        out float v_shade;
        out vec3 v_light;
        out float v_fog;
        out vec4 v_tint;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
        #if LIT
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            float facing = dot(n, -u_lightDir);
            if (u_twoSided > 0.5) facing = abs(facing);
            float sky = 0.5 + 0.5 * n.y;
            v_light = u_ambient * (0.7 + 0.3 * sky) + u_lightColor * max(facing, 0.0) * 0.58;
        #else
            v_light = vec3(1.0);
        #endif
            float d = length(world.xyz - u_cameraPos);
            v_fog = u_fog.z > 0.5 ? clamp((u_fog.y - d) / max(u_fog.y - u_fog.x, 0.001), 0.0, 1.0) : 1.0;
            v_shade = vertexTexCoord.x;
            v_tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string MeshFragment = """
        #version 330
        in float v_shade;
        in vec3 v_light;
        in float v_fog;
        in vec4 v_tint;
        uniform vec4 u_color;
        uniform vec4 u_dim;
        uniform vec3 u_fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 base = mix(u_dim, u_color, v_shade) * v_tint;
            finalColor = vec4(mix(u_fogColor, base.rgb * v_light, v_fog), base.a);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    // "_Color1" at the bottom of the picture, "_Color2" at the top.
    public const string SkyFragment = """
        #version 330
        uniform vec4 u_bottom;
        uniform vec4 u_top;
        uniform float u_height;
        out vec4 finalColor;
        void main()
        {
            float t = clamp(gl_FragCoord.y / u_height, 0.0, 1.0);
            finalColor = vec4(mix(u_bottom.rgb, u_top.rgb, smoothstep(0.0, 1.0, t)), 1.0);
        }
        """;
}
