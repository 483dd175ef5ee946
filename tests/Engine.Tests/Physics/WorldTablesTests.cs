/*
 * Checks that a Jitter2 world passed through WorldTables.Presize simulates exactly as an untouched
 * one does. Pile fills both worlds with the same bodies in the same order, both take the same 240
 * steps, and the bodies are then compared pair by pair without tolerance.
 */
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Engine.Tests.Physics;

public sealed class WorldTablesTests
{
    [Fact]
    public void Every_table_is_reached_and_a_presized_world_steps_exactly_as_a_bare_one()
    {
        var presized = new World();
        Assert.Empty(WorldTables.Presize(presized));
        var bare = new World();

        // A pile that meets, sleeps no body, splits and merges islands: more contacts than any table first holds.
        var a = Pile(presized);
        var b = Pile(bare);
        for (var step = 0; step < 240; step++)
        {
            presized.Step(1f / 60, multiThread: false);
            bare.Step(1f / 60, multiThread: false);
        }
        for (var i = 0; i < a.Count; i++)
        {
            Assert.Equal(b[i].Position, a[i].Position);
            Assert.Equal(b[i].Orientation, a[i].Orientation);
        }
    }

    static List<JBody> Pile(World world)
    {
        // Both worlds need repeatable solving, or the exact comparison could fail for reasons that
        // have nothing to do with the tables.
        world.SolveMode = SolveMode.Deterministic;
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(40, 1, 40));
        ground.MotionType = MotionType.Static;
        var bodies = new List<JBody>();
        for (var i = 0; i < 40; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(i % 2 == 0 ? new BoxShape(1) : new SphereShape(0.5f));
            // Integer division lays five bodies to a layer: body 7 goes to x 1.8, y 2.1, z 0.7.
            body.Position = new JVector(i % 5 * 0.9f, 1 + i / 5 * 1.1f, i % 3 * 0.7f);
            body.DeactivationTime = TimeSpan.FromDays(3650);
            bodies.Add(body);
        }
        return bodies;
    }
}
