/*
 * Compares the icon files in the packaging folder with what AppIcon draws from the game's content,
 * and checks the drawing itself for size, transparency and colour. Packaging finds the source
 * tree, and Shipped pairs each file with freshly encoded bytes. With SKYDASH_WRITE_ICON set to 1,
 * the first test writes those files before comparing them. The other tests work on rendered pixels
 * in memory and leave the disk files alone.
 */
using Engine;
using SkyDash;

namespace Game.Tests.App;

/// <summary>The icon the Linux desktop entry shows is the one our recipe draws, and it looks like an icon.</summary>
public class AppIconTests
{
    static string Packaging()
    {
        // Tests run from a build output folder, so this climbs parent by parent until it meets the
        // solution file. Outside a source checkout it throws.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SkyDash.sln"))) return Path.Combine(dir.FullName, "src", "SkyDash", "packaging");
        throw new InvalidOperationException("no SkyDash.sln above " + AppContext.BaseDirectory);
    }

    /// <summary>Every icon file the game ships, with what the recipe draws for it now.</summary>
    static IEnumerable<(string File, byte[] Drawn)> Shipped()
    {
        var all = AppIcon.RenderAll(ResourceStore.DefaultRoot());
        var linux = Path.Combine(Packaging(), "linux");
        // The last rendered icon must be the 256-pixel one, since its pixels are encoded here with
        // that fixed size; Sizes must therefore stay in ascending order.
        yield return (Path.Combine(linux, "skydash.png"), PngCodec.Encode(256, 256, all[^1].Pixels));
        foreach (var icon in all) yield return (Path.Combine(linux, "icons", $"skydash-{icon.Width}.png"), PngCodec.Encode(icon.Width, icon.Height, icon.Pixels));
        yield return (Path.Combine(Packaging(), "windows", "SkyDash.ico"), AppIcon.Ico(all));
    }

    [Fact]
    public void The_packaged_icons_are_what_the_recipe_draws_at_every_size()
    {
        // SKYDASH_WRITE_ICON=1 dotnet test --filter AppIconTests writes them after the recipe changed.
        var write = Environment.GetEnvironmentVariable("SKYDASH_WRITE_ICON") == "1";
        foreach (var (file, drawn) in Shipped())
        {
            if (write) { Directory.CreateDirectory(Path.GetDirectoryName(file)!); File.WriteAllBytes(file, drawn); }
            Assert.True(File.Exists(file), $"{file} is missing: run the test with SKYDASH_WRITE_ICON=1");
            // The encoded bytes are compared, not the pixels, so a change in PngCodec's output
            // also makes the files differ.
            Assert.True(File.ReadAllBytes(file).AsSpan().SequenceEqual(drawn), $"{file} differs from {AppIcon.RecipeFile}: run the test with SKYDASH_WRITE_ICON=1");
        }
        Assert.Equal(new[] { 16, 32, 48, 64, 128, 256 }, AppIcon.Sizes);
    }

    [Fact]
    public void The_windows_icon_file_holds_every_size_as_a_png()
    {
        var all = AppIcon.RenderAll(ResourceStore.DefaultRoot());
        var ico = AppIcon.Ico(all);
        Assert.Equal((0, 1, all.Count), (BitConverter.ToUInt16(ico, 0), BitConverter.ToUInt16(ico, 2), (int)BitConverter.ToUInt16(ico, 4)));
        for (var i = 0; i < all.Count; i++)
        {
            // An ICO file has a 6-byte header and then 16 bytes per entry, so the third entry
            // starts at 38. Width takes one byte, in which 256 is stored as 0; data length and
            // offset sit at bytes 8 and 12.
            var e = 6 + 16 * i;
            Assert.Equal(all[i].Width % 256, ico[e]);
            var (size, at) = ((int)BitConverter.ToUInt32(ico, e + 8), (int)BitConverter.ToUInt32(ico, e + 12));
            var (w, h, pixels) = PngCodec.Decode(ico.AsSpan(at, size).ToArray());
            Assert.Equal((all[i].Width, all[i].Width), (w, h));
            Assert.True(pixels.AsSpan().SequenceEqual(all[i].Pixels));
        }
    }

    [Fact]
    public void A_small_icon_is_the_large_one_averaged_without_dark_fringes()
    {
        var all = AppIcon.RenderAll(ResourceStore.DefaultRoot());
        var (big, small) = (all[^1], all[0]);
        Assert.Equal((16, 16), (small.Width, small.Height));
        byte At(Sprite s, int x, int y, int c) => s.Pixels[(y * s.Width + x) * 4 + c];
        Assert.Equal(0, At(small, 0, 0, 3));          // the clear corner stays clear
        Assert.Equal(255, At(small, 8, 8, 3));        // the middle opaque
        // Each small pixel's colour is near the mean of the big pixels under it (the sky's top, for one).
        double Mean(int c) { double sum = 0; for (var y = 16; y < 32; y++) for (var x = 112; x < 128; x++) sum += At(big, x, y, c); return sum / 256; }
        // One small pixel covers 16 × 16 big ones, so (7, 1) matches x 112 to 127 and y 16 to 31,
        // 256 pixels in all. Each colour channel may differ by 24 from their plain mean.
        for (var c = 0; c < 3; c++) Assert.InRange(At(small, 7, 1, c), Mean(c) - 24, Mean(c) + 24);
    }

    [Fact]
    public void The_icon_is_square_opaque_inside_clear_at_its_corners_and_many_coloured()
    {
        var icon = AppIcon.Render(ResourceStore.DefaultRoot());
        Assert.Equal((256, 256), (icon.Width, icon.Height));
        byte Alpha(int x, int y) => icon.Pixels[(y * icon.Width + x) * 4 + 3];
        Assert.Equal(0, Alpha(1, 1));        // rounded corners show the desktop behind
        Assert.Equal(255, Alpha(128, 128));
        var colours = new HashSet<int>();
        // Looks at every 97th pixel and keeps the top three bits of each channel, so close shades
        // count as one colour. For example, (255, 128, 0) becomes 7 | 4 << 3 | 0 = 39.
        for (var i = 0; i < icon.Pixels.Length; i += 4 * 97)
            colours.Add(icon.Pixels[i] >> 5 | (icon.Pixels[i + 1] >> 5) << 3 | (icon.Pixels[i + 2] >> 5) << 6);
        Assert.True(colours.Count >= 8, $"only {colours.Count} colours");
    }
}
