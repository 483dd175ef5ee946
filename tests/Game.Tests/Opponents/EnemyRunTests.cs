/*
 * Runs real races through RaceDriver, with the player let go at once, to watch the opponents run,
 * finish, die and take knocks. The constructor starts the race; a test then places runners where
 * it needs them and steps until the event it waits for. Race.enemies holds the opponents still
 * racing and shrinks as they finish or die, so a test picks out the runners it follows beforehand.
 * Race.CurrentProgress is the player's place: one, plus the opponents level with it or ahead,
 * including those that have finished.
 */
using System.Numerics;
using Engine;
using Game.Tests.Race;

namespace Game.Tests.Opponents;

/// <summary>The opponents racing: running down the course, finishing, dying, and the player's place among them.</summary>
public sealed class EnemyRunTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each has its own race, started in the
    /// constructor and ended by Dispose.
    /// </summary>
    readonly RaceDriver _game = new();

    public EnemyRunTests()
    {
        // The press starts the race, so the release has to come after it.
        _game.PressToStart();
        _game.Release(); // the player stays on the start line
    }

    public void Dispose() => _game.Dispose();

    SceneManager Race => _game.Race;

    [Fact]
    public void Opponents_start_running_down_the_course_at_their_own_speed_when_the_race_starts()
    {
        var opponents = Race.enemies.ToList();
        var from = opponents.Select(o => o.Transform.Position).ToList();
        _game.Seconds(0.5f);
        Assert.All(opponents, o => Assert.Equal(EnemyState.DummyRun, o.GetComponent<Enemy>()!.State));
        for (var i = 0; i < opponents.Count; i++)
        {
            var moved = opponents[i].Transform.Position - from[i];
            // Half a second at 17.5 is 8.75 units, and running aslant takes a little off the part
            // along the course.
            Assert.InRange(moved.Z, 6, 9);                    // 17.5 a second, a little of it sideways
            Assert.True(opponents[i].GetComponent<AnimationController>()!.GetBool("Walking"));
        }
        // All of them are ahead: seven opponents would make the player eighth.
        Assert.Equal(opponents.Count + 1, Race.CurrentProgress);
    }

    [Fact]
    public void An_opponent_that_crosses_the_finish_line_leaves_the_race_and_stays_ahead_of_the_player()
    {
        RaceDriver.Place(_game.Player, new Vector3(0, 0.01f, 2));
        var finishers = Race.enemies.Take(3).ToList();
        _game.Step();
        var before = Race.CurrentProgress;
        // Six units short of 420, which takes about a third of a second to run, well within the
        // wait of 2.
        foreach (var f in finishers) RaceDriver.Place(f, new Vector3(0, 0.01f, 414));
        _game.Until(() => finishers.All(f => f.IsDestroyed), 2, "the opponents finishing");

        Assert.All(finishers, f => Assert.DoesNotContain(f, Race.enemies));
        // Three runners across the line ahead of the player leave its place as it was, not three better.
        Assert.Equal(before, Race.CurrentProgress);
        // Finished opponents are counted apart from those in the list. Of seven, four still
        // running, three finished and the player itself again make 8.
        Assert.Equal(3, Race.OpponentsFinished);
        // Opponents finishing don't end the race for the player.
        Assert.Equal(SceneState.InGame, Race.state);
    }

    [Fact]
    public void An_opponent_dies_below_the_course_or_on_a_trap_leaves_the_race_and_is_gone_three_seconds_later()
    {
        var faller = Race.enemies[0];
        var trapped = Race.enemies[1];
        RaceDriver.Place(faller, new Vector3(0, 3, 100)); // over level one's first gap
        RaceDriver.Place(trapped, new Vector3(-8, 0.01f, 30));
        // In the same lane and 1.9 units ahead, so the opponent runs into it almost at once.
        _game.Add("Prefabs/Course/Trap", new Vector3(-8, 0, 31.9f));
        var count = Race.enemies.Count;

        _game.Until(() => trapped.GetComponent<Enemy>()!.State == EnemyState.Dead, 1, "the opponent hitting the trap");
        Assert.DoesNotContain(trapped, Race.enemies);
        _game.Until(() => faller.GetComponent<Enemy>()!.State == EnemyState.Dead, 3, "the opponent falling out of the course");
        var died = _game.Now;
        Assert.True(faller.Transform.Position.Y < -30);
        Assert.Equal(count - 2, Race.enemies.Count);
        // The dead drop out of the place, unlike finishers: with seven at the start, five remain
        // and the player is sixth.
        Assert.Equal(count - 2 + 1, Race.CurrentProgress);

        _game.Until(() => faller.IsDestroyed, 3.5f, "the fallen opponent's removal");
        // Timed from the first step that showed the death; the margin allows for whole frames.
        Assert.InRange(_game.Now - died, 2.95, 3.1);
    }

    /// <summary>
    /// Covers both orders: a knock still running when death comes, and a knock on an opponent
    /// already dead.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dead_opponent_stays_dead_when_it_is_knocked(bool knockedJustBeforeDying)
    {
        var opponent = Race.enemies[0];
        var enemy = opponent.GetComponent<Enemy>()!;
        RaceDriver.Place(opponent, new Vector3(0, 0.01f, 12));
        _game.Step();
        // The opponent is itself at index 0 here, so the knock comes from the next one.
        if (knockedJustBeforeDying) enemy.HitTaken(Race.enemies[1]);
        RaceDriver.Place(opponent, opponent.Transform.Position);
        enemy.Die();
        if (!knockedJustBeforeDying) enemy.HitTaken(Race.enemies[0]);
        var at = opponent.Transform.Position;

        // Looks every five steps until the opponent is removed. That goes on well past the half
        // second a knock lasts, after which a living opponent returns to DummyRun.
        for (var i = 0; i < 50 && !opponent.IsDestroyed; i++)
        {
            _game.Step(5);
            Assert.Equal(EnemyState.Dead, enemy.State);
        }
        // Running again would have carried it 17.5 units a second down the course.
        var moved = opponent.Transform.Position - at;
        Assert.True(MathF.Abs(moved.Z) < 2, $"the dead opponent moved {moved.Z} down the course");
        Assert.DoesNotContain(opponent, Race.enemies);
    }

    [Fact]
    public void The_place_counts_every_opponent_at_least_as_close_to_the_finish_as_the_player()
    {
        var opponents = Race.enemies.ToList();
        RaceDriver.Place(_game.Player, new Vector3(0, 0.01f, 10));
        // Lanes three units apart give each opponent a spot of its own. The first two are level
        // with the player at z 10, the rest at z 5.
        for (var i = 0; i < opponents.Count; i++) RaceDriver.Place(opponents[i], new Vector3(-10 + 3 * i, 0.01f, i < 2 ? 10 : 5));
        // A single step, so those behind have no time to make up the five units.
        _game.Step();
        // The two level with the player count as ahead of it, those five units behind do not: the player is third.
        Assert.True(opponents.Count > 2, $"the fixture needs opponents behind the player; the race has {opponents.Count}");
        Assert.Equal(3, Race.CurrentProgress);
    }

    [Fact]
    public void In_a_race_a_knock_holds_an_opponent_with_its_knock_back_until_its_next_decision()
    {
        _game.Seconds(0.5f);
        var opponents = Race.enemies.Select(o => (Enemy: o.GetComponent<Enemy>()!, Body: o.GetComponent<Engine.RigidBody>()!)).ToList();
        foreach (var (enemy, body) in opponents)
        {
            enemy.HitTaken(_game.Player);
            // Set after HitTaken, so that this is the speed the knock starts with whatever the
            // call did to the body.
            body.Velocity = new Vector3(0, 0, -12); // knocked back up the course
        }
        var hit = _game.Now;
        var targets = opponents.Select(o => o.Enemy.Target).ToList();
        // Null while the opponent is still held; the time is filled in at the first step that
        // shows it running.
        var released = new double?[opponents.Count];
        _game.Until(() =>
        {
            for (var i = 0; i < opponents.Count; i++)
            {
                var (enemy, body) = opponents[i];
                if (released[i] != null) continue;
                if (enemy.State == EnemyState.GetHit)
                {
                    Assert.True(body.Velocity.Z < 0, $"opponent {i}'s knock-back was overwritten: {body.Velocity}");
                    continue;
                }
                // Let go by a decision: it aims somewhere new in the same step.
                Assert.Equal(EnemyState.DummyRun, enemy.State);
                Assert.NotEqual(targets[i], enemy.Target);
                released[i] = _game.Now;
            }
            return released.All(r => r != null);
        }, 0.6f, "every knocked opponent running again");
        // A decision may come sooner, but no later than half a second after the knock, plus one
        // frame of 0.02.
        Assert.All(released, r => Assert.True(r - hit <= 0.5 + 0.02, $"held {r - hit} s"));
    }

    [Fact]
    public void When_the_player_dies_the_opponents_cheer_and_stop()
    {
        _game.Seconds(0.3f);
        // The constructor released the screen, so the player has to be pressed and held again to
        // run to its fall.
        _game.Host.Press(225, 300);
        _game.Step(2);
        _game.Hold(270);
        _game.Until(() => Race.state == SceneState.DeadStage, 4, "the player's fall");
        _game.Seconds(1); // the last of their running speed dies away
        var at = Race.enemies.Select(o => o.Transform.Position).ToList();
        _game.Seconds(0.5f);
        for (var i = 0; i < Race.enemies.Count; i++)
        {
            Assert.True(Race.enemies[i].GetComponent<AnimationController>()!.GetBool("Win"));
            // Running would cover 8.75 units in this half second, so 0.3 allows only for a last
            // bit of drift.
            Assert.Equal(at[i].Z, Race.enemies[i].Transform.Position.Z, 0.3f);
        }
    }
}
