/*
 * Checks the traffic between settings.json and the static state a game reads: the mixer's volumes
 * and mute, and the frame pacing. Most tests start a headless host on a temporary data folder,
 * change a value as a player would, step a frame and read the file back through a fresh
 * SettingsFile. Where a file is needed beforehand, Save must run before Host, because the saved
 * values are taken at start. The window test and the end of the pacing test call a SettingsKeeper
 * of their own, built on the host's context and settings.
 */
namespace Engine.Tests.Hosting;

/// <summary>settings.json as a running game keeps it: read at start into the mixer, written back when the player changes something.</summary>
[Collection("Host")]
public sealed class SettingsKeeperTests : IDisposable
{
    readonly TempDir _folder = new("keeper");
    string Dir => _folder["data"];
    readonly StringWriter _log = new();

    public void Dispose()
    {
        // The mixer is static and outlives the host, so a mute left on here would carry over into
        // whichever test runs next.
        AudioMixer.Muted = false;
        _folder.Dispose();
    }

    string FilePath => Path.Combine(Dir, SettingsFile.FileName);

    HeadlessHost Host(bool muted = false) => new(new HostOptions { ScenePath = null, DataDir = Dir, Log = _log, Muted = muted });

    void Save(string json)
    {
        Directory.CreateDirectory(Dir);
        File.WriteAllText(FilePath, json);
    }

    /// <summary>
    /// Reads the file anew each time, so a test sees what was written and not what the host holds
    /// in memory. Its messages go to TextWriter.Null to keep _log for the host's own lines.
    /// </summary>
    Settings OnDisk() => new SettingsFile(Dir, TextWriter.Null).Current;

    [Fact]
    public void The_saved_volumes_and_mute_reach_the_mixer_and_what_the_player_changes_is_written_at_the_end_of_its_frame()
    {
        Save("""{ "masterVolume": 40, "musicVolume": 20, "muted": true, "windowSize": [500, 900] }""");
        using var host = Host();
        Assert.Equal((0.4f, 0.2f, true), (AudioMixer.MasterVolume, AudioMixer.MusicVolume, AudioMixer.Muted));

        // The file said muted, so this press turns the mute off, and one step is enough for the
        // change to be on disk.
        host.PressKey(Key.M);
        host.Step();
        Assert.False(AudioMixer.Muted);
        Assert.False(OnDisk().Muted);

        AudioMixer.MasterVolume = 0.55f;   // as the pause overlay's control would
        AudioMixer.MusicVolume = 0f;
        host.Step();
        // Compares the whole record: 0.55 is stored as the percentage 55, and the window size from
        // the first file must survive a rewrite caused by the volumes.
        Assert.Equal(new Settings { MasterVolume = 55, MusicVolume = 0, WindowSize = (500, 900) }, OnDisk());
        Assert.Equal("", _log.ToString());
    }

    [Fact]
    public void The_saved_pacing_paces_the_run_a_change_is_kept_and_a_pacing_for_one_run_is_not()
    {
        Save("""{ "pacing": "vsync" }""");
        using var host = Host();
        Assert.Equal(PaceChoice.Monitor, FramePacing.Effective);
        Assert.True(FramePacing.VSync);
        Assert.Equal(0, FramePacing.TargetRate);

        FramePacing.Choice = PaceChoice.Monitor.Next();   // as the pause menu's button would: unlimited
        host.Step();
        Assert.Equal(PaceChoice.Unlimited, OnDisk().Pacing);
        Assert.False(FramePacing.VSync);
        Assert.Equal(0, FramePacing.TargetRate);

        // No choice at all: the game's own, as it set the screen.
        FramePacing.Choice = null;
        (Screen.TargetFrameRate, Screen.VSyncCount) = (60, 0);
        // With no choice made, the effective pacing is worked out from the Screen values set
        // above: a rate of 60 without vsync equals Fps60, while the file keeps null.
        Assert.Equal(PaceChoice.Fps60, FramePacing.Effective);
        host.Step();
        Assert.Null(OnDisk().Pacing);

        // The command line's pacing is the run's alone.
        var keeper = new SettingsKeeper(host.Context, host.Settings);
        // 144 takes effect at once, yet the null from the step before must still be on disk after
        // AfterFrame.
        keeper.PaceThisRun(new PaceChoice(144, false));
        keeper.AfterFrame();
        Assert.Equal(144, FramePacing.TargetRate);
        Assert.Null(OnDisk().Pacing);
    }

