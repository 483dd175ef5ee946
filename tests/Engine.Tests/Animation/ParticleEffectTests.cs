/*
 * Steps ParticleEffect by hand and checks the live particles: how many are emitted, how long they
 * last, where they go and how they look. Make creates an effect on a bare object, applies the
 * test's settings and starts it; Run then calls Simulate in fixed steps until the wanted time has
 * passed. The counts hold because particles live ten seconds unless a test says otherwise, so in a
 * short run none dies and Live shows all that were emitted. Fixed seeds keep the random choices
 * the same from run to run.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Animation;

public class ParticleEffectTests
{
    /// <summary>
    /// The seed and the long lifetime come before setup, so a test can override the lifetime, and
    /// Play comes last, so that it starts with the final settings.
    /// </summary>
    static ParticleEffect Make(Action<ParticleEffect> setup, int seed = 42)
    {
        var obj = new SceneObject(new Scene(), "Effect");
        var e = obj.AddComponent<ParticleEffect>();
        e.Seed = seed;
        e.Lifetime = new Vector2(10, 10);
        setup(e);
        e.Play();
        return e;
    }

    /// <summary>
    /// The slack stops rounding in the summed time from adding a step: 0.5 s at 0.05 s gives ten.
    /// </summary>
    static void Run(ParticleEffect e, float seconds, float dt = 0.05f)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += dt) e.Simulate(dt);
    }

    [Fact]
    public void Bursts_and_rate_emit_their_counts_once_per_cycle()
    {
        var e = Make(e =>
        {
            e.Duration = 1f;
            e.Bursts = [new(0f, 10), new(0.5f, 5)];
        });
        e.Simulate(0.05f);
        Assert.Equal(10, e.Live.Count);
        // With the first step this reaches 0.55 s, past the second burst at 0.5 s: 10 + 5 = 15.
        Run(e, 0.5f);
        Assert.Equal(15, e.Live.Count);
        Run(e, 2f);
        Assert.Equal(15, e.Live.Count);
        Assert.False(e.IsPlaying);

        var steady = Make(e => { e.Duration = 2f; e.Rate = 10; });
        Run(steady, 1f);
        Assert.Equal(10, steady.Live.Count);
        // Four seconds have passed, but emission ends with the duration: 2 s at 10 per second
        // gives 20.
        Run(steady, 3f);
        Assert.Equal(20, steady.Live.Count);
    }

    [Fact]
    public void A_looping_effect_repeats_its_bursts_and_caps_its_particles()
    {
        var e = Make(e =>
        {
            e.Loop = true;
            e.Duration = 0.5f;
            e.Bursts = [new(0f, 4)];
        });
        // In 1.8 s cycles start at 0, 0.5, 1 and 1.5 s, so four bursts of 4 give 16.
        Run(e, 1.8f);
        Assert.Equal(16, e.Live.Count);
        Assert.True(e.IsPlaying);

        var capped = Make(e => { e.MaxParticles = 7; e.Bursts = [new(0f, 50)]; });
        capped.Simulate(0.05f);
        Assert.Equal(7, capped.Live.Count);
    }

    [Fact]
    public void Particles_live_within_their_lifetime_range()
    {
        var e = Make(e =>
        {
            e.Lifetime = new Vector2(0.5f, 1f);
            e.Bursts = [new(0f, 200)];
            e.MaxParticles = 200;
        });
        // The burst comes at once, so all particles share one age. It reaches 0.49 s after the
        // next run, under the shortest life of 0.5 s; then 0.79 s, where some have died; then 1.09
        // s, past the longest life of 1 s.
        e.Simulate(0.01f);
        Assert.All(e.Live, p => Assert.InRange(p.Lifetime, 0.5f, 1f));
        Run(e, 0.48f, 0.01f);
        Assert.Equal(200, e.Live.Count);
        Run(e, 0.3f, 0.01f);
        Assert.InRange(e.Live.Count, 1, 199);
        Run(e, 0.3f, 0.01f);
        Assert.Empty(e.Live);
        Assert.False(e.IsAlive);
    }

    /// <summary>
    /// Nearly every setting here is a range or a choice, so a random draw that didn't come from the
    /// seed would make two equal seeds differ.
    /// </summary>
    static ParticleEffect Busy(int seed) => Make(e =>
    {
        e.Bursts = [new(0f, 10, 30)];
        e.Lifetime = new Vector2(0.2f, 2f);
        e.StartSpeed = new Vector2(1, 5);
        e.ConeAngle = 180;
        e.StartColors = [new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 1)];
        e.Gravity = new Vector3(0, -9, 0);
        e.Flutter = 1;
    }, seed);

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        var a = Busy(7);
        var b = Busy(7);
        var c = Busy(8);
        Run(a, 0.5f);
        Run(b, 0.5f);
        Run(c, 0.5f);
        // The burst gives 10 to 30 particles, and those with a life under 0.5 s have gone by now,
        // so only a wide range can be expected.
        Assert.InRange(a.Live.Count, 1, 30);
        Assert.Equal(a.Live, b.Live);
        Assert.NotEqual(a.Live, c.Live);
    }

    [Fact]
    public void Emission_follows_the_cone_shape_and_palette()
    {
        var e = Make(e =>
        {
            e.Bursts = [new(0f, 100)];
            e.Direction = new Vector3(0, 0, 1);
            e.ConeAngle = 20;
            e.StartSpeed = new Vector2(4, 4);
            e.EmitFrom = EmitterShape.Sphere;
            e.EmitSize = new Vector3(0.5f, 0.5f, 0.5f);
            e.StartColors = [new Color(1, 0, 0), new Color(0, 0, 1)];
        });
        e.Transform.Position = new Vector3(10, 0, 0);
        // The step is tiny so that the particles are seen as they were born: at speed 4 they have
        // moved 0.0004 units, well within the 0.01 allowed beyond the radius of 0.5.
        e.Simulate(1e-4f);
        Assert.All(e.Live, p =>
        {
            Assert.True(Vector3.Distance(p.Position, new Vector3(10, 0, 0)) <= 0.51f);
            Assert.Equal(4f, p.Velocity.Length(), 3);
            // For unit vectors the dot product is the cosine of the angle between them, so a value
            // of at least cos 20°, about 0.94, means within 20 degrees of the direction.
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitZ) >= MathF.Cos(20 * Rotations.Deg2Rad) - 1e-4f);
            Assert.Contains(p.Color, new[] { new Color(1, 0, 0), new Color(0, 0, 1) });
        });
        Assert.Contains(e.Live, p => p.Color.R == 1);
        Assert.Contains(e.Live, p => p.Color.B == 1);
    }

    [Fact]
    public void Size_and_colour_follow_their_curves_over_life()
    {
        var e = Make(e =>
        {
            e.Lifetime = new Vector2(1, 1);
            e.Bursts = [new(0f, 1)];
            e.StartSize = new Vector2(2, 2);
            e.SizeOverLife = [0, 1, 0];
            e.ColorOverLife = [new Color(1, 1, 1, 1), new Color(1, 1, 1, 0)];
        });
        e.Simulate(0.001f);
        // The age is now about half of the 1 s life. The size curve is at its middle value 1,
        // giving 2 × 1 = 2, and alpha is halfway from 1 to 0.
        Run(e, 0.5f, 0.001f);
        var p = Assert.Single(e.Live);
        Assert.Equal(2f, p.Size, 1);
        Assert.Equal(0.5f, p.Color.A, 1);
    }

    [Fact]
    public void Local_particles_travel_with_the_object_and_world_ones_stay()
    {
        ParticleEffect Still(SimulationSpace space) => Make(e =>
        {
            e.Space = space;
            e.Bursts = [new(0f, 5)];
            e.StartSpeed = Vector2.Zero;
        });
        var local = Still(SimulationSpace.Local);
        var world = Still(SimulationSpace.World);
        local.Simulate(0.05f);
        world.Simulate(0.05f);
        // The objects move only after the particles were born at the origin. With no speed of
        // their own, any change in position comes from the simulation space.
        local.Transform.Position = world.Transform.Position = new Vector3(3, 0, 0);
        local.Simulate(0.05f);
        world.Simulate(0.05f);
        Assert.All(local.Live, p => Assert.Equal(3f, p.Position.X, 4));
        Assert.All(world.Live, p => Assert.Equal(0f, p.Position.X, 4));
    }

    [Fact]
    public void A_running_effect_allocates_nothing_per_frame()
    {
        var e = Make(e =>
        {
            e.Loop = true;
            e.Rate = 200;
            e.Lifetime = new Vector2(0.2f, 0.5f);
            e.Bursts = [new(0f, 20)];
            e.SizeOverLife = [1, 0];
            e.ColorOverLife = [Color.White, Color.Clear];
            e.Flutter = 1;
            e.Space = SimulationSpace.Local;
        });
        // The warm-up lets storage grow to its working size and particles start to die, so the
        // measured two seconds cover emission and removal in steady play.
        Run(e, 1f, 1f / 60f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(e, 2f, 1f / 60f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.NotEmpty(e.Live);
    }
}
