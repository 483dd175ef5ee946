using Engine;
using Game.Tests.Race;

namespace Game.Tests.Opponents;

/// <summary>The names over the opponents' heads, as level set-up writes them.</summary>
[Collection("Host")]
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
}
