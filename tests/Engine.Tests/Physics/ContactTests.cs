/*
 * Checks what bodies, walls and triggers do when they meet and which hooks each side hears. A test
 * builds objects through the fixture, steps it for a set simulated time, then compares positions
 * with the event lists kept by Recorder, where solid contacts show as begin and end and trigger
 * overlaps as enter and exit. xUnit makes a new instance for each test, so each has a scene of its
 * own, which Dispose releases. Many tests change a collider, body or object between two runs of
 * steps, so the order of those calls is part of what they test.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A body with no gravity crossing x = 0 at 10 units per second from x = -5.</summary>
    SceneObject Mover(string name = "mover", float speed = 10) =>
        _f.Add(name, new Vector3(-5, 1, 0), new RigidBody { UseGravity = false }, new SphereCollider(), new Recorder(),
            new Drive { Velocity = new Vector3(speed, 0, 0) });

    [Fact]
    public void A_body_crossing_a_trigger_enters_and_exits_once_on_both_sides_and_is_not_slowed()
    {
        var volume = _f.Add("volume", new Vector3(0, 1, 0), new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true }, new Recorder());
        var mover = Mover();
        // Drive would rewrite the velocity at each step and hide any slowing by the trigger, so it
        // is switched off and the velocity is set just once.
        mover.GetComponent<Drive>()!.Enabled = false;
        mover.GetComponent<RigidBody>()!.Velocity = new Vector3(10, 0, 0);

        _f.StepSeconds(1);

        Assert.Equal(new[] { "enter volume", "exit volume" }, mover.GetComponent<Recorder>()!.Events);
        Assert.Equal(new[] { "enter mover", "exit mover" }, volume.GetComponent<Recorder>()!.Events);
        Assert.Equal(new Vector3(10, 0, 0), mover.GetComponent<RigidBody>()!.Velocity, new Vector3Comparer(1e-4f));
        // 50 steps of 0.02 s at 10 units per second cover 10 units, from -5 to 5.
        Assert.Equal(5, mover.Transform.Position.X, 0.05f);
    }

    [Fact]
    public void A_wall_made_a_trigger_in_its_own_contact_begin_stops_blocking_at_once()
    {
        var wall = _f.Add("wall", new Vector3(0, 1, 0), new BoxCollider { Size = new Vector3(1, 4, 4) }, new Recorder());
        var mover = Mover();
        var wallRecorder = wall.GetComponent<Recorder>()!;
        // The switch is made inside the begin hook, so it lands while the step that found the
        // contact is still running.
        wallRecorder.OnBegin = c => c.Collider.IsTrigger = true;

        _f.StepSeconds(1.2f);

        // Unhindered, 60 steps would carry the mover from -5 to 7. Asking only for more than 5
        // leaves room for what the first touch costs, since Drive restores the speed at the next
        // step.
        Assert.True(mover.Transform.Position.X > 5, $"the mover stopped at {mover.Transform.Position}");
        // The solid contact has to be closed with an end before the same pair opens again as a
        // trigger overlap.
        Assert.Equal(new[] { "begin mover", "end mover", "enter mover", "exit mover" }, wallRecorder.Events);
    }

    [Fact]
    public void A_platform_switched_to_a_trigger_lets_what_rests_on_it_fall_through()
    {
        var ground = _f.Platform("ground", top: 0, size: new Vector3(10, 1, 10));
        // A unit box centred at 0.5 has its underside at 0, level with the platform's top, so it
        // starts at rest instead of dropping.
        var box = _f.Add("box", new Vector3(0, 0.5f, 0), new RigidBody(), new BoxCollider(), new Recorder());
        _f.StepSeconds(0.5f);

        ground.GetComponent<BoxCollider>()!.IsTrigger = true;
        _f.StepSeconds(1);

        // With its centre below -2 the unit box is wholly under the platform, whose bottom is at
        // -1, so the exit must have been heard as well.
        Assert.True(box.Transform.Position.Y < -2);
        Assert.Equal(new[] { "begin ground", "end ground", "enter ground", "exit ground" }, box.GetComponent<Recorder>()!.Events);
    }

    // Static colliders sleep so that a course's hundreds of overlapping pieces are never tested against each
    // other; a body long at rest must still meet what comes to it, and fall when its ground goes.
    [Fact]
    public void A_body_long_at_rest_still_meets_a_trigger_moved_onto_it_and_falls_when_its_ground_moves_away()
    {
        var ground = _f.Platform("ground", top: 0, size: new Vector3(10, 1, 10));
        var box = _f.Add("box", new Vector3(0, 0.5f, 0), new RigidBody(), new BoxCollider(), new Recorder());
        var volume = _f.Add("volume", new Vector3(20, 1, 0), new BoxCollider { Size = new Vector3(2, 2, 2), IsTrigger = true }, new Recorder());
        // 150 steps give the box time to come to rest. The volume waits at x = 20 meanwhile, clear
        // of the ground, which ends at x = 5.
        _f.StepSeconds(3);

        volume.Transform.Position = new Vector3(0, 1, 0);
        _f.StepSeconds(0.2f);
        // The height stays the same and only x changes, so the box loses its support without being
        // pushed.
        ground.Transform.Position = new Vector3(20, -0.5f, 0);
        _f.StepSeconds(1);

        // The volume spans heights 0 to 2, so the box is still inside it when the ground goes and
        // leaves it only after falling about a unit. That puts the exit last.
        Assert.Equal(new[] { "begin ground", "enter volume", "end ground", "exit volume" }, box.GetComponent<Recorder>()!.Events);
        Assert.True(box.Transform.Position.Y < -2, $"the box stayed at {box.Transform.Position}");
    }

    [Fact]
    public void An_ignored_pair_passes_through_without_hooks_while_other_pairs_still_collide()
    {
        // This wall covers z from -2 to 2 and the other one z from 3 to 7, so the two movers, at z
        // = 0 and z = 5, each meet a single wall.
        var ghostWall = _f.Add("ghost", new Vector3(0, 1, 0), new BoxCollider { Size = new Vector3(1, 4, 4) }, new Recorder());
        var wall = _f.Add("wall", new Vector3(0, 1, 5), new BoxCollider { Size = new Vector3(1, 4, 4) });
        var ignored = Mover("ignored");
        var blocked = _f.Add("blocked", new Vector3(-5, 1, 5), new RigidBody { UseGravity = false }, new SphereCollider(), new Drive { Velocity = new Vector3(10, 0, 0) });
        // The pair is ignored before the first step, so no begin can slip out ahead of it.
        PhysicsQueries.IgnoreCollision(ghostWall.GetComponent<Collider>()!, ignored.GetComponent<Collider>()!);

        _f.StepSeconds(1);

        Assert.True(ignored.Transform.Position.X > 4.9f);
        Assert.Empty(ignored.GetComponent<Recorder>()!.Events);
        Assert.Empty(ghostWall.GetComponent<Recorder>()!.Events);
        // The wall's near face is at x = -0.5. Drive keeps pushing at each step, so staying below
        // 0 shows that the wall holds.
        Assert.True(blocked.Transform.Position.X < 0, "the other pair still collides");
        // The colliders are given in the opposite order to the IgnoreCollision call, which checks
        // that the pair has no direction.
        Assert.True(_f.World.IsCollisionIgnored(ignored.GetComponent<Collider>()!, ghostWall.GetComponent<Collider>()!));
        _ = wall;
    }

    [Fact]
    public void Ignoring_a_pair_from_its_contact_begin_releases_it_and_ending_the_ignore_restores_the_contact()
    {
        var ground = _f.Platform("ground", top: 0, size: new Vector3(10, 1, 10));
        var box = _f.Add("box", new Vector3(0, 1, 0), new RigidBody(), new BoxCollider(), new Recorder());
        var recorder = box.GetComponent<Recorder>()!;
        // The hook clears itself after one use. Left in place, it would ignore the pair again at
        // the second landing and the box would never come to rest.
        recorder.OnBegin = c => { PhysicsQueries.IgnoreCollision(c.Collider, c.Other); recorder.OnBegin = null; };

        _f.StepSeconds(1);
        Assert.True(box.Transform.Position.Y < 0, "it falls through once ignored");

        _f.World.IgnoreCollision(box.GetComponent<Collider>()!, ground.GetComponent<Collider>()!, ignore: false);
        // The box is far below by now, so it is put back above the ground, and its fall speed is
        // cleared so that it lands as gently as the first time.
        box.Transform.Position = new Vector3(0, 1, 0);
        box.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        _f.StepSeconds(1);

        Assert.Equal(0.5f, box.Transform.Position.Y, 0.02f);
        Assert.Equal(new[] { "begin ground", "end ground", "begin ground" }, recorder.Events);
    }

    [Fact]
    public void A_child_collider_belongs_to_the_body_above_and_both_objects_hear_its_contacts()
    {
        _f.Platform("ground", top: 0, size: new Vector3(10, 1, 10));
        // Build leaves the object uncreated, so the child can be attached first and Create then
        // brings body and child collider in together.
        var root = _f.Build("racer", new Vector3(0, 2, 0), new RigidBody(), new Recorder());
        // A radius of 0.5 centred 0.5 above the root puts the sphere's lowest point at the root's
        // own height, which is why the root comes to rest at 0 and the feet at 0.5.
        var feet = _f.Child(root, "feet", new Vector3(0, 0.5f, 0), new SphereCollider { Radius = 0.5f }, new Recorder());
        _f.Create(root);

        _f.StepSeconds(1.5f);

        Assert.Same(root.GetComponent<RigidBody>(), feet.GetComponent<Collider>()!.AttachedBody);
        Assert.Equal(0, root.Transform.Position.Y, 0.02f);
        Assert.Equal(0.5f, feet.Transform.Position.Y, 0.02f);
        Assert.Equal(new[] { "begin ground" }, root.GetComponent<Recorder>()!.Events);
        Assert.Equal(new[] { "begin ground" }, feet.GetComponent<Recorder>()!.Events);
        // Self names the object whose collider touched, so a listener on the body can tell which
        // of its parts was hit.
        Assert.Equal("feet", root.GetComponent<Recorder>()!.Begins[0].Self);
    }

    [Fact]
    public void A_body_added_later_takes_over_the_static_colliders_below_it()
    {
        var o = _f.Add("crate", new Vector3(0, 5, 0), new BoxCollider());
        _f.StepSeconds(0.2f);
        // Without a body the collider is static, so the height is compared exactly: gravity must
        // not have moved it at all.
        Assert.Equal(5, o.Transform.Position.Y);
        Assert.Null(o.GetComponent<Collider>()!.AttachedBody);

        o.AddComponent(new RigidBody());
        _f.StepSeconds(0.5f);

        Assert.True(o.Transform.Position.Y < 4);
        Assert.NotNull(o.GetComponent<Collider>()!.AttachedBody);
    }

    [Fact]
    public void Destroying_the_ground_drops_what_stood_on_it_and_ends_its_contacts()
    {
        var ground = _f.Platform("ground", top: 0, size: new Vector3(10, 1, 10));
        var box = _f.Add("box", new Vector3(0, 0.5f, 0), new RigidBody(), new BoxCollider(), new Recorder());
        var groundRecorder = ground.GetComponent<Recorder>()!;
        _f.StepSeconds(0.5f);

        // Destruction is carried out at the end of a step, so the ground is still there until the
        // next step has run.
        SceneObject.Destroy(ground);
        _f.StepSeconds(1);

        Assert.True(box.Transform.Position.Y < -2);
        Assert.Equal(new[] { "begin ground", "end ground" }, box.GetComponent<Recorder>()!.Events);
        // The recorder was fetched before the destruction so it can still be read. The destroyed
        // side gets no end, while the box that survives does.
        Assert.Equal(new[] { "begin box" }, groundRecorder.Events);
    }

    [Fact]
    public void A_deactivated_object_leaves_the_world_and_comes_back_when_activated()
    {
        var ground = _f.Platform("ground", top: 0, size: new Vector3(10, 1, 10));
        var box = _f.Add("box", new Vector3(0, 0.5f, 0), new RigidBody(), new BoxCollider(), new Recorder());
        _f.StepSeconds(0.5f);

        ground.SetActive(false);
        _f.StepSeconds(0.2f);
        Assert.True(box.Transform.Position.Y < 0.3f);
        // The ray goes down at x = 3, z = 3, beside the box, where only the ground could be hit.
        Assert.Empty(_f.World.RaycastAll(new Vector3(3, 5, 3), -Vector3.UnitY, 10));

        ground.SetActive(true);
        box.Transform.Position = new Vector3(0, 1, 0);
        _f.StepSeconds(1);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.02f);
        Assert.Equal(new[] { "begin ground", "end ground", "begin ground" }, box.GetComponent<Recorder>()!.Events);
        // The ground was inactive when the contact ended, so its own list holds two begins with no
        // end between them.
        Assert.Equal(new[] { "begin box", "begin box" }, ground.GetComponent<Recorder>()!.Events);
    }

    [Fact]
    public void A_deactivated_body_keeps_its_place_and_motion_for_when_it_returns()
    {
        var o = _f.Add("b", Vector3.Zero, new RigidBody { UseGravity = false }, new SphereCollider());
        var body = o.GetComponent<RigidBody>()!;
        body.Velocity = new Vector3(2, 0, 0);
        _f.StepSeconds(0.5f);

        o.SetActive(false);
        _f.StepSeconds(1);
        // 25 steps at 2 units per second reach x = 1, and the 50 steps spent inactive must add
        // nothing.
        Assert.Equal(1, o.Transform.Position.X, 0.01f);

        o.SetActive(true);
        _f.StepSeconds(0.5f);
        // The velocity is not written again, so reaching 2 shows that the old one was kept through
        // the pause.
        Assert.Equal(2, o.Transform.Position.X, 0.02f);
    }

    [Fact]
    public void Disabled_components_and_disabled_colliders_hear_nothing_and_touch_nothing()
    {
        _f.Platform("ground", top: 0, size: new Vector3(10, 1, 10));
        var deaf = _f.Add("deaf", new Vector3(0, 0.5f, 0), new RigidBody(), new BoxCollider(), new Recorder());
        // Only the listener is disabled here. The collider still works, so the box must stay on
        // the ground although nothing is recorded.
        deaf.GetComponent<Recorder>()!.Enabled = false;
        var ghost = _f.Add("ghost", new Vector3(3, 0.5f, 0), new RigidBody(), new BoxCollider(), new Recorder());
        ghost.GetComponent<Collider>()!.Enabled = false;

        _f.StepSeconds(1);

        Assert.Empty(deaf.GetComponent<Recorder>()!.Events);
        Assert.Equal(0.5f, deaf.Transform.Position.Y, 0.02f);
        Assert.True(ghost.Transform.Position.Y < -2, "a body without an enabled collider falls through");
        Assert.Empty(ghost.GetComponent<Recorder>()!.Events);
    }

    [Fact]
    public void A_body_whose_collisions_go_off_passes_through_everything_triggers_included()
    {
        _f.Platform("ground", top: 0, size: new Vector3(10, 1, 10));
        // The trigger fills heights -3.5 to -2.5, right below the weapon, so the fall has to go
        // through it.
        _f.Add("volume", new Vector3(0, -3, 0), new BoxCollider { Size = new Vector3(4, 1, 4), IsTrigger = true });
        var weapon = _f.Add("weapon", new Vector3(0, 0.5f, 0), new RigidBody(), new BoxCollider(), new Recorder());
        _f.StepSeconds(0.5f);

        weapon.GetComponent<RigidBody>()!.DetectCollisions = false;
        _f.StepSeconds(1.5f);

        Assert.True(weapon.Transform.Position.Y < -5);
        // Turning detection off closes the open contact with an end, and no enter follows for the
        // volume.
        Assert.Equal(new[] { "begin ground", "end ground" }, weapon.GetComponent<Recorder>()!.Events);
    }

    [Fact]
    public void The_world_comes_with_the_first_collider_and_goes_with_the_last()
    {
        Assert.Null(_f.Scene.Physics);
        var a = _f.Add("a", Vector3.Zero, new BoxCollider());
        var b = _f.Add("b", Vector3.One, new RigidBody(), new SphereCollider());
        var world = _f.World;

        SceneObject.Destroy(a);
        // Destroy only takes effect at the end of a step, so one step is needed before the world
        // can be looked at.
        _f.Step();
        // The body's collider is still there, so the same world must live on.
        Assert.Same(world, _f.Scene.Physics);
        SceneObject.Destroy(b);
        _f.Step();
        Assert.Null(_f.Scene.Physics);

        _f.Add("c", Vector3.Zero, new BoxCollider());
        Assert.NotSame(world, _f.Scene.Physics);
    }
}
