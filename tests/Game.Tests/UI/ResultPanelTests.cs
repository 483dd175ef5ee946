/*
 * Follows the success and failure panels through their timeline: the dimmer, the panel 0.25 s
 * later, the entrance of its buttons, and the closing. Tests call SetUIState from a settled race,
 * move the clock with At or Wait, and read scales, alphas and active flags between the steps. The
 * G test key closes a panel by asking for the main menu. Times are checked a few hundredths of a
 * second to either side of a change, so altering a tween's length or delay breaks these tests.
 */
using System.Numerics;
using Engine;
using UI;

public sealed class ResultPanelTests
{
    /// <summary>
    /// The trailing slash lets child names be appended directly; it is trimmed off where the panel
    /// itself is meant.
    /// </summary>
    const string Success = "LevelSuccessSection/";
    const string Failed = "LevelFailedSection/";

    static float Scale(UIScene ui, string path) => ui.Path(path).Transform.LocalScale.X;

    [Theory]
    [InlineData(UIState.SucessLevel, Success)]
    [InlineData(UIState.FailLevel, Failed)]
    public void The_dimmer_then_the_panel_come_in_and_the_buttons_are_armed_at_the_end_of_the_entrance(UIState state, string panel)
    {
        using var ui = new UIScene().Racing();
        // Later times count from this request. The panel opens at 0.25 s, which is why that figure
        // is added to each time inside the panel.
        var t0 = ui.Now;
        ui.Gui.SetUIState(state, true, 7, 1);
        Assert.True(ui.Active("SafeArea/DIMBg"));
        ui.At(t0 + 0.2f);
        Assert.False(ui.Active(panel.TrimEnd('/')));
        ui.At(t0 + 0.27f);
        Assert.Equal(0.5f, ui.Image("SafeArea/DIMBg").Color.A);
        Assert.True(ui.Active(panel.TrimEnd('/')));

        // The rewarded button pops in over 0.25 s, then pulses between 0.75 and 0.8.
        ui.At(t0 + 0.25f + 0.27f);
        Assert.InRange(Scale(ui, panel + "ButtonRewarded"), 0.75f, 0.751f);
        ui.At(t0 + 0.25f + 0.47f);
        // The state changes only when the entrance ends, about 0.5 s after the panel opens: not
        // yet at 0.47 s, done by 0.53 s.
        Assert.NotEqual(state, ui.Gui.guiActiveState);
        ui.At(t0 + 0.25f + 0.53f);
        Assert.Equal(state, ui.Gui.guiActiveState);
        Assert.Equal(1, ui.Image(panel + "ButtonBg").Color.A);
        Assert.Equal(1, ui.Image(panel + "TitleBg").Color.A);

        // The normal button waits 1.5 s, then grows to 0.65 over half a second.
        ui.At(t0 + 0.25f + 1.49f);
        Assert.Equal(0, Scale(ui, panel + "ButtonNormal"));
        ui.At(t0 + 0.25f + 2.02f);
        Assert.Equal(0.65f, Scale(ui, panel + "ButtonNormal"));
        // Sixty frames of 0.01 s watch 0.6 s of the pulse, which must stay within its bounds and
        // still be running afterwards.
        for (var i = 0; i < 60; i++)
        {
            ui.Host.Step();
            Assert.InRange(Scale(ui, panel + "ButtonRewarded"), 0.75f, 0.8f);
        }
        Assert.True(Tweens.IsTweening(ui.Path(panel + "ButtonRewarded").Transform));
    }

    [Fact]
    public void The_titles_are_cheers_on_success_and_consolation_on_failure()
    {
        using var ui = new UIScene().Racing();
        ui.Gui.SetUIState(UIState.FailLevel, true, 0, 1);
        ui.Wait(1);
        Assert.Contains(ui.Text(Failed + "TitleText").Value, new[] { "Unlucky", "Failed", "Try Again" });
        ui.Host.PressKey(Key.G);
        // A full second lets the dimmer fade out; a panel asked for during that fade would be
        // dropped.
        ui.Wait(1);
        ui.Gui.SetUIState(UIState.SucessLevel, true, 0, 1);
        ui.Wait(1);
        Assert.Contains(ui.Text(Success + "TitleText").Value, new[] { "Great!", "Awesome!", "Perfect!", "Success!" });
    }

