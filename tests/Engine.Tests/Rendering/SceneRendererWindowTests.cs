/*
 * Draws small scenes through WindowHost in a real window and checks single pixels of the result.
 * Each test hands Draw a callback that fills the scene; Draw runs a few frames, has the host write
 * a screenshot and returns it as a Shot, whose pixels are read by picture position or by world
 * point. World points are projected by the test's own camera, which the callback stores in a local
 * and which is still used after the host is disposed. DrawList2D.Current outlives a run, so Draw
 * empties it before and after.
 */
using System.Numerics;
using Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Tests.Rendering;

using Scene = Engine.Scene; // Engine.Tests.Scene, a namespace, would hide it

/// <summary>Small scenes built in code, drawn in a real window, read back from the screenshot.</summary>
[Collection("Host")]
public class SceneRendererWindowTests
{
    /// <summary>
    /// The window, the clamping in Shot and the projection of world points must all use this one
    /// size, or samples land on the wrong pixels.
    /// </summary>
    const int W = 240, H = 320;
    static readonly Engine.Color Red = new(1, 0, 0), Blue = new(0, 0, 1), Green = new(0, 1, 0);

    static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Owns the loaded image until disposed. Positions outside the picture are clamped, so x 240
    /// reads column 239: a point out of view yields an edge pixel instead of an error.
    /// </summary>
    sealed class Shot(Raylib_cs.Image image) : IDisposable
    {
        public RlColor At(int x, int y) => Raylib.GetImageColor(image, Math.Clamp(x, 0, W - 1), Math.Clamp(y, 0, H - 1));
        /// <summary>The pixel where the main camera says a world point is.</summary>
        public RlColor At(Camera camera, Vector3 world)
        {
            // Screen points count y up from the bottom while image rows count down from the top,
            // so a y of 0 reads row 319.
            var p = camera.WorldToScreenPoint(world, W, H);
            return At((int)p.X, H - 1 - (int)p.Y);
        }
        public void Dispose() => Raylib.UnloadImage(image);
    }

    /// <summary>
    /// Runs one host from start to finish and returns its last picture. The build callback runs
    /// once before the first frame; beforeFrame gets the frame's index, counted from 0.
    /// </summary>
    static Shot Draw(Action<Scene> build, Action<int>? beforeFrame = null, int frames = 3)
    {
        using var display = DisplayLock.TakeOrSkip();
        using var folder = new TempDir("draw");
        var path = folder["shot.png"];
        DrawList2D.Current.Clear();
        using (var host = new WindowHost(new HostOptions { ScenePath = null, Width = W, Height = H }, new WindowOptions { Frames = frames, ScreenshotPath = path }))
        {
            // Equal sky colours give a flat grey background, about 51 in each channel, that tests
            // can tell from their own colours. This comes before build so that a test can set its
            // own sky.
            var sky = host.Scene.RenderSettings.Skybox!;
            sky.SetColor("_Color1", new Engine.Color(0.2f, 0.2f, 0.2f));
            sky.SetColor("_Color2", new Engine.Color(0.2f, 0.2f, 0.2f));
            build(host.Scene);
            var frame = 0;
            host.BeforeFrame += () => beforeFrame?.Invoke(frame++);
            Assert.Equal(0, host.Run());
        }
        DrawList2D.Current.Clear();
        // The picture is read into memory before the temporary folder is disposed on return, and
        // after the host has been disposed.
        return new Shot(Raylib.LoadImage(path));
    }

    /// <summary>
    /// Angles are in degrees, and a positive x turns the view downwards: 90 looks straight down.
    /// </summary>
    static Camera MainCamera(Scene scene, Vector3 position, Vector3 euler)
    {
        var o = new SceneObject(scene, "Camera") { Tag = "MainCamera" };
        o.Transform.Position = position;
        o.Transform.EulerAngles = euler;
        return o.AddComponent<Camera>();
    }

    /// <summary>
    /// Each call makes a material of its own. A test that needs renderers to share one must replace
    /// SharedMaterials afterwards.
    /// </summary>
    static MeshRenderer Box(Scene scene, Vector3 position, Vector3 size, Engine.Color color, bool lit = false)
    {
        var o = new SceneObject(scene, "Box");
        o.Transform.Position = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Parts = [new MeshPart { Shape = PrimitiveShape.Box, Size = size }];
        var m = new Engine.Material { Shader = lit ? "lit" : "unlit" };
        m.SetColor("_Color", color);
        m.SetColor("_ColorDimCurve", color);
        r.SharedMaterials = [m];
        return r;
    }

