using Engine;

/// <summary>The F3 overlay as a player sees it: a dark box of figures at the window's bottom left, over the game and clear of its counter.</summary>
[Collection("Host")]
public sealed class StatsOverlayWindowTests
{
    [SkippableFact]
    public void The_overlay_shows_its_figures_over_the_picture_and_is_gone_when_off()
    {
        using var display = DisplayLock.TakeOrSkip();
        using var dir = new TempDir();
        using var content = TestContent.Folder(("Scenes/Main.json", "{ \"name\": \"Main\" }"));
        var options = new HostOptions { DataDir = dir.Path, Log = TextWriter.Null, ContentRoot = content.Path };
        (int Dark, int White) BoxOf(bool visible)
        {
            var shot = Path.Combine(dir.Path, $"stats-{visible}.png");
            using (var host = new WindowHost(options, new WindowOptions { Frames = 45, ScreenshotPath = shot, FrameTime = 1f / 60f }) { StatsVisible = visible })
            {
                // The figures are over half a second of real time: however fast the display, the run lasts longer.
                host.BeforeFrame += () => Thread.Sleep(15);
                Assert.Equal(0, host.Run());
            }
            var (width, height, rgba) = PngCodec.Decode(File.ReadAllBytes(shot));
            int dark = 0, white = 0;
            for (var y = height - 65; y < height - 15; y++)
                for (var x = 10; x < 300; x++)
                {
                    var i = (y * width + x) * 4;
                    if (rgba[i] > 200 && rgba[i + 1] > 200 && rgba[i + 2] > 200) white++;
                    else if (rgba[i] + rgba[i + 1] + rgba[i + 2] < 250) dark++;
                }
            return (dark, white);
        }

        var on = BoxOf(true);
        Assert.True(on.White > 200 && on.Dark > 5000, $"box: {on.Dark} dark, {on.White} white pixels");
        Assert.Equal(0, BoxOf(false).White);   // an empty scene's sky has no white text in that corner
    }
}
