/*
 * Plays races to their end in the headless game: a win, a fall, a trap, and a trap met after a
 * shield was used up. Each test presses to start, removes the opponents, brings the runner to the
 * ending and notes the moment the race state changes. Checks then follow in game-time order, from
 * immediate effects to the dimmer that comes with the result panel, and in most tests on to the
 * button that saves the result and brings in a level. Reordering the steps changes what the later
 * checks see.
 */
using System.Numerics;
using Engine;
using UI;

namespace Game.Tests.Race;

/// <summary>How a race ends, the way a player meets it: crossing the finish line, falling off, running into a trap.</summary>
public sealed class RaceEndTests : IDisposable
{
    readonly RaceDriver _game = new();

    public void Dispose() => _game.Dispose();

    SceneManager Race => _game.Race;

    [Fact]
    public void A_race_won_at_the_finish_line_celebrates_asks_for_success_three_seconds_later_banks_its_coins_and_readies_the_next_level()
    {
        _game.PressToStart();
        _game.WithoutOpponents();
        _game.Hold(0);
        _game.Until(() => Race.CoinsThisRace == 6, 3, "the coin line up the middle"); // six coins from z 24 to 44
        _game.Until(() => Race.entities.Count > 0, 4, "the first barrels");
        // Copied because the win empties Race.entities, while the barrels themselves are still
        // checked afterwards.
        var barrels = Race.entities.ToList();
        RaceDriver.Place(_game.Player, new Vector3(FreeLane(), 0.01f, 416));
        _game.Until(() => Race.state == SceneState.WinStage, 1, "the finish line");
        var won = _game.Now;
        // Read at the win instead of assuming six, so the banked total is compared with what was
        // really collected.
        var coins = Race.CoinsThisRace;

        Assert.Empty(Race.entities);
        // The list is empty at once, but the barrels are given one more frame before they must
        // count as destroyed.
        _game.Step();
        Assert.All(barrels, b => Assert.True(b.IsDestroyed));
        Assert.True(_game.Player.GetComponent<AnimationController>()!.GetBool("Win"));
        Assert.Contains(_game.Player.Transform.Children, c => c.SceneObject.Name == "Confetti");
        Assert.Equal(Vector3.Zero, _game.PlayerBody.Velocity, new Vector3Near(0.2f));
        Assert.Contains(AudioMixer.Played, p => p.Clip == "Sound/SFX/Success");

        _game.Seconds(1.55f);
        var vcam = _game.Host.FindWithTag("VCAM")!.GetComponent<FollowCamera>()!;
        Assert.Equal(new Vector3(0, 7, -12), vcam.Body.FollowOffset, new Vector3Near(0.01f));
        Assert.Equal(new Vector3(0, 2, 0), vcam.Aim.AimOffset, new Vector3Near(0.01f));

        // Brackets the delay: still clear at about 2.95 seconds and dimmed 0.1 later, so the
        // request falls close to three.
        _game.Until(() => _game.Now >= won + 2.95, 2, "almost three seconds");
        Assert.False(_game.Dimmed);
        _game.Seconds(0.1f);
        Assert.True(_game.Dimmed);

        // Alone on the course the player is first: the place bonus is banked with the race's coins.
        Assert.Equal(1, _game.Levels.WonRewards!.Place);
        _game.TapResultButton();
        Assert.Equal(coins + LevelRewards.BonusForPlace(1), _game.Host.Prefs.GetInt("coin"));
        Assert.Equal(2, _game.Host.Prefs.GetInt("level"));
        Assert.Equal(1, _game.Host.Prefs.GetInt("win_count"));
        Assert.Equal(SceneState.MainMenu, Race.state);
        _game.Step();
        Assert.Null(Race.World);

        // The old level is gone first. The next one is still absent after 0.15 seconds and present
        // 0.1 later, so a test that reads Race.World straight after the tap gets null.
        _game.Seconds(0.15f);
        Assert.Null(Race.World);
        _game.Seconds(0.1f);
        Assert.Equal("Level2", Race.World!.Name);
        Assert.Equal(2, _game.Levels.currentLevel);
        Assert.NotNull(_game.Host.FindWithTag("Player"));
    }

    // The lane across the finish furthest from every barrel that is coming.
    float FreeLane()
    {
        // Tries x from -12 to 12 and keeps the lane whose nearest barrel is furthest away,
        // counting only the distance across the course. With barrels at x -2 and 6, lane -12 has a
        // gap of 10 and lane 12 a gap of 6, so -12 is chosen.
        var best = 0f;
        var bestGap = -1f;
        for (var x = -12f; x <= 12f; x += 1)
        {
            var gap = Race.entities.Count == 0 ? 99 : Race.entities.Min(b => MathF.Abs(b.Transform.Position.X - x));
            // The strict comparison keeps the first of equal lanes. Without barrels each lane
            // scores 99, so the answer is -12.
            if (gap > bestGap) { bestGap = gap; best = x; }
        }
        return best;
    }

