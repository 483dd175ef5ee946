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

    const float Finish = 420;   // the course's targetZ: no target lies past it

    public static TheoryData<string, float[], float, float, float, int, int> Courses => new()
    {
        // the case; the barrels' x; the opponent's z; the lanes a target may take (from, to); the lane draws a
        // choice may spend (fewest, most)
        { "no barrels: the first draw is taken", [], 100, -14, 14, 1, 1 },
        { "one gap: the first draw in it", [-15, -10, -5, 5, 10, 15], 200, -2.5f, 2.5f, 1, 200 },
        { "a barrel every 5 units across the course: the 200th draw stays", [-15, -10, -5, 0, 5, 10, 15], 100, -14, 14, 200, 200 },
        { "30 short of the finish", [], 390, -14, 14, 1, 1 },
        { "1 short of it", [], 419, -14, 14, 1, 1 },
        { "past it", [], 430, -14, 14, 1, 1 },
    };

    // How many draws the choice took from the game's generator: the two draws after it, found again in the seed's stream.
    static int DrawsSpent(int seed, (float, float) next)
    {
        Rng.Reseed(seed);
        var stream = Enumerable.Range(0, 404).Select(_ => Rng.Range(0f, 1f)).ToList();
        for (var spent = 0; spent + 1 < stream.Count; spent++)
            if ((stream[spent], stream[spent + 1]) == next) return spent;
        return -1;
    }

    [Theory]
    [MemberData(nameof(Courses))]
    public void Over_many_seeds_the_target_lies_in_a_free_lane_when_there_is_one_and_never_past_the_finish(
        string course, float[] barrels, float z, float laneFrom, float laneTo, int fewestDraws, int mostDraws)
    {
        _ = course; // it names the case in the test list
        var opponent = _game.Race.enemies[0];
        var enemy = opponent.GetComponent<Enemy>()!;
        opponent.Transform.Position = new Vector3(0, 0.01f, z);
        _game.Race.entities.AddRange(Hazards(barrels));
        // Free lanes wider than a hair: the edges between two barrels are free points a draw never meets.
        var anyFree = Enumerable.Range(0, 2801).Count(i => Enemy.LaneIsClear(_game.Race.entities, -14 + i * 0.01f)) > 20;

        var lanes = new List<float>();
        for (var seed = 1; seed <= 300; seed++)
        {
            Rng.Reseed(seed);
            enemy.SetNewTargetPos();
            var target = enemy.Target;
            var next = (Rng.Range(0f, 1f), Rng.Range(0f, 1f));
            lanes.Add(target.X);

            Assert.InRange(target.X, laneFrom, laneTo);
            Assert.Equal(anyFree, Enemy.LaneIsClear(_game.Race.entities, target.X));
            Assert.Equal(0, target.Y);
            Assert.True(target.Z <= Finish, $"seed {seed}: the target lies past the finish, at z {target.Z}");
            if (z + 80 < Finish) Assert.InRange(target.Z, z + 50, z + 80);
            else if (z + 50 >= Finish) Assert.Equal(Finish, target.Z);
            // The lanes drawn, and one draw for the distance ahead.
            Assert.InRange(DrawsSpent(seed, next) - 1, fewestDraws, mostDraws);
        }
        // The lanes spread over all that is allowed, not one favourite spot.
        var width = laneTo - laneFrom;
        Assert.True(lanes.Min() < laneFrom + width * 0.1f && lanes.Max() > laneTo - width * 0.1f,
            $"lanes from {lanes.Min()} to {lanes.Max()} in [{laneFrom}, {laneTo}]");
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
