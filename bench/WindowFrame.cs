using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;

namespace Bench;

/// <summary>
/// The windowed host on the game's main menu, unpaced: time from process start to the first frame, frames per second,
/// bytes allocated per frame (the median frame is the steady state; the mean carries the event frames). With --race the
/// game plays a race by itself instead (the autopilot), with its own UI and effects, measured from a second after the
/// start. Then the peer: a bare raylib loop replaying frames the game drew (ten spread over the measured ones, each in
/// turn) draw for draw: the same meshes with the game's two shaders, colours and frame settings, the sky behind them, the
/// blob shadows and particles, depth writes and culling as the game set them, the labels and the UI's quads and texts with
/// their outline copies, into a target of the size the game used, then scaled into the window. The frames recorded for
/// the peer are left out of the allocation figures (copying their draws allocates). Processor time is given for the
/// main thread (the draws' submission and the game) and for every thread (the rasteriser's too): under a loaded machine
/// they move less than the frame's wall time. Run under a display
/// (xvfb-run on a server). Options: --race, --frames N (default 600), --size WxH (default 450x975), --render W (render
/// width, default 720), --screenshot FILE (the game's last frame), --peer-screenshot FILE (the peer's picture,
/// a name in the working folder); in a race --opponents N and --barrels N (alive at once) for the scale table.
/// </summary>
public static class WindowFrame
{
    public static void Run(string[] args)
    {
        int frames = 600, width = 450, height = 975, renderWidth = 720, opponents = -1, barrels = -1;
        string? screenshot = null, peerShot = null;
        var race = args.Contains("--race");
        for (var i = 0; i + 1 < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[i + 1]); break;
                case "--size": var p = args[i + 1].Split('x'); width = int.Parse(p[0]); height = int.Parse(p[1]); break;
                case "--render": renderWidth = int.Parse(args[i + 1]); break;
                case "--screenshot": screenshot = args[i + 1]; break;
                case "--peer-screenshot": peerShot = args[i + 1]; break;
                case "--opponents": opponents = int.Parse(args[i + 1]); break;
                case "--barrels": barrels = int.Parse(args[i + 1]); break;
            }
        }
        var renderHeight = (int)(height / (float)width * renderWidth);
        var (scenes, host) = RunHost(frames, width, height, renderWidth, renderHeight, screenshot, race, opponents, barrels);
        var bare = RunBare(scenes, host, frames, width, height, peerShot);
        var ratio = host.MsPerFrame / bare;
        var fps = 1000 / host.MedianMs;
        Console.WriteLine($"budget: a drawn frame at most 1.3x the peer's; {ratio:F2}x, {(ratio <= 1.3 ? "met" : "MISSED")}");
        Console.WriteLine($"budget: 90 frames a second in the default window; median {fps:F0} unpaced (mean {1000 / host.MsPerFrame:F0}), {(fps >= 90 ? "met" : "MISSED")}");
    }

    /// <summary>Frames recorded for the peer, spread evenly over the measured ones.</summary>
    const int Recorded = 10;

    sealed record Snapshot(DrawRecording Recording, RenderSettings Settings, Vector3 CameraPosition, float FarClip,
        Matrix4x4 View, Matrix4x4 Projection, List<PlacedLabel> Labels, List<(DrawList2D.Kind Kind, Quad2D Quad, Text2D Text)> Overlay,
        int TargetWidth, int TargetHeight, int RenderWidth, int RenderHeight);

    sealed record HostRun(double MsPerFrame, double DrawMsPerFrame, double MedianMs);

    [StructLayout(LayoutKind.Sequential)]
    struct RUsage { public long UserSec, UserUsec, SysSec, SysUsec; public long Rest0, Rest1, Rest2, Rest3, Rest4, Rest5, Rest6, Rest7, Rest8, Rest9, Rest10, Rest11, Rest12, Rest13; }

    [DllImport("libc")] static extern int getrusage(int who, out RUsage usage);

    /// <summary>Seconds of processor time used by the calling thread (<paramref name="thread"/>) or by every thread of the process.</summary>
    static double CpuSeconds(bool thread)
    {
        if (!OperatingSystem.IsLinux() || getrusage(thread ? 1 : 0, out var u) != 0) return double.NaN; // RUSAGE_THREAD, RUSAGE_SELF
        return u.UserSec + u.UserUsec / 1e6 + u.SysSec + u.SysUsec / 1e6;
    }

    static (List<Snapshot>, HostRun) RunHost(int frames, int width, int height, int renderWidth, int renderHeight, string? screenshot, bool race, int opponents, int barrels)
    {
        var options = new HostOptions { Width = width, Height = height, DataDir = null, Autoplay = race };
        options.GameAssemblies.Add(typeof(ResourceLoader).Assembly);
        var window = new WindowOptions { ScreenshotPath = screenshot };
        using var host = new WindowHost(options, window);
        var sw = new Stopwatch();
        long bytes = 0, last = 0, skipped = 0;
        double drawn = 0, mainCpu = 0, allCpu = 0;
        var perFrame = new List<long>(frames + 1);
        // Each measured frame's own time, from the end of one frame's callback to the start of the next's, so the
        // benchmark's captures for the peer are not counted; frames recorded for the peer are left out.
        var frameTimes = new List<double>(frames + 1);
        long callbackEnd = 0;
        // On the menu: after the first second. In a race: from a second after the press that starts it, past the first barrels.
        var warmup = race ? int.MaxValue : 60;
        var frame = 0;
        DrawRecording? recording = null;
        var snapshots = new List<Snapshot>();
        var sm = race ? host.Scene.FindComponent<SceneManager>() : null;
        var crowd = race ? new Crowd(host.Scene, host.Store, sm!, opponents, barrels) : null;
        host.BeforeFrame += () =>
        {
            var callbackStart = Stopwatch.GetTimestamp();
            if (frame > warmup && frame <= warmup + frames && recording == null && callbackEnd != 0)
                frameTimes.Add(Stopwatch.GetElapsedTime(callbackEnd, callbackStart).TotalMilliseconds);
            crowd?.Frame();
            if (frame == 0)
            {
                // What the game's start-up asks for: no vertical sync and a render target 720 wide; unpaced to measure.
                Screen.VSyncCount = 0;
                Screen.TargetFrameRate = -1;
                Screen.SetResolution(renderWidth, renderHeight, true);
            }
            if (race && warmup == int.MaxValue && sm!.state == SceneState.InGame) warmup = frame + 60;
            var now = GC.GetAllocatedBytesForCurrentThread();
            var measured = frame > warmup && frame <= warmup + frames;
            // The frame just drawn was recorded for the peer: its copies are the benchmark's, not the game's.
            if (measured && recording != null) skipped += now - last;
            else if (measured) perFrame.Add(now - last);
            last = now;
            if (recording != null)
            {
                snapshots.Add(Capture(host, recording, width, height));
                recording = null;
                var after = GC.GetAllocatedBytesForCurrentThread();
                if (measured) skipped += after - last;
                last = after;
            }
            if (frame == warmup)
            {
                sw.Start();
                drawn = host.DrawSeconds;
                mainCpu = CpuSeconds(thread: true);
                allCpu = CpuSeconds(thread: false);
                bytes = now;
                window.Frames = host.FramesShown + frames + 2;
            }
            var into = frame - warmup;
            if (into >= 0 && into < frames && (into * Recorded / frames) != ((into + 1) * Recorded / frames))
                host.Renderer.RecordNextFrame(recording = new DrawRecording());
            if (frame == warmup + frames)
            {
                sw.Stop();
                drawn = host.DrawSeconds - drawn;
                mainCpu = CpuSeconds(thread: true) - mainCpu;
                allCpu = CpuSeconds(thread: false) - allCpu;
                bytes = last - bytes - skipped;
            }
            frame++;
            callbackEnd = Stopwatch.GetTimestamp();
        };
        host.Run();
        var ms = sw.Elapsed.TotalMilliseconds / Math.Max(1, frames);
        perFrame.Sort();
        frameTimes.Sort();
        var medianMs = frameTimes.Count == 0 ? ms : frameTimes[frameTimes.Count / 2];
        var median = perFrame.Count == 0 ? 0 : perFrame[perFrame.Count / 2];
        var first = snapshots[0];
        Console.WriteLine($"window {width}x{height}, render resolution {renderWidth}x{renderHeight} drawn into {first.TargetWidth}x{first.TargetHeight}, "
            + $"{host.Renderer.DrawCalls} mesh draws in the last frame");
        Console.WriteLine($"first frame after process start: {host.FirstFrameAfterStart.TotalMilliseconds:F0} ms");
        Console.WriteLine($"host frames: {frames}, {ms:F2} ms/frame ({1000 / ms:F0} fps unpaced), {bytes / (double)Math.Max(1, perFrame.Count):F0} bytes allocated/frame on average, "
            + $"median frame {median} B, {perFrame.Count(b => b == 0)} of {perFrame.Count} frames 0 B, the largest {(perFrame.Count == 0 ? 0 : perFrame[^1])} B "
            + $"({frames - perFrame.Count} frames recorded for the peer left out)");
        Console.WriteLine($"median frame {medianMs:F2} ms ({1000 / medianMs:F0} fps), the slowest tenth from {(frameTimes.Count == 0 ? ms : frameTimes[frameTimes.Count * 9 / 10]):F2} ms");
        Console.WriteLine($"of which drawing and presenting: {drawn * 1000 / Math.Max(1, frames):F2} ms/frame (the rest is the game's own frame)");
        Console.WriteLine($"processor time: the main thread {mainCpu * 1000 / Math.Max(1, frames):F2} ms/frame, every thread {allCpu * 1000 / Math.Max(1, frames):F2} ms/frame");
        return (snapshots, new HostRun(ms, drawn * 1000 / Math.Max(1, frames), medianMs));
    }

    // The frame just drawn: its recorded mesh draws, and what it drew over them.
    static Snapshot Capture(WindowHost host, DrawRecording recording, int width, int height)
    {
        var scene = host.Scene;
        var camera = SceneRenderer.MainCamera(scene)!;
        int rw = Screen.RenderWidth, rh = Screen.RenderHeight;
        var (tw, th) = WindowHost.TargetSize(rw, rh, Letterbox.Fit(rw, rh, width, height));
        var view = CameraMatrices.View(camera);
        var projection = CameraMatrices.Projection(camera, rw / (float)rh);
        var labels = new LabelPlacer().Place(scene, camera, view * projection, rw, rh, (s, size) => s.Length * size * 0.55f).ToList();
        var list = DrawList2D.Current;
        var overlay = list.Order.Select(o => o.Kind == DrawList2D.Kind.Quad ? (o.Kind, list.Quads[o.Index], default(Text2D)) : (o.Kind, default(Quad2D), list.Texts[o.Index])).ToList();
        return new Snapshot(recording, scene.RenderSettings, recording.CameraPosition, recording.FarClip, recording.View, recording.Projection, labels, overlay, tw, th, rw, rh);
    }

    /// <returns>Milliseconds a frame.</returns>
    static double RunBare(List<Snapshot> snapshots, HostRun host, int frames, int width, int height, string? peerShot)
    {
        var s0 = snapshots[0];
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "bare");
        var target = Raylib.LoadRenderTexture(s0.TargetWidth, s0.TargetHeight);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        var lit = new MeshProgram(lit: true);
        var unlit = new MeshProgram(lit: false);
        var litInstanced = new MeshProgram(lit: true, instanced: true);
        var unlitInstanced = new MeshProgram(lit: false, instanced: true);
        // raylib takes its matrices column by column.
        var instances = snapshots.Select(s => s.Recording.Draws.Select(d => d.Instances?.Select(Matrix4x4.Transpose).ToArray()).ToList()).ToList();
        var sky = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        int skyBottom = Raylib.GetShaderLocation(sky, "u_bottom"), skyTop = Raylib.GetShaderLocation(sky, "u_top"), skyHeight = Raylib.GetShaderLocation(sky, "u_height");
        var font = Raylib.LoadFontEx(SystemFont.FindBoldSans() ?? "", 96, null!, 0);
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        var sprites = new SpriteTextures();
        var meshes = new Dictionary<DrawRecording.MeshCopy, Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var d in snapshots.SelectMany(s => s.Recording.Draws))
        {
            if (meshes.ContainsKey(d.Mesh)) continue;
            var c = d.Mesh;
            var mesh = new Mesh(c.VertexCount, c.VertexCount / 3);
            mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocTexCoords();
            MemoryMarshal.Cast<float, Vector3>(c.Positions).CopyTo(mesh.VerticesAs<Vector3>());
            MemoryMarshal.Cast<float, Vector3>(c.Normals).CopyTo(mesh.NormalsAs<Vector3>());
            MemoryMarshal.Cast<float, Vector2>(c.TexCoords).CopyTo(mesh.TexCoordsAs<Vector2>());
            if (c.Colors != null) { mesh.AllocColors(); MemoryMarshal.Cast<byte, Raylib_cs.Color>(c.Colors).CopyTo(mesh.ColorsAs<Raylib_cs.Color>()); }
            Raylib.UploadMesh(ref mesh, false);
            meshes[c] = mesh;
        }
        var scale = new Vector2(s0.TargetWidth / (float)s0.RenderWidth, s0.TargetHeight / (float)s0.RenderHeight);
        var fit = Letterbox.Fit(s0.RenderWidth, s0.RenderHeight, width, height);

        var warmup = Math.Min(60, frames / 4);
        var sw = new Stopwatch();
        double mainCpu = 0, allCpu = 0;
        for (var f = 0; f < frames + warmup; f++)
        {
            if (f == warmup)
            {
                sw.Start();
                mainCpu = CpuSeconds(thread: true);
                allCpu = CpuSeconds(thread: false);
            }
            var s = snapshots[f % snapshots.Count];
            var skybox = s.Settings.Skybox;
            var bottom = skybox?.GetColor("_Color1") ?? s.Settings.FogColor;
            var top = skybox?.GetColor("_Color2") ?? s.Settings.FogColor;
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Raylib_cs.Color.Black);

            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection); Rlgl.PushMatrix(); Rlgl.LoadIdentity();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(s.Projection));
            Rlgl.MatrixMode(MatrixMode.ModelView); Rlgl.LoadIdentity();
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(s.View));
            Rlgl.EnableDepthTest(); Rlgl.EnableDepthMask();
            lit.SetFrame(s.Settings, s.CameraPosition, s.FarClip);
            unlit.SetFrame(s.Settings, s.CameraPosition, s.FarClip);
            litInstanced.SetFrame(s.Settings, s.CameraPosition, s.FarClip);
            unlitInstanced.SetFrame(s.Settings, s.CameraPosition, s.FarClip);
            var depthWrite = true;
            for (var k = 0; k <= s.Recording.Draws.Count; k++)
            {
                if (k == s.Recording.SkyAt)
                {
                    // Behind the opaque draws, at the far plane and depth-tested, as the game draws it.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Matrix4x4.CreateOrthographicOffCenter(0, s.TargetWidth, s.TargetHeight, 0, 0, 1)));
                    Rlgl.SetMatrixModelView(Matrix4x4.Identity);
                    Rlgl.DisableDepthMask();
                    Raylib.BeginShaderMode(sky);
                    Raylib.SetShaderValue(sky, skyBottom, new Vector4(bottom.R, bottom.G, bottom.B, 1), ShaderUniformDataType.Vec4);
                    Raylib.SetShaderValue(sky, skyTop, new Vector4(top.R, top.G, top.B, 1), ShaderUniformDataType.Vec4);
                    Raylib.SetShaderValue(sky, skyHeight, (float)s.TargetHeight, ShaderUniformDataType.Float);
                    Raylib.DrawRectangle(0, 0, s.TargetWidth, s.TargetHeight, Raylib_cs.Color.White);
                    Raylib.EndShaderMode();
                    if (depthWrite) Rlgl.EnableDepthMask();
                    Rlgl.SetMatrixProjection(Matrix4x4.Transpose(s.Projection));
                    Rlgl.SetMatrixModelView(Matrix4x4.Transpose(s.View));
                }
                if (k == s.Recording.Draws.Count) break;
                var d = s.Recording.Draws[k];
                if (instances[f % snapshots.Count][k] is { } copies)
                {
                    var ip = d.Lit ? litInstanced : unlitInstanced;
                    ip.SetColors(d.Top, d.Foot, d.TwoSided);
                    Raylib.DrawMeshInstanced(meshes[d.Mesh], ip.Material, copies, copies.Length);
                    continue;
                }
                var program = d.Lit ? lit : unlit;
                program.SetColors(d.Top, d.Foot, d.TwoSided);
                if (d.DepthWrite != depthWrite) { if (d.DepthWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask(); depthWrite = d.DepthWrite; }
                if (d.CullFront) Rlgl.SetCullFace(0);
                if (d.TwoSided) Rlgl.DisableBackfaceCulling();
                Raylib.DrawMesh(meshes[d.Mesh], program.Material, Matrix4x4.Transpose(d.World));
                if (d.TwoSided) Rlgl.EnableBackfaceCulling();
                if (d.CullFront) Rlgl.SetCullFace(1);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection); Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView); Rlgl.LoadIdentity();
            Rlgl.EnableDepthMask();
            Rlgl.DisableDepthTest();

            Rlgl.PushMatrix();
            Rlgl.Scalef(scale.X, scale.Y, 1);
            for (var i = s.Labels.Count - 1; i >= 0; i--)
            {
                var l = s.Labels[i];
                DrawText(font, l.Label.Text, l.Center - l.Size * 0.5f, l.Label.FontSize, l.Label.Color, l.Label.OutlineColor, l.Label.OutlineWidth);
            }
            foreach (var (kind, q, t) in s.Overlay)
            {
                if (kind == DrawList2D.Kind.Text)
                {
                    var x = t.BoxMin.X;
                    foreach (var run in t.Runs)
                    {
                        DrawText(font, run.Text, new Vector2(x, t.BoxMin.Y), run.FontSize * (t.Scale > 0 ? t.Scale : 1), t.Color, t.Outline, t.OutlineWidth * (t.Scale > 0 ? t.Scale : 1));
                        x += run.Text.Length * run.FontSize * 0.55f;
                    }
                    continue;
                }
                if (q.Color.A <= 0) continue;
                var size = new Vector2(MathF.Abs(q.Size.X), MathF.Abs(q.Size.Y));
                var dest = new Rectangle(q.Center.X, q.Center.Y, size.X, size.Y);
                if (q.Sprite == null) { Raylib.DrawRectanglePro(dest, size * 0.5f, -q.RotationDegrees, Rgba(q.Color)); continue; }
                var texture = sprites.Get(q.Sprite);
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, size * 0.5f, -q.RotationDegrees, Rgba(q.Color));
            }
            Rlgl.PopMatrix();
            Raylib.EndTextureMode();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, s.TargetWidth, -s.TargetHeight), new Rectangle(fit.X, fit.Y, fit.Width, fit.Height),
                Vector2.Zero, 0, Raylib_cs.Color.White);
            if (f == frames + warmup - 1 && peerShot != null) { Rlgl.DrawRenderBatchActive(); Raylib.TakeScreenshot(peerShot); }
            Raylib.EndDrawing();
        }
        sw.Stop();
        mainCpu = CpuSeconds(thread: true) - mainCpu;
        allCpu = CpuSeconds(thread: false) - allCpu;
        var ms = sw.Elapsed.TotalMilliseconds / Math.Max(1, frames);
        double Mean(Func<Snapshot, double> of) => snapshots.Average(of);
        var triangles = Mean(s => s.Recording.Draws.Sum(d => d.Mesh.VertexCount / 3 * (d.Instances?.Length ?? 1)));
        Console.WriteLine($"peer: {snapshots.Count} of the game's frames replayed in turn, on average {Mean(s => s.Recording.Draws.Count):F0} mesh draws "
            + $"({triangles:F0} triangles), {Mean(s => s.Labels.Count):F1} labels, {Mean(s => s.Overlay.Count):F0} UI quads and texts: {ms:F2} ms/frame ({1000 / ms:F0} fps)");
        Console.WriteLine($"peer's processor time: the main thread {mainCpu * 1000 / Math.Max(1, frames):F2} ms/frame, every thread {allCpu * 1000 / Math.Max(1, frames):F2} ms/frame");
        Console.WriteLine($"host / peer: {host.MsPerFrame / ms:F2} the whole frame, {host.DrawMsPerFrame / ms:F2} drawing alone");
        foreach (var m in meshes.Values) Raylib.UnloadMesh(m);
        sprites.Dispose();
        Raylib.UnloadFont(font);
        Raylib.UnloadShader(sky);
        lit.Dispose();
        unlit.Dispose();
        litInstanced.Dispose();
        unlitInstanced.Dispose();
        Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
        return ms;
    }

    // A line of text as the game draws it: its outline as eight copies around it (sixteen when thick), then the fill.
    static void DrawText(Font font, string text, Vector2 at, float size, Engine.Color fill, Engine.Color outline, float outlineWidth)
    {
        if (outlineWidth > 0 && outline.A > 0)
            for (var i = 0; i < (outlineWidth > 2.5f ? 16 : 8); i++)
            {
                var a = i * MathF.PI / 4;
                Raylib.DrawTextEx(font, text, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outlineWidth, size, 0, Rgba(outline));
            }
        Raylib.DrawTextEx(font, text, at, size, 0, Rgba(fill));
    }

    static Raylib_cs.Color Rgba(Engine.Color c) =>
        new((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255), (byte)(Math.Clamp(c.A, 0, 1) * 255));
}
