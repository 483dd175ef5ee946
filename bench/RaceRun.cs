using System.Diagnostics;
using Engine;
using UI;

namespace Bench;

/// <summary>
/// Whole seeded races in the headless host with the autopilot at the pointer, from the press that starts a race to
/// its win or loss: game seconds raced against the wall-clock time it took, for each course.
/// </summary>
public static class RaceRun
{
    public static void Run(string[] args)
    {
        var races = args.Length > 0 ? int.Parse(args[0]) : 5;
        Console.WriteLine("course  races  won   game s   wall s   × real time");
        var levels = args.Length > 1 ? new[] { int.Parse(args[1]) } : new[] { 1, 2 };
        foreach (var level in levels)
        {
            double game = 0, wall = 0;
            var won = 0;
            for (var seed = 1; seed <= races; seed++)
            {
                var (g, w, win) = Race(level, seed);
                game += g; wall += w;
                if (win) won++;
            }
            Console.WriteLine($"Level{level}  {races,5}  {won,3}  {game,7:F1}  {wall,7:F2}  {game / wall,10:F0}");
        }
    }

    /// <summary>A host on the game's scene, autoplaying, with the saved level set so that start-up builds <paramref name="level"/>.</summary>
    public static HeadlessHost Host(int level, int seed)
    {
        var dir = Directory.CreateTempSubdirectory("skydash-bench-").FullName;
        File.WriteAllText(Path.Combine(dir, PersistentStore.FileName), $"{{\"version\":1,\"ints\":{{\"level\":{level}}},\"strings\":{{}}}}");
        var options = new HostOptions { ScenePath = "Scenes/Main", Seed = seed, DataDir = dir, Autoplay = true };
        options.GameAssemblies.Add(typeof(SceneManager).Assembly);
        return new HeadlessHost(options);
    }

    /// <summary>Runs until the autopilot's press starts the race; false if it never does.</summary>
    public static bool UntilStarted(HeadlessHost host, SceneManager sm) => host.RunUntil(() => sm.state == SceneState.InGame, 30);

    static (double Game, double Wall, bool Won) Race(int level, int seed)
    {
        using var host = Host(level, seed);
        var sm = host.Get<SceneManager>()!;
        if (!UntilStarted(host, sm)) throw new InvalidOperationException("the race never started");
        var startGame = Time.GameTime;
        var sw = Stopwatch.StartNew();
        host.RunUntil(() => sm.state != SceneState.InGame, 120);
        sw.Stop();
        return (Time.GameTime - startGame, sw.Elapsed.TotalSeconds, sm.state == SceneState.WinStage);
    }
}
