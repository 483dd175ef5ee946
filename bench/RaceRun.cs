using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// Whole seeded races in the headless host with the autopilot at the pointer, from the press that starts a race to
/// its win or loss: game seconds raced against the wall-clock time it took, for each course, and where the time
/// went: the physics step (Jitter2's own steps and the engine around them, the hooks it raises included), the
/// autopilot's look-ahead, and the rest of each frame (the game's hooks, timed calls, tweens, the UI's layout).
/// Each course is raced in a seen host (the figures posed and the UI drawn into its list, as in the window and in the
/// balance, soak, fuzz and replay runs) and in an unseen one (<see cref="HostOptions.Unseen"/>), and each course and
/// host is judged on its own, after one untimed race of each host kind warms the code up.
/// <c>race [races] [course] [--each] [--seen | --unseen] [--cold]</c>: 5 seeds a course by default; <c>--each</c> prints
/// every race (its seed, host, outcome, game seconds and speed), the table to hold against a change that must leave
/// the races as they were (a seen and an unseen host must agree on every one); <c>--cold</c> skips the warm-up, so the
/// first race is the process's first, while its code is still being compiled (what <c>race-cold</c> launches).
/// </summary>
public static class RaceRun
{
    const double WarmBudget = 300;

    public static void Run(string[] args)
    {
        var each = args.Contains("--each");
        var cold = args.Contains("--cold");
        var kinds = args.Contains("--seen") ? new[] { false } : args.Contains("--unseen") ? new[] { true } : new[] { false, true };
        args = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        var races = args.Length > 0 ? int.Parse(args[0]) : 5;
        var levels = args.Length > 1 ? new[] { int.Parse(args[1]) } : new[] { 1, 2 };
        if (!cold) WarmUp(levels, kinds);
        if (each) Console.WriteLine("course  seed  host    outcome  game s  x real time");
        // Seed by seed, the courses and hosts in turn, so that a change in the machine's load falls on all of them.
        var totals = new Dictionary<(int, bool), (Split Split, int Won)>();
        for (var seed = 1; seed <= races; seed++)
            foreach (var level in levels)
                foreach (var unseen in kinds)
                {
                    var (split, win) = Race(level, seed, unseen);
                    var (total, won) = totals.TryGetValue((level, unseen), out var t) ? t : (new Split(), 0);
                    total.Add(split);
                    totals[(level, unseen)] = (total, won + (win ? 1 : 0));
                    if (each) Console.WriteLine($"Level{level}  {seed,4}  {Kind(unseen),-6}  {(win ? "won" : "lost"),7}  {split.Game,6:F2}  {split.Game / split.Wall,11:F0}");
                }
        var lines = new List<string>();
        var verdicts = new List<string>();
        foreach (var ((level, unseen), (total, won)) in totals)
        {
            double Share(double part) => 100 * part / total.Wall;
            var ratio = total.Game / total.Wall;
            lines.Add($"Level{level}  {races,5}  {won,3}  {total.Game,7:F1}  {total.Wall,7:F2}  {ratio,12:F0}  {Kind(unseen),-6}  "
                + $"{Share(total.Physics),5:F0}% ({Share(total.Jitter):F0}% / {Share(total.Physics - total.Jitter):F0}%)   {Share(total.Pilot),16:F0}%   {Share(total.Wall - total.Physics - total.Pilot),16:F0}%");
            if (!cold) verdicts.Add($"Level{level} {Kind(unseen)} {ratio:F0}x {(ratio >= WarmBudget ? "met" : "MISSED")}");
        }
        Console.WriteLine("course  races  won   game s   wall s   x real time  host    physics (Jitter2 / engine)   autopilot   rest of the frame");
        foreach (var line in lines) Console.WriteLine(line);
        if (cold) Console.WriteLine("cold: the first race of this process is in the figures (race-cold judges it)");
        else Console.WriteLine($"budget: a whole race at least {WarmBudget}x real time warm, each course and host on its own; {string.Join("; ", verdicts)}");
    }

