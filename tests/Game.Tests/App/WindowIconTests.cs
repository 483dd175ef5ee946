using System.Diagnostics;
using System.Text.RegularExpressions;
using Engine;
using SkyDash;

namespace Game.Tests.App;

/// <summary>
/// The window as the desktop's own tools read it (xprop): its class is the app's name, which the desktop entry's
/// StartupWMClass names, and it carries the game's icon at every size, so the title bar, the task switcher and a
/// dock each take the size that fits.
/// </summary>
[Collection("Host")]
public sealed class WindowIconTests
{
    [SkippableFact]
    public void The_window_has_the_apps_class_and_the_icon_at_each_size()
    {
        using var display = DisplayLock.TakeOrSkip();
        Xdotool.SkipIfMissing();
        Skip.If(!(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xprop"))), "needs xprop");
        using var dir = new TempDir();
        using var content = TestContent.Folder(("Scenes/Main.json", "{ \"name\": \"Main\" }"));
        var options = new HostOptions { DataDir = dir.Path, Log = TextWriter.Null, ContentRoot = content.Path };
        var icons = AppIcon.RenderAll(ResourceStore.DefaultRoot());
        string wmClass = "", iconProperty = "";
        var window = new WindowOptions { Frames = 12, Title = "SkyDash 9.8.7", WindowClass = CommandLine.AppName, Icon = Task.FromResult(icons) };
        using (var host = new WindowHost(options, window))
        {
            var frame = 0;
            host.BeforeFrame += () =>
            {
                if (++frame != 6) return;
                var id = Xdotool.Run("search", "--name", "^SkyDash 9\\.8\\.7$").Split('\n')[0];
                wmClass = Xprop("-id", id, "WM_CLASS");
                iconProperty = Xprop("-len", "1000000", "-id", id, "_NET_WM_ICON");
            };
            Assert.Equal(0, host.Run());
        }
        Assert.Equal("WM_CLASS(STRING) = \"SkyDash\", \"SkyDash\"", wmClass);
        var sizes = Regex.Matches(iconProperty, @"Icon \((\d+) x (\d+)\)").Select(m => (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value)));
        Assert.Equal(AppIcon.Sizes.Select(s => (s, s)).Order(), sizes.Order());
    }

    static string Xprop(params string[] args)
    {
        var start = new ProcessStartInfo("xprop", args) { RedirectStandardOutput = true, UseShellExecute = false };
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
    }
}
