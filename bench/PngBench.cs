using System.Diagnostics;
using System.IO.Compression;
using Engine;

namespace Bench;

/// <summary>
/// The screenshot's PNG: our encoder at its fastest (what a screenshot taken while a frame waits uses) against
/// StbImageWriteSharp's, on a picture like a frame of the game at its render size (a sky gradient, flat shapes, a
/// band of fine detail), alternating the two in one process; and the decoder's time on each file. Options:
/// --rounds N (default 20), --size WxH (default 720x1560).
/// </summary>
public static class PngBench
{
    public static void Run(string[] args)
    {
        int rounds = 20, width = 720, height = 1560;
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--rounds") rounds = int.Parse(args[i + 1]);
            if (args[i] == "--size") { var p = args[i + 1].Split('x'); (width, height) = (int.Parse(p[0]), int.Parse(p[1])); }
        }
        var rgba = Frame(width, height);
        var writer = new StbImageWriteSharp.ImageWriter();
        byte[] Ours() => PngCodec.Encode(width, height, rgba, CompressionLevel.Fastest);
        byte[] Theirs()
        {
            using var ms = new MemoryStream();
            writer.WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
            return ms.ToArray();
        }
        var encoders = new (string Name, Func<byte[]> Encode, List<double> Times)[] { ("ours (Fastest)", Ours, new()), ("StbImageWriteSharp", Theirs, new()) };
        var files = encoders.Select(e => e.Encode()).ToArray(); // warm, and the files to decode
        for (var r = 0; r < rounds; r++)
            foreach (var e in encoders)
            {
                var sw = Stopwatch.StartNew();
                e.Encode();
                e.Times.Add(sw.Elapsed.TotalMilliseconds);
            }
        Console.WriteLine($"a {width}x{height} frame, median of {rounds} rounds each, alternating (load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}):");
        for (var k = 0; k < encoders.Length; k++)
        {
            var decode = new List<double>();
            for (var r = 0; r < Math.Max(3, rounds / 4); r++)
            {
                var sw = Stopwatch.StartNew();
                var back = PngCodec.Decode(files[k]).Rgba;
                decode.Add(sw.Elapsed.TotalMilliseconds);
                if (!back.AsSpan().SequenceEqual(rgba)) throw new InvalidOperationException($"{encoders[k].Name}'s file does not read back as the frame");
            }
            Console.WriteLine($"  {encoders[k].Name,-20} encode {Median(encoders[k].Times),7:F1} ms   file {files[k].Length / 1024,6:N0} KB   decoded (StbImageSharp) {Median(decode),6:F1} ms");
        }
    }

    static double Median(List<double> t) { t.Sort(); return t[t.Count / 2]; }

    static byte[] Frame(int w, int h)
    {
        var px = new byte[w * h * 4];
        var random = new Random(7);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var o = (y * w + x) * 4;
                (px[o], px[o + 1], px[o + 2], px[o + 3]) = ((byte)(90 + y * 100 / h), (byte)(150 + y * 60 / h), 240, 255);
            }
        for (var s = 0; s < 60; s++)
        {
            int x0 = random.Next(w), y0 = random.Next(h), sw = random.Next(20, 200), sh = random.Next(10, 120);
            var c = (byte)random.Next(256);
            for (var y = y0; y < Math.Min(h, y0 + sh); y++)
                for (var x = x0; x < Math.Min(w, x0 + sw); x++)
                {
                    var o = (y * w + x) * 4;
                    (px[o], px[o + 1], px[o + 2]) = (c, (byte)(255 - c), (byte)(c / 2 + y % 7));
                }
        }
        for (var y = h / 2; y < h / 2 + h / 8; y++) // a band of detail: the runners, their labels, the coins
            for (var x = 0; x < w; x++)
            {
                var o = (y * w + x) * 4;
                px[o] = (byte)random.Next(256);
            }
        return px;
    }
}
