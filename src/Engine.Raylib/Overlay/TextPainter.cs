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
    internal const int LoadSize = 96;
    // Space around each glyph in the atlas, raylib's own for the fonts it loads, so filtering never bleeds a neighbour in.
    const int GlyphPadding = 4;

    readonly Font _font;
    readonly bool _ownsFont;
    readonly Dictionary<int, (int Index, float Advance)> _glyphs = new();
    readonly float _spacing; // extra advance per pixel of size
    readonly List<PlacedRun> _placed = new();
    readonly TextMeasure _measure;
    readonly OutlineShader _outline;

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
        _outline = new OutlineShader(font);
    }

    /// <summary>The characters the atlas holds: Latin-1 and a few typographic marks.</summary>
    internal static readonly int[] Codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96))
        .Concat([0x2019, 0x201C, 0x201D, 0x2026, 0x20AC, 0x2022, 0x00D7]).ToArray();

    /// <summary>The font as raylib draws it.</summary>
    internal Font Font => _font;

    /// <summary>The share of a size that lies above the baseline.</summary>
    public float Ascent { get; }
    public bool UsesSystemFont => _ownsFont;

    /// <summary>Loads the font at <paramref name="path"/>, or the built-in one when it is null or unreadable.</summary>
    public static TextPainter Load(string? path) => Load(Rasterize(path));

    /// <summary>
    /// The window's part of loading a font: the atlas <see cref="Rasterize"/> drew goes to the GPU, mipmapped;
    /// without one (no font file, or one that did not read) the built-in font is used.
    /// </summary>
    public static TextPainter Load(GlyphAtlas? atlas)
    {
        if (atlas == null) return new TextPainter(Raylib.GetFontDefault(), false);
        var font = atlas.Font;
        // The mipmaps come with the picture: software OpenGL takes a tenth of a second to make them itself.
        font.Texture = Raylib.LoadTextureFromImage(atlas.Image);
        Raylib.UnloadImage(atlas.Image);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new TextPainter(font, true);
    }

    /// <summary>
    /// Rasterizes the glyphs of the font at <paramref name="path"/> into an atlas image, as raylib's own font loading
    /// does, but without the window: it can run on another thread while the window opens. Null when there is no font.
    /// </summary>
    public static unsafe GlyphAtlas? Rasterize(string? path)
    {
        if (path == null) return null;
        var codepoints = Codepoints;
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var font = new Font { BaseSize = LoadSize, GlyphCount = codepoints.Length };
        fixed (byte* file = data)
        fixed (int* cps = codepoints)
            font.Glyphs = Raylib.LoadFontData(file, data.Length, LoadSize, cps, codepoints.Length, FontType.Default);
        if (font.Glyphs == null) return null;
        font.GlyphPadding = GlyphPadding;
        Rectangle* recs;
        var image = Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, LoadSize, GlyphPadding, 0);
        font.Recs = recs;
        // Each glyph keeps its own picture cut from the atlas, as the font raylib loads does.
        for (var i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = Raylib.ImageFromImage(image, recs[i]);
        }
        return new GlyphAtlas(font, WithMipmaps(image));
    }

    /// <summary>
    /// The atlas (grey and alpha, two bytes a pixel) with every smaller level down to one pixel appended, each
    /// pixel the mean of the four below it: each row's pair halved, then the two halves, in 8-bit fixed point and
    /// rounded as Mesa's software OpenGL does when it makes the mipmaps itself, so the text is the same to the pixel.
    /// </summary>
    internal static unsafe Raylib_cs.Image WithMipmaps(Raylib_cs.Image image)
    {
        const int Bytes = 2;
        if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Mipmaps != 1) return image;
        int levels = 1, total = 0;
        for (int w = image.Width, h = image.Height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2), levels++)
        {
            total += w * h * Bytes;
            if (w == 1 && h == 1) break;
        }
        var data = (byte*)Raylib.MemAlloc((uint)total);
        Buffer.MemoryCopy(image.Data, data, total, image.Width * image.Height * Bytes);
        var src = data;
        int sw = image.Width, sh = image.Height;
        for (var level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            var dst = src + sw * sh * Bytes;
            for (var y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (var x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    for (var c = 0; c < Bytes; c++)
                    {
                        int a = src[(y0 * sw + x0) * Bytes + c], b = src[(y0 * sw + x1) * Bytes + c],
                            d = src[(y1 * sw + x0) * Bytes + c], e = src[(y1 * sw + x1) * Bytes + c];
                        dst[(y * dw + x) * Bytes + c] = (byte)Half(Half(a, b), Half(d, e));
                    }
                }
            }
            src = dst;
            (sw, sh) = (dw, dh);
        }
        Raylib.UnloadImage(image);
        return new Raylib_cs.Image { Data = data, Width = image.Width, Height = image.Height, Mipmaps = levels, Format = image.Format };
    }

    // The point halfway from a to b, as an 8-bit linear filter finds it.
    static int Half(int a, int b) => a + (((b - a) * 128 + 128) >> 8);

    /// <summary>A font's glyphs and their atlas image, drawn and not yet on the GPU.</summary>
    internal sealed class GlyphAtlas(Font font, Raylib_cs.Image image)
    {
        internal Font Font { get; } = font;
        internal Raylib_cs.Image Image { get; } = image;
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
            if (_outline.BeginText(oc))
            {
                foreach (var p in _placed)
                    OutlineSpan(text.Runs[p.Run].Text.AsSpan(p.Start, p.Length), p.TopLeft, p.Size, outline);
                _outline.End();
            }
            else
            {
                for (var i = 0; i < OutlineCopies(outline); i++)
                    foreach (var p in _placed)
                        DrawSpan(text.Runs[p.Run].Text.AsSpan(p.Start, p.Length), p.TopLeft + OutlineOffset(i, outline), p.Size, oc);
            }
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
            if (_outline.BeginText(oc))
            {
                OutlineSpan(text, topLeft, size, outlineWidth);
                _outline.End();
            }
            else
            {
                for (var i = 0; i < OutlineCopies(outlineWidth); i++) DrawSpan(text, topLeft + OutlineOffset(i, outlineWidth), size, oc);
            }
        }
        DrawSpan(text, topLeft, size, fill.ToRaylib());
    }

    /// <summary>
    /// The outline as the copies below would draw it, in one quad a glyph: when false (no shader, or an atlas the
    /// quads cannot describe) the caller draws the copies themselves.
    /// </summary>
    internal bool OutlineByShader { get => _outline.Enabled; set => _outline.Enabled = value; }

    // Eight copies around the text make the outline; a thick one gets a second, inner ring.
    internal static readonly Vector2[] Ring = Enumerable.Range(0, 8)
        .Select(i => new Vector2(MathF.Cos(i * MathF.PI / 4), MathF.Sin(i * MathF.PI / 4))).ToArray();

    internal static int OutlineCopies(float width) => width > 2.5f ? 16 : 8;

    internal static Vector2 OutlineOffset(int i, float width) => Ring[i % 8] * (i < 8 ? width : width * 0.5f);

    // Each glyph's outline is one quad grown by the outline's width, its fragments summing the copies' coverage.
    void OutlineSpan(ReadOnlySpan<char> text, Vector2 topLeft, float size, float width)
    {
        var factor = size / _font.BaseSize;
        _outline.SetWidth(width / factor, OutlineCopies(width));
        var x = topLeft.X;
        foreach (var rune in text.EnumerateRunes())
        {
            var cp = _glyphs.ContainsKey(rune.Value) ? rune.Value : '?';
            if (cp != ' ' && cp != '\t' && _glyphs.TryGetValue(cp, out var g)) _outline.Glyph(g.Index, new Vector2(x, topLeft.Y), factor, width);
            x += Advance(rune.Value) * size + _spacing * size;
        }
    }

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
        _outline.Dispose();
        if (_ownsFont) Raylib.UnloadFont(_font);
    }
}
