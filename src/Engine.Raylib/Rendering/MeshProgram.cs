using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>One of our mesh shaders on the device, its uniform locations, and a raylib material that uses it.</summary>
internal sealed class MeshProgram : IDisposable
{
    readonly int _color, _dim, _camera, _lightDir, _lightColor, _ambient, _fogColor, _fog, _twoSided, _skyTop, _skyBottom, _skyLight;

    /// <param name="instanced">Drawn with raylib's instanced mesh draw only: each copy's model matrix is a vertex attribute.</param>
    public unsafe MeshProgram(bool lit, bool instanced = false)
    {
        Lit = lit;
        Instanced = instanced;
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.MeshVertex(lit, instanced), ShaderSources.MeshFragment);
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("a mesh shader did not compile on this OpenGL");
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        _color = Raylib.GetShaderLocation(Shader, "u_color");
        _dim = Raylib.GetShaderLocation(Shader, "u_dim");
        _camera = Raylib.GetShaderLocation(Shader, "u_cameraPos");
        _lightDir = Raylib.GetShaderLocation(Shader, "u_lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "u_lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "u_ambient");
        _fogColor = Raylib.GetShaderLocation(Shader, "u_fogColor");
        _fog = Raylib.GetShaderLocation(Shader, "u_fog");
        _twoSided = Raylib.GetShaderLocation(Shader, "u_twoSided");
        _skyTop = Raylib.GetShaderLocation(Shader, "u_skyTop");
        _skyBottom = Raylib.GetShaderLocation(Shader, "u_skyBottom");
        _skyLight = Raylib.GetShaderLocation(Shader, "u_skyLight");
    }

    public Shader Shader { get; }
    public bool Lit { get; }
    public bool Instanced { get; }
    /// <summary>The colours last set, for a recording of the frame.</summary>
    public Color Top { get; private set; }
    public Color Foot { get; private set; }
    public bool TwoSided { get; private set; }
    public Raylib_cs.Material Material;

    /// <summary>What stays the same for every draw of a frame.</summary>
    /// <remarks>
    /// The fog is made to close before <paramref name="farClip"/>, so whatever the far plane cuts off has
    /// already faded into the fog and nothing pops in or out at the edge of the view.
    /// </remarks>
    public void SetFrame(RenderSettings settings, Vector3 cameraPosition, float farClip = float.PositiveInfinity)
    {
        Set(_camera, cameraPosition);
        Set(_lightDir, Vector3.Normalize(settings.LightDirection));
        Set(_lightColor, Rgb(settings.LightColor));
        Set(_ambient, Rgb(settings.AmbientColor));
        Set(_fogColor, Rgb(settings.FogColor));
        var (start, end) = RenderSettings.FogRange(settings.FogStartDistance, settings.FogEndDistance, farClip);
        Set(_fog, new Vector3(start, end, settings.Fog ? 1 : 0));
        var sky = settings.Skybox;
        var top = sky?.GetColor("_Color2") ?? settings.AmbientColor;
        var bottom = sky?.GetColor("_Color1") ?? settings.AmbientColor;
        Set(_skyTop, Rgb(top));
        Set(_skyBottom, Rgb(bottom));
        if (_skyLight >= 0) Raylib.SetShaderValue(Shader, _skyLight, sky == null ? 0f : Math.Clamp(settings.SkyLight, 0, 1), ShaderUniformDataType.Float);
    }

    public void SetColors(Color top, Color foot, bool twoSided)
    {
        (Top, Foot, TwoSided) = (top, foot, twoSided);
        Set(_color, new Vector4(top.R, top.G, top.B, top.A));
        Set(_dim, new Vector4(foot.R, foot.G, foot.B, foot.A));
        if (_twoSided >= 0) Raylib.SetShaderValue(Shader, _twoSided, twoSided ? 1f : 0f, ShaderUniformDataType.Float);
    }

    static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    void Set(int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3); }
    void Set(int loc, Vector4 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4); }

    public void Dispose()
    {
        // Frees the shader and the material's maps; the default texture stays raylib's.
        Raylib.UnloadMaterial(Material);
    }
}
