/*
 * Measures by running itself again: Run starts this program once per worker and round through
 * Launch, and the child process enters at Worker, which plays Game or Peer to the end before it
 * looks at its own memory. The two sides share no state but the child's standard output, where one
 * line starting with "peak " carries the figure to judge and lines indented by two spaces carry
 * the report. Launch drops any other line, so a change to either prefix must be made on both
 * sides. Memory figures come from Linux's /proc/self, so the workers need Linux as well as a
 * display.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Raylib_cs;

namespace Bench;

/// <summary>
/// Peak resident memory of the game against a bare Raylib-cs peer, measured in one run: each is a fresh process of this
/// benchmark (<c>memory-worker game|peer</c>), the two in turn. The game opens its window at 450 × 975 and plays a race
/// by itself (the autopilot), unpaced, for 900 frames from its start, the menu included; the peer opens a window of the
/// same size and draws 300 lit cubes a frame into a 720 × 1560 render target, scaled into the window, for as many
/// frames. Each worker prints its peak (VmHWM) and where its resident memory sits at the end, by mapping: the managed
/// heap (and the runtime's other anonymous memory), the graphics driver's code and buffers, the runtime's and the
/// game's code. Run under a display: <c>memory [rounds]</c> (2 by default); the median peaks are judged.
/// </summary>
public static class MemoryPeak
{
    /// <summary>
    /// The highest passing ratio, bound included: 390 MB against a peer's 300 MB is 1.30 and still
    /// met.
    /// </summary>
    const double Budget = 1.3;
    /// <summary>
    /// Shared by both workers, so neither gets more frames than the other in which to grow.
    /// </summary>
    const int Frames = 900;

    /// <summary>
    /// Needs at least one round, since the median indexes into the collected peaks.
    /// </summary>
    public static void Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0]) : 2;
        var peaks = new Dictionary<string, List<double>> { ["game"] = [], ["peer"] = [] };
        // Overwritten every round, so only the last round's mappings are printed, while the peaks
        // of all rounds are kept.
        var reports = new Dictionary<string, string>();
        for (var i = 0; i < rounds; i++)
            foreach (var who in new[] { "game", "peer" })
            {
                var (peak, report) = Launch(who);
                peaks[who].Add(peak);
                reports[who] = report;
                Console.WriteLine($"round {i + 1}, {who}: peak {peak:F0} MB");
            }
        foreach (var (who, report) in reports)
        {
            Console.WriteLine($"{who}, the last round, resident at the end by mapping:");
            Console.Write(report);
        }
        // With an even count this takes the upper of the two middle values, not their mean: peaks
        // of 200 and 210 give index 1, so 210.
        double Median(List<double> l) { var s = l.Order().ToList(); return s[s.Count / 2]; }
        var ratio = Median(peaks["game"]) / Median(peaks["peer"]);
        Console.WriteLine($"budget: peak resident memory at most {Budget}x the bare peer's, in the same run; game {Median(peaks["game"]):F0} MB, "
            + $"peer {Median(peaks["peer"]):F0} MB, {ratio:F2}x, {(ratio <= Budget ? "met" : "MISSED")}");
    }

    static (double PeakMb, string Report) Launch(string who)
    {
        var self = Environment.ProcessPath!;
        var dll = typeof(MemoryPeak).Assembly.Location;
        // Under the dotnet host the process path is dotnet itself, which needs the assembly as its
        // first argument; a program with its own executable takes the worker's arguments directly.
        var info = Path.GetFileNameWithoutExtension(self) == "dotnet"
            ? new ProcessStartInfo(self, $"\"{dll}\" memory-worker {who}")
            : new ProcessStartInfo(self, $"memory-worker {who}");
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        using var p = Process.Start(info)!;
        // Errors are drained in the background while output is read to its end; reading one after
        // the other could leave the child blocked on a full pipe and both processes waiting.
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"memory-worker {who} exited with {p.ExitCode}: {errors.Result}");
        var lines = output.Split('\n');
        // Skips the five characters of "peak ", so "peak 312.4" gives 312.4. Both sides use the
        // invariant culture, so a decimal comma in the user's locale cannot break the number.
        var peak = double.Parse(lines.First(l => l.StartsWith("peak ", StringComparison.Ordinal))[5..], CultureInfo.InvariantCulture);
        return (peak, string.Join('\n', lines.Where(l => l.StartsWith("  ", StringComparison.Ordinal))) + "\n");
    }

    /// <summary>
    /// Anything but "peer", no argument included, plays the game. The mappings are read after the
    /// window has closed, so they show what stays resident then; the peak is a high-water mark and
    /// does not fall with the closing.
    /// </summary>
    public static int Worker(string[] args)
    {
        if (args.Length > 0 && args[0] == "peer") Peer();
        else Game();
        Console.WriteLine(FormattableString.Invariant($"peak {PeakMb():F1}"));
        foreach (var line in Mappings()) Console.WriteLine("  " + line);
        if (args.Length > 0 && args[0] != "peer") return 0;
        return 0;
    }

    static void Game()
    {
        var options = new HostOptions { Width = 450, Height = 975, DataDir = null, Autoplay = true };
        options.GameAssemblies.Add(typeof(ResourceLoader).Assembly);
        using var host = new WindowHost(options, new WindowOptions { Frames = Frames });
        var first = true;
        var frame = 0;
        host.BeforeFrame += () =>
        {
            // The counter advances only while tracing, because the left test short-circuits; lines
            // appear at frames 0, 60, 120 and so on, with the subtraction undoing the increment.
            // Launch captures standard error and shows it only on failure, so run the worker
            // directly to see the trace.
            if (Environment.GetEnvironmentVariable("SKYDASH_MEMORY_TRACE") == "1" && frame++ % 60 == 0)
                Console.Error.WriteLine(FormattableString.Invariant($"frame {frame - 1}: resident {Resident():F0} MB, peak {PeakMb():F0} MB, managed {GC.GetGCMemoryInfo().HeapSizeBytes / 1e6:F0} MB, gen2 collections {GC.CollectionCount(2)}, gen0 {GC.CollectionCount(0)}"));
            if (!first) return;
            first = false;
            Screen.VSyncCount = 0;
            Screen.TargetFrameRate = -1;
        };
        host.Run();
        var gc = GC.GetGCMemoryInfo();
        // The first two numbers describe the latest collection before this point; the third forces
        // a full one. Heap figures divide bytes by 1e6, while the /proc figures divide kB by 1024,
        // so convert before subtracting one from the other.
        Console.WriteLine(FormattableString.Invariant($"  managed heap at the end {gc.HeapSizeBytes / 1e6:F1} MB, committed {gc.TotalCommittedBytes / 1e6:F1} MB, live after a full collection {GC.GetTotalMemory(true) / 1e6:F1} MB"));
        // What the content keeps in the managed heap, from the store's cache (a benchmark's look inside).
        var cache = (System.Collections.IDictionary)typeof(ResourceStore).GetField("_cache", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(host.Context.Resources)!;
        long sound = 0, pictures = 0;
        int clips = 0, sprites = 0, others = 0;
        foreach (var value in cache.Values)
            switch (value)
            {
                // Two bytes a sample; the long factor keeps the product from overflowing an int.
                case Engine.AudioClip c: sound += c.Samples.Length * 2L; clips++; break;
                case Sprite sp: pictures += sp.Pixels.Length; sprites++; break;
                default: others++; break;
            }
        Console.WriteLine(FormattableString.Invariant($"  of it the content's sounds {sound / 1e6:F1} MB ({clips} clips), its pictures {pictures / 1e6:F1} MB ({sprites} sprites), {others} other entries (templates, materials, texts)"));
    }

    static void Peer()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(450, 975, "bare");
        var target = Raylib.LoadRenderTexture(720, 1560);
        var camera = new Camera3D(new Vector3(0, 12, -14), new Vector3(0, 0, 20), Vector3.UnitY, 50, CameraProjection.Perspective);
        var mesh = Raylib.GenMeshCube(1, 1, 1);
        var material = Raylib.LoadMaterialDefault();
        for (var f = 0; f < Frames; f++)
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            for (var i = 0; i < 300; i++)
            {
                // Ten cubes a row, x from -9 to 9, and thirty rows two units apart: cube 299
                // stands at x 9, z 58. The offset grows to 2.95 and starts over every 60 frames,
                // so the matrices keep changing.
                var at = new Vector3(i % 10 * 2 - 9, 0, i / 10 * 2 + (f % 60) * 0.05f);
                // System.Numerics keeps the translation in the last row, raylib in the last
                // column, hence the transpose.
                Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(Matrix4x4.CreateTranslation(at)));
            }
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            // The negative source height flips the picture, as a render texture is stored bottom
            // row first. Both sides scale by 0.625, so the shape is kept.
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, 720, -1560), new Rectangle(0, 0, 450, 975), Vector2.Zero, 0, Raylib_cs.Color.White);
            Raylib.EndDrawing();
        }
        var gc = GC.GetGCMemoryInfo();
        Console.WriteLine(FormattableString.Invariant($"  managed heap at the end {gc.HeapSizeBytes / 1e6:F1} MB, committed {gc.TotalCommittedBytes / 1e6:F1} MB"));
        // GPU objects go before the window, whose closing ends the OpenGL context they belong to.
        Raylib.UnloadMesh(mesh);
        Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
    }

    static double Resident()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
        return double.NaN;
    }

    /// <summary>
    /// The kernel reports kB, so 307200 becomes 300 MB. Without the line the result is NaN, and a
    /// NaN ratio fails the comparison and prints MISSED.
    /// </summary>
    static double PeakMb()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024;
        return double.NaN;
    }

    /// <summary>Resident memory now, summed by what is mapped: anonymous memory, and each kind of file.</summary>
    static IEnumerable<string> Mappings()
    {
        var sums = new Dictionary<string, long>();
        var current = "";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // A mapping's header starts with an address range and has five fields, plus a name if
            // there is one; the Rss line after it is credited to the kind set here.
            if (parts.Length >= 5 && parts[0].Contains('-') && !parts[0].EndsWith(':'))
            {
                var name = parts.Length >= 6 ? string.Join(' ', parts[5..]) : "";
                current = Kind(name);
            }
            else if (parts.Length >= 2 && parts[0] == "Rss:")
            {
                sums.TryGetValue(current, out var kb);
                sums[current] = kb + long.Parse(parts[1], CultureInfo.InvariantCulture);
            }
        }
        var total = sums.Values.Sum();
        yield return FormattableString.Invariant($"resident at the end {total / 1024.0:F1} MB");
        // Kinds under 512 kB are left out of the list but stay in the total, so the lines may add
        // up to less.
        foreach (var (kind, kb) in sums.OrderByDescending(kv => kv.Value).Where(kv => kv.Value >= 512))
            yield return FormattableString.Invariant($"  {kind}: {kb / 1024.0:F1} MB");
    }

    /// <summary>
    /// The first match wins, so order matters: System.*.dll must meet the runtime's test before the
    /// general .dll test, or it would count as the game's code.
    /// </summary>
    static string Kind(string name)
    {
        if (name == "" || name.StartsWith("[anon", StringComparison.Ordinal)) return "anonymous (the managed heap, the runtime's data, the driver's buffers and textures, native allocations)";
        if (name == "[heap]") return "the C heap (native allocations: raylib's and the driver's)";
        if (name.StartsWith('[')) return "other (" + name + ")";
        var file = Path.GetFileName(name);
        if (file.StartsWith("libLLVM", StringComparison.Ordinal) || file.Contains("gallium", StringComparison.Ordinal) || file.Contains("dri", StringComparison.Ordinal)
            || file.StartsWith("libGL", StringComparison.Ordinal) || file.StartsWith("libglapi", StringComparison.Ordinal) || file.StartsWith("libEGL", StringComparison.Ordinal))
            return "the OpenGL driver's code (Mesa, LLVM)";
        if (file.StartsWith("libcoreclr", StringComparison.Ordinal) || file.StartsWith("libclrjit", StringComparison.Ordinal) || file.StartsWith("libSystem", StringComparison.Ordinal)
            || file.StartsWith("libhost", StringComparison.Ordinal) || file.StartsWith("System.", StringComparison.Ordinal) || file.StartsWith("Microsoft.", StringComparison.Ordinal)
            || file == "dotnet" || file.EndsWith(".r2r.dll", StringComparison.Ordinal))
            return "the .NET runtime and its libraries";
        if (file.EndsWith(".dll", StringComparison.Ordinal) || file == "libraylib.so") return "the game's, the engine's and the packages' code (raylib included)";
        // Tests the whole name, since the file name alone has lost the /dev/ folder; the split
        // cuts off a suffix such as "(deleted)".
        if (name.StartsWith("/memfd:", StringComparison.Ordinal) || name.StartsWith("/dev/", StringComparison.Ordinal)) return "shared buffers (" + name.Split(' ')[0] + ")";
        return "other libraries and files";
    }
}
