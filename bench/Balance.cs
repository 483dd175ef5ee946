using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Bench;

/// <summary>
/// The balance measure: seeded headless races on each level with two players, the autopilot (which sees
/// everything) and <see cref="HumanPlayer"/> (which sees what the camera shows, a reaction time late, with an
/// imprecise finger), and per level and player the report docs/balance.md explains. A third player,
/// <see cref="StraightPlayer"/> ("straight"), holds the finger straight ahead all race: the baseline of a
/// newcomer who does not steer.
/// <c>balance [--races N] [--seed N] [--levels 1,2] [--players autopilot,human,straight] [--workers N] [--processes] [--json FILE]</c>.
/// Races run side by side on threads, each host in its own engine context; with <c>--processes</c> in worker
/// processes instead (<c>balance-worker</c>), each playing a run of seeds and writing one JSON line a race.
/// </summary>
public static class Balance
{
    static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public static int Run(string[] args)
    {
        var races = Int(args, "--races", 200);
        var seed = Int(args, "--seed", 1);
        var levels = List(args, "--levels", "1,2").Select(int.Parse).ToArray();
        var players = List(args, "--players", "autopilot,human");
        var workers = Int(args, "--workers", Math.Max(1, Math.Min(8, Environment.ProcessorCount / 2)));
        var jsonOut = Value(args, "--json");
        // Each host owns its engine context, so races run on threads of this one process (the same results as
        // separate processes, in half the time); --processes keeps each run of seeds in a process of its own.
        var threads = !args.Contains("--processes");
        var sw = Stopwatch.StartNew();
        var jobs = new List<(int Level, string Player, int From, int Count)>();
        var chunk = Math.Max(1, Math.Min(25, (races + workers - 1) / workers));
        foreach (var level in levels)
            foreach (var player in players)
                for (var s = 0; s < races; s += chunk) jobs.Add((level, player, seed + s, Math.Min(chunk, races - s)));
        var results = new List<BalanceResult>();
        var gate = new object();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = workers }, job =>
        {
            var got = threads
                ? Enumerable.Range(job.From, job.Count).Select(s => BalanceRace.Run(job.Level, job.Player, s)).ToList()
                : Worker(job.Level, job.Player, job.From, job.Count);
            lock (gate) results.AddRange(got);
        });
        sw.Stop();
        if (jsonOut != null) File.WriteAllLines(jsonOut, results.OrderBy(r => (r.Level, r.Player, r.Seed)).Select(r => JsonSerializer.Serialize(r, Json)));
        Console.Write(Report(results, seed, races));
        Console.WriteLine($"({results.Count} races in {sw.Elapsed.TotalSeconds:F0} s wall, {workers} worker {(threads ? "threads" : "processes")})");
        return 0;
    }

    /// <summary>A worker: plays its seeds one after another in this process and writes one JSON line each.</summary>
    public static int RunWorker(string[] args)
    {
        var level = Int(args, "--level", 1);
        var player = Value(args, "--player") ?? "autopilot";
        var from = Int(args, "--seed", 1);
        var count = Int(args, "--count", 1);
        var stdout = Console.Out;
        // The game's own lines (start-up notes) must not mix with the results.
        Console.SetOut(TextWriter.Null);
        for (var s = from; s < from + count; s++)
        {
            var result = BalanceRace.Run(level, player, s);
            stdout.WriteLine(JsonSerializer.Serialize(result, Json));
            stdout.Flush();
        }
        return 0;
    }

    static List<BalanceResult> Worker(int level, string player, int from, int count)
    {
        var exe = Environment.ProcessPath!;
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Run as `dotnet Bench.dll` the host is dotnet itself, and the assembly comes first.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") start.ArgumentList.Add(typeof(Balance).Assembly.Location);
        foreach (var a in new[] { "balance-worker", "--level", $"{level}", "--player", player, "--seed", $"{from}", "--count", $"{count}" })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        var got = new List<BalanceResult>();
        while (p.StandardOutput.ReadLine() is { } line)
            if (line.StartsWith('{')) got.Add(JsonSerializer.Deserialize<BalanceResult>(line, Json)!);
        p.WaitForExit();
        if (p.ExitCode != 0 || got.Count != count)
            throw new InvalidOperationException($"worker for level {level} {player} seeds {from}..{from + count - 1} failed ({p.ExitCode}): {err.Result}");
        return got;
    }

    /// <summary>What a race banks pressing the rewarded button after a win, with the place bonus; a loss banks its coins once.</summary>
    static float Pay(BalanceResult r) => r.Outcome == "won" ? 4 * r.CoinsCounted + LevelRewards.BonusForPlace(r.Place) : r.CoinsCounted;
    static float Pay1(BalanceResult r) => r.Outcome == "won" ? r.CoinsCounted + LevelRewards.BonusForPlace(r.Place) : r.CoinsCounted;

    /// <summary>The report, one block per level and player.</summary>
    public static string Report(List<BalanceResult> results, int seed, int races)
    {
        var b = new StringBuilder();
        foreach (var group in results.GroupBy(r => (r.Level, r.Player)).OrderBy(g => g.Key.Level).ThenBy(g => g.Key.Player))
        {
            var rs = group.ToList();
            var n = rs.Count;
            double Pct(int k) => 100.0 * k / Math.Max(1, n);
            var won = rs.Count(r => r.Outcome == "won");
            var died = rs.Count(r => r.Outcome == "died");
            var hung = rs.Count(r => r.Outcome == "hung");
            b.AppendLine($"Level {group.Key.Level}, {group.Key.Player}: {n} races (seeds {rs.Min(r => r.Seed)}..{rs.Max(r => r.Seed)})");
            b.AppendLine($"  won {Pct(won):F1} %   died {Pct(died):F1} %   no end within {BalanceRace.RaceLimit:F0} s: {hung}"
                + (hung == 0 ? "" : " (the player at " + string.Join(", ", rs.Where(r => r.Outcome == "hung").Take(6).Select(r => $"({r.EndAt[0]:F0}, {r.EndAt[1]:F1}, {r.EndAt[2]:F0})")) + ")"));
            var len = rs.Where(r => r.Outcome != "hung").Select(r => r.Seconds).OrderBy(x => x).ToList();
            var wins = rs.Where(r => r.Outcome == "won").Select(r => r.Seconds).OrderBy(x => x).ToList();
            b.AppendLine($"  race length, s: {Spread(len)}");
            b.AppendLine($"  won races, s:   {Spread(wins)}");
            var field = rs.Max(r => r.Opponents);
            var places = Enumerable.Range(1, field + 1).Select(p => $"{Ordinal(p)} {rs.Count(r => r.Place == p)}");
            b.AppendLine($"  place (of {field + 1}): {string.Join("  ", places)}  not finished {rs.Count(r => r.Place == 0)}");
            var fin = rs.Select(r => (float)r.OpponentsFinished).OrderBy(x => x).ToList();
            var finWon = rs.Where(r => r.Outcome == "won").Select(r => (float)r.OpponentsFinished).OrderBy(x => x).ToList();
            b.AppendLine($"  opponents across the line (of {field}): median {Median(fin):F1}, in won races median {Median(finWon):F1}; "
                + $"histogram {string.Join(" ", Enumerable.Range(0, field + 1).Select(k => $"{k}:{rs.Count(r => r.OpponentsFinished == k)}"))}");
            b.AppendLine($"  opponents still in the race (running or across the line) when the player's race ended: median {Median(rs.Select(r => (float)r.OpponentsIn).OrderBy(v => v).ToList()):F1} of {field}");
            var deaths = rs.SelectMany(r => r.Deaths).ToList();
            string Causes(IEnumerable<BalanceDeath> ds) => string.Join(", ", new[] { "barrel", "trap", "fall" }.Select(c => $"{c} {ds.Count(d => d.Cause == c)}"));
            b.AppendLine($"  deaths: player {deaths.Count(d => d.Player)} ({Causes(deaths.Where(d => d.Player))}); "
                + $"opponents {deaths.Count(d => !d.Player)}, {(double)deaths.Count(d => !d.Player) / Math.Max(1, n):F2} a race ({Causes(deaths.Where(d => !d.Player))})");
            b.Append("  deaths by z (player/opponents):");
            for (var z = 0; z < 450; z += 50)
            {
                var inBin = deaths.Where(d => d.Z >= z && d.Z < z + 50 || (z == 0 && d.Z < 0) || (z == 400 && d.Z >= 450)).ToList();
                b.Append($"  {z}-{z + 50}: {inBin.Count(d => d.Player)}/{inBin.Count(d => !d.Player)}");
            }
            b.AppendLine();
            var laid = rs.Sum(r => r.CoinsLaid);
            var taken = rs.Sum(r => r.CoinsTaken);
            b.AppendLine($"  coins: the player took {taken} of {laid} laid ({100.0 * taken / Math.Max(1, laid):F1} %), median {Median(rs.Select(r => (float)r.CoinsTaken).OrderBy(x => x).ToList()):F0} a race of {rs.Max(r => r.CoinsLaid)}");
            // What a race pays: the counted coins (close calls too) at x1, and at x4 after a win, the rewarded
            // button's multiple (a lost race banks its coins once whichever button); the looks' prices are set from these.
            float MedianOf(Func<BalanceResult, float> f) => Median(rs.Select(f).OrderBy(x => x).ToList());
            b.AppendLine($"  coins a race (median): counted {MedianOf(r => r.CoinsCounted):F0}, banked at x1 {MedianOf(r => r.CoinsCounted):F0}, "
                + $"at x4 {MedianOf(r => r.Outcome == "won" ? 4 * r.CoinsCounted : r.CoinsCounted):F0}; "
                + $"a race pays at x4 with the place bonus: median {MedianOf(Pay):F0}, mean {rs.Average(Pay):F1} (at x1 with it: mean {rs.Average(r => Pay1(r)):F1})");
            var held = rs.SelectMany(r => r.StuckAt).ToList();
            b.AppendLine($"  racers held up off the ground above the death height (4 s in the air): {held.Count}"
                + (held.Count == 0 ? "" : "; at " + string.Join(", ", held.Take(6).Select(a => $"({a[0]:F0}, {a[1]:F1}, {a[2]:F0})"))));
            b.AppendLine();
        }
        return b.ToString();
    }

    static string Spread(List<float> sorted) => sorted.Count == 0 ? "none"
        : $"median {Median(sorted):F1}, 10-90 % {Quantile(sorted, 0.1f):F1}..{Quantile(sorted, 0.9f):F1}, range {sorted[0]:F1}..{sorted[^1]:F1}";

    static float Median(List<float> sorted) => sorted.Count == 0 ? float.NaN : Quantile(sorted, 0.5f);

    static float Quantile(List<float> sorted, float q)
    {
        var at = q * (sorted.Count - 1);
        var i = (int)MathF.Floor(at);
        var j = Math.Min(i + 1, sorted.Count - 1);
        return sorted[i] + (sorted[j] - sorted[i]) * (at - i);
    }

    static string Ordinal(int p) => p switch { 1 => "1st", 2 => "2nd", 3 => "3rd", _ => $"{p}th" };

    static string? Value(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    static int Int(string[] args, string name, int fallback) => Value(args, name) is { } v ? int.Parse(v) : fallback;

    static string[] List(string[] args, string name, string fallback) => (Value(args, name) ?? fallback).Split(',', StringSplitOptions.RemoveEmptyEntries);
}
