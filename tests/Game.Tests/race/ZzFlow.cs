/*
 * Lets the autopilot play for 200 game seconds and prints the race state, panel, level and coins
 * whenever one of them changes; it asserts nothing.
 */
using Engine;
using Xunit.Abstractions;
namespace Game.Tests.Race;
[Collection("Host")]
public class ZzFlow(ITestOutputHelper output)
{
    [Fact]
    public void Flow()
    {
        var options = TestHost.Options("Scenes/Main", seed: 5);
        options.Autoplay = true;
        using var host = new HeadlessHost(options);
        var sm = host.Get<SceneManager>()!;
        var lm = host.Get<LevelManager>()!;
        var last = "";
        // 60 frames a second for 200 seconds, 12000 steps.
        for (var f = 0; f < 60 * 200; f++)
        {
            host.Step();
            var now = $"{sm.state} ui={host.Get<UI.GUIManager>()!.guiActiveState} level={host.Prefs.GetInt("level", 1)} coins={host.Prefs.GetInt("coin", 0)}";
            if (now != last) { output.WriteLine($"t={f / 60f:F2} {now}"); last = now; }
        }
    }
}
