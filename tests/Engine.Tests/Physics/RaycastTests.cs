/*
 * Checks ray queries against a fixed row of colliders on the X axis: order, distance, length
 * limit, buffer size and changes to the scene. Most tests call Row first and then query the
 * fixture's world, often without a step, so a query has to see colliders as soon as they are
 * added.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class RaycastTests : IDisposable
{
    readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Unit boxes at x = 3, 6, 9, a trigger at 12 and a dynamic sphere at 15, all on the X axis.</summary>
    void Row()
    {
        // The boxes are added out of order, so a nearest-first result cannot come from the order
        // of creation.
        foreach (var x in new[] { 9, 3, 6 }) _f.Add($"box{x}", new Vector3(x, 0, 0), new BoxCollider());
        _f.Add("trigger", new Vector3(12, 0, 0), new BoxCollider { IsTrigger = true });
        _f.Add("ball", new Vector3(15, 0, 0), new RigidBody { UseGravity = false }, new SphereCollider());
    }

    [Fact]
    public void A_ray_returns_every_collider_it_meets_nearest_first_triggers_and_bodies_included()
    {
        Row();

        // The direction has length 2 on purpose: the distances below are still in world units, not
        // in multiples of it.
        var hits = _f.World.RaycastAll(Vector3.Zero, new Vector3(2, 0, 0), 100);

        Assert.Equal(new[] { "box3", "box6", "box9", "trigger", "ball" }, hits.Select(h => h.Collider.SceneObject.Name));
        // Each hit lies on the near surface, half a unit before the centre: 3 - 0.5 = 2.5, and 15
        // - 0.5 = 14.5 for the ball.
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f, 11.5f, 14.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
        Assert.All(hits, h => Assert.Equal(new Vector3(h.Distance, 0, 0), h.Point, new Vector3Comparer(1e-3f)));
        Assert.All(hits, h => Assert.Equal(-Vector3.UnitX, h.Normal, new Vector3Comparer(1e-3f)));
    }

    /// <summary>
    /// The near faces are at 2.5, 5.5 and 8.5, so a length of 9 reaches three boxes, 8.4 stops just
    /// short of the third and 1 reaches none.
    /// </summary>
    [Theory]
    [InlineData(9f, 3)]
    [InlineData(8.4f, 2)]
    [InlineData(1f, 0)]
    public void A_ray_stops_at_its_length(float maxDistance, int expected)
    {
        Row();
        Assert.Equal(expected, _f.World.RaycastAll(Vector3.Zero, Vector3.UnitX, maxDistance).Length);
    }

    [Fact]
    public void The_buffer_overload_keeps_the_nearest_hits_that_fit_and_says_how_many()
    {
        Row();
        var buffer = new RayHit[2];

        var n = _f.World.RaycastAll(Vector3.Zero, Vector3.UnitX, 100, buffer);

        Assert.Equal(2, n);
        Assert.Equal(new[] { "box3", "box6" }, buffer.Select(h => h.Collider.SceneObject.Name));
        // With room to spare, the return value is the number of hits, not the buffer's length.
        Assert.Equal(5, _f.World.RaycastAll(Vector3.Zero, Vector3.UnitX, 100, new RayHit[8]));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_hits_it_at_distance_zero()
    {
        Row();

        var first = _f.World.RaycastAll(new Vector3(3, 0.2f, 0), -Vector3.UnitY, 1)[0];

        Assert.Equal("box3", first.Collider.SceneObject.Name);
        Assert.Equal(0, first.Distance);
        // The ray enters through no face, so the expected normal simply points back against its
        // direction.
        Assert.Equal(Vector3.UnitY, first.Normal);
    }

    [Fact]
    public void Rays_see_colliders_added_since_the_last_step_and_miss_those_switched_off()
    {
        Row();
        _f.Step();
        // No step follows these three changes, so the query itself has to take them into account.
        _f.Add("late", new Vector3(1, 0, 0), new SphereCollider { Radius = 0.25f });
        _f.Scene.Find("box3")!.GetComponent<Collider>()!.Enabled = false;
        _f.Scene.Find("box6")!.SetActive(false);

        var names = _f.World.RaycastAll(Vector3.Zero, Vector3.UnitX, 100).Select(h => h.Collider.SceneObject.Name);

        Assert.Equal(new[] { "late", "box9", "trigger", "ball" }, names);
    }

    [Fact]
    public void A_ray_follows_bodies_and_moved_statics_after_a_step()
    {
        Row();
        _f.Scene.Find("box9")!.Transform.Position = new Vector3(9, 10, 0);
        // One step of 0.02 s at 50 units per second moves the ball 1 unit sideways, more than its
        // radius of 0.5, so the ray misses it.
        _f.Scene.Find("ball")!.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 50);
        _f.Step();

        var names = _f.World.RaycastAll(Vector3.Zero, Vector3.UnitX, 100).Select(h => h.Collider.SceneObject.Name);

        Assert.Equal(new[] { "box3", "box6", "trigger" }, names);
    }

    [Fact]
    public void A_zero_direction_hits_nothing()
    {
        Row();
        Assert.Empty(_f.World.RaycastAll(Vector3.Zero, Vector3.Zero, 100));
    }
}