    [Theory]
    [InlineData("30", 30, false)]
    [InlineData("vsync", 0, true)]
    [InlineData("VSYNC", 0, true)]
    [InlineData("0", 0, false)]
    [InlineData("1000", 1000, false)]
    [InlineData("14", -1, false)]
    [InlineData("1001", -1, false)]
    [InlineData("-60", -1, false)]
    [InlineData("60.5", -1, false)]
    [InlineData("", -1, false)]
    public void A_pacing_is_a_rate_within_limits_vsync_or_0(string text, int rate, bool vsync)
    {
        var ok = PaceChoice.TryParse(text, out var choice);
        // A rate of -1 in a row marks text that must be refused, so choice is compared only when
        // parsing succeeds.
        Assert.Equal(rate >= 0, ok);
        if (ok) Assert.Equal(new PaceChoice(rate, vsync), choice);
    }

    [Theory]
    [InlineData(30, false, 60, false)]
    [InlineData(60, false, 0, true)]
    [InlineData(0, true, 0, false)]
    [InlineData(0, false, 30, false)]
    [InlineData(144, false, 0, true)]   // a rate of the command line's goes on to the monitor's
    [InlineData(45, false, 60, false)]
    public void The_menus_button_steps_30_60_vsync_unlimited_and_round(int rate, bool vsync, int nextRate, bool nextVsync)
    {
        // A rate that is not one of the button's own moves to the next stop above it: 45 goes to
        // 60, and 144, past the last fixed rate, goes to vsync.
        Assert.Equal(new PaceChoice(nextRate, nextVsync), new PaceChoice(rate, vsync).Next());
    }

    [Fact]
    public void A_run_started_muted_leaves_the_saved_mute_alone_until_the_player_presses_M()
    {
        using var host = Host(muted: true);
        // Five frames with the mute on must not create the file: the mute came from the options,
        // not from the player.
        host.Step(5);
        Assert.True(AudioMixer.Muted);
        Assert.False(File.Exists(FilePath));

        host.PressKey(Key.M);
        host.Step(2);
        Assert.False(OnDisk().Muted);
        host.PressKey(Key.M);
        host.Step();
        Assert.True(OnDisk().Muted);   // the player's own last word
    }

    [Fact]
    public void A_broken_settings_file_is_set_aside_and_the_game_runs_on_the_defaults()
    {
        // 250 is beyond what a volume percentage may be, and this one bad value is enough to have
        // the whole file set aside.
        Save("""{ "masterVolume": 250 }""");
        using var host = Host();
        host.Step();
        Assert.Equal((1f, 1f, false), (AudioMixer.MasterVolume, AudioMixer.MusicVolume, AudioMixer.Muted));
        Assert.Single(_log.ToString().TrimEnd().Split('\n'));
        Assert.Single(Directory.GetFiles(Dir, SettingsFile.FileName + ".unreadable-*"));
        // The step above must not write a new file either, since nothing was changed.
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void The_window_is_written_once_it_holds_still_full_screen_at_once_and_keeps_the_windowed_size_to_return_to()
    {
        using var host = Host();
        var keeper = new SettingsKeeper(host.Context, host.Settings);
        // Steps the host before reporting the place, so time passes between two reports and the
        // keeper can tell a moving window from a still one.
        void Frame(WindowPlace place) { host.Step(); keeper.AfterFrame(place); }

        // A drag: a new place every frame, written only after it stops.
        for (var i = 0; i < 20; i++) Frame(new WindowPlace(450, 975, 100 + i, 50, false));
        Assert.False(File.Exists(FilePath));
        // Repeats the last place of the drag (100 + 19 = 119) for slightly longer than
        // WindowSettle, so rounding in the sum of frame times cannot end the wait early.
        for (var t = 0.0; t < SettingsKeeper.WindowSettle + 0.05; t += host.FrameTime) Frame(new WindowPlace(450, 975, 119, 50, false));
        Assert.Equal(((450, 975), (119, 50)), (OnDisk().WindowSize!.Value, OnDisk().WindowPosition!.Value));

        Frame(new WindowPlace(1280, 1024, 0, 0, true));
        Assert.True(OnDisk().FullScreen);
        Assert.Equal((450, 975), OnDisk().WindowSize);

        // Minimised: no size to keep. Out of range: held to what the file accepts.
        Frame(new WindowPlace(0, 0, 0, 0, false));
        Assert.True(OnDisk().FullScreen);
        // Final writes without waiting for the window to settle. Only the values out of range are
        // clamped: 20000 and -300000 go to their limits, while 600 and 5 stay.
        keeper.Final(new WindowPlace(20000, 600, -300000, 5, false));
        Assert.Equal(new Settings { WindowSize = (Settings.MaxWindowSide, 600), WindowPosition = (-Settings.MaxWindowOffset, 5) }, OnDisk());
    }
}
