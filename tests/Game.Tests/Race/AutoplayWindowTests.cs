using Engine;
using SkyDash;
using Raylib_cs;

namespace Game.Tests.Race;

/// <summary>The app in its window playing itself, as a window test runs it.</summary>
[Collection("Host")]
public sealed class AutoplayWindowTests
{
    [SkippableFact]
    public void The_app_with_autoplay_races_on_its_own_reports_the_start_and_draws_the_runner()
    {
        using var display = DisplayLock.TakeOrSkip();
        using var data = new TempDir();
        var shot = Path.Combine(data.Path, "race.png");
        var status = AppMain.Run(["--size", "450x975", "--autoplay", "--frames", "240", "--frame-time", "0.0166667", "--screenshot", shot, "--data-dir", data.Path, "--seed", "3", "--mute"],
            [typeof(SceneManager).Assembly],
            options => PublisherReports.Current = new AnalyticsFile(Path.Combine(options.DataDir!, AnalyticsFile.FileName), options.Log));
        Assert.Equal(0, status);
        Assert.Contains("\"game_started\"", File.ReadAllText(Path.Combine(data.Path, AnalyticsFile.FileName)));

        // The player's pink runner is on screen, in the lower half where the camera keeps it.
        var image = Raylib.LoadImage(shot);
        try
        {
            long pink = 0, sumY = 0;
            for (var y = 0; y < image.Height; y += 2)
                for (var x = 0; x < image.Width; x += 2)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R > 120 && c.G * 2.5f < c.R && c.B > c.R * 0.35f && c.B < c.R * 0.65f) { pink++; sumY += y; } // pink, however the level's light tints it (the jump pads' magenta is bluer)
                }
            Assert.True(pink > 30, $"the runner is not in the picture ({pink} pixels)");
            Assert.InRange(sumY / pink, image.Height / 2, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
