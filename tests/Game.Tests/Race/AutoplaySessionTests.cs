/*
 * Steps one autoplaying headless host frame by frame and checks the race's state against the moves
 * allowed between menu, race and result. The locals state, shown, level and coins hold what was
 * seen in earlier frames, so they are refreshed only after the checks that compare against them.
 * Levels, counts and coins are read from the host's preferences, so what is tested is what was
 * saved.
 */
using Engine;
using UI;
using Xunit.Abstractions;

namespace Game.Tests.Race;

/// <summary>A long session of the game playing itself: race after race, each through the race's states, with its result and coins kept.</summary>
public sealed class AutoplaySessionTests(ITestOutputHelper output)
{
    [Fact]
    public void Races_played_back_to_back_pass_through_the_races_states_in_order_and_keep_every_result()
    {
        var options = TestHost.Options("Scenes/Main", seed: 5);
        options.Autoplay = true;
        using var host = new HeadlessHost(options);
        var race = host.Get<SceneManager>()!;
        var gui = host.Get<GUIManager>()!;
        int Saved(string key, int fallback = 0) => host.Prefs.GetInt(key, fallback);

        var state = race.state;
        var shown = gui.guiActiveState;
        var level = Saved("level", 1);
        var coins = Saved("coin");
        int wins = 0, losses = 0;
        // 12,000 frames, reported as 200 s at 60 frames a second.
        for (var frame = 0; frame < 60 * 200; frame++)
        {
            host.Step();
            var now = race.state;
            if (now != state)
            {
                output.WriteLine($"t={frame / 60f:F2} {state} -> {now}, level {Saved("level", 1)}, coins {Saved("coin")}");
                switch (state, now)
                {
                    case (SceneState.MainMenu, SceneState.InGame):
                        // shown still holds the panel from the end of the previous frame;
                        // gui.guiActiveState may already have moved on with this step.
                        Assert.Equal(UIState.MainMenu, shown); // a race starts only from the settled menu
                        break;
                    case (SceneState.InGame, SceneState.WinStage or SceneState.DeadStage):
                        break;
                    case (SceneState.WinStage, SceneState.MainMenu):
                        wins++;
                        // level was last read when the race reached its win stage: 3 then must be
                        // 4 now, so a level saved too early fails as well.
                        Assert.Equal(level + 1, Saved("level", 1));
                        Assert.Equal(wins, Saved("win_count"));
                        break;
                    case (SceneState.DeadStage, SceneState.MainMenu):
                        losses++;
                        Assert.Equal(level, Saved("level", 1));
                        Assert.Equal(losses, Saved("lose_count"));
                        break;
                    default:
                        Assert.Fail($"the race went from {state} to {now}");
                        break;
                }
                level = Saved("level", 1);
                state = now;
            }
            // The saved total changes only when a result panel is dismissed, and never falls.
            var total = Saved("coin");
            if (total != coins)
            {
                Assert.True(now == SceneState.MainMenu && total > coins, $"the saved coins went from {coins} to {total} in {now}");
                coins = total;
            }
            shown = gui.guiActiveState;
        }
        // A session that stalls in one state breaks no rule in the loop, so the number of finished
        // races is checked too.
        Assert.True(wins + losses >= 5, $"{wins + losses} races in 200 s");
        Assert.True(wins > 0);
        Assert.True(coins > 0);
    }
}
