using Engine;
using SkyDash;

namespace Game.Tests.App;

/// <summary>The icon the Linux desktop entry shows is the one our recipe draws, and it looks like an icon.</summary>
public class AppIconTests
{
    static string PackagedIcon()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "SkyDash.sln"))) return Path.Combine(dir.FullName, "src", "SkyDash", "packaging", "linux", "skydash.png");
        throw new InvalidOperationException("no SkyDash.sln above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_packaged_png_is_what_the_recipe_draws()
    {
        var png = AppIcon.Png(ResourceStore.DefaultRoot());
        var packaged = PackagedIcon();
        // SKYDASH_WRITE_ICON=1 dotnet test --filter AppIconTests writes it after the recipe changed.
        if (Environment.GetEnvironmentVariable("SKYDASH_WRITE_ICON") == "1") File.WriteAllBytes(packaged, png);
        Assert.True(File.Exists(packaged), $"{packaged} is missing: run the test with SKYDASH_WRITE_ICON=1");
        var (w, h, pixels) = PngCodec.Decode(File.ReadAllBytes(packaged));
        var drawn = AppIcon.Render(ResourceStore.DefaultRoot());
        Assert.True((w, h) == (drawn.Width, drawn.Height) && pixels.AsSpan().SequenceEqual(drawn.Pixels),
            $"{packaged} differs from {AppIcon.RecipeFile}: run the test with SKYDASH_WRITE_ICON=1");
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
        for (var i = 0; i < icon.Pixels.Length; i += 4 * 97)
            colours.Add(icon.Pixels[i] >> 5 | (icon.Pixels[i + 1] >> 5) << 3 | (icon.Pixels[i + 2] >> 5) << 6);
        Assert.True(colours.Count >= 8, $"only {colours.Count} colours");
    }
}
