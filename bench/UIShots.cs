using Engine;
using UI;

namespace Bench;

/// <summary>
/// Pictures of the game's UI in the window, the game playing itself in a race, one run each: "menu" (the settled main menu),
/// "race" (the place shown and a coin in flight), "success" and "failure" (the panels with all their buttons in) and
/// "earnings" (the success panel's coins on their way to the counter). The race is ended by calling the race
/// controller's win and death directly, at a set time. Run under a display:
/// <c>ui-shots DIR [--size WxH] [--safe-area L,T,R,B] [--only NAME] [--level N] [--coins N] [--seed N]</c>
/// writes DIR/NAME.png, with the save holding that level and coin total.
/// </summary>
public static class UIShots
{
    // Each shot: what to ask of the race at which second of game time, and the second to take the picture at.
    static readonly (string Name, (float At, Action<SceneManager> Do)[] Script, float Shot)[] Shots =
    {
        ("menu", [], 1.5f),
        ("race", [(0.8f, r => r.StartGame()), (3.6f, CloseCall)], 3.85f),
        ("success", [(0.8f, r => r.StartGame()), (1.5f, Coins), (2.5f, r => r.RunWinStage())], 8.3f),
        ("earnings", [(0.8f, r => r.StartGame()), (1.5f, Coins), (2.5f, r => r.RunWinStage())], 6.45f),
        ("failure", [(0.8f, r => r.StartGame()), (2.5f, r => r.Die())], 7.8f),
    };

    // A close call pops its text and flies a coin from the player.
    static void CloseCall(SceneManager race) => race.CloseCall();

    // A row of coins picked up one after another, so the panel has earnings to fly.
    static void Coins(SceneManager race)
    {
        var player = Scene.Current.FindWithTag("Player")!.Transform.Position;
        for (var i = 0; i < 14; i++) race.GainCoin(player);
    }

    public static void Run(string[] args)
    {
        if (args.Length == 0) throw new ArgumentException("ui-shots needs a folder for the pictures");
        var dir = args[0];
        var options = new HostOptions { DataDir = null, Autoplay = true, Seed = 3 };
        string? only = null;
        int level = 1, coins = 0;
        for (var i = 1; i + 1 < args.Length; i++)
        {
            switch (args[i])
            {
                case "--size": var p = args[i + 1].Split('x'); options.Width = int.Parse(p[0]); options.Height = int.Parse(p[1]); break;
                case "--safe-area": var q = args[i + 1].Split(',').Select(int.Parse).ToArray(); options.SafeInsets = (q[0], q[1], q[2], q[3]); break;
                case "--only": only = args[i + 1]; break;
                case "--level": level = int.Parse(args[i + 1]); break;
                case "--coins": coins = int.Parse(args[i + 1]); break;
                case "--seed": options.Seed = int.Parse(args[i + 1]); break;
            }
        }
        options.GameAssemblies.Add(typeof(GUIManager).Assembly);
        foreach (var (name, script, shot) in Shots)
        {
            if (only != null && name != only) continue;
            var path = Path.Combine(dir, name + ".png");
            var window = new WindowOptions { ScreenshotPath = path };
            // The script starts and ends the races itself; only the race's picture wants a runner that runs. The
            // autopilot would also start a race as soon as the menu settles, and press a panel's button as soon as
            // it shows, so the panels' pictures would show the next race.
            options.Autoplay = name == "race";
            using (var host = new WindowHost(options, window))
            {
                host.Prefs.SetInt("level", level);
                host.Prefs.SetInt("coin", coins);
                var race = host.Scene.FindWithTag("SceneManager")!.GetComponent<SceneManager>()!;
                var next = 0;
                host.BeforeFrame += () =>
                {
                    while (next < script.Length && Time.GameTime >= script[next].At) script[next++].Do(race);
                    if (Time.GameTime >= shot) window.Frames = host.FramesShown + 1;
                };
                host.Run();
            }
            Console.WriteLine(path);
        }
    }
}
