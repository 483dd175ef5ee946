using Engine;
using SkyDash;

/// <summary>
/// A window that lies on its side from the start (a landscape monitor in full screen, or a wide --size) shows the
/// phone upright in the middle with bars beside it, laid out as in the phone-shaped window, never stretched.
/// </summary>
[Collection("Host")]
public sealed class LandscapeStartWindowTests
{
    [SkippableFact]
    public void A_wide_window_shows_the_upright_phone_pillarboxed_from_the_first_frame()
    {
        using var display = DisplayLock.TakeOrSkip();
        using var dir = new TempDir();
        var shot = Path.Combine(dir.Path, "wide.png");
        var status = AppMain.Run(["--size", "1280x400", "--frames", "60", "--screenshot", shot, "--data-dir", dir.Path, "--seed", "3", "--mute"],
            [typeof(UI.GUIManager).Assembly]);
        Assert.Equal(0, status);
        var (width, height, rgba) = PngCodec.Decode(File.ReadAllBytes(shot));
        Assert.Equal((1280, 400), (width, height));

        // The phone is 400 × 400·450/975 = 185 pixels wide, centred: x 547 to 732.
        int dark = 0, side = 0;
        var colours = new HashSet<int>();
        int gold = 0, coin = 0;
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var i = (y * width + x) * 4;
            int r = rgba[i], g = rgba[i + 1], b = rgba[i + 2];
            if (x < 540 || x >= 740)
            {
                side++;
                if (r < 8 && g < 8 && b < 8) dark++;
            }
            else colours.Add(r << 16 | g << 8 | b);
            if (r > 225 && g is > 150 and < 225 && b < 90)
            {
                gold++;
                if (x is >= 650 and < 690 && y < 35) coin++;
            }
        }
        Assert.True(dark > side * 0.99, $"{side - dark} lit pixels beside the phone: the picture is not pillarboxed");
        Assert.True(colours.Count > 200, "the phone's picture is nearly flat");
        // The coin counter at the phone's size: its coin a small disc in the phone's top right, and nothing as large
        // as the counter of a layout made for the window's shape (the strip's current box is gold too).
        Assert.True(coin > 200, $"{coin} gold pixels where the counter's coin belongs");
        Assert.True(gold < 4000, $"{gold} gold pixels: the counter is out of scale");
    }
}
