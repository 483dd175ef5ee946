/*
 * Loads each sprite under the content folder, checks that enough of it is visible, and checks that
 * the paths listed in NeededByTheGame are among them. The loaded sprites are kept in a list, which
 * the optional preview then writes out as PNG files and hands to ContactSheet. ContactSheet draws
 * them into one RGBA buffer in plain code, so looking at the art needs no window.
 */
using Engine;

namespace Engine.Tests.UI;

/// <summary>
/// Every sprite the content ships draws, and the ones the game asks for by path are there. With SKYDASH_SPRITE_PREVIEW
/// set to a folder, each sprite is also written there as a PNG, with sheet.png showing them all on a checkerboard and
/// on sky blue, to look at.
/// </summary>
public class SpriteContentTests
{
    /// <summary>
    /// Paths relative to the content folder, without the ".sprite.json" ending: the same form the
    /// test cuts the found files down to.
    /// </summary>
    static readonly string[] NeededByTheGame =
    {
        "Canvas/levelCompleted", "Canvas/levelCurrent", "Canvas/levelNext", "Canvas/coin", "Canvas/key", "Canvas/skull",
        "Canvas/chest", "Canvas/shine", "Canvas/finger", "Canvas/infinity", "Canvas/buttonGreen", "Canvas/buttonBlue",
        "Canvas/panel", "Canvas/titleBg", "Canvas/dim", "Canvas/progressBack", "Canvas/progressFill", "Canvas/rewarded",
        "Canvas/sadFace",
    };

    /// <summary>
    /// The copy of the content beside the test binaries, not the repository's own folder.
    /// </summary>
    static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    [Fact]
    public void Every_shipped_sprite_draws_something_and_the_named_ones_exist()
    {
        SpriteLoader.Register();
        var store = new ResourceStore(ContentRoot);
        // Ordinal order does not depend on the machine's culture, so the sheet lays the sprites
        // out the same way everywhere.
        var paths = Directory.GetFiles(ContentRoot, "*.sprite.json", SearchOption.AllDirectories)
            .Select(f => store.Relative(f)[..^".sprite.json".Length]).OrderBy(p => p, StringComparer.Ordinal).ToList();
        Assert.All(NeededByTheGame, p => Assert.Contains(p, paths));

        var sprites = new List<Sprite>();
        foreach (var path in paths)
        {
            var sprite = store.Load<Sprite>(path);
            Assert.NotNull(sprite);
            var visible = 0;
            // Starts at 3 and steps by 4 to read only the alpha byte of each RGBA pixel. Pixels
            // with an alpha of 64 or less do not count as visible.
            for (var i = 3; i < sprite.Pixels.Length; i += 4) if (sprite.Pixels[i] > 64) visible++;
            // More than a twentieth of the area must show: a 100 by 100 sprite needs at least 501
            // visible pixels.
            Assert.True(visible > sprite.Width * sprite.Height / 20, $"{path} draws next to nothing");
            sprites.Add(sprite);
        }

        if (Environment.GetEnvironmentVariable("SKYDASH_SPRITE_PREVIEW") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            foreach (var s in sprites) File.WriteAllBytes(Path.Combine(folder, s.Name + ".png"), PngCodec.Encode(s.Width, s.Height, s.Pixels));
            File.WriteAllBytes(Path.Combine(folder, "sheet.png"), ContactSheet(sprites));
        }
    }

    /// <summary>
    /// Gives each sprite two neighbouring cells, one per background, with four sprites to a row.
    /// The sheet is therefore 220 * 4 * 2 = 1760 pixels wide. The row count rounds up: five sprites
    /// make (5 + 3) / 4 = 2 rows.
    /// </summary>
    static byte[] ContactSheet(List<Sprite> sprites)
    {
        const int cell = 220, cols = 4;
        var rows = (sprites.Count + cols - 1) / cols;
        int w = cell * cols * 2, h = cell * rows;
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            // Even cell columns get the checkerboard and odd ones the sky, which matches the copy
            // index used when the sprites are drawn.
            var onSky = x / cell % 2 == 1;
            var checker = (x / 12 + y / 12) % 2 == 0 ? (byte)200 : (byte)150;
            var o = (y * w + x) * 4;
            (px[o], px[o + 1], px[o + 2], px[o + 3]) = onSky ? ((byte)90, (byte)180, (byte)240, (byte)255) : (checker, checker, checker, (byte)255);
        }
        for (var k = 0; k < sprites.Count; k++)
        {
            var s = sprites[k];
            // Fits the sprite into 200 by 200 with its proportions kept, enlarging small ones. A
            // 100 by 50 sprite gets scale 2 and becomes 200 by 100, so its margins in the 220 cell
            // are 10 at the sides and 60 above and below.
            var scale = MathF.Min(200f / s.Width, 200f / s.Height);
            int dw = (int)(s.Width * scale), dh = (int)(s.Height * scale);
            for (var copy = 0; copy < 2; copy++)
            {
                // Sprite 5 has k % 4 = 1 and k / 4 = 1, so its copies go to cell columns 2 and 3
                // of the second row.
                int ox = (k % cols * 2 + copy) * cell + (cell - dw) / 2, oy = k / cols * cell + (cell - dh) / 2;
                for (var y = 0; y < dh; y++)
                for (var x = 0; x < dw; x++)
                {
                    // Takes the nearest source pixel. The clamp keeps rounding in the division
                    // from reading past the last column or row.
                    int sx = Math.Min(s.Width - 1, (int)(x / scale)), sy = Math.Min(s.Height - 1, (int)(y / scale));
                    var si = (sy * s.Width + sx) * 4; var di = ((oy + y) * w + ox + x) * 4;
                    var a = s.Pixels[si + 3] / 255f;
                    // Blends colour over the background by the sprite's alpha. The sheet's own
                    // alpha is left at 255, so the PNG stays opaque.
                    for (var c = 0; c < 3; c++) px[di + c] = (byte)(s.Pixels[si + c] * a + px[di + c] * (1 - a));
                }
            }
        }
        return PngCodec.Encode(w, h, px);
    }
}
