using System.Diagnostics;
using Engine;

/// <summary>
/// The window taken away from outside while a race runs: its X client killed (as xkill does) or the window destroyed
/// by another client. The game writes the save, says so in one line and exits with its own status, never with Xlib's
/// error and status 1.
/// </summary>
[Collection("Host")]
public sealed class WindowLossTests
{
    [SkippableTheory]
    [InlineData("windowkill", "the display closed the connection")]
    [InlineData("windowclose", "the display refused a request on the window")]
    public void A_window_taken_away_from_outside_saves_and_exits_with_one_line(string how, string said)
    {
        using var display = DisplayLock.TakeOrSkip();
        Xdotool.SkipIfMissing();
        using var dir = new TempDir();
        var (status, errors) = AppProcess.RunWhile(TimeSpan.FromSeconds(90), app =>
        {
            var window = WaitForWindow(app);
            Thread.Sleep(1500); // into the menu and the first race
            Xdotool.Run(how, window);
        }, "--autoplay", "--mute", "--seed", "3", "--data-dir", dir.Path);

        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.Contains("no audio device", StringComparison.Ordinal) && !l.Contains("font", StringComparison.Ordinal)).ToList();
        Assert.True(status == DisplayLoss.ExitStatus, $"status {status}; it wrote: {errors}");
        Assert.True(lines.Count == 1, $"expected one line, got: {errors}");
        Assert.Contains(said, lines[0]);
        Assert.Contains("progress and settings are saved", lines[0]);
        var log = new StringWriter();
        var save = new PersistentStore(dir.Path, log);
        Assert.Equal("", log.ToString());
        Assert.Equal(1, save.GetInt("launch_count"));
        Assert.True(File.Exists(Path.Combine(dir.Path, SettingsFile.FileName)));
    }

    [SkippableFact]
    public void With_the_save_unwritable_the_line_says_progress_could_not_be_saved()
    {
        using var display = DisplayLock.TakeOrSkip();
        Xdotool.SkipIfMissing();
        using var dir = new TempDir();
        Directory.CreateDirectory(Path.Combine(dir.Path, PersistentStore.FileName)); // nothing can be renamed over a folder
        var (status, errors) = AppProcess.RunWhile(TimeSpan.FromSeconds(90), app =>
        {
            var window = WaitForWindow(app);
            Thread.Sleep(1500);
            Xdotool.Run("windowkill", window);
        }, "--autoplay", "--mute", "--seed", "3", "--data-dir", dir.Path);

        Assert.True(status == DisplayLoss.ExitStatus, $"status {status}; it wrote: {errors}");
        var last = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();
        Assert.Contains("progress could not be saved; the settings are saved. Exiting with status 5.", last);
        Assert.DoesNotContain("progress is saved", errors);
    }

    internal static string WaitForWindow(Process app)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (DateTime.UtcNow < deadline && !app.HasExited)
        {
            var found = Xdotool.Run("search", "--pid", app.Id.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (found.Length > 0) return found[^1];
            Thread.Sleep(200);
        }
        Assert.Fail("the game's window never showed");
        return "";
    }
}
