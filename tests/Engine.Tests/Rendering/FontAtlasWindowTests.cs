using System.Numerics;
using Engine;
using Raylib_cs;

namespace Engine.Tests.Rendering;

/// <summary>
/// The font's atlas and its mipmaps are made off the window's thread, before the window opens; text drawn with it
/// must look exactly as with the font raylib loads and mipmaps itself, small sizes (the deeper mipmaps) above all.
/// </summary>
[Collection("Host")]
public sealed class FontAtlasWindowTests
{
    const int W = 360, H = 260;

    [SkippableFact]
    public void Text_from_the_atlas_made_before_the_window_matches_raylibs_own_font_to_the_pixel()
    {
        using var display = DisplayLock.TakeOrSkip();
        var path = SystemFont.FindBoldSans();
        Skip.If(path == null, "no bold sans font on this system");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var atlas = TextPainter.Rasterize(path);
        Assert.NotNull(atlas);
        using (DisplayProbe.Open()) Raylib.InitWindow(W, H, "font atlas");
        try
        {
            var theirs = Raylib.LoadFontEx(path!, TextPainter.LoadSize, TextPainter.Codepoints, TextPainter.Codepoints.Length);
            Raylib.GenTextureMipmaps(ref theirs.Texture);
            Raylib.SetTextureFilter(theirs.Texture, TextureFilter.Trilinear);
            using var ours = TextPainter.Load(atlas);
            Assert.Equal(theirs.Texture.Mipmaps, ours.Font.Texture.Mipmaps);
            var expected = Pixels(theirs);
            var actual = Pixels(ours.Font);
            var differing = Enumerable.Range(0, expected.Length).Count(i => expected[i] != actual[i]);
            Assert.True(differing == 0, $"{differing} of {expected.Length} bytes differ");
            Raylib.UnloadFont(theirs);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    [SkippableFact]
    public void An_outline_drawn_in_one_quad_a_glyph_matches_the_offset_copies_it_stands_for()
    {
        using var display = DisplayLock.TakeOrSkip();
        var path = SystemFont.FindBoldSans();
        Skip.If(path == null, "no bold sans font on this system");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        using (DisplayProbe.Open()) Raylib.InitWindow(W, H, "outlines");
        try
        {
            using var text = TextPainter.Load(path);
            text.OutlineByShader = false;
            var copies = Outlined(text);
            text.OutlineByShader = true;
            var quads = Outlined(text);
            // Blending the copies one by one rounds each to 8 bits; summed in one go the edges differ by a few levels.
            int far = 0, outline = 0;
            for (var i = 0; i < copies.Length; i += 4)
            {
                if (Math.Abs(copies[i] - quads[i]) > 24 || Math.Abs(copies[i + 2] - quads[i + 2]) > 24) far++;
                if (copies[i] < 60 && copies[i + 2] > 60) outline++; // the outline's blue, neither the fill's white nor the ground's red
            }
            Assert.True(outline > 2000, $"only {outline} outline pixels to compare");
            Assert.True(far < outline / 100, $"{far} pixels differ by more than a few levels ({outline} outline pixels)");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // Thin (eight copies) and thick (sixteen) outlines, small and large, glyphs close enough for outlines to meet.
    static byte[] Outlined(TextPainter text)
    {
        var target = Raylib.LoadRenderTexture(W, H);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Raylib_cs.Color(200, 40, 40, 255));
        var y = 14f;
        foreach (var (size, width) in new[] { (13f, 1.5f), (22f, 2f), (22f, 3f), (40f, 5f), (56f, 6f) })
        {
            text.DrawCentered("WaFfLeS 5th", new Vector2(W / 2f, y), size, Engine.Color.White, new Engine.Color(0, 0, 1), width);
            y += size + 2 * width + 6;
        }
        Raylib.EndTextureMode();
        return ReadBack(target);
    }

    // Sizes from a label far down the course to a heading: each reads another level of the mipmaps.
    static byte[] Pixels(Font font)
    {
        var target = Raylib.LoadRenderTexture(W, H);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var y = 2f;
        foreach (var size in new[] { 7f, 10f, 13f, 17f, 23f, 31f, 44f })
        {
            Raylib.DrawTextEx(font, "WaFfLeS 5th ×3 € rusty", new Vector2(3, y), size, 1, Raylib_cs.Color.White);
            y += size + 2;
        }
        Raylib.EndTextureMode();
        return ReadBack(target);
    }

    // The target's pixels as RGBA bytes, row by row; the target is released.
    static byte[] ReadBack(RenderTexture2D target)
    {
        var image = Raylib.LoadImageFromTexture(target.Texture);
        var bytes = new byte[W * H * 4];
        for (var py = 0; py < H; py++)
            for (var px = 0; px < W; px++)
            {
                var c = Raylib.GetImageColor(image, px, py);
                var at = (py * W + px) * 4;
                (bytes[at], bytes[at + 1], bytes[at + 2], bytes[at + 3]) = (c.R, c.G, c.B, c.A);
            }
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        return bytes;
    }
}
