using System.Numerics;

namespace Engine;

/// <summary>
/// Authors the scene's render settings from a content file: fog, the sky's two colours, the light and the
/// ambient. Only the values given are applied, once, when the object is created.
/// </summary>
public sealed class SceneLook : Component, IOnCreate
{
    public bool? Fog { get; set; }
    public Color? FogColor { get; set; }
    public float? FogStartDistance { get; set; }
    public float? FogEndDistance { get; set; }
    /// <summary>"_Color1" of the sky material.</summary>
    public Color? SkyBottom { get; set; }
    /// <summary>"_Color2" of the sky material.</summary>
    public Color? SkyTop { get; set; }
    public Vector3? LightDirection { get; set; }
    public Color? LightColor { get; set; }
    public Color? AmbientColor { get; set; }
    /// <summary>See <see cref="RenderSettings.SkyLight"/>.</summary>
    public float? SkyLight { get; set; }

    public void OnCreate()
    {
        var s = SceneObject.Scene.RenderSettings;
        if (Fog is { } fog) s.Fog = fog;
        if (FogColor is { } fc) s.FogColor = fc;
        if (FogStartDistance is { } start) s.FogStartDistance = start;
        if (FogEndDistance is { } end) s.FogEndDistance = end;
        if (SkyBottom.HasValue || SkyTop.HasValue)
        {
            s.Skybox ??= new Material("Sky") { Shader = "sky" };
            if (SkyBottom is { } b) s.Skybox.SetColor("_Color1", b);
            if (SkyTop is { } t) s.Skybox.SetColor("_Color2", t);
        }
        if (LightDirection is { } dir && dir.LengthSquared() > 0) s.LightDirection = Vector3.Normalize(dir);
        if (LightColor is { } lc) s.LightColor = lc;
        if (AmbientColor is { } ac) s.AmbientColor = ac;
        if (SkyLight is { } sl) s.SkyLight = sl;
    }
}
