using System.Numerics;
using Engine;
using Game.Tests.Race;

namespace Game.Tests.Opponents;

/// <summary>
/// Where an opponent aims and how long a knock holds it. The lane and the target are chosen with the barrels put
/// into the race controller's list by the test; the level stands in the main menu, where nothing else draws.
/// </summary>
public sealed class EnemyTargetTests : IDisposable
{
    readonly RaceDriver _game = new();

    public EnemyTargetTests() => _game.UntilMenuSettles();

    public void Dispose() => _game.Dispose();

    static List<SceneObject> Hazards(params float[] xs) => xs.Select(x =>
    {
        var barrel = new SceneObject("Barrel") { Tag = "Trap" };
        barrel.Transform.Position = new Vector3(x, 0, 200);
        return barrel;
    }).ToList();

    [Theory]
    [InlineData(0f, false)]
    [InlineData(2.49f, false)]
    [InlineData(-2.49f, false)]
    [InlineData(2.5f, true)]   // the lane is blocked strictly inside 2.5 of a barrel
    [InlineData(-2.5f, true)]
    [InlineData(7.5f, true)]   // exactly between the two
    [InlineData(7.51f, false)]
    [InlineData(-14f, true)]
    public void A_lane_is_free_unless_a_barrel_lies_strictly_within_two_and_a_half_of_it(float x, bool free)
    {
        Assert.Equal(free, Enemy.LaneIsClear(Hazards(0, 10), x));
        Assert.True(Enemy.LaneIsClear(Hazards(), x));
    }

    // A seed whose first lane misses the one gap, so the search goes on to find it.
    const int Seed = 12;

    public static TheoryData<string, float[], float, int?> Courses => new()
    {
        // the case, the barrels' x, the opponent's z, which draw becomes the lane when the case fixes it
        { "no barrels: the first draw", [], 100, 0 },
        { "a barrel every 5 units across the course: the 200th draw", [-15, -10, -5, 0, 5, 10, 15], 100, 199 },
        { "one gap: the first draw in it", [-15, -10, -5, 5, 10, 15], 200, null },
        { "30 short of the finish: z stops at 420", [], 390, 0 },
        { "1 short of it", [], 419, 0 },
    };

    [Theory]
    [MemberData(nameof(Courses))]
    public void The_target_takes_the_first_free_lane_of_two_hundred_draws_or_the_last_and_never_lies_past_the_finish(string course, float[] barrels, float z, int? drawTaken)
    {
        _ = course; // it names the case in the test list
        var opponent = _game.Race.enemies[0];
        var enemy = opponent.GetComponent<Enemy>()!;
        opponent.Transform.Position = new Vector3(0, 0.01f, z);
        _game.Race.entities.AddRange(Hazards(barrels));

        // The same draws, replayed from the same seed: 200 lanes at most, then the distance ahead.
        Rng.Reseed(Seed);
        var lanes = Enumerable.Range(0, 200).Select(_ => Rng.Range(-14f, 14f)).ToList();
        var free = lanes.FindIndex(x => barrels.All(b => MathF.Abs(x - b) >= 2.5f));
        var used = free < 0 ? 200 : free + 1;
        Rng.Reseed(Seed);
        for (var i = 0; i < used; i++) Rng.Range(-14f, 14f);
        var ahead = Rng.Range(50f, 80f);

        Rng.Reseed(Seed);
        enemy.SetNewTargetPos();

        Assert.Equal(free < 0 ? lanes[199] : lanes[free], enemy.Target.X);
        Assert.Equal(MathF.Min(z + ahead, 420), enemy.Target.Z);
        Assert.Equal(0, enemy.Target.Y);
        if (drawTaken is int k) Assert.Equal(k, free < 0 ? 199 : free);
        else Assert.InRange(free, 1, 199); // the gap is not found at once, nor missed
    }

    [Fact]
    public void Outside_a_race_a_knock_holds_an_opponent_for_half_a_second_with_its_knock_back_then_it_runs()
    {
        var opponent = _game.Race.enemies[0];
        var enemy = opponent.GetComponent<Enemy>()!;
        var body = opponent.GetComponent<Engine.RigidBody>()!;
        enemy.HitTaken(_game.Player);
        body.Velocity = new Vector3(0, 0, -12); // knocked back up the course
        var hit = _game.Now;

        _game.Until(() => _game.Now >= hit + 0.45, 1, "almost half a second");
        Assert.Equal(EnemyState.GetHit, enemy.State);
        Assert.True(body.Velocity.Z < 0, $"the knock-back was overwritten: {body.Velocity}");
        _game.Until(() => _game.Now >= hit + 0.52, 1, "half a second");
        Assert.Equal(EnemyState.DummyRun, enemy.State);
        _game.Step(2);
        Assert.True(body.Velocity.Z > 10, $"running again toward its target, at {body.Velocity}");
    }
}
