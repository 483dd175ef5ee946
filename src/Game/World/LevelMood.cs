/*
 * Turns one main colour into a level's palette and pushes it into the scene when the component is
 * created. OnCreate first settles the colour fields, through AutoColorize or as authored, then
 * writes fog, sky and ground materials in that order. The fields must be final before the writes,
 * since Colorize and ShadeIt read them and nothing here reapplies them later.
 */
using Engine;

namespace Entities;

/// <summary>
/// A level's colour theme: fog, the sky gradient and the colours of every platform and tower, derived
/// from one main colour unless the level author turns that off. Applied once, when the level is created.
/// </summary>
public sealed class LevelMood : Component, IOnCreate
{
    static readonly string Color2 = "_Color2";
    static readonly string Color1 = "_Color1";

    // Set Main Mood
    public Color moodMain = Color.Black;
    // Ignore Colors Under
    public bool autoColorize = true;
    // Ambient Settings
    public bool fogActive = true;
    public float fogDistanceEnd = 400;
    public float fogDistanceStart = 75;
    public Color fogColor = Color.Black;
    // SkyBox Gradient
    public Color skyTopColor = Color.Black;
    public Color skyBottomColor = Color.Black;
    // Platform Colors
    public Color platformBottom = Color.Black;
    public Color platformLine = Color.Black;
    public Color platformMiddle = Color.Black;
    public Color platformTop = Color.Black;

    public void OnCreate()
    {
        // Overwrites the authored sky, fog and platform colours; the fog switch and distances stay
        // as authored either way.
        if (autoColorize)
        {
            skyTopColor = moodMain;
            skyBottomColor = AutoColorize(ColorizeType.Saturation, 3.5f);
            fogColor = AutoColorize(ColorizeType.FogConvert, 1);
            platformBottom = AutoColorize(ColorizeType.Shade, 4);
            platformLine = AutoColorize(ColorizeType.Shade, 7);
            platformMiddle = AutoColorize(ColorizeType.Saturation, 7);
            platformTop = AutoColorize(ColorizeType.Saturation, 3.5f);
        }

        // Fog is written before the sky check, so a level without a sky material still gets its
        // fog.
        var settings = SceneObject.Scene.RenderSettings;
        settings.Fog = fogActive;
        settings.FogColor = fogColor;
        settings.FogEndDistance = fogDistanceEnd;
        settings.FogStartDistance = fogDistanceStart;

        // Without a sky material, or on a ground object with too few materials, the rest is left as authored.
        var sky = settings.Skybox;
        if (sky == null) return;
        sky.SetColor(Color2, skyTopColor);
        sky.SetColor(Color1, skyBottomColor);

        foreach (var tag in new[] { "Platform", "Tower" })
            foreach (var ground in SceneObject.FindAllWithTag(tag))
                if (!Colorize(ground)) return;
    }

    /// <summary>
    /// Material slots are fixed: 0 middle, 1 bottom, 2 top, 3 line. False means no renderer or
    /// fewer than four materials, found before any colour is set, and makes OnCreate stop; objects
    /// coloured earlier keep their colours.
    /// </summary>
    bool Colorize(SceneObject ground)
    {
        var renderer = ground.GetComponent<MeshRenderer>();
        if (renderer == null) return false;
        var materials = renderer.Materials;
        if (materials.Length < 4) return false;
        materials[0].SetColor("_Color", platformMiddle);
        materials[1].SetColor("_Color", platformBottom);
        materials[2].SetColor("_Color", platformTop);
        materials[3].SetColor("_Color", platformLine);
        materials[0].SetColor("_ColorDimCurve", ShadeIt(platformMiddle));
        materials[1].SetColor("_ColorDimCurve", ShadeIt(platformBottom));
        materials[2].SetColor("_ColorDimCurve", ShadeIt(platformTop));
        materials[3].SetColor("_ColorDimCurve", ShadeIt(platformLine));
        return true;
    }

    Color AutoColorize(ColorizeType cType, float cPower = 1)
    {
        if (!autoColorize) return Color.Black;
        Color.RGBToHSV(moodMain, out var h, out var s, out var v);
        // Hue is kept throughout. The power divides, so larger means darker for Shade or paler for
        // Saturation: value 0.8 at Shade 4 gives 0.2, saturation 0.7 at 3.5 gives 0.2.
        // Complementary and FogConvert ignore it.
        return cType switch
        {
            ColorizeType.Shade => Color.HSVToRGB(h, s, v / cPower),
            ColorizeType.Complementary => moodMain,
            ColorizeType.Saturation => Color.HSVToRGB(h, s / cPower, v),
            ColorizeType.FogConvert => Color.HSVToRGB(h, s * 0.5f, v * 1.25f),
            _ => throw new ArgumentOutOfRangeException(nameof(cType)),
        };
    }

    /// <summary>
    /// Darkens by dividing value only: at the default power, value 0.8 becomes 0.4.
    /// </summary>
    static Color ShadeIt(Color colorH, float sPower = 2)
    {
        Color.RGBToHSV(colorH, out var h, out var s, out var v);
        return Color.HSVToRGB(h, s, v / sPower);
    }
}
