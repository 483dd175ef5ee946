/*
 * Drives races with barrels in them, those the race spawns by itself and those a test places in
 * front of the runner. The first class follows the race's entities list to check when barrels
 * appear, lose their collider and are destroyed. The second adds a prefab at z 60, lets it fly
 * toward the runner and reads the outcome from the race's state or the shield. Opponents are
 * removed where they could disturb the result.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Race;

/// <summary>The barrels that come at the racers while a race runs, watched from a perch high above the course.</summary>
public sealed class BarrelTests
{
    static readonly string[] Names =
    [
        "bus-school", "car-passenger", "basketball", "burger", "apple", "banana", "carrot", "corn",
        "donut", "fries", "heart", "helicopter", "hotdog", "ice-cream-cone", "meat-steak", "violin",
    ];

    [Fact]
    public void A_barrel_well_behind_every_racer_flies_on_without_its_collider_and_stays_a_hazard()
    {
        using var game = new RaceDriver(seed: 4);
        game.PressToStart();
        game.Release(); // the player stands at the start, the rear of the field
        game.Until(() => game.Race.entities.Count > 0, 4, "the first barrels");
        var barrel = game.Race.entities[0];
        var collider = barrel.GetComponent<Collider>()!;
        // The lowest z of opponents and player together: barrels fly toward lower z, so this is
        // where they pass the last racer.
        var rear = game.Race.enemies.Select(e => e.Transform.Position.Z).Append(game.Player.Transform.Position.Z).Min();

        game.Until(() => barrel.Transform.Position.Z < rear - 20, 10, "the barrel passing the field");
        // At 20 behind the rear the collider must still be on; the next wait then needs it to go
        // off within 2 s, so retiring too early and too late both fail.
        Assert.True(collider.Enabled, "a barrel just past the last racer still collides");
        game.Until(() => !collider.Enabled, 2, "the barrel being retired");
        var z = barrel.Transform.Position.Z;
        game.Seconds(0.5f);

        Assert.Contains(barrel, game.Race.entities);
        Assert.True(barrel.Transform.Position.Z < z - 25, "it keeps flying");
    }

    [Fact]
    public void Barrels_come_in_batches_of_two_or_three_every_one_and_a_half_to_three_and_a_half_seconds_and_go_after_twenty()
    {
        using var game = new RaceDriver(seed: 4);
        game.PressToStart();
        game.Release();
        game.WithoutOpponents(); // a shielded opponent would break a barrel before its time
        // A platform at height 10 keeps the player out of the barrels' way, since a death would
        // end the race before the 50 s are up.
        game.Add("Prefabs/Course/Platform", new Vector3(0, 10, 0));
        RaceDriver.Place(game.Player, new Vector3(0, 10.01f, 0));

        var spawned = new Dictionary<SceneObject, double>();
        var gone = new Dictionary<SceneObject, double>();
        var left = new Dictionary<SceneObject, double>();
        var batches = new List<(double At, int Count)>();
        // Barrels first seen before 28 s are due to go by about 48 s, so the run to 50 s sees the
        // end of each one judged below.
        while (game.Now < 50)
        {
            game.Step();
            var fresh = game.Race.entities.Where(b => !spawned.ContainsKey(b)).ToList();
            if (fresh.Count > 0 && game.Now < 28) batches.Add((game.Now, fresh.Count));
            foreach (var b in fresh)
            {
                spawned[b] = game.Now;
                Assert.Contains(b.Name, Names);
                Assert.Equal("Trap", b.Tag);
                Assert.Equal(game.Race.World!.Transform, b.Transform.Parent);
                Assert.InRange(b.Transform.Position.X, -15, 15);
                Assert.InRange(b.Transform.Position.Z, 440, 452); // a batch can spawn two barrels into each other
            }
            foreach (var b in spawned.Keys)
            {
                // Destruction and leaving the list are timed apart, so a barrel destroyed but
                // still listed, or the reverse, shows up.
                if (b.IsDestroyed && !gone.ContainsKey(b)) gone[b] = game.Now;
                if (!game.Race.entities.Contains(b) && !left.ContainsKey(b)) left[b] = game.Now;
            }
        }

        Assert.Equal(SceneState.InGame, game.Race.state);
        // 28 s holds 8 gaps of 3.5 s or 18 of 1.5 s; the lower bound of 7 leaves room for the wait
        // before the first batch.
        Assert.InRange(batches.Count, 7, 18);
        Assert.All(batches, b => Assert.InRange(b.Count, 2, 3));
        Assert.Contains(batches, b => b.Count == 2);
        Assert.Contains(batches, b => b.Count == 3);
        // The 0.05 s above 3.5 allows for a gap being measured at whole frames.
        for (var i = 1; i < batches.Count; i++) Assert.InRange(batches[i].At - batches[i - 1].At, 1.5, 3.55);
        foreach (var (b, at) in spawned.Where(s => s.Value < 28))
        {
            Assert.InRange(gone[b] - at, 19.95, 20.05);
            Assert.InRange(left[b] - at, 19.95, 20.05);
        }
    }
}

/// <summary>Every barrel, however fast and thin, meets the runner standing in its way.</summary>
public sealed class BarrelHitTests
{
    public static TheoryData<string> Barrels()
    {
        var data = new TheoryData<string>();
        foreach (var name in new[] { "bus-school", "car-passenger", "basketball", "burger", "apple", "banana", "carrot", "corn",
                     "donut", "fries", "heart", "helicopter", "hotdog", "ice-cream-cone", "meat-steak", "violin" })
            data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Barrels))]
    public void A_barrel_coming_at_a_standing_runner_hits_it(string barrel)
    {
        // The name's length serves as a repeatable seed: burger gives 6 on every run.
        using var game = new RaceDriver(seed: barrel.Length);
        game.PressToStart();
        game.Release();
        game.WithoutOpponents();
        var b = game.Add("Prefabs/VariousAssets/prefab/" + barrel, new Vector3(0, 2, 60));
        // A barrel that misses ends the wait at z -10, so the assertion reports the miss.
        game.Until(() => game.Race.state == SceneState.DeadStage || b.Transform.Position.Z < -10, 3, "the barrel arriving");
        Assert.Equal(SceneState.DeadStage, game.Race.state);
    }

    [Theory]
    [InlineData("bus-school")]
    [InlineData("banana")]
    public void A_shield_stops_one_barrel_which_shrinks_away_and_the_next_barrel_kills(string barrel)
    {
        using var game = new RaceDriver(seed: 3);
        game.PressToStart();
        game.Release();
        game.WithoutOpponents();
        var collecter = game.Player.GetComponent<CharCollecter>()!;
        game.Add("Prefabs/Course/Shield", game.Player.Transform.Position);
        game.Until(() => collecter.IsShieldActive, 1, "the shield pickup");
        // Clears the sounds of the pickup, so the clip found later was played after it.
        AudioMixer.Played.Clear();

        var first = game.Add("Prefabs/VariousAssets/prefab/" + barrel, new Vector3(0, 2, 60));
        // Put on the list by hand so that its absence later shows the shield's hit took it off.
        game.Race.entities.Add(first);
        game.Until(() => !collecter.IsShieldActive || game.Race.state != SceneState.InGame, 3, "the barrel arriving");
        Assert.Equal(SceneState.InGame, game.Race.state);
        Assert.DoesNotContain(first, game.Race.entities);
        Assert.Contains(AudioMixer.Played, p => p.Clip == "Sound/SFX/Next");
        game.Seconds(0.6f);
        Assert.True(first.IsDestroyed, "the stopped barrel is still there");
        Assert.Equal(SceneState.InGame, game.Race.state);

        var second = game.Add("Prefabs/VariousAssets/prefab/" + barrel, new Vector3(0, 2, 60));
        game.Until(() => game.Race.state == SceneState.DeadStage || second.Transform.Position.Z < -10, 3, "the second barrel arriving");
        Assert.Equal(SceneState.DeadStage, game.Race.state);
    }
}
