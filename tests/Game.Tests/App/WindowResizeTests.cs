using Engine;
using Raylib_cs;
using Xunit.Abstractions;

/// <summary>
/// Mid-race the window is squeezed to a sliver, stretched past the phone's size, put back, minimised and
/// restored; the game plays on and the picture afterwards is the race as it should look at its own size.
/// </summary>
[Collection("Host")]
public sealed class WindowResizeTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void Resizing_and_minimising_mid_race_leaves_the_picture_right()
    {
        using var display = DisplayLock.TakeOrSkip();
        using var dir = new TempDir();
        var shot = Path.Combine(dir.Path, "after.png");
        var options = new HostOptions { Seed = 4, DataDir = dir.Path, Autoplay = true, Log = TextWriter.Null };
        options.GameAssemblies.Add(typeof(UI.GUIManager).Assembly);
        options.Muted = true;
        var raceFrames = 0;
        var slept = 0;
        var sizes = new List<(int, int)>();
        using var host = new WindowHost(options, new WindowOptions { Frames = 3000, ScreenshotPath = shot, FrameTime = 1f / 60f });
        host.WhileAsleep += () =>
        {
            // The minimised window sleeps without frames; it is brought back from here.
            if (++slept == 3) Raylib.RestoreWindow();
        };
        host.BeforeFrame += () =>
        {
            var scene = SceneObject.FindWithTag("SceneManager")?.GetComponent<SceneManager>();
            if (scene?.state != SceneState.InGame && raceFrames == 0) return;
            raceFrames++;
            switch (raceFrames)
            {
                case 30: Raylib.SetWindowSize(40, 80); break;
                case 45: Raylib.SetWindowSize(1200, 1000); break;
                case 60: Raylib.SetWindowSize(450, 975); break;
                case 75: Raylib.MinimizeWindow(); break;
                case 100: Raylib.RestoreWindow(); break; // in case the display would not minimise
                case 130: AppFlags.QuitRequested = true; break;
            }
            sizes.Add((Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        };
        Assert.Equal(0, host.Run());

        // Without a window manager (a bare Xvfb) the window may not minimise at all; say which it was.
        output.WriteLine(slept > 0 ? $"minimised for {slept} sleeps" : "the display did not minimise the window");
        Assert.True(raceFrames >= 130, $"the race ran {raceFrames} frames");
        Assert.Contains(sizes, s => s.Item1 < 100);
        Assert.Contains(sizes, s => s.Item1 > 1000);
        var (width, height, rgba) = PngCodec.Decode(File.ReadAllBytes(shot));
        Assert.Equal((450, 975), (width, height));
        // The coin counter is back at the top right at its own size, the course fills the picture.
        var gold = 0;
        var colours = new HashSet<int>();
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var i = (y * width + x) * 4;
            colours.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
            if (x >= 250 && x < 340 && y < 90 && rgba[i] > 225 && rgba[i + 1] is > 150 and < 225 && rgba[i + 2] < 90) gold++;
        }
        Assert.True(gold > 600, "no coin counter at the top right after the resizes");
        Assert.True(colours.Count > 200, "the picture is nearly flat");
        var black = 0;
        for (var i = 0; i < rgba.Length; i += 4) if (rgba[i] < 8 && rgba[i + 1] < 8 && rgba[i + 2] < 8) black++;
        Assert.True(black < rgba.Length / 4 / 20, "bars or an empty frame after the resizes");
    }
}
