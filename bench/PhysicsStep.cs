using System.Diagnostics;
using System.Numerics;
using Engine;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Bench;

/// <summary>
/// The engine's physics step in whole autoplay races against a bare Jitter2 world of the same bodies, measured in the
/// same run. Every 10 steps of a race the bodies as they stand (shapes, poses, velocities, motion types, frozen axes,
/// sweeping) are copied into a fresh Jitter2 world set up as the engine sets up its own (the solver's order, one sweep pass, statics
/// asleep, moving bodies awake); it takes 3 steps to find its pairs and contacts, then 5 are timed, each the way the
/// engine runs one: two substeps of 0.01 s, one thread, and pairs with a trigger in them dropped in the broad phase, where the
/// engine drops them (they never reach Jitter2's narrow phase; a peer that let them through did a quarter to a third more work
/// than the engine's world and came out slower than it). The engine's
/// step counts everything it does for a step, the hooks it raises included; the last column weighs what the engine
/// adds around Jitter2's own steps in the very same steps. <c>physics-step [seeds]</c>, 3 seeds a course by default.
/// </summary>
public static class PhysicsStep
{
    const int Every = 10;
    const int PeerSteps = 5;
    const int WarmSteps = 3;
    const double Budget = 1.5;

    public static void Run(string[] args)
    {
        var seeds = args.Length > 0 ? int.Parse(args[0]) : 3;
        Console.WriteLine("course  steps  engine µs/step  its Jitter2 steps  bare Jitter2 µs/step  engine/bare  engine/its own Jitter2  bodies");
        var verdicts = new List<string>();
        foreach (var level in new[] { 1, 2 })
        {
            long engineTicks = 0, engineSteps = 0, worldTicks = 0, bareTicks = 0, bareSteps = 0, bodies = 0, snapshots = 0;
            for (var seed = 1; seed <= seeds; seed++)
            {
                using var host = RaceRun.Host(level, seed);
                var sm = host.Get<SceneManager>()!;
                if (!RaceRun.UntilStarted(host, sm)) throw new InvalidOperationException("the race never started");
                var physics = (PhysicsWorld)host.Scene.Physics!;
                var ticks0 = GameLoop.SimulationTicks;
                var steps0 = GameLoop.SimulationSteps;
                var world0 = physics.WorldTicks;
                var nextSnapshot = steps0 + Every;
                while (sm.state == SceneState.InGame)
                {
                    host.Step();
                    if (GameLoop.SimulationSteps < nextSnapshot) continue;
                    nextSnapshot += Every;
                    var (t, n) = Peer(host.Scene);
                    bareTicks += t;
                    bareSteps += PeerSteps;
                    bodies += n;
                    snapshots++;
                }
                engineTicks += GameLoop.SimulationTicks - ticks0;
                engineSteps += GameLoop.SimulationSteps - steps0;
                worldTicks += physics.WorldTicks - world0;
            }
            var engine = Us(engineTicks, engineSteps);
            var own = Us(worldTicks, engineSteps);
            var bare = Us(bareTicks, bareSteps);
            Console.WriteLine($"Level{level}  {engineSteps,5}  {engine,14:F1}  {own,17:F1}  {bare,20:F1}  {engine / bare,11:F2}  {engine / own,22:F2}  {bodies / (double)snapshots,6:F0}");
            verdicts.Add($"Level{level} {engine / bare:F2}x {(engine / bare <= Budget ? "met" : "MISSED")}");
        }
        Console.WriteLine($"budget: a physics step at most {Budget}x a bare Jitter2 step of the same bodies, each course on its own; {string.Join("; ", verdicts)}");
    }

    static double Us(long ticks, long steps) => ticks * 1e6 / Stopwatch.Frequency / Math.Max(1, steps);

