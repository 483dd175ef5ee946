using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// A race made bigger for the scale table: more opponents (copies of the level's own, in rows behind the start) and a
/// set number of barrels alive at once (topped up at the far end of the course as the race's own spawner does, each
/// gone after 20 s); a count below zero leaves the race's own. Call <see cref="Frame"/> before every frame; nothing happens until the race runs.
/// </summary>
public sealed class Crowd(Scene scene, ResourceStore store, SceneManager race, int opponents, int barrels)
{
    static readonly string[] Barrels = ["apple", "banana", "burger", "donut", "hotdog", "violin", "basketball", "carrot"];
    readonly Random _random = new(7);
    bool _grown;
    int _next;

    public void Frame()
    {
        if (race.state != SceneState.InGame || race.World == null) return;
        if (!_grown)
        {
            _grown = true;
            var original = race.enemies[0];
            // On a grid behind the start line, 2.2 apart across and 2 along, rather than scattered: copies dropped
            // onto each other knocked one another off the course in the first seconds, a different number each run.
            var placed = 0;
            for (var i = race.enemies.Count; i < opponents; i++, placed++)
            {
                var copy = scene.Instantiate(original, original.Transform.Parent);
                copy.Transform.Position = new Vector3(-12.1f + 2.2f * (placed % 12), 0.01f, -1 - 2f * (placed / 12));
                copy.GetComponent<CharCollecter>()!.SetBot(true);
                race.enemies.Add(copy);
            }
        }
        if (barrels < 0) return;
        while (race.entities.Count < barrels)
        {
            var template = store.LoadTemplate("Prefabs/VariousAssets/prefab/" + Barrels[_next++ % Barrels.Length])!;
            var at = new Vector3(-14 + 28 * (float)_random.NextDouble(), 2, 450);
            var barrel = scene.Instantiate(template, at, Quaternion.Identity, race.World.Transform);
            race.entities.Add(barrel);
            SceneObject.Destroy(barrel, 20);
        }
        race.entities.RemoveAll(static b => b.IsDestroyed);
        // The race's own spawner keeps about twenty alive; fewer are asked for by retiring the oldest.
        while (race.entities.Count > barrels)
        {
            SceneObject.Destroy(race.entities[0]);
            race.entities.RemoveAt(0);
        }
    }
}
