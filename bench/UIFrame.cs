using System.Diagnostics;
using Engine;
using UI;

namespace Bench;

/// <summary>
/// What the game's UI costs a frame, headless (its layout and the filling of the draw list) or, with --window, in
/// the window (drawn as well). In the game's scene, the main menu and a race (the game playing itself), each with
/// the UI drawn and with its canvas switched off, all in one run. Then the bytes allocated while coins fly: a coin
/// every quarter second into the UI over a still scene, against the same scene without the UI.
/// Options: --window, --frames N (default 600). In the window each case runs in a process of its own (a process
/// that opens and closes many windows in a row may find the display refusing it), started by this one.
/// </summary>
public static class UIFrame
{
    static readonly string[] Cases = { "menu-drawn", "menu-off", "race-drawn", "race-off", "coins-ui", "coins-none" };

    public static void Run(string[] args)
    {
        var window = args.Contains("--window");
        var frames = 600;
        string? only = null;
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames") frames = int.Parse(args[i + 1]);
            if (args[i] == "--case") only = args[i + 1];
        }
        if (only != null)
        {
            var (us, bytes) = RunCase(only, frames, window);
            Console.WriteLine(FormattableString.Invariant($"RESULT {us} {bytes}"));
            return;
        }

        Console.WriteLine($"{(window ? "window" : "headless")}, {frames} frames measured after 2 s of warm-up");
        if (!window)
        {
            // A first pass, not measured, lets the JIT finish optimising before anything is timed.
            RunCase("race-drawn", frames, window);
            RunCase("coins-ui", frames, window);
        }
        var results = new Dictionary<string, (double Us, double Bytes)>();
        foreach (var c in Cases) results[c] = window ? InChildProcess(c, frames) : RunCase(c, frames, window);

        Console.WriteLine("case                            µs/frame   bytes/frame");
        foreach (var (key, name) in new[] { ("menu", "main menu"), ("race", "race") })
        {
            var drawn = results[key + "-drawn"];
            var bare = results[key + "-off"];
            Print($"{name}, UI drawn", drawn);
            Print($"{name}, canvas off", bare);
            Console.WriteLine($"  {name}: drawing the UI costs {drawn.Us - bare.Us:F1} µs a frame ({drawn.Us / bare.Us:F2} × the frame without it)");
        }
        Print("coins flying, with the UI", results["coins-ui"]);
        Print("the same scene, no UI", results["coins-none"]);
    }

    static (double Us, double Bytes) RunCase(string name, int frames, bool window) => name switch
    {
        "menu-drawn" => InGame(frames, window, race: false, canvas: true),
        "menu-off" => InGame(frames, window, race: false, canvas: false),
        "race-drawn" => InGame(frames, window, race: true, canvas: true),
        "race-off" => InGame(frames, window, race: true, canvas: false),
        "coins-ui" => Coins(frames * 5, window, ui: true),
        "coins-none" => Coins(frames * 5, window, ui: false),
        _ => throw new ArgumentException($"no case '{name}'; cases: {string.Join(", ", Cases)}"),
    };

    static (double Us, double Bytes) InChildProcess(string name, int frames)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Under "dotnet bench.dll" the process is dotnet itself and the assembly comes first.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(UIFrame).Assembly.Location);
        foreach (var a in new[] { "ui-frame", "--window", "--frames", frames.ToString(), "--case", name }) start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("RESULT "))
            ?? throw new InvalidOperationException($"the case {name} gave no result (exit {child.ExitCode}): {output}");
        var parts = line.Split(' ');
        return (double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture),
            double.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture));
    }

    static void Print(string label, (double Us, double Bytes) m) => Console.WriteLine($"{label,-30} {m.Us,10:F1} {m.Bytes,13:F1}");

    static HostOptions Options(string scene, bool autoplay)
    {
        var options = new HostOptions { ScenePath = scene, DataDir = null, FrameTime = 1f / 60f, Autoplay = autoplay, Seed = 3 };
        options.GameAssemblies.Add(typeof(GUIManager).Assembly);
        return options;
    }

    // The game's own scene; the autopilot starts and runs the race.
    static (double Us, double Bytes) InGame(int frames, bool window, bool race, bool canvas)
    {
        const int warmup = 120;
        return Measure(Options("Scenes/Main", race), warmup, frames, window, (scene, frame) =>
        {
            if (frame != 0) return;
            Unpace();
            scene.FindWithTag("GUIManager")!.GetComponent<Canvas>()!.Enabled = canvas;
        });
    }

    // A still scene with the UI's managers, the UI (or not) and a coin every quarter second once the race UI is in.
    static (double Us, double Bytes) Coins(int frames, bool window, bool ui)
    {
        const int warmup = 120;
        GUIManager? gui = null;
        var built = false;
        return Measure(Options("Scenes/FirstSight", false), warmup, frames, window, (scene, frame) =>
        {
            if (!built) { gui = UIStage.Build(scene, ui); built = true; }
            if (frame == 0) Unpace();
            if (gui == null) return;
            if (frame == 60) gui.SetUIState(UIState.InGame, true, 0, 1);
            if (frame > 100 && frame % 15 == 0) UIStage.Coin(gui);
        });
    }

    static void Unpace()
    {
        Screen.VSyncCount = 0;
        Screen.TargetFrameRate = -1;
    }

    static (double Us, double Bytes) Measure(HostOptions options, int warmup, int frames, bool window, Action<Scene, int> drive)
    {
        long bytes = 0;
        var sw = new Stopwatch();
        var frame = 0;
        Scene? scene = null;
        void Step()
        {
            drive(scene!, frame);
            if (frame == warmup) { bytes = GC.GetAllocatedBytesForCurrentThread(); sw.Start(); }
            frame++;
        }
        if (window)
        {
            using var host = new WindowHost(options, new WindowOptions { Frames = warmup + frames });
            scene = host.Scene;
            host.BeforeFrame += Step;
            host.Run();
        }
        else
        {
            using var host = new HeadlessHost(options);
            scene = host.Scene;
            host.BeforeFrame += Step;
            host.Step(warmup + frames);
        }
        sw.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return (sw.Elapsed.TotalMilliseconds * 1000 / frames, allocated / (double)frames);
    }
}
