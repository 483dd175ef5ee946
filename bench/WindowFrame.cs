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
/// start. Beside it, in the same window and the same run, the peer: a bare raylib loop replaying frames the game drew
/// draw for draw: the same meshes with the game's two shaders, colours and frame settings, the sky behind them, the
/// blob shadows and particles, depth writes and culling as the game set them, the labels and the UI's quads and texts with
/// their outline copies, into a target of the size the game used, then scaled into the window. The measured frames are
/// cut into ten blocks; one frame of each block is recorded, and right after the block the peer replays that frame for
/// as many frames as the block had, so host and peer frames alternate block by block and a change in the machine's load
/// falls on both (two runs one after the other swung the ratio by half on a busy machine). The frames recorded for the
/// peer are left out of the host's figures (copying their draws allocates), and the peer's blocks out of the host's
/// times. Processor time is given for the main thread (the draws' submission and the game) and for every thread (the
/// rasteriser's too): under a loaded machine they move less than the frame's wall time. Run under a display
/// (xvfb-run on a server). Options: --race, --frames N (default 600), --size WxH (the window, default 450x975),
/// --full-screen (the window opens at --size and then covers the display, as the game's full screen does; the picture
/// is the game's upright one, pillarboxed; judged against 60 frames a second), --render W (a render width of the
/// bench's choosing instead of the game's own), --screenshot FILE (the game's last frame), --peer-screenshot FILE (the
/// peer's picture, a name in the working folder); in a race --opponents N and --barrels N (alive at once) for the scale table.
/// </summary>
public static class WindowFrame
{
    const double FrameBudget = 1.3;
    const double FpsBudget = 120;
    const double FullScreenFpsBudget = 60;

    public static void Run(string[] args)
    {
        int frames = 600, width = 450, height = 975, renderWidth = 0, opponents = -1, barrels = -1;
        string? screenshot = null, peerShot = null;
        var race = args.Contains("--race");
        var fullScreen = args.Contains("--full-screen");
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
        var (host, peer) = RunHost(frames, width, height, fullScreen, renderWidth, renderHeight, screenshot, peerShot, race, opponents, barrels);
        var ratio = host.MsPerFrame / peer.MsPerFrame;
        var fps = 1000 / host.MedianMs;
        Console.WriteLine($"budget: a drawn frame at most {FrameBudget}x the peer's, in the same run; {ratio:F2}x, {(ratio <= FrameBudget ? "met" : "MISSED")}");
        var sizeBudget = fullScreen ? FullScreenFpsBudget : FpsBudget;
        Console.WriteLine($"budget: {sizeBudget:F0} frames a second {(fullScreen ? "full screen" : $"at {width}x{height}")}; median {fps:F0} unpaced (mean {1000 / host.MsPerFrame:F0}), {(fps >= sizeBudget ? "met" : "MISSED")}");
    }

    /// <summary>Frames recorded for the peer, one in each block of the measured ones.</summary>
    const int Recorded = 10;

    sealed record Snapshot(DrawRecording Recording, RenderSettings Settings, Vector3 CameraPosition, float FarClip,
        Matrix4x4 View, Matrix4x4 Projection, List<PlacedLabel> Labels, List<(DrawList2D.Kind Kind, Quad2D Quad, Text2D Text)> Overlay,
        int TargetWidth, int TargetHeight, int RenderWidth, int RenderHeight, int WindowWidth, int WindowHeight);

    sealed record FrameRun(double MsPerFrame, double DrawMsPerFrame, double MedianMs);

    [StructLayout(LayoutKind.Sequential)]
    struct RUsage { public long UserSec, UserUsec, SysSec, SysUsec; public long Rest0, Rest1, Rest2, Rest3, Rest4, Rest5, Rest6, Rest7, Rest8, Rest9, Rest10, Rest11, Rest12, Rest13; }

    [DllImport("libc")] static extern int getrusage(int who, out RUsage usage);

    /// <summary>Seconds of processor time used by the calling thread (<paramref name="thread"/>) or by every thread of the process.</summary>
    static double CpuSeconds(bool thread)
    {
        if (!OperatingSystem.IsLinux() || getrusage(thread ? 1 : 0, out var u) != 0) return double.NaN; // RUSAGE_THREAD, RUSAGE_SELF
        return u.UserSec + u.UserUsec / 1e6 + u.SysSec + u.SysUsec / 1e6;
    }

