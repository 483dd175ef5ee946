using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;

namespace Bench;

/// <summary>
/// The windowed host on the main scene, unpaced, with particles and a UI overlay on top: time from process start to
/// the first frame, frames per second, bytes allocated per frame; then a bare raylib loop drawing the same meshes and
/// texts into a target of the same size, for the ratio. With --race the game plays a race by itself instead (the
/// autopilot), with its own UI and effects, measured from a moment after the start. Run under a display (xvfb-run
/// on a server). Options: --race, --frames N (default 600), --size WxH (default 450x975), --render W (render width,
/// default 720), --screenshot FILE; in a race --opponents N and --barrels N (alive at once) for the scale table.
/// </summary>
public static class WindowFrame
{
    public static void Run(string[] args)
    {
        int frames = 600, width = 450, height = 975, renderWidth = 720, opponents = -1, barrels = -1;
        string? screenshot = null;
        var race = args.Contains("--race");
        for (var i = 0; i + 1 < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[i + 1]); break;
                case "--size": var p = args[i + 1].Split('x'); width = int.Parse(p[0]); height = int.Parse(p[1]); break;
                case "--render": renderWidth = int.Parse(args[i + 1]); break;
                case "--screenshot": screenshot = args[i + 1]; break;
                case "--opponents": opponents = int.Parse(args[i + 1]); break;
                case "--barrels": barrels = int.Parse(args[i + 1]); break;
            }
        }
        var renderHeight = (int)(height / (float)width * renderWidth);
        var scene = RunHost(frames, width, height, renderWidth, renderHeight, screenshot, race, opponents, barrels);
        var bare = RunBare(scene, frames, width, height, renderWidth, renderHeight);
        var ratio = scene.MsPerFrame / bare;
        var fps = 1000 / scene.MsPerFrame;
        Console.WriteLine($"budget: a drawn frame at most 1.3x the bare loop's; {ratio:F2}x, {(ratio <= 1.3 ? "met" : "MISSED")}");
        Console.WriteLine($"budget: 60 frames a second in the default window; {fps:F0} unpaced, {(fps >= 60 ? "met" : "MISSED")}");
    }

    sealed record Snapshot(List<(MeshData Mesh, Matrix4x4 World, Engine.Color Color)> Meshes, List<(string Text, float Size)> Texts,
        Matrix4x4 View, Matrix4x4 Projection, double MsPerFrame);

    static Snapshot RunHost(int frames, int width, int height, int renderWidth, int renderHeight, string? screenshot, bool race, int opponents, int barrels)
    {
        var options = new HostOptions { Width = width, Height = height, DataDir = null, Autoplay = race };
        options.GameAssemblies.Add(typeof(ResourceLoader).Assembly);
        var window = new WindowOptions { Frames = race ? null : frames, ScreenshotPath = screenshot };
        using var host = new WindowHost(options, window);
        var sprite = Checker();
        var sw = new Stopwatch();
        long bytes = 0;
        // In a race: from a second after the press that starts it, past the first barrels.
        var warmup = race ? int.MaxValue : Math.Min(60, frames / 4);
        var frame = 0;
        ParticleEffect? fx = null;
        var sm = race ? host.Scene.FindComponent<SceneManager>() : null;
        var crowd = race ? new Crowd(host.Scene, host.Store, sm!, opponents, barrels) : null;
        host.BeforeFrame += () =>
        {
            crowd?.Frame();
            if (frame == 0)
            {
                // What the game's start-up asks for: no vertical sync and a render target 720 wide; unpaced to measure.
                Screen.VSyncCount = 0;
                Screen.TargetFrameRate = -1;
                Screen.SetResolution(renderWidth, renderHeight, true);
                if (!race) fx = new SceneObject("Confetti").AddComponent<ParticleEffect>();
            }
            if (race && warmup == int.MaxValue && sm!.state == SceneState.InGame) warmup = frame + 60;
            if (frame == warmup)
            {
                sw.Start();
                bytes = GC.GetAllocatedBytesForCurrentThread();
                if (race) window.Frames = host.FramesShown + frames;
            }
            if (!race)
            {
                Animate(fx!, frame);
                FillOverlay(sprite, frame, renderWidth);
            }
            frame++;
        };
        host.Run();
        sw.Stop();
        var measured = frame - warmup;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var ms = sw.Elapsed.TotalMilliseconds / Math.Max(1, measured);
        Console.WriteLine($"window {width}x{height}, render target {renderWidth}x{renderHeight}, {host.Renderer.DrawCalls} mesh draws a frame");
        Console.WriteLine($"first frame after process start: {host.FirstFrameAfterStart.TotalMilliseconds:F0} ms");
        Console.WriteLine($"host frames: {measured}, {ms:F2} ms/frame ({1000 / ms:F0} fps unpaced), {allocated / (double)Math.Max(1, measured):F0} bytes allocated/frame");

        var snapshot = new Snapshot(new(), new(), default, default, ms);
        var camera = SceneRenderer.MainCamera(host.Scene)!;
        snapshot = snapshot with
        {
            View = CameraMatrices.View(camera),
            Projection = CameraMatrices.Projection(camera, renderWidth / (float)renderHeight),
        };
        foreach (var o in host.Scene.Objects)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var r in o.GetComponents<MeshRenderer>())
                snapshot.Meshes.Add((MeshBuilder.Build(r.Parts), o.Transform.LocalToWorldMatrix, r.SharedMaterials.FirstOrDefault()?.Color ?? Engine.Color.White));
            foreach (var l in o.GetComponents<TextLabel>()) snapshot.Texts.Add((l.Text, l.FontSize));
        }
        foreach (var t in DrawList2D.Current.Texts) snapshot.Texts.Add((string.Concat(t.Runs.Select(r => r.Text)), t.Runs[0].FontSize));
        if (fx != null) foreach (var p in fx.Live) snapshot.Meshes.Add((MeshBuilder.Primitive(PrimitiveShape.Box, Vector3.One), Matrix4x4.CreateScale(p.Size) * Matrix4x4.CreateTranslation(p.Position), p.Color));
        return snapshot;
    }

    // Confetti above the start, turning as it falls.
    static readonly Random Rng = new(1);
    static readonly TextRun[] Coins = [new TextRun("1234", 44)], Place = [new TextRun("2", 64), new TextRun("nd", 32)], Hint = [new TextRun("HOLD & DRAG TO RUN", 38)];

    static void Animate(ParticleEffect fx, int frame)
    {
        var rng = Rng;
        if (frame % 120 != 0) { MoveParticles(fx, frame); return; }
        fx.Live.Clear();
        for (var i = 0; i < 150; i++)
        {
            var start = new Vector3(rng.NextSingle() * 16 - 8, 6 + rng.NextSingle() * 6, rng.NextSingle() * 16);
            fx.Live.Add(new Particle
            {
                Position = start,
                Rotation = new Vector3(frame * 3 + i * 17, frame * 2 + i * 29, i * 7),
                Size = 0.35f + (i % 3) * 0.1f,
                Color = Engine.Color.HSVToRGB(i / 150f, 0.75f, 1f) with { A = i % 5 == 0 ? 0.6f : 1f },
                Shape = (ParticleShape)(i % 3),
                Velocity = new Vector3(0, -2.5f, 0),
            });
        }
    }

    static void MoveParticles(ParticleEffect fx, int frame)
    {
        var live = fx.Live;
        for (var i = 0; i < live.Count; i++)
        {
            var p = live[i];
            p.Position += p.Velocity / 60f;
            p.Rotation += new Vector3(3, 2, 0);
            live[i] = p;
        }
    }

    // A coin counter, a position badge and a hint, as the game's UI would draw them.
    static void FillOverlay(Sprite sprite, int frame, int renderWidth)
    {
        var list = DrawList2D.Current;
        list.Clear();
        list.Add(new Quad2D(null, new Vector2(renderWidth - 130, 60), new Vector2(220, 70), 0, new Engine.Color(0, 0, 0, 0.35f)));
        list.Add(new Quad2D(sprite, new Vector2(renderWidth - 205, 60), new Vector2(56, 56), frame * 2f, Engine.Color.White));
        list.Add(new Text2D(Coins, new Vector2(renderWidth - 170, 30), new Vector2(150, 60), Engine.Color.White,
            TextAlign.Right, TextVerticalAlign.Middle, new Engine.Color(0.1f, 0.1f, 0.2f), 3, 1));
        list.Add(new Text2D(Place, new Vector2(24, 24), new Vector2(200, 80), new Engine.Color(1, 0.85f, 0.2f),
            TextAlign.Left, TextVerticalAlign.Middle, new Engine.Color(0.2f, 0.1f, 0.3f), 4, 1));
        list.Add(new Text2D(Hint, new Vector2(0, 1150), new Vector2(renderWidth, 80), Engine.Color.White,
            TextAlign.Center, TextVerticalAlign.Middle, new Engine.Color(0.15f, 0.1f, 0.3f), 3, 1));
    }

    static Sprite Checker()
    {
        var px = new byte[32 * 32 * 4];
        for (var y = 0; y < 32; y++)
            for (var x = 0; x < 32; x++)
            {
                var inside = (x - 15.5f) * (x - 15.5f) + (y - 15.5f) * (y - 15.5f) < 15 * 15;
                var i = (y * 32 + x) * 4;
                px[i] = 255; px[i + 1] = (byte)(((x / 8 + y / 8) & 1) == 0 ? 215 : 160); px[i + 2] = 0; px[i + 3] = (byte)(inside ? 255 : 0);
            }
        return new Sprite("coin", 32, 32, px);
    }

    // The same meshes (in raylib's default white material) and texts with raylib's own default shader and text drawing, nothing of ours in between.
    /// <returns>Milliseconds a frame.</returns>
    static double RunBare(Snapshot s, int frames, int width, int height, int renderWidth, int renderHeight)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "bare");
        var target = Raylib.LoadRenderTexture(renderWidth, renderHeight);
        var material = Raylib.LoadMaterialDefault();
        var font = Raylib.LoadFontEx(SystemFont.FindBoldSans() ?? "", 96, null!, 0);
        var meshes = new List<(Mesh Mesh, Matrix4x4 World, Raylib_cs.Color Color)>();
        foreach (var (data, world, color) in s.Meshes)
            foreach (var sub in data.Submeshes)
            {
                var mesh = new Mesh(sub.VertexCount, sub.TriangleCount);
                mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocTexCoords();
                MemoryMarshal.Cast<float, Vector3>(sub.Positions).CopyTo(mesh.VerticesAs<Vector3>());
                MemoryMarshal.Cast<float, Vector3>(sub.Normals).CopyTo(mesh.NormalsAs<Vector3>());
                Raylib.UploadMesh(ref mesh, false);
                meshes.Add((mesh, world, new Raylib_cs.Color((byte)(color.R * 255), (byte)(color.G * 255), (byte)(color.B * 255), (byte)255)));
            }
        var warmup = Math.Min(60, frames / 4);
        var sw = new Stopwatch();
        for (var f = 0; f < frames; f++)
        {
            if (f == warmup) sw.Start();
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection); Rlgl.PushMatrix();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(s.Projection));
            Rlgl.MatrixMode(MatrixMode.ModelView); Rlgl.LoadIdentity();
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(s.View));
            Rlgl.EnableDepthTest();
            foreach (var (mesh, world, color) in meshes)
            {
                Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(world));
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection); Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView); Rlgl.LoadIdentity();
            Rlgl.DisableDepthTest();
            var y = 20f;
            foreach (var (text, size) in s.Texts)
            {
                Raylib.DrawTextEx(font, text, new Vector2(20, y), size, 0, Raylib_cs.Color.White);
                y += size;
            }
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, renderWidth, -renderHeight), new Rectangle(0, 0, width, height), Vector2.Zero, 0, Raylib_cs.Color.White);
            Raylib.EndDrawing();
        }
        sw.Stop();
        var ms = sw.Elapsed.TotalMilliseconds / Math.Max(1, frames - warmup);
        Console.WriteLine($"bare raylib loop, {meshes.Count} mesh draws and {s.Texts.Count} texts: {ms:F2} ms/frame ({1000 / ms:F0} fps)");
        Console.WriteLine($"host / bare: {s.MsPerFrame / ms:F2}");
        foreach (var (mesh, _, _) in meshes) Raylib.UnloadMesh(mesh);
        Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
        return ms;
    }
}
