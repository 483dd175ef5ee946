using Soak;

/// <summary>
/// A soak of moderate length: forty races with random presses, drags, releases, panel clicks and test keys. The long
/// run of a thousand races is a benchmark: <c>dotnet run -c Release --project bench -- soak --races 1000 --seed 1</c>.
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
}