    /// <summary>
    /// The normal button offers coins times multiplier, and the rewarded one four times that: 30
    /// coins at 2x give 60, or 240 at 8x. The earned amount drops the fraction, so 2.5 coins at 3x
    /// show 7.5 on the button but 7 in the count.
    /// </summary>
    [Theory]
    [InlineData(30, 2, "2x", "60", "8x", "240", 60)]
    [InlineData(7, 1, "1x", "7", "4x", "28", 7)]
    [InlineData(0, 1, "1x", "0", "4x", "0", 0)]
    [InlineData(2.5f, 3, "3x", "7.5", "12x", "30", 7)]
    public void The_success_panel_shows_the_earnings_and_what_each_button_offers(float coins, float multiplier,
        string normalX, string normalAmount, string rewardedX, string rewardedAmount, int earned)
    {
        using var ui = new UIScene().Racing();
        ui.Gui.SetUIState(UIState.SucessLevel, true, coins, multiplier);
        // Just after the panel opens at 0.25 s, so the texts must be filled in by its opening. The
        // earned amount is read later, once it has counted up.
        ui.Wait(0.26f);
        Assert.Equal(multiplier + "x", ui.Text(Success + "MultiplierAmountText").Value);
        Assert.Equal(normalX, ui.Text(Success + "ButtonNormal/NormalMultiplierAmountText").Value);
        Assert.Equal(normalAmount, ui.Text(Success + "ButtonNormal/EarnedAmountTextButtonNormal").Value);
        Assert.Equal(rewardedX, ui.Text(Success + "ButtonRewarded/RewardedMultiplierAmountText").Value);
        Assert.Equal(rewardedAmount, ui.Text(Success + "ButtonRewarded/EarnedAmountTextButtonRewarded").Value);
        ui.Wait(0.8f);
        Assert.Equal(earned.ToString(), ui.Text(Success + "EarnedAmountText").Value);
    }

    [Fact]
    public void The_panel_counts_the_earnings_up_beside_its_coin_but_does_not_count_them_into_the_counter_again()
    {
        using var ui = new UIScene().Racing();
        // If the panel added its 1234 to this total, the counter would end at 2473 instead of
        // staying at 1239.
        ui.Gui.ResetCoinNumerator(1239); // the race's coins counted in as they were picked up
        var t0 = ui.Now;
        ui.Gui.SetUIState(UIState.SucessLevel, true, 1234, 1);
        ui.At(t0 + 0.25f + 0.27f);
        Assert.Equal(1, ui.Image(Success + "CollectibleIcon").Color.A);
        ui.At(t0 + 0.25f + 1.3f);
        Assert.Equal("1,234", ui.Text(Success + "EarnedAmountText").Value);
        ui.Wait(1);
        Assert.Equal(0, ui.FlyingIcons);
        Assert.Equal(0, ui.CoinSounds);
        Assert.Equal("1239", ui.Counter.Value);
    }

    [Fact]
    public void Closing_the_success_panel_before_the_normal_button_came_leaves_it_at_scale_0()
    {
        using var ui = new UIScene().Racing();
        ui.Gui.SetUIState(UIState.SucessLevel, true, 3, 1);
        // The entrance has ended at 0.75 s, but the normal button does not start growing until
        // 1.75 s, so G closes the panel while that delay is still running.
        ui.Wait(0.8f);
        Assert.Equal(UIState.SucessLevel, ui.Gui.guiActiveState);
        ui.Host.PressKey(Key.G);
        ui.Wait(0.28f);
        Assert.False(ui.Active("SafeArea/DIMBg"));
        Assert.True(ui.Active("LevelSuccessSection"));
        ui.Wait(0.05f);
        Assert.False(ui.Active("LevelSuccessSection"));
        // Runs well past the moment the delayed growth was due. A tween that outlived the closing
        // would have brought the button to 0.65.
        ui.Wait(2);
        Assert.Equal(0, Scale(ui, Success + "ButtonNormal"));
        Assert.Equal(0, Scale(ui, Success + "ButtonRewarded"));
        Assert.Equal(UIState.MainMenu, ui.Gui.guiActiveState);
    }

