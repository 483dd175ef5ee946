using Engine;
using SkyDash;

/// <summary>The game's UI as the window shows it: the app run for a moment under a display, its picture read back.</summary>
[Collection("Host")]
public sealed class UIWindowTests
{
    static bool IsCoinGold(byte[] rgba, int width, int x, int y)
    {
        var i = (y * width + x) * 4;
        return rgba[i] > 225 && rgba[i + 1] is > 150 and < 225 && rgba[i + 2] < 90;
    }

    static int GoldIn(byte[] rgba, int width, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
            if (IsCoinGold(rgba, width, x, y)) n++;
        return n;
    }

    [SkippableFact]
    public void The_safe_area_moves_the_coin_counter_below_an_inset_top()
    {
        using var display = DisplayLock.TakeOrSkip();
        using var dir = new TempDir();
        var shot = Path.Combine(dir.Path, "menu.png");
        var status = AppMain.Run(["--size", "450x975", "--frames", "90", "--screenshot", shot, "--data-dir", dir.Path, "--seed", "3", "--mute", "--safe-area", "0,90,0,0"],
            [typeof(UI.GUIManager).Assembly]);
        Assert.Equal(0, status);
        var (width, height, rgba) = PngCodec.Decode(File.ReadAllBytes(shot));
        Assert.Equal((450, 975), (width, height));
        // The counter's coin sits at the left end of the counter, 30 canvas units (19 px) below the safe area's top.
        Assert.True(GoldIn(rgba, width, 270, 100, 315, 165) > 600, "no coin below the inset");
        Assert.True(GoldIn(rgba, width, 270, 10, 315, 80) < 50, "a coin inside the inset");
    }
}
