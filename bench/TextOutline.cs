using System.Diagnostics;
using System.Numerics;
using Engine;
using Raylib_cs;

namespace Bench;

/// <summary>
/// What outlined text costs in the window: a menu's worth of outlined labels and lines drawn into a phone-sized
/// target and presented, the outlines drawn in one quad a glyph and as the offset copies, in alternating blocks of
/// frames in one process so both see the same load. Options: --frames N (default 600).
/// </summary>
public static class TextOutline
{
    public static void Run(string[] args)
    {
        var frames = 600;
        for (var i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--frames") frames = int.Parse(args[i + 1]);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        using (DisplayProbe.Open()) Raylib.InitWindow(450, 975, "text-outline");
        var text = TextPainter.Load(SystemFont.FindBoldSans());
        var target = Raylib.LoadRenderTexture(450, 975);
        string[] names = ["WaFfLeS", "Pickles", "rusty", "cinnamon", "zed", "tank", "DRAG TO RUN", "LEVEL 3"];
        var times = new[] { new List<double>(), new List<double>() };
        var sw = new Stopwatch();
        for (var f = -20; f < frames; f++)
        {
            var shader = (f / 10 & 1) == 0;
            text.OutlineByShader = shader;
            sw.Restart();
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Raylib_cs.Color(120, 160, 240, 255));
            for (var i = 0; i < 6; i++)
                text.DrawCentered(names[i], new Vector2(120 + 40 * i, 200 + 60 * i), 22, Engine.Color.White, new Engine.Color(0.1f, 0.1f, 0.1f, 1), 3);
            for (var i = 0; i < 5; i++)
                text.DrawCentered((i + 1).ToString(), new Vector2(50 + 70 * i, 150), 44, Engine.Color.White, new Engine.Color(0.1f, 0.15f, 0.3f, 1), 5);
            text.DrawCentered(names[6], new Vector2(225, 790), 36, Engine.Color.White, new Engine.Color(0.1f, 0.15f, 0.3f, 1), 4);
            text.DrawCentered(names[7], new Vector2(225, 60), 30, Engine.Color.White, new Engine.Color(0.1f, 0.15f, 0.3f, 1), 3.5f);
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, 450, -975), Vector2.Zero, Raylib_cs.Color.White);
            Raylib.EndDrawing();
            if (f >= 0) times[shader ? 0 : 1].Add(sw.Elapsed.TotalMilliseconds);
        }
        Raylib.UnloadRenderTexture(target);
        text.Dispose();
        Raylib.CloseWindow();
        static double Median(List<double> t) { t.Sort(); return t[t.Count / 2]; }
        double one = Median(times[0]), copies = Median(times[1]);
        Console.WriteLine($"outlined text, median frame: one quad a glyph {one:F2} ms, offset copies {copies:F2} ms ({copies - one:F2} ms saved, load {File.ReadAllText("/proc/loadavg").Split(' ')[0]})");
    }
}