    [Fact]
    public void The_failure_panel_closes_when_its_normal_button_has_shrunk()
    {
        using var ui = new UIScene().Racing();
        ui.Gui.SetUIState(UIState.FailLevel, true, 0, 1);
        // Past 2.25 s, when the normal button has reached full size, so the closing has something
        // to shrink.
        ui.Wait(2.5f);
        Assert.Equal(1, ui.Image(Failed + "SadFace").Color.A);
        ui.Host.PressKey(Key.G);
        ui.Wait(0.27f);
        Assert.True(ui.Active("LevelFailedSection"));
        ui.Wait(0.05f);
        Assert.False(ui.Active("LevelFailedSection"));
        Assert.Equal(0, Scale(ui, Failed + "ButtonNormal"));
        Assert.Equal(0, ui.Image(Failed + "SadFace").Color.A);
    }

    [Fact]
    public void The_sad_face_shows_on_every_opening_of_the_failure_panel()
    {
        using var ui = new UIScene().Racing();
        // The face fades back to alpha 0 on each closing, so later rounds fail if an opening does
        // not bring it in again.
        for (var opening = 1; opening <= 3; opening++)
        {
            ui.Gui.SetUIState(UIState.FailLevel, true, 0, 1);
            ui.Wait(1);
            Assert.True(ui.Image(Failed + "SadFace").Color.A == 1, $"no face on opening {opening}");
            ui.Host.PressKey(Key.G);
            ui.Wait(1);
            Assert.Equal(0, ui.Image(Failed + "SadFace").Color.A);
        }
    }

    [Fact]
    public void A_panel_asked_for_while_the_dimmer_still_fades_out_does_not_open()
    {
        using var ui = new UIScene().Racing();
        ui.Gui.SetUIState(UIState.FailLevel, true, 0, 1);
        ui.Wait(1);
        ui.Host.PressKey(Key.G);
        // Only 0.1 s into the closing, the dimmer is still fading, and the request is dropped
        // rather than queued: two seconds later the menu has settled and no panel is up.
        ui.Wait(0.1f);
        ui.Gui.SetUIState(UIState.SucessLevel, true, 5, 1);
        ui.Wait(2);
        Assert.False(ui.Active("LevelSuccessSection"));
        Assert.False(ui.Active("SafeArea/DIMBg"));
        Assert.Equal(UIState.MainMenu, ui.Gui.guiActiveState);
    }

    [Fact]
    public void A_press_on_a_button_before_the_entrance_has_ended_is_ignored()
    {
        using var ui = new UIScene().Racing();
        ui.Gui.SetUIState(UIState.FailLevel, true, 0, 1);
        ui.Wait(0.45f); // the panel opened at 0.25 s; its rewarded button is nearly in
        var button = ui.Path(Failed + "ButtonRewarded").GetComponent<RectTransform>()!.ScreenRect;
        ui.Host.Tap(button.X + button.Width / 2, button.Y + button.Height / 2);
        // The entrance ends at 0.75 s, so by now the state has settled, and the panel still being
        // up shows that the early press did not close it.
        ui.Wait(1);
        Assert.Equal(UIState.FailLevel, ui.Gui.guiActiveState);
        Assert.True(ui.Active("LevelFailedSection"));
    }
}

public sealed class ResultPanelRunnerNameTests
{
    [Fact]
    public void The_runners_name_is_hidden_while_the_success_panel_is_up_and_back_when_it_closes()
    {
        using var ui = new UIScene().Racing();
        // Created after the UI was built, so the UI has to look the label up later than its own
        // start.
        var name = new SceneObject("NameLabel");
        name.Transform.SetParent(ui.Player.Transform, false);
        ui.Gui.SetUIState(UIState.SucessLevel, true, 7, 1);
        ui.Wait(0.3f);
        Assert.True(ui.Active("LevelSuccessSection"));
        Assert.False(name.ActiveSelf);
        // Closes the panel directly, and the name must be back at once, without another frame.
        ui.Gui.KillLevelSuccessSectionUi();
        Assert.True(name.ActiveSelf);
    }
}
