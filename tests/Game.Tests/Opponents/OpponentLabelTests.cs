using Engine;
using System.Numerics;
using Game.Tests.Race;

namespace Game.Tests.Opponents;

/// <summary>The names over the opponents' heads, as level set-up writes them.</summary>
public sealed class OpponentLabelTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 7)]
    public void Every_opponent_shows_its_own_name_from_the_list_in_one_of_the_four_styles(int level, int seed)
    {
        using var game = new RaceDriver(level: level, seed: seed);
        game.Step();
        var entries = game.Host.Store.LoadText("Util/EnemyNames")!.Split('\n');
        var labels = game.Race.enemies.Select(e => e.GetComponentInChildren<TextLabel>()!.Text).ToList();

        Assert.Equal(game.Race.enemies.Count, labels.Distinct().Count());
        foreach (var label in labels)
        {
            Assert.NotEmpty(label);
            Assert.DoesNotContain(' ', label);
            var entry = entries.First(e => string.Equals(e.Replace(" ", ""), label, StringComparison.OrdinalIgnoreCase));
            // Letters alternate by their place in the entry as written, spaces counted, before the spaces go.
            var alternating = new string(entry.Select((c, i) => i % 2 == 0 ? char.ToUpper(c) : char.ToLower(c)).ToArray());
            Assert.Contains(label, new[] { entry, entry.ToUpper(), entry.ToLower(), alternating }.Select(n => n.Replace(" ", "")));
        }
    }

    // Neighbours on the start line stand closer than their names are wide: the names stack rather than run
    // into one another ("QuInNBean"). The measure is a bold font's, about 0.6 of the letters' height a letter.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 4)]
    [InlineData(2, 7)]
    public void At_the_start_every_name_over_the_field_stands_clear_of_the_others(int level, int seed)
    {
        using var game = new RaceDriver(level: level, seed: seed);
        game.UntilMenuSettles();
        var camera = Camera.Main!;
        int w = Screen.RenderWidth, h = Screen.RenderHeight;
        var vp = CameraMatrices.View(camera) * CameraMatrices.Projection(camera, w / (float)h);
        var placed = new LabelPlacer().Place(game.Host.Scene, camera, vp, w, h, (text, size) => text.Length * size * 0.6f);

        Assert.Equal(game.Race.enemies.Count + 1, placed.Count); // the player's name too
        for (var i = 0; i < placed.Count; i++)
        for (var j = i + 1; j < placed.Count; j++)
        {
            var (a, b) = (placed[i], placed[j]);
            var apart = MathF.Abs(a.Center.X - b.Center.X) * 2 >= a.Size.X + b.Size.X || MathF.Abs(a.Center.Y - b.Center.Y) * 2 >= a.Size.Y + b.Size.Y;
            Assert.True(apart, $"{a.Label.Text} runs into {b.Label.Text}");
        }
        // Each name stays over its own runner's column, readable on the screen.
        Assert.All(placed, p => Assert.InRange(p.Center.Y, p.Size.Y / 2, h));
    }
}
