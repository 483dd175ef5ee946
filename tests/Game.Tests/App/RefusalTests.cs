using System.Diagnostics;
using Engine;
using SkyDash;

namespace Game.Tests.App;

/// <summary>
/// A refusal to start reaches a player who never sees standard error: it is appended to refusals.log in the state
/// folder, and where standard error goes nowhere (the desktop entry) a small window says it until OK is pressed.
/// </summary>
[Collection("Host")]
public sealed class RefusalTests
{
    [Fact]
    public void Each_refusal_is_appended_to_the_log_in_the_state_folder_with_its_time_and_version()
    {
        using var dir = new TempDir();
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(dir.Path, out var first, out _));
        using (first)
        {
            for (var i = 0; i < 2; i++)
                Assert.Equal(AppMain.SecondGameStatus, AppMain.Run(["--mute", "--data-dir", dir.Path], [], TextWriter.Null, TextWriter.Null, contentRoot: null));
        }
        var lines = File.ReadAllLines(Path.Combine(dir.Path, Refusal.LogFileName));
        Assert.Equal(2, lines.Length);
        foreach (var line in lines)
            Assert.Matches($@"^\d{{4}}-\d\d-\d\dT\d\d:\d\d:\d\dZ SkyDash {AppVersion.Current}: another SkyDash is already playing on the save in ", line);
    }

    [SkippableFact]
    public void Started_where_standard_error_goes_nowhere_a_refusal_waits_in_a_window_for_ok()
    {
        using var display = DisplayLock.TakeOrSkip();
        Xdotool.SkipIfMissing();
        Skip.IfNot(OperatingSystem.IsLinux(), "reads where standard error goes from /proc");
        using var dir = new TempDir();
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(dir.Path, out var first, out _));
        using (first)
        {
            // As a desktop entry starts it: standard error to the null device.
            var start = new ProcessStartInfo("/bin/bash") { UseShellExecute = false };
            foreach (var a in new[] { "-c", "exec dotnet \"$0\" --mute --data-dir \"$1\" 2>/dev/null >/dev/null", AppProcess.Dll, dir.Path }) start.ArgumentList.Add(a);
            start.Environment.Remove(Refusal.WindowVariable);
            using var app = Process.Start(start)!;
            string? window = null;
            for (var i = 0; i < 200 && window == null && !app.HasExited; i++)
            {
                Thread.Sleep(100);
                var found = Xdotool.Run("search", "--name", "^SkyDash cannot start$");
                if (found.Length > 0) window = found.Split('\n')[0];
            }
            try
            {
                Assert.False(app.HasExited, "the app left without showing its refusal");
                Assert.NotNull(window);
                Thread.Sleep(300);
                Assert.False(app.HasExited, "the window did not wait for OK");
                // Enter is OK; the window may take a moment to take the focus, so Enter is pressed until it goes.
                for (var i = 0; i < 20 && !app.HasExited; i++)
                {
                    Xdotool.Run("windowfocus", "--sync", window!);
                    Xdotool.Run("key", "Return");
                    app.WaitForExit(500);
                }
                Assert.True(app.WaitForExit(5_000), "OK did not close it");
                Assert.Equal(AppMain.SecondGameStatus, app.ExitCode);
            }
            finally
            {
                if (!app.HasExited) app.Kill(entireProcessTree: true);
            }
        }
    }

    [Fact]
    public void A_message_is_wrapped_into_lines_that_fit_its_window()
    {
        var lines = MessageWindow.Wrap("another SkyDash is already playing on the save in /home/someone/.local/share/SkyDash; close that one first", 30);
        Assert.All(lines, l => Assert.True(l.Length <= 30 || !l.Contains(' '), l));
        Assert.Equal("another SkyDash is already playing on the save in /home/someone/.local/share/SkyDash; close that one first",
            string.Join(' ', lines));
    }
}