    /// <summary>
    /// Compares red, green and blue on the 0 to 255 scale and ignores alpha. With the default
    /// tolerance a channel expected at 51 may read 41 to 61.
    /// </summary>
    static void AssertColor(Engine.Color expected, RlColor actual, int tolerance = 10)
    {
        var e = expected.ToRaylib();
        Assert.True(Math.Abs(e.R - actual.R) <= tolerance && Math.Abs(e.G - actual.G) <= tolerance && Math.Abs(e.B - actual.B) <= tolerance,
            $"expected about {e}, got {actual}");
    }

    [SkippableFact]
    public void Meshes_land_on_the_pixels_WorldToScreenPoint_names_with_plus_x_on_the_right()
    {
        Camera camera = null!;
        // The three boxes differ in colour and lie on different sides, and the camera is turned on
        // two axes, so a mirrored picture or a wrong rotation samples another box or the sky.
        Vector3 right = new(3, 0, 10), left = new(-3, 0, 10), up = new(0, 3.5f, 10);
        using var shot = Draw(scene =>
        {
            camera = MainCamera(scene, new Vector3(0, 1, -2), new Vector3(8, 5, 0));
            Box(scene, right, Vector3.One, Red);
            Box(scene, left, Vector3.One, Blue);
            Box(scene, up, Vector3.One, Green);
        });
        AssertColor(Red, shot.At(camera, right));
        AssertColor(Blue, shot.At(camera, left));
        AssertColor(Green, shot.At(camera, up));
        // The colour checks would still pass if drawing and projection were mirrored together;
        // this one pins right in the world to the right half of the picture.
        Assert.True(camera.WorldToScreenPoint(right, W, H).X > W / 2f);
    }

    [SkippableFact]
    public void Identical_copies_drawn_together_land_and_shade_as_a_lone_copy_does()
    {
        // Copies of one mesh and material are drawn in one instanced draw; a lone one goes alone. Both must agree on
        // where each copy is and how the light falls on it, turned and stretched.
        Camera camera = null!;
        Vector3[] places = [new(-3, 0, 10), new(3, 0, 10), new(0, 3.5f, 10)];
        void Copy(Scene scene, Vector3 at, Engine.Material m)
        {
            var r = Box(scene, at, Vector3.One, Red, lit: true);
            // Replaces the material Box has just made, so that the caller decides whether copies
            // share one.
            r.SharedMaterials = [m];
            r.Transform.EulerAngles = new Vector3(20, 35, 0);
            r.Transform.LocalScale = new Vector3(1.5f, 0.8f, 1);
        }
        Engine.Material Lit()
        {
            var m = new Engine.Material { Shader = "lit" };
            m.SetColor("_Color", Red);
            m.SetColor("_ColorDimCurve", Red);
            return m;
        }
        using var together = Draw(scene =>
        {
            camera = MainCamera(scene, new Vector3(0, 1, -2), new Vector3(8, 5, 0));
            var m = Lit();
            // All three copies get the same material instance here, while each lone copy below
            // gets a new one with equal values.
            foreach (var at in places) Copy(scene, at, m);
        });
        foreach (var at in places)
        {
            using var alone = Draw(scene =>
            {
                // The pose repeats the one above exactly, which is why the newest camera can also
                // locate points in the picture of all three.
                camera = MainCamera(scene, new Vector3(0, 1, -2), new Vector3(8, 5, 0));
                Copy(scene, at, Lit());
            });
            var a = alone.At(camera, at);
            var t = together.At(camera, at);
            // Guards the comparison that follows: if neither picture showed the copy, both would
            // read the same grey and agree. Grey has a red of about 51 and fails the 80 asked for
            // here.
            Assert.True(a.R > 80 && a.G < 40, $"the lone copy at {at} is drawn red, got {a}");
            Assert.True(Math.Abs(a.R - t.R) <= 3 && Math.Abs(a.G - t.G) <= 3 && Math.Abs(a.B - t.B) <= 3, $"at {at}: alone {a}, together {t}");
        }
        AssertColor(new Engine.Color(0.2f, 0.2f, 0.2f), together.At(camera, new Vector3(0, 0, 10)), 12); // nothing between them
    }

    [SkippableFact]
    public void A_renderer_whose_parts_changed_is_rebuilt()
    {
        Camera camera = null!;
        MeshRenderer box = null!;
        using var shot = Draw(scene =>
        {
            camera = MainCamera(scene, Vector3.Zero, Vector3.Zero);
            box = Box(scene, new Vector3(0, 0, 10), new Vector3(0.1f, 0.1f, 0.1f), Red);
        }, frame =>
        {
            // Waits for the second frame, so the renderer has already been drawn once with its
            // tiny box and has something out of date to replace.
            if (frame != 1) return;
            box.Parts[0].Size = new Vector3(1, 1, 1);
            box.Parts.Add(new MeshPart { Shape = PrimitiveShape.Box, Position = new Vector3(2, 0, 0) });
            // The parts are edited in place, so the renderer has to be told of the change.
            box.PartsChanged();
        });
        // The first box reached only 0.05 from its centre and the enlarged one reaches 0.5, so red
        // at 0.4 proves the new size was used. The next sample does the same for the added part.
        AssertColor(Red, shot.At(camera, new Vector3(0.4f, 0.4f, 10)));
        AssertColor(Red, shot.At(camera, new Vector3(2, 0, 10)));
    }

