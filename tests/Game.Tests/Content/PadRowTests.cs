using System.Numerics;
using Engine;
using Game.Tests.Race;

namespace Game.Tests.Content;

/// <summary>
/// A row of jump pads throws every runner the same wherever it crosses the row: between two pads as well as on one.
/// Every row of both courses is crossed running straight down the course at each x, and the height of the throw is
/// measured; two pads' throws at once send a runner twice as high and much further than the gap after the row.
/// </summary>
[Collection("Host")]
public sealed class PadRowTests
{
    // Pad middles, the seams between 4-wide pads (±2, ±6, ±10), near-seams and the edges of the 28-wide course.
    [Theory]
    [InlineData(1, -13.5f)] [InlineData(1, -10f)] [InlineData(1, -8f)] [InlineData(1, -6f)] [InlineData(1, -2.4f)]
    [InlineData(1, -2f)] [InlineData(1, -1.5f)] [InlineData(1, 0f)] [InlineData(1, 2f)] [InlineData(1, 6f)]
    [InlineData(1, 10.3f)] [InlineData(1, 13.5f)]
    [InlineData(2, -13.5f)] [InlineData(2, -6f)] [InlineData(2, -2f)] [InlineData(2, 0f)] [InlineData(2, 2f)]
    [InlineData(2, 6f)] [InlineData(2, 10f)] [InlineData(2, 13.5f)]
    public void Every_row_of_pads_throws_a_runner_once_wherever_it_crosses(int level, float x)
    {
        using var game = new RaceDriver(level: level, seed: 5);
        game.PressToStart();
        game.WithoutOpponents();
        game.Hold(0);
        var rows = game.Race.World!.Transform.Children.Select(c => c.SceneObject).Where(o => o.CompareTag("Jumper"))
            .Select(o => CourseSurvey.BoxOf(o)!.Value)
            .Where(b => MathF.Abs(x - b.Center.X) <= b.Half.X)
            .GroupBy(b => MathF.Round(b.Center.Z)).Select(g => g.First()).OrderBy(b => b.Center.Z).ToList();
        Assert.True(rows.Count >= 2, $"level {level} has {rows.Count} rows of pads under x {x}");
        var throws = new List<string>();
        foreach (var row in rows)
        {
            // No barrel on the way: this is about the pads alone.
            foreach (var barrel in game.Race.entities) SceneObject.Destroy(barrel);
            var top = row.Center.Y - row.Half.Y;
            var start = new Vector3(x, top + 0.01f, row.Center.Z - row.Half.Z - 1.5f);
            RaceDriver.Place(game.Player, start);
            game.Step();
            var peak = float.MinValue;
            var left = false;
            game.Until(() =>
            {
                var p = game.Player.Transform.Position;
                peak = MathF.Max(peak, p.Y - top);
                var vy = game.PlayerBody.Velocity.Y;
                if (p.Y > top + 3) left = true;
                // Down again: back near the height of the row, or landed on higher ground after it.
                return game.Race.state != SceneState.InGame || left && vy <= 0 && (p.Y < top + 3 || vy > -0.05f);
            }, 6, $"the runner coming down after the row at z {row.Center.Z}");
            Assert.Equal(SceneState.InGame, game.Race.state);
            throws.Add($"z {row.Center.Z}: {peak:0.0} high");
            Assert.True(peak is > 18 and < 33, $"at x {x}, the row at z {row.Center.Z} threw the runner {peak:0.0} high (one pad's throw is about 25): {string.Join(", ", throws)}");
        }
    }
}
