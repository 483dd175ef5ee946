/*
 * Lets the opponents race while the player stands at the start, and checks their state, their
 * membership of Race.enemies and the player's place in CurrentProgress. Tests that need a
 * particular situation put runners there with RaceDriver.Place and then step the game until the
 * outcome shows. Race.enemies shrinks as opponents finish or die, so the tests keep their own
 * references or copies before time moves on.
 */
using System.Numerics;
using Engine;
using Game.Tests.Race;

namespace Game.Tests.Opponents;

/// <summary>The opponents racing: running down the course, finishing, dying, and the player's place among them.</summary>
[Collection("Host")]
public sealed class EnemyRunTests : IDisposable
{
    readonly RaceDriver _game = new();

    public EnemyRunTests()
    {
        _game.PressToStart();
        _game.Release(); // the player stays on the start line
    }

    public void Dispose() => _game.Dispose();

    SceneManager Race => _game.Race;

    [Fact]
    public void Opponents_start_running_down_the_course_at_their_own_speed_when_the_race_starts()
    {
        // A copy keeps each index paired with its start position in from, whatever happens to the
        // live list.
        var opponents = Race.enemies.ToList();
        var from = opponents.Select(o => o.Transform.Position).ToList();
        _game.Seconds(0.5f);
        Assert.All(opponents, o => Assert.Equal(EnemyState.DummyRun, o.GetComponent<Enemy>()!.State));
        for (var i = 0; i < opponents.Count; i++)
        {
            var moved = opponents[i].Transform.Position - from[i];
            Assert.InRange(moved.Z, 6, 9);                    // 17.5 a second, a little of it sideways
            Assert.True(opponents[i].GetComponent<AnimationController>()!.GetBool("Walking"));
        }
        // The player has not moved, so every opponent is ahead and the player is last.
        Assert.Equal(opponents.Count + 1, Race.CurrentProgress);
    }

    [Fact]
    public void An_opponent_that_crosses_the_finish_line_leaves_the_race_and_the_players_place_improves()
    {
        var finisher = Race.enemies[0];
        var before = Race.CurrentProgress;
        // Starting near the end of the course brings the finish within the two-second bound.
        RaceDriver.Place(finisher, new Vector3(0, 0.01f, 414));
        _game.Until(() => finisher.IsDestroyed, 2, "the opponent finishing");

        Assert.DoesNotContain(finisher, Race.enemies);
        Assert.Equal(before - 1, Race.CurrentProgress);
        // An opponent's finish must not end the player's race.
        Assert.Equal(SceneState.InGame, Race.state);
    }

    [Fact]
    public void An_opponent_dies_below_the_course_or_on_a_trap_leaves_the_race_and_is_gone_three_seconds_later()
    {
        var faller = Race.enemies[0];
        var trapped = Race.enemies[1];
        RaceDriver.Place(faller, new Vector3(0, 3, 100)); // over level one's first gap
        RaceDriver.Place(trapped, new Vector3(-8, 0.01f, 30));
        // The trap lies 1.9 units ahead in the same lane, about 0.11 s away at 17.5 units a
        // second.
        _game.Add("Prefabs/Course/Trap", new Vector3(-8, 0, 31.9f));
        // Counted before any frame runs, while both victims are still in the list.
        var count = Race.enemies.Count;

        _game.Until(() => trapped.GetComponent<Enemy>()!.State == EnemyState.Dead, 1, "the opponent hitting the trap");
        Assert.DoesNotContain(trapped, Race.enemies);
        _game.Until(() => faller.GetComponent<Enemy>()!.State == EnemyState.Dead, 3, "the opponent falling out of the course");
        var died = _game.Now;
        Assert.True(faller.Transform.Position.Y < -30);
        // Both left the list on dying, though the faller's object lives on for about three
        // seconds. The place below adds one for the player itself.
        Assert.Equal(count - 2, Race.enemies.Count);
        Assert.Equal(count - 2 + 1, Race.CurrentProgress);

        _game.Until(() => faller.IsDestroyed, 3.5f, "the fallen opponent's removal");
        Assert.InRange(_game.Now - died, 2.95, 3.1);
    }

    [Fact]
    public void The_place_counts_every_opponent_at_least_as_close_to_the_finish_as_the_player()
    {
        var opponents = Race.enemies.ToList();
        RaceDriver.Place(_game.Player, new Vector3(0, 0.01f, 10));
        // Two opponents stand level with the player and the rest 5 units behind, 3 units apart
        // sideways. By these positions alone 410 <= 410 counts and 415 <= 410 does not, giving
        // place 3.
        for (var i = 0; i < opponents.Count; i++) RaceDriver.Place(opponents[i], new Vector3(-10 + 3 * i, 0.01f, i < 2 ? 10 : 5));
        // The step refreshes the place but may also move the runners, so the expected value is
        // worked out from the positions after it.
        _game.Step();
        // Those at the player's own distance count as ahead of it, as do any that are closer.
        var expected = 1 + opponents.Count(o => MathF.Abs(o.Transform.Position.Z - 420) <= MathF.Abs(_game.Player.Transform.Position.Z - 420));
        Assert.Equal(expected, Race.CurrentProgress);
    }

    [Fact]
    public void When_the_player_dies_the_opponents_cheer_and_stop()
    {
        _game.Seconds(0.3f);
        _game.Host.Press(225, 300);
        _game.Step(2);
        _game.Hold(270);
        _game.Until(() => Race.state == SceneState.DeadStage, 4, "the player's fall");
        _game.Seconds(1); // the last of their running speed dies away
        // Positions are matched by index below, which relies on no opponent leaving the list
        // during the next half second. An opponent still running would cover about 8.75 units in
        // that time, far beyond the 0.3 allowed.
        var at = Race.enemies.Select(o => o.Transform.Position).ToList();
        _game.Seconds(0.5f);
        for (var i = 0; i < Race.enemies.Count; i++)
        {
            Assert.True(Race.enemies[i].GetComponent<AnimationController>()!.GetBool("Win"));
            Assert.Equal(at[i].Z, Race.enemies[i].Transform.Position.Z, 0.3f);
        }
    }
}
