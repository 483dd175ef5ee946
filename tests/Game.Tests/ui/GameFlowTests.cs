/*
 * Steps a headless host in frames of 0.01 s, taps it at screen positions and reads the outcome
 * from the interface, the race and the saved preferences. Every test starts from a save of 10
 * coins at level 3. At runs to an absolute game time and Wait runs on from the present one, both
 * counted in frames. RaceWithCoins takes a race as far as its result panel, from where the button
 * tests carry on.
 */
using Engine;
using UI;

/// <summary>The UI in the whole game: the press that starts a race, and the result panels' buttons that end it.</summary>
[Collection("Host")]
public sealed class GameFlowTests : IDisposable
{
    readonly HeadlessHost _host;

    public GameFlowTests()
    {
        _host = TestHost.Game(frameTime: 0.01f);
        _host.Prefs.SetInt("coin", 10);
        _host.Prefs.SetInt("level", 3);
    }

    public void Dispose() => _host.Dispose();

    GUIManager Gui => _host.FindWithTag("GUIManager")!.GetComponent<GUIManager>()!;
    SceneManager Race => _host.FindWithTag("SceneManager")!.GetComponent<SceneManager>()!;
    /// <summary>
    /// The factor must equal the frameTime given to the host in the constructor.
    /// </summary>
    float Now => Time.FrameCount * 0.01f;
    /// <summary>
    /// The half-frame margin absorbs float rounding: At(0.3f) stops at frame 30, since 0.30 is no
    /// longer below 0.295. A time already past runs no frame.
    /// </summary>
    void At(float seconds) { while (Now < seconds - 0.005f) _host.Step(); }
    void Wait(float seconds) => At(Now + seconds);
    /// <summary>
    /// Walks down one name at a time from the GUI manager; a wrong name ends in a null reference.
    /// It also reaches inactive objects, which the ActiveSelf checks rely on.
    /// </summary>
    SceneObject Ui(string path)
    {
        var t = _host.FindWithTag("GUIManager")!.Transform;
        foreach (var name in path.Split('/')) t = t.Find(name)!;
        return t.SceneObject;
    }
    void TapOn(string path)
    {
        var r = Ui(path).GetComponent<RectTransform>()!.ScreenRect;
        _host.Tap(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    // The race controller asks for the main menu without the delay: it settles 0.1 s + 0.25 s after the start.
    [Fact]
    public void A_press_starts_the_race_only_once_the_main_menu_has_settled()
    {
        // Still short of the 0.35 s at which the menu settles, so this tap must be ignored; the
        // one after 0.39 s must count.
        At(0.3f);
        _host.Tap(225, 300);
        Assert.Equal(SceneState.MainMenu, Race.state);
        At(0.33f);
        Assert.Equal(UIState.Preload, Gui.guiActiveState);
        At(0.39f);
        Assert.Equal(UIState.MainMenu, Gui.guiActiveState);
        _host.Tap(225, 300);
        Assert.Equal(SceneState.InGame, Race.state);
        Assert.Equal(100, Gui.LevelProgressBar.MaxValue);
        Wait(1);
        Assert.Equal(UIState.InGame, Gui.guiActiveState);
        Assert.StartsWith("<size=55>", Ui("SafeArea/CurrentLevelProgress/RaceTypeLevelText").GetComponent<Text>()!.Value);
    }

    void RaceWithCoins(int coins, bool win)
    {
        // Past the settling time, otherwise the tap would not start the race.
        At(0.5f);
        _host.Tap(225, 300);
        Wait(1);
        var player = _host.FindWithTag("Player")!.Transform.Position;
        for (var i = 0; i < coins; i++) { Race.GainCoin(player); Wait(0.1f); }
        // Ends the race directly instead of running the course, so the result does not depend on
        // steering.
        if (win) Race.RunWinStage(); else Race.Die();
        // A win takes longer to bring up its panel: 3.8 s in all with the next wait, against 3.3 s
        // after a death.
        Wait(win ? 3 : 2.5f);
        Wait(0.25f + 0.55f); // the dimmer, then the panel's entrance
        Assert.Equal(win ? UIState.SucessLevel : UIState.FailLevel, Gui.guiActiveState);
    }

    [Theory]
    [InlineData(true, "ButtonRewarded")]
    [InlineData(true, "ButtonNormal")]
    [InlineData(false, "ButtonRewarded")]
    [InlineData(false, "ButtonNormal")]
    public void Either_button_banks_the_races_coins_and_returns_to_the_main_menu_with_the_new_total_and_level(bool win, string button)
    {
        RaceWithCoins(5, win);
        Wait(2); // the normal button is in by 2 s
        TapOn((win ? "LevelSuccessSection/" : "LevelFailedSection/") + button);
        // The 10 coins saved at set-up plus the 5 gathered. Only a win moves the level on, from 3
        // to 4.
        Assert.Equal(15, _host.Prefs.GetInt("coin"));
        Assert.Equal(win ? 4 : 3, _host.Prefs.GetInt("level"));
        Wait(1);
        Assert.Equal(UIState.MainMenu, Gui.guiActiveState);
        Assert.Equal("15", Ui("SafeArea/CollectibleSection/CollectibleText").GetComponent<Text>()!.Value);
        var current = win ? 4 : 3;
        Assert.Equal("levelCurrent", Ui($"SafeArea/LevelsSection/LevelBox{current}").GetComponent<Image>()!.Sprite!.Name);
        Assert.False(Ui("LevelSuccessSection").ActiveSelf);
        Assert.False(Ui("LevelFailedSection").ActiveSelf);
        Assert.False(Ui("SafeArea/DIMBg").ActiveSelf);
    }

    [Fact]
    public void Only_the_first_press_of_a_panel_counts()
    {
        RaceWithCoins(2, win: true);
        Wait(2);
        TapOn("LevelSuccessSection/ButtonRewarded");
        TapOn("LevelSuccessSection/ButtonNormal");
        TapOn("LevelSuccessSection/ButtonRewarded");
        Wait(1);
        // One counted press gives 10 + 2 coins, level 4 and one win; a repeat that counted would
        // push at least one of these higher.
        Assert.Equal(12, _host.Prefs.GetInt("coin"));
        Assert.Equal(4, _host.Prefs.GetInt("level"));
        Assert.Equal(1, _host.Prefs.GetInt("win_count"));
    }
}