    [SkippableFact]
    public void The_sky_runs_from_its_bottom_colour_to_its_top_colour_behind_everything()
    {
        using var shot = Draw(scene =>
        {
            var sky = scene.RenderSettings.Skybox!;
            sky.SetColor("_Color1", new Engine.Color(1, 0.5f, 0));
            sky.SetColor("_Color2", new Engine.Color(0, 0.5f, 1));
        });
        AssertColor(new Engine.Color(1, 0.5f, 0), shot.At(W / 2, H - 1), 12);
        AssertColor(new Engine.Color(0, 0.5f, 1), shot.At(W / 2, 0), 12);
        // Red falls from 255 at the bottom to 0 at the top, so halfway it should be near 127.
        // Green is equal at both ends and would tell nothing.
        var middle = shot.At(W / 2, H / 2);
        Assert.InRange(middle.R, 100, 155);
    }

    // The sky is drawn after the opaque scene, so it must stay behind it and under what blends over it.
    [SkippableFact]
    public void Under_a_camera_the_sky_fills_only_what_nothing_covers_and_translucent_surfaces_blend_over_it()
    {
        Camera camera = null!;
        var orange = new Engine.Color(1, 0.5f, 0);
        using var shot = Draw(scene =>
        {
            var sky = scene.RenderSettings.Skybox!;
            sky.SetColor("_Color1", orange);
            sky.SetColor("_Color2", orange);
            camera = MainCamera(scene, Vector3.Zero, Vector3.Zero);
            Box(scene, new Vector3(-2, 0, 10), Vector3.One, Red);
            // Half opaque blue over the orange sky should give about 127 in both red and blue.
            // Pure orange or pure blue would miss the range checked below in at least one of them.
            Box(scene, new Vector3(2, 0, 10), Vector3.One, new Engine.Color(0, 0, 1, 0.5f));
        });
        // Samples are taken at z 9.5, the front face of a box of depth 1 centred at 10.
        AssertColor(Red, shot.At(camera, new Vector3(-2, 0, 9.5f)));
        var blended = shot.At(camera, new Vector3(2, 0, 9.5f));
        Assert.True(blended.R is > 60 and < 160 && blended.B is > 60 and < 160, $"sky and the translucent blue not blended: {blended}");
        AssertColor(orange, shot.At(W / 2, 2));
    }

    [SkippableFact]
    public void Fog_fades_far_surfaces_into_the_fog_colour()
    {
        Camera camera = null!;
        using var shot = Draw(scene =>
        {
            camera = MainCamera(scene, Vector3.Zero, Vector3.Zero);
            scene.RenderSettings.Fog = true;
            scene.RenderSettings.FogColor = new Engine.Color(1, 1, 1);
            // The near box has its face at 3.5, before the fog starts, and keeps its red. The far
            // one has its face at 59.5, past the end, and must be wholly fog.
            scene.RenderSettings.FogStartDistance = 5;
            scene.RenderSettings.FogEndDistance = 50;
            Box(scene, new Vector3(-2, 0, 4), Vector3.One, Red);
            Box(scene, new Vector3(8, 0, 60), new Vector3(8, 8, 1), Red);
        });
        AssertColor(Red, shot.At(camera, new Vector3(-2, 0, 3.5f)));
        AssertColor(new Engine.Color(1, 1, 1), shot.At(camera, new Vector3(8, 0, 59.5f)));
    }