    /// <summary>Drops every pair with a trigger in it before the narrow phase, as the engine's own broad-phase filter does.</summary>
    sealed class TriggerFilter(HashSet<RigidBodyShape> triggers) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
            a is not RigidBodyShape sa || b is not RigidBodyShape sb || (!triggers.Contains(sa) && !triggers.Contains(sb));
    }

    /// <summary>Copies the scene's bodies into a bare world, steps it, and returns the ticks taken and the bodies copied.</summary>
    static (long Ticks, int Bodies) Peer(Engine.Scene scene)
    {
        var engineWorld = ((PhysicsWorld)scene.Physics!).JitterWorld;
        var world = new World
        {
            Gravity = PhysicsQueries.Gravity, SolveMode = engineWorld.SolveMode, AllowDeactivation = engineWorld.AllowDeactivation,
            CcdIterations = engineWorld.CcdIterations,
        };
        var triggers = new HashSet<RigidBodyShape>();
        world.BroadPhaseFilter = new TriggerFilter(triggers);
        var hosts = new Dictionary<Engine.RigidBody, JBody>();
        var count = 0;
        foreach (var o in scene.Objects)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var component in o.Components)
            {
                if (component is not Collider c || !c.Enabled) continue;
                var body = c.AttachedBody;
                if (body is { DetectCollisions: false }) continue;
                JBody handle;
                if (body == null)
                {
                    handle = world.CreateRigidBody();
                    handle.MotionType = MotionType.Static;
                    handle.DeactivationTime = TimeSpan.Zero;
                    handle.Position = o.Transform.Position;
                    handle.Orientation = o.Transform.Rotation;
                    count++;
                }
                else if (!hosts.TryGetValue(body, out handle!))
                {
                    handle = world.CreateRigidBody();
                    handle.DeactivationTime = body.Handle?.DeactivationTime ?? TimeSpan.MaxValue;
                    handle.Damping = (0, 0);
                    handle.MotionType = body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
                    handle.AffectedByGravity = body.UseGravity;
                    handle.AllowedMotion = Allowed(body.Constraints);
                    handle.Position = body.Transform.Position;
                    handle.Orientation = body.Transform.Rotation;
                    handle.Velocity = body.Velocity;
                    handle.AngularVelocity = body.AngularVelocity;
                    hosts[body] = handle;
                    count++;
                }
                var shape = Shape(c, handle);
                if (c.IsTrigger) triggers.Add(shape);
                handle.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }
        }
        foreach (var (body, handle) in hosts)
        {
            handle.SetMassInertia(body.Mass);
            handle.EnableCcd = body.Handle?.EnableCcd ?? false;
        }
        // A fresh world builds its tree and pair list in its first steps; the engine's world is long past that.
        for (var i = 0; i < WarmSteps; i++)
        {
            world.Step(0.01f, multiThread: false);
            world.Step(0.01f, multiThread: false);
        }
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < PeerSteps; i++)
        {
            world.Step(0.01f, multiThread: false);
            world.Step(0.01f, multiThread: false);
        }
        sw.Stop();
        world.Dispose();
        return (sw.ElapsedTicks, count);
    }

    /// <summary>The collider's shape, sized by its object's scale and placed in its body's frame as the engine places it.</summary>
    static RigidBodyShape Shape(Collider c, JBody body)
    {
        var t = c.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        RigidBodyShape shape = c switch
        {
            BoxCollider b => new BoxShape(Math.Max(b.Size.X * scale.X, 1e-4f), Math.Max(b.Size.Y * scale.Y, 1e-4f), Math.Max(b.Size.Z * scale.Z, 1e-4f)),
            SphereCollider s => new SphereShape(Math.Max(s.Radius * Math.Max(scale.X, Math.Max(scale.Y, scale.Z)), 1e-4f)),
            CapsuleCollider k => Capsule(k.Radius * Math.Max(scale.X, scale.Z), k.Height * scale.Y),
            CylinderCollider y => new CylinderShape(Math.Max(y.Height * scale.Y, 1e-4f), Math.Max(y.Radius * Math.Max(scale.X, scale.Z), 1e-4f)),
            _ => throw new NotSupportedException(c.GetType().Name),
        };
        var bodyRotation = (Quaternion)body.Orientation;
        var inverse = Quaternion.Inverse(bodyRotation);
        var centre = t.Position + Vector3.Transform(c.Center * t.LossyScale, t.Rotation);
        var offset = Vector3.Transform(centre - (Vector3)body.Position, inverse);
        var rotation = inverse * t.Rotation;
        if (offset.LengthSquared() < 1e-10f && Math.Abs(rotation.W) > 0.99999f) return shape;
        return new TransformedShape(shape, offset, JMatrix.CreateFromQuaternion(rotation));
    }

    static CapsuleShape Capsule(float radius, float height)
    {
        radius = Math.Max(radius, 1e-4f);
        return new CapsuleShape(radius, Math.Max(0, height - 2 * radius));
    }

    static MotionAxes Allowed(BodyLocks locks)
    {
        var axes = MotionAxes.All;
        if ((locks & BodyLocks.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((locks & BodyLocks.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((locks & BodyLocks.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((locks & BodyLocks.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((locks & BodyLocks.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((locks & BodyLocks.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
