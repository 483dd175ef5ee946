using System.Numerics;

namespace Engine;

/// <summary>Scene-wide look: linear fog, the sky material (a vertical gradient), one directional light and ambient.</summary>
public sealed class RenderSettings
{
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.7f, 0.8f, 0.95f);
    public float FogStartDistance { get; set; } = 75;
    public float FogEndDistance { get; set; } = 400;
    /// <summary>"_Color1" is the bottom of the sky, "_Color2" the top.</summary>
    public Material? Skybox { get; set; } = DefaultSky();
    /// <summary>Direction the light travels, in world space.</summary>
    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
    public Color LightColor { get; set; } = new(1f, 0.97f, 0.92f);
    public Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.55f);
    /// <summary>
    /// How far, from 0 to 1, the ambient takes the hue of the sky: faces looking up toward "_Color2", faces
    /// looking down toward "_Color1". 0 leaves the ambient as it is.
    /// </summary>
    public float SkyLight { get; set; }

    static Material DefaultSky()
    {
        var m = new Material("Sky") { Shader = "sky" };
        m.SetColor("_Color1", new Color(0.75f, 0.88f, 1f));
        m.SetColor("_Color2", new Color(0.3f, 0.55f, 0.95f));
        return m;
    }

    /// <summary>The fog's start and end, pulled in so that the end lies inside the far plane.</summary>
    public static (float Start, float End) FogRange(float start, float end, float farClip)
    {
        var limit = farClip * 0.95f;
        if (end <= limit) return (start, end);
        return (Math.Min(start, limit * start / Math.Max(end, 0.001f)), limit);
    }
}
