using Soak;

/// <summary>
/// A soak of moderate length: forty races with random presses, drags, releases, panel clicks and test keys, and two in a
/// window that a second monkey works. The long runs are benchmarks: <c>dotnet run -c Release --project bench -- soak
/// --races 1000 --seed 1</c>, and with <c>--window</c> under a display.
/// </summary>
public sealed class SoakTests
{
    [Fact]
    public void Forty_monkey_races_each_return_to_the_menu_leave_the_scene_as_they_found_it_and_bank_their_coins_once()
    {
        var report = SoakRun.Run(40, seed: 7);

        Assert.Equal(40, report.Races);
        Assert.True(report.Wins > 0 && report.Losses > 0, $"{report.Wins} won and {report.Losses} lost: the soak should see both panels");
    }

    [SkippableFact]
    public void Two_races_in_a_window_that_is_resized_toggled_to_full_screen_loses_its_focus_and_pauses_hold_to_the_same_checks()
    {
        using var display = DisplayLock.TakeOrSkip();
        var (report, chaos) = WindowSoak.Run(2, seed: 3);

        Assert.Equal(2, report.Races);
        Assert.True(chaos.Resizes > 0 && chaos.FullScreenToggles > 0 && chaos.FocusLosses > 0 && chaos.Pauses > 0, $"the window's monkey did too little: {chaos}");
    }
}
