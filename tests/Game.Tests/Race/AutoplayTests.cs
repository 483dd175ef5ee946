/*
 * Runs races with the autopilot on and checks how often it wins, that it gets through the result
 * panel, and what quit status a plan of wins and losses leaves. RaceDriver serves the tests that
 * follow a race from outside; the plan and option tests build a HeadlessHost themselves to set its
 * options. The waits are bounded in seconds, so an autopilot that stops acting cannot hang a test.
 */
using Engine;
using UI;

namespace Game.Tests.Race;

/// <summary>The game playing itself through the pointer alone, as --autoplay runs it.</summary>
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
            using var game = new RaceDriver(level: level, seed: seed, autoplay: true);
            game.Until(() => game.Race.state == SceneState.InGame, 3, "the autopilot's press");
            var started = game.Now;
            game.Until(() => game.Race.state != SceneState.InGame, 40, "the end of the race");
            // A loss is neither counted nor timed: a fall after 8 s would break the range, which
            // is for full runs.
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
        // Remembered now because the state is back at MainMenu when the level is checked; either
        // result is accepted, a win leading to level 2 and a loss to level 1 again.
        var won = game.Race.state == SceneState.WinStage;
        game.Until(() => game.Gui.guiActiveState is UIState.SucessLevel or UIState.FailLevel, 6, "the result panel");
        game.Until(() => game.Race.state == SceneState.MainMenu, 6, "the panel's button");
        Assert.Equal(won ? 2 : 1, game.Host.Prefs.GetInt("level", 1));
        game.Until(() => game.Race.state == SceneState.InGame, 3, "the next race starting");
        Assert.Equal(won ? "Level2" : "Level1", game.Race.World!.Name);
    }

    // The app exits with the status the game leaves here once the plan is played out: 0 only when every race ended
    // as planned, so a script or a test can tell a win that was meant from a loss that happened.
    [Theory]
    [InlineData(new[] { false }, false, 0)]
    [InlineData(new[] { false, false }, false, 0)]
    [InlineData(new[] { true }, true, AutoPilot.OffPlanExitStatus)]
    [InlineData(new[] { false, true }, true, AutoPilot.OffPlanExitStatus)]
    public void Once_the_plan_is_played_out_the_quit_status_says_whether_every_race_ended_as_planned(bool[] plan, bool lastRaceLost, int status)
    {
        var options = TestHost.Options("Scenes/Main");
        options.Autoplay = true;
        options.AutoplayPlan = plan;
        using var host = new HeadlessHost(options);
        var race = host.FindWithTag("SceneManager")!.GetComponent<SceneManager>()!;
        var started = 0;
        var wasInGame = false;
        // The hook sees the state left by the previous frame. wasInGame turns a stay in InGame
        // into one count, so started is the number of races begun and equals plan.Length during
        // the last one.
        host.BeforeFrame += () =>
        {
            if (race.state == SceneState.InGame && !wasInGame) started++;
            wasInGame = race.state == SceneState.InGame;
            // The last race meant to be won is lost here, as a trap or a fall would.
            if (lastRaceLost && started == plan.Length && race.state == SceneState.InGame && race.Player!.Transform.Position.Z > 5) race.Die();
        };
        // Each planned race is given 40 s, so two races have 80 s to finish.
        Assert.True(host.RunUntil(() => AppFlags.QuitRequested, 40 * plan.Length), "the plan was not played out");
        Assert.Equal(plan.Length, started);
        Assert.Equal(status, AppFlags.QuitStatus);
    }

    [Fact]
    public void Without_autoplay_nothing_drives_the_pointer()
    {
        using var game = new RaceDriver();
        game.Seconds(2);
        Assert.Null(Input.Driver);
        Assert.Equal(SceneState.MainMenu, game.Race.state);
    }

    [Fact]
    public void The_autoplay_option_belongs_to_its_host_alone()
    {
        var on = new HostOptions { ScenePath = null, Autoplay = true };
        on.GameAssemblies.Add(typeof(AutoPilot).Assembly);
        using var auto = new HeadlessHost(on);
        Assert.True(AutoplaySettings.Current.Enabled);
        using var plain = new HeadlessHost(new HostOptions { ScenePath = null });
        Assert.False(AutoplaySettings.Current.Enabled);
        // Stepping the first host brings its own settings back, though the second was built later;
        // Current follows the host that is at work.
        auto.Step();
        Assert.True(AutoplaySettings.Current.Enabled);
    }
}
