/*
 * Loads templates through the host's store, instantiates them in an empty scene, steps simulated
 * time and then inspects particles, part heights or material colours. Each test builds its own
 * headless host and disposes it at the end, so no scene state passes between them. The runner
 * tests share SpawnRunner, and two of them measure the figure with Heights. The recolouring test
 * works on a small content root of its own.
 */
using System.Numerics;
using Engine;

/// <summary>The game's effect templates and the runner's figure, loaded from the shipped content and animated.</summary>
public class AnimatedContentTests
{
    /// <summary>
    /// Each path becomes one run of the theory below through MemberData. The template needs a
    /// ParticleEffect on its root object, because the test looks for it there.
    /// </summary>
    public static readonly TheoryData<string> Effects = new()
    {
        "Prefabs/VFX/Confetti", "Prefabs/VFX/fly/CloudSystem", "Prefabs/VFX/fly/ColorExpo", "Prefabs/VFX/fly/WindSystem",
        "Prefabs/VFX/fly/InAirVfx", "Prefabs/VFX/CollectibleVfx", "Prefabs/VFX/RingCollectedVFX", "Prefabs/VFX/DeadPuf",
    };

    static HeadlessHost Host() => new(new HostOptions { ScenePath = null });

    [Theory]
    [MemberData(nameof(Effects))]
    public void Every_effect_template_loads_and_emits(string path)
    {
        using var host = Host();
        var template = host.Store.LoadTemplate(path);
        Assert.NotNull(template);
        var obj = host.Scene.Instantiate(template!, new Vector3(0, 2, 0), Quaternion.Identity);
        var effect = obj.GetComponent<ParticleEffect>()!;
        host.StepSeconds(0.2f);
        Assert.NotEmpty(effect.Live);
        Assert.All(effect.Live, p => Assert.True(p.Size > 0 && p.Color.A >= 0 && float.IsFinite(p.Position.Y)));
        host.StepSeconds(10f);
        // After 10.2 s in all, a one-shot effect must have died out and a looping one must still
        // be alive, so the Loop flag is the expected value in both cases.
        Assert.Equal(effect.Loop, effect.IsAlive);
    }

    [Fact]
    public void A_preloaded_effect_at_scale_zero_shows_nothing()
    {
        using var host = Host();
        var obj = host.Scene.Instantiate(host.Store.LoadTemplate("Prefabs/VFX/Confetti")!);
        obj.Transform.LocalScale = Vector3.Zero;
        host.StepSeconds(0.1f);
        var effect = obj.GetComponent<ParticleEffect>()!;
        // Scale zero hides the effect through particle size; it does not stop emission, so live
        // particles are still expected.
        Assert.NotEmpty(effect.Live);
        Assert.All(effect.Live, p => Assert.Equal(0f, p.Size));
    }

    static SceneObject SpawnRunner(HeadlessHost host) =>
        host.Scene.Instantiate(host.Store.LoadTemplate("Prefabs/Characters/Runner")!, Vector3.Zero, Quaternion.Identity);

    // The world heights of every part's centre, lowest and highest.
    static (float Low, float High) Heights(SceneObject root)
    {
        // Starting from the opposite extremes lets the first part set both ends. A figure without
        // parts would return them unchanged and fail the range checks.
        float low = float.MaxValue, high = float.MinValue;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
            foreach (var part in r.Parts)
            {
                // Only the centre goes through the transform. Half of the part's own Y size is
                // then applied upright, so the result is an estimate for a tilted or scaled part.
                var centre = r.Transform.TransformPoint(part.Position);
                low = MathF.Min(low, centre.Y - part.Size.Y / 2);
                high = MathF.Max(high, centre.Y + part.Size.Y / 2);
            }
        return (low, high);
    }

    [Fact]
    public void The_runner_stands_two_units_tall_on_its_feet_and_lies_down_when_dead()
    {
        using var host = Host();
        var runner = SpawnRunner(host);
        var c = runner.GetComponent<AnimationController>()!;
        host.StepSeconds(0.5f);
        Assert.Equal("idle", c.CurrentState);
        Assert.Equal(FigurePose.JointCount, c.Rig!.JointsFound);
        var (low, high) = Heights(runner);
        Assert.InRange(low, -0.03f, 0.03f);
        Assert.InRange(high, 1.9f, 2.15f);

        c.SetBool("Dead", true);
        host.StepSeconds(2f);
        Assert.Equal("dead", c.CurrentState);
        (low, high) = Heights(runner);
        Assert.InRange(low, -0.15f, 0.1f);
        Assert.InRange(high, 0.2f, 0.9f);
    }

    [Fact]
    public void The_runner_keeps_its_feet_near_the_ground_while_running()
    {
        using var host = Host();
        var runner = SpawnRunner(host);
        runner.GetComponent<AnimationController>()!.SetBool("Walking", true);
        host.StepSeconds(0.3f);
        // The first 0.3 s go unmeasured, then 36 successive frames are checked, so a foot that
        // sinks or floats at one point of the stride fails.
        for (var i = 0; i < 36; i++)
        {
            host.Step();
            var (low, high) = Heights(runner);
            Assert.InRange(low, -0.12f, 0.25f);
            Assert.InRange(high, 1.8f, 2.2f);
        }
    }

    [Fact]
    public void A_copy_recolours_the_whole_body_through_one_material_index()
    {
        using var folder = new TempDir("content");
        var root = folder.Path;
        var shipped = ResourceStore.DefaultRoot();
        // The host below reads from this root, so the template and its materials keep their
        // relative paths beside Red.json. File.Copy does not create folders, hence the
        // CreateDirectory before it.
        foreach (var file in new[] { "Prefabs/Characters/Runner.json", "Materials/Runner/Body.material.json",
                     "Materials/Runner/Skin.material.json", "Materials/Runner/Dark.material.json" })
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, file))!);
            File.Copy(Path.Combine(shipped, file), Path.Combine(root, file));
        }
        File.WriteAllText(Path.Combine(root, "Red.json"),
            """{ "template": "Prefabs/Characters/Runner", "name": "Red", "components": [{ "type": "RendererTint", "Color": "#FF0000" }] }""");
        using var host = new HeadlessHost(new HostOptions { ScenePath = null, ContentRoot = root });
        var red = host.Scene.Instantiate(host.Store.LoadTemplate("Red")!);
        // Spawned after the tinted copy, so a tint that leaked into the shared material would show
        // here.
        var plain = SpawnRunner(host);

        var renderers = red.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(11, renderers.Count);
        Assert.All(renderers, r => Assert.Equal(new Color(1, 0, 0), r.Materials[0].Color));
        Assert.All(renderers, r => Assert.NotEqual(new Color(1, 0, 0), r.Materials[1].Color));
        // The shared material is untouched, so other runners keep the default colour.
        Assert.NotEqual(new Color(1, 0, 0), host.Store.LoadMaterial("Materials/Runner/Body")!.Color);
        Assert.NotEqual(new Color(1, 0, 0), plain.GetComponentInChildren<MeshRenderer>()!.Materials[0].Color);

    }
}
