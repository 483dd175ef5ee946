using Engine;
using UI;

public sealed class UIStateMachineTests
{
    // The UI's own start asks with the delay (0.25 s); the race controller's start asks again without (0.1 s).
    // The strip then takes 0.25 s to fade in.
    [Theory]
    [InlineData(false, 0.50f)]
    [InlineData(true, 0.35f)]
    public void The_main_menu_settles_when_the_strip_has_faded_in_and_not_before(bool secondStartRequest, float settles)
    {
        using var ui = new UIScene(savedLevel: 3, savedCoins: 42, secondStartRequest: secondStartRequest);
        ui.At(settles - 0.03f);
        Assert.Equal(UIState.Preload, ui.Gui.guiActiveState);
        ui.At(settles + 0.03f);
        Assert.Equal(UIState.MainMenu, ui.Gui.guiActiveState);

        ui.At(1.5f);
        Assert.True(ui.Active("SafeArea/LevelsSection"));
        Assert.True(ui.Active("SafeArea/ControllerSection"));
        Assert.True(ui.Active("SafeArea/CollectibleSection"));
        Assert.Equal("42", ui.Counter.Value);
        Assert.Equal(1, ui.Counter.Color.A);
        Assert.Equal(3, ui.Gui.CurrentLevel);
    }

    [Fact]
    public void A_request_while_the_strip_fades_in_is_dropped()
    {
        using var ui = new UIScene();
        ui.At(0.4f); // the strip opened at 0.25 s and is fading in
        ui.Host.PressKey(Key.H);
        ui.At(1.5f);
        Assert.Equal(UIState.MainMenu, ui.Gui.guiActiveState);
        Assert.True(ui.Active("SafeArea/LevelsSection"));
        Assert.False(ui.Active("SafeArea/CurrentLevelProgress"));
    }

    [Fact]
    public void The_race_settles_when_the_place_has_faded_in_and_the_main_menu_stays_settled_until_then()
    {
        using var ui = new UIScene(savedCoins: 9).Settled();
        var asked = ui.Now;
        ui.Host.PressKey(Key.H);
        ui.At(asked + 0.25f + 0.55f - 0.03f);
        Assert.Equal(UIState.MainMenu, ui.Gui.guiActiveState);
        Assert.Equal("9", ui.Counter.Value); // the race counts on from the saved total
        ui.At(asked + 0.25f + 0.55f + 0.04f);
        Assert.Equal(UIState.InGame, ui.Gui.guiActiveState);
        Assert.False(ui.Active("SafeArea/LevelsSection"));
        Assert.False(ui.Active("SafeArea/ControllerSection"));
        Assert.True(ui.Active("SafeArea/CurrentLevelProgress"));
        Assert.True(ui.Active("SafeArea/CollectibleSection"));

        ui.Host.PressKey(Key.G);
        ui.Wait(1);
        Assert.Equal(UIState.MainMenu, ui.Gui.guiActiveState);
        Assert.Equal("9", ui.Counter.Value);
        Assert.False(ui.Active("SafeArea/CurrentLevelProgress"));
        Assert.True(ui.Active("SafeArea/LevelsSection"));
    }

    // G in a race brings the strip up over it; when the race's panel later asks for the main menu again, the strip
    // is still up, and only its opening settles the menu.
    [Fact]
    public void The_main_menu_asked_for_while_the_strip_is_still_up_from_a_G_in_the_race_settles_on_the_new_level()
    {
        using var ui = new UIScene(savedLevel: 3).Racing();
        ui.Host.PressKey(Key.G);
        ui.Wait(1);
        ui.Gui.SetUIState(UIState.SucessLevel, true, 0, 1);
        ui.Wait(1);
        Assert.Equal(UIState.SucessLevel, ui.Gui.guiActiveState);

        ui.Host.Prefs.SetInt("level", 4);
        ui.Gui.SetUIState(UIState.MainMenu, true, 0, 1); // what the panel's button asks for once the race is over
        ui.Wait(1);

        Assert.Equal(UIState.MainMenu, ui.Gui.guiActiveState);
        Assert.Equal("levelCurrent", ui.Image("SafeArea/LevelsSection/LevelBox4").Sprite!.Name);
        Assert.False(ui.Active("LevelSuccessSection"));
    }

    [Fact]
    public void Preload_is_refused_with_the_uiState_error_after_the_saved_values_were_read()
    {
        using var ui = new UIScene().Settled();
        ui.Host.Prefs.SetInt("level", 7);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => ui.Gui.SetUIState(UIState.Preload, true, 0, 1));
        Assert.Equal("uiState", e.ParamName);
        Assert.Equal(7, ui.Gui.CurrentLevel);
        ui.Wait(1);
        Assert.Equal(UIState.MainMenu, ui.Gui.guiActiveState);
        Assert.True(ui.Active("SafeArea/LevelsSection"));
    }

    [Fact]
    public void The_J_key_pops_a_cheer_in_light_green()
    {
        using var ui = new UIScene().Settled();
        ui.Host.PressKey(Key.J);
        ui.Wait(0.6f);
        var pop = ui.Text("PopUpText");
        Assert.Contains(pop.Value, new[] { "Great!", "Awesome!", "Perfect!", "Success!" });
        Assert.Equal(Color.TryParseHtml("#88FF00", out var green) ? green : default, pop.Color);
    }
}
