/*
 * Holds a colour as four floats and converts it to and from HSV and out of the text that content
 * files use. RGBToHSV drops alpha, and HSVToRGB gives it back as 1, so a caller that needs alpha
 * must carry it across itself. TryParseHtml splits on the first character: "#" leads to the hex
 * digits, anything else to the table of names.
 */
using System.Globalization;

namespace Engine;

/// <summary>An RGBA colour of four floats; channels may exceed 1 (HSV conversion does not clamp).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// t is not clamped, so a value outside 0..1 runs past a or b, alpha included.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Hue in 0..1, saturation in 0..1, value = the largest channel.</summary>
    public static void RGBToHSV(Color c, out float h, out float s, out float v)
    {
        var max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        var min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        var delta = max - min;
        v = max;
        // Black would divide by zero here, so it reports saturation 0.
        s = max <= 0 ? 0 : delta / max;
        // A grey has no hue; leaving with 0 also keeps the zero delta out of the divisions below.
        if (delta <= 0) { h = 0; return; }
        float hue;
        // The largest channel picks the third of the colour wheel. Red with less green than blue
        // would come out negative, so 6 is added: (1, 0, 0.5) gives -0.5 + 6 = 5.5, a hue of about
        // 0.917.
        if (max == c.R) hue = (c.G - c.B) / delta + (c.G < c.B ? 6 : 0);
        else if (max == c.G) hue = (c.B - c.R) / delta + 2;
        else hue = (c.R - c.G) / delta + 4;
        h = hue / 6f;
    }

    /// <summary>Back from HSV with alpha 1; a value above 1 gives channels above 1.</summary>
    public static Color HSVToRGB(float h, float s, float v)
    {
        if (s <= 0) return new Color(v, v, v, 1);
        // Only the fraction of the hue counts: -0.25 wraps to 0.75, so hh is 4.5, sextant 4 with f
        // = 0.5.
        var hh = (h - MathF.Floor(h)) * 6f;
        // A tiny negative hue can round to exactly 1 in the wrap, making hh 6; the remainder turns
        // that into sextant 0.
        var i = (int)MathF.Floor(hh) % 6;
        var f = hh - MathF.Floor(hh);
        var p = v * (1 - s);
        var q = v * (1 - s * f);
        var t = v * (1 - s * (1 - f));
        // In each sextant one channel stays at v, one at p, and the third rises as t or falls as
        // q.
        return i switch
        {
            0 => new Color(v, t, p, 1),
            1 => new Color(q, v, p, 1),
            2 => new Color(p, v, t, 1),
            3 => new Color(p, q, v, 1),
            4 => new Color(t, p, v, 1),
            _ => new Color(v, p, q, 1),
        };
    }

    /// <summary>
    /// "green" is the half-bright 128/255; full green is "lime".
    /// </summary>
    static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(1, 0, 0), ["cyan"] = new(0, 1, 1), ["blue"] = new(0, 0, 1), ["darkblue"] = new(0, 0, 160 / 255f),
        ["lightblue"] = new(173 / 255f, 216 / 255f, 230 / 255f), ["purple"] = new(128 / 255f, 0, 128 / 255f),
        ["yellow"] = new(1, 1, 0), ["lime"] = new(0, 1, 0), ["fuchsia"] = new(1, 0, 1), ["magenta"] = new(1, 0, 1),
        ["white"] = new(1, 1, 1), ["silver"] = new(192 / 255f, 192 / 255f, 192 / 255f), ["grey"] = new(128 / 255f, 128 / 255f, 128 / 255f),
        ["gray"] = new(128 / 255f, 128 / 255f, 128 / 255f), ["black"] = new(0, 0, 0), ["orange"] = new(1, 165 / 255f, 0),
        ["brown"] = new(165 / 255f, 42 / 255f, 42 / 255f), ["maroon"] = new(128 / 255f, 0, 0), ["green"] = new(0, 128 / 255f, 0),
        ["olive"] = new(128 / 255f, 128 / 255f, 0), ["navy"] = new(0, 0, 128 / 255f), ["teal"] = new(0, 128 / 255f, 128 / 255f),
        ["aqua"] = new(0, 1, 1),
    };

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        color = Clear;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] != '#') return Named.TryGetValue(text, out color);
        var hex = text[1..];
        // Short forms double each digit: "#f80" becomes "ff8800".
        if (hex.Length is 3 or 4) hex = string.Concat(hex.Select(ch => new string(ch, 2)));
        if (hex.Length is not (6 or 8)) return false;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits get an opaque alpha as the low byte, so both lengths unpack the same way.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}
