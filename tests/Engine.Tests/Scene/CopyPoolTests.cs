/*
 * Exercises the scene's pool of template copies: a copy goes out through InstantiatePooled, is
 * destroyed, is handed back with Recycle and may go out again. The order matters: Destroy, then
 * ProcessDestroys, then Recycle, then a physics step, and only then can the same object return.
 * Two templates written as JSON supply a rolling barrel and a particle effect, and a
 * PhysicsFixture supplies the scene they live in. Most checks set a reused copy beside one from
 * plain Instantiate and compare the two trees by reflection, private fields included.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Engine.Tests.Physics;

namespace Engine.Tests.SceneGraph;

/// <summary>Copies of a template handed back destroyed and handed out again: each must start as a fresh copy would.</summary>
public sealed class CopyPoolTests : IDisposable
{
    /// <summary>A barrel's kind of behaviour: a fixed roll chosen at start, contacts written down.</summary>
    sealed class Roller : Component, IOnStart, IOnPhysicsStep, IOnContactBegin, IOnContactEnd, IReusable
    {
        /// <summary>
        /// The Barrel template sets 7, so a 3 seen in play means the template's value was not
        /// applied again after a reset.
        /// </summary>
        public float Speed = 3;
        /// <summary>
        /// Counts starts within one life: after a reuse it must be 1, where 2 would mean the count
        /// was carried over and 0 that the copy was never started.
        /// </summary>
        public int Starts;
        public Vector3 Roll;
        public readonly List<string> Events = new();
        RigidBody? _body;

        public void OnStart() { Starts++; _body = GetComponent<RigidBody>(); Roll = new Vector3(0, 0, -Speed); }
        /// <summary>
        /// The body is looked up at start and dropped on reset, so it can be null here. The
        /// velocity is set anew on each step, which keeps the roll constant whatever contacts do.
        /// </summary>
        public void OnPhysicsStep() { if (_body != null) _body.Velocity = Roll; }
        public void OnContactBegin(Contact contact) => Events.Add("begin " + contact.OtherObject.Name);
        public void OnContactEnd(Contact contact) => Events.Add("end " + contact.OtherObject.Name);

        /// <summary>
        /// Must put back what construction gives, for each field above: the field by field
        /// comparison reports a forgotten one. Events is read-only, so its list is emptied and not
        /// replaced.
        /// </summary>
        void IReusable.ResetForReuse()
        {
            Speed = 3;
            Starts = 0;
            Roll = default;
            Events.Clear();
            _body = null;
        }
    }

    readonly TempDir _content;
    readonly PhysicsFixture _f;
    readonly Template _barrel, _sparks;

    public CopyPoolTests()
    {
        // The scale of 0.5 halves the collider to a cube of side 1 and its offset to 0.05, so a
        // barrel's underside lies 0.45 below its position. Without gravity it stays at the height
        // it is given. The child named Model makes each copy two objects, which the object counts
        // below rely on.
        _content = TestContent.Folder(("Barrel.json", """
            { "name": "Barrel", "tag": "Trap", "scale": [0.5, 0.5, 0.5],
              "components": [ { "type": "Roller", "Speed": 7 },
                              { "type": "RigidBody", "UseGravity": false, "Mass": 5 },
                              { "type": "BoxCollider", "Center": [0, 0.1, 0], "Size": [2, 2, 2] } ],
              "children": [ { "name": "Model", "components": [ { "type": "MeshRenderer", "CastShadow": true,
                  "Parts": [ { "shape": "Sphere", "size": [2, 2, 2] } ], "Materials": [ { "_Color": "#ff0000" } ] } ] } ] }
            """), ("Sparks.json", """
            { "name": "Sparks", "components": [ { "type": "ParticleEffect", "Seed": 5, "Duration": 0.3, "MaxParticles": 30,
                "Bursts": [ { "Time": 0, "Count": 12 } ], "Lifetime": [0.4, 0.8], "StartSpeed": [2, 5], "SizeOverLife": [0.4, 1, 0],
                "ConeAngle": 180, "EmitFrom": "Sphere", "Gravity": [0, -2, 0], "StartColors": ["#FFD700", "#FFB300"] } ] }
            """));
        // The folder has to be filled before the fixture opens it and the templates are loaded.
        _f = new PhysicsFixture(_content.Path);
        _barrel = _f.Store.LoadTemplate("Barrel")!;
        _sparks = _f.Store.LoadTemplate("Sparks")!;
        _f.Platform("ground", 0, new Vector3(40, 1, 40));
    }

    public void Dispose()
    {
        // The fixture works on the folder, so it goes first.
        _f.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// The pooled way in: returns a waiting copy if one may be used, otherwise a newly built one.
    /// Tests call Instantiate directly when they need a copy that is certainly fresh.
    /// </summary>
    SceneObject Copy(Vector3 at, Transform? parent = null) => _f.Scene.InstantiatePooled(_barrel, at, Quaternion.Identity, parent);

    /// <summary>A copy that has lived: moved, spun, hit, shrunk, its collider made a trigger, its parts and materials made its own.</summary>
    SceneObject Lived(Transform? parent = null)
    {
        var a = Copy(new Vector3(0, 0.6f, 0), parent);
        // Lets the barrel start and roll before its state is disturbed, so that the values left by
        // ordinary play have to be undone as well.
        _f.Step(20);
        a.Transform.LocalScale = Vector3.Zero;
        a.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1, 2, 3);
        var body = a.GetComponent<RigidBody>()!;
        body.AngularVelocity = new Vector3(4, 5, 6);
        body.Constraints = BodyLocks.FreezeRotationX;
        a.GetComponent<Collider>()!.IsTrigger = true;
        var renderer = a.Transform.Find("Model")!.SceneObject.GetComponent<MeshRenderer>()!;
        renderer.Parts[0].Size = Vector3.One;
        // Makes the renderer take in the altered part, so what it keeps from its parts is out of
        // step with the template too.
        renderer.PartsChanged();
        renderer.Materials[0].Color = new Color(0, 0, 1);
        // Switching the child off and on again leaves ActiveSelf as it was but sends the child
        // through both changes.
        a.Transform.Find("Model")!.SceneObject.SetActive(false);
        a.Transform.Find("Model")!.SceneObject.SetActive(true);
        return a;
    }

    void DestroyAndHandBack(SceneObject copy)
    {
        SceneObject.Destroy(copy);
        // Destroy alone only requests it; the object has to be really gone before the pool takes
        // it back.
        _f.Scene.ProcessDestroys();
        Assert.True(_f.Scene.Recycle(_barrel, copy));
        _f.Step(); // the step that tells its last contacts they ended
    }

    [Fact]
    public void A_reused_copy_starts_in_every_field_as_a_fresh_copy_does_and_runs_as_one()
    {
        var parent = _f.Add("world", Vector3.Zero);
        var a = Lived();
        DestroyAndHandBack(a);

        // The two copies stand ten apart so that they can't touch, and share a parent and height
        // so that all else is equal.
        var reused = Copy(new Vector3(5, 0.6f, 0), parent.Transform);
        var fresh = _f.Scene.Instantiate(_barrel, new Vector3(-5, 0.6f, 0), Quaternion.Identity, parent.Transform);

        Assert.Same(a, reused);
        Assert.Same(parent.Transform, reused.Transform.Parent);
        Assert.Equal(1, reused.Reuses);
        // Compared before any step, while both copies should still be exactly as handed out.
        AssertSameTree(fresh, reused);
        _f.Step(10);
        Assert.Equal(1, reused.GetComponent<Roller>()!.Starts);
        Assert.Equal(fresh.GetComponent<RigidBody>()!.Velocity, reused.GetComponent<RigidBody>()!.Velocity);
        Assert.Equal(fresh.GetComponent<RigidBody>()!.AngularVelocity, reused.GetComponent<RigidBody>()!.AngularVelocity);
        // Taking off each copy's starting x leaves positions that should agree; the small
        // tolerance is for rounding.
        Assert.Equal(fresh.Transform.Position - new Vector3(-5, 0, 0), reused.Transform.Position - new Vector3(5, 0, 0), new Vector3Comparer(1e-4f));
        Assert.Equal(fresh.Transform.Rotation, reused.Transform.Rotation);
        Assert.Equal(fresh.GetComponent<Roller>()!.Events, reused.GetComponent<Roller>()!.Events);
    }

    [Fact]
    public void A_copy_comes_back_only_after_a_physics_step_since_its_destruction_and_its_old_contacts_end_before()
    {
        // At 0.4 the underside lies at -0.05, low enough to touch the ground, which the check for
        // a begun contact confirms. At 0.6 it would be at 0.15.
        var a = Copy(new Vector3(0, 0.4f, 0));
        _f.Step(5);
        Assert.Contains("begin ground", a.GetComponent<Roller>()!.Events);
        SceneObject.Destroy(a);
        _f.Scene.ProcessDestroys();
        Assert.True(_f.Scene.Recycle(_barrel, a));

        // No physics step has run since the destruction, so the pool must pass over the waiting
        // copy and supply another.
        var early = Copy(new Vector3(0, 0.6f, 20));
        Assert.NotSame(a, early);
        _f.Step();
        var later = Copy(new Vector3(0, 5, 20));
        Assert.Same(a, later);
        // Height 5 keeps the new life clear of the ground and of the early copy below it, so an
        // event could only come from the old life.
        _f.Step(3);
        // Its old life's contact with the ground ended while it was out of play; the new life is in the air.
        Assert.Empty(later.GetComponent<Roller>()!.Events);
    }

    [Fact]
    public void What_an_earlier_life_left_behind_does_not_reach_the_next()
    {
        var a = Copy(new Vector3(0, 0.6f, 0));
        var roller = a.GetComponent<Roller>()!;
        var fired = 0;
        // Leaves two things pending from the first life, a delayed destruction and a timer, each
        // due after 1, and then destroys the copy at once.
        SceneObject.Destroy(a, 1);
        roller.Invoke("late", () => fired++, 1);
        SceneObject.Destroy(a);
        _f.Scene.ProcessDestroys();
        var stale = a;
        // The variable still refers to the object: equality with null is what reports a destroyed
        // one, so Assert.Null, which looks at the reference, would not do.
        Assert.True(stale == null); // a reference kept from the old life sees it gone while it waits
        Assert.True(_f.Scene.Recycle(_barrel, a));
        _f.Step();
        var b = Copy(new Vector3(0, 0.6f, 0));
        Assert.Same(a, b);
        // Advances delayed destructions, timers and physics by hand together. If either leftover
        // were still tied to the object, it would strike the second life in this loop.
        for (var i = 0; i < 100; i++)
        {
            _f.Scene.TickDelayedDestroys(PhysicsFixture.Dt);
            _f.Scene.Timers.Update(PhysicsFixture.Dt);
            _f.Step();
        }
        Assert.False(b.IsDestroyed);
        Assert.Equal(0, fired);
        Assert.NotEqual(0, b.Reuses); // what a holder keeps with the reference to tell the lives apart
    }

    [Fact]
    public void A_copy_changed_in_play_is_not_kept_and_one_copy_is_kept_once()
    {
        var changed = Copy(Vector3.Zero);
        // An added component means the copy no longer matches its template, and Recycle answers
        // with false.
        changed.AddComponent(new Recorder());
        var plain = Copy(new Vector3(0, 0, 10));
        SceneObject.Destroy(changed);
        SceneObject.Destroy(plain);
        _f.Scene.ProcessDestroys();

        Assert.False(_f.Scene.Recycle(_barrel, changed));
        Assert.True(_f.Scene.Recycle(_barrel, plain));
        // A copy already waiting is refused; kept twice, it could be handed to two holders at
        // once.
        Assert.False(_f.Scene.Recycle(_barrel, plain));
        Assert.Equal(1, _f.Scene.PooledCount(_barrel));
    }

    [Fact]
    public void Copies_built_ahead_are_out_of_play_until_handed_out()
    {
        var before = _f.Scene.ObjectCount;
        _f.Scene.Prewarm(_barrel, 3);
        Assert.Equal(before, _f.Scene.ObjectCount);
        Assert.Null(_f.Scene.FindWithTag("Trap"));
        // Copies in the pool must not be started by these steps: Starts is expected to be 1 after
        // the copy is handed out.
        _f.Step(3);

        var a = Copy(new Vector3(0, 0.6f, 0));
        var fresh = _f.Scene.Instantiate(_barrel, new Vector3(0, 0.6f, 10), Quaternion.Identity);
        Assert.Equal(2, _f.Scene.PooledCount(_barrel));
        // One copy from the pool and one fresh copy add two objects each. The two still waiting
        // are not counted.
        Assert.Equal(before + 4, _f.Scene.ObjectCount);
        AssertSameTree(fresh, a);
        _f.Step(2);
        Assert.Equal(1, a.GetComponent<Roller>()!.Starts);
        // Shows that a copy built ahead got the template's speed of 7 before it started.
        Assert.Equal(new Vector3(0, 0, -7), a.GetComponent<RigidBody>()!.Velocity, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void A_reused_effect_draws_the_very_particles_a_fresh_one_does()
    {
        var used = _f.Scene.InstantiatePooled(_sparks, Vector3.Zero, Quaternion.Identity);
        var effect = used.GetComponent<ParticleEffect>()!;
        // Runs the effect's pending start before it is simulated by hand.
        _f.Scene.FlushStarts();
        for (var i = 0; i < 20; i++) effect.Simulate(PhysicsFixture.Dt);
        // Changes a list that came from the template. The next life must have the two authored
        // colours again, and so must the fresh copy.
        effect.StartColors.Add(new Color(0, 1, 0));
        SceneObject.Destroy(used);
        _f.Scene.ProcessDestroys();
        Assert.True(_f.Scene.Recycle(_sparks, used));
        _f.Step();

        var reused = _f.Scene.InstantiatePooled(_sparks, new Vector3(1, 2, 3), Quaternion.Identity);
        var fresh = _f.Scene.Instantiate(_sparks, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Same(used, reused);
        AssertSameTree(fresh, reused);
        var (a, b) = (fresh.GetComponent<ParticleEffect>()!, reused.GetComponent<ParticleEffect>()!);
        // Equal seeds should give equal particles, but only if the reused effect begins its random
        // sequence again and does not carry on from the 20 steps it has already run.
        for (var i = 0; i < 10; i++)
        {
            a.Simulate(PhysicsFixture.Dt);
            b.Simulate(PhysicsFixture.Dt);
        }
        // Without this, two effects that emitted nothing would pass as equal.
        Assert.NotEmpty(a.Live);
        Assert.Equal(a.Live, b.Live);
    }

    // ---- comparing a reused copy with a fresh one, field by field ------------------------------------------------

    static void AssertSameTree(SceneObject fresh, SceneObject reused)
    {
        // The root's position is left out because callers place the two copies apart; children are
        // compared by local position. Components and children are paired by index, so their order
        // must match too.
        Assert.Equal(fresh.Name, reused.Name);
        Assert.Equal(fresh.Tag, reused.Tag);
        Assert.Equal(fresh.ActiveSelf, reused.ActiveSelf);
        Assert.Equal(fresh.Source, reused.Source);
        Assert.Equal(fresh.Transform.LocalScale, reused.Transform.LocalScale);
        Assert.Equal(fresh.Transform.LocalRotation, reused.Transform.LocalRotation);
        Assert.Equal(fresh.Components.Count, reused.Components.Count);
        for (var i = 0; i < fresh.Components.Count; i++)
            AssertSameFields(fresh.Components[i], reused.Components[i], fresh.Components[i].GetType().Name, 0);
        Assert.Equal(fresh.Transform.ChildCount, reused.Transform.ChildCount);
        for (var i = 0; i < fresh.Transform.ChildCount; i++)
        {
            var (f, r) = (fresh.Transform.GetChild(i), reused.Transform.GetChild(i));
            Assert.Equal(f.LocalPosition, r.LocalPosition);
            AssertSameTree(f.SceneObject, r.SceneObject);
        }
    }

    // Fields that differ between any two copies (their order among components and colliders, whom they belong to), and
    // what a reused copy keeps so that a reuse allocates nothing (the renderer's spare list, an effect's generator).
    static readonly string[] Own = { "Sequence", "<Id>k__BackingField", "<SceneObject>k__BackingField", "_spareParts", "_random" };

    static void AssertSameFields(object fresh, object reused, string path, int depth)
    {
        // Climbs the base types one at a time because reflection on a derived type does not return
        // private fields declared in its bases.
        for (var t = fresh.GetType(); t != null && t != typeof(object); t = t.BaseType)
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (Own.Contains(field.Name)) continue;
                AssertSameValue(field.GetValue(fresh), field.GetValue(reused), $"{path}.{field.Name}", depth);
            }
    }

    /// <summary>
    /// The order of the tests matters: nulls first, then types, so that later casts and Equals
    /// calls meet two values of one type. The path names the spot in a failure, such as
    /// Roller.Speed.
    /// </summary>
    static void AssertSameValue(object? fresh, object? reused, string path, int depth)
    {
        if (fresh == null || reused == null) { Assert.True(fresh == null && reused == null, $"{path}: {fresh ?? "null"} vs {reused ?? "null"}"); return; }
        Assert.True(fresh.GetType() == reused.GetType(), $"{path}: {fresh.GetType().Name} vs {reused.GetType().Name}");
        // Objects, transforms and delegates are not followed: AssertSameTree walks the tree
        // itself, and following these references would lead back into it.
        if (ReferenceEquals(fresh, reused) || fresh is SceneObject or Transform or Delegate) return;
        // A reference to another component is accepted once the types agree, since the two copies
        // each hold their own. A Type must be the very same object.
        if (fresh is Component || fresh is Type) { Assert.True(ReferenceEquals(fresh, reused) || fresh is Component, path); return; }
        if (fresh.GetType().IsValueType || fresh is string) { Assert.True(fresh.Equals(reused), $"{path}: {fresh} vs {reused}"); return; }
        // Covers arrays as well as lists. Items are compared in order, so equal contents in
        // another order fail.
        if (fresh is IList a && reused is IList b)
        {
            Assert.True(a.Count == b.Count, $"{path}: {a.Count} items vs {b.Count}");
            for (var i = 0; i < a.Count; i++) AssertSameValue(a[i], b[i], $"{path}[{i}]", depth + 1);
            return;
        }
        if (fresh is IDictionary da && reused is IDictionary db)
        {
            Assert.True(da.Count == db.Count, $"{path}: {da.Count} entries vs {db.Count}");
            // A key missing from the reused copy reads as null here and fails against any value
            // that is not null.
            foreach (DictionaryEntry e in da) AssertSameValue(e.Value, db[e.Key], $"{path}[{e.Key}]", depth + 1);
            return;
        }
        // A simulation's own objects are the same world for both; anything else the component owns is compared inside.
        if (fresh.GetType().Namespace?.StartsWith("Jitter2") == true || depth > 3) return;
        // Opens plain objects field by field. The depth limit above ends the descent, and with it
        // any cycle of references; what lies deeper is accepted without a look.
        AssertSameFields(fresh, reused, path, depth + 1);
    }
}
