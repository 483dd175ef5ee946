using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>
/// A scene of its own, driven one physics step (0.02 s) at a time the way the loop does it: starts,
/// physics-step hooks, the simulation with its contact hooks, end-of-frame destruction. The scene is an empty
/// host's, whose context (gravity among the rest) each step enters, so these tests may run in parallel.
/// </summary>
public sealed class PhysicsFixture : IDisposable
{
    public const float Dt = 0.02f;

    readonly HeadlessHost _host;

    /// <summary>An empty scene; with <paramref name="contentRoot"/>, its store reads that folder.</summary>
    public PhysicsFixture(string? contentRoot = null)
    {
        var options = new HostOptions { ScenePath = null };
        if (contentRoot != null) options.ContentRoot = contentRoot;
        _host = new HeadlessHost(options);
    }

    public ResourceStore Store => _host.Store;

    public Engine.Scene Scene => _host.Scene;

    /// <summary>The context the fixture's scene belongs to, entered by every step.</summary>
    public EngineContext Context => _host.Context;

    public void Dispose() => _host.Dispose();
    public PhysicsWorld World => Assert.IsType<PhysicsWorld>(Scene.Physics);

    /// <summary>An object with the given components (built before creation, as a template would), created at once.</summary>
    public SceneObject Add(string name, Vector3 position, params Component[] components)
    {
        var o = Build(name, position, components);
        Scene.FinishCreation(o);
        return o;
    }

    /// <summary>An object that is not created yet: give it children, then call <see cref="Create"/>.</summary>
    public SceneObject Build(string name, Vector3 position, params Component[] components)
    {
        var o = new SceneObject(Scene, name);
        o.Transform.Position = position;
        foreach (var c in components) o.AddComponent(c);
        return o;
    }

    public SceneObject Child(SceneObject parent, string name, Vector3 localPosition, params Component[] components)
    {
        var o = Build(name, Vector3.Zero, components);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    public void Create(SceneObject root) => Scene.FinishCreation(root);

    /// <summary>A static platform whose top face is at <paramref name="top"/>.</summary>
    public SceneObject Platform(string name, float top, Vector3 size, float x = 0, float z = 0, bool trigger = false) =>
        Add(name, new Vector3(x, top - size.Y / 2, z), new BoxCollider { Size = size, IsTrigger = trigger }, new Recorder());

    /// <summary>A racer-like body: a capsule of radius 0.5 and height 2 standing on its position.</summary>
    public SceneObject Capsule(string name, Vector3 feet, BodyLocks locks = BodyLocks.FreezeRotationX | BodyLocks.FreezeRotationZ, float mass = 1) =>
        Add(name, feet, new RigidBody { Mass = mass, Constraints = locks },
            new CapsuleCollider { Radius = 0.5f, Height = 2, Center = new Vector3(0, 1, 0) }, new Recorder());

    public void Step(int steps = 1)
    {
        _host.Context.Enter();
        for (var i = 0; i < steps; i++)
        {
            Scene.FlushStarts();
            Scene.RunPhysicsHooks();
            Scene.Physics?.Step(Dt);
            Scene.FlushStarts();
            Scene.ProcessDestroys();
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    /// <summary>Steps until the condition holds; false when it never did within the time.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        for (var i = 0; i < (int)(maxSeconds / Dt); i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }
}
