using Engine;
using UI;

/// <summary>The UI in the whole game: the press that starts a race, and the result panels' buttons that end it.</summary>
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
    float Now => Time.FrameCount * 0.01f;
    void At(float seconds) { while (Now < seconds - 0.005f) _host.Step(); }
    void Wait(float seconds) => At(Now + seconds);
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
        At(0.5f);
        _host.Tap(225, 300);
        Wait(1);
        var player = _host.FindWithTag("Player")!.Transform.Position;
        for (var i = 0; i < coins; i++) { Race.GainCoin(player); Wait(0.1f); }
        if (win) Race.RunWinStage(); else Race.Die();
        Wait(win ? 3 : 2.5f);
        Wait(0.25f + 0.55f); // the dimmer, then the panel's entrance
        Assert.Equal(win ? UIState.SucessLevel : UIState.FailLevel, Gui.guiActiveState);
    }

    // The success panel's rewarded button shows four times the race's coins and banks them; the normal button and
    // both failure buttons bank the race's coins once.
    [Theory]
    [InlineData(true, "ButtonRewarded", 20)]
    [InlineData(true, "ButtonNormal", 5)]
    [InlineData(false, "ButtonRewarded", 5)]
    [InlineData(false, "ButtonNormal", 5)]
    public void Each_button_banks_the_amount_it_offers_and_returns_to_the_main_menu_with_the_new_total_and_level(bool win, string button, int banked)
    {
        RaceWithCoins(5, win);
        Wait(2); // the normal button is in by 2 s
        TapOn((win ? "LevelSuccessSection/" : "LevelFailedSection/") + button);
        Assert.Equal(10 + banked, _host.Prefs.GetInt("coin"));
        Assert.Equal(win ? 4 : 3, _host.Prefs.GetInt("level"));
        Wait(1);
        Assert.Equal(UIState.MainMenu, Gui.guiActiveState);
        Assert.Equal((10 + banked).ToString(), Counter);
        var current = win ? 4 : 3;
        Assert.Equal("levelCurrent", Ui($"SafeArea/LevelsSection/LevelBox{current}").GetComponent<Image>()!.Sprite!.Name);
        Assert.False(Ui("LevelSuccessSection").ActiveSelf);
        Assert.False(Ui("LevelFailedSection").ActiveSelf);
        Assert.False(Ui("SafeArea/DIMBg").ActiveSelf);
    }

    string Counter => Ui("SafeArea/CollectibleSection/CollectibleText").GetComponent<Text>()!.Value;

    // The counter is the purse: in the race it counts on from the saved total, the panel does not count the race
    // a second time, and after the press it shows what the pressed button banked, never anything in between.
    [Theory]
    [InlineData(true, "ButtonRewarded", 20)]
    [InlineData(true, "ButtonNormal", 5)]
    [InlineData(false, "ButtonNormal", 5)]
    public void The_counter_only_ever_shows_the_saved_total_plus_what_the_race_will_bank(bool win, string button, int banked)
    {
        var seen = new List<int>();
        _host.BeforeFrame += () => { if (Race.state != SceneState.MainMenu || seen.Count > 0) seen.Add(int.Parse(Counter)); };
        RaceWithCoins(5, win);
        Wait(2);
        Assert.Equal("15", Counter);
        var onPanel = seen.Count;
        TapOn((win ? "LevelSuccessSection/" : "LevelFailedSection/") + button);
        Wait(2);
        Assert.Equal((10 + banked).ToString(), Counter);

        var race = seen.Take(onPanel).ToList();
        Assert.Equal(10, race[0]);
        Assert.All(race, n => Assert.InRange(n, 10, 15));
        Assert.Equal(race.OrderBy(n => n), race);
        var after = seen.Skip(onPanel).ToList();
        Assert.All(after, n => Assert.InRange(n, 15, 10 + banked));
        Assert.Equal(after.OrderBy(n => n), after);
    }

    // A touch can no longer restart an ended race, so an ended race whose panel was taken down (the test key H) or
    // whose request was dropped while the interface animated must get its panel again, or it could never be left.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_result_panel_taken_down_comes_back_and_still_ends_the_race(bool win)
    {
        RaceWithCoins(2, win);
        _host.PressKey(Key.H);
        Wait(1);
        var panel = win ? "LevelSuccessSection" : "LevelFailedSection";
        Assert.False(Ui(panel).ActiveSelf);
        Wait(2);
        Assert.Equal(win ? UIState.SucessLevel : UIState.FailLevel, Gui.guiActiveState);
        Wait(2);
        TapOn(panel + "/ButtonNormal");
        Assert.Equal(SceneState.MainMenu, Race.state);
        Assert.Equal(12, _host.Prefs.GetInt("coin"));
        Wait(3);
        Assert.Equal(UIState.MainMenu, Gui.guiActiveState);
        Assert.False(Ui(panel).ActiveSelf);
    }

    // Both failure buttons end the race alike, back on the menu with the same level ready at its start; their labels
    // must say no more than that: "OK" and "MENU" (a "RETRY" or "TRY AGAIN" that showed the menu read as a fault).
    [Theory]
    [InlineData("ButtonRewarded", "OK")]
    [InlineData("ButtonNormal", "MENU")]
    public void The_failure_buttons_say_what_they_do_the_same_level_waits_on_the_menu(string button, string label)
    {
        RaceWithCoins(0, win: false);
        Wait(2);
        Assert.Equal(label, Ui($"LevelFailedSection/{button}/Label").GetComponent<Text>()!.Value);
        TapOn("LevelFailedSection/" + button);
        Wait(1);
        Assert.Equal(UIState.MainMenu, Gui.guiActiveState);
        Assert.Equal(SceneState.MainMenu, Race.state);
        Assert.Equal("levelCurrent", Ui("SafeArea/LevelsSection/LevelBox3").GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal("Level1", Race.World!.Name); // level 3 is played on the first course
        Assert.Equal(0, _host.FindWithTag("Player")!.Transform.Position.Z, 0.1f);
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
        Assert.Equal(10 + 4 * 2, _host.Prefs.GetInt("coin")); // the rewarded press, four times the two coins
        Assert.Equal(4, _host.Prefs.GetInt("level"));
        Assert.Equal(1, _host.Prefs.GetInt("win_count"));
    }
}
