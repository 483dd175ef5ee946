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

    Settings OnDisk() => new SettingsFile(Dir, TextWriter.Null).Current;

    [Fact]
    public void The_saved_volumes_and_mute_reach_the_mixer_and_what_the_player_changes_is_written_at_the_end_of_its_frame()
    {
        Save("""{ "masterVolume": 40, "musicVolume": 20, "muted": true, "windowSize": [500, 900] }""");
        using var host = Host();
        Assert.Equal((0.4f, 0.2f, true), (AudioMixer.MasterVolume, AudioMixer.MusicVolume, AudioMixer.Muted));

        host.PressKey(Key.M);
        host.Step();
        Assert.False(AudioMixer.Muted);
        Assert.False(OnDisk().Muted);

        AudioMixer.MasterVolume = 0.55f;   // as the pause overlay's control would
        AudioMixer.MusicVolume = 0f;
        host.Step();
        Assert.Equal(new Settings { MasterVolume = 55, MusicVolume = 0, WindowSize = (500, 900) }, OnDisk());
        Assert.Equal("", _log.ToString());
    }

    [Fact]
    public void A_run_started_muted_leaves_the_saved_mute_alone_until_the_player_presses_M()
    {
        using var host = Host(muted: true);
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
        Save("""{ "masterVolume": 250 }""");
        using var host = Host();
        host.Step();
        Assert.Equal((1f, 1f, false), (AudioMixer.MasterVolume, AudioMixer.MusicVolume, AudioMixer.Muted));
        Assert.Single(_log.ToString().TrimEnd().Split('\n'));
        Assert.Single(Directory.GetFiles(Dir, SettingsFile.FileName + ".unreadable-*"));
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void The_window_is_written_once_it_holds_still_full_screen_at_once_and_keeps_the_windowed_size_to_return_to()
    {
        using var host = Host();
        var keeper = new SettingsKeeper(host.Settings);
        void Frame(WindowPlace place) { host.Step(); keeper.AfterFrame(place); }

        // A drag: a new place every frame, written only after it stops.
        for (var i = 0; i < 20; i++) Frame(new WindowPlace(450, 975, 100 + i, 50, false));
        Assert.False(File.Exists(FilePath));
        for (var t = 0.0; t < SettingsKeeper.WindowSettle + 0.05; t += host.FrameTime) Frame(new WindowPlace(450, 975, 119, 50, false));
        Assert.Equal(((450, 975), (119, 50)), (OnDisk().WindowSize!.Value, OnDisk().WindowPosition!.Value));

        Frame(new WindowPlace(1280, 1024, 0, 0, true));
        Assert.True(OnDisk().FullScreen);
        Assert.Equal((450, 975), OnDisk().WindowSize);

        // Minimised: no size to keep. Out of range: held to what the file accepts.
        Frame(new WindowPlace(0, 0, 0, 0, false));
        Assert.True(OnDisk().FullScreen);
        keeper.Final(new WindowPlace(20000, 600, -300000, 5, false));
        Assert.Equal(new Settings { WindowSize = (Settings.MaxWindowSide, 600), WindowPosition = (-Settings.MaxWindowOffset, 5) }, OnDisk());
    }
}
