using Engine;
using Raylib_cs;

/// <summary>
/// The window as the desktop sees it: its class is the app's name (a dock matches it to the desktop entry) while its
/// title carries the version, and a first window with no size kept or given is sized from its monitor.
/// </summary>
[Collection("Host")]
public sealed class WindowPlatformTests
{
    // The content folder lies in the test's own folder, which the test removes.
    static HostOptions EmptyScene(string dir)
    {
        var content = Path.Combine(dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "Scenes"));
        File.WriteAllText(Path.Combine(content, "Scenes", "Main.json"), "{ \"name\": \"Main\" }");
        return new() { DataDir = dir, Log = TextWriter.Null, ContentRoot = content };
    }

    [SkippableFact]
    public void The_window_class_is_the_apps_name_and_the_title_keeps_the_version()
    {
        using var display = DisplayLock.TakeOrSkip();
        Xdotool.SkipIfMissing();
        using var dir = new TempDir();
        string? byClass = null, title = null;
        using (var host = new WindowHost(EmptyScene(dir.Path), new WindowOptions { Frames = 20, Title = "SkyDashProbe 9.8.7", WindowClass = "SkyDashProbe" }))
        {
            var frame = 0;
            host.BeforeFrame += () =>
            {
                if (++frame != 10) return;
                byClass = Xdotool.Run("search", "--class", "^SkyDashProbe$").Split('\n')[0];
                if (byClass.Length > 0) title = Xdotool.Run("getwindowname", byClass);
            };
            Assert.Equal(0, host.Run());
        }
        Assert.False(string.IsNullOrEmpty(byClass), "no window of the class SkyDashProbe");
        Assert.Equal("SkyDashProbe 9.8.7", title);
    }

    [SkippableFact]
    public void A_first_window_is_sized_from_its_monitor_and_a_kept_size_wins_after()
    {
        using var display = DisplayLock.TakeOrSkip();
        using var dir = new TempDir();
        (int, int) Opened(out (int, int) expected)
        {
            (int, int) size = default, want = default;
            using (var host = new WindowHost(EmptyScene(dir.Path), new WindowOptions { Frames = 5, SizeFromMonitor = true, RestoreSavedWindow = true }))
            {
                host.BeforeFrame += () =>
                {
                    size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    var m = Raylib.GetCurrentMonitor();
                    want = WindowLimits.FirstWindow(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
                };
                Assert.Equal(0, host.Run());
            }
            expected = want;
            return size;
        }
        var first = Opened(out var fromMonitor);
        Assert.Equal(fromMonitor, first);
        Assert.NotEqual((450, 975), first);

        // The player's own size is kept and opens next time, not the monitor's.
        File.WriteAllText(Path.Combine(dir.Path, SettingsFile.FileName), """{ "windowSize": [300, 650] }""");
        Assert.Equal((300, 650), Opened(out _));
    }
}
