/*
 * Checks that the broad phase's table of candidate pairs is fitted to the pairs it holds without
 * losing contacts, and that it keeps its size after a crowd. Both tests build a scene through the
 * fixture, step it, and read the table's slot and pair counts from the Jitter2 tree beneath the
 * physics world.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class PairTableTests : IDisposable
{
    readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_candidate_pair_table_shrinks_to_its_pairs_and_keeps_every_contact_and_trigger()
    {
        // A course of overlapping pieces, boxes resting on them and a trigger around one of the boxes.
        for (var i = 0; i < 30; i++) _f.Platform("ground" + i, top: 0, size: new Vector3(4, 1, 4.5f), z: 4 * i);
        // The zone covers z from 18.5 to 21.5 and heights 0 to 3, so of the boxes, spaced 10
        // apart, only box2 at z = 20 is inside.
        _f.Platform("zone", top: 3, size: new Vector3(3, 3, 3), z: 20, trigger: true);
        var boxes = Enumerable.Range(0, 12).Select(i => _f.Add("box" + i, new Vector3(0, 0.5f, 10 * i), new RigidBody(), new BoxCollider(), new Recorder())).ToList();
        _f.StepSeconds(0.5f);

        var world = _f.World;
        Assert.True(world.Pairs.CanFit, "Jitter2's pair table could not be reached: the broad phase walks 16384 slots a step again");
        var (size, count) = world.JitterWorld.DynamicTree.HashSetInfo;
        // The limit follows the current pair count, with room for twice the slots that SlotsFor
        // gives.
        Assert.True(size <= 2 * PairTable.SlotsFor(count), $"{size} slots for {count} pairs");

        // Pairs met after the shrink go into the small table and touch as any other.
        var late = _f.Add("late", new Vector3(0, 3, 45), new RigidBody(), new BoxCollider(), new Recorder());
        _f.StepSeconds(2);

        Assert.Equal(boxes.Select(_ => 0.5f), boxes.Select(b => MathF.Round(b.Transform.Position.Y, 2)));
        Assert.Equal(0.5f, late.Transform.Position.Y, 0.02f);
        // A pair dropped while the table shrinks would show up as an end, although nothing has
        // moved apart.
        Assert.All(boxes.Append(late), b => Assert.DoesNotContain(b.GetComponent<Recorder>()!.Events, e => e.StartsWith("end")));
        // Sorting leaves open which of the two events came first.
        Assert.Equal(new[] { "begin ground5", "enter zone" }, boxes[2].GetComponent<Recorder>()!.Events.Order());
    }

    [Fact]
    public void After_a_crowd_the_table_keeps_the_size_it_needed_and_the_next_crowd_fits_without_growing_it()
    {
        _f.Platform("ground", top: 0, size: new Vector3(40, 1, 40));
        _f.StepSeconds(0.1f);
        var table = _f.World.JitterWorld.DynamicTree;
        Assert.Equal(PairTable.MinimumSlots, table.HashSetInfo.TotalSize);

        // Forty boxes in one heap meet each other and the ground at once: far more pairs than a small table holds.
        List<SceneObject> Crowd(string name) => Enumerable.Range(0, 40)
            .Select(i => _f.Add(name + i, new Vector3(i % 4 * 0.5f, 0.5f + i / 4 * 0.5f, 0), new RigidBody(), new BoxCollider()))
            .ToList();
        // With integer division, i = 39 gives x = 1.5 and y = 5: four columns by ten rows of unit
        // boxes only 0.5 apart, so neighbours overlap.
        var first = Crowd("first");
        _f.Step();
        var (grown, pairs) = table.HashSetInfo;
        Assert.True(pairs > PairTable.MinimumSlots / 2, $"only {pairs} pairs: the heap is too loose to grow the table");
        Assert.Equal(_f.World.Pairs.Floor, grown);

        foreach (var box in first) SceneObject.Destroy(box);
        _f.StepSeconds(0.5f);
        // The crowd's pairs are gone, yet the slots they needed must remain.
        Assert.Equal(grown, table.HashSetInfo.TotalSize);

        Crowd("second");
        _f.Step();
        Assert.Equal(grown, table.HashSetInfo.TotalSize);
    }
}
