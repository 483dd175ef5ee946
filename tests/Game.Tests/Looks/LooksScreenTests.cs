/*
 * Drives the looks screen through taps, keys, pad buttons and typed text on a headless host, then
 * reads the result from the UI, the preferences and the runner. xUnit makes a new instance of the
 * class for each test, so each starts with its own host and 400 coins. Most tests first wait for
 * the main menu to settle, because the Looks button can only be used then. Ui resolves a path
 * below the LooksScreen object, and TextOf and TapOn build on it.
 */
using System.Numerics;
using Engine;
using UI;

/// <summary>The looks screen as a player meets it: opened from the menu, looks walked through, bought, worn, a name typed.</summary>
public sealed class LooksScreenTests : IDisposable
{
    readonly HeadlessHost _host;

    public LooksScreenTests()
    {
        _host = TestHost.Game(frameTime: 0.02f);
        // 400 lies between the prices of two looks used below: Tiger at 220 can be bought, Party
        // at 420 cannot.
        _host.Prefs.SetInt("coin", 400);
    }

    public void Dispose() => _host.Dispose();

    LooksScreen Screen => _host.Get<LooksScreen>()!;
    SceneManager Race => _host.Get<SceneManager>()!;
    GUIManager Gui => _host.Get<GUIManager>()!;
    /// <summary>
    /// Walks the path one name at a time from the LooksScreen's own transform, so paths start at
    /// "SafeArea". FindRequired is used so that a renamed element stops the test at the lookup.
    /// </summary>
    SceneObject Ui(string path)
    {
        var t = _host.Get<LooksScreen>()!.Transform;
        foreach (var name in path.Split('/')) t = t.FindRequired(name);
        return t.SceneObject;
    }
    string TextOf(string path) => Ui(path).GetComponent<Text>()!.Value;
    /// <summary>
    /// Taps the middle of the element's rectangle on the screen instead of calling its handler, so
    /// the press takes the same way through the input as a player's.
    /// </summary>
    void TapOn(string path)
    {
        var r = Ui(path).GetComponent<RectTransform>()!.ScreenRect;
        _host.Tap(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    void OpenFromTheMenu()
    {
        // Waits for both the button and the menu state, since either alone does not say that the
        // menu is ready for a press.
        Assert.True(_host.RunUntil(() => Ui("SafeArea/ButtonLooks").ActiveSelf && Gui.guiActiveState == UIState.MainMenu, 3), "the menu never settled with its Looks button");
        TapOn("SafeArea/ButtonLooks");
        Assert.True(Screen.IsOpen);
    }

    [Fact]
    public void The_looks_button_opens_the_screen_without_starting_a_race_and_back_returns_to_a_menu_that_does()
    {
        OpenFromTheMenu();
        _host.StepSeconds(1);
        Assert.Equal(SceneState.MainMenu, Race.state);
        // A press anywhere else on the screen, or the keys that start a race, start none while it is up.
        _host.Tap(225, 500);
        _host.TapKey(Key.Space);
        _host.StepSeconds(0.5f);
        Assert.Equal(SceneState.MainMenu, Race.state);
        var player = _host.FindWithTag("Player")!;
        // The rotation is taken as a baseline, and half a second later it must have changed.
        var before = player.Transform.Rotation;
        _host.StepSeconds(0.5f);
        Assert.NotEqual(before, player.Transform.Rotation); // the runner turns on its stand
        Assert.NotNull(_host.Find("LookStand"));

        TapOn("SafeArea/Screen/ButtonBack");
        _host.StepSeconds(1);
        Assert.False(Screen.IsOpen);
        // The stand exists only while the screen is up, and the runner must be turned back to face
        // down the course, whatever angle it had reached.
        Assert.Null(_host.Find("LookStand"));
        Assert.Equal(Quaternion.Identity, player.Transform.Rotation);
        Assert.True(player.Transform.FindRequired("NameLabel").SceneObject.ActiveSelf); // the name over the runner is back
        Assert.Equal(UIState.MainMenu, Gui.guiActiveState);
        // The same spot that started nothing while the screen was open. Now it must start the
        // race, which shows the closed screen no longer holds presses back.
        _host.Tap(225, 500);
        Assert.Equal(SceneState.InGame, Race.state);
    }

    [Fact]
    public void A_press_on_the_button_in_the_frame_the_menu_settles_is_the_buttons_not_a_race_start()
    {
        // Waits for the menu state alone, then expects the button to be active already and taps it
        // with no step in between. A button that appeared a frame later would leave this press to
        // start the race.
        Assert.True(_host.RunUntil(() => Gui.guiActiveState == UIState.MainMenu, 3));
        Assert.True(Ui("SafeArea/ButtonLooks").ActiveSelf);
        TapOn("SafeArea/ButtonLooks");
        Assert.Equal(SceneState.MainMenu, Race.state);
    }

    [Fact]
    public void The_keys_open_the_screen_through_the_focus_and_Escape_leaves_it_asking_no_quit()
    {
        Assert.True(_host.RunUntil(() => Ui("SafeArea/ButtonLooks").ActiveSelf && Gui.guiActiveState == UIState.MainMenu, 3));
        // The single steps between the keys give the focus a frame to move before Enter presses
        // whatever is ringed.
        _host.Step();
        _host.TapKey(Key.Tab);
        _host.Step();
        _host.TapKey(Key.Enter);
        _host.Step();
        Assert.True(Screen.IsOpen);
        Assert.Equal(SceneState.MainMenu, Race.state);
        _host.StepSeconds(0.2f);
        _host.TapKey(Key.Escape);
        _host.StepSeconds(0.3f);
        Assert.False(Screen.IsOpen);
        // Escape must be used up by the looks screen; if it reached the pause menu too, that would
        // be open now.
        Assert.False(_host.Get<PauseMenu>()!.IsOpen);
    }

    [Fact]
    public void The_pad_alone_opens_the_screen_walks_the_looks_and_goes_back()
    {
        Assert.True(_host.RunUntil(() => Ui("SafeArea/ButtonLooks").ActiveSelf && Gui.guiActiveState == UIState.MainMenu, 3));
        _host.ConnectPad();
        _host.Step();
        _host.PressPadButton(PadButton.RightShoulder); // the shoulder rings the Looks button (the D-pad steers here)
        _host.Step();
        _host.PressPadButton(PadButton.A);
        _host.Step();
        Assert.True(Screen.IsOpen);
        _host.Step();
        _host.PressPadButton(PadButton.Right); // on the screen the D-pad walks the buttons: from "<" to ">"
        _host.Step();
        _host.PressPadButton(PadButton.A);
        _host.Step();
        // The screen opened on look 0, so a single press of ">" shows look 1.
        Assert.Equal(1, Screen.Shown);
        _host.PressPadButton(PadButton.B);
        _host.StepSeconds(0.3f);
        Assert.False(Screen.IsOpen);
        // B closes the looks screen and, like Escape, must not open the pause menu as well.
        Assert.False(_host.Get<PauseMenu>()!.IsOpen);
        Assert.Equal(SceneState.MainMenu, Race.state);
    }

    [Fact]
    public void A_look_too_dear_shows_what_is_missing_and_takes_nothing_one_within_reach_is_bought_then_worn()
    {
        OpenFromTheMenu();
        // Party (the fifth look) costs 420: 20 more than the 400 held.
        for (var i = 0; i < 4; i++) TapOn("SafeArea/Screen/ButtonNext");
        // Four presses from look 0 lead to index 4, the same index OwnsSkin is asked about below.
        Assert.Equal("Party", TextOf("SafeArea/Screen/LookName"));
        Assert.Contains("20 more", TextOf("SafeArea/Screen/Price"));
        TapOn("SafeArea/Screen/ButtonAction");
        Assert.Equal(400, PlayerPreferences.Instance.coins);
        Assert.False(PlayerPreferences.Instance.OwnsSkin(4));

        // The keys reach the buttons through the focus: on Party it starts on "<" (Buy cannot be pressed).
        _host.StepSeconds(0.1f);
        Assert.Equal("ButtonPrevious", UIFocus.Ringed?.SceneObject.Name);
        // Two presses of "<" go from index 4 back to 2, which is Tiger. The step after each lets
        // one press finish before the next.
        _host.TapKey(Key.Enter);
        _host.Step();
        _host.TapKey(Key.Enter);
        _host.Step();
        Assert.Equal("Tiger", TextOf("SafeArea/Screen/LookName"));
        TapOn("SafeArea/Screen/ButtonAction");
        Assert.Equal(400 - 220, PlayerPreferences.Instance.coins);
        Assert.True(PlayerPreferences.Instance.OwnsSkin(2));
        Assert.Equal("Owned", TextOf("SafeArea/Screen/Price"));
        // The coin counter belongs to the menu's GUI, not to the looks screen, so this checks that
        // a purchase reaches it too: 400 - 220 = 180.
        Assert.Equal("180", Gui.Transform.FindRequired("SafeArea").FindRequired("CollectibleSection").FindRequired("CollectibleText").SceneObject.GetComponent<Text>()!.Value);
        Assert.Equal(0, PlayerPreferences.Instance.selectedSkinIndex); // bought, not yet worn
        // The same button as for buying: once the look is owned, a second press wears it.
        TapOn("SafeArea/Screen/ButtonAction");
        Assert.Equal(2, PlayerPreferences.Instance.selectedSkinIndex);
        Assert.Equal("Wearing", TextOf("SafeArea/Screen/ButtonAction/Label"));

        // Leaving the screen on another look dresses the runner back in the one worn, and the race shows it.
        TapOn("SafeArea/Screen/ButtonNext");
        TapOn("SafeArea/Screen/ButtonBack");
        _host.StepSeconds(1);
        var player = _host.FindWithTag("Player")!;
        // Back was pressed while the look after Tiger was on show, so finding Tiger here proves
        // that merely viewing a look does not keep it on.
        Assert.Equal("Tiger", LookOutfitter.LookOf(player)!.Name);
        _host.Tap(225, 500);
        Assert.Equal(SceneState.InGame, Race.state);
        Assert.Equal("Tiger", LookOutfitter.LookOf(_host.FindWithTag("Player")!)!.Name);
    }

    [Fact]
    public void A_typed_name_is_cleaned_saved_and_shown_over_the_runner()
    {
        OpenFromTheMenu();
        TapOn("SafeArea/Screen/ButtonName");
        Assert.True(TextInput.Capturing);
        _host.Type("", backspaces: 6); // "Player" gone
        _host.Step();
        // The control character is dropped and the rest cut to twelve characters, spaces included:
        // "Zoë the Migh".
        _host.Type("Zoë\u0007 the Mighty Runner");
        _host.Step();
        _host.TapKey(Key.M); // a letter typed is no mute key
        // Typing a letter gives both a key press and a character, so both are sent. The extra m
        // falls beyond the twelfth character and leaves the expected name as it is.
        _host.Type("m");
        _host.Step();
        Assert.False(AudioMixer.Muted);
        var shown = Screen.Shown;
        _host.TapKey(Key.Enter);
        _host.Step();
        // One more frame after the capture ends, in which a leftover Enter could still press the
        // focused button and change the look shown.
        _host.Step();
        Assert.False(TextInput.Capturing);
        Assert.Equal(shown, Screen.Shown); // the Enter that ended the name pressed no button as well
        Assert.Equal("Zoë the Migh", PlayerPreferences.Instance.GetPlayerName());
        // The name is checked in three places: the running preferences, the saved value and the
        // label over the runner. Updating one without the others would fail here.
        Assert.Equal("Zoë the Migh", _host.Prefs.GetString("player_name"));
        Assert.Equal("Zoë the Migh", _host.FindWithTag("Player")!.Transform.FindRequired("NameLabel").SceneObject.GetComponent<TextLabel>()!.Text);
    }
}