    [SkippableFact]
    public void Particles_and_a_blob_shadow_are_drawn()
    {
        Camera camera = null!;
        using var shot = Draw(scene =>
        {
            camera = MainCamera(scene, new Vector3(0, 10, 4), new Vector3(90, 0, 0)); // straight down, beside the caster
            Box(scene, new Vector3(0, -0.5f, 4), new Vector3(12, 1, 12), new Engine.Color(1, 1, 1));
            // The caster hangs beside the line of sight to its own shadow: from the camera at
            // height 10 to the ground at x -2, that line passes heights 6 to 5 at x -0.8 to -1,
            // while the caster begins at x -1.5.
            var caster = Box(scene, new Vector3(-2, 5.5f, 4), new Vector3(1, 1, 1), Blue);
            caster.CastShadow = true;
            var fx = new SceneObject(scene, "Fx").AddComponent<ParticleEffect>();
            // The particle is put straight into the live list, so nothing has to be emitted, and
            // its lifetime of 100 far outlasts the few frames drawn.
            fx.Live.Add(new Particle { Position = new Vector3(3, 1, 4), Size = 1.2f, StartSize = 1.2f, Color = Red, StartColor = Red, Shape = ParticleShape.Cube, Lifetime = 100 });
        });
        var ground = shot.At(camera, new Vector3(3, 0, 0));
        var shadow = shot.At(camera, new Vector3(-2, 0, 4));
        Assert.True(shadow.R < ground.R - 40, $"no shadow: ground {ground}, under the caster {shadow}");
        var particle = shot.At(camera, new Vector3(3, 1, 4));
        Assert.True(particle.R > 120 && particle.G < 60 && particle.B < 60, $"particle pixel {particle}");
    }

    // The shadows are drawn in one batch: each must keep its own fade with its caster's height.
    [SkippableFact]
    public void Blob_shadows_drawn_together_each_fade_with_their_casters_height()
    {
        Camera camera = null!;
        using var shot = Draw(scene =>
        {
            camera = MainCamera(scene, new Vector3(0, 10, -10), new Vector3(45, 0, 0));
            Box(scene, new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), new Engine.Color(1, 1, 1));
            // This caster stands on the ground, with its underside at 0; the next one has its
            // underside at 4.
            Box(scene, new Vector3(-3, 1, 0), new Vector3(2, 2, 2), Blue).CastShadow = true;
            Box(scene, new Vector3(3, 5, 0), new Vector3(2, 2, 2), Blue).CastShadow = true;
        });
        // Three quarters of the way out from each shadow's centre, on the camera's side (the higher caster's shadow is
        // smaller, 1.24 against 1.4 across), so only the fade tells them apart.
        var ground = shot.At(camera, new Vector3(0, 0, -4));
        // The distances are 0.75 × 1.4 = 1.05 and 0.75 × 1.24 = 0.93, the same relative place in
        // both shadows. With one fade for the whole batch the two samples would come out nearly
        // alike and the first comparison would fail.
        var low = shot.At(camera, new Vector3(-3, 0, -1.05f));
        var high = shot.At(camera, new Vector3(3, 0, -0.93f));
        Assert.True(low.R < high.R - 6 && high.R < ground.R - 5, $"ground {ground}, before the low caster {low}, before the high one {high}");
    }

    [SkippableFact]
    public void The_overlay_draws_quads_sprites_and_outlined_text_in_render_pixels_from_the_top_left()
    {
        // Four opaque green pixels of four bytes each make up the 2 by 2 image.
        var green = new Sprite("green", 2, 2, Enumerable.Repeat(new byte[] { 0, 255, 0, 255 }, 4).SelectMany(b => b).ToArray());
        using var shot = Draw(_ => { }, frame =>
        {
            var list = DrawList2D.Current;
            // Clearing before refilling keeps every frame's list to these three items.
            list.Clear();
            list.Add(new Quad2D(null, new Vector2(40, 30), new Vector2(40, 20), 0, Red));
            list.Add(new Quad2D(green, new Vector2(200, 30), new Vector2(30, 30), 45, Engine.Color.White));
            list.Add(new Text2D([new TextRun("HHH", 40)], new Vector2(20, 200), new Vector2(200, 60), Engine.Color.White,
                TextAlign.Center, TextVerticalAlign.Middle, new Engine.Color(0, 0, 0), 3, 1));
        });
        AssertColor(Red, shot.At(40, 30));
        // A quad is placed by its centre: at y 30 with height 20 it ends at row 40, so row 45 must
        // show the sky.
        AssertColor(new Engine.Color(0.2f, 0.2f, 0.2f), shot.At(40, 45));
        AssertColor(Green, shot.At(200, 30));
        // Half the side is 15 and half the diagonal about 21.2, so a point 19 above the centre is
        // green only if the quad is turned.
        AssertColor(Green, shot.At(200, 30 - 19)); // turned 45°, its corner points up
        int white = 0, black = 0;
        // The text's position is the top left corner of its box, so the loops cover exactly its
        // 200 by 60 pixels. The grey sky counts as neither white nor black.
        for (var y = 200; y < 260; y++)
            for (var x = 20; x < 220; x++)
            {
                var c = shot.At(x, y);
                if (c.R > 240 && c.G > 240 && c.B > 240) white++;
                if (c.R < 15 && c.G < 15 && c.B < 15) black++;
            }
        Assert.True(white > 100 && black > 100, $"text: {white} white and {black} outline pixels");
    }
}
