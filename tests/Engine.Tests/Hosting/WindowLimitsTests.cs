using Engine;

namespace Engine.Tests.Hosting;

public class WindowLimitsTests
{
    [Theory]
    [InlineData(450, 975, 0, 0, 450, 975)]             // the default window, no screen known: as asked
    [InlineData(1, 1, 0, 0, 90, 160)]                  // a kept 1x1 window opens at the smallest size
    [InlineData(16384, 16384, 0, 0, 8192, 8192)]       // never past the largest, screen or not
    [InlineData(16384, 16384, 1280, 1024, 1024, 1024)] // shrunk to the screen, its shape kept
    [InlineData(450, 2000, 1280, 1024, 230, 1024)]     // too tall: as tall as the screen, as narrow as it was
    [InlineData(450, 975, 1280, 1024, 450, 975)]       // a window that fits is left alone
    [InlineData(8000, 100, 100, 800, 100, 160)]        // the smallest size wins over the shape on a tiny screen
    public void A_window_opens_within_the_limits_and_the_screen(int w, int h, int sw, int sh, int ew, int eh)
    {
        Assert.Equal((ew, eh), WindowLimits.Fit(w, h, sw > 0 ? (sw, sh) : null));
    }

    [Theory]
    [InlineData(0, 44, 0, 34, 0, 44, 0, 34)]           // a notch and a bar: as given
    [InlineData(99999, 0, 0, 0, 225, 0, 0, 0)]         // a side that would take the screen: half of it at most
    [InlineData(300, 0, 300, 0, 112, 0, 112, 0)]       // both sides shrunk in proportion
    [InlineData(0, 900, 0, 900, 0, 243, 0, 243)]
    public void The_safe_area_keeps_at_least_half_the_screen(int l, int t, int r, int b, int el, int et, int er, int eb)
    {
        Assert.Equal((el, et, er, eb), WindowLimits.FitInsets((l, t, r, b), 450, 975));
        using var host = new HeadlessHost(new HostOptions { ScenePath = null, SafeInsets = (l, t, r, b), Log = TextWriter.Null });
        var area = Screen.SafeArea;
        Assert.True(area.Width >= 225 && area.Height >= 487, $"safe area {area}");
        Assert.Equal((float)el, area.X);
    }
}
