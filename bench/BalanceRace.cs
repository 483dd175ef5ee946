using System.Numerics;
using Engine;

namespace Bench;

/// <summary>One racer's death: who, of what, and where along the course.</summary>
public sealed record BalanceDeath(bool Player, string Cause, float Z, float X = 0);

/// <summary>What one seeded race came to, for the balance report.</summary>
public sealed record BalanceResult(
    int Level, string Player, int Seed,
    string Outcome,            // "won", "died" or "hung" (no end within the time limit)
    float Seconds,             // game time from the start press to the win or the death
    int Place,                 // 1 + opponents across the line before the player; 0 when it did not finish
    int Opponents, int OpponentsFinished, int OpponentsAhead,
    List<BalanceDeath> Deaths,
    int CoinsLaid, int CoinsTaken,
    int StuckRacers,           // racers off the ground for 4 s without reaching the death height: something holds them up
    List<float[]> StuckAt,     // where each of them was held (x, y, z)
    float[] EndAt,             // where the player was when its race ended, or when the time limit stopped it
    int OpponentsIn,           // opponents still in the race (running or across the line) when the player's race ended
    int CoinsCounted = 0);     // the race's coins as the game counts them to bank: coins picked up and close calls

/// <summary>
/// Plays one seeded race in the headless host with a given player at the pointer and watches it from outside:
/// who dies of what and where, who crosses the line, which coins the player takes, and whether anybody is held
/// in a pit. After a win the field runs on (without barrels, as the game has it) until every opponent has
/// finished or died, or 25 s have passed.
/// </summary>
public static class BalanceRace
{
    public const float RaceLimit = 60;
    const float AfterWin = 25;
    const float HeldSeconds = 4;

    sealed class Runner(SceneObject o, bool player)
    {
        public readonly SceneObject Object = o;
        public readonly bool Player = player;
        public bool Done;
        public Vector3 Last = o.Transform.Position;
        public float AirSince = -1;
        public bool Stuck;
        public Vector3 StuckAt;
    }

