using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// The cold race: one whole autoplay race in a fresh process, the process's first, while its code is still being
/// compiled, as a player's first race is. The benchmarks are published for linux-x64 into a temporary folder outside
/// the repository twice: as the game is published (self-contained, trimmed, the runtime and the code compiled ahead
/// into one composite image: src/SkyDash/Publish.props, which the benchmarks import), so what a player's process runs,
/// and as plain IL (framework-dependent, what <c>dotnet build</c> leaves in bench/bin). Each runs
/// <c>race 1 1 --cold --seen</c> and <c>race 1 2 --cold --seen</c> in fresh processes, in a seen host (as the window
/// runs a race), the builds taking turns so that a change in the machine's load falls on both.
/// <c>race-cold [launches]</c> (5 by default): the median, fastest and slowest race against real time, and the
/// process's wall time; the published build's median is judged, each course on its own.
/// </summary>
public static class RaceCold
{
    const double Budget = 200;

    public static void Run(string[] args)
    {
        var launches = args.Length > 0 ? int.Parse(args[0]) : 5;
        var work = Directory.CreateTempSubdirectory("skydash-race-cold-").FullName;
        try
        {
            var builds = new[] { ("published", true), ("plain IL", false) }
                .Select(b => (Name: b.Item1, Folder: Publish(Path.Combine(work, b.Item2 ? "published" : "il"), b.Item2), Published: b.Item2)).ToList();
            var results = new Dictionary<(string, int), List<(double Ratio, double Wall)>>();
            for (var i = 0; i < launches; i++)
                foreach (var level in new[] { 1, 2 })
                    foreach (var (name, folder, published) in builds)
                    {
                        var key = (name, level);
                        if (!results.TryGetValue(key, out var list)) results[key] = list = new();
                        list.Add(Launch(folder, published, level, work));
                    }
            Console.WriteLine("build        course  x real time (median, fastest-slowest)  process wall s (median)");
            var verdicts = new List<string>();
            foreach (var ((name, level), list) in results)
            {
                var ratios = list.Select(r => r.Ratio).Order().ToList();
                var walls = list.Select(r => r.Wall).Order().ToList();
                var median = ratios[ratios.Count / 2];
                Console.WriteLine($"{name,-11}  Level{level}  {median,11:F0} ({ratios[0]:F0}-{ratios[^1]:F0})  {walls[walls.Count / 2],21:F2}");
                if (name == builds[0].Name) verdicts.Add($"Level{level} {median:F0}x {(median >= Budget ? "met" : "MISSED")}");
            }
            Console.WriteLine($"budget: the first race of a fresh process at least {Budget}x real time, as the game is published, each course on its own; {string.Join("; ", verdicts)}");
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    static string Publish(string folder, bool published)
    {
        var project = Path.Combine(RepositoryRoot(), "bench");
        var how = published ? "--self-contained true" : "--self-contained false -p:PublishReadyToRun=false";
        var info = new ProcessStartInfo("dotnet", $"publish \"{project}\" -c Release -r linux-x64 {how} -o \"{folder}\" -v q")
        { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"publish failed: {output.Result}");
        return folder;
    }

    /// <summary>One race in a fresh process: its own line of <c>race</c>, and the process's wall time.</summary>
    static (double Ratio, double Wall) Launch(string folder, bool published, int level, string work)
    {
        var arguments = $"race 1 {level} --cold --seen";
        // The published build runs on its own runtime, through its own executable, as the game does.
        var info = published
            ? new ProcessStartInfo(Path.Combine(folder, "Bench"), arguments)
            : new ProcessStartInfo("dotnet", $"\"{Path.Combine(folder, "Bench.dll")}\" {arguments}");
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        info.WorkingDirectory = work;
        var started = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var wall = started.Elapsed.TotalSeconds;
        if (p.ExitCode != 0) throw new InvalidOperationException($"the race exited with {p.ExitCode}: {output}");
        // "Level1      1    1     21.1     0.31            68  seen ...": the sixth column is the race against real time.
        var line = output.Split('\n').First(l => l.StartsWith($"Level{level} "));
        var ratio = double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[5], CultureInfo.InvariantCulture);
        return (ratio, wall);
    }

    static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "SkyDash.sln"))) return d.FullName;
        throw new InvalidOperationException("run the benchmark from inside the repository");
    }
}
