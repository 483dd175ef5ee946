/*
 * Plays ten autopiloted races per level, one for each seed from 1 to 10, and prints how each
 * ended, what became of the opponents and the share of wins; it asserts nothing. Each race gets
 * its own host, is rebuilt on the wanted level, and is then watched frame by frame through the
 * condition passed to RunUntil.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Xunit.Abstractions;

namespace Game.Tests.Race;

[Collection("Host")]
public class ZzScratch(ITestOutputHelper output)
{
    static bool Verbose = Environment.GetEnvironmentVariable("VERBOSE") == "1";
    [Theory]
    [InlineData(1)] [InlineData(2)]
    public void Run(int level)
    {
        var wins = 0; var total = 0;
        for (var seed = 1; seed <= 10; seed++)
        {
            var options = TestHost.Options("Scenes/Main", seed: seed);
            options.Autoplay = true;
            using var host = new HeadlessHost(options);
            host.Prefs.SetInt("level", level);
            host.StepSeconds(0.5f);
            var sm = host.Get<SceneManager>()!;
            var lm = host.Get<LevelManager>()!;
            // the level was set up at start with the saved level 1; redo with the wanted one
            sm.EndSession(); host.Get<UI.GUIManager>()!.guiActiveState = UI.UIState.MainMenu; host.Step(); lm.InitWithLevel(level); host.Step();
            host.RunUntil(() => sm.state == SceneState.InGame, 5);
            var player = host.FindWithTag("Player")!;
            var enemies0 = sm.enemies.Count;
            var t0 = Time.GameTime;
            var start = sm.enemies.ToList();
            // A copy, so opponents can still be followed after they leave the controller's list.
            var enemyObjs = sm.enemies.ToList();
            var lastZ = enemyObjs.ToDictionary(e => e, e => 0f);
            var finished = 0; var died = 0;
            var dead = new HashSet<SceneObject>();
            host.RunUntil(() =>
            {
                foreach (var e in enemyObjs)
                {
                    // Keeps the last position seen before an opponent is destroyed. Add returns
                    // true only the first time, so each death is printed once.
                    if (!e.IsDestroyed) { lastZ[e] = e.Transform.Position.Z; if (e.GetComponent<Enemy>()!.State == EnemyState.Dead && dead.Add(e)) if (Verbose) output.WriteLine($"   {e.Name} dead at {e.Transform.Position:F1} t={Time.GameTime - t0:F1} v={e.GetComponent<Engine.Physics.RigidBody>()!.Velocity:F1}"); }
                }
                return sm.state != SceneState.InGame;
            }, 40);
            var cause = "";
            if (sm.state == SceneState.DeadStage)
            {
                var pp = player.Transform.Position;
                // After a loss, lists the traps within 7 units of the player as likely causes and
                // marks those that are rolling barrels.
                foreach (var o in host.FindAllWithTag("Trap"))
                    if (Vector3.Distance(o.Transform.Position, pp) < 7) cause += $" {o.Name}@{o.Transform.Position:F1}{(sm.entities.Contains(o) ? "(barrel)" : "")}";
            }
            var t = Time.GameTime - t0;
            total++;
            if (sm.state == SceneState.WinStage) wins++;
            // An opponent seen dead counts as died even if destroyed since; one destroyed without
            // dying counts as finished if it was last seen beyond z 400.
            foreach (var e in enemyObjs) { if (dead.Contains(e)) died++; else if (e.IsDestroyed && lastZ[e] > 400) finished++; }
            // The condition never holds, so this runs the full 8 seconds and gathers the deaths
            // that come after the player's race is over.
            host.RunUntil(() => { foreach (var e in enemyObjs) if (!e.IsDestroyed && e.GetComponent<Enemy>()!.State == EnemyState.Dead) dead.Add(e); return false; }, 8);
            var finishedAfter = enemyObjs.Count(e => e.IsDestroyed && !dead.Contains(e));
            var alive = start.Count(e => e != null);
            output.WriteLine($"seed {seed} L{level}: {sm.state} after {t:F1}s at {player.Transform.Position} died {died} finished-before {finished} finished {finishedAfter} of {enemies0} lastZ {string.Join(",", enemyObjs.Select(e => lastZ[e].ToString("F0")))} {cause}");
        }
        output.WriteLine($"wins {wins}/{total}");
    }
}