    /// <summary>
    /// Untimed races (seeds past the timed ones) until the code runs at its final tier: the runtime compiles a hot
    /// method again, optimised, only after it has run a while (and not while new methods are still being compiled),
    /// so the first races of a process run slower, and a round can stall at a third of the warm speed before the
    /// recompiled code arrives. Done once at least three seconds have gone into the warm-up and a round of races (each
    /// course and host) is within 3 % of the round before it; at most twenty rounds.
    /// </summary>
    static void WarmUp(int[] levels, bool[] kinds)
    {
        var rounds = new List<double>();
        var warming = Stopwatch.StartNew();
        for (var round = 0; round < 20 && (rounds.Count < 3 || warming.Elapsed.TotalSeconds < 3 || rounds[^1] > rounds[^2] * 1.03); round++)
        {
            double game = 0, wall = 0;
            foreach (var level in levels)
                foreach (var unseen in kinds)
                {
                    var (split, _) = Race(level, 1000 + round, unseen);
                    game += split.Game;
                    wall += split.Wall;
                }
            rounds.Add(game / wall);
        }
        Console.WriteLine($"warm-up rounds, x real time: {string.Join(", ", rounds.Select(r => r.ToString("F0")))}");
    }

    static string Kind(bool unseen) => unseen ? "unseen" : "seen";

    /// <summary>A host on the game's scene, autoplaying, with the saved level set so that start-up builds <paramref name="level"/>.</summary>
    public static HeadlessHost Host(int level, int seed, bool autoplay = true, bool unseen = false)
    {
        var dir = Directory.CreateTempSubdirectory("skydash-bench-").FullName;
        File.WriteAllText(Path.Combine(dir, PersistentStore.FileName), $"{{\"version\":1,\"ints\":{{\"level\":{level}}},\"strings\":{{}}}}");
        var options = new HostOptions { ScenePath = "Scenes/Main", Seed = seed, DataDir = dir, Autoplay = autoplay, Unseen = unseen };
        options.GameAssemblies.Add(typeof(SceneManager).Assembly);
        return new HeadlessHost(options);
    }

    /// <summary>Runs until the autopilot's press starts the race; false if it never does.</summary>
    public static bool UntilStarted(HeadlessHost host, SceneManager sm) => host.RunUntil(() => sm.state == SceneState.InGame, 30);

    sealed class Split
    {
        public double Game, Wall, Physics, Jitter, Pilot;
        public void Add(Split s) { Game += s.Game; Wall += s.Wall; Physics += s.Physics; Jitter += s.Jitter; Pilot += s.Pilot; }
    }

    /// <summary>Times the driver it stands in for.</summary>
    sealed class TimedDriver(IPointerDriver inner) : IPointerDriver
    {
        public long Ticks;
        public void Drive(ref Vector2 position, ref bool held)
        {
            var t = Stopwatch.GetTimestamp();
            inner.Drive(ref position, ref held);
            Ticks += Stopwatch.GetTimestamp() - t;
        }
    }

    static (Split Split, bool Won) Race(int level, int seed, bool unseen)
    {
        // An unseen host leaves the figures unposed and the UI undrawn, as nothing the race reads depends on them.
        using var host = Host(level, seed, unseen: unseen);
        var sm = host.Get<SceneManager>()!;
        if (!UntilStarted(host, sm)) throw new InvalidOperationException("the race never started");
        var pilot = new TimedDriver(Input.Driver!);
        Input.Driver = pilot;
        var physics = (PhysicsWorld)host.Scene.Physics!;
        var startGame = Time.GameTime;
        var sim0 = GameLoop.SimulationTicks;
        var world0 = physics.WorldTicks;
        var sw = Stopwatch.StartNew();
        host.RunUntil(() => sm.state != SceneState.InGame, 120);
        sw.Stop();
        static double S(long ticks) => ticks / (double)Stopwatch.Frequency;
        var split = new Split
        {
            Game = Time.GameTime - startGame,
            Wall = sw.Elapsed.TotalSeconds,
            Physics = S(GameLoop.SimulationTicks - sim0),
            Jitter = S(physics.WorldTicks - world0),
            Pilot = S(pilot.Ticks),
        };
        return (split, sm.state == SceneState.WinStage);
    }
}
