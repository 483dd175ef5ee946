/*
 * Plays one autopiloted race and prints the player's position and velocity beside the pointer, to
 * show how the steering and the movement go together; it asserts nothing.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Xunit.Abstractions;

namespace Game.Tests.Race;

[Collection("Host")]
public class ZzTrace(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1, 1)]
    public void Trace(int level, int seed)
    {
        var options = TestHost.Options("Scenes/Main", seed: seed);
        options.Autoplay = true;
        using var host = new HeadlessHost(options);
        host.StepSeconds(0.5f);
        var sm = host.Get<SceneManager>()!;
        var lm = host.Get<LevelManager>()!;
        // Ends the session made at start and builds the wanted level, with a frame after each so
        // that the change takes effect.
        sm.EndSession(); host.Get<UI.GUIManager>()!.guiActiveState = UI.UIState.MainMenu; host.Step(); lm.InitWithLevel(level); host.Step();
        host.RunUntil(() => sm.state == SceneState.InGame, 5);
        var player = host.FindWithTag("Player")!;
        var body = player.GetComponent<RigidBody>()!;
        var frame = 0;
        // Gives up after 2400 frames, 40 seconds of play.
        while (sm.state == SceneState.InGame && frame < 60 * 40)
        {
            host.Step(); frame++;
            // Every third frame gives 20 lines a second, starting beyond z 80.
            if (frame % 3 == 0 && player.Transform.Position.Z > 80)
                output.WriteLine($"t={frame / 60f:F2} p={player.Transform.Position:F2} v={body.Velocity:F1} ptr={Input.PointerPosition:F0} held={Input.PointerHeld}");
        }
        output.WriteLine($"end {sm.state} p={player.Transform.Position}");
    }
}
