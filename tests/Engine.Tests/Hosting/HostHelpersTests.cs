using System.Numerics;
using Engine;

namespace Engine.Tests.Hosting;

public class HostHelpersTests
{
    [Theory]
    [InlineData(720, 1560, 450, 975, 0, 0, 450, 975)]      // same aspect: fills the window
    [InlineData(720, 1560, 900, 975, 225, 0, 450, 975)]    // wider window: bars left and right
    [InlineData(720, 1560, 450, 1200, 0, 112.5f, 450, 975)] // taller window: bars above and below
    [InlineData(720, 1560, 0, 975, 0, 0, 0, 0)]            // a zero-sized window shows nothing
    public void The_picture_fits_the_window_keeping_its_aspect(int tw, int th, int ww, int wh, float x, float y, float w, float h)
    {
        var fit = Letterbox.Fit(tw, th, ww, wh);
        Assert.Equal(x, fit.X, 0.6f);
        Assert.Equal(y, fit.Y, 0.6f);
        Assert.Equal(w, fit.Width, 0.01f);
        Assert.Equal(h, fit.Height, 0.01f);
    }

    [Theory]
    [InlineData(450, 975, 450, 975)]    // the default window is the phone
    [InlineData(600, 800, 600, 800)]    // any upright window is the phone, in its own shape
    [InlineData(800, 800, 800, 800)]    // so is a square one
    [InlineData(1280, 400, 185, 400)]   // a wide one shows the upright phone as tall as it is
    [InlineData(1280, 1024, 473, 1024)] // a landscape monitor in full screen
    [InlineData(0, 0, 1, 1)]            // never an empty screen
    public void The_phone_at_start_is_the_window_upright_or_the_tallest_upright_phone_inside_it(int ww, int wh, int w, int h)
    {
        Assert.Equal((w, h), Letterbox.PhoneScreen(ww, wh));
    }

    [Theory]
    [InlineData(720, 1560, 450, 975, 1, 450, 975)]      // the default window: drawn at the window's size
    [InlineData(720, 1560, 900, 975, 1, 450, 975)]      // pillarboxed: the picture's place, not the window
    [InlineData(720, 1560, 1080, 2340, 1, 1080, 2340)]  // a window larger than the render: as sharp as the window
    [InlineData(720, 1560, 3840, 2160, 1, 997, 2160)]   // a 4K monitor's full screen: every pixel of the upright phone
    [InlineData(720, 1560, 450, 975, 2, 900, 1950)]     // a window the system scales twice: its device pixels
    [InlineData(720, 1560, 720, 1560, 1, 720, 1560)]
    [InlineData(720, 1560, 0, 975, 1, 720, 1560)]       // no area: the render size, ready for when it comes back
    [InlineData(720, 1560, 91, 160, 1, 74, 160)]        // the smallest window, rounded to whole pixels
    public void The_picture_is_drawn_with_the_pixels_the_window_shows_it_with(int rw, int rh, int ww, int wh, float pixelScale, int w, int h)
    {
        Assert.Equal((w, h), WindowHost.TargetSize(rw, rh, Letterbox.Fit(rw, rh, ww, wh), pixelScale));
    }

    [Theory]
    [InlineData(1920, 1080, 371, 804)]
    [InlineData(2560, 1440, 494, 1071)]
    [InlineData(3840, 2160, 742, 1607)]
    [InlineData(1080, 1920, 659, 1428)]   // a monitor stood on its end
    [InlineData(640, 480, 165, 357)]
    [InlineData(300, 2000, 270, 585)]     // narrow: as wide as it leaves room for
    public void A_first_window_is_an_upright_phone_four_fifths_of_the_monitors_usable_height(int mw, int mh, int w, int h)
    {
        Assert.Equal((w, h), WindowLimits.FirstWindow(mw, mh));
    }

    [Theory]
    [InlineData(450, 975)]
    [InlineData(3840, 2160)]
    [InlineData(90, 160)]
    public void The_frame_figures_sit_in_the_bottom_left_corner_clear_of_the_top(int ww, int wh)
    {
        var (x, y, w, h, size) = WindowHost.StatsBox(ww, wh);
        Assert.True(x >= 0 && x + w <= ww, "off the side");
        Assert.True(y + h <= wh && y > wh * 0.15f || wh < 200, $"at {y} of {wh}");
        Assert.InRange(size, 12, 32);
    }

    [Fact]
    public void The_pointer_maps_through_the_picture_to_screen_pixels_from_the_bottom_left()
    {
        var full = Letterbox.Fit(450, 975, 450, 975);
        Assert.Equal(new Vector2(0, 975), full.WindowToScreen(new Vector2(0, 0), 450, 975));
        Assert.Equal(new Vector2(450, 0), full.WindowToScreen(new Vector2(450, 975), 450, 975));
        Assert.Equal(new Vector2(100, 875), full.WindowToScreen(new Vector2(100, 100), 450, 975));

        // Pillarboxed: the picture's left edge is at window x 225, and it spans the screen's width.
        var boxed = Letterbox.Fit(450, 975, 900, 975);
        Assert.Equal(new Vector2(0, 975), boxed.WindowToScreen(new Vector2(225, 0), 900, 975));
        Assert.Equal(new Vector2(900, 0), boxed.WindowToScreen(new Vector2(675, 975), 900, 975));
    }

    [Fact]
    public void The_pacer_holds_the_rate_and_lets_a_late_frame_move_the_schedule()
    {
        var pacer = new FramePacer();
        Assert.Equal(1 / 60.0, pacer.Wait(0, 60), 6);
        Assert.Equal(1 / 60.0 - 0.005, pacer.Wait(1 / 60.0 + 0.005, 60), 6);  // due at 2/60, not drifting
        Assert.Equal(1 / 60.0 - 0.01, pacer.Wait(2 / 60.0 + 0.01, 60), 6);    // a little late: the next slot stays where it was
        Assert.Equal(1 / 60.0, pacer.Wait(10, 60), 6);                         // a stall: start again from now
        Assert.Equal(0, pacer.Wait(10.001, 0));                                // no target: as fast as it goes
    }
}
