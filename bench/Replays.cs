using System.Globalization;
using System.Numerics;
using Engine;
using UI;

namespace Bench;

/// <summary>
/// Seeded autopilot races played whole, the interface included, from the press that starts a race through its result
/// panel and back to the settled main menu: each race's outcome, game time and frame count, the player's place every
/// second and at the end, the coins it took, what the counter shows and what was saved. The table to hold line for
/// line against a change that must leave the game as it was. <c>replays [races] [course]</c>: 10 seeds a course by default.
/// </summary>
public static class Replays
{
    public static void Run(string[] args)
    {
        var races = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        var levels = args.Length > 1 ? new[] { int.Parse(args[1], CultureInfo.InvariantCulture) } : new[] { 1, 2 };
        foreach (var level in levels)
            for (var seed = 1; seed <= races; seed++)
                Console.WriteLine(Race(level, seed));
    }

    static string F(double v) => v.ToString("F4", CultureInfo.InvariantCulture);
    static string P(Vector3 p) => $"{F(p.X)} {F(p.Y)} {F(p.Z)}";

    /// <summary>Two races on one host, a win and a loss planned in an order the seed picks, so both panels bank.</summary>
    static string Race(int level, int seed)
    {
        var dir = Directory.CreateTempSubdirectory("skydash-bench-").FullName;
        File.WriteAllText(Path.Combine(dir, PersistentStore.FileName), $"{{\"version\":1,\"ints\":{{\"level\":{level}}},\"strings\":{{}}}}");
        var options = new HostOptions { ScenePath = "Scenes/Main", Seed = seed, DataDir = dir, Autoplay = true };
        options.AutoplayPlan = seed % 2 == 1 ? new[] { true, false } : new[] { false, true };
        options.GameAssemblies.Add(typeof(SceneManager).Assembly);
        using var host = new HeadlessHost(options);
        return OneRace(host, level, seed) + "\n" + OneRace(host, level, seed);
    }

    static string OneRace(HeadlessHost host, int level, int seed)
    {
        var sm = host.Get<SceneManager>()!;
        var gui = host.Get<GUIManager>()!;
        if (!RaceRun.UntilStarted(host, sm)) return $"Level{level} {seed}: the race never started";
        var player = host.FindWithTag("Player")!;
        var line = new System.Text.StringBuilder($"Level{level} {seed,3}: start {F(Time.GameTime)} frame {Time.FrameCount}");
        var nextMark = Time.GameTime + 1;
        var guard = 0;
        while (sm.state == SceneState.InGame && guard++ < 120 * 60)
        {
            host.Step();
            if (Time.GameTime >= nextMark && sm.state == SceneState.InGame)
            {
                line.Append(" | ").Append(P(player.Transform.Position)).Append(" c").Append(sm.CoinsThisRace);
                nextMark += 1;
            }
        }
        line.Append($"\n    end {sm.state} at {F(Time.GameTime)} frame {Time.FrameCount} player {P(player.Transform.Position)} coins {sm.CoinsThisRace}");
        var ended = sm.state;
        host.RunUntil(() => gui.guiActiveState is UIState.SucessLevel or UIState.FailLevel, 30);
        line.Append($"\n    panel {gui.guiActiveState} at {F(Time.GameTime)} frame {Time.FrameCount} counter {Counter(host)}");
        host.RunUntil(() => sm.state == SceneState.MainMenu && gui.guiActiveState == UIState.MainMenu && sm.Player != null, 30);
        host.Step(30);
        line.Append($"\n    menu after {ended} at {F(Time.GameTime)} frame {Time.FrameCount} counter {Counter(host)} saved {host.Prefs.GetInt("coin", 0)} level {host.Prefs.GetInt("level", 1)}");
        return line.ToString();
    }

    static string Counter(HeadlessHost host) =>
        host.FindWithTag("GUIManager")!.Transform.FindRequired("SafeArea").FindRequired("CollectibleSection").FindRequired("CollectibleText")
            .SceneObject.GetComponent<Text>()!.Value;
}
