using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine;

/// <summary>
/// Draws text with the system's bold sans font (loaded large and mipmapped so it stays smooth when small),
/// or raylib's built-in font when there is none. Glyphs are drawn one by one, so drawing allocates nothing.
/// </summary>
internal sealed class TextPainter : IDisposable
{
    const int LoadSize = 96;

    readonly Font _font;
    readonly bool _ownsFont;
    readonly Dictionary<int, (int Index, float Advance)> _glyphs = new();
    readonly float _spacing; // extra advance per pixel of size
    readonly List<PlacedRun> _placed = new();
    readonly TextMeasure _measure;

    TextPainter(Font font, bool owns)
    {
        _font = font;
        _ownsFont = owns;
        _spacing = owns ? 0f : 0.1f; // the built-in font is drawn with a pixel of space per ten of size
        for (var i = 0; i < font.GlyphCount; i++)
        {
            unsafe
            {
                var g = font.Glyphs[i];
                var advance = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
                _glyphs[g.Value] = (i, advance / font.BaseSize);
            }
        }
        Ascent = MeasureAscent();
        _measure = Measure;
    }

    /// <summary>The share of a size that lies above the baseline.</summary>
    public float Ascent { get; }
    public bool UsesSystemFont => _ownsFont;

    /// <summary>Loads the font at <paramref name="path"/>, or the built-in one when it is null or unreadable.</summary>
    public static TextPainter Load(string? path)
    {
        if (path != null)
        {
            var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96))
                .Concat([0x2019, 0x201C, 0x201D, 0x2026, 0x20AC, 0x2022, 0x00D7]).ToArray();
            var font = Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length);
            if (font.GlyphCount > 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new TextPainter(font, true);
            }
        }
        return new TextPainter(Raylib.GetFontDefault(), false);
    }

    float MeasureAscent()
    {
        // The foot of a capital H sits on the baseline.
        if (!_glyphs.TryGetValue('H', out var h)) return 0.8f;
        unsafe
        {
            var g = _font.Glyphs[h.Index];
            var rec = _font.Recs[h.Index];
            var foot = g.OffsetY + rec.Height;
            return foot > 0 ? foot / _font.BaseSize : 0.8f;
        }
    }

    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float w = 0;
        foreach (var rune in text.EnumerateRunes())
            w += Advance(rune.Value) * size + _spacing * size;
        return w;
    }

    float Advance(int codepoint) =>
        _glyphs.TryGetValue(codepoint, out var g) ? g.Advance : _glyphs.TryGetValue('?', out var q) ? q.Advance : 0.5f;

    public void Draw(in Text2D text)
    {
        TextLayout.Place(text, _measure, Ascent, _placed);
        var scale = text.Scale > 0 ? text.Scale : 1f;
        var outline = text.OutlineWidth * scale;
        if (outline > 0 && text.Outline.A > 0)
        {
            var oc = text.Outline.ToRaylib();
            for (var i = 0; i < OutlineCopies(outline); i++)
                foreach (var p in _placed)
                    DrawSpan(text.Runs[p.Run].Text.AsSpan(p.Start, p.Length), p.TopLeft + OutlineOffset(i, outline), p.Size, oc);
        }
        var fill = text.Color.ToRaylib();
        foreach (var p in _placed)
            DrawSpan(text.Runs[p.Run].Text.AsSpan(p.Start, p.Length), p.TopLeft, p.Size, fill);
    }

    /// <summary>A single line centred on <paramref name="center"/>.</summary>
    public void DrawCentered(string text, Vector2 center, float size, Color fill, Color outline, float outlineWidth)
    {
        var topLeft = new Vector2(center.X - Measure(text, size) * 0.5f, center.Y - size * 0.5f);
        if (outlineWidth > 0 && outline.A > 0)
        {
            var oc = outline.ToRaylib();
            for (var i = 0; i < OutlineCopies(outlineWidth); i++) DrawSpan(text, topLeft + OutlineOffset(i, outlineWidth), size, oc);
        }
        DrawSpan(text, topLeft, size, fill.ToRaylib());
    }

    // Eight copies around the text make the outline; a thick one gets a second, inner ring.
    static readonly Vector2[] Ring = Enumerable.Range(0, 8)
        .Select(i => new Vector2(MathF.Cos(i * MathF.PI / 4), MathF.Sin(i * MathF.PI / 4))).ToArray();

    static int OutlineCopies(float width) => width > 2.5f ? 16 : 8;

    static Vector2 OutlineOffset(int i, float width) => Ring[i % 8] * (i < 8 ? width : width * 0.5f);

    void DrawSpan(ReadOnlySpan<char> text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        var x = topLeft.X;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = _glyphs.ContainsKey(rune.Value) ? rune.Value : '?';
            if (cp != ' ' && cp != '\t') Raylib.DrawTextCodepoint(_font, cp, new Vector2(x, topLeft.Y), size, color);
            x += Advance(rune.Value) * size + _spacing * size;
        }
    }

    public void Dispose()
    {
        if (_ownsFont) Raylib.UnloadFont(_font);
    }
}
