/*
 * Checks two body settings by stepping small scenes: a child trigger with NotifyBody off, and
 * linear damping. In both, Drive rewrites the velocity at each step, so the distance travelled is
 * known in advance.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>A sensor volume a body carries, heard only by its own object; damping that acts after the step.</summary>
public sealed class SensorAndDampingTests : IDisposable
{
    readonly PhysicsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_child_collider_that_does_not_notify_its_body_is_heard_only_by_its_own_object()
    {
        _f.Platform("floor", 0, new Vector3(40, 1, 40));
        // The post's near side is at x = 1.5 and the runner reaches only to 0.5, so the body
        // passes clear while the sensor, with radius 2.5, sweeps over it.
        var post = _f.Add("post", new Vector3(2, 1, 6), new BoxCollider { Size = new Vector3(1, 2, 1) }, new Recorder());
        var runner = _f.Build("runner", new Vector3(0, 0.01f, 0), new RigidBody { Constraints = BodyLocks.FreezeRotation },
            new CapsuleCollider { Radius = 0.5f, Height = 2, Center = new Vector3(0, 1, 0) }, new Recorder(), new Drive { Velocity = new Vector3(0, 0, 10), KeepVertical = true });
        var sensor = _f.Child(runner, "sensor", Vector3.Zero, new SphereCollider { Radius = 2.5f, Center = new Vector3(0, 1, 0), IsTrigger = true, NotifyBody = false }, new Recorder());
        _f.Create(runner);

        _f.StepSeconds(1.5f);

        var heard = sensor.GetComponent<Recorder>()!;
        // The sensor also dips below the floor's top, so only the post's events are counted, not
        // the whole list.
        Assert.Equal(1, heard.Count("enter post"));
        Assert.Equal(1, heard.Count("exit post"));
        var body = runner.GetComponent<Recorder>()!;
        Assert.DoesNotContain(body.Events, e => e.Contains("post"));
        Assert.Contains("begin floor", body.Events);
        Assert.Equal(1, post.GetComponent<Recorder>()!.Count("enter sensor"));
    }

    [Fact]
    public void A_velocity_written_before_the_step_carries_the_body_that_far_before_damping_slows_it()
    {
        var o = _f.Add("b", new Vector3(0, 10, 0), new RigidBody { UseGravity = false, LinearDamping = 6 }, new SphereCollider(),
            new Drive { Velocity = new Vector3(20, 0, 0) });
        _f.Step(50);
        // 50 steps of 20 * 0.02 = 0.4 units make 20. Damping applied before the move would leave
        // only about 17.7.
        Assert.Equal(20, o.Transform.Position.X, 0.05f);
        // Drive resets the speed each step, so just one step's damping shows: 20 * exp(-0.12),
        // about 17.74.
        Assert.Equal(20 * MathF.Exp(-6 * PhysicsFixture.Dt), o.GetComponent<RigidBody>()!.Velocity.X, 0.01f);
    }
}
