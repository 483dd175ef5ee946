/*
 * Runs whole races in which the autopilot supplies the pointer and the test only advances game
 * time until a state is reached. Each game is built from a level and a seed and is closed by its
 * using declaration.
 */
using Engine;
using UI;

namespace Game.Tests.Race;

/// <summary>The game playing itself through the pointer alone, as --autoplay runs it.</summary>
[Collection("Host")]
public sealed class AutoplayTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_autopilot_wins_most_races_on_each_course_in_twenty_to_twenty_five_seconds(int level)
    {
        var wins = 0;
        for (var seed = 1; seed <= 5; seed++)
        {
            // Declared inside the loop so that each game is closed before the next seed's begins;
            // the input driver is static and shared between them.
            using var game = new RaceDriver(level: level, seed: seed, autoplay: true);
            game.Until(() => game.Race.state == SceneState.InGame, 3, "the autopilot's press");
            // Timed from the start of the race, so the wait in the menu does not count.
            var started = game.Now;
            game.Until(() => game.Race.state != SceneState.InGame, 40, "the end of the race");
            if (game.Race.state != SceneState.WinStage) continue;
            wins++;
            Assert.InRange(game.Now - started, 20, 25);
        }
        Assert.True(wins >= 3, $"the autopilot won {wins} of 5 races on level {level}");
    }

    [Fact]
    public void The_autopilot_dismisses_the_result_panel_and_races_again()
    {
        using var game = new RaceDriver(seed: 2, autoplay: true);
        game.Until(() => game.Race.state is SceneState.WinStage or SceneState.DeadStage, 40, "the end of the first race");
        // Read now, because dismissing the panel puts the state back to MainMenu.
        var won = game.Race.state == SceneState.WinStage;
        game.Until(() => game.Gui.guiActiveState is UIState.SucessLevel or UIState.FailLevel, 6, "the result panel");
        game.Until(() => game.Race.state == SceneState.MainMenu, 6, "the panel's button");
        Assert.Equal(won ? 2 : 1, game.Host.Prefs.GetInt("level", 1));
        game.Until(() => game.Race.state == SceneState.InGame, 3, "the next race starting");
        Assert.Equal(won ? "Level2" : "Level1", game.Race.World!.Name);
    }

    [Fact]
    public void Without_autoplay_nothing_drives_the_pointer()
    {
        using var game = new RaceDriver();
        game.Seconds(2);
        // The driver is static, so this would also catch one left behind by an earlier game.
        Assert.Null(Input.Driver);
        Assert.Equal(SceneState.MainMenu, game.Race.state);
    }
}
