/*
 * Plays short stretches of a race through a RaceDriver and checks what each meeting on the course
 * did. xUnit builds a new instance of the class for each test, so each has its own driver, which
 * Dispose ends. A test presses to start first, then places or removes pieces and racers, holds a
 * heading and lets Until run the game to a condition within a time limit. Results are read from
 * the race state, the coin count, the UI text and the static AudioMixer.Played.
 */
using System.Numerics;
using Engine;
using Game.Tests.Race;

namespace Game.Tests.Character;

/// <summary>What the player's runner meets on the course: coins, close calls, jump pads, other racers.</summary>
public sealed class PickupTests : IDisposable
{
    readonly RaceDriver _game = new();

    public void Dispose() => _game.Dispose();

    SceneManager Race => _game.Race;

    [Fact]
    public void Each_coin_counts_once_and_flies_to_the_counter()
    {
        _game.PressToStart();
        _game.WithoutOpponents();
        // The list is made before the run so that the coins taken can still be asked for
        // IsDestroyed afterwards.
        var coins = _game.Race.World!.Transform.Children.Select(c => c.SceneObject).Where(o => o.CompareTag("Coin") && o.Transform.Position.Z < 50).ToList();
        Assert.Equal(6, coins.Count);
        _game.Hold(0);
        _game.Until(() => _game.Player.Transform.Position.Z > 47, 3, "running up the coin line");
        _game.Release();

        Assert.Equal(6, Race.CoinsThisRace);
        Assert.All(coins, c => Assert.True(c.IsDestroyed));
        _game.Seconds(1.5f);
        Assert.Equal("6", _game.Ui("SafeArea/CollectibleSection/CollectibleText").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_trap_passing_close_by_is_one_close_call_worth_a_coin_and_a_trap_that_hits_is_none()
    {
        _game.PressToStart();
        _game.WithoutOpponents();
        // Heading 0 runs along +Z, so a trap at x 2.7 is passed to the side of the line x = 0.
        _game.Add("Prefabs/Course/Trap", new Vector3(2.7f, 0, 8));
        AudioMixer.Played.Clear();
        _game.Hold(0);
        _game.Until(() => _game.Player.Transform.Position.Z > 13, 2, "running past the trap");

        Assert.Equal(SceneState.InGame, Race.state);
        Assert.Equal(1, Race.CoinsThisRace);
        Assert.Equal("CLOSE CALL!", _game.Ui("PopUpText").GetComponent<Text>()!.Value);
        Assert.Single(AudioMixer.Played, p => p.Clip == "Sound/SFX/COL_A");
    }

    [Fact]
    public void A_trap_a_shield_breaks_is_no_close_call()
    {
        _game.PressToStart();
        _game.WithoutOpponents();
        _game.Add("Prefabs/Course/Shield", new Vector3(0, 0, 3));
        _game.Add("Prefabs/Course/Trap", new Vector3(0, 0, 8));
        _game.Hold(0);
        _game.Until(() => _game.Player.Transform.Position.Z > 13, 2, "running through the trap");
        _game.Release();
        // Leaves time for a late award to show before the coins are checked to be still 0.
        _game.Seconds(0.6f);
        Assert.Equal(SceneState.InGame, Race.state);
        Assert.Equal(0, Race.CoinsThisRace);
    }

    [Fact]
    public void A_jump_pad_carries_the_runner_over_the_gap_in_a_clean_arc()
    {
        _game.PressToStart();
        _game.WithoutOpponents();
        RaceDriver.Place(_game.Player, new Vector3(0, 0.01f, 80)); // level one's first row of pads lies at z 94..98, the gap at 100..112, then a low at -4
        AudioMixer.Played.Clear();
        _game.Hold(0);
        var top = 0f;
        var lowestOverGap = float.PositiveInfinity;
        // The condition also samples the flight: the highest point overall, and the lowest only
        // while z is between 100 and 112, so the ground before and after the gap does not count.
        _game.Until(() =>
        {
            var p = _game.Player.Transform.Position;
            top = MathF.Max(top, p.Y);
            if (p.Z is > 100 and < 112) lowestOverGap = MathF.Min(lowestOverGap, p.Y);
            return p.Z > 132;
        }, 3, "reaching the far side");

        Assert.Equal(SceneState.InGame, Race.state);
        Assert.InRange(top, 15, 35);
        Assert.True(lowestOverGap > 2, $"over the gap the runner sank to {lowestOverGap}");
        Assert.Equal(-4, _game.Player.Transform.Position.Y, 0.1f);
        Assert.Contains(AudioMixer.Played, p => p.Clip == "Sound/SFX/Jump");
    }

    [Fact]
    public void Two_racers_that_meet_are_knocked_apart_once_and_not_again_while_they_stay_in_touch()
    {
        _game.PressToStart();
        var opponent = Race.enemies[0];
        // ToList copies the rest first, because removing from Race.enemies while enumerating it
        // would throw.
        foreach (var other in Race.enemies.Skip(1).ToList()) { SceneObject.Destroy(other); Race.enemies.Remove(other); }
        RaceDriver.Place(opponent, new Vector3(0, 0.01f, 2.5f));
        var enemy = opponent.GetComponent<Enemy>()!;
        var hits = 0;
        var wasHit = false;
        var apart = 0f;
        _game.Hold(0);
        _game.Until(() =>
        {
            var hit = enemy.State == EnemyState.GetHit;
            // Counts entries into GetHit, not the time spent there: false, true, true, false is
            // one hit, and a second knock would make it two.
            if (hit && !wasHit) hits++;
            wasHit = hit;
            // Keeps the greatest distance, since the two may close up again before the end.
            apart = MathF.Max(apart, Vector3.Distance(opponent.Transform.Position, _game.Player.Transform.Position));
            return _game.Now > 1.5;
        }, 2, "a second and a half of running");

        Assert.Equal(1, hits);
        Assert.True(apart > 2, $"they were never knocked apart ({apart})");
    }
}
