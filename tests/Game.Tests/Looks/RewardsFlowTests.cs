/*
 * Plays the whole game in a headless host, with simulated taps and stepped time, and checks what a
 * won or lost race does to keys, chest, coins and the stored level. A test first writes the prefs
 * it needs, then Race_ waits for the menu, starts a race and ends it, and Press taps the button of
 * the result panel. Race_ begins by waiting for the main menu, so a Press has to come between two
 * races. Rewards.Shown is read while the panel is up, and the prefs after the press. One further
 * test compares the opponents' colours with a player's look.
 */
using Engine;
using UI;

/// <summary>The keys and the chest in the whole game: won in a race, shown on its panel, banked with the level's advance.</summary>
public sealed class RewardsFlowTests : IDisposable
{
    readonly HeadlessHost _host;

    public RewardsFlowTests()
    {
        _host = TestHost.Game(frameTime: 0.02f);
        // A balance above zero, so that the sums below show rewards being added to it and not
        // replacing it.
        _host.Prefs.SetInt("coin", 10);
    }

    public void Dispose() => _host.Dispose();

    SceneManager Race => _host.Get<SceneManager>()!;
    GUIManager Gui => _host.Get<GUIManager>()!;
    RaceRewards Rewards => _host.Get<RaceRewards>()!;

    /// <summary>
    /// Taps the middle of the element's screen rectangle: one at X 100 with a width of 50 is tapped
    /// at X 125.
    /// </summary>
    void Tap(Transform t)
    {
        var r = t.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        _host.Tap(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>
    /// Waits for the player as well as the menu state, since the tests read the race's objects
    /// right after this.
    /// </summary>
    void Settle() => Assert.True(_host.RunUntil(() => Gui.guiActiveState == UIState.MainMenu && Race.Player != null, 3));

    /// <summary>
    /// Ends the race by calling RunWinStage or Die directly, so the outcome doesn't depend on how
    /// the player runs. It returns once the matching panel is up.
    /// </summary>
    void Race_(bool win)
    {
        Settle();
        _host.Tap(225, 500);
        Assert.Equal(SceneState.InGame, Race.state);
        _host.StepSeconds(1);
        if (win) Race.RunWinStage(); else Race.Die();
        Assert.True(_host.RunUntil(() => Gui.guiActiveState == (win ? UIState.SucessLevel : UIState.FailLevel), 6));
    }

    /// <summary>
    /// The flag must match that of the Race_ call before it, as it picks the panel whose button is
    /// looked up.
    /// </summary>
    void Press(bool win)
    {
        _host.StepSeconds(2);
        Tap(Gui.Transform.FindRequired(win ? "LevelSuccessSection" : "LevelFailedSection").FindRequired("ButtonNormal"));
    }

    [Fact]
    public void A_key_level_won_at_the_first_try_wins_its_key_one_won_after_a_loss_does_not()
    {
        _host.Prefs.SetInt("level", 2);
        Race_(win: true);
        Assert.True(Rewards.Shown!.KeyWon);
        Press(win: true);
        Assert.Equal(1, PlayerPreferences.Instance.GetBlockKeys(3));
        Assert.Equal(3, _host.Prefs.GetInt("level"));

        Race_(win: false); // level 3 is no key level; level 4 lost once, then won
        Press(win: false);
        // Jumps to level 4 without winning level 3.
        _host.Prefs.SetInt("level", 4);
        Race_(win: false);
        Press(win: false);
        Race_(win: true);
        Assert.False(Rewards.Shown!.KeyWon);
        Press(win: true);
        // Still the one key from level 2: the win on level 4 came after a loss and added none.
        Assert.Equal(1, PlayerPreferences.Instance.GetBlockKeys(5));
    }

    [Fact]
    public void The_boss_level_says_so_opens_the_chest_on_its_panel_and_banks_the_reward_once_with_the_advance()
    {
        _host.Prefs.SetInt("level", 5);
        _host.Prefs.SetInt("block_keys", 1);
        _host.Prefs.SetInt("keys_block", 0);
        Settle();
        Assert.True(Rewards.Transform.FindRequired("SafeArea").FindRequired("BossBanner").SceneObject.ActiveSelf);
        Assert.Equal("1/2", Rewards.Transform.FindRequired("SafeArea").FindRequired("StripKeys").FindRequired("Count").SceneObject.GetComponent<Text>()!.Value);
        Race_(win: true);
        Assert.Equal("BOSS LEVEL!", Gui.Transform.FindRequired("PopUpText").SceneObject.GetComponent<Text>()!.Value); // said at the start
        var shown = Rewards.Shown!;
        Assert.True(shown.OpensChest);
        Assert.Equal(90, shown.ChestCoins);
        _host.StepSeconds(1.5f);
        Assert.True(Rewards.ChestOpened);
        // Read before the press, which moves the game on to the next level.
        var place = shown.PlaceBonus;
        var raceCoins = Race.CoinsThisRace;
        Press(win: true);
        // The level's advance and the rewards are written in the same frame, so the one save at its end holds both.
        Assert.Equal(6, _host.Prefs.GetInt("level"));
        Assert.Equal(10 + raceCoins + place + 90, _host.Prefs.GetInt("coin"));
        Assert.Null(_host.Get<LevelManager>()!.WonRewards);
        _host.StepSeconds(1);
        // A second later the balance is the same, so the reward was not paid again.
        Assert.Equal(10 + raceCoins + place + 90, _host.Prefs.GetInt("coin"));
        // One key was held going into level 5; the count for level 6 is 0.
        Assert.Equal(0, PlayerPreferences.Instance.GetBlockKeys(6));
    }

    [Fact]
    public void The_failure_panel_of_a_boss_level_names_it()
    {
        _host.Prefs.SetInt("level", 10);
        Race_(win: false);
        Assert.True(Rewards.Transform.FindRequired("FailBoss").SceneObject.ActiveSelf);
        Press(win: false);
        Assert.False(PlayerPreferences.Instance.IsFirstTry(10));
    }

    [Fact]
    public void No_opponent_runs_in_the_colour_of_the_players_look()
    {
        // The third opponent of each course is dressed in blue; a blue look would be worn by it too.
        var blue = Looks.All[0] with { Body = new Color(0.24f, 0.48f, 1f) };
        Settle();
        var opponents = Race.enemies;
        // Makes sure there is a clash to resolve; without one the check after KeepApartFrom would
        // prove nothing.
        Assert.Contains(opponents, o => OpponentColours.Distance(o.GetComponent<RendererTint>()!.Color, blue.Body) < OpponentColours.TooClose);
        OpponentColours.KeepApartFrom(blue, opponents);
        Assert.All(opponents, o => Assert.True(OpponentColours.Distance(o.GetComponent<RendererTint>()!.Color, blue.Body) >= OpponentColours.TooClose));
        Assert.All(opponents, o => Assert.Null(LookOutfitter.LookOf(o)));
    }
}
