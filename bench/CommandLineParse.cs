using System.Diagnostics;
using SkyDash;

namespace Bench;

/// <summary>
/// How reading the command line grows with its length: a line of N repeated "--seed K" options read again and again,
/// the best time of a few rounds for each N. A reader that goes over the words once costs the same per word at every
/// N; one that searches the words for each word it reads costs N times more per word at N times the length.
/// Options: --counts 1000,10000,60000 (the words are twice as many) --rounds 5.
/// </summary>
public static class CommandLineParse
{
    public static void Run(string[] args)
    {
        int[] counts = [1_000, 10_000, 60_000];
        var rounds = 5;
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--counts") counts = args[i + 1].Split(',').Select(int.Parse).ToArray();
            if (args[i] == "--rounds") rounds = int.Parse(args[i + 1]);
        }
        CommandLine.Parse(["--seed", "1"]); // the reader's first use pays for its start, not the figures
        Console.WriteLine("options   words    best (ms)   per word (ns)");
        foreach (var n in counts)
        {
            var words = new string[2 * n];
            for (var k = 0; k < n; k++) (words[2 * k], words[2 * k + 1]) = ("--seed", k.ToString());
            var best = double.MaxValue;
            for (var r = 0; r < rounds; r++)
            {
                var sw = Stopwatch.StartNew();
                var cl = CommandLine.Parse(words);
                best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
                if (cl.Host.Seed != n - 1) throw new InvalidOperationException("the last --seed did not win");
            }
            Console.WriteLine($"{n,7:N0} {2 * n,8:N0} {best,11:F2} {best * 1e6 / (2 * n),14:F0}");
        }
        Console.WriteLine($"(load {File.ReadAllText("/proc/loadavg").Split(' ')[0]})");
    }
}
