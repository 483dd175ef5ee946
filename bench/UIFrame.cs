using System.Diagnostics;
using Engine;
using UI;

namespace Bench;

/// <summary>
/// What the game's UI costs a frame, headless (its layout and the filling of the draw list) or, with --window, in
/// the window (drawn as well): the main menu and a race (the place changing now and then, a coin every quarter
/// second), each against the same scene without the UI, all in one run; and the bytes allocated per frame while
/// coins fly. Options: --window, --frames N (default 3000 headless, 600 in the window), --scene PATH.
/// </summary>
public static class UIFrame
{
    public static void Run(string[] args)
    {
        var window = args.Contains("--window");
        var frames = window ? 600 : 3000;
        var scene = "Scenes/Main";
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames") frames = int.Parse(args[i + 1]);
            if (args[i] == "--scene") scene = args[i + 1];
        }
        Console.WriteLine($"{(window ? "window" : "headless")}, scene {scene}, {frames} frames measured after 2 s of warm-up");
        Console.WriteLine("case                       µs/frame   bytes/frame");
        var rows = new List<(string, double, double)>();
        foreach (var race in new[] { false, true })
        {
            var withUi = Measure(scene, frames, window, ui: true, race);
            var without = Measure(scene, frames, window, ui: false, race);
            var name = race ? "race" : "main menu";
            Print($"{name}, with the UI", withUi);
            Print($"{name}, without", without);
            Console.WriteLine($"{name}: the UI costs {withUi.Us - without.Us:F1} µs a frame ({withUi.Us / without.Us:F2} × the frame without it)");
        }
    }

    static void Print(string label, (double Us, double Bytes) m) => Console.WriteLine($"{label,-24} {m.Us,10:F1} {m.Bytes,13:F1}");

    static (double Us, double Bytes) Measure(string scenePath, int frames, bool window, bool ui, bool race)
    {
        var options = new HostOptions { ScenePath = scenePath, DataDir = null, FrameTime = 1f / 60f };
        options.GameAssemblies.Add(typeof(GUIManager).Assembly);
        var warmup = 120;
        long bytes = 0, pickupBytes = 0;
        var pickups = 0;
        var sw = new Stopwatch();
        var frame = 0;
        GUIManager? gui = null;
        void Drive()
        {
            if (frame == 0)
            {
                Screen.VSyncCount = 0;
                Screen.TargetFrameRate = -1;
                Screen.SetResolution(720, (int)(Screen.Height / (float)Screen.Width * 720), false);
            }
            if (race && gui != null)
            {
                if (frame == 60) gui.SetUIState(UIState.InGame, true, 0, 1);
                if (frame > 100)
                {
                    gui.UpdateRacingPos(1 + frame / 90 % 4);
                    if (frame % 15 == 0)
                    {
                        var before = GC.GetAllocatedBytesForCurrentThread();
                        UIStage.Coin(gui);
                        if (frame >= warmup) { pickupBytes += GC.GetAllocatedBytesForCurrentThread() - before; pickups++; }
                    }
                }
            }
            if (frame == warmup) { bytes = GC.GetAllocatedBytesForCurrentThread(); sw.Start(); }
            frame++;
        }

        if (window)
        {
            using var host = new WindowHost(options, new WindowOptions { Frames = warmup + frames });
            gui = UIStage.Build(host.Scene, ui);
            host.BeforeFrame += Drive;
            host.Run();
        }
        else
        {
            using var host = new HeadlessHost(options);
            gui = UIStage.Build(host.Scene, ui);
            host.BeforeFrame += Drive;
            host.Step(warmup + frames);
        }
        sw.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        if (pickups > 0)
            Console.WriteLine($"  {pickups} coins: {pickupBytes / (double)pickups:F0} bytes at each pickup, "
                + $"{(allocated - pickupBytes) / (double)frames:F1} bytes a frame besides (the flights, counts and landings)");
        return (sw.Elapsed.TotalMilliseconds * 1000 / frames, allocated / (double)frames);
    }
}
