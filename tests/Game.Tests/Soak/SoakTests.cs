using Soak;

/// <summary>
/// A soak of moderate length: forty headless races with random presses, drags, releases, panel clicks, test keys and a
/// focus loss in each. What is checked is what the game did: every race came back to the menu, each focus loss
/// mid-race paused the race and the race ran on once resumed, and the save file the next start reads holds the coins
/// the races banked. The long runs are benchmarks: <c>dotnet run -c Release --project bench -- soak --races 1000
/// --seed 1</c>, and with <c>--window</c> under a display.
/// </summary>
public sealed class SoakTests
{
    [Fact]
    public void Forty_monkey_races_pause_at_each_focus_loss_run_on_when_resumed_and_save_the_coins_they_banked()
    {
        var report = SoakRun.Run(40, seed: 7);

        Assert.Equal(40, report.Races);
        Assert.True(report.Wins > 0 && report.Losses > 0, $"{report.Wins} won and {report.Losses} lost: the soak should see both panels");
        // Some races end before their moment comes (the monkey's fingers run many off the course at once).
        Assert.True(report.FocusLossesMidRace >= 20, $"only {report.FocusLossesMidRace} of 40 races lost the focus while running");
        Assert.Equal(report.FocusLossesMidRace, report.PausesAfterFocusLoss);
        Assert.Equal(report.PausesAfterFocusLoss, report.RacesRunningAfterResume);
        Assert.True(report.CoinsBanked > 0, "no race banked a coin");
        Assert.Equal(report.CoinsBanked, report.CoinsSaved);
    }
}

/// <summary>Two races in a real window that a second monkey resizes, toggles to full screen and takes the focus from.</summary>
[Collection("Host")]
public sealed class WindowSoakTests
{
    [SkippableFact]
    public void Two_races_in_a_worked_window_pause_at_each_focus_loss_run_on_toggle_full_screen_and_save_their_coins()
    {
        using var display = DisplayLock.TakeOrSkip();
        var (report, chaos) = WindowSoak.Run(2, seed: 3);

        Assert.Equal(2, report.Races);
        Assert.True(chaos.Resizes > 0, $"the window's monkey never resized the window: {chaos}");
        // One in each race, unless the monkey's finger ran the runner off the course first.
        Assert.True(report.FocusLossesMidRace >= 1, $"{report.FocusLossesMidRace} focus losses reached a running race: {chaos}");
        Assert.Equal(report.FocusLossesMidRace, report.PausesAfterFocusLoss);
        Assert.Equal(report.PausesAfterFocusLoss, report.RacesRunningAfterResume);
        Assert.True(chaos.FullScreenPresses > 0, $"F11 was never pressed: {chaos}");
        Assert.Equal(chaos.FullScreenPresses, chaos.FullScreenChanges);
        Assert.Equal(report.CoinsBanked, report.CoinsSaved);
    }
}
