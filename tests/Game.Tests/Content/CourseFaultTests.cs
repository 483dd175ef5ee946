using System.Numerics;
using Engine;
using Game.Tests.Race;

namespace Game.Tests.Content;

/// <summary>Faults a course can have whatever its layout: coins that cannot be taken safely, and pits that hold a runner up.</summary>
[Collection("Host")]
public sealed class CourseFaultTests
{
    [Theory]
    [InlineData("Prefabs/Levels/Level1")]
    [InlineData("Prefabs/Levels/Level2")]
    public void Every_coin_can_be_taken_without_touching_a_trap(string path)
    {
        using var host = TestHost.Start();
        var runner = host.Scene.Instantiate(host.Store.LoadTemplate("Prefabs/Player/Player")!);
        var runnerRadius = runner.GetComponent<CapsuleCollider>()!.Radius;
        var level = host.Scene.Instantiate(host.Store.LoadTemplate(path)!);
        var pieces = level.Transform.Children.Select(c => c.SceneObject).ToList();
        var traps = pieces.Where(p => p.CompareTag("Trap")).Select(p => CourseSurvey.BoxOf(p)!.Value).ToList();
        Assert.NotEmpty(traps);
        var faults = new List<string>();
        foreach (var coin in pieces.Where(p => p.CompareTag("Coin")))
        {
            var at = coin.Transform.Position;
            // A runner takes a coin with its centre this near the coin's; it touches a trap this near the trap's box.
            var takes = coin.GetComponent<SphereCollider>()!.Radius + runnerRadius;
            foreach (var trap in traps)
            {
                var gapX = MathF.Max(0, MathF.Abs(at.X - trap.Center.X) - trap.Half.X);
                var gapZ = MathF.Max(0, MathF.Abs(at.Z - trap.Center.Z) - trap.Half.Z);
                // Room for the runner's own width and a little steering besides.
                if (MathF.Sqrt(gapX * gapX + gapZ * gapZ) < takes + runnerRadius + 0.5f)
                    faults.Add($"{coin.Name} at ({at.X}, {at.Z}) beside the trap at ({trap.Center.X}, {trap.Center.Z})");
            }
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    [Theory]
    [InlineData("Prefabs/Levels/Level1")]
    [InlineData("Prefabs/Levels/Level2")]
    public void No_coin_row_leads_into_a_trap(string path)
    {
        using var host = TestHost.Start();
        var runner = host.Scene.Instantiate(host.Store.LoadTemplate("Prefabs/Player/Player")!);
        var runnerRadius = runner.GetComponent<CapsuleCollider>()!.Radius;
        var level = host.Scene.Instantiate(host.Store.LoadTemplate(path)!);
        var pieces = level.Transform.Children.Select(c => c.SceneObject).ToList();
        var traps = pieces.Where(p => p.CompareTag("Trap")).Select(p => CourseSurvey.BoxOf(p)!.Value).ToList();
        // A row is a run of coins laid one after another, each within a few units of the one before.
        var rows = new List<List<Vector3>>();
        foreach (var coin in pieces.Where(p => p.CompareTag("Coin")).Select(p => p.Transform.Position))
        {
            if (rows.Count > 0 && Vector3.Distance(rows[^1][^1], coin) < 8) rows[^1].Add(coin);
            else rows.Add([coin]);
        }
        var faults = new List<string>();
        foreach (var row in rows.Where(r => r.Count >= 2))
        {
            var ordered = row.OrderBy(c => c.Z).ToList();
            var last = ordered[^1];
            var along = Vector3.Normalize(last - ordered[^2]);
            // A runner that follows the row keeps its line for a good second after the last coin.
            for (var d = 0f; d <= 25; d += 0.5f)
            {
                var at = last + along * d;
                var hit = traps.FirstOrDefault(t => MathF.Abs(at.X - t.Center.X) < t.Half.X + runnerRadius + 0.5f
                                                 && MathF.Abs(at.Z - t.Center.Z) < t.Half.Z + runnerRadius + 0.5f
                                                 && MathF.Abs(at.Y - t.Center.Y) < t.Half.Y + 2);
                if (hit.Half == Vector3.Zero) continue;
                faults.Add($"the row of {row.Count} ending at ({last.X}, {last.Z}) leads into the trap at ({hit.Center.X}, {hit.Center.Z})");
                break;
            }
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    [Fact]
    public void A_runner_that_falls_beside_a_tower_pressing_into_it_falls_on_to_its_death()
    {
        using var game = new RaceDriver(seed: 3);
        game.PressToStart();
        game.WithoutOpponents();
        // A long tower far from the course, and the runner just before its side, below its top, running into it.
        var tower = game.Add("Prefabs/Course/Tower", new Vector3(100, 0, 100));
        tower.Transform.LocalScale = new Vector3(7, 1, 60);
        game.Hold(0);
        game.Step();
        RaceDriver.Place(game.Player, new Vector3(100, -4, 100 - 30 - 0.6f));
        game.Until(() => game.Race.state == SceneState.DeadStage, 3, "the fall below the death height");
    }
}
