using Engine;
using UI;

/// <summary>
/// Every button of every screen (the main menu's Looks, the looks screen, the pause menu, "Quit?", both result
/// panels) in reach of the keys alone and of the pad alone: the focus starts on the top button, the arrows (or Tab)
/// and the D-pad walk it (Tab and the shoulders only on the main menu, where the arrows steer), Enter and A press
/// the focused button and only it, Escape and B go back.
/// </summary>
[Collection("Host")]
public sealed class FocusWalkTests : IDisposable
{
    readonly HeadlessHost _host = TestHost.Game(frameTime: 0.02f);

    public void Dispose() => _host.Dispose();

    GUIManager Gui => _host.Get<GUIManager>()!;
    SceneManager Race => _host.Get<SceneManager>()!;
    PauseMenu Menu => _host.Find("PauseMenu")!.GetComponent<PauseMenu>()!;

    LooksScreen Looks => _host.Find("LooksScreen")!.GetComponent<LooksScreen>()!;

    Button ButtonOf(string screen, string name) => (screen switch
    {
        "success" => _host.Find("LevelSuccessSection")!.Transform,
        "failure" => _host.Find("LevelFailedSection")!.Transform,
        "menu" => _host.Find("LooksScreen")!.Transform.Find("SafeArea")!,
        "looks" or "looks-buy" => _host.Find("LooksScreen")!.Transform.Find("SafeArea")!.Find("Screen")!,
        _ => _host.Find("PauseMenu")!.Transform.Find("Overlay")!,
    }).Find(name)!.SceneObject.GetComponent<Button>()!;

    static readonly Dictionary<string, string[]> ScreenButtons = new()
    {
        ["menu"] = new[] { "ButtonLooks" },
        // The worn look's action has nothing to do, so it takes no focus; with coins and another look shown it buys.
        ["looks"] = new[] { "ButtonPrevious", "ButtonNext", "ButtonName", "ButtonBack" },
        ["looks-buy"] = new[] { "ButtonAction" },
        ["pause"] = new[] { "ButtonResume", "ButtonSound", "ButtonMusic", "ButtonPacing", "ButtonQuit" },
        ["quit"] = new[] { "ButtonResume", "ButtonQuit" },
        ["success"] = new[] { "ButtonRewarded", "ButtonNormal" },
        ["failure"] = new[] { "ButtonRewarded", "ButtonNormal" },
    };

    void Settled() => Assert.True(_host.RunUntil(() => Gui.guiActiveState == UIState.MainMenu, 3), "no main menu");

    void Racing()
    {
        Settled();
        _host.HoldKey(Key.Up);
        Assert.True(_host.RunUntil(() => Gui.guiActiveState == UIState.InGame, 3), "no race");
        _host.ReleaseKey(Key.Up);
        _host.Step();
    }

    // A key struck and let go before the frame; a pad button held for one frame and let go for the next.
    void Key1(Key key) { _host.TapKey(key); _host.Step(); }
    void Pad1(PadButton button) { _host.PressPadButton(button); _host.Step(2); }

    void Next(bool pad, int k, bool arrowsSteer = false)
    {
        // The keys walk with the arrows and with Tab alike, the pad with its D-pad and its shoulder; where the arrows
        // steer (the main menu), Tab and the shoulder alone.
        if (pad) Pad1(k % 2 == 0 && !arrowsSteer ? PadButton.Down : PadButton.RightShoulder);
        else Key1(k % 2 == 0 && !arrowsSteer ? Key.Down : Key.Tab);
    }

    void Confirm(bool pad) { if (pad) Pad1(PadButton.A); else Key1(Key.Enter); }
    void Back(bool pad) { if (pad) Pad1(PadButton.B); else Key1(Key.Escape); }

    /// <summary>Brings up a screen with the keys or the pad alone (the race is started and ended by the game itself).</summary>
    void Open(string screen, bool pad)
    {
        switch (screen)
        {
            case "pause":
                Racing();
                if (pad) Pad1(PadButton.Start); else Key1(Key.P);
                Assert.True(Menu.IsOpen && !Menu.AsksToQuit);
                break;
            case "quit":
                Settled();
                Back(pad);
                Assert.True(Menu.AsksToQuit);
                break;
            case "menu":
                Settled();
                _host.StepSeconds(0.5f);
                break;
            case "looks":
            case "looks-buy":
                if (screen == "looks-buy") _host.Prefs.SetInt("coin", 100_000);
                Settled();
                _host.StepSeconds(0.5f);
                Next(pad, 0, arrowsSteer: true);
                Confirm(pad);
                Assert.True(_host.RunUntil(() => ButtonOf("looks", "ButtonBack").SceneObject.ActiveInHierarchy, 2), "no looks screen");
                _host.StepSeconds(0.5f);
                if (screen == "looks-buy")
                {
                    // The next look, picked with the keys or the pad: one the coins can buy.
                    for (var k = 0; k < 6 && UIFocus.Ringed != ButtonOf("looks", "ButtonNext"); k++) Next(pad, 0);
                    Confirm(pad);
                    _host.Step(2);
                }
                break;
            case "success":
            case "failure":
                Racing();
                if (screen == "success") Race.RunWinStage(); else Race.Die();
                var state = screen == "success" ? UIState.SucessLevel : UIState.FailLevel;
                Assert.True(_host.RunUntil(() => Gui.guiActiveState == state, 5), "no panel");
                _host.StepSeconds(1.6f); // the normal button grows in from 1.5 s
                break;
        }
        _host.Step();
    }

