/*
 * Runs two small behaviours on a bare host, a counter that writes seconds to a Text and an
 * obstacle that drives its own body, and reads the outcome after a known number of steps.
 */
using Engine;

namespace Game.Tests.World;

public sealed class SmallBehaviourTests
{
    [Fact]
    public void The_seconds_counter_shows_one_at_once_and_counts_every_second()
    {
        using var host = TestHost.Start(frameTime: 0.1f);
        var o = new SceneObject("Counter");
        // Starting from "0" shows that the "1" was written by the counter.
        o.AddComponent<Text>().Value = "0";
        o.AddComponent<Saniye>();
        host.Step();
        Assert.Equal("1", o.GetComponent<Text>()!.Value);
        host.Step(8); // 0.9 s after the start
        Assert.Equal("1", o.GetComponent<Text>()!.Value);
        host.Step(); // 1 s after the first count
        Assert.Equal("2", o.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_barrel_moves_down_the_course_at_sixty_to_a_hundred_units_a_second_and_keeps_that_motion()
    {
        using var host = TestHost.Start(seed: 3);
        var o = new SceneObject("Barrel");
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = false; // as the barrel templates have it
        o.AddComponent<Obstacle>();
        host.Step(2);
        var v = body.Velocity;
        Assert.InRange(v.Z, -100f, -60f);
        Assert.InRange(v.X, -1f, 1f);
        // Exactly -1 holds only because gravity is off; otherwise the fall would add to it.
        Assert.Equal(-1f, v.Y);
        body.Velocity = System.Numerics.Vector3.Zero; // a knock from a racer lasts one step at most
        host.Step();
        // Equality with the first reading shows that the velocity is picked once and then applied
        // again, not drawn anew each step.
        Assert.Equal(v, body.Velocity);
        Assert.All(new[] { body.AngularVelocity.X, body.AngularVelocity.Y, body.AngularVelocity.Z }, a => Assert.InRange(a, -3f, 3f));
    }
}