    static (FrameRun Host, FrameRun Peer) RunHost(int frames, int width, int height, bool fullScreen, int renderWidth, int renderHeight, string? screenshot, string? peerShot,
        bool race, int opponents, int barrels)
    {
        var options = new HostOptions { Width = width, Height = height, DataDir = null, Autoplay = race };
        options.GameAssemblies.Add(typeof(ResourceLoader).Assembly);
        // Full screen as the game goes there: the window opens at the phone's size and then covers the display.
        var window = new WindowOptions { ScreenshotPath = screenshot, FullScreen = fullScreen };
        using var host = new WindowHost(options, window);
        var sw = new Stopwatch();
        long bytes = 0, last = 0, skipped = 0;
        double drawn = 0, mainCpu = 0, allCpu = 0;
        var perFrame = new List<long>(frames + 1);
        // Each measured frame's own time, from the end of one frame's callback to the start of the next's, so the
        // benchmark's captures and the peer's blocks are not counted; frames recorded for the peer are left out.
        var frameTimes = new List<double>(frames + 1);
        long callbackEnd = 0;
        // On the menu: after the first second. In a race: from a second after the press that starts it, past the first barrels.
        var warmup = race ? int.MaxValue : 60;
        var frame = 0;
        DrawRecording? recording = null;
        var snapshots = new List<Snapshot>();
        var sm = race ? host.Scene.FindComponent<SceneManager>() : null;
        var crowd = race ? new Crowd(host.Scene, host.Store, sm!, opponents, barrels) : null;
        using var peer = new BarePeer();
        var block = Math.Max(1, frames / Recorded);
        var replayed = 0;
        host.BeforeFrame += () =>
        {
            var callbackStart = Stopwatch.GetTimestamp();
            if (frame > warmup && frame <= warmup + frames && recording == null && callbackEnd != 0)
                frameTimes.Add(Stopwatch.GetElapsedTime(callbackEnd, callbackStart).TotalMilliseconds);
            // A block has just ended and its frame was recorded: the peer replays it now, for as many frames as the block had.
            var into = frame - warmup;
            if (into > 0 && into <= frames && into % block == 0 && snapshots.Count > replayed && recording == null)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                sw.Stop();
                double main = CpuSeconds(thread: true), all = CpuSeconds(thread: false);
                peer.Replay(snapshots[replayed], block, into + block > frames ? peerShot : null);
                replayed++;
                mainCpu += CpuSeconds(thread: true) - main;
                allCpu += CpuSeconds(thread: false) - all;
                sw.Start();
                // What the peer allocated is the benchmark's: out of this frame's bytes and the total.
                var peerBytes = GC.GetAllocatedBytesForCurrentThread() - before;
                last += peerBytes;
                skipped += peerBytes;
            }
            crowd?.Frame();
            if (frame == 0)
            {
                // No vertical sync, as the game's start-up asks, and unpaced to measure; the render resolution is the
                // game's own unless --render asks for another.
                Screen.VSyncCount = 0;
                Screen.TargetFrameRate = -1;
                if (renderWidth > 0) Screen.SetResolution(renderWidth, renderHeight, true);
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
                snapshots.Add(Capture(host, recording, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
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
            // The block's middle frame is recorded.
            if (into >= 0 && into < frames && into % block == block / 2 && snapshots.Count < Recorded)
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
        var drawMs = drawn * 1000 / Math.Max(1, frames);
        Console.WriteLine($"window {first.WindowWidth}x{first.WindowHeight}{(fullScreen ? " (full screen)" : "")}, render resolution {first.RenderWidth}x{first.RenderHeight} drawn into {first.TargetWidth}x{first.TargetHeight}, "
            + $"{host.Renderer.DrawCalls} mesh draws in the last frame");
        Console.WriteLine($"first frame after process start: {host.FirstFrameAfterStart.TotalMilliseconds:F0} ms");
        Console.WriteLine($"host frames: {frames}, {ms:F2} ms/frame ({1000 / ms:F0} fps unpaced), {bytes / (double)Math.Max(1, perFrame.Count):F0} bytes allocated/frame on average, "
            + $"median frame {median} B, {perFrame.Count(b => b == 0)} of {perFrame.Count} frames 0 B, the largest {(perFrame.Count == 0 ? 0 : perFrame[^1])} B, "
            + $"{perFrame.Count(b => b > 1024)} over 1 KB ({frames - perFrame.Count} frames recorded for the peer left out)");
        Console.WriteLine($"median frame {medianMs:F2} ms ({1000 / medianMs:F0} fps), the slowest tenth from {(frameTimes.Count == 0 ? ms : frameTimes[frameTimes.Count * 9 / 10]):F2} ms");
        Console.WriteLine($"of which drawing and presenting: {drawMs:F2} ms/frame (the rest is the game's own frame)");
        Console.WriteLine($"processor time: the main thread {mainCpu * 1000 / Math.Max(1, frames):F2} ms/frame, every thread {allCpu * 1000 / Math.Max(1, frames):F2} ms/frame");
        var largest = perFrame.Count == 0 ? 0 : perFrame[^1];
        Console.WriteLine($"budget: no event frame over 1 KB and the steady frames 0 B; the largest {largest} B, median {median} B, "
            + $"{(largest <= 1024 && median == 0 ? "met" : "MISSED")}");
        var bare = peer.Report(snapshots.Take(replayed).ToList());
        Console.WriteLine($"host / peer, blocks in turn: {ms / bare.MsPerFrame:F2} the whole frame, {drawMs / bare.MsPerFrame:F2} drawing alone, "
            + $"{medianMs / bare.MedianMs:F2} the median frames; processor time {mainCpu / Math.Max(1, frames) / peer.MainCpu:F2} the main thread, {allCpu / Math.Max(1, frames) / peer.AllCpu:F2} every thread");
        return (new FrameRun(ms, drawMs, medianMs), bare);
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
        return new Snapshot(recording, scene.RenderSettings, recording.CameraPosition, recording.FarClip, recording.View, recording.Projection, labels, overlay, tw, th, rw, rh, width, height);
    }

    /// <summary>
    /// The bare raylib loop: replays a recorded frame for a block of frames in the host's own window, between the host's
    /// frames. Its meshes, shaders, font and target are made the first time they are needed, outside the timed frames.
    /// </summary>
    sealed class BarePeer : IDisposable
    {
        bool _loaded;
        RenderTexture2D _target;
        MeshProgram _lit = null!, _unlit = null!, _litInstanced = null!, _unlitInstanced = null!;
        Shader _sky;
        int _skyBottom, _skyTop, _skyHeight;
        Font _font;
        SpriteTextures _sprites = null!;
        readonly Dictionary<DrawRecording.MeshCopy, Mesh> _meshes = new(ReferenceEqualityComparer.Instance);
        readonly List<double> _frameMs = [];
        public double MainCpu, AllCpu;
        double _ms;

        void Load(Snapshot s0)
        {
            _loaded = true;
            _target = Raylib.LoadRenderTexture(s0.TargetWidth, s0.TargetHeight);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _lit = new MeshProgram(lit: true);
            _unlit = new MeshProgram(lit: false);
            _litInstanced = new MeshProgram(lit: true, instanced: true);
            _unlitInstanced = new MeshProgram(lit: false, instanced: true);
            _sky = Raylib.LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
            _skyBottom = Raylib.GetShaderLocation(_sky, "u_bottom");
            _skyTop = Raylib.GetShaderLocation(_sky, "u_top");
            _skyHeight = Raylib.GetShaderLocation(_sky, "u_height");
            _font = Raylib.LoadFontEx(SystemFont.FindBoldSans() ?? "", 96, null!, 0);
            Raylib.GenTextureMipmaps(ref _font.Texture);
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
            _sprites = new SpriteTextures();
        }

        void Upload(Snapshot snapshot)
        {
            foreach (var d in snapshot.Recording.Draws)
            {
                if (_meshes.ContainsKey(d.Mesh)) continue;
                var c = d.Mesh;
                var mesh = new Mesh(c.VertexCount, c.VertexCount / 3);
                mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocTexCoords();
                MemoryMarshal.Cast<float, Vector3>(c.Positions).CopyTo(mesh.VerticesAs<Vector3>());
                MemoryMarshal.Cast<float, Vector3>(c.Normals).CopyTo(mesh.NormalsAs<Vector3>());
                MemoryMarshal.Cast<float, Vector2>(c.TexCoords).CopyTo(mesh.TexCoordsAs<Vector2>());
                if (c.Colors != null) { mesh.AllocColors(); MemoryMarshal.Cast<byte, Raylib_cs.Color>(c.Colors).CopyTo(mesh.ColorsAs<Raylib_cs.Color>()); }
                Raylib.UploadMesh(ref mesh, false);
                _meshes[c] = mesh;
            }
        }

        /// <summary>Draws <paramref name="s"/> <paramref name="count"/> times, each frame timed, after untimed frames the first time.</summary>
        public void Replay(Snapshot s, int count, string? shot)
        {
            var warm = !_loaded ? 10 : 1;
            if (!_loaded) Load(s);
            Upload(s);
            // raylib takes its matrices column by column.
            var instances = s.Recording.Draws.Select(d => d.Instances?.Select(Matrix4x4.Transpose).ToArray()).ToList();
            for (var f = 0; f < warm; f++) DrawFrame(s, instances, null);
            double main = CpuSeconds(thread: true), all = CpuSeconds(thread: false);
            var block = Stopwatch.StartNew();
            for (var f = 0; f < count; f++)
            {
                var start = Stopwatch.GetTimestamp();
                DrawFrame(s, instances, f == count - 1 ? shot : null);
                _frameMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
            _ms += block.Elapsed.TotalMilliseconds;
            MainCpu += CpuSeconds(thread: true) - main;
            AllCpu += CpuSeconds(thread: false) - all;
        }

        /// <summary>Prints the peer's figures and returns them.</summary>
        public FrameRun Report(List<Snapshot> snapshots)
        {
            var n = Math.Max(1, _frameMs.Count);
            var ms = _ms / n;
            var sorted = _frameMs.Order().ToList();
            var median = sorted.Count == 0 ? ms : sorted[sorted.Count / 2];
            double Mean(Func<Snapshot, double> of) => snapshots.Average(of);
            var triangles = Mean(s => s.Recording.Draws.Sum(d => d.Mesh.VertexCount / 3 * (d.Instances?.Length ?? 1)));
            Console.WriteLine($"peer: {snapshots.Count} of the game's frames, each replayed after its block, on average {Mean(s => s.Recording.Draws.Count):F0} mesh draws "
                + $"({triangles:F0} triangles), {Mean(s => s.Labels.Count):F1} labels, {Mean(s => s.Overlay.Count):F0} UI quads and texts: {ms:F2} ms/frame ({1000 / ms:F0} fps), median {median:F2} ms");
            Console.WriteLine($"peer's processor time: the main thread {MainCpu * 1000 / n:F2} ms/frame, every thread {AllCpu * 1000 / n:F2} ms/frame");
            MainCpu /= n;
            AllCpu /= n;
            return new FrameRun(ms, ms, median);
        }

        void DrawFrame(Snapshot s, List<Matrix4x4[]?> instances, string? shot)
        {
            var target = _target;
            var scale = new Vector2(s.TargetWidth / (float)s.RenderWidth, s.TargetHeight / (float)s.RenderHeight);
            var fit = Letterbox.Fit(s.RenderWidth, s.RenderHeight, s.WindowWidth, s.WindowHeight);
            MeshProgram lit = _lit, unlit = _unlit, litInstanced = _litInstanced, unlitInstanced = _unlitInstanced;
            var sky = _sky;
            int skyBottom = _skyBottom, skyTop = _skyTop, skyHeight = _skyHeight;
            var font = _font;
            var sprites = _sprites;
            var meshes = _meshes;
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
                if (instances[k] is { } copies)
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
            // Copied over the window opaque, as the game copies its picture.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, s.TargetWidth, -s.TargetHeight), new Rectangle(fit.X, fit.Y, fit.Width, fit.Height),
                Vector2.Zero, 0, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            if (shot != null) { Rlgl.DrawRenderBatchActive(); Raylib.TakeScreenshot(shot); }
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            if (!_loaded) return;
            foreach (var m in _meshes.Values) Raylib.UnloadMesh(m);
            _sprites.Dispose();
            Raylib.UnloadFont(_font);
            Raylib.UnloadShader(_sky);
            _lit.Dispose();
            _unlit.Dispose();
            _litInstanced.Dispose();
            _unlitInstanced.Dispose();
            Raylib.UnloadRenderTexture(_target);
        }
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
