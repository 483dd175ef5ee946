namespace Engine;

/// <summary>
/// Our GLSL 3.30 programs. raylib binds the attribute and matrix names used here (vertexPosition, mvp, matModel,
/// matNormal) by itself; the u_ uniforms are ours and are set per draw.
/// </summary>
internal static class ShaderSources
{
    // Faces are flat, so light is worked out per vertex; fog is worked out per fragment, because a long
    // platform's corners can lie either side of the fog's ends and a per-vertex blend would show the seam.
    // The fragment blends the material's colour at the top of each primitive with its dim colour at the foot.
    // Sky light tints the ambient toward the sky above (for faces looking up) and the horizon (facing down),
    // so pale surfaces take on the scene's mood instead of washing out to white.
    // Instanced, each copy's model matrix comes in as an attribute (raylib binds it at the model matrix's location)
    // and raylib's mvp holds only the camera; the same light and fog follow.
    public static string MeshVertex(bool lit, bool instanced = false) =>
        "#version 330\n" + (lit ? "#define LIT 1\n" : "#define LIT 0\n") + (instanced ? "#define INSTANCED 1\n" : "#define INSTANCED 0\n") + """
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
        uniform vec3 u_skyTop;
        uniform vec3 u_skyBottom;
        uniform float u_skyLight;
        uniform float u_twoSided;
        out float v_shade;
        out vec3 v_light;
        out vec3 v_world;
        out vec4 v_tint;
        #if INSTANCED
        in mat4 instanceTransform;
        #endif
        void main()
        {
        #if INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
        #endif
        #if LIT
        #if INSTANCED
            vec3 n = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
        #else
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
        #endif
            float facing = dot(n, -u_lightDir);
            if (u_twoSided > 0.5) facing = abs(facing);
            float sky = 0.5 + 0.5 * n.y;
            vec3 hemi = mix(u_skyBottom, u_skyTop, sky);
            vec3 tint = hemi / max(max(hemi.r, hemi.g), max(hemi.b, 0.001));
            vec3 ambient = u_ambient * mix(vec3(1.0), tint * 1.15, u_skyLight);
            v_light = ambient * (0.62 + 0.38 * sky) + u_lightColor * max(facing, 0.0) * 0.6;
        #else
            v_light = vec3(1.0);
        #endif
            v_world = world.xyz;
            v_shade = vertexTexCoord.x;
            v_tint = vertexColor;
        #if INSTANCED
            gl_Position = mvp * world;
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    public const string MeshFragment = """
        #version 330
        in float v_shade;
        in vec3 v_light;
        in vec3 v_world;
        in vec4 v_tint;
        uniform vec4 u_color;
        uniform vec4 u_dim;
        uniform vec3 u_fogColor;
        uniform vec3 u_cameraPos;
        uniform vec3 u_fog;
        out vec4 finalColor;
        void main()
        {
            vec4 base = mix(u_dim, u_color, v_shade) * v_tint;
            float d = length(v_world - u_cameraPos);
            float fog = u_fog.z > 0.5 ? clamp((u_fog.y - d) / max(u_fog.y - u_fog.x, 0.001), 0.0, 1.0) : 1.0;
            finalColor = vec4(mix(u_fogColor, base.rgb * v_light, fog), base.a);
        }
        """;

    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        // At the far plane: drawn after the opaque scene, it fills only the pixels nothing nearer has taken.
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); gl_Position.z = gl_Position.w; }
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
