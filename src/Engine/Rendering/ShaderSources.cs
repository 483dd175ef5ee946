namespace Engine;

/// <summary>
/// Our GLSL 3.30 programs. raylib binds the attribute and matrix names used here (vertexPosition, mvp, matModel,
/// matNormal) by itself; the u_ uniforms are ours and are set per draw.
/// </summary>
internal static class ShaderSources
{
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 u_cameraPos;
        out vec3 v_normal;
        out float v_shade;
        out float v_distance;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            v_normal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            v_shade = vertexTexCoord.x;
            v_distance = length(world.xyz - u_cameraPos);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The material's colour at the top of each primitive, its dim colour at the foot; one sun, a soft
    // ambient that leans toward the sky colour, then linear fog by distance.
    public const string LitFragment = """
        #version 330
        in vec3 v_normal;
        in float v_shade;
        in float v_distance;
        uniform vec4 u_color;
        uniform vec4 u_dim;
        uniform vec3 u_lightDir;
        uniform vec3 u_lightColor;
        uniform vec3 u_ambient;
        uniform vec3 u_fogColor;
        uniform vec3 u_fog;
        uniform float u_twoSided;
        out vec4 finalColor;
        void main()
        {
            vec4 base = mix(u_dim, u_color, v_shade);
            vec3 n = normalize(v_normal);
            float facing = dot(n, -u_lightDir);
            if (u_twoSided > 0.5) facing = abs(facing);
            float sun = max(facing, 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 light = u_ambient * (0.7 + 0.3 * sky) + u_lightColor * sun * 0.58;
            vec3 rgb = base.rgb * light;
            if (u_fog.z > 0.5)
            {
                float f = clamp((u_fog.y - v_distance) / max(u_fog.y - u_fog.x, 0.001), 0.0, 1.0);
                rgb = mix(u_fogColor, rgb, f);
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec3 v_normal;
        in float v_shade;
        in float v_distance;
        uniform vec4 u_color;
        uniform vec4 u_dim;
        uniform vec3 u_fogColor;
        uniform vec3 u_fog;
        out vec4 finalColor;
        void main()
        {
            vec4 base = mix(u_dim, u_color, v_shade);
            vec3 rgb = base.rgb;
            if (u_fog.z > 0.5)
            {
                float f = clamp((u_fog.y - v_distance) / max(u_fog.y - u_fog.x, 0.001), 0.0, 1.0);
                rgb = mix(u_fogColor, rgb, f);
            }
            finalColor = vec4(rgb, base.a);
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
