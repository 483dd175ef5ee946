using System.Diagnostics;
using System.Text.Json.Nodes;
using Engine;

/// <summary>
/// The ways a game in its window ends or is left alone: signals quit as closing the window does, a window without the
/// focus takes no input while an autoplay plays on, and a race ended when the frame count runs out is kept.
/// </summary>
[Collection("Host")]
public sealed class QuitPathsWindowTests
{
    sealed class App : IDisposable
    {
        readonly Task<string> _errors;
        public readonly Process Process;

        public App(params string[] args)
        {
            // Started through env with the quit signals at their defaults: a test run started as a background job
            // (as CI may) has SIGINT and SIGHUP ignored, the app would inherit that, and its signal handling would
            // never be reached. env execs the app, so the process id stays the app's own.
            var start = new ProcessStartInfo("env") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add("--default-signal=INT,HUP,TERM");
            start.ArgumentList.Add("dotnet");
            start.ArgumentList.Add(AppProcess.Dll);
            foreach (var a in args) start.ArgumentList.Add(a);
            Process = Process.Start(start)!;
            _errors = Process.StandardError.ReadToEndAsync();
            _ = Process.StandardOutput.ReadToEndAsync();
        }

        public string Window => WindowLossTests.WaitForWindow(Process);

        public (int Status, string Errors) Wait(TimeSpan limit)
        {
            if (!Process.WaitForExit(limit))
            {
                Process.Kill(entireProcessTree: true);
                Process.WaitForExit();
                Assert.Fail($"the app did not exit within {limit.TotalSeconds} s; it wrote: {_errors.Result}");
            }
            Process.WaitForExit();
            return (Process.ExitCode, _errors.Result);
        }

        public void Signal(string name) => Process.Start("kill", ["-" + name, Process.Id.ToString()])!.WaitForExit();

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }
    }

    [SkippableTheory]
    [InlineData("INT")]
    [InlineData("TERM")]
    [InlineData("HUP")]
    public void A_signal_saves_and_quits_as_closing_the_window_does_keeping_a_change_made_just_before(string signal)
    {
        using var display = DisplayLock.TakeOrSkip();
        Xdotool.SkipIfMissing();
        using var dir = new TempDir();
        using var app = new App("--mute", "--data-dir", dir.Path);
        var window = app.Window;
        Thread.Sleep(1000);
        Xdotool.Run("windowmove", window, "123", "77");
        Thread.Sleep(150); // well inside the half second a moved window waits to settle before it is written
        app.Signal(signal);
        var (status, errors) = app.Wait(TimeSpan.FromSeconds(30));

        Assert.True(status == 0, $"status {status}; it wrote: {errors}");
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(dir.Path, SettingsFile.FileName)))!;
        Assert.Equal("[123,77]", settings["windowPosition"]!.ToJsonString());
        Assert.Equal(1, new PersistentStore(dir.Path, TextWriter.Null).GetInt("launch_count"));
    }

    [SkippableFact]
    public void An_autoplay_plan_plays_to_its_end_while_another_window_has_the_focus()
    {
        using var display = DisplayLock.TakeOrSkip();
        Xdotool.SkipIfMissing();
        using var dir = new TempDir();
        using var other = new TempDir();
        using var app = new App("--autoplay", "win", "--mute", "--seed", "3", "--frame-time", "0.0166667", "--data-dir", dir.Path);
        _ = app.Window;
        Thread.Sleep(4000); // into the race
        // Another window opening takes the focus, and keeps it for the rest of the race.
        using var thief = new App("--mute", "--data-dir", other.Path);
        var thiefWindow = thief.Window;
        Xdotool.Run("windowfocus", thiefWindow);
        var (status, errors) = app.Wait(TimeSpan.FromSeconds(90));
        thief.Signal("TERM");
        thief.Wait(TimeSpan.FromSeconds(30));

        Assert.True(status == 0, $"status {status}; it wrote: {errors}");
        Assert.Equal(1, new PersistentStore(dir.Path, TextWriter.Null).GetInt("win_count"));
    }

    [SkippableFact]
    public void Without_the_focus_a_click_and_a_key_on_the_window_start_no_race()
    {
        using var display = DisplayLock.TakeOrSkip();
        Xdotool.SkipIfMissing();
        using var dir = new TempDir();
        using var other = new TempDir();
        using var app = new App("--mute", "--size", "450x975", "--data-dir", dir.Path);
        var window = app.Window;
        Thread.Sleep(1500); // the menu settles
        using var thief = new App("--mute", "--data-dir", other.Path);
        Xdotool.Run("windowfocus", thief.Window);
        Thread.Sleep(300);
        // A press and hold in the middle of the unfocused game's window, and its Space key.
        Xdotool.Run("mousemove", "--window", window, "225", "600");
        Xdotool.Run("mousedown", "--window", window, "1");
        Thread.Sleep(600);
        Xdotool.Run("mouseup", "--window", window, "1");
        Xdotool.Run("key", "--window", window, "space");
        Thread.Sleep(800);
        app.Signal("TERM");
        var (status, errors) = app.Wait(TimeSpan.FromSeconds(30));
        thief.Signal("TERM");
        thief.Wait(TimeSpan.FromSeconds(30));

        Assert.True(status == 0, $"status {status}; it wrote: {errors}");
        var log = Path.Combine(dir.Path, AnalyticsFile.FileName);
        Assert.False(File.Exists(log) && File.ReadAllText(log).Contains("game_started"), "a race started without the focus");
    }

    [SkippableFact]
    public void A_race_ended_when_the_frames_run_out_on_its_success_panel_is_kept()
    {
        using var display = DisplayLock.TakeOrSkip();
        using var dir = new TempDir();
        var (status, errors) = AppProcess.Run(TimeSpan.FromSeconds(150), "--autoplay", "win", "--seed", "3", "--frame-time", "0.0166667", "--mute",
            "--frames", "1560", "--data-dir", dir.Path);

        Assert.True(status == 0, $"status {status}; it wrote: {errors}");
        var save = new PersistentStore(dir.Path, TextWriter.Null);
        Assert.True(save.GetInt("coin") > 0, "no coins banked");
        Assert.Equal((2, 1), (save.GetInt("level"), save.GetInt("win_count")));
        var reports = File.ReadAllLines(Path.Combine(dir.Path, AnalyticsFile.FileName));
        Assert.Single(reports, r => r.Contains("game_finished"));
    }
}
