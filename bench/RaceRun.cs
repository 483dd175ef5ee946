using System.Diagnostics;
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// Whole seeded races in the headless host with the autopilot at the pointer, from the press that starts a race to
/// its win or loss: game seconds raced against the wall-clock time it took, for each course, and where the time
/// went: the physics step (Jitter2's own steps and the engine around them, the hooks it raises included), the
/// autopilot's look-ahead, and the rest of each frame (the game's hooks, timed calls, tweens, the UI's layout).
/// <c>race [races] [course] [--each]</c>: 5 seeds on each course by default; <c>--each</c> prints every race (its seed, outcome,
/// game seconds and speed), the table to hold against a change that must leave the races as they were. The first race of a
/// process runs while the code is still being compiled (the cold case); the rest are warm.
/// </summary>
public static class RaceRun
{
    const double Budget = 200;

    public static void Run(string[] args)
    {
        var each = args.Contains("--each");
        args = args.Where(a => a != "--each").ToArray();
        var races = args.Length > 0 ? int.Parse(args[0]) : 5;
        var levels = args.Length > 1 ? new[] { int.Parse(args[1]) } : new[] { 1, 2 };
        if (each) Console.WriteLine("course  seed  outcome  game s  x real time");
        var lines = new List<string>();
        double allGame = 0, allWall = 0;
        foreach (var level in levels)
        {
            var total = new Split();
            var won = 0;
            for (var seed = 1; seed <= races; seed++)
            {
                var (split, win) = Race(level, seed);
                total.Add(split);
                if (win) won++;
                if (each) Console.WriteLine($"Level{level}  {seed,4}  {(win ? "won" : "lost"),7}  {split.Game,6:F2}  {split.Game / split.Wall,11:F0}");
            }
            double Share(double part) => 100 * part / total.Wall;
            lines.Add($"Level{level}  {races,5}  {won,3}  {total.Game,7:F1}  {total.Wall,7:F2}  {total.Game / total.Wall,12:F0}   "
                + $"{Share(total.Physics),5:F0}% ({Share(total.Jitter):F0}% / {Share(total.Physics - total.Jitter):F0}%)   {Share(total.Pilot),16:F0}%   {Share(total.Wall - total.Physics - total.Pilot),16:F0}%");
            allGame += total.Game; allWall += total.Wall;
        }
        Console.WriteLine("course  races  won   game s   wall s   x real time   physics (Jitter2 / engine)   autopilot   rest of the frame");
        foreach (var line in lines) Console.WriteLine(line);
        var ratio = allGame / allWall;
        Console.WriteLine($"budget: a whole race at least {Budget}x real time; all races: {ratio:F0}x, {(ratio >= Budget ? "met" : "MISSED")}");
    }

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

    static (Split Split, bool Won) Race(int level, int seed)
    {
        // Nobody looks at these races: figures stay unposed and the UI undrawn, as nothing the race reads depends on them.
        using var host = Host(level, seed, unseen: true);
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
