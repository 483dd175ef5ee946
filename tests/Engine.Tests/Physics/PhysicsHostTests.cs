/*
 * Runs physics through a HeadlessHost instead of stepping a scene by hand, to check what depends
 * on the host: the order of hooks and simulation, the global gravity setting, and bodies built
 * from templates. Tests add objects to the host's scene, advance it with StepSeconds and read the
 * components back. PhysicsQueries is static, so what it holds outlives a single test unless a new
 * host resets it.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>Physics as the loop runs it: hooks first, then the simulation and its contact hooks.</summary>
[Collection("Host")]
public sealed class PhysicsHostTests : IDisposable
{
    readonly HeadlessHost _host = new(new HostOptions { ScenePath = null, FrameTime = 1f / 60f });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Unlike PhysicsFixture.Add, this does not finish the creation itself; that is left to the
    /// host.
    /// </summary>
    SceneObject Add(string name, Vector3 position, params Component[] components)
    {
        var o = new SceneObject(_host.Scene, name);
        o.Transform.Position = position;
        foreach (var c in components) o.AddComponent(c);
        return o;
    }

    [Fact]
    public void The_loop_steps_the_world_after_the_physics_hooks_and_raises_contacts()
    {
        Add("ground", new Vector3(0, -0.5f, 0), new BoxCollider { Size = new Vector3(10, 1, 10) });
        // At 20 units per second the racer passes the ground's edge at z = 5 after 0.25 s and
        // falls for the rest of the second. KeepVertical matters: without it Drive would set the
        // vertical speed to 0 every step and the racer could not fall.
        var racer = Add("racer", new Vector3(0, 0, 0), new RigidBody { Constraints = BodyLocks.FreezeRotationX | BodyLocks.FreezeRotationZ },
            new CapsuleCollider { Center = new Vector3(0, 1, 0) }, new Recorder(), new Drive { Velocity = new Vector3(0, 0, 20), KeepVertical = true });

        _host.StepSeconds(1);

        Assert.True(racer.Transform.Position.Y < -2, "it ran off the far edge and fell");
        Assert.Equal(new[] { "begin ground", "end ground" }, racer.GetComponent<Recorder>()!.Events);
        Assert.True(PhysicsQueries.RaycastAll(new Vector3(0, 5, 0), -Vector3.UnitY, 10).Length == 1);
    }

    [Fact]
    public void Gravity_is_the_engine_setting_and_a_new_host_restores_it()
    {
        var body = Add("b", new Vector3(0, 100, 0), new RigidBody(), new SphereCollider()).GetComponent<RigidBody>()!;
        PhysicsQueries.Gravity = new Vector3(0, -30, 0);
        _host.StepSeconds(0.5f);
        var before = body.Velocity.Y;
        _host.StepSeconds(1);

        // Gravity is measured as the change of speed over one second, so what happened while the
        // body was starting up does not count. From y = 100 it meets nothing on the way.
        Assert.Equal(-30, body.Velocity.Y - before, 0.01f);
        // Constructing another host is enough to restore the default, even while the first one is
        // still alive.
        using (new HeadlessHost(new HostOptions { ScenePath = null })) Assert.Equal(PhysicsQueries.DefaultGravity, PhysicsQueries.Gravity);
    }

    [Fact]
    public void Bodies_and_colliders_are_authored_in_templates_by_property_name()
    {
        var template = TestContent.Template("""
            { "name": "racer", "position": [0, 3, 0], "components": [
                { "type": "RigidBody", "Mass": 2.5, "Constraints": "FreezeRotationX, FreezeRotationZ", "LinearDamping": 0.5, "UseGravity": true },
                { "type": "CapsuleCollider", "Center": [0, 1, 0], "Radius": 0.4, "Height": 1.8 } ],
              "children": [
                { "name": "volume", "components": [ { "type": "BoxCollider", "Size": [4, 2, 6], "IsTrigger": true } ] },
                { "name": "foot", "position": [0, -3.5, 0], "components": [ { "type": "CylinderCollider", "Radius": 3, "Height": 1 } ] } ] }
            """);

        var racer = _host.Scene.Instantiate(template);
        var body = racer.GetComponent<RigidBody>()!;
        var capsule = racer.GetComponent<CapsuleCollider>()!;

        Assert.Equal(2.5f, body.Mass);
        // The comma-separated names in the template are combined into one flags value.
        Assert.Equal(BodyLocks.FreezeRotationX | BodyLocks.FreezeRotationZ, body.Constraints);
        Assert.Equal(0.5f, body.LinearDamping);
        Assert.Equal((new Vector3(0, 1, 0), 0.4f, 1.8f), (capsule.Center, capsule.Radius, capsule.Height));
        Assert.True(racer.Transform.Find("volume")!.SceneObject.GetComponent<BoxCollider>()!.IsTrigger);
        // The foot has no body of its own, so its collider attaches to the one on its parent.
        Assert.Same(body, racer.Transform.Find("foot")!.SceneObject.GetComponent<Collider>()!.AttachedBody);
    }
}