    public static BalanceResult Run(int level, string player, int seed)
    {
        if (player is not ("autopilot" or "human" or "straight")) throw new ArgumentException($"no player '{player}' (autopilot, human, straight)");
        using var host = RaceRun.Host(level, seed, autoplay: player == "autopilot");
        if (player == "human") Input.Driver = new HumanPlayer(seed);
        if (player == "straight") Input.Driver = new StraightPlayer();
        var sm = host.Get<SceneManager>()!;
        if (!RaceRun.UntilStarted(host, sm)) throw new InvalidOperationException($"level {level} seed {seed}: the race never started");
        var me = SceneObject.FindWithTag("Player")!;
        var runners = new List<Runner> { new(me, true) };
        foreach (var e in sm.enemies) runners.Add(new Runner(e, false));
        var opponents = runners.Count - 1;
        var coins = host.FindAllWithTag("Coin").Where(c => !c.IsDestroyed).ToList();
        var coinsLaid = coins.Count;
        var coinsTaken = 0;
        var deaths = new List<BalanceDeath>();
        var ground = new CourseSurvey();
        ground.Take(CourseSurvey.LevelRoot());
        var traps = host.FindAllWithTag("Trap").Where(t => t.GetComponent<Obstacle>() == null).ToList();
        int finished = 0, ahead = 0, place = 0, inRace = -1;
        string outcome = "hung";
        var start = Time.GameTime;
        double end = -1;
        var dt = host.FrameTime;
        while (true)
        {
            host.Step();
            var now = (float)(Time.GameTime - start);
            // Coins gone this frame: the racer nearest to where each was took it.
            for (var i = coins.Count - 1; i >= 0; i--)
            {
                if (!coins[i].IsDestroyed) continue;
                var at = coins[i].Transform.Position;
                var nearest = runners.Where(r => !r.Done || r.Player).MinBy(r => Vector3.DistanceSquared(r.Last, at));
                if (nearest is { Player: true }) coinsTaken++;
                coins.RemoveAt(i);
            }
            foreach (var r in runners)
            {
                if (r.Done) continue;
                if (r.Player) continue;
                if (r.Object.IsDestroyed)
                {
                    // Gone without dying: it crossed the line.
                    r.Done = true;
                    finished++;
                    if (end < 0) ahead++;
                    continue;
                }
                r.Last = r.Object.Transform.Position;
                if (r.Object.GetComponent<Enemy>() is { State: EnemyState.Dead })
                {
                    r.Done = true;
                    deaths.Add(new BalanceDeath(false, CauseOf(r.Last, -30, sm, traps), r.Last.Z, r.Last.X));
                    continue;
                }
                Watch(r, now, ground);
            }
            var mine = runners[0];
            if (end < 0)
            {
                mine.Last = me.Transform.Position;
                Watch(mine, now, ground);
                if (sm.state == SceneState.WinStage)
                {
                    end = Time.GameTime;
                    outcome = "won";
                    place = ahead + 1;
                }
                else if (sm.state == SceneState.DeadStage)
                {
                    end = Time.GameTime;
                    outcome = "died";
                    deaths.Add(new BalanceDeath(true, CauseOf(mine.Last, -20, sm, traps), mine.Last.Z, mine.Last.X));
                    if (Environment.GetEnvironmentVariable("BALANCE_TRACE") != null)
                        foreach (var b in sm.entities)
                            if (b != null && !b.IsDestroyed && Vector3.Distance(b.Transform.Position, mine.Last) < 8)
                                Console.Error.WriteLine($"death at {mine.Last} by {b.Name} at {b.Transform.Position} moving {b.GetComponent<RigidBody>()!.Velocity}");
                }
                else if (now > RaceLimit) break;
            }
            if (end >= 0 && inRace < 0) inRace = opponents - deaths.Count(d => !d.Player);
            if (end >= 0)
            {
                var open = runners.Any(r => !r.Player && !r.Done);
                // After a death the field stands still and cheers: nothing more will happen.
                if (outcome == "died" || !open || Time.GameTime - end > AfterWin) break;
            }
        }
        var seconds = (float)((end < 0 ? Time.GameTime : end) - start);
        var counted = sm.CoinsThisRace;
        return new BalanceResult(level, player, seed, outcome, seconds, place, opponents, finished, ahead, deaths,
            coinsLaid, coinsTaken, runners.Count(r => r.Stuck),
            runners.Where(r => r.Stuck).Select(r => new[] { r.StuckAt.X, r.StuckAt.Y, r.StuckAt.Z }).ToList(),
            new[] { runners[0].Last.X, runners[0].Last.Y, runners[0].Last.Z },
            inRace < 0 ? opponents - deaths.Count(d => !d.Player) : inRace, counted);
    }

    static void Watch(Runner r, float now, CourseSurvey course)
    {
        var p = r.Last;
        var grounded = false;
        foreach (var g in course.Ground)
            if (g.Contains(p.X, p.Z, -0.5f) && p.Y > g.Top - 1.2f && p.Y < g.Top + 0.6f) { grounded = true; break; }
        if (grounded || r.Stuck) { r.AirSince = -1; return; }
        if (r.AirSince < 0) r.AirSince = now;
        // The longest pad throw lands in about two seconds and a fall from any course height reaches the death
        // height sooner: a runner still in the air after this is held up by something.
        if (now - r.AirSince > HeldSeconds)
        {
            r.Stuck = true;
            r.StuckAt = p;
        }
    }

    /// <summary>Below its death height a racer fell; otherwise the trap nearest to it, a barrel or a course trap, killed it.</summary>
    static string CauseOf(Vector3 at, float deathHeight, SceneManager sm, List<SceneObject> traps)
    {
        if (at.Y < deathHeight + 0.5f) return "fall";
        var best = float.MaxValue;
        var cause = "fall";
        foreach (var barrel in sm.entities)
            if (barrel != null && !barrel.IsDestroyed && Distance(barrel, at) is var d && d < best) { best = d; cause = "barrel"; }
        foreach (var trap in traps)
            if (Distance(trap, at) is var d && d < best) { best = d; cause = "trap"; }
        return best < 6 ? cause : "fall";
    }

    static float Distance(SceneObject o, Vector3 at)
    {
        if (CourseSurvey.BoxOf(o) is not { } b) return Vector3.Distance(o.Transform.Position, at);
        var d = Vector3.Max(Vector3.Abs(at - b.Center) - b.Half, Vector3.Zero);
        return d.Length();
    }
}