    [Fact]
    public void A_fall_below_the_course_asks_for_failure_two_and_a_half_seconds_later_banks_the_coins_and_replays_the_level()
    {
        _game.PressToStart();
        _game.WithoutOpponents();
        // Both coins lie toward negative x, on the way the runner takes at heading 270, so they
        // are collected before the fall.
        _game.Add("Prefabs/Course/Coin", new Vector3(-4, 0, 0));
        _game.Add("Prefabs/Course/Coin", new Vector3(-8, 0, 0));
        _game.Hold(270);
        _game.Until(() => Race.state == SceneState.DeadStage, 4, "the fall");
        var died = _game.Now;
        Assert.True(_game.Player.Transform.Position.Y < -20);
        Assert.Equal(2, Race.CoinsThisRace);
        Assert.True(_game.Player.GetComponent<AnimationController>()!.GetBool("Dead"));
        var vcam = _game.Host.FindWithTag("VCAM")!.GetComponent<FollowCamera>()!;
        // The camera stops following the falling player but keeps looking at it.
        Assert.Null(vcam.Follow);
        Assert.Equal(_game.Player.Transform, vcam.LookAt);

        _game.Until(() => _game.Now >= died + 2.45, 3, "almost two and a half seconds");
        Assert.False(_game.Dimmed);
        _game.Seconds(0.1f);
        Assert.True(_game.Dimmed);

        _game.TapResultButton();
        // Two coins collected and two banked: a lost race adds no place bonus.
        Assert.Equal(2, _game.Host.Prefs.GetInt("coin"));
        // The second argument is the fallback, so this holds whether level 1 was saved or the key
        // was never written.
        Assert.Equal(1, _game.Host.Prefs.GetInt("level", 1));
        Assert.Equal(1, _game.Host.Prefs.GetInt("lose_count"));
        _game.Seconds(0.3f);
        Assert.Equal("Level1", Race.World!.Name);
        Assert.Equal(1, _game.Levels.currentLevel);
    }

    [Fact]
    public void A_trap_kills_an_unshielded_player_and_the_same_level_comes_back()
    {
        _game.PressToStart();
        _game.WithoutOpponents();
        _game.Add("Prefabs/Course/Trap", new Vector3(0, 0, 8));
        _game.Hold(0);
        _game.Until(() => Race.state == SceneState.DeadStage, 2, "the trap");
        var died = _game.Now;
        // The trap's centre is at z 8, and the runner is stopped short of it by the contact.
        Assert.InRange(_game.Player.Transform.Position.Z, 4, 7);
        Assert.Contains(AudioMixer.Played, p => p.Clip == "Sound/SFX/FailHit");

        _game.Until(() => _game.Dimmed, 3, "the failure panel's dimmer");
        // The dimmer is polled while the game steps, so the reading can come slightly after 2.5
        // seconds; the range allows 0.05 for that.
        Assert.InRange(_game.Now - died, 2.5, 2.55);
        _game.TapResultButton();
        _game.Seconds(0.3f);
        Assert.Equal("Level1", Race.World!.Name);
        Assert.Equal(SceneState.MainMenu, Race.state);
    }

    [Fact]
    public void A_shield_breaks_one_trap_and_the_next_trap_kills()
    {
        _game.PressToStart();
        _game.WithoutOpponents();
        // Order along the course matters: shield at z 4, the trap it absorbs at 9, the deadly one
        // at 15.
        _game.Add("Prefabs/Course/Shield", new Vector3(0, 0, 4));
        var first = _game.Add("Prefabs/Course/Trap", new Vector3(0, 0, 9));
        _game.Add("Prefabs/Course/Trap", new Vector3(0, 0, 15));
        var bubble = _game.Player.Transform.Find("Shield")!.SceneObject;
        Assert.False(bubble.ActiveSelf);

        _game.Hold(0);
        _game.Until(() => bubble.ActiveSelf, 1, "the shield pickup");
        Assert.True(_game.Player.GetComponent<CharCollecter>()!.IsShieldActive);
        _game.Until(() => !bubble.ActiveSelf, 1, "the shield breaking");
        Assert.Equal(SceneState.InGame, Race.state);
        // As a trigger the broken trap no longer blocks the runner during the short time before it
        // is destroyed.
        Assert.True(first.GetComponent<Engine.BoxCollider>()!.IsTrigger);
        Assert.Contains(AudioMixer.Played, p => p.Clip == "Sound/SFX/Next");
        _game.Seconds(0.6f);
        Assert.True(first.IsDestroyed);

        _game.Until(() => Race.state == SceneState.DeadStage, 1, "the second trap");
        // Past the first trap at z 9 and short of the second at 15, so it was the second that
        // killed.
        Assert.InRange(_game.Player.Transform.Position.Z, 10, 13.5);
    }
}

/// <summary>Vectors equal within a tolerance on every axis.</summary>
sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The limit is inclusive and applies to each axis alone: with 0.2, a difference of 0.2 on all
    /// three still passes.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;
    /// <summary>
    /// Values within a tolerance count as equal, and equal values must share a hash code, which a
    /// constant guarantees.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
