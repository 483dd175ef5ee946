/*
 * Drives the whole game in a headless host through simulated keys, pad, taps and focus changes,
 * and reads the result from the pause menu's objects and from static state such as Time, Pause,
 * AudioMixer and AppFlags. Because that state is static, the class sits in an xUnit collection,
 * whose tests do not run side by side. Most tests reach a known screen first, send one input, step
 * a frame so the game takes it up, and then assert. The replay test instead plays two complete
 * races in hosts of its own and compares how they end.
 */
using System.Numerics;
using Engine;
using UI;

/// <summary>
/// The pause: P, Escape, the pad's Start or the window losing its focus stop a race under the pause menu, and
/// nothing of the race moves until it resumes; Escape elsewhere asks before quitting; a paused race ends as it
/// would have without the pause.
/// </summary>
[Collection("Host")]
public sealed class PauseMenuTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so every case starts from a
    /// freshly started game, and Dispose ends it.
    /// </summary>
    readonly HeadlessHost _host = TestHost.Game();

    public void Dispose() => _host.Dispose();

    GUIManager Gui => _host.Get<GUIManager>()!;
    SceneManager Race => _host.Get<SceneManager>()!;
    PauseMenu Menu => _host.FindWithTag("GUIManager")!.Scene.FindComponent<PauseMenu>()!;
    Transform Overlay => _host.Find("PauseMenu")!.Transform.Find("Overlay")!;
    string Title => Overlay.Find("Title")!.SceneObject.GetComponent<Text>()!.Value;
    Vector3 PlayerAt => _host.FindWithTag("Player")!.Transform.Position;

    /// <summary>
    /// Taps the centre of the button's current screen rectangle. Callers assert straight after it
    /// without a Step of their own.
    /// </summary>
    void Click(string button)
    {
        var r = Overlay.Find(button)!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        _host.Tap(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>
    /// Waits for the settled main menu, then holds Up, which starts the race. The key is never
    /// released here, so the runner is still being driven when a test pauses.
    /// </summary>
    void Racing()
    {
        Assert.True(_host.RunUntil(() => Gui.guiActiveState == UIState.MainMenu, 3));
        _host.HoldKey(Key.Up);
        Assert.True(_host.RunUntil(() => Gui.guiActiveState == UIState.InGame, 3));
        _host.StepSeconds(0.5f);
    }

    [Theory]
    [InlineData("P")]
    [InlineData("Escape")]
    [InlineData("pad Start")]
    [InlineData("focus lost")]
    public void A_race_stops_under_the_pause_menu_and_nothing_moves_until_it_resumes(string how)
    {
        Racing();
        if (how == "P") _host.TapKey(Key.P);
        else if (how == "Escape") _host.PressKey(Key.Escape);
        else if (how == "pad Start") _host.PressPadButton(PadButton.Start);
        else _host.LoseFocus();
        _host.Step();
        Assert.True(Menu.IsOpen);
        Assert.True(Overlay.SceneObject.ActiveSelf);
        Assert.Equal("Paused", Title);
        // Taken after the pausing frame, so the values must stay exactly equal, not merely close.
        var (at, game, real, frames) = (PlayerAt, Time.GameTime, Time.RealTime, Time.FrameCount);
        _host.StepSeconds(1); // the up key is still held: nothing runs
        Assert.Equal(at, PlayerAt);
        // The frame count stands still too, although the host has stepped for a second: paused
        // steps are not counted in Time.
        Assert.Equal((game, real, frames), (Time.GameTime, Time.RealTime, Time.FrameCount));

        // A lost focus has no opposite input here, so the button resumes the race. The other three
        // inputs work as toggles.
        if (how == "focus lost") Click("ButtonResume");
        else
        {
            if (how == "P") _host.TapKey(Key.P);
            else if (how == "Escape") _host.PressKey(Key.Escape);
            else _host.PressPadButton(PadButton.Start);
            _host.Step();
        }
        Assert.False(Menu.IsOpen);
        _host.StepSeconds(0.2f);
        Assert.True(PlayerAt.Z > at.Z + 2, "the race did not go on");
    }

    [Fact]
    public void Escape_in_the_main_menu_asks_before_quitting_and_stops_the_menu_meanwhile()
    {
        Assert.True(_host.RunUntil(() => Gui.guiActiveState == UIState.MainMenu, 3));
        _host.PressKey(Key.Escape);
        _host.Step();
        Assert.True(Menu.AsksToQuit);
        Assert.Equal("Quit?", Title);
        Assert.False(Overlay.Find("ButtonSound")!.SceneObject.ActiveSelf);
        Assert.False(Overlay.Find("ButtonMusic")!.SceneObject.ActiveSelf);
        _host.HoldKey(Key.Up); // keys under the question start nothing
        _host.StepSeconds(0.5f);
        // Up is let go while the question is still open. Held any longer, it could start the race
        // once the menu runs again, as it does in Racing.
        _host.ReleaseKey(Key.Up);
        _host.Tap(225, 100); // nor does a press beside its buttons
        Assert.Equal(SceneState.MainMenu, Race.state);
        Assert.False(AppFlags.QuitRequested);

        _host.TapKey(Key.Escape); // Escape again: stay
        _host.Step();
        Assert.False(Menu.IsOpen);
        _host.TapKey(Key.Escape);
        _host.Step();
        Click("ButtonQuit");
        Assert.True(AppFlags.QuitRequested);
    }

    [Fact]
    public void The_sound_button_and_the_m_key_mute_alike_and_the_button_says_which()
    {
        Racing();
        _host.TapKey(Key.P);
        _host.Step();
        var label = Overlay.Find("ButtonSound")!.Find("Label")!.SceneObject.GetComponent<Text>()!;
        Assert.False(AudioMixer.Muted);
        Assert.Equal("Sound on", label.Value);
        Click("ButtonSound");
        Assert.True(AudioMixer.Muted);
        Assert.Equal("Sound off", label.Value);
        // M works while the race is stopped, and the label follows the mixer without a click on
        // the button.
        _host.PressKey(Key.M);
        _host.Step(2);
        Assert.False(AudioMixer.Muted);
        Assert.Equal("Sound on", label.Value);
        Assert.True(Menu.IsOpen);
    }

    [Fact]
    public void The_music_button_steps_the_musics_own_volume_down_to_off_and_back_leaving_the_sound_alone()
    {
        Racing();
        _host.TapKey(Key.P);
        _host.Step();
        var label = Overlay.Find("ButtonMusic")!.Find("Label")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal("Music 100%", label.Value);
        // Volume and label are recorded together after each click, so a label that lags behind its
        // volume fails. Three clicks make the full round from 100% back to 100%.
        var seen = new List<(float, string)>();
        for (var i = 0; i < 3; i++)
        {
            Click("ButtonMusic");
            seen.Add((AudioMixer.MusicVolume, label.Value));
        }
        Assert.Equal(new[] { (0.5f, "Music 50%"), (0f, "Music off"), (1f, "Music 100%") }, seen);
        Assert.False(AudioMixer.Muted);
        Assert.Equal(1f, AudioMixer.MasterVolume);
        Assert.True(Menu.IsOpen);
    }

    /// <summary>
    /// The steps are 1, 0.5 and 0. A value between them drops to the next lower step, so 0.7 gives
    /// 0.5 and 0.2 gives 0; only 0 goes back up to 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.7f, 0.5f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0f, 1f)]
    public void A_music_volume_between_the_steps_goes_to_the_next_one_down(float volume, float next) =>
        Assert.Equal(next, PauseMenu.NextMusicVolume(volume));

    [Fact]
    public void Losing_the_focus_outside_a_race_pauses_nothing()
    {
        Assert.True(_host.RunUntil(() => Gui.guiActiveState == UIState.MainMenu, 3));
        _host.LoseFocus();
        _host.Step();
        Assert.False(Menu.IsOpen);
        Assert.False(Pause.IsPaused);
    }

    /// <summary>
    /// Plays one seeded autoplay race and taps P on race frame pauseAt. The counter is raised
    /// before it is compared, so the first value tested is 1 and a pauseAt of 0 never pauses.
    /// </summary>
    static (SceneState End, Vector3 At, int Coins, int RaceFrames) AutoplayedRace(int pauseAt)
    {
        var options = TestHost.Options("Scenes/Main", seed: 7);
        options.Autoplay = true;
        options.AutoplayPlan = [true];
        using var host = new HeadlessHost(options);
        var race = host.Get<SceneManager>()!;
        var raceFrames = 0;
        var pausedFrames = 0;
        // The limit of 3600 counts only unpaused frames in the race, so time in the menu or under
        // the pause does not use it up.
        while (raceFrames < 60 * 60)
        {
            // The counter rises only while paused, and its 90th frame taps P again to resume.
            if (Pause.IsPaused && ++pausedFrames == 90) host.TapKey(Key.P);
            if (race.state == SceneState.InGame && !Pause.IsPaused && ++raceFrames == pauseAt) host.TapKey(Key.P);
            host.Step();
            if (race.state is SceneState.WinStage or SceneState.DeadStage) break;
        }
        // Proves that the pause really happened and lasted exactly 90 frames; without this, two
        // equal races would show nothing.
        Assert.Equal(pauseAt > 0 ? 90 : 0, pausedFrames);
        return (race.state, host.FindWithTag("Player")!.Transform.Position, race.CoinsThisRace, raceFrames);
    }

    [Fact]
    public void The_same_seed_with_a_pause_in_the_middle_ends_the_same_race()
    {
        var plain = AutoplayedRace(0);
        var paused = AutoplayedRace(400);
        // A race over by frame 400 would never reach the pause, so the comparison below needs a
        // longer one.
        Assert.True(plain.RaceFrames > 400, $"the race ended after {plain.RaceFrames} frames");
        Assert.Equal(plain, paused);
    }
}
