/*
 * Checks how a LevelMood colours the sky, the fog and the objects tagged Platform or Tower. A test
 * starts a host, makes the ground, then creates the mood, which does its colouring once as it is
 * activated. That order matters: the ground has to exist before the mood to be coloured. The
 * results are read back from the scene's render settings and from the renderers' own materials.
 */
using Engine;
using Entities;

namespace Game.Tests.World;

public sealed class LevelMoodTests
{
    static MeshRenderer Ground(string tag, int materials, string color = "#123456")
    {
        // The colour given here is what a test finds again when the mood has not reached this
        // ground.
        var o = new SceneObject(tag) { Tag = tag };
        var r = o.AddComponent<MeshRenderer>();
        Color.TryParseHtml(color, out var c);
        r.SharedMaterials = Enumerable.Range(0, materials).Select(_ => new Material { Color = c }).ToArray();
        return r;
    }

    static LevelMood Mood(Action<LevelMood> author)
    {
        var o = new SceneObject("Mood");
        // Adding the component to an inactive object holds back its on-create, which leaves room
        // for the author callback to set fields first.
        o.SetActive(false);
        var m = o.AddComponent<LevelMood>();
        author(m);
        o.SetActive(true); // on-create runs with the authored values, as a level copy does
        return m;
    }

    static void Near(float r, float g, float b, Color c)
    {
        Assert.Equal(r, c.R, 3); Assert.Equal(g, c.G, 3); Assert.Equal(b, c.B, 3); Assert.Equal(1f, c.A, 3);
    }

    [Fact]
    public void A_pure_red_mood_derives_the_sky_fog_and_ground_colours()
    {
        using var host = TestHost.Start();
        var platform = Ground("Platform", 4);
        var tower = Ground("Tower", 4);
        Mood(m => m.moodMain = new Color(1, 0, 0));
        var s = host.Scene.RenderSettings;
        Near(1, 0, 0, s.Skybox!.GetColor("_Color2"));
        Near(1, 0.714f, 0.714f, s.Skybox.GetColor("_Color1"));
        // Fog colour is not clamped to 1: a full red channel gives 1.25.
        Near(1.25f, 0.625f, 0.625f, s.FogColor);
        Assert.True(s.Fog);
        Assert.Equal(75, s.FogStartDistance);
        Assert.Equal(400, s.FogEndDistance);
        foreach (var r in new[] { platform, tower })
        {
            var m = r.Materials;
            Near(1, 0.857f, 0.857f, m[0].Color);
            Near(0.25f, 0, 0, m[1].Color);
            Near(1, 0.714f, 0.714f, m[2].Color);
            Near(0.143f, 0, 0, m[3].Color);
            // The dim colour is half of the slot's main colour, here (1, 0.857, 0.857) / 2, with
            // alpha kept at 1.
            Near(0.5f, 0.429f, 0.429f, m[0].GetColor("_ColorDimCurve"));
        }
    }

    [Fact]
    public void The_default_black_mood_makes_everything_black()
    {
        using var host = TestHost.Start();
        var platform = Ground("Platform", 4);
        Mood(_ => { });
        Near(0, 0, 0, host.Scene.RenderSettings.FogColor);
        Assert.All(platform.Materials, m => Near(0, 0, 0, m.Color));
    }

    [Fact]
    public void With_auto_colours_off_the_authored_colours_apply_unchanged()
    {
        using var host = TestHost.Start();
        var platform = Ground("Platform", 4);
        Mood(m =>
        {
            m.autoColorize = false;
            m.moodMain = new Color(1, 0, 0);
            m.fogColor = new Color(0.1f, 0.2f, 0.3f);
            m.platformMiddle = new Color(0, 1, 0);
            m.fogActive = false;
        });
        Near(0.1f, 0.2f, 0.3f, host.Scene.RenderSettings.FogColor);
        Assert.False(host.Scene.RenderSettings.Fog);
        Near(0, 1, 0, platform.Materials[0].Color);
        // The dim colour is still worked out as half of the authored one when auto colours are
        // off.
        Near(0, 0.5f, 0, platform.Materials[0].GetColor("_ColorDimCurve"));
    }

    [Fact]
    public void Ground_made_after_the_mood_keeps_its_own_colours_and_copies_are_per_object()
    {
        using var host = TestHost.Start();
        var shared = new Material { Color = new Color(0, 0, 1) };
        var first = Ground("Platform", 0);
        // The test keeps hold of the material in slot 0, so it can tell whether the mood wrote to
        // it or to the renderer's own copy.
        first.SharedMaterials = new[] { shared, shared.Clone(), shared.Clone(), shared.Clone() };
        Mood(m => m.moodMain = new Color(1, 0, 0));
        var later = Ground("Platform", 4, "#00ff00");
        Near(0, 1, 0, later.Materials[0].Color);
        Near(0, 0, 1, shared.Color); // the authored material itself is untouched
    }

    [Fact]
    public void Ground_with_too_few_materials_stops_the_colouring_of_what_comes_after()
    {
        using var host = TestHost.Start();
        var first = Ground("Platform", 4);
        // Four slots are coloured, so three materials are one too few. The failure does not reach
        // the code that activates the mood, but the later platform and the tower keep their green.
        Ground("Platform", 3);
        var third = Ground("Platform", 4, "#00ff00");
        var tower = Ground("Tower", 4, "#00ff00");
        Mood(m => m.moodMain = new Color(1, 0, 0));
        Near(1, 0.857f, 0.857f, first.Materials[0].Color);
        Near(0, 1, 0, third.Materials[0].Color);
        Near(0, 1, 0, tower.Materials[0].Color);
    }
}
