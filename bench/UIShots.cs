using Engine;
using UI;

namespace Bench;

/// <summary>
/// Pictures of the game's UI in the window, one run each: "menu" (the settled main menu), "race" (the place shown and
/// a coin in flight), "success" and "failure" (the panels with all their buttons in), "earnings" (the
/// success panel's coins on their way to the counter). Run under a display:
/// <c>ui-shots DIR [--size WxH] [--safe-area L,T,R,B] [--scene PATH] [--only NAME] [--level N] [--coins N]</c>
/// writes DIR/NAME.png, with the save holding that level and coin total.
/// </summary>
public static class UIShots
{
    // Each shot: what to ask of the UI at which second of game time, and the second to take the picture at.
    static readonly (string Name, (float At, Action<GUIManager> Do)[] Script, float Shot)[] Shots =
    {
        ("menu", [], 1.5f),
        ("race", [(0.8f, g => g.SetUIState(UIState.InGame, true, 0, 1)), (2.0f, g => g.UpdateRacingPos(2)),
                  (2.1f, g => g.PopText("CLOSE CALL!", "#FFFFFF")), (2.2f, UIStage.Coin), (2.55f, UIStage.Coin)], 2.75f),
        ("success", [(0.8f, g => g.SetUIState(UIState.InGame, true, 0, 1)), (2.0f, g => g.UpdateRacingPos(1)),
                     (2.2f, g => g.SetUIState(UIState.SucessLevel, true, 23, 1))], 4.7f),
        ("earnings", [(0.8f, g => g.SetUIState(UIState.InGame, true, 0, 1)),
                      (2.2f, g => g.SetUIState(UIState.SucessLevel, true, 23, 1))], 3.15f),
        ("failure", [(0.8f, g => g.SetUIState(UIState.InGame, true, 0, 1)), (2.0f, g => g.UpdateRacingPos(4)),
                     (2.2f, g => g.SetUIState(UIState.FailLevel, true, 0, 1))], 4.7f),
    };

    public static void Run(string[] args)
    {
        if (args.Length == 0) throw new ArgumentException("ui-shots needs a folder for the pictures");
        var dir = args[0];
        var options = new HostOptions { DataDir = null };
        string? only = null;
        int level = 1, coins = 0;
        for (var i = 1; i + 1 < args.Length; i++)
        {
            switch (args[i])
            {
                case "--size": var p = args[i + 1].Split('x'); options.Width = int.Parse(p[0]); options.Height = int.Parse(p[1]); break;
                case "--safe-area": var q = args[i + 1].Split(',').Select(int.Parse).ToArray(); options.SafeInsets = (q[0], q[1], q[2], q[3]); break;
                case "--scene": options.ScenePath = args[i + 1]; break;
                case "--only": only = args[i + 1]; break;
                case "--level": level = int.Parse(args[i + 1]); break;
                case "--coins": coins = int.Parse(args[i + 1]); break;
            }
        }
        options.GameAssemblies.Add(typeof(GUIManager).Assembly);
        foreach (var (name, script, shot) in Shots)
        {
            if (only != null && name != only) continue;
            var path = Path.Combine(dir, name + ".png");
            var window = new WindowOptions { ScreenshotPath = path };
            using (var host = new WindowHost(options, window))
            {
                host.Prefs.SetInt("level", level);
                host.Prefs.SetInt("coin", coins);
                var gui = UIStage.Build(host.Scene)!;
                var next = 0;
                host.BeforeFrame += () =>
                {
                    // The second frame on: the display settings of the game's start-up are in by then.
                    if (Time.FrameCount == 1) Screen.SetResolution(720, (int)(Screen.Height / (float)Screen.Width * 720), false);
                    while (next < script.Length && Time.GameTime >= script[next].At) script[next++].Do(gui);
                    if (Time.GameTime >= shot) window.Frames = host.FramesShown + 1;
                };
                host.Run();
            }
            Console.WriteLine(path);
        }
    }
}
