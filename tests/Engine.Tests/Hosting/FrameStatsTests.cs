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
}
