/*
 * Exercises rigid bodies in a small physics world: resting, falling, contacts, locked rotation,
 * damping, kinematic motion and teleporting. Each test places objects through the PhysicsFixture,
 * advances the world by steps or seconds, and then reads transforms, velocities or the events kept
 * by a Recorder. Drive components supply a steady push where one is needed. Expected values come
 * from plain motion formulas, with tolerances for stepping and contact, so a change to the step
 * order or the integration can show up here first.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_body_dropped_on_a_static_box_comes_to_rest_on_its_top_and_stays_there()
    {
        _f.Platform("ground", top: 0, size: new Vector3(10, 1, 10));
        var box = _f.Add("box", new Vector3(0, 1.5f, 0), new RigidBody(), new BoxCollider(), new Recorder());

        // The box has 1 to fall, which takes about 0.45 s, so 1.5 s leaves time to settle before
        // the position is taken.
        _f.StepSeconds(1.5f);
        var settled = box.Transform.Position;
        _f.StepSeconds(3);

        // The position is the box's centre, so resting on a top at 0 puts it at half its height.
        Assert.Equal(0.5f, settled.Y, 0.02f);
        Assert.True(Vector3.Distance(settled, box.Transform.Position) < 0.005f, $"drifted to {box.Transform.Position}");
        Assert.True(box.GetComponent<RigidBody>()!.Velocity.Length() < 0.05f);
        // A single begin and no end: contact must not flicker while the box rests.
        Assert.Equal(new[] { "begin ground" }, box.GetComponent<Recorder>()!.Events);
    }

    [Fact]
    public void A_racer_running_off_the_edge_leaves_its_platform_once_and_falls()
    {
        var ground = _f.Platform("ground", top: 0, size: new Vector3(10, 1, 10));
        var racer = _f.Capsule("racer", new Vector3(0, 0.01f, 0));
        // KeepVertical leaves the vertical speed to gravity, without which the racer would not
        // fall past the edge.
        racer.AddComponent(new Drive { Velocity = new Vector3(20, 0, 0), KeepVertical = true });

        // At a speed of 20 the racer has covered about 4 by now, and the platform reaches 5 from
        // its centre, so it should still be standing at height 0.
        _f.StepSeconds(0.2f);
        Assert.Equal(0, racer.Transform.Position.Y, 0.02f);
        Assert.True(_f.StepUntil(() => racer.Transform.Position.Y < -5, 2));

        var events = racer.GetComponent<Recorder>()!;
        Assert.Equal(new[] { "begin ground", "end ground" }, events.Events);
        Assert.Equal(new[] { "begin racer", "end racer" }, ground.GetComponent<Recorder>()!.Events);
        var (points, normal, _) = Assert.Single(events.Begins);
        Assert.NotEmpty(points);
        Assert.All(points, p => Assert.Equal(0, p.Y, 0.05f));
        // Each side gets the normal that points towards itself: up for the racer, down for the
        // ground.
        Assert.True(Vector3.Dot(normal, Vector3.UnitY) > 0.99f, $"the racer's normal {normal} should push it up");
        Assert.True(Vector3.Dot(ground.GetComponent<Recorder>()!.Begins[0].Normal, -Vector3.UnitY) > 0.99f);
    }

    // A copy of a live object (not of a template) must not share the original's place in the simulation: it would move
    // the original's body, meet pairs under the original's id, and break when the original goes.
    [Fact]
    public void A_copy_of_a_live_body_moves_on_its_own_and_outlives_its_original()
    {
        _f.Platform("ground", top: 0, size: new Vector3(20, 1, 20));
        var original = _f.Add("box", new Vector3(0, 0.5f, 0), new RigidBody(), new BoxCollider());
        _f.StepSeconds(0.5f);

        var copy = _f.Scene.Instantiate(original, null);
        // Moved well away from the original, so that the two cannot touch and any shared body
        // would show as a wrong position.
        copy.Transform.Position = new Vector3(5, 3, 0);
        _f.Step();
        // Destroyed only after a step with both present, so the copy must carry on in a world its
        // original has left.
        SceneObject.Destroy(original);
        _f.StepSeconds(1.5f);

        Assert.Equal(new Vector3(5, 0.5f, 0), copy.Transform.Position, new Vector3Comparer(0.03f));
        Assert.True(copy.GetComponent<RigidBody>()!.Velocity.Length() < 0.05f);
    }

    // The world works out gravity's pull at the end of a step for the next one: a body that has just come in, or has just
    // stopped being kinematic, must still fall from its very first step, or every fall comes out a step late.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_falls_from_its_first_step_at_the_pace_of_gravity(bool wasKinematic)
    {
        var body = _f.Add("falling", new Vector3(0, 100, 0), new RigidBody { IsKinematic = wasKinematic }, new SphereCollider()).GetComponent<RigidBody>()!;
        if (wasKinematic)
        {
            // Held kinematic for a while, the body stays at 100, so both rows start their fall
            // from the same height and at rest.
            _f.StepSeconds(0.2f);
            body.IsKinematic = false;
        }

        _f.StepSeconds(1);

        // A step without gravity would show here: at steps of 0.02 s it would leave the speed at
        // about 9.61, far outside the tolerance.
        Assert.Equal(-9.81f, body.Velocity.Y, 0.01f);
        var drop = 100 - body.Transform.Position.Y;
        // The exact drop is 4.905. Moving in steps overshoots it slightly when speed is updated
        // before position, so the range allows 3% above but only 1% below.
        Assert.InRange(drop, 9.81f / 2 * 0.99f, 9.81f / 2 * 1.03f);
    }

    [Theory]
    [InlineData(BodyLocks.FreezeRotationX | BodyLocks.FreezeRotationZ, true)]
    [InlineData(BodyLocks.None, false)]
    public void Locked_rotation_keeps_a_racer_upright_when_something_hits_its_head(BodyLocks locks, bool upright)
    {
        _f.Platform("ground", top: 0, size: new Vector3(20, 1, 20));
        var racer = _f.Capsule("racer", new Vector3(0, 0, 0), locks);
        // Starts 3 away at a speed of 15, so it meets the upper part of the capsule after roughly
        // 0.2 s, within the 0.3 s it is driven.
        var hit = _f.Add("hit", new Vector3(0, 1.8f, 3), new RigidBody { UseGravity = false, Mass = 5 }, new SphereCollider { Radius = 0.3f });
        hit.AddComponent(new Drive { Velocity = new Vector3(0, 0, -15) });

        _f.StepSeconds(0.3f);
        // The push ends here, so the following second shows how the racer ends up by itself and
        // not while being shoved.
        hit.GetComponent<Drive>()!.Enabled = false;
        _f.StepSeconds(1);

        var up = racer.Transform.Up;
        // 0.999 allows a tilt of about 2.5 degrees. Comparing with the flag also makes the
        // unlocked row fail if the hit does not tip the racer, which shows the blow is strong
        // enough.
        Assert.Equal(upright, up.Y > 0.999f);
    }

    [Fact]
    public void Releasing_all_constraints_lets_a_body_tumble_and_yaw_still_turns_a_locked_one()
    {
        _f.Platform("ground", top: 0, size: new Vector3(20, 1, 20));
        var racer = _f.Capsule("racer", Vector3.Zero);
        var body = racer.GetComponent<RigidBody>()!;
        // Spins about all three axes at once. A single step must cancel X and Z, which the capsule
        // has locked, and leave Y turning.
        body.AngularVelocity = new Vector3(3, 2, 3);
        _f.Step();
        Assert.Equal(0, body.AngularVelocity.X, 1e-4f);
        Assert.Equal(0, body.AngularVelocity.Z, 1e-4f);
        Assert.True(body.AngularVelocity.Y > 1, "yaw stays free");

        // The locks are lifted on a body already in the simulation, so the change has to reach it
        // there.
        body.Constraints = BodyLocks.None;
        body.AngularVelocity = new Vector3(3, 0, 0);
        _f.StepSeconds(1);
        // Up below 0.5 means a lean of more than 60 degrees.
        Assert.True(racer.Transform.Up.Y < 0.5f, $"up is {racer.Transform.Up}");
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f)]
    [InlineData(80f)]
    public void A_velocity_change_adds_the_same_speed_whatever_the_mass(float mass)
    {
        var o = _f.Add("b", new Vector3(0, 10, 0), new RigidBody { Mass = mass, UseGravity = false }, new SphereCollider());
        var body = o.GetComponent<RigidBody>()!;
        body.Velocity = new Vector3(1, 0, 0);

        body.AddVelocityChange(new Vector3(0, 5, 2));

        // Read before any step: the change is added to the velocity at once, (1, 0, 0) + (0, 5,
        // 2), and is not divided by the mass.
        Assert.Equal(new Vector3(1, 5, 2), body.Velocity);
        _f.StepSeconds(1);
        Assert.Equal(new Vector3(1, 15, 2), o.Transform.Position, new Vector3Comparer(0.01f));
    }

    [Fact]
    public void Engine_gravity_pulls_only_bodies_that_use_it()
    {
        var falling = _f.Add("falling", new Vector3(0, 10, 0), new RigidBody(), new SphereCollider()).GetComponent<RigidBody>()!;
        var floating = _f.Add("floating", new Vector3(5, 10, 0), new RigidBody { UseGravity = false }, new SphereCollider());

        _f.StepSeconds(0.5f);
        // Gravity is measured as the gain over one second, so the speed from the first half second
        // drops out.
        var before = falling.Velocity.Y;
        _f.StepSeconds(1);

        Assert.Equal(-9.81f, falling.Velocity.Y - before, 1e-3f);
        // After 1.5 s in all the fall is about 11.04, which puts the body near -1.04; the 0.2 is
        // slack for stepping.
        Assert.True(falling.Transform.Position.Y < 10 - 9.81f * 1.5f * 1.5f / 2 + 0.2f);
        Assert.Equal(10, floating.Transform.Position.Y, 1e-4f);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.05f)]
    public void Linear_damping_is_per_second_whatever_the_step(float step)
    {
        var o = _f.Add("b", new Vector3(0, 10, 0), new RigidBody { UseGravity = false, LinearDamping = 1 }, new SphereCollider());
        var body = o.GetComponent<RigidBody>()!;
        body.Velocity = new Vector3(10, 0, 0);

        // Stops at 0.999 and not at 1 because the sum of float steps may fall just short of 1 and
        // let an extra step in. This gives 50 steps of 0.02 or 20 of 0.05.
        for (var t = 0f; t < 0.999f; t += step) _f.World.Step(step);

        // The decay must be exponential, about 3.68 after a second. Multiplying by 1 - damping *
        // step would give 3.64 and 3.58 for the two steps, both outside the tolerance.
        Assert.Equal(10 * MathF.Exp(-1), body.Velocity.X, 0.01f);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_pushes_dynamic_bodies_and_ignores_gravity()
    {
        _f.Platform("ground", top: 0, size: new Vector3(40, 1, 10));
        var pusher = _f.Add("pusher", new Vector3(-3, 1, 0), new RigidBody { IsKinematic = true }, new BoxCollider { Size = new Vector3(1, 2, 4) }, new Recorder());
        var crate = _f.Add("crate", new Vector3(0, 0.5f, 0), new RigidBody(), new BoxCollider());

        for (var i = 0; i < 100; i++)
        {
            // A hundred moves of 0.1 take the pusher from -3 to 7, and it meets the crate on the
            // way.
            pusher.Transform.Position += new Vector3(0.1f, 0, 0);
            _f.Step();
        }

        Assert.Equal(new Vector3(7, 1, 0), pusher.Transform.Position, new Vector3Comparer(1e-4f));
        // The pusher's front face ends at 7.5, so a crate pushed ahead of it has its centre near
        // 8.
        Assert.True(crate.Transform.Position.X > 7.4f, $"the crate stayed at {crate.Transform.Position}");
        Assert.Contains("begin crate", pusher.GetComponent<Recorder>()!.Events);

        _f.StepSeconds(1);
        // With its transform left alone the pusher must stop: no speed remains from the earlier
        // moves, and gravity does not pull it.
        Assert.Equal(new Vector3(7, 1, 0), pusher.Transform.Position, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void A_kinematic_body_moves_by_the_velocity_written_to_it_and_stops_when_it_becomes_kinematic()
    {
        var o = _f.Add("k", Vector3.Zero, new RigidBody { IsKinematic = true }, new BoxCollider());
        var body = o.GetComponent<RigidBody>()!;
        body.Velocity = new Vector3(0, 0, -10);
        _f.StepSeconds(1);
        Assert.Equal(-10, o.Transform.Position.Z, 0.01f);

        var dynamicBody = _f.Add("d", new Vector3(5, 0, 0), new RigidBody { UseGravity = false }, new BoxCollider()).GetComponent<RigidBody>()!;
        dynamicBody.Velocity = new Vector3(3, 0, 0);
        _f.Step();
        dynamicBody.IsKinematic = true;
        // Taken after the switch, so the exact comparison below shows that the old speed of 3
        // moves the body no further.
        var at = dynamicBody.Transform.Position;
        _f.StepSeconds(0.5f);
        Assert.Equal(Vector3.Zero, dynamicBody.Velocity);
        Assert.Equal(at, dynamicBody.Transform.Position);
    }

    [Fact]
    public void Moving_a_dynamic_body_by_its_transform_teleports_it()
    {
        _f.Platform("ground", top: 0, size: new Vector3(10, 1, 10));
        var box = _f.Add("box", new Vector3(0, 0.5f, 0), new RigidBody(), new BoxCollider());
        _f.StepSeconds(0.5f);

        box.Transform.Position = new Vector3(30, 0.5f, 0);
        _f.StepSeconds(0.5f);

        // X must stay at 30: had the jump been turned into a velocity, the body would have flown
        // on.
        Assert.Equal(30, box.Transform.Position.X, 1e-3f);
        // Half a second of free fall is about 1.2, which takes the box from 0.5 to around -0.7.
        Assert.True(box.Transform.Position.Y < -0.5f, "nothing holds it up out there");
    }

    [Fact]
    public void An_invalid_mass_is_refused()
    {
        // The body belongs to no object or world, so the refusal must come from setting the mass
        // itself. NaN needs its own case because a comparison such as mass <= 0 is false for it.
        var body = new RigidBody();
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = float.NaN);
    }
}