    public static TheoryData<string, int, string, bool> Walks()
    {
        var data = new TheoryData<string, int, string, bool>();
        foreach (var pad in new[] { false, true })
        {
            foreach (var (screen, buttons) in ScreenButtons)
                for (var i = 0; i < buttons.Length; i++) data.Add(screen, i, buttons[i], pad);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Walks))]
    public void The_focus_walks_to_each_button_and_the_confirm_presses_that_one_alone(string screen, int steps, string button, bool pad)
    {
        Open(screen, pad);
        var pressed = new List<string>();
        var all = ScreenButtons[screen];
        foreach (var name in all) { var n = name; ButtonOf(screen, n).OnClick.AddListener(() => pressed.Add(n)); }
        var target = ButtonOf(screen, button);
        // The main menu's focus waits for Tab or a shoulder, so Enter and A keep starting the race there.
        var arrowsSteer = screen == "menu";
        if (arrowsSteer) { Assert.Null(UIFocus.Ringed); Next(pad, 0, arrowsSteer); }
        else if (screen != "looks-buy") Assert.Equal(ButtonOf(screen, all[0]), UIFocus.Ringed);   // a screen comes up on its first button
        if (screen == "looks-buy")
        {
            // Walked on from where the pick left it, round the end, to the action.
            for (var k = 0; k < 5 && UIFocus.Ringed != target; k++) Next(pad, k);
        }
        else for (var k = 0; k < steps; k++) Next(pad, k, arrowsSteer);
        Assert.Same(target, UIFocus.Ringed);
        var coins = _host.Prefs.GetInt("coin");

        var (muted, music) = (AudioMixer.Muted, AudioMixer.MusicVolume);
        Confirm(pad);
        Assert.Equal(new[] { button }, pressed);
        switch (screen, button)
        {
            case ("pause", "ButtonResume"): Assert.False(Menu.IsOpen); break;
            case ("pause", "ButtonSound"): Assert.NotEqual(muted, AudioMixer.Muted); Assert.True(Menu.IsOpen); break;
            case ("pause", "ButtonMusic"): Assert.NotEqual(music, AudioMixer.MusicVolume); Assert.True(Menu.IsOpen); break;
            case ("pause", "ButtonPacing"): Assert.Equal(PaceChoice.Monitor, FramePacing.Choice); Assert.True(Menu.IsOpen); break;
            case ("pause", "ButtonQuit"):
                // Quitting asks first, with Stay focused on top.
                Assert.True(Menu.AsksToQuit);
                Assert.False(AppFlags.QuitRequested);
                _host.Step();
                Assert.Same(ButtonOf("quit", "ButtonResume"), UIFocus.Ringed);
                break;
            case ("quit", "ButtonResume"): Assert.False(Menu.IsOpen); Assert.False(AppFlags.QuitRequested); break;
            case ("quit", "ButtonQuit"): Assert.True(AppFlags.QuitRequested); break;
            case ("menu", _):
                Assert.True(_host.RunUntil(() => ButtonOf("looks", "ButtonBack").SceneObject.ActiveInHierarchy, 2), "no looks screen");
                Assert.Equal(SceneState.MainMenu, Race.state);
                break;
            case ("looks", "ButtonBack"):
                Assert.True(_host.RunUntil(() => !ButtonOf("looks", "ButtonBack").SceneObject.ActiveInHierarchy, 2), "the looks screen stayed");
                Assert.Equal(SceneState.MainMenu, Race.state);
                break;
            case ("looks-buy", _):
                Assert.True(_host.Prefs.GetInt("coin") < coins, "the action bought nothing");
                Assert.Equal(SceneState.MainMenu, Race.state);
                break;
            case ("looks", _):
                // The screen's other buttons act on it and leave it up; no race starts under it.
                _host.Step(3);
                Assert.True(ButtonOf("looks", "ButtonBack").SceneObject.ActiveInHierarchy);
                Assert.Equal(SceneState.MainMenu, Race.state);
                break;
            default:
                // A result button ends the race once and goes back to the main menu; no tap reaches the game.
                Assert.True(_host.RunUntil(() => Gui.guiActiveState == UIState.MainMenu, 3));
                Assert.Equal(SceneState.MainMenu, Race.state);
                Assert.Null(UIFocus.Ringed);
                break;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_walk_goes_round_both_ends_and_shift_tab_or_up_walks_back(bool pad)
    {
        Open("pause", pad);
        if (pad) Pad1(PadButton.Up); else { _host.HoldKey(Key.LeftShift); Key1(Key.Tab); _host.ReleaseKey(Key.LeftShift); }
        Assert.Same(ButtonOf("pause", "ButtonQuit"), UIFocus.Ringed);
        if (pad) Pad1(PadButton.Down); else Key1(Key.Down);
        Assert.Same(ButtonOf("pause", "ButtonResume"), UIFocus.Ringed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_leaves_each_screen_for_the_one_it_came_from(bool pad)
    {
        // The pause menu goes back to the race.
        Open("pause", pad);
        Back(pad);
        Assert.False(Menu.IsOpen);
        Assert.Equal(SceneState.InGame, Race.state);

        // "Quit?" asked from the pause menu goes back to it, with the focus on Quit where it was.
        if (pad) Pad1(PadButton.Start); else Key1(Key.P);
        for (var k = 0; k < 4; k++) Next(pad, k);
        Confirm(pad);
        Assert.True(Menu.AsksToQuit);
        Back(pad);
        Assert.True(Menu.IsOpen && !Menu.AsksToQuit);
        Assert.Same(ButtonOf("pause", "ButtonQuit"), UIFocus.Ringed);
        Back(pad);
        Assert.False(Menu.IsOpen);

        // A result panel has no way back of its own: back asks "Quit?", and back again stays on the panel.
        Race.Die();
        Assert.True(_host.RunUntil(() => Gui.guiActiveState == UIState.FailLevel, 5));
        _host.Step();
        Back(pad);
        Assert.True(Menu.AsksToQuit);
        Back(pad);
        Assert.False(Menu.IsOpen);
        Assert.Same(ButtonOf("failure", "ButtonRewarded"), UIFocus.Ringed);
        Assert.False(AppFlags.QuitRequested);
    }

    [Fact]
    public void Keys_struck_in_one_frame_each_act_in_their_order()
    {
        // Four Downs before one frame walk four buttons, from Resume to Quit.
        Open("pause", pad: false);
        for (var k = 0; k < 4; k++) _host.TapKey(Key.Down);
        _host.Step();
        Assert.Same(ButtonOf("pause", "ButtonQuit"), UIFocus.Ringed);

        // Up then Enter in one frame presses the button the Up reached: Pacing, and the menu stays up.
        var pacing = FramePacing.Choice;
        _host.TapKey(Key.Up);
        _host.TapKey(Key.Enter);
        _host.Step();
        Assert.NotEqual(pacing, FramePacing.Choice);
        Assert.True(Menu.IsOpen && !Menu.AsksToQuit);
    }

    [Theory]
    [InlineData(new[] { Key.Down, Key.Enter }, true)]
    [InlineData(new[] { Key.Enter, Key.Down }, false)]
    public void Down_and_enter_in_one_frame_on_quit_press_the_button_the_focus_is_on_then(Key[] keys, bool quits)
    {
        Open("quit", pad: false);
        foreach (var key in keys) _host.TapKey(key);
        _host.Step();
        Assert.Equal(quits, AppFlags.QuitRequested);
        // Enter first pressed Stay and closed the dialog: the Down after it had nothing left to walk.
        Assert.Equal(quits, Menu.IsOpen);
    }

    [Fact]
    public void The_pad_alone_quits_from_the_main_menu()
    {
        Settled();
        Pad1(PadButton.B);
        Assert.True(Menu.AsksToQuit);
        _host.Step();
        Pad1(PadButton.Down);
        Pad1(PadButton.A);
        Assert.True(AppFlags.QuitRequested);
    }

    [Fact]
    public void The_focus_ring_is_drawn_round_the_focused_button_and_follows_it()
    {
        Open("quit", pad: false);
        Rect Ring()
        {
            // The ring's bright bars, as the canvas drew them into the frame's list.
            var bars = _host.Context.DrawList.Quads.Where(q => q.Sprite == null && q.Color.R == 1f && q.Color.B < 0.5f).ToList();
            Assert.Equal(4, bars.Count);
            var minX = bars.Min(q => q.Center.X - q.Size.X / 2); var maxX = bars.Max(q => q.Center.X + q.Size.X / 2);
            var minY = bars.Min(q => q.Center.Y - q.Size.Y / 2); var maxY = bars.Max(q => q.Center.Y + q.Size.Y / 2);
            return new Rect(minX, minY, maxX - minX, maxY - minY);
        }
        bool Around(Rect ring, string name)
        {
            var r = ButtonOf("quit", name).GetComponent<RectTransform>()!.ScreenRect;
            var c = Canvas.ScreenToRender(new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
            return ring.Contains(c.X, c.Y) && ring.Width > Canvas.ScreenToRender(new System.Numerics.Vector2(r.Width, 0)).X;
        }
        Assert.True(Around(Ring(), "ButtonResume"));
        Key1(Key.Down);
        Assert.True(Around(Ring(), "ButtonQuit"));
        Assert.False(Around(Ring(), "ButtonResume"));
    }
}
