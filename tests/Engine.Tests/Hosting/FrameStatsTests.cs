namespace Engine.Tests.Hosting;

public sealed class FrameStatsTests
{
    [Fact]
    public void Figures_are_over_the_last_half_second_and_count_the_frames_own_allocations()
    {
        var stats = new FrameStats();
        var now = 0.0;
        object? kept = null;
        // Frames at 60 a second, every third allocating about 1 KB, until half a second has been counted.
        for (var i = 0; stats.Text == ""; i++)
        {
            stats.FrameStarted();
            if (i % 3 == 0) kept = new byte[1000];
            stats.FrameEnded(draws: 40 + i, now);
            now = (i + 1) / 60.0;
        }
        GC.KeepAlive(kept);
        Assert.Equal(60, stats.FramesPerSecond, 1.0);
        Assert.InRange(stats.Draws, 70, 71);
        Assert.InRange(stats.MostBytesInAFrame, 1000, 1100);
        Assert.InRange(stats.BytesPerFrame, 300, 400);
        Assert.Contains("60 fps", stats.Text);
        Assert.Matches(@"frame \d+\.\d ms", stats.Text); // a point, never a comma, whatever the locale (see the next test)
        Assert.Contains($"{stats.Draws} draws", stats.Text);

        // What happens between frames (the overlay's own text) is not a frame's.
        var text = stats.Text;
        for (var i = 0; stats.Text == text; i++)
        {
            stats.FrameStarted();
            stats.FrameEnded(draws: 1, now);
            kept = new byte[5000];
            now += 1.0 / 60;
        }
        GC.KeepAlive(kept);
        Assert.Equal(0, stats.MostBytesInAFrame);
    }

    [Fact]
    public void The_figures_read_the_same_under_a_locale_that_writes_a_decimal_comma()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("tr-TR");
        try
        {
            var stats = new FrameStats();
            for (var i = 0; stats.Text == ""; i++)
            {
                stats.FrameStarted();
                stats.FrameEnded(draws: 1, i / 60.0);
            }
            Assert.Matches(@"frame \d+\.\d ms", stats.Text);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }
}
